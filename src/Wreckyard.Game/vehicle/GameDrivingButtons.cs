using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The on-screen driving buttons of a level: they drive the level loader's player car.</summary>
public class GameDrivingButtons : DrivingButtons
{
    /// <summary>Drives the player's car of the level (outside a level, the package's own pick).</summary>
    public override void GetVehicles()
    {
        var loader = LevelLoader.instance;
        if (!loader)
        {
            base.GetVehicles();
            return;
        }
        var car = loader!.PlayerCar ? loader.PlayerCar!.GetComponent<CarController>() : null;
        DriveCar(car);
    }
}
