using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>Ray queries against the world's tree of shapes, with filters made once and fed through fields.</summary>
internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private RigidBody? rayIgnore;
    private bool rayTriggers;
    private bool rayStaticOnly;
    private RaycastHit[]? collectInto;
    private int collected;
    private JVector collectOrigin, collectDirection;

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var body = s.RigidBody;
        if (body is null || ReferenceEquals(body, rayIgnore)) return false;
        if (rayStaticOnly && body.MotionType != MotionType.Static) return false;
        var c = ColliderOf(body, s.ShapeId);
        if (c is null) return false;
        if (c.isTrigger && !rayTriggers) return false;
        var go = c.gameObjectOrNull;
        return go is not null && (rayMask & (1 << (go.layer & 31))) != 0;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at distance 0 with no normal: that is not a hit.
        if (result.Normal.LengthSquared() < 1e-12f) return false;
        if (collectInto is null) return true;
        if (result.Entity is RigidBodyShape s && ColliderOf(s) is { } c)
        {
            var hit = MakeHit(collectOrigin, collectDirection, s, c, result.Normal, result.Lambda);
            for (int i = 0; i < collected; i++)
            {
                if (!ReferenceEquals(collectInto[i].collider, c)) continue;
                if (hit.distance < collectInto[i].distance) collectInto[i] = hit;
                return false;
            }
            if (collected < collectInto.Length) collectInto[collected++] = hit;
        }
        return false; // keep looking: every hit is wanted
    }

    private static RaycastHit MakeHit(JVector origin, JVector direction, RigidBodyShape shape, Collider c, JVector normal, float lambda) => new()
    {
        point = (origin + direction * lambda).ToV(),
        normal = normal.ToV(),
        distance = lambda,
        collider = c,
        triangleIndex = shape is TriangleShape t ? t.Index : -1,
    };

    private bool Setup(Vector3 direction, int layerMask, Rigidbody? ignore, QueryTriggerInteraction triggers, out JVector dir)
    {
        if (dirty) Flush();
        float length = direction.magnitude;
        dir = length > 1e-12f ? (direction / length).ToJ() : JVector.Zero;
        rayMask = layerMask;
        rayIgnore = ignore?.body;
        rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        rayStaticOnly = false;
        return length > 1e-12f;
    }

    /// <summary>Rays up to this long (a wheel's reach, a probe) take the short path, <see cref="ShortRay"/>.</summary>
    internal const float ShortRayLength = 4f;

    /// <summary>Which path the last ray took (for the tests and the bench): true for the short one.</summary>
    internal bool lastRayWasShort;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, QueryTriggerInteraction triggers, out RaycastHit hit)
        => Raycast(origin, direction, maxDistance, layerMask, ignore, triggers, maxDistance <= ShortRayLength, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, QueryTriggerInteraction triggers, bool shortPath, out RaycastHit hit)
    {
        hit = default;
        if (!Setup(direction, layerMask, ignore, triggers, out var dir) || !(maxDistance > 0f)) return false;
        collectInto = null;
        var o = origin.ToJ();
        lastRayWasShort = shortPath;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = shortPath
            ? ShortRay(o, dir, maxDistance, out proxy, out normal, out lambda)
            : float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.RayCast(o, dir, rayPre, rayPost, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(o, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || ColliderOf(s) is not { } c) return false;
        hit = MakeHit(o, dir, s, c, normal, lambda);
        return true;
    }

    /// <summary>
    /// A short ray tests only the shapes whose boxes meet the ray's own box. The tree's ray walk opens every
    /// node the ray's line crosses before it looks at the distance, and a wheel's ray pointing down at a
    /// big floor crosses many; the box of a metre-long ray meets a handful. Same filters, same answer.
    /// </summary>
    private bool ShortRay(in JVector o, in JVector dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxDistance;
        var end = o + dir * maxDistance;
        rayProxies.Clear();
        var sink = new ProxySink { into = rayProxies };
        world.DynamicTree.Query(ref sink, new JBoundingBox(JVector.Min(o, end), JVector.Max(o, end)));
        for (int i = 0; i < rayProxies.Count; i++)
        {
            var candidate = rayProxies[i];
            if (candidate is not IRayCastable shape || !RayPre(candidate)) continue;
            if (!shape.RayCast(o, dir, out var n, out float at) || at >= lambda) continue;
            if (!RayPost(new DynamicTree.RayCastResult { Entity = candidate, Lambda = at, Normal = n })) continue;
            proxy = candidate;
            normal = n;
            lambda = at;
        }
        rayProxies.Clear();
        return proxy is not null;
    }

    // Room for a ray through a heap of debris from the start: grown mid-fight, the list would be garbage.
    private readonly List<IDynamicTreeProxy> rayProxies = new(256);

    internal int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Setup(direction, layerMask, null, triggers, out var dir) || !(maxDistance > 0f) || results.Length == 0) return 0;
        collectInto = results;
        collected = 0;
        collectOrigin = origin.ToJ();
        collectDirection = dir;
        try
        {
            if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(collectOrigin, dir, rayPre, rayPost, out _, out _, out _);
            else world.DynamicTree.RayCast(collectOrigin, dir, maxDistance, rayPre, rayPost, out _, out _, out _);
        }
        finally { collectInto = null; }
        return collected;
    }
}

