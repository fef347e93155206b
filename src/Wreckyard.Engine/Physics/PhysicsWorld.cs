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

    /// <summary>
    /// With no world these two hooks do nothing, so a scene without physics never creates one here.
    /// </summary>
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
    /// <summary>
    /// The world of a scene being built in the background: its colliders and bodies go in while the build runs,
    /// and it never steps until the scene is switched in, when it takes the place of <see cref="current"/>.
    /// </summary>
    internal static PhysicsWorld? staged;
    private SceneData? stagedScene;

    internal readonly World world;
    /// <summary>
    /// Mirrors the shapes lists of the colliders: each id added here is also added to its
    /// collider's list, which Unmap relies on to remove it.
    /// </summary>
    internal readonly Dictionary<ulong, Collider> shapeOwners = new(4096);
    internal readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> statics = new(256);
    private readonly List<Collider> dirtyColliders = new(64);
    private readonly List<Rigidbody> dirtyBodies = new(16);
    internal readonly List<ConstantForce> constantForces = new(8);
    private readonly List<Collider> scratchColliders = new(16);
    /// <summary>
    /// Shared by CreateStatic and Rebuild; each clears it before use, so its contents mean nothing
    /// between calls.
    /// </summary>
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
        DropStaged();
        var w = current;
        if (w is null) return;
        current = null;
        w.world.Dispose();
    }

    // ---------- a scene built in the background ----------

    /// <summary>
    /// Puts the colliders and bodies of a scene still being built into a world of its own, a slice at a time:
    /// answers true once all of them are in (at once for a scene with no physics).
    /// </summary>
    internal static bool Stage(SceneData scene, System.Diagnostics.Stopwatch? clock, double budgetMs)
    {
        if (staged is null || !ReferenceEquals(staged.stagedScene, scene))
        {
            DropStaged();
            if (!HasPhysics(scene)) return true;
            staged = new PhysicsWorld { stagedScene = scene };
            foreach (var root in scene.roots) staged.QueueTree(root);
        }
        return staged.Flush(clock, budgetMs);
    }

    /// <summary>The scene is switched in: its staged world, if it has one, becomes the world that steps, and the old one goes.</summary>
    internal static void Activate(SceneData scene)
    {
        var w = staged;
        if (w is null || !ReferenceEquals(w.stagedScene, scene))
        {
            DropStaged();
            return;
        }
        staged = null;
        w.stagedScene = null;
        current?.world.Dispose();
        current = w;
        PlayerLoop.AddSystem(PhysicsSystem.Instance);
    }

    /// <summary>
    /// The scene in play has just been unloaded. When nothing in the world it leaves is alive any more, the
    /// world goes whole: taking out its bodies and an arena's thousands of triangles one by one would cost the
    /// next fixed step several milliseconds for nothing.
    /// </summary>
    internal static void RetireIfDead()
    {
        var w = current;
        if (w is null || w.AnyAlive()) return;
        current = null;
        foreach (var rb in w.bodies)
        {
            foreach (var c in rb.colliders) Forget(c);
            rb.colliders.Clear();
            rb.body = null;
            rb.queued = rb.shapesDirty = false;
        }
        foreach (var c in w.statics) Forget(c);
        foreach (var c in w.dirtyColliders) c.queued = false;
        foreach (var rb in w.dirtyBodies) rb.queued = false;
        w.world.Dispose();

        static void Forget(Collider c)
        {
            c.owner = null;
            c.staticBody = null;
            c.shapes.Clear();
            c.queued = c.prePlaced = false;
        }
    }

    private bool AnyAlive()
    {
        foreach (var rb in bodies)
        {
            if (!rb.isDestroyed) return true;
            foreach (var c in rb.colliders) if (!c.isDestroyed) return true;
        }
        foreach (var c in statics) if (!c.isDestroyed) return true;
        foreach (var c in dirtyColliders) if (!c.isDestroyed) return true;
        foreach (var rb in dirtyBodies) if (!rb.isDestroyed) return true;
        foreach (var f in constantForces) if (!f.isDestroyed) return true;
        return false;
    }

    private static void DropStaged()
    {
        var w = staged;
        if (w is null) return;
        staged = null;
        w.world.Dispose();
    }

    private static readonly List<Component> scratchParts = new(256);

    private static bool HasPhysics(SceneData scene)
    {
        foreach (var root in scene.roots)
        {
            root.GetComponentsInChildren(false, scratchParts);
            foreach (var c in scratchParts)
                if (c is Collider or Rigidbody) { scratchParts.Clear(); return true; }
        }
        scratchParts.Clear();
        return false;
    }

    private void QueueTree(GameObject root)
    {
        root.GetComponentsInChildren(false, scratchParts);
        foreach (var c in scratchParts)
        {
            if (c is Rigidbody rb && rb.Wanted && !rb.queued) { rb.queued = true; dirtyBodies.Add(rb); dirty = true; }
            else if (c is Collider col && col.Wanted && !col.queued) { col.queued = true; dirtyColliders.Add(col); dirty = true; }
        }
        scratchParts.Clear();
    }

    /// <summary>The staged world, for a part of the scene it is being built for; null for any other.</summary>
    private static PhysicsWorld? StagedFor(Component c)
    {
        var w = staged;
        return w is not null && ReferenceEquals(c.gameObjectOrNull?.sceneData, w.stagedScene) ? w : null;
    }

    /// <summary>
    /// A part of a scene that is still being built and not staged: it belongs to no world yet (the world in
    /// play is another scene's), and it is queued when the scene is staged or wakes.
    /// </summary>
    private static bool Unborn(Component c) => c.gameObjectOrNull?.sceneData is { live: false };

    // ---------- structural changes ----------

    internal static void MarkDirty(Collider c)
    {
        var w = StagedFor(c);
        if (w is null)
        {
            if ((current is null && !c.Wanted) || (Unborn(c) && !c.InWorld)) return;
            w = Get();
        }
        if (!c.queued) { c.queued = true; w.dirtyColliders.Add(c); }
        w.dirty = true;
    }

    internal static void MarkDirty(Rigidbody rb)
    {
        var w = StagedFor(rb);
        if (w is null)
        {
            if ((current is null && !rb.Wanted) || (Unborn(rb) && rb.body is null)) return;
            w = Get();
        }
        if (!rb.queued) { rb.queued = true; w.dirtyBodies.Add(rb); }
        w.dirty = true;
    }

    internal static void MarkShapesDirty(Rigidbody rb)
    {
        var w = StagedFor(rb) ?? current;
        if (rb.body is null || w is null) return;
        rb.shapesDirty = true;
        w.dirty = true;
    }

    internal static void FlushIfNeeded() => current?.Flush();

    private int bodyCursor, colliderCursor;

    internal void Flush() => Flush(null, 0);

    /// <summary>Applies the queued changes; with a clock, stops once the budget is spent and answers whether all were applied.</summary>
    private bool Flush(System.Diagnostics.Stopwatch? clock, double budgetMs)
    {
        if (!dirty) return true;
        recheckResting = true;
        for (; bodyCursor < dirtyBodies.Count; bodyCursor++)
        {
            if (clock is not null && clock.Elapsed.TotalMilliseconds >= budgetMs) return false;
            var rb = dirtyBodies[bodyCursor];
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
        for (; colliderCursor < dirtyColliders.Count; colliderCursor++)
        {
            if (clock is not null && clock.Elapsed.TotalMilliseconds >= budgetMs) return false;
            var c = dirtyColliders[colliderCursor];
            c.queued = false;
            Place(c);
        }
        foreach (var rb in bodies)
        {
            if (!rb.shapesDirty) continue;
            if (clock is not null && clock.Elapsed.TotalMilliseconds >= budgetMs) return false;
            Rebuild(rb);
        }
        dirtyBodies.Clear();
        dirtyColliders.Clear();
        bodyCursor = colliderCursor = 0;
        dirty = false;
        return true;
    }

    /// <summary>
    /// Does not set dirty, because Flush calls it before its own collider loop, which picks the
    /// entry up in the same pass.
    /// </summary>
    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and skips a Rigidbody marked
    /// removed.
    /// </summary>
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
        bool staging = stagedScene is not null;
        if (c.prePlaced && !staging)
        {
            // put in while its scene was built, and woken now: where it is already, it stays as it is
            c.prePlaced = false;
            if (want && (target is not null ? c.owner == target : c.staticBody is not null)) return;
        }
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
        c.prePlaced = staging;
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
        b.MotionType = MotionType.Static;
        c.staticPosition = t.position;
        c.staticRotation = t.rotation;
        c.staticVersion = t.poseVersion;
        // Posed before its shapes go in: moving a body afterwards re-files every shape in the broad phase,
        // which for an arena's few thousand triangles is most of the cost of placing it.
        b.Position = c.staticPosition.ToJ();
        b.Orientation = c.staticRotation.normalized.ToJ();
        b.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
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
        // Works in passes because each needs the last: the centre of mass comes first, then
        // inertia about it, then shapes offset by it. Triggers get shapes but add no volume or
        // inertia.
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
        // Volume-weighted mean, unless a custom centre is set. Volume 1 at x = 0 and volume 3 at x
        // = 4 give 12 / 4 = 3, so their shapes sit at -3 and 1. No solid volume gives zero.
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
        // The body's position is its centre of mass, so when that shifts the body must move too,
        // or the visible object would jump.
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
            // Boxes are taken around the centre of mass without rotation. A box from (-1, -0.5,
            // -2) to (3, 0.5, 2) gives thinnest 1 and reach √(9 + 0.25 + 4) ≈ 3.64, the distance
            // to its farthest corner.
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
        // On the same object the offset is exactly zero, with no rounding from the inverse
        // rotation. Otherwise the offset is in world units, which is why callers pass lossyScale
        // separately.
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
        long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
        world.Step(dt, false);
        if (AllocationTrace.Enabled) { AllocationTrace.Add(typeof(PhysicsWorld), "world.Step", mark); mark = AllocationTrace.Mark(); }
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].Resting) bodies[i].AfterStep();
        GatherContacts();
        if (AllocationTrace.Enabled) { AllocationTrace.Add(typeof(PhysicsWorld), "GatherContacts", mark); mark = AllocationTrace.Mark(); }
        GatherTriggers();
        SendMessages();
        if (AllocationTrace.Enabled) AllocationTrace.Add(typeof(PhysicsWorld), "SendMessages", mark);
    }

    /// <summary>A static collider moved by code (a gate, a lift) takes its body along.</summary>
    private static void FollowStatic(Collider c)
    {
        var t = c.transform;
        // The version is the cheap test for the usual unmoved case. The pose comparison below then
        // leaves the body alone if the version changed but the pose did not.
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
        // CreateStatic sets the tag to the collider itself. The lookup at the end gives null for a
        // shape that is no longer mapped.
        var tag = body.Tag;
        if (tag is Collider c) return c;
        if (tag is Rigidbody rb && rb.colliders.Count == 1) return rb.colliders[0];
        return shapeOwners.TryGetValue(shapeId, out var found) ? found : null;
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => shape.RigidBody is { } b ? ColliderOf(b, shape.ShapeId) : null;

    internal static Vector3 PointVelocity(RigidBody? b, Vector3 point)
    {
        if (b is null || b.MotionType == MotionType.Static) return Vector3.zero;
        // Linear velocity plus spin cross offset from the centre of mass: at rest but spinning (0,
        // 2, 0), a point 3 along x moves at (0, 0, -6).
        return b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToV(), point - b.Position.ToV());
    }

    internal static bool Awake(RigidBody? b) => b is not null && b.MotionType != MotionType.Static && b.IsActive;
}
