using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>Which device the player drives with. The numbers are stored and compared by the game.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Mobile = 1,
    Gamepad = 2,
}

/// <summary>The global driving-behaviour presets.</summary>
public enum BehaviorType
{
    /// <summary>Arcade: forgiving grip, steering and traction helpers, hard to roll.</summary>
    Fun = 0,
    /// <summary>Closer to a real car: no helpers, brakes can lock, weight transfer rolls the body.</summary>
    Simulation = 1,
}

/// <summary>
/// The numbers behind a driving preset. Cars read the preset in effect every physics step, so switching
/// <see cref="VehicleSettings.behaviorType"/> changes how every car drives at once.
/// </summary>
public sealed class DrivingBehavior
{
    public string name = "";
    /// <summary>Turns the car's velocity toward its heading, 0..1 per second: keeps slides short.</summary>
    public float steeringHelper;
    /// <summary>Damps yaw while the wheels are down, 0..1: keeps spins in check.</summary>
    public float angularDragHelper;
    /// <summary>Cuts throttle while a driven wheel spins.</summary>
    public bool tractionHelper;
    /// <summary>Brakes never lock: the tyre stays at its peak grip.</summary>
    public bool antiLockBrakes;
    public float forwardGrip = 1f;
    public float sidewaysGrip = 1f;
    /// <summary>
    /// Where tyre forces push the body, from the contact patch (0) up to the centre of mass's height (1).
    /// Higher means less body roll and fewer roll-overs.
    /// </summary>
    public float tyreForceHeight;
    public float antiRollMultiplier = 1f;
    /// <summary>Steering lock at a standstill and at <see cref="highSpeedSteerAtSpeed"/>, degrees.</summary>
    public float steerAngle = 40f;
    public float highSpeedSteerAngle = 15f;
    public float highSpeedSteerAtSpeed = 120f;
    /// <summary>Rear grip while the handbrake is pulled, as a fraction of the normal grip.</summary>
    public float handbrakeSidewaysGrip = 0.55f;
    /// <summary>Yaw rate the helpers allow, radians per second (0 = no limit).</summary>
    public float maxAngularVelocity;

    public static DrivingBehavior For(BehaviorType type) => type switch
    {
        BehaviorType.Simulation => Simulation,
        _ => Fun,
    };

    public static readonly DrivingBehavior Fun = new()
    {
        name = "Fun",
        steeringHelper = 0.6f,
        angularDragHelper = 0.35f,
        tractionHelper = true,
        antiLockBrakes = true,
        forwardGrip = 1.15f,
        sidewaysGrip = 1.2f,
        tyreForceHeight = 0.8f,
        antiRollMultiplier = 1.5f,
        steerAngle = 40f,
        highSpeedSteerAngle = 14f,
        highSpeedSteerAtSpeed = 110f,
        handbrakeSidewaysGrip = 0.5f,
        maxAngularVelocity = 4f,
    };

    public static readonly DrivingBehavior Simulation = new()
    {
        name = "Simulation",
        steeringHelper = 0f,
        angularDragHelper = 0f,
        tractionHelper = false,
        antiLockBrakes = false,
        forwardGrip = 1f,
        sidewaysGrip = 1f,
        tyreForceHeight = 0.25f,
        antiRollMultiplier = 1f,
        steerAngle = 35f,
        highSpeedSteerAngle = 10f,
        highSpeedSteerAtSpeed = 140f,
        handbrakeSidewaysGrip = 0.6f,
        maxAngularVelocity = 0f,
    };
}

/// <summary>The vehicle package's global settings: the driving preset and the player's controller type.</summary>
public static class VehicleSettings
{
    /// <summary>The preset every car drives with; <see cref="BehaviorType.Fun"/> unless the game sets another.</summary>
    public static BehaviorType behaviorType = BehaviorType.Fun;

    /// <summary>The player's device; the on-screen driving buttons (<see cref="ControllerType.Mobile"/>) by default.</summary>
    public static ControllerType controllerType = ControllerType.Mobile;

    public static DrivingBehavior behavior => DrivingBehavior.For(behaviorType);

    [StaticReset(Order = 10)]
    internal static void ResetStatics()
    {
        behaviorType = BehaviorType.Fun;
        controllerType = ControllerType.Mobile;
    }
}
