using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The repair button: holding it down asks the player's car to ease its dents out.</summary>
public class RepairVehcile : MonoBehaviour
{
    public void ondownRepair()
    {
        var loader = LevelLoader.instance;
        var car = loader && loader!.PlayerCar ? loader.PlayerCar!.GetComponent<CarController>() : null;
        if (car) car!.repairNow = true;
    }

    public void OnUpReapiar() { }
}
