using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Wreckyard.Engine.Physics;

/// <summary>Which message <see cref="Physics.SendTrigger"/> sends.</summary>
public enum TriggerMessage { Enter, Stay, Exit }

/// <summary>World settings and queries.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    internal static Vector3 gravityValue = new(0f, -9.81f, 0f);

    /// <summary>Substeps per fixed step: Jitter2 wants steps of 1/100 s or shorter, the fixed step is 1/50 s.</summary>
    public static int substepCount = 2;
    public static int solverIterations = 6;
    public static int relaxationIterations = 4;

    private static readonly List<Rigidbody> noBodies = new();

    /// <summary>
    /// The bodies in the world now (active objects only), in the order they joined it. A live view: read it
    /// with an index, do not keep it, and do not add or remove bodies while walking it.
    /// </summary>
    public static IReadOnlyList<Rigidbody> bodies => PhysicsWorld.current?.bodies ?? noBodies;

    /// <summary>Whether queries meet trigger colliders when they do not say.</summary>
    public static bool queriesHitTriggers = true;

    private static readonly int[] layerIgnores = new int[32];
    private static readonly HashSet<long> ignoredPairs = new();

    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (PhysicsWorld.current is { } w) w.world.Gravity = value.ToJ();
        }
    }

    [StaticReset(Order = -85)]
    internal static void ResetStatics()
    {
        PhysicsWorld.Shutdown();
        gravityValue = new Vector3(0f, -9.81f, 0f);
        substepCount = 2;
        solverIterations = 6;
        relaxationIterations = 4;
        queriesHitTriggers = true;
        Array.Clear(layerIgnores);
        ignoredPairs.Clear();
    }

    // ---------- rays ----------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out hitInfo, maxDistance, layerMask, null, queryTriggerInteraction);

    /// <summary>As the other overloads, skipping every collider of <paramref name="ignoreBody"/> (a car's own wheel rays).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Rigidbody? ignoreBody, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = PhysicsWorld.current;
        if (w is null) { hitInfo = default; return false; }
        return w.Raycast(origin, direction, maxDistance, layerMask, ignoreBody, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.magnitude, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider the ray meets (the nearest point of each), in no particular order; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.current?.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction) ?? 0;
    }

    /// <summary>Allocates; per-step code should use <see cref="RaycastNonAlloc(Ray, RaycastHit[], float, int, QueryTriggerInteraction)"/>.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[64];
        int n = RaycastNonAlloc(ray, buffer, maxDistance, layerMask, queryTriggerInteraction);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    // ---------- volumes ----------

    /// <summary>Fills <paramref name="results"/> with the colliders touching a sphere; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.current?.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction) ?? 0;
    }

    /// <summary>Allocates; per-step code should use <see cref="OverlapSphereNonAlloc"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int n = OverlapSphereNonAlloc(position, radius, buffer, layerMask, queryTriggerInteraction);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereNonAlloc(position, radius, checkBuffer, layerMask, queryTriggerInteraction) > 0;

    private static readonly Collider[] checkBuffer = new Collider[1];

    // ---------- ignoring pairs ----------

    /// <summary>Stops (or restarts) contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        long key = PairKey(collider1.GetInstanceID(), collider2.GetInstanceID());
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
        PhysicsWorld.current?.UpdateBroadPhaseFilter();
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => ignoredPairs.Contains(PairKey(collider1.GetInstanceID(), collider2.GetInstanceID()));

    /// <summary>Stops (or restarts) contacts between everything on two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0-31");
        if (ignore) { layerIgnores[layer1] |= 1 << layer2; layerIgnores[layer2] |= 1 << layer1; }
        else { layerIgnores[layer1] &= ~(1 << layer2); layerIgnores[layer2] &= ~(1 << layer1); }
        PhysicsWorld.current?.UpdateBroadPhaseFilter();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (layerIgnores[layer1 & 31] & (1 << (layer2 & 31))) != 0;

    internal static bool AnyIgnores
    {
        get
        {
            if (ignoredPairs.Count > 0) return true;
            foreach (var m in layerIgnores) if (m != 0) return true;
            return false;
        }
    }

    /// <summary>Whether the two colliders are kept apart by their layers or by a pair set to ignore each other.</summary>
    internal static bool Ignores(Collider a, Collider b)
    {
        var ga = a.gameObjectOrNull;
        var gb = b.gameObjectOrNull;
        if (ga is not null && gb is not null && (layerIgnores[ga.layer & 31] & (1 << (gb.layer & 31))) != 0) return true;
        return ignoredPairs.Contains(PairKey(a.GetInstanceID(), b.GetInstanceID()));
    }

    // ---------- a trigger at a chosen moment ----------

    /// <summary>
    /// Sends what a physics step sends when <paramref name="other"/> enters (stays in, leaves) the trigger
    /// <paramref name="volume"/>, through the step's own delivery: every listening script of both colliders'
    /// objects and of their bodies' objects, a script's fault logged. For tests that want an overlap at a
    /// chosen moment without driving a body into place; a pair the world could never report (neither a
    /// trigger, a collider switched off or hidden, two static colliders, a pair set to ignore each other)
    /// is refused with the reason.
    /// </summary>
    public static void SendTrigger(Collider volume, Collider other, TriggerMessage message = TriggerMessage.Enter)
        => PhysicsWorld.Get().SendTrigger(volume, other, message);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Drops ignored pairs before any narrow-phase work; installed only while something is ignored.</summary>
    internal sealed class IgnoreFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public IgnoreFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // Jitter2 passes a pair with no awake body by as soon as this answers, so it costs no look-up: a box
            // asleep on an arena's floor overlaps a few triangles every step.
            if (a.RigidBody is { IsActive: false } && b.RigidBody is { IsActive: false }) return false;
            if (owner.ColliderOf(a) is not { } ca || owner.ColliderOf(b) is not { } cb) return true;
            var ga = ca.gameObjectOrNull;
            var gb = cb.gameObjectOrNull;
            if (ga is not null && gb is not null && (layerIgnores[ga.layer & 31] & (1 << (gb.layer & 31))) != 0) return false;
            return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(ca.GetInstanceID(), cb.GetInstanceID()));
        }
    }
}
