using Wreckyard.Engine;

namespace Wreckyard.Game;

// Stand-ins for the few members of the vehicle package that the level code touches and
// that have not landed yet. Each carries the member names the real type will have, so switching over is a
// change of type name at the uses; the stand-ins then go. Nothing outside the level code should use them.

/// <summary>Stand-in for the vehicle package's car controller: the tuning the loader sets and the inputs the finish line drives.</summary>
public class StandInCarController : MonoBehaviour
{
    public float engineTorque = 2000f;
    public float maxspeed = 180f;
    public float brakeTorque = 2000f;
    public float minEngineRPM = 1000f;
    public float handbrakeInput;
    public float steerInput;
}

/// <summary>Stand-in for the vehicle package's follow camera.</summary>
public sealed class StandInCarCamera : MonoBehaviour
{
    public GameObject? playerCar;
    public bool hasTarget => playerCar != null;
    public void SetTarget(GameObject car) => playerCar = car;
}

/// <summary>Stand-in for the vehicle package's on-screen driving buttons.</summary>
public sealed class StandInDrivingButtons : MonoBehaviour
{
    /// <summary>How many times the buttons were told to collect the scene's vehicles again.</summary>
    public int collections;
    public GameObject? drivenCar;

    /// <summary>Collect the vehicles again: drive the player's car of the scene.</summary>
    public void GetVehicles()
    {
        collections++;
        drivenCar = GameObject.FindWithTag("Player");
    }
}
