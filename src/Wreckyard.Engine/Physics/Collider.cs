namespace Wreckyard.Engine.Physics;

/// <summary>A shape that takes part in contacts, or in trigger volumes when <see cref="isTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled { get; set; } = true;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
