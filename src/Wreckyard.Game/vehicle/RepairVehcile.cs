using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The repair button: pressing it asks the player's car to ease its dents out and, when the difficulty allows, restores health.</summary>
public class RepairVehcile : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void ondownRepair()
    {
        var loader = LevelLoader.instance;
        var car = loader.Exists() && loader.PlayerCar.Exists() ? loader.PlayerCar.GetComponent<CarController>() : null;
        if (car.Exists()) car.repairNow = true;
        // The control also mends health, as often and at the price the difficulty allows.
        var health = loader.Exists() && loader.PlayerCar.Exists() ? loader.PlayerCar.GetComponent<HealthScript>() : null;
        if (health.Exists()) DifficultyRules.TryRepairHealth(health!);
    }

    public void OnUpReapiar() { }

    public void OnPointerDown(PointerEventData eventData) => ondownRepair();
    public void OnPointerUp(PointerEventData eventData) => OnUpReapiar();
}
