namespace Wreckyard.Engine.Physics;

/// <summary>One point where two colliders touch, seen from the collider that receives the message.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal;
    /// <summary>Negative while the two overlap.</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>The push along <see cref="normal"/> this point gave in the last step.</summary>
    public float impulse;
}

/// <summary>
/// What a contact message tells: the other object, its collider and body, and how they met. The engine
/// reuses these objects from step to step, so keep the values you need, not the object.
/// </summary>
public sealed class Collision
{
    internal List<ContactPoint> contactList = new(8);
    internal GameObject? otherObject;

    internal Collision() { }

    /// <summary>
    /// A contact made by hand, for scripted impacts and tests: <paramref name="other"/> met this collider at
    /// <paramref name="relativeVelocity"/> (the other's velocity relative to this one) at these points. The
    /// collider and body are the other object's own.
    /// </summary>
    public Collision(GameObject other, Vector3 relativeVelocity, params ContactPoint[] contacts)
    {
        otherObject = other;
        collider = other.GetComponent<Collider>()!;
        rigidbody = other.GetComponent<Rigidbody>();
        this.relativeVelocity = relativeVelocity;
        contactList.AddRange(contacts);
    }

    /// <summary>The object carrying the other collider's rigid body, else the other collider's own object.</summary>
    public GameObject gameObject => otherObject!;
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody { get; internal set; }
    public Transform transform => gameObject.transform;
    /// <summary>
    /// Velocity of the other body relative to this one at the first contact point. On enter it is measured
    /// when the two first met, before the solver pushed them apart.
    /// </summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The total push the contact gave this collider in the last step, toward this collider.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => contactList.Count;
    public ContactPoint GetContact(int index) => contactList[index];

    /// <summary>Fills a caller's list without allocating; returns the count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(contactList);
        return results.Count;
    }

    /// <summary>Allocates a copy; per-step code should use <see cref="GetContact"/>.</summary>
    public ContactPoint[] contacts => contactList.ToArray();
}

/// <summary>What a ray met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>For a triangle-mesh collider, the index of the triangle hit (its first index is 3 × this).</summary>
    public int triangleIndex;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
