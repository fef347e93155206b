using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

public enum RigidbodyInterpolation { None, Interpolate }

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>
/// A simulated body. The physics pose lives in the Jitter2 body and is what <see cref="position"/>,
/// <see cref="rotation"/> and the forces work with. The transform shows that pose after every step; with
/// <see cref="interpolation"/> on it shows a pose blended between the last two steps instead, so motion
/// looks smooth when frames and steps do not line up. Moving the transform from code moves the body.
/// </summary>
public class Rigidbody : Component
{
    private float bodyMass = 1f;
    private float linearDrag;
    private float rotationalDrag = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private CollisionDetectionMode detection;
    private Vector3 storedVelocity, storedAngularVelocity;

    public RigidbodyInterpolation interpolation;
    /// <summary>Spin is capped at this many radians per second after each step.</summary>
    public float maxAngularVelocity = 7f;

    // ---- the physics world's bookkeeping ----
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal bool queued, removed, shapesDirty;
    internal Vector3 com;             // centre of mass, in the body's axes relative to the transform's origin
    internal bool customCom;
    internal float unitVolume;
    internal Inertia unitInertia;     // at unit density, about the centre of mass
    internal JSymmetricMatrix inverseInertiaLocal = JSymmetricMatrix.Identity;
    internal Vector3 prevPos, curPos, writtenPos;
    internal Quaternion prevRot = Quaternion.identity, curRot = Quaternion.identity, writtenRot = Quaternion.identity;
    internal Vector3 pendingImpulse, pendingVelocityChange, pendingAngularImpulse, pendingAngularVelocityChange;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;
    internal int wakeSteps;
    /// <summary>Asleep, and the transform already shows the pose it fell asleep in: the steps can pass it by.</summary>
    internal bool restShown;
    /// <summary>The transform's pose version when the engine last wrote or read it (see <see cref="TransformMoved"/>).</summary>
    internal int writtenVersion = -1;
    /// <summary>Velocities as the current step began: the approach of a contact found during the step.</summary>
    internal JVector stepStartVelocity, stepStartAngular;
    /// <summary>The smallest extent of any of the body's shapes, and the farthest any shape reaches from the centre of mass.</summary>
    internal float thinnestSize = float.PositiveInfinity, reach;

    /// <summary>
    /// A continuous body is swept only while one step could carry its surface through a fair part of its own
    /// thinnest size: shorter moves are caught by the plain overlap test, and sweeping every car every step
    /// costs more than the rest of the step together. Less than half the thinnest size keeps the overlap's
    /// shortest way out on the side the body came from, even against a wall of no thickness.
    /// </summary>
    internal const float SweepFraction = 0.4f;

    /// <summary>Whether the coming step sweeps this body.</summary>
    internal bool swept => body is not null && body.EnableCcd;

