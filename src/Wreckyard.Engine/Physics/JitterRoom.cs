using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Wreckyard.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter2's own bookkeeping. It grows a body's set of contacts and its list of
/// touching bodies, and its pool of arbiters, the first time a pile-up needs more: each growth leaves the
/// old arrays behind, and in a long brawl new peaks keep coming. Jitter2 has no setting for either, so the
/// fields are reached by name (the package version is pinned); a name that is not there leaves the room to
/// grow as it would have.
/// </summary>
internal static class JitterRoom
{
    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", Inside);
    private static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", Inside);
    private static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", Inside);

    /// <summary>A moving body: room to touch this many things at once before its sets grow.</summary>
    public const int BodyContacts = 16;

    public static void ForBody(RigidBody body)
    {
        if (contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(BodyContacts);
        if (connections?.GetValue(body) is List<RigidBody> list && list.Capacity < BodyContacts / 2) list.Capacity = BodyContacts / 2;
    }

    /// <summary>Fills the world's pool of arbiters up to <paramref name="count"/> (arbiters it has in use count too).</summary>
    public static int FillArbiters(World world, int count, int made)
    {
        if (made >= count || arbiterPool?.GetValue(world) is not Stack<Arbiter> pool) return made;
        pool.EnsureCapacity(pool.Count + count - made);
        for (; made < count; made++) pool.Push(new Arbiter());
        return made;
    }
}
