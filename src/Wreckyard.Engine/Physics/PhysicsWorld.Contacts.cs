using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>
/// Contact and trigger bookkeeping. Jitter2 keeps one arbiter per pair of shapes; a car on a triangle
/// mesh touches many triangle shapes of one collider, so arbiters are merged into one record per pair of
/// colliders, and messages go out per pair of colliders: enter once, stay while touching, exit once.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Contacts this far apart (or closer) count as touching; speculative contacts further out do not.</summary>
    private const float TouchSlop = 0.02f;

    internal struct RawContact
    {
        public Vector3 point, normal; // normal from a toward b
        public float separation, impulse;
    }

    internal sealed class ContactPair
    {
        public long key;
        public Collider a = null!, b = null!; // a has the lower instance id
        public Rigidbody? rbA, rbB;
        public long seenStep = -1, approachStep = -1, touchStep = -1;
        public bool touching, wasTouching;
        public bool parked; // in restingPairs, not in pairs
        public Vector3 approach; // velocity of b relative to a when they met
        public List<RawContact> raw = new(RawSize);
        public List<RawContact> firstRaw = new(FirstRawSize);
        public readonly Collision forA = new(), forB = new();
    }

    internal sealed class TriggerPair
    {
        public long key;
        public Collider a = null!, b = null!;
        public Rigidbody? rbA, rbB;
        public long seenStep = -1;
        public bool inside;
    }

    private enum Kind : byte { Enter, Stay, Exit }

    private struct Message
    {
        public object pair;
        public Kind kind;
        public bool trigger;
        public bool toA, toB;
        public int idA, idB;
    }

    private const int RawSize = 16, FirstRawSize = 8;
    private readonly ListShelf<RawContact> rawShelf = new();
    private readonly ListShelf<ContactPoint> pointShelf = new();

    private readonly Dictionary<long, ContactPair> pairIndex = new(256);
    private readonly List<ContactPair> pairs = new(256);
    /// <summary>Pairs touching with both sides asleep or static: left out of the step's walk until something wakes.</summary>
    private readonly List<ContactPair> restingPairs = new(256);
    private readonly List<ContactPair> parking = new(64);
    private bool recheckResting;
    private readonly Stack<ContactPair> pairPool = new();
    private readonly Dictionary<long, TriggerPair> triggerIndex = new(256);
    private readonly List<TriggerPair> triggerPairs = new(256);
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<Message> messages = new(256);
    private readonly List<ContactPair> deadPairs = new(256);
    private readonly List<TriggerPair> deadTriggers = new(64);
    private readonly TriggerFilter triggerFilter;

    private static long KeyOf(Collider x, Collider y, out bool swapped)
    {
        int ix = x.GetInstanceID(), iy = y.GetInstanceID();
        swapped = ix > iy;
        return swapped ? ((long)iy << 32) | (uint)ix : ((long)ix << 32) | (uint)iy;
    }

    private int pairsWarmed, triggersWarmed;

    /// <summary>
    /// Makes pair records ahead of the fight, a few for every body: a pile-up or a burst box meets more pairs
    /// at once than the level ever did before, and each record made then is garbage in a frame of play.
    /// </summary>
    private void WarmPairPools()
    {
        int wantPairs = Math.Min(MaxWarmPairs, bodies.Count * 8), wantTriggers = Math.Min(MaxWarmTriggers, bodies.Count * 4);
        for (; pairsWarmed < wantPairs; pairsWarmed++) pairPool.Push(new ContactPair());
        for (; triggersWarmed < wantTriggers; triggersWarmed++) triggerPool.Push(new TriggerPair());
        arbitersWarmed = JitterRoom.FillArbiters(world, Math.Min(MaxWarmArbiters, bodies.Count * 16), arbitersWarmed);
        if (!shelvesStocked && bodies.Count > 0)
        {
            // the sizes a car on a triangle floor and a heap of debris reach in their first pile-ups
            shelvesStocked = true;
            for (int size = 16; size <= 128; size *= 2)
            {
                rawShelf.Stock(size, size == 128 ? 4 : 8);
                pointShelf.Stock(size, size == 128 ? 4 : 8);
            }
        }
    }

    private bool shelvesStocked;

    private int arbitersWarmed;
    private const int MaxWarmArbiters = 2048;

    // (a car in the brawl sits in a few volumes at once: checkpoints, the bowl's edge, shield pickups)
    private const int MaxWarmPairs = 512, MaxWarmTriggers = 256;

    private ContactPair PairFor(Collider c1, Collider c2, out bool swapped)
    {
        long key = KeyOf(c1, c2, out swapped);
        if (pairIndex.TryGetValue(key, out var p))
        {
            if (p.parked) Unpark(p);
            return p;
        }
        p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.key = key;
        p.a = swapped ? c2 : c1;
        p.b = swapped ? c1 : c2;
        p.seenStep = p.approachStep = p.touchStep = -1;
        p.touching = p.wasTouching = p.parked = false;
        p.raw.Clear();
        pairIndex.Add(key, p);
        pairs.Add(p);
        return p;
    }

    /// <summary>
    /// A new shape pair, raised inside the step before the solver: velocities are still those of the
    /// approach, so this is where the impact speed is taken.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
        BeginCollide(arbiter);
        if (AllocationTrace.Enabled) AllocationTrace.Add(typeof(PhysicsWorld), "OnBeginCollide", mark);
    }

    private void BeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var c1 = ColliderOf(arbiter.Body1, cd.Key.Key1);
        var c2 = ColliderOf(arbiter.Body2, cd.Key.Key2);
        if (c1 is null || c2 is null) return;
        var pair = PairFor(c1, c2, out bool swapped);
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        JVector r1 = JVector.Zero, r2 = JVector.Zero;
        bool first = true;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1 << i)) == 0) continue;
            ref var ct = ref ContactAt(ref cd, i);
            // A quick knock can be over before the step ends (the points broken, even the arbiter gone):
            // remember that the shapes did touch, and where.
            var p1 = b1.Position + ct.RelativePosition1;
            var p2 = b2.Position + ct.RelativePosition2;
            float penetration = JVector.Dot(p1 - p2, ct.Normal);
            if (penetration > -TouchSlop)
            {
                if (pair.touchStep != stepCount) { pair.touchStep = stepCount; pair.firstRaw.Clear(); }
                var nv = ct.Normal.ToV();
                rawShelf.Add(ref pair.firstRaw, new RawContact { point = ((p1 + p2) * 0.5f).ToV(), normal = swapped ? -nv : nv, separation = -penetration });
            }
            if (!first) continue;
            first = false;
            r1 = ct.RelativePosition1;
            r2 = ct.RelativePosition2;
        }
        if (pair.wasTouching || pair.approachStep == stepCount) return;
        // Detection can run after part of the step is solved (a speculative contact of continuous detection
        // may already have stopped the body): the approach is taken from the velocities the step began with.
        var v1 = StartVelocity(b1, r1);
        var v2 = StartVelocity(b2, r2);
        var rel = (v2 - v1).ToV(); // body 2 relative to body 1
        pair.approach = swapped ? -rel : rel;
        pair.approachStep = stepCount;
    }

    /// <summary>
    /// A body with continuous detection is stopped by a speculative contact before the shapes meet, often in
    /// the first substep, and it may have bounced clear by the end of the step; a light body struck hard is
    /// knocked clear within the step just the same (a car through a balloon). Note every such knock here, so
    /// it still counts as a touch (with the approach speed taken when the pair was found).
    /// </summary>
    private void OnPostSubStep()
    {
        long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
        PostSubStepWalk();
        if (AllocationTrace.Enabled) AllocationTrace.Add(typeof(PhysicsWorld), "OnPostSubStep", mark);
    }

    private void PostSubStepWalk()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body;
            // a sleeping body pushes on nothing; an awake body touching it reads the arbiter
            if (body is null || !body.IsActive || body.Contacts.Count == 0) continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!ReadsArbiter(body, arbiter)) continue;
                ref var cd = ref arbiter.Handle.Data;
                var c1 = ColliderOf(arbiter.Body1, cd.Key.Key1);
                var c2 = ColliderOf(arbiter.Body2, cd.Key.Key2);
                if (c1 is null || c2 is null) continue;
                ContactPair? pair = null;
                bool swapped = false;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (1 << k)) == 0) continue;
                    ref var ct = ref ContactAt(ref cd, k);
                    if (ct.Impulse <= 0f) continue;
                    var p1 = arbiter.Body1.Position + ct.RelativePosition1;
                    var p2 = arbiter.Body2.Position + ct.RelativePosition2;
                    float penetration = JVector.Dot(p1 - p2, ct.Normal);
                    pair ??= PairFor(c1, c2, out swapped);
                    if (pair.touchStep != stepCount) { pair.touchStep = stepCount; pair.firstRaw.Clear(); }
                    var nv = ct.Normal.ToV();
                    rawShelf.Add(ref pair.firstRaw, new RawContact { point = ((p1 + p2) * 0.5f).ToV(), normal = swapped ? -nv : nv, separation = -penetration, impulse = ct.Impulse });
                }
            }
        }
    }

    /// <summary>
    /// Each arbiter is read once a step, from one of its awake bodies: its first body, or its second when the
    /// first is static or asleep. Arbiters between two bodies at rest are not read at all.
    /// </summary>
    private static bool ReadsArbiter(RigidBody body, Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        return b1 == body || !Awake(b1);
    }

    private static JVector StartVelocity(RigidBody b, JVector r)
    {
        if (b.MotionType == MotionType.Static) return JVector.Zero;
        if (b.Tag is Rigidbody rb) return rb.stepStartVelocity + JVector.Cross(rb.stepStartAngular, r);
        return b.Velocity + JVector.Cross(b.AngularVelocity, r);
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void Unpark(ContactPair p)
    {
        p.parked = false;
        restingPairs.Remove(p);
        pairs.Add(p);
    }

    internal int PairCount => pairs.Count + restingPairs.Count;
    internal int RestingPairCount => restingPairs.Count;

    private void GatherContacts()
    {
        long step = stepCount;
        if (recheckResting)
        {
            // something woke, or the world changed: resting pairs whose bodies stirred rejoin the walk
            recheckResting = false;
            for (int i = restingPairs.Count - 1; i >= 0; i--)
                if (!AtRest(restingPairs[i])) Unpark(restingPairs[i]);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body!;
            if (!body.IsActive || body.Contacts.Count == 0) continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!ReadsArbiter(body, arbiter)) continue;
                var b1 = arbiter.Body1;
                ref var cd = ref arbiter.Handle.Data;
                var c1 = ColliderOf(b1, cd.Key.Key1);
                var c2 = ColliderOf(arbiter.Body2, cd.Key.Key2);
                if (c1 is null || c2 is null) continue;
                var pair = PairFor(c1, c2, out bool swapped);
                if (pair.seenStep != step)
                {
                    pair.seenStep = step;
                    pair.touching = false;
                    pair.raw.Clear();
                    pair.rbA = pair.a.owner;
                    pair.rbB = pair.b.owner;
                }
                var p1Base = b1.Position;
                var p2Base = arbiter.Body2.Position;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (1 << k)) == 0) continue;
                    ref var ct = ref ContactAt(ref cd, k);
                    var p1 = p1Base + ct.RelativePosition1;
                    var p2 = p2Base + ct.RelativePosition2;
                    var n = ct.Normal;
                    float penetration = JVector.Dot(p1 - p2, n);
                    // near enough, or pushed on in this step (a speculative contact that stopped an impact)
                    bool touching = penetration > -TouchSlop || ct.Impulse > 0f;
                    if (!touching) continue;
                    pair.touching = true;
                    var nv = n.ToV();
                    rawShelf.Add(ref pair.raw, new RawContact
                    {
                        point = ((p1 + p2) * 0.5f).ToV(),
                        normal = swapped ? -nv : nv,
                        separation = -penetration,
                        impulse = ct.Impulse,
                    });
                }
            }
        }

        int substeps = world.SubstepCount;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            bool knocked = p.touchStep == step;
            if (knocked && (!p.touching || p.seenStep != step))
            {
                p.raw.Clear();
                rawShelf.Make(ref p.raw, p.firstRaw.Count);
                p.raw.AddRange(p.firstRaw);
            }
            bool now = ((p.seenStep == step && p.touching) || knocked) && p.raw.Count > 0;
            if (now)
            {
                SortContacts(p.raw);
                bool enter = !p.wasTouching;
                var bodyA = BodyOf(p.a);
                var bodyB = BodyOf(p.b);
                bool toA = (Listens(p.a, p.rbA) & ListenCollision) != 0, toB = (Listens(p.b, p.rbB) & ListenCollision) != 0;
                if ((toA || toB) && (enter || Awake(bodyA) || Awake(bodyB)))
                {
                    var first = p.raw[0].point;
                    var rel = enter && p.approachStep >= 0 ? p.approach : PointVelocity(bodyB, first) - PointVelocity(bodyA, first);
                    Describe(p, rel, substeps, toA, toB);
                    messages.Add(new Message { pair = p, kind = enter ? Kind.Enter : Kind.Stay, toA = toA, toB = toB, idA = p.a.GetInstanceID(), idB = p.b.GetInstanceID() });
                }
                p.wasTouching = true;
                p.approachStep = -1;
            }
            else if (p.wasTouching && AtRest(p))
            {
                // Jitter2 keeps a sleeping pair's arbiter and the walk above skips it: still touching, and quiet
                parking.Add(p);
                continue;
            }
            else if (p.wasTouching)
            {
                p.wasTouching = false;
                bool toA = (Listens(p.a, p.rbA) & ListenCollision) != 0, toB = (Listens(p.b, p.rbB) & ListenCollision) != 0;
                if (toA || toB)
                {
                    DescribeParted(p);
                    messages.Add(new Message { pair = p, kind = Kind.Exit, toA = toA, toB = toB, idA = p.a.GetInstanceID(), idB = p.b.GetInstanceID() });
                }
            }
            if (p.seenStep != step && p.approachStep != step && !knocked) deadPairs.Add(p);
        }
        foreach (var p in parking)
        {
            pairs.Remove(p);
            p.parked = true;
            restingPairs.Add(p);
        }
        parking.Clear();
    }

    /// <summary>Both sides asleep or static, both still in the world: a pair that cannot have moved apart.</summary>
    private static bool AtRest(ContactPair p)
    {
        if (!p.a.InWorld || !p.b.InWorld) return false;
        var bodyA = BodyOf(p.a);
        var bodyB = BodyOf(p.b);
        return bodyA is not null && bodyB is not null && !Awake(bodyA) && !Awake(bodyB);
    }

    /// <summary>Deepest first, then by position, so the "first contact" does not depend on hash order.</summary>
    private static void SortContacts(List<RawContact> raw) => StableSort.Sort<RawContact, DeepestFirst>(raw);

    private struct DeepestFirst : IOrder<RawContact>
    {
        public static bool Before(in RawContact x, in RawContact y)
        {
            if (x.separation != y.separation) return x.separation < y.separation;
            if (x.point.x != y.point.x) return x.point.x < y.point.x;
            if (x.point.y != y.point.y) return x.point.y < y.point.y;
            return x.point.z < y.point.z;
        }
    }

    private void Describe(ContactPair p, Vector3 relB, int substeps, bool toA, bool toB)
    {
        Fill(p.forA, p.b, p.rbB);
        Fill(p.forB, p.a, p.rbA);
        p.forA.contactList.Clear();
        p.forB.contactList.Clear();
        if (toA) pointShelf.Make(ref p.forA.contactList, p.raw.Count);
        if (toB) pointShelf.Make(ref p.forB.contactList, p.raw.Count);
        var impulse = Vector3.zero;
        foreach (var c in p.raw)
        {
            if (toA) p.forA.contactList.Add(new ContactPoint { point = c.point, normal = -c.normal, separation = c.separation, thisCollider = p.a, otherCollider = p.b, impulse = c.impulse * substeps });
            if (toB) p.forB.contactList.Add(new ContactPoint { point = c.point, normal = c.normal, separation = c.separation, thisCollider = p.b, otherCollider = p.a, impulse = c.impulse * substeps });
            impulse += c.normal * (c.impulse * substeps);
        }
        p.forA.relativeVelocity = relB;
        p.forB.relativeVelocity = -relB;
        p.forA.impulse = -impulse;
        p.forB.impulse = impulse;
    }

    private static void DescribeParted(ContactPair p)
    {
        Fill(p.forA, p.b, p.rbB);
        Fill(p.forB, p.a, p.rbA);
        p.forA.contactList.Clear();
        p.forB.contactList.Clear();
        var rel = COMVelocity(p.rbB) - COMVelocity(p.rbA);
        p.forA.relativeVelocity = rel;
        p.forB.relativeVelocity = -rel;
        p.forA.impulse = p.forB.impulse = Vector3.zero;

        static Vector3 COMVelocity(Rigidbody? rb) => rb?.body is { } b && b.MotionType != MotionType.Static ? b.Velocity.ToV() : Vector3.zero;
    }

    private static void Fill(Collision info, Collider other, Rigidbody? otherBody)
    {
        info.collider = other;
        info.rigidbody = otherBody;
        info.otherObject = otherBody is not null ? otherBody.gameObjectOrNull : other.gameObjectOrNull;
    }

    // ---------- triggers ----------

    internal void NoteTrigger(Collider c1, Collider c2)
    {
        long key = KeyOf(c1, c2, out bool swapped);
        if (!triggerIndex.TryGetValue(key, out var p))
        {
            p = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            p.key = key;
            p.a = swapped ? c2 : c1;
            p.b = swapped ? c1 : c2;
            p.inside = false;
            triggerIndex.Add(key, p);
            triggerPairs.Add(p);
        }
        p.seenStep = stepCount;
        p.rbA = p.a.owner;
        p.rbB = p.b.owner;
    }

    private void GatherTriggers()
    {
        long step = stepCount;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            // Jitter2 stops testing a pair once its bodies sleep: a body asleep inside is still inside.
            if (p.seenStep != step && p.inside && p.a.InWorld && p.b.InWorld && !Awake(BodyOf(p.a)) && !Awake(BodyOf(p.b)))
                continue;
            bool toA = (Listens(p.a, p.rbA) & ListenTrigger) != 0, toB = (Listens(p.b, p.rbB) & ListenTrigger) != 0;
            if (p.seenStep == step)
            {
                if (toA || toB) messages.Add(new Message { pair = p, kind = p.inside ? Kind.Stay : Kind.Enter, trigger = true, toA = toA, toB = toB, idA = p.a.GetInstanceID(), idB = p.b.GetInstanceID() });
                p.inside = true;
                continue;
            }
            if (p.inside && (toA || toB)) messages.Add(new Message { pair = p, kind = Kind.Exit, trigger = true, toA = toA, toB = toB, idA = p.a.GetInstanceID(), idB = p.b.GetInstanceID() });
            deadTriggers.Add(p);
        }
    }

    // ---------- a trigger sent by hand ----------

    /// <summary>
    /// Sends one trigger message for a pair as a step's trigger pass does: to the listening scripts of both
    /// colliders' objects and of their bodies' objects, the lower id first, a script's fault logged. The pair
    /// must be one the world could report.
    /// </summary>
    internal void SendTrigger(Collider c1, Collider c2, TriggerMessage message)
    {
        Flush();
        if (!c1.isTrigger && !c2.isTrigger)
            throw new InvalidOperationException($"Neither '{c1.name}' nor '{c2.name}' is a trigger: the world reports them as a contact, not a trigger.");
        var missing = !c1.InWorld ? c1 : !c2.InWorld ? c2 : null;
        if (missing is not null)
            throw new InvalidOperationException($"The collider '{missing.name}' is not in the world (switched off, hidden or destroyed), so it meets nothing.");
        if (c1.owner is null && c2.owner is null)
            throw new InvalidOperationException($"Neither '{c1.name}' nor '{c2.name}' has a rigid body: the world never tests two static colliders.");
        if (Physics.Ignores(c1, c2))
            throw new InvalidOperationException($"'{c1.name}' and '{c2.name}' are set to ignore each other.");
        KeyOf(c1, c2, out bool swapped);
        var a = swapped ? c2 : c1;
        var b = swapped ? c1 : c2;
        var kind = (Kind)(int)message;
        if ((Listens(a, a.owner) & ListenTrigger) != 0) Send(a, a.owner, null, b, kind);
        if ((Listens(b, b.owner) & ListenTrigger) != 0) Send(b, b.owner, null, a, kind);
    }

    // ---------- who listens ----------

    private const int ListenCollision = 1, ListenTrigger = 2;
    private static readonly Dictionary<Type, int> listenByType = new();

    /// <summary>
    /// Which messages the objects a collider reports to (its own and its body's) have scripts for. Most
    /// static scenery has none, and nothing is described or sent for it. Kept until a component count changes.
    /// </summary>
    private static int Listens(Collider c, Rigidbody? rb)
    {
        var go = c.gameObjectOrNull;
        var bodyObject = rb?.gameObjectOrNull;
        if (ReferenceEquals(bodyObject, go)) bodyObject = null;
        int self = go?.components.Count ?? 0, body = bodyObject?.components.Count ?? -1;
        if (self == c.listenCountSelf && body == c.listenCountBody && ReferenceEquals(bodyObject, c.listenBody)) return c.listenMask;
        int mask = Scan(go) | Scan(bodyObject);
        c.listenMask = mask;
        c.listenCountSelf = self;
        c.listenCountBody = body;
        c.listenBody = bodyObject;
        return mask;

        static int Scan(GameObject? g)
        {
            if (g is null) return 0;
            int m = 0;
            foreach (var component in g.components)
                if (component is MonoBehaviour) m |= MaskOf(component.GetType());
            return m;
        }
    }

    private static int MaskOf(Type type)
    {
        if (listenByType.TryGetValue(type, out int m)) return m;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name, Type arg)
        {
            var method = type.GetMethod(name, flags, null, new[] { arg }, null);
            return method is not null && method.DeclaringType != typeof(MonoBehaviour);
        }
        if (Overrides("OnCollisionEnter", typeof(Collision)) || Overrides("OnCollisionStay", typeof(Collision)) || Overrides("OnCollisionExit", typeof(Collision))) m |= ListenCollision;
        if (Overrides("OnTriggerEnter", typeof(Collider)) || Overrides("OnTriggerStay", typeof(Collider)) || Overrides("OnTriggerExit", typeof(Collider))) m |= ListenTrigger;
        listenByType[type] = m;
        return m;
    }

    // ---------- sending ----------

    private void SendMessages()
    {
        SortMessages();
        for (int i = 0; i < messages.Count; i++)
        {
            var m = messages[i];
            if (m.trigger)
            {
                var t = (TriggerPair)m.pair;
                if (m.toA) Send(t.a, t.rbA, null, t.b, m.kind);
                if (m.toB) Send(t.b, t.rbB, null, t.a, m.kind);
            }
            else
            {
                var p = (ContactPair)m.pair;
                if (m.toA) Send(p.a, p.rbA, p.forA, null, m.kind);
                if (m.toB) Send(p.b, p.rbB, p.forB, null, m.kind);
            }
        }
        messages.Clear();
        foreach (var p in deadPairs)
        {
            pairIndex.Remove(p.key);
            pairs.Remove(p);
            p.a = p.b = null!;
            p.rbA = p.rbB = null;
            p.forA.collider = p.forB.collider = null!;
            p.forA.rigidbody = p.forB.rigidbody = null;
            p.forA.otherObject = p.forB.otherObject = null;
            pairPool.Push(p);
        }
        deadPairs.Clear();
        foreach (var t in deadTriggers)
        {
            triggerIndex.Remove(t.key);
            triggerPairs.Remove(t);
            t.a = t.b = null!;
            t.rbA = t.rbB = null;
            triggerPool.Push(t);
        }
        deadTriggers.Clear();
    }

    // A trigger message carries the other collider, a collision message its contact record; the other is null.
    private static void Send(Collider self, Rigidbody? selfBody, Collision? info, Collider? other, Kind kind)
    {
        var go = self.gameObjectOrNull;
        Call(go, info, other, kind);
        var bodyObject = selfBody?.gameObjectOrNull;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) Call(bodyObject, info, other, kind);
    }

    private static readonly string[] CollisionCallbacks = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };
    private static readonly string[] TriggerCallbacks = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };

    private static void Call(GameObject? go, Collision? info, Collider? other, Kind kind)
    {
        if (go is null || go.isDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour mb || mb.isDestroyed) continue;
            long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
            try
            {
                Invoke(mb, info, other, kind);
            }
            catch (Exception e)
            {
                Debug.LogCallbackFault(e, mb, (info is null ? TriggerCallbacks : CollisionCallbacks)[(int)kind]);
            }
            if (AllocationTrace.Enabled) AllocationTrace.Add(mb.GetType(), (info is null ? TriggerCallbacks : CollisionCallbacks)[(int)kind], mark);
            if (!go.activeInHierarchy) return;
        }
    }

    private static void Invoke(MonoBehaviour mb, Collision? info, Collider? other, Kind kind)
    {
        if (info is not null)
        {
            switch (kind)
            {
                case Kind.Enter: mb.CallOnCollisionEnter(info); break;
                case Kind.Stay: mb.CallOnCollisionStay(info); break;
                default: mb.CallOnCollisionExit(info); break;
            }
        }
        else
        {
            switch (kind)
            {
                case Kind.Enter: mb.CallOnTriggerEnter(other!); break;
                case Kind.Stay: mb.CallOnTriggerStay(other!); break;
                default: mb.CallOnTriggerExit(other!); break;
            }
        }
    }

    /// <summary>
    /// Messages go out in the order of the colliders' ids, never in hash order, so runs repeat. The pair
    /// lists keep their order from step to step, so the sort has little to do.
    /// </summary>
    private void SortMessages() => StableSort.Sort<Message, ByColliderIds>(messages);

    private struct ByColliderIds : IOrder<Message>
    {
        public static bool Before(in Message x, in Message y)
        {
            if (x.idA != y.idA) return x.idA < y.idA;
            if (x.idB != y.idB) return x.idB < y.idB;
            return !x.trigger && y.trigger;
        }
    }

    /// <summary>
    /// Triggers take no part in the response: a pair with a trigger is noted and dropped before Jitter2
    /// makes an arbiter of it. Every other pair goes on to the mesh-edge filter Jitter2 had.
    /// </summary>
    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly INarrowPhaseFilter? inner;

        public TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner)
        {
            this.owner = owner;
            this.inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ca = owner.ColliderOf(shapeA);
            var cb = owner.ColliderOf(shapeB);
            if (ca is not null && cb is not null && (ca.isTrigger || cb.isTrigger))
            {
                if (penetration >= 0f) owner.NoteTrigger(ca, cb);
                return false;
            }
            if (ca is not null && cb is not null)
            {
                // Jitter2 gives a new arbiter the larger of its two bodies' friction and bounce. Setting both
                // bodies to the pair's combined value just before it does so gives every pair of colliders its
                // own materials, combined our way (too late in BeginCollide: the first points are made by then).
                var m1 = ca.sharedMaterial ?? PhysicMaterial.Default;
                var m2 = cb.sharedMaterial ?? PhysicMaterial.Default;
                float friction = PhysicMaterial.Combine(m1.dynamicFriction, m2.dynamicFriction, m1.frictionCombine, m2.frictionCombine);
                float bounce = PhysicMaterial.Combine(m1.bounciness, m2.bounciness, m1.bounceCombine, m2.bounceCombine);
                var b1 = shapeA.RigidBody;
                var b2 = shapeB.RigidBody;
                // (most pairs are old ones whose arbiter has its values already; skip writes that change nothing)
                if (b1.Friction != friction) b1.Friction = friction;
                if (b2.Friction != friction) b2.Friction = friction;
                if (b1.Restitution != bounce) b1.Restitution = bounce;
                if (b2.Restitution != bounce) b2.Restitution = bounce;
            }
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
