/*
 * Runs small scenes through the engine's physics and checks contact and trigger messages,
 * friction, body motion, and ray and overlap queries. Tests that need motion place objects, run a
 * fixed number of 0.02 s frames, then compare positions, speeds or logged messages with values
 * that can be worked out by hand. Several query tests ask their questions of a scene on which no
 * frame has run yet. Gravity and ignored pairs or layers are set through static members of
 * Physics, so a test sets them before the steps they are meant to affect.
 */
using Wreckyard.Engine.Physics;

namespace Wreckyard.Engine.Tests.Physics;

using Physics = Wreckyard.Engine.Physics.Physics;

public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void Boxes_meeting_head_on_report_the_closing_speed_to_both_and_an_exit_after_they_part()
    {
        Physics.gravity = Vector3.zero;
        // B keeps its default material, so the Maximum rule has to carry A's bounciness of 1 over
        // to the pair.
        var bouncy = new PhysicMaterial("rubber") { bounciness = 1f, bounceCombine = PhysicMaterialCombine.Maximum };
        var a = Box("A", new Vector3(-3, 0, 0), Vector3.one, 1f);
        var b = Box("B", new Vector3(3, 0, 0), Vector3.one, 1f);
        a.GetComponent<BoxCollider>()!.sharedMaterial = bouncy;
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(10, 0, 0);
        b.GetComponent<Rigidbody>()!.velocity = new Vector3(-10, 0, 0);

        // The facing sides start 5 m apart and close at 20 m/s, so they meet after about 0.25 s;
        // the rest of the 1.2 s leaves time to bounce and separate.
        Steps(60);

        Assert.Equal(new[] { "enter:B", "exit:B" }, logA.events);
        Assert.Equal(new[] { "enter:A", "exit:A" }, logB.events);
        // Both logs must hold the speed from before the bounce, 10 + 10 = 20 m/s; a velocity read
        // after the contact was solved could differ.
        Assert.InRange(logA.enterSpeeds[0], 19f, 21f);
        Assert.InRange(logB.enterSpeeds[0], 19f, 21f);
        Assert.True(a.transform.position.x < -1f && b.transform.position.x > 1f, "they bounced apart");
    }

    [Theory]
    [InlineData(0f, PhysicMaterialCombine.Minimum, 7.0f, 7.6f)]  // ice on a normal floor: the minimum rule leaves no friction (5 m/s × 1.5 s)
    [InlineData(0.6f, PhysicMaterialCombine.Average, 1.5f, 2.8f)] // default materials, μ = 0.6: v²/2μg ≈ 2.1 m
    [InlineData(0f, PhysicMaterialCombine.Average, 3.2f, 5.5f)]   // ice averaged with the floor's 0.6, μ = 0.3: ≈ 4.2 m
    public void Each_colliders_material_sets_the_friction_of_its_contacts(float friction, PhysicMaterialCombine rule, float minTravel, float maxTravel)
    {
        // The floor's top is at y = 0 and the crate's centre at 0.5, so the crate starts out just
        // touching it.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.one, 10f);
        crate.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial("ice") { dynamicFriction = friction, frictionCombine = rule };
        // Lets the contact settle before the push, so that the slide starts from rest on the
        // floor.
        Steps(10);
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 5);
        // 75 steps are 1.5 s. At μ = 0.6 the crate stops after about 0.85 s; at μ = 0.3 it would
        // need 1.7 s, so it is measured while still creeping: 5 × 1.5 − ½ × 2.94 × 1.5² ≈ 4.2 m.
        Steps(75);
        Assert.InRange(crate.transform.position.z, minTravel, maxTravel);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_and_does_not_slow_what_passes_through()
    {
        var gate = Box("Gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        var ball = Sphere("Ball", new Vector3(0, 8, 0), 0.3f, 1f);
        var ballLog = ball.AddComponent<ContactLog>();
        var body = ball.GetComponent<Rigidbody>()!;
        body.drag = 0f;

        // In 1.4 s of free fall the ball drops about 9.6 m, from y = 8 to about -1.6, well past
        // the gate, which spans 4.5 to 5.5.
        Steps(70);

        Assert.Equal(new[] { "tenter:Ball", "texit:Ball" }, gateLog.events);
        Assert.Equal(new[] { "tenter:Gate", "texit:Gate" }, ballLog.events);
        // Free fall gives 9.81 × 1.4 ≈ 13.7 m/s downwards; the 3% margin would not hide a gate
        // that slowed the ball noticeably.
        Assert.InRange(body.velocity.y, -9.81f * 1.4f * 1.03f, -9.81f * 1.4f * 0.97f);
    }

    [Fact]
    public void A_trigger_sent_by_hand_reaches_both_sides_as_a_step_would_and_a_pair_the_world_never_reports_is_refused()
    {
        var gate = Box("Gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        gateCollider.isTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        // The car's script sits on its root, the collider on a child: the message reaches the body's object too.
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<ContactLog>();
        // The hull gets no mass and so no body of its own; once parented, its collider belongs to
        // the car's body. At y = 20 it is far from the gate, so no real overlap can add messages.
        var hull = Box("Hull", new Vector3(0, 20, 0), Vector3.one);
        hull.transform.SetParent(car.transform, true);
        var hullCollider = hull.GetComponent<BoxCollider>()!;

        // The message kind defaults to enter. The gate's log names the hull, the collider's
        // object, although the car's root is what receives the other half.
        Physics.SendTrigger(gateCollider, hullCollider);
        Physics.SendTrigger(gateCollider, hullCollider, TriggerMessage.Exit);
        Assert.Equal(new[] { "tenter:Hull", "texit:Hull" }, gateLog.events);
        Assert.Equal(new[] { "tenter:Gate", "texit:Gate" }, carLog.events);

        var wall = Box("Wall", new Vector3(10, 0, 0), Vector3.one);
        var solid = Box("Solid", new Vector3(20, 0, 0), Vector3.one, 1f);
        var asleep = Box("Hidden", new Vector3(30, 0, 0), Vector3.one, 1f);
        asleep.SetActive(false);
        // Each pair breaks one condition for a trigger message: neither collider is a trigger,
        // neither has a body, or one object is inactive. The third item is a word the exception's
        // message must contain.
        var cases = new (Collider a, Collider b, string why)[]
        {
            (solid.GetComponent<Collider>()!, hullCollider, "Neither"),
            (gateCollider, wall.GetComponent<Collider>()!, "static"),
            (gateCollider, asleep.GetComponent<Collider>()!, "not in the world"),
        };
        foreach (var (a, b, why) in cases)
            Assert.Contains(why, Assert.Throws<InvalidOperationException>(() => Physics.SendTrigger(a, b)).Message);
        Physics.IgnoreCollision(gateCollider, hullCollider);
        Assert.Contains("ignore", Assert.Throws<InvalidOperationException>(() => Physics.SendTrigger(gateCollider, hullCollider)).Message);
        // The count is still the two messages sent at the start, so the refused calls threw
        // without delivering anything to the gate.
        Assert.Equal(2, gateLog.events.Count);
    }

    [Fact]
    public void A_body_resting_on_a_triangle_mesh_keeps_one_contact_with_the_mesh_collider()
    {
        var ground = MeshGround("Ground", 4, 1f); // 128 triangles of 1 m
        var groundLog = ground.AddComponent<ContactLog>();
        // The car's footprint covers x from -0.6 to 1.2 and z from -1.8 to 2.2, which touches 15
        // cells of the grid, so a message per triangle would show up clearly in the log.
        var car = Box("Car", new Vector3(0.3f, 1.5f, 0.2f), new Vector3(1.8f, 1.2f, 4f), 1200f);
        var carLog = car.AddComponent<ContactLog>();

        Steps(150);

        // Half the car's height is 0.6, so that is where its centre rests on ground at height 0.
        Assert.InRange(car.transform.position.y, 0.55f, 0.62f); // resting on the front faces, not fallen through
        Assert.Equal(new[] { "enter:Ground" }, carLog.events);
        Assert.Equal(new[] { "enter:Car" }, groundLog.events);
        // The contacts with all touched triangles must be merged into one stay per frame for the
        // collider pair; the single enter above also shows that the car never left the ground.
        Assert.Equal(1, carLog.maxContactMessagesPerStep);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void Leaving_in_the_middle_of_a_contact_sends_an_exit(string how)
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<ContactLog>();
        var crate = Box("Crate", new Vector3(0, 0.6f, 0), Vector3.one, 10f);
        // The crate starts 0.1 m above the floor and lands within about 0.15 s, so 0.4 s is enough
        // for the enter to be logged.
        Steps(20);
        Assert.Equal(new[] { "enter:Crate" }, floorLog.events);

        switch (how)
        {
            case "deactivate": crate.SetActive(false); break;
            case "destroy": Object.Destroy(crate); break;
            default: crate.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        // Checked on the floor's log, since the floor stays in the world in all three cases. The
        // frames give a removal that is not immediate, such as Destroy, time to take effect and
        // the exit time to be sent.
        Steps(3);

        Assert.Equal(new[] { "enter:Crate", "exit:Crate" }, floorLog.events);
    }
}

public class BodyTests : PhysicsTestBase
{
    [Fact]
    public void A_kinematic_body_stays_put_under_gravity_and_drops_once_made_dynamic()
    {
        var car = Box("Car", new Vector3(0, 10, 0), new Vector3(2, 1, 4), 1200f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        Steps(100); // long enough to fall asleep
        Assert.Equal(10f, car.transform.position.y, 4);

        // Turning the body dynamic must also wake it; a body still asleep would stay at y = 10.
        rb.isKinematic = false;
        // Half a second of free fall is about 1.2 m, which puts the car near 8.8.
        Steps(25);
        Assert.True(car.transform.position.y < 9f, $"dropped, at {car.transform.position.y}");
    }

    [Fact]
    public void A_force_acts_in_the_step_it_is_added()
    {
        Physics.gravity = Vector3.zero;
        var rb = Box("B", Vector3.zero, Vector3.one, 2f).GetComponent<Rigidbody>()!;
        rb.angularDrag = 0f;
        rb.AddForce(new Vector3(20, 0, 0));
        Steps(1);
        // 20 N on 2 kg is 10 m/s², and one 0.02 s step of that adds 0.2 m/s.
        Assert.Equal(0.2f, rb.velocity.x, 4);
        // The force counts for one step only, so it is added again before each one: 50 steps × 0.2
        // m/s = 10 m/s. A force that lingered would overshoot.
        for (int i = 0; i < 49; i++) { rb.AddForce(new Vector3(20, 0, 0)); Steps(1); }
        Assert.Equal(10f, rb.velocity.x, 3);
    }
}

public class RaycastTests : PhysicsTestBase
{
    [Fact]
    public void A_ray_skips_the_ignored_body_and_honours_layer_masks()
    {
        var car = Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var wall = Box("Wall", new Vector3(0, 1, 10), new Vector3(10, 4, 1));
        wall.layer = 9;
        var rb = car.GetComponent<Rigidbody>()!;
        var below = new Vector3(0, 1.2f, 0); // inside the car

        Assert.True(Physics.Raycast(below, Vector3.down, out var hit, 5f, Physics.DefaultRaycastLayers, rb));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(1.2f, hit.distance, 3);
        Assert.Equal(Vector3.up, hit.normal);

        // The ray starts beyond the car's front face at z = 2 and meets the wall's near face at z
        // = 9.5, 6.5 m away. That is why the reach of 5 below finds nothing, while the mask
        // without layer 9 misses at full reach.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 3), Vector3.forward, out hit, 20f));
        Assert.Same(wall.transform, hit.transform);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 3), Vector3.forward, out _, 20f, ~(1 << 9)));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 3), Vector3.forward, out _, 5f), "too short");

        // from above, the car itself is hit unless ignored
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vector3.down, out hit, 10f));
        Assert.Same(rb, hit.rigidbody);
        // The roof is at y = 1.5, so a ray from y = 5 travels 3.5 m.
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void A_ray_from_above_hits_the_front_of_a_mesh_ground_and_misses_from_below()
    {
        var ground = MeshGround("Ground", 2, 2f);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10f, 0.7f), Vector3.down, out var hit, 20f));
        Assert.Same(ground.GetComponent<MeshCollider>(), hit.collider);
        Assert.Equal(10f, hit.distance, 3);
        Assert.True(hit.normal.y > 0.99f);
        Assert.False(Physics.Raycast(new Vector3(0.3f, -10f, 0.7f), Vector3.up, out _, 20f), "back faces are not hit");
    }

    [Fact]
    public void A_short_ray_takes_its_own_path_and_answers_as_the_tree_walk_does()
    {
        var ground = MeshGround("Ground", 4, 1f);
        var car = Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        var crate = Box("Crate", new Vector3(2.5f, 0.25f, 0), new Vector3(1, 0.5f, 1));
        var zone = Box("Zone", new Vector3(-2.5f, 0.5f, 0), Vector3.one);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var skipped = Box("Skipped", new Vector3(0, 0.25f, 2.5f), Vector3.one);
        skipped.layer = 2;
        Box("Hidden", new Vector3(0, 0.25f, -2.5f), Vector3.one).SetActive(false);
        var rb = car.GetComponent<Rigidbody>()!;
        Frame(0.02);
        var world = PhysicsWorld.current!;

        // Each row gives a ray, its settings and the name of the collider it should hit; null
        // means a miss. The reaches are picked around the geometry: from y = 1, a reach of 0.9
        // ends just above the floor at 0.
        var rays = new (string what, Vector3 from, Vector3 dir, float reach, Rigidbody? ignore, QueryTriggerInteraction triggers, string? hits)[]
        {
            ("from inside the car, past it", new Vector3(0.3f, 1.1f, 0.6f), Vector3.down, 1.5f, rb, QueryTriggerInteraction.Ignore, "Ground"),
            ("onto the car's roof", new Vector3(0.5f, 2.5f, 0.5f), Vector3.down, 1.5f, null, QueryTriggerInteraction.Ignore, "Car"),
            ("the nearer of crate and floor", new Vector3(2.5f, 1f, 0.2f), Vector3.down, 2f, null, QueryTriggerInteraction.Ignore, "Crate"),
            ("stopping short of the floor", new Vector3(1.3f, 1f, 1.3f), Vector3.down, 0.9f, null, QueryTriggerInteraction.Ignore, null),
            ("through a volume it ignores", new Vector3(-2.5f, 1.5f, 0.1f), Vector3.down, 2f, null, QueryTriggerInteraction.Ignore, "Ground"),
            ("into a volume it collides with", new Vector3(-2.5f, 1.5f, 0.1f), Vector3.down, 2f, null, QueryTriggerInteraction.Collide, "Zone"),
            ("past a layer the mask leaves out", new Vector3(0.1f, 1f, 2.5f), Vector3.down, 2f, null, QueryTriggerInteraction.Ignore, "Ground"),
            ("past an inactive box", new Vector3(0.1f, 1f, -2.5f), Vector3.down, 2f, null, QueryTriggerInteraction.Ignore, "Ground"),
            ("at a back face", new Vector3(1.3f, -1f, 1.3f), Vector3.up, 2f, null, QueryTriggerInteraction.Ignore, null),
            ("sideways into the crate", new Vector3(4f, 0.25f, 0.1f), Vector3.left, 3f, null, QueryTriggerInteraction.Ignore, "Crate"),
        };
        foreach (var r in rays)
        {
            int mask = Physics.DefaultRaycastLayers;
            // Forces the tree walk, whose answer serves as the reference for the public call,
            // which chooses its own path.
            bool viaTree = world.Raycast(r.from, r.dir, r.reach, mask, r.ignore, r.triggers, shortPath: false, out var tree);
            bool viaPublic = Physics.Raycast(r.from, r.dir, out var hit, r.reach, mask, r.ignore, r.triggers);
            // Read straight after the public call, because the flag describes the last ray cast.
            Assert.True(world.lastRayWasShort, r.what);
            // The description sits in both tuples so that a failure names the ray that caused it.
            Assert.Equal((r.what, r.hits, r.hits), (r.what, viaTree ? tree.collider.name : null, viaPublic ? hit.collider.name : null));
            if (viaTree)
            {
                Assert.Equal(tree.distance, hit.distance, 4);
                Assert.Equal(tree.normal, hit.normal);
                Assert.Equal(tree.point, hit.point);
            }
        }
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10f, 0.7f), Vector3.down, out _, 20f));
        Assert.False(world.lastRayWasShort, "a long ray walks the tree");
    }

    [Fact]
    public void Volume_and_all_hits_queries_find_each_collider_once_and_skip_what_they_are_told_to()
    {
        // Lowered to y = -0.5, the mesh is within the 1 m sphere at the origin. Near and Zone come
        // within 0.9 m and 0.7 m of it, Far stays 2.5 m away, and Hidden would be in reach if it
        // were active.
        var ground = MeshGround("Ground", 3, 1f);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var near = Box("Near", new Vector3(1.4f, 0, 0), Vector3.one);
        Box("Far", new Vector3(0, 0, 3), Vector3.one);
        var zone = Box("Zone", new Vector3(0, 0, -1.2f), Vector3.one);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var hidden = Box("Hidden", new Vector3(-1.2f, 0, 0), Vector3.one);
        hidden.SetActive(false);

        var found = new Collider[8];
        int n = Physics.OverlapSphereNonAlloc(Vector3.zero, 1f, found);
        // Only the first n slots belong to this query, and the names are sorted because the order
        // of results is not under test.
        Assert.Equal(new[] { "Ground", "Near", "Zone" }, found.Take(n).Select(c => c.name).OrderBy(x => x));
        n = Physics.OverlapSphereNonAlloc(Vector3.zero, 1f, found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Ground", "Near" }, found.Take(n).Select(c => c.name).OrderBy(x => x));

        var hits = new RaycastHit[8];
        // Along y = 0 the ray crosses the place of the inactive Hidden before reaching Near, and
        // runs above the ground.
        n = Physics.RaycastNonAlloc(new Ray(new Vector3(-5, 0, 0), Vector3.right), hits, 20f);
        Assert.Equal(new[] { "Near" }, hits.Take(n).Select(h => h.collider.name));
        n = Physics.RaycastNonAlloc(new Ray(new Vector3(0.2f, 5, 0.3f), Vector3.down), hits, 20f);
        Assert.Equal(new[] { "Ground" }, hits.Take(n).Select(h => h.collider.name)); // one hit for the whole mesh
        Assert.Equal(5.5f, hits[0].distance, 3);
        // Hidden's top would be met after 4.5 m and the ground only after 5.5 m, so a reach of 5.2
        // m isolates the inactive box.
        Assert.False(Physics.Raycast(new Vector3(-1.2f, 5, 0), Vector3.down, out var h2, 5.2f), "an inactive object is not hit");
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other()
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var a = Box("A", new Vector3(-2, 1, 0), Vector3.one, 1f);
        var b = Box("B", new Vector3(2, 1, 0), Vector3.one, 1f);
        b.layer = 8;
        // A is exempted by its collider pair and B by its layer, since the floor is on layer 0;
        // each falls through for its own reason.
        Physics.IgnoreCollision(a.GetComponent<BoxCollider>()!, floor.GetComponent<BoxCollider>()!);
        Physics.IgnoreLayerCollision(0, 8);
        Steps(40);
        Assert.True(a.transform.position.y < -1f && b.transform.position.y < -1f);
        // A and B are already below the floor by now, so lifting the layer rule affects only C,
        // which must land and rest with its centre at 0.5.
        Physics.IgnoreLayerCollision(0, 8, false);
        var c = Box("C", new Vector3(0, 1, 0), Vector3.one, 1f);
        c.layer = 8;
        Steps(40);
        Assert.Equal(0.5f, c.transform.position.y, 1);
    }
}
