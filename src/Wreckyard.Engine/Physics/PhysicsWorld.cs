using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>The frame's hooks into the simulation: interpolated poses at the start of a frame, then each fixed step.</summary>
internal sealed class PhysicsSystem : IFrameSystem
{
    public static readonly PhysicsSystem Instance = new();

    public FramePhase Phase => FramePhase.Physics;

    public void OnInput() => PhysicsWorld.current?.ShowInterpolatedPoses();
    public void OnFixedStep(float dt) => PhysicsWorld.current?.Step(dt);
    public void OnReset() => PhysicsWorld.Shutdown();
}

/// <summary>
/// The Jitter2 world behind the components. Structural changes (a body or collider switched on or off,
/// a size changed) are queued and applied together before the next step or query. Each step runs
/// single-threaded in the deterministic solve mode, then contact and trigger messages go out.
/// </summary>
internal sealed partial class PhysicsWorld
{
    internal static PhysicsWorld? current;

    internal readonly World world;
    internal readonly Dictionary<ulong, Collider> shapeOwners = new(4096);
    internal readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> statics = new(256);
    private readonly List<Collider> dirtyColliders = new(64);
    private readonly List<Rigidbody> dirtyBodies = new(16);
    internal readonly List<ConstantForce> constantForces = new(8);
    private readonly List<Collider> scratchColliders = new(16);
    private readonly List<RigidBodyShape> scratchShapes = new(16);
    private bool dirty;
    internal long stepCount;
    internal readonly Action<Arbiter> beginCollide;

