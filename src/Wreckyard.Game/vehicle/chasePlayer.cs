using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>A volume that turns "Truck" bodies entering it toward a point (the level loader's object) and nudges them on.</summary>
public class chasePlayer : MonoBehaviour
{
    public Transform? player;
    public int MoveSpeed = 4;

    protected override void Awake()
    {
        if (LevelLoader.instance) player = LevelLoader.instance!.transform;
    }

    protected override void OnTriggerEnter(Collider other) => Pull(other.attachedRigidbody.Exists() ? other.attachedRigidbody.gameObject : other.gameObject);

    public void Pull(GameObject body)
    {
        if (!body.CompareTag("Truck")) return;
        if (!player && LevelLoader.instance) player = LevelLoader.instance!.transform;
        if (!player) return;
        var t = body.transform;
        t.LookAt(player!);
        t.position += t.forward * (MoveSpeed * Time.deltaTime);
    }
}
