using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>
/// A driving surface that tells the player's car whether it is on the ground, for its air time. The
/// surface carries a thin trigger volume just above where the wheels roll: the car's body stays inside it
/// while its wheels are down (the wheels are rays and never touch anything), and leaves it on a jump.
/// </summary>
public class groundCollisionHandler : MonoBehaviour
{
    /// <summary>The player car's controller (looked up again whenever the player's car has been replaced).</summary>
    public GameCarController? Myplayer;

    protected override void Awake() => FindPlayer();

    private GameCarController? FindPlayer()
    {
        if (Myplayer) return Myplayer;
        var player = GameObject.FindWithTag("Player");
        Myplayer = player.Exists() ? player.GetComponent<GameCarController>() : null;
        return Myplayer;
    }

    private bool IsPlayer(GameObject other)
    {
        var car = FindPlayer();
        return car && other.name == car!.gameObject.name;
    }

    private static GameObject Owner(Collider c) => c.attachedRigidbody.Exists() ? c.attachedRigidbody.gameObject : c.gameObject;

    // Coming in counts as being on the surface too: a body that settles at once may send no stay at all.
    protected override void OnCollisionEnter(Collision collision) => Touching(collision.gameObject);
    protected override void OnTriggerEnter(Collider other) => Touching(Owner(other));
    protected override void OnCollisionStay(Collision collision) => Touching(collision.gameObject);
    protected override void OnTriggerStay(Collider other) => Touching(Owner(other));
    protected override void OnCollisionExit(Collision collision) => Left(collision.gameObject);
    protected override void OnTriggerExit(Collider other) => Left(Owner(other));

    /// <summary>The player's car is on this surface.</summary>
    public void Touching(GameObject other)
    {
        if (!IsPlayer(other)) return;
        Myplayer!.OnGround = true;
        Myplayer.CarOnGround();
    }

    /// <summary>The player's car has left this surface.</summary>
    public void Left(GameObject other)
    {
        if (!IsPlayer(other)) return;
        Myplayer!.OnGround = false;
        Myplayer.CarInAir();
    }
}
