using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The repair button: pressing it asks the player's car to ease its dents out and, when the difficulty allows, restores health.</summary>
public class RepairVehcile : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void ondownRepair() => Repair(1);

    /// <summary>Repairs a player's car (1 or 2).</summary>
    public static void Repair(int player)
    {
        var loader = LevelLoader.instance;
        var target = !loader.Exists() ? null : player == 2 ? loader.PlayerCarTwo : loader.PlayerCar;
        var car = target.Exists() ? target.GetComponent<CarController>() : null;
        if (car.Exists()) car.repairNow = true;
        // The control also mends health, as often and at the price the difficulty allows.
        var health = target.Exists() ? target.GetComponent<HealthScript>() : null;
        if (health.Exists()) DifficultyRules.TryRepairHealth(health!);
    }

    public void OnUpReapiar() { }

    public void OnPointerDown(PointerEventData eventData) => ondownRepair();
    public void OnPointerUp(PointerEventData eventData) => OnUpReapiar();
}
