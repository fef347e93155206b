namespace Wreckyard.Engine.Physics;

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a contact message tells: the other object, its collider and body, and how they met.</summary>
public sealed class Collision
{
    public GameObject gameObject = null!;
    public Collider collider = null!;
    public Rigidbody? rigidbody;
    public Vector3 relativeVelocity;
    public Vector3 impulse;
    internal readonly List<ContactPoint> contactList = new(4);

    public Transform transform => gameObject.transform;
    public int contactCount => contactList.Count;
    public ContactPoint GetContact(int index) => contactList[index];
    /// <summary>Allocates a copy; per-frame code should use <see cref="GetContact"/>.</summary>
    public ContactPoint[] contacts => contactList.ToArray();
}

public class Rigidbody : Component
{
}
