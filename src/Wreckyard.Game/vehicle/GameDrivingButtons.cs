using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The on-screen driving buttons of a level: they drive the level loader's player car, with the player's bindings.</summary>
public class GameDrivingButtons : DrivingButtons
{
    private int bindingsVersion = -1;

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

    protected override void Update()
    {
        ApplyBindings();
        base.Update();
    }

    /// <summary>Takes the keys and gamepad inputs of the bindings, when they changed since the last look.</summary>
    public void ApplyBindings()
    {
        ControlBindings.Load();
        if (bindingsVersion == ControlBindings.Version) return;
        bindingsVersion = ControlBindings.Version;
        gasKeys = Keys(ControlAction.Throttle);
        brakeKeys = Keys(ControlAction.Brake);
        leftKeys = Keys(ControlAction.SteerLeft);
        rightKeys = Keys(ControlAction.SteerRight);
        handbrakeKeys = Keys(ControlAction.Handbrake);
        gasPad = ControlBindings.GetPad(ControlAction.Throttle);
        brakePad = ControlBindings.GetPad(ControlAction.Brake);
        leftPad = ControlBindings.GetPad(ControlAction.SteerLeft);
        rightPad = ControlBindings.GetPad(ControlAction.SteerRight);
        handbrakePad = ControlBindings.GetPad(ControlAction.Handbrake);
        stickDeadZone = ControlBindings.DeadZone;
    }

    private static KeyCode[] Keys(ControlAction action)
    {
        var first = ControlBindings.GetKey(action, 0);
        var second = ControlBindings.GetKey(action, 1);
        if (first == KeyCode.None) return second == KeyCode.None ? System.Array.Empty<KeyCode>() : new[] { second };
        return second == KeyCode.None ? new[] { first } : new[] { first, second };
    }
}
