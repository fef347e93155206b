using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>A checkpoint volume: the last one the player's car drove through is where a reset puts it.</summary>
public class ResetManager : MonoBehaviour
{
    /// <summary>The last checkpoint the player's car entered; none until one is entered.</summary>
    public static ResetManager? instance;

    /// <summary>The last checkpoint player two's car entered in a two-player session.</summary>
    public static ResetManager? playerTwo;

    [StaticReset]
    public static void ResetStatics()
    {
        instance = null;
        playerTwo = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Triggers.Entering(other);
        if (car.CompareTag("Player")) instance = this;
        else if (car.CompareTag(TwoPlayerSession.PlayerTwoTag)) playerTwo = this;
    }
}

/// <summary>What a trigger volume sees entering it.</summary>
internal static class Triggers
{
    /// <summary>The object that carries the entering collider's rigid body (a car's root), else the collider's own object.</summary>
    public static GameObject Entering(Collider other)
    {
        var body = other.attachedRigidbody;
        return body.Exists() ? body.gameObject : other.gameObject;
    }
}
