using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The on-screen driving buttons of a level: they drive the level loader's player car, with the player's
/// bindings. With two players on one machine each has buttons of its own, reading only its own
/// <see cref="input"/> and driving its own <see cref="playerCar"/>.
/// </summary>
public class GameDrivingButtons : DrivingButtons
{
    private int bindingsVersion = -1;
    private PlayerInputSource? appliedInput;

    /// <summary>Whose keys and pad press these buttons: the single-player bindings unless set.</summary>
    public PlayerInputSource input = PlayerInputSource.SinglePlayer;

    /// <summary>When set, the car these buttons drive (a second player's); otherwise the level's player car.</summary>
    public CarController? playerCar;

    /// <summary>Two people share no touch screen: in their session keys and pads drive, and the driving screen names their keys.</summary>
    public override bool PointerDriving => base.PointerDriving && !TwoPlayerSession.Active;

    /// <summary>Drives the player's car of the level (outside a level, the package's own pick).</summary>
    public override void GetVehicles()
    {
        if (playerCar is not null && playerCar)
        {
            DriveCar(playerCar);
            return;
        }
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

    /// <summary>Takes the keys and gamepad inputs of the input source, when they (or the source) changed since the last look.</summary>
    public void ApplyBindings()
    {
        var source = input ?? PlayerInputSource.SinglePlayer;
        int version = source.BindingsVersion;
        if (bindingsVersion == version && ReferenceEquals(appliedInput, source)) return;
        bindingsVersion = version;
        appliedInput = source;
        gasKeys = source.KeysOf(ControlAction.Throttle);
        brakeKeys = source.KeysOf(ControlAction.Brake);
        leftKeys = source.KeysOf(ControlAction.SteerLeft);
        rightKeys = source.KeysOf(ControlAction.SteerRight);
        handbrakeKeys = source.KeysOf(ControlAction.Handbrake);
        gasPad = source.PadOf(ControlAction.Throttle);
        brakePad = source.PadOf(ControlAction.Brake);
        leftPad = source.PadOf(ControlAction.SteerLeft);
        rightPad = source.PadOf(ControlAction.SteerRight);
        handbrakePad = source.PadOf(ControlAction.Handbrake);
        gamepadIndex = source.DrivingPadIndex;
        stickDeadZone = ControlBindings.DeadZone;
    }
}