    private PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Math.Max(1, Physics.substepCount),
            SolverIterations = (Math.Max(1, Physics.solverIterations), Math.Max(0, Physics.relaxationIterations)),
            Gravity = Physics.gravityValue.ToJ(),
            AllowDeactivation = true,
        };
        triggerFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = triggerFilter;
        beginCollide = OnBeginCollide;
        world.PostSubStep += _ => OnPostSubStep();
        world.IslandActivated += _ => recheckResting = true;
        rayPre = RayPre;
        rayPost = RayPost;
        UpdateBroadPhaseFilter();
    }

    internal static PhysicsWorld Get()
    {
        if (current is null)
        {
            current = new PhysicsWorld();
            PlayerLoop.AddSystem(PhysicsSystem.Instance);
        }
        return current;
    }

    internal static void Shutdown()
    {
        var w = current;
        if (w is null) return;
        current = null;
        w.world.Dispose();
    }

    // ---------- structural changes ----------

    internal static void MarkDirty(Collider c)
    {
        if (current is null && !c.Wanted) return;
        var w = Get();
        if (!c.queued) { c.queued = true; w.dirtyColliders.Add(c); }
        w.dirty = true;
    }

    internal static void MarkDirty(Rigidbody rb)
    {
        if (current is null && !rb.Wanted) return;
        var w = Get();
        if (!rb.queued) { rb.queued = true; w.dirtyBodies.Add(rb); }
        w.dirty = true;
    }

    internal static void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.body is null || current is null) return;
        rb.shapesDirty = true;
        current.dirty = true;
    }

    internal static void FlushIfNeeded() => current?.Flush();

    internal void Flush()
    {
        if (!dirty) return;
        dirty = false;
        recheckResting = true;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.queued = false;
            bool want = rb.Wanted;
            if (want && rb.body is null)
            {
                rb.CreateBody(this);
                bodies.Add(rb);
                rb.GetComponentsInChildren(false, scratchColliders);
                foreach (var c in scratchColliders)
                    if (NearestRigidbody(c) == rb) Queue(c);
            }
            else if (!want && rb.body is not null)
            {
                foreach (var c in rb.colliders)
                {
                    Unmap(c);
                    c.owner = null;
                    Queue(c);
                }
                rb.colliders.Clear();
                rb.ReleaseBody(this);
                bodies.Remove(rb);
            }
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.queued = false;
            Place(c);
        }
        dirtyColliders.Clear();
        foreach (var rb in bodies)
            if (rb.shapesDirty) Rebuild(rb);
    }

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.removed) return rb;
        }
        return null;
    }

    private void Place(Collider c)
    {
        bool want = c.Wanted;
        var target = want ? NearestRigidbody(c) : null;
        if (target is { body: null }) target = null;
        if (c.owner is not null && c.owner != target)
        {
            c.owner.colliders.Remove(c);
            c.owner.shapesDirty = c.owner.body is not null;
            Unmap(c);
            c.owner = null;
        }
        if (c.staticBody is not null) RemoveStatic(c);
        if (!want) return;
        if (target is not null)
        {
            if (c.owner != target)
            {
                int at = target.colliders.Count;
                while (at > 0 && target.colliders[at - 1].creationOrder > c.creationOrder) at--;
                target.colliders.Insert(at, c);
                c.owner = target;
            }
            target.shapesDirty = true;
        }
        else CreateStatic(c);
    }

    private void Unmap(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    private void CreateStatic(Collider c)
    {
        var t = c.transform;
        scratchShapes.Clear();
        c.BuildShapes(Vector3.zero, Quaternion.identity, t.lossyScale, true, scratchShapes);
        if (scratchShapes.Count == 0) return;
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        c.staticPosition = t.position;
        c.staticRotation = t.rotation;
        c.staticVersion = t.poseVersion;
        b.Position = c.staticPosition.ToJ();
        b.Orientation = c.staticRotation.normalized.ToJ();
        foreach (var s in scratchShapes)
        {
            shapeOwners[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        c.staticBody = b;
        statics.Add(c);
    }

    private void RemoveStatic(Collider c)
    {
        Unmap(c);
        world.Remove(c.staticBody!);
        c.staticBody = null;
        statics.Remove(c);
    }

    /// <summary>Builds a body's shapes and mass from its colliders, around its centre of mass.</summary>
    private void Rebuild(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body!;
        foreach (var c in rb.colliders) Unmap(c);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var rbT = rb.transform;
        var toBody = Quaternion.Inverse(rbT.rotation);
        var origin = rbT.position;
        float volume = 0f;
        var weighted = Vector3.zero;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            RelativePose(c, rb, toBody, origin, out var p, out var r);
            var part = c.LocalMass(c.transform.lossyScale);
            volume += part.volume;
            weighted += (p + r * part.centroid) * part.volume;
        }
        var oldCom = rb.com;
        if (!rb.customCom) rb.com = volume > 0f ? weighted / volume : Vector3.zero;
        var inertia = default(Inertia);
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            RelativePose(c, rb, toBody, origin, out var p, out var r);
            var part = c.LocalMass(c.transform.lossyScale);
            inertia += part.inertia.Rotated(r).Shifted(part.volume, p + r * part.centroid - rb.com);
        }
        rb.unitVolume = volume;
        rb.unitInertia = inertia;

        scratchShapes.Clear();
        float thinnest = float.PositiveInfinity, reach = 0f;
        foreach (var c in rb.colliders)
        {
            RelativePose(c, rb, toBody, origin, out var p, out var r);
            int first = scratchShapes.Count;
            c.BuildShapes(p - rb.com, r, c.transform.lossyScale, false, scratchShapes);
            if (!c.isTrigger) MeasureShapes(scratchShapes, first, ref thinnest, ref reach);
            for (int i = first; i < scratchShapes.Count; i++)
            {
                shapeOwners[scratchShapes[i].ShapeId] = c;
                c.shapes.Add(scratchShapes[i]);
            }
        }
        rb.thinnestSize = thinnest;
        rb.reach = reach;
        if (scratchShapes.Count > 0) b.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        if (!oldCom.Equals(rb.com)) b.Position = (rb.curPos + rb.curRot * rb.com).ToJ();
        rb.ApplyMass();
    }

    /// <summary>The sizes that decide when a continuous body needs sweeping (see <see cref="Rigidbody.SweepNeeded"/>); triggers stop nothing, so they do not count.</summary>
    private static void MeasureShapes(List<RigidBodyShape> shapes, int from, ref float thinnest, ref float reach)
    {
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        for (int i = from; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(identity, origin, out var box);
            var size = box.Max - box.Min;
            thinnest = MathF.Min(thinnest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            float x = MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X));
            float y = MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y));
            float z = MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z));
            reach = MathF.Max(reach, MathF.Sqrt(x * x + y * y + z * z));
        }
    }

    private static void RelativePose(Collider c, Rigidbody rb, Quaternion toBody, Vector3 origin, out Vector3 position, out Quaternion rotation)
    {
        if (c.gameObjectOrNull == rb.gameObjectOrNull)
        {
            position = Vector3.zero;
            rotation = Quaternion.identity;
            return;
        }
        var t = c.transform;
        position = toBody * (t.position - origin);
        rotation = (toBody * t.rotation).normalized;
    }

    // ---------- the step ----------

    internal void Step(float dt)
    {
        stepCount++;
        Flush();
        WarmPairPools();
        for (int i = 0; i < constantForces.Count; i++) constantForces[i].Apply();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.BeforeStep(dt);
            if (rb.body is { } jb) { rb.stepStartVelocity = jb.Velocity; rb.stepStartAngular = jb.AngularVelocity; }
        }
        for (int i = 0; i < statics.Count; i++) FollowStatic(statics[i]);
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].Resting) bodies[i].AfterStep();
        GatherContacts();
        GatherTriggers();
        SendMessages();
    }

    /// <summary>A static collider moved by code (a gate, a lift) takes its body along.</summary>
    private static void FollowStatic(Collider c)
    {
        var t = c.transform;
        if (t.poseVersion == c.staticVersion) return;
        var p = t.position;
        var r = t.rotation;
        c.staticVersion = t.poseVersion;
        if (p.Equals(c.staticPosition) && r.Equals(c.staticRotation)) return;
        c.staticPosition = p;
        c.staticRotation = r;
        c.staticBody!.Position = p.ToJ();
        c.staticBody.Orientation = r.normalized.ToJ();
    }

    internal void ShowInterpolatedPoses()
    {
        float f = Time.fixedStepFraction;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate) continue;
            if (rb.TransformMoved()) rb.TakeTransformPose();
            else if (!rb.Resting) rb.ShowPose(f);
        }
    }

    internal static RigidBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;

    /// <summary>
    /// The collider a shape belongs to. Most bodies carry one collider (a static collider has a body of
    /// its own; a car is usually one box), and the body's tag answers at once; only bodies made of several
    /// colliders need the lookup by shape id.
    /// </summary>
    internal Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var tag = body.Tag;
        if (tag is Collider c) return c;
        if (tag is Rigidbody rb && rb.colliders.Count == 1) return rb.colliders[0];
        return shapeOwners.TryGetValue(shapeId, out var found) ? found : null;
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => shape.RigidBody is { } b ? ColliderOf(b, shape.ShapeId) : null;

    internal static Vector3 PointVelocity(RigidBody? b, Vector3 point)
    {
        if (b is null || b.MotionType == MotionType.Static) return Vector3.zero;
        return b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToV(), point - b.Position.ToV());
    }

    internal static bool Awake(RigidBody? b) => b is not null && b.MotionType != MotionType.Static && b.IsActive;
}