    internal bool SweepNeeded(float dt)
    {
        if (body is null) return true;
        if (float.IsPositiveInfinity(thinnestSize)) return true;
        float surfaceSpeed = body.Velocity.Length() + body.AngularVelocity.Length() * reach;
        return surfaceSpeed * dt > SweepFraction * thinnestSize;
    }

    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            bodyMass = value;
            ApplyMass();
        }
    }

    /// <summary>Air drag on speed; 0 (the default) leaves motion undamped.</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => rotationalDrag;
        set { rotationalDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body pushes others but is moved only by code; it stays where it is left.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            hasMoveTarget = hasRotateTarget = false;
            // Waking straight after a change of motion type can be lost inside Jitter2; ask again after the next steps.
            body.SetActivationState(true);
            wakeSteps = 2;
            foreach (var c in colliders)
                if (c is MeshCollider) { PhysicsWorld.MarkShapesDirty(this); break; } // triangles only while kinematic
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete && SweepNeeded(Time.fixedDeltaTime); }
    }

    public Vector3 velocity
    {
        get => body is null ? storedVelocity : body.Velocity.ToV();
        set
        {
            storedVelocity = value;
            if (body is null || kinematic) return;
            body.Velocity = value.ToJ();
            if (value.sqrMagnitude > 0f) body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? storedAngularVelocity : body.AngularVelocity.ToV();
        set
        {
            storedAngularVelocity = value;
            if (body is null || kinematic) return;
            body.AngularVelocity = value.ToJ();
            if (value.sqrMagnitude > 0f) body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass relative to the transform, in its local axes; worked out from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get { PhysicsWorld.FlushIfNeeded(); return com; }
        set
        {
            customCom = true;
            com = value;
            PhysicsWorld.MarkShapesDirty(this);
        }
    }

    public void ResetCenterOfMass()
    {
        customCom = false;
        PhysicsWorld.MarkShapesDirty(this);
    }

    public Vector3 worldCenterOfMass => body is null ? transform.TransformPoint(com) : body.Data.Position.ToV();

    /// <summary>The physics pose's position (the transform's origin, not the centre of mass).</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : curPos;
        set => Teleport(value, rotation);
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : curRot;
        set => Teleport(position, value);
    }

    /// <summary>Unit-density inertia scaled to the mass, as the diagonal in the body's axes.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            PhysicsWorld.FlushIfNeeded();
            float density = unitVolume > 0f ? bodyMass / unitVolume : bodyMass;
            return unitVolume > 0f ? new Vector3(unitInertia.xx, unitInertia.yy, unitInertia.zz) * density : Vector3.one * bodyMass;
        }
    }

    // ---- forces ----

    /// <summary>A world-space force; it acts in the next step (this one, when called from FixedUpdate).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingVelocityChange += force * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    /// <summary>A world-space force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        var arm = position - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                force *= Time.fixedDeltaTime;
                goto case ForceMode.Impulse;
            case ForceMode.Impulse:
                pendingImpulse += force;
                pendingAngularImpulse += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                force *= Time.fixedDeltaTime;
                goto case ForceMode.VelocityChange;
            case ForceMode.VelocityChange:
                // a change of velocity at a point is the impulse that gives it to the whole mass
                pendingImpulse += force * bodyMass;
                pendingAngularImpulse += Vector3.Cross(arm, force * bodyMass);
                break;
        }
    }

    /// <summary>A world-space torque (about the world axes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return storedVelocity;
        ref var d = ref body.Data;
        var w = d.AngularVelocity;
        var r = worldPoint.ToJ() - d.Position;
        return (d.Velocity + JVector.Cross(w, r)).ToV();
    }

    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    // ---- moving ----

    /// <summary>A kinematic body travels there during the next step, pushing what is in the way; any other body jumps there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (kinematic && body is not null) { moveTarget = target; hasMoveTarget = true; }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (kinematic && body is not null) { rotateTarget = target.normalized; hasRotateTarget = true; }
        else rotation = target;
    }

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp()
    {
        if (body is null) return;
        body.SetActivationState(true);
        wakeSteps = Math.Max(wakeSteps, 1);
    }

    public bool IsSleeping() => body is not null && !body.IsActive;

    // ---- the physics world's side ----

    internal override void OnActiveChanged(bool active) => PhysicsWorld.MarkDirty(this);

    internal override void OnObjectDestroyed()
    {
        removed = true;
        PhysicsWorld.MarkDirty(this);
    }

    internal bool Wanted
    {
        get
        {
            var go = gameObjectOrNull;
            return !removed && !isDestroyed && go is not null && go.activeInHierarchy;
        }
    }

    internal void CreateBody(PhysicsWorld world)
    {
        var b = world.world.CreateRigidBody();
        JitterRoom.ForBody(b);
        body = b;
        b.Tag = this;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = gravity;
        b.EnableCcd = detection != CollisionDetectionMode.Discrete;
        b.BeginCollide += world.beginCollide;
        var t = transform;
        curPos = prevPos = t.position;
        curRot = prevRot = t.rotation.normalized;
        writtenPos = t.position;
        writtenRot = t.rotation;
        NoteVersion(t);
        b.Orientation = curRot.ToJ();
        b.Position = (curPos + curRot * com).ToJ();
        ApplyDamping();
        if (!kinematic)
        {
            b.Velocity = storedVelocity.ToJ();
            b.AngularVelocity = storedAngularVelocity.ToJ();
        }
        shapesDirty = true;
    }

    internal void ReleaseBody(PhysicsWorld world)
    {
        if (body is null) return;
        storedVelocity = body.Velocity.ToV();
        storedAngularVelocity = body.AngularVelocity.ToV();
        body.BeginCollide -= world.beginCollide;
        world.world.Remove(body);
        body = null;
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.zero;
        hasMoveTarget = hasRotateTarget = false;
    }

    internal void ApplyMass()
    {
        if (body is null) return;
        var inertia = unitVolume > 0f ? unitInertia * (bodyMass / unitVolume) : Inertia.Diagonal(bodyMass, bodyMass, bodyMass);
        var j = inertia.ToJ();
        body.SetMassInertia(j, bodyMass);
        JSymmetricMatrix.Inverse(j, out inverseInertiaLocal);
    }

    private void ApplyDamping()
    {
        if (body is null) return;
        // Drag slows a body as v / (1 + drag·dt) per step; Jitter2 multiplies by (1 − d) per step.
        float dt = Time.fixedDeltaTime;
        float l = linearDrag * dt, a = rotationalDrag * dt;
        body.Damping = (Math.Clamp(l / (1f + l), 0f, 1f), Math.Clamp(a / (1f + a), 0f, 1f));
    }

    private void Teleport(Vector3 p, Quaternion r)
    {
        r = r.normalized;
        if (body is null)
        {
            transform.SetPositionAndRotation(p, r);
            return;
        }
        body.Orientation = r.ToJ();
        body.Position = (p + r * com).ToJ();
        curPos = prevPos = p;
        curRot = prevRot = r;
        WritePose(p, r);
        if (!body.IsActive) body.SetActivationState(true);
        restShown = false;
    }

    internal void WritePose(Vector3 p, Quaternion r)
    {
        var t = transform;
        t.SetPositionAndRotation(p, r);
        if (t.parent is null)
        {
            // a root keeps exactly what it is given (its rotation normalised the same way)
            writtenPos = p;
            writtenRot = r.normalized;
        }
        else
        {
            writtenPos = t.position;
            writtenRot = t.rotation;
        }
        NoteVersion(t);
    }

    /// <summary>Code moved the transform since the engine last wrote it.</summary>
    internal bool TransformMoved()
    {
        var t = transform;
        if (t.poseVersion == writtenVersion) return false;
        bool moved = !t.position.Equals(writtenPos) || !t.rotation.Equals(writtenRot);
        if (!moved) writtenVersion = t.poseVersion; // touched but left where it was: the reads made it fresh again
        return moved;
    }

    /// <summary>Reading the pose makes it fresh, so the next change raises its version past this one.</summary>
    private void NoteVersion(Transform t)
    {
        _ = t.position;
        writtenVersion = t.poseVersion;
    }

    internal void TakeTransformPose()
    {
        var t = transform;
        var p = t.position;
        var r = t.rotation.normalized;
        body!.Orientation = r.ToJ();
        body.Position = (p + r * com).ToJ();
        curPos = prevPos = p;
        curRot = prevRot = r;
        writtenPos = t.position;
        writtenRot = t.rotation;
        NoteVersion(t);
        // moved by code: whatever it rested on may be gone, so it takes part in the next step
        if (!body.IsActive) body.SetActivationState(true);
        restShown = false;
    }

    /// <summary>Before a step: follow code that moved the transform, apply what was added since the last step.</summary>
    internal void BeforeStep(float dt)
    {
        var b = body!;
        bool pending = pendingImpulse.sqrMagnitude + pendingVelocityChange.sqrMagnitude + pendingAngularImpulse.sqrMagnitude + pendingAngularVelocityChange.sqrMagnitude > 0f;
        if (restShown && !pending && !kinematic && wakeSteps == 0 && !b.IsActive && !TransformMoved()) return; // at rest: nothing to hand on
        if (TransformMoved()) TakeTransformPose();
        if (kinematic)
        {
            var v = JVector.Zero;
            var w = JVector.Zero;
            if (hasMoveTarget) v = ((moveTarget + (hasRotateTarget ? rotateTarget : curRot) * com - b.Position.ToV()) / dt).ToJ();
            if (hasRotateTarget)
            {
                var delta = rotateTarget * Quaternion.Inverse(curRot);
                if (delta.w < 0f) delta = new Quaternion(-delta.x, -delta.y, -delta.z, -delta.w);
                delta.ToAngleAxis(out float degrees, out var axis);
                if (degrees > 1e-4f && axis.sqrMagnitude > 0.5f) w = (axis * (degrees * Mathf.Deg2Rad / dt)).ToJ();
            }
            b.Velocity = v;
            b.AngularVelocity = w;
            if (hasMoveTarget || hasRotateTarget) b.SetActivationState(true);
        }
        else if (pending)
        {
            var dv = pendingImpulse / bodyMass + pendingVelocityChange;
            var localL = JVector.ConjugatedTransform(pendingAngularImpulse.ToJ(), b.Orientation);
            var dwLocal = JVector.Transform(localL, inverseInertiaLocal);
            var dw = JVector.Transform(dwLocal, b.Orientation).ToV() + pendingAngularVelocityChange;
            b.Velocity += dv.ToJ();
            b.AngularVelocity += dw.ToJ();
            if (!b.IsActive) b.SetActivationState(true);
        }
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.zero;
        if (wakeSteps > 0) b.SetActivationState(true);
        if (detection != CollisionDetectionMode.Discrete) b.EnableCcd = SweepNeeded(dt);
    }

    /// <summary>After a step: hold a kinematic body still, cap the spin, show the new pose.</summary>
    internal void AfterStep()
    {
        var b = body!;
        if (kinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            // No snap to the exact target: setting a pose makes Jitter2 drop the body's contacts.
            hasMoveTarget = hasRotateTarget = false;
        }
        else
        {
            var w = b.Data.AngularVelocity;
            float max = MathF.Max(0f, maxAngularVelocity), w2 = w.LengthSquared();
            if (w2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(w2));
        }
        if (wakeSteps > 0) { b.SetActivationState(true); wakeSteps--; }
        prevPos = curPos;
        prevRot = curRot;
        ref var d = ref b.Data;
        curRot = d.Orientation.ToQ();
        curPos = com.sqrMagnitude == 0f ? d.Position.ToV() : d.Position.ToV() - curRot * com;
        ShowPose(Time.fixedStepFraction);
        restShown = !b.IsActive && prevPos.Equals(curPos) && prevRot.Equals(curRot);
    }

    /// <summary>Nothing for the step to do after solving: asleep, shown at rest, and not asked to wake.</summary>
    internal bool Resting => restShown && wakeSteps == 0 && !body!.IsActive;

    /// <summary>Writes the pose to show at <paramref name="fraction"/> of the way from the last step to the next.</summary>
    internal void ShowPose(float fraction)
    {
        if (interpolation == RigidbodyInterpolation.Interpolate && fraction < 1f)
            WritePose(Vector3.LerpUnclamped(prevPos, curPos, fraction), Quaternion.Slerp(prevRot, curRot, fraction));
        else
            WritePose(curPos, curRot);
    }
}
