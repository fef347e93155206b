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
    private RaycastHit[]? collectInto;
    private int collected;
    private JVector collectOrigin, collectDirection;

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (rayIgnore is not null && ReferenceEquals(s.RigidBody, rayIgnore)) return false;
        if (c.isTrigger && !rayTriggers) return false;
        var go = c.gameObjectOrNull;
        return go is not null && (rayMask & (1 << (go.layer & 31))) != 0;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at distance 0 with no normal: that is not a hit.
        if (result.Normal.LengthSquared() < 1e-12f) return false;
        if (collectInto is null) return true;
        if (result.Entity is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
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
        Flush();
        float length = direction.magnitude;
        dir = length > 1e-12f ? (direction / length).ToJ() : JVector.Zero;
        rayMask = layerMask;
        rayIgnore = ignore?.body;
        rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        return length > 1e-12f;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Setup(direction, layerMask, ignore, triggers, out var dir) || !(maxDistance > 0f)) return false;
        collectInto = null;
        var o = origin.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, dir, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(o, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit = MakeHit(o, dir, s, c, normal, lambda);
        return true;
    }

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
            ignoreFilter ??= new Physics.IgnoreFilter(shapeOwners);
            world.BroadPhaseFilter = ignoreFilter;
        }
        else world.BroadPhaseFilter = null;
    }
}