internal sealed partial class PhysicsWorld
{
    private Physics.IgnoreFilter? ignoreFilter;

    internal void UpdateBroadPhaseFilter()
    {
        if (Physics.AnyIgnores)
        {
            ignoreFilter ??= new Physics.IgnoreFilter(this);
            world.BroadPhaseFilter = ignoreFilter;
        }
        else world.BroadPhaseFilter = null;
    }
}

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryProxies = new(64);
    private readonly SphereShape querySphere = new(1f);

    private struct ProxySink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> into;
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>Fills the proxy list with every shape whose box meets the sphere's box, and sizes the query sphere.</summary>
    private void GatherSphereCandidates(in JVector c, float radius)
    {
        queryProxies.Clear();
        var sink = new ProxySink { into = queryProxies };
        var extent = new JVector(radius, radius, radius);
        world.DynamicTree.Query(ref sink, new JBoundingBox(c - extent, c + extent));
        querySphere.Radius = radius;
    }

    /// <summary>Whether the query sphere at <paramref name="c"/> really overlaps the shape.</summary>
    private bool SphereTouches(RigidBodyShape shape, in JVector c)
    {
        var body = shape.RigidBody;
        return NarrowPhase.Overlap(querySphere, shape, body.Orientation, body.Position - c);
    }

    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        Setup(Vector3.one, layerMask, null, triggers, out _);
        if (!(radius > 0f) || results.Length == 0) return 0;
        var c = center.ToJ();
        GatherSphereCandidates(c, radius);
        int count = 0;
        foreach (var proxy in queryProxies)
        {
            if (!RayPre(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var owner = ColliderOf(shape)!;
            if (Array.IndexOf(results, owner, 0, count) >= 0) continue;
            if (!SphereTouches(shape, c)) continue;
            results[count++] = owner;
            if (count == results.Length) break;
        }
        queryProxies.Clear();
        return count;
    }
}

internal sealed partial class PhysicsWorld
{
    internal List<Collider> StaticColliders => statics;

    /// <summary>A ray that meets only static, solid colliders (for baking the walkable grid).</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Setup(direction, Physics.AllLayers, null, QueryTriggerInteraction.Ignore, out var dir) || !(maxDistance > 0f)) return false;
        rayStaticOnly = true;
        collectInto = null;
        var o = origin.ToJ();
        bool found = world.DynamicTree.RayCast(o, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        rayStaticOnly = false;
        if (!found || proxy is not RigidBodyShape s || ColliderOf(s) is not { } c) return false;
        hit = MakeHit(o, dir, s, c, normal, lambda);
        return true;
    }

    /// <summary>Whether a sphere touches any static, solid collider.</summary>
    internal bool CheckStaticSphere(Vector3 center, float radius)
    {
        Setup(Vector3.one, Physics.AllLayers, null, QueryTriggerInteraction.Ignore, out _);
        var c = center.ToJ();
        GatherSphereCandidates(c, radius);
        bool touching = false;
        rayStaticOnly = true;
        foreach (var proxy in queryProxies)
        {
            if (!RayPre(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (SphereTouches(shape, c)) { touching = true; break; }
        }
        rayStaticOnly = false;
        queryProxies.Clear();
        return touching;
    }
}
