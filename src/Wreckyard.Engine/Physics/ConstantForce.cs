/*
 * Enabling puts the component in the physics world's constantForces list and disabling takes it
 * out; Apply passes its non-zero vectors to the rigid body on the same object.
 */
namespace Wreckyard.Engine.Physics;

/// <summary>Pushes its object's rigid body every step while enabled: world and local forces and torques.</summary>
public class ConstantForce : Behaviour
{
    public Vector3 force;
    public Vector3 relativeForce;
    public Vector3 torque;
    public Vector3 relativeTorque;

    private Rigidbody? body;

    internal override void InvokeOnEnable()
    {
        var list = PhysicsWorld.Get().constantForces;
        // A second entry would let one Remove leave the component listed after disabling.
        if (!list.Contains(this)) list.Add(this);
    }

    internal override void InvokeOnDisable() => PhysicsWorld.current?.constantForces.Remove(this);

    internal void Apply()
    {
        // Looked up again while missing or destroyed, so a replacement body is picked up.
        if (body is null || body.isDestroyed) body = GetComponent<Rigidbody>();
        if (body is null) return;
        if (force.sqrMagnitude > 0f) body.AddForce(force);
        if (relativeForce.sqrMagnitude > 0f) body.AddRelativeForce(relativeForce);
        if (torque.sqrMagnitude > 0f) body.AddTorque(torque);
        if (relativeTorque.sqrMagnitude > 0f) body.AddRelativeTorque(relativeTorque);
    }
}
