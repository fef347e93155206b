/*
 * Checks rigid bodies, colliders and contact messages over fixed steps of 0.02 s, then that a
 * scripted run repeats exactly and that stepping allocates nothing. Tests build their scene with
 * the inherited Box, Sphere and MeshGround helpers, advance it with Steps or Frame, and read back
 * poses, velocities and the events a ContactLog collected. Gravity is a static setting, put to
 * zero where only the test's own velocities and forces should count. Shover and Reader are
 * components that push their body from inside the callbacks, so the last two classes exercise
 * messages and forces together.
 */
using Wreckyard.Engine.Physics;

namespace Wreckyard.Engine.Tests.Physics;

using Physics = Wreckyard.Engine.Physics.Physics;

public class BodyBehaviourTests : PhysicsTestBase
{
    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps_while_its_physics_pose_stays_on_the_step()
    {
        Physics.gravity = Vector3.zero;
        var go = Box("Mover", Vector3.zero, Vector3.one, 1f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(10, 0, 0);
        Frame(0.02);
        Frame(0.02); // two steps: physics at x = 0.4
        Frame(0.01); // half a step later, no step due
        Assert.Equal(0.4f, rb.position.x, 4);
        Assert.Equal(0.3f, go.transform.position.x, 3); // halfway from 0.2 to 0.4

        // code that moves the transform moves the body, interpolation or not
        go.transform.position = new Vector3(5, 0, 0);
        // Together with the 0.01 s left over from before, this makes one step due: 10 m/s for 0.02
        // s carries the body from 5 to 5.2. The drawn position may be anywhere between the two.
        Frame(0.01);
        Assert.Equal(5.2f, rb.position.x, 3);
        Assert.InRange(go.transform.position.x, 5f, 5.2f);
    }

    [Fact]
    public void A_child_collider_is_part_of_its_parents_body_and_its_messages_and_hits_name_the_body()
    {
        var car = Box("Car", new Vector3(0, 3, 0), new Vector3(2, 1, 2), 100f);
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        // The car's box spans z from -1 to 1 and the bumper from 1 to 3, so they meet without
        // overlapping and their common centre lies at z = 1.
        bumper.transform.localPosition = new Vector3(0, 0, 2);
        bumper.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        var rb = car.GetComponent<Rigidbody>()!;
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var floorLog = floor.AddComponent<ContactLog>();
        Steps(1);

        Assert.Equal(1f, rb.centerOfMass.z, 3); // halfway between two equal boxes
        // At z = 2 the ray passes clear of the car's own box, so it can only meet the bumper. The
        // hit then names the child as collider but the parent as body and transform.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 2), Vector3.down, out var hit, 20f));
        Assert.Same(bumper.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(car.transform, hit.transform);

        Steps(80);
        // Both boxes are 1 m high, so resting on the floor puts their centre at 0.5.
        Assert.Equal(0.5f, car.transform.position.y, 1); // lands level on both boxes
        Assert.Equal(0f, car.transform.rotation.eulerAngles.x % 360f, 0);
        Assert.Equal(new[] { "enter:Car", "enter:Car" }, floorLog.events); // one pair per collider, both naming the body's object
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_still_counts_as_inside()
    {
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Drops 0.3 m to rest at a height of 0.5, inside the zone, which reaches from the floor up
        // to 2 m.
        var crate = Box("Crate", new Vector3(0, 0.8f, 0), Vector3.one, 5f);
        Steps(200);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        // One enter and no exit: falling asleep must not end the overlap.
        Assert.Equal(new[] { "tenter:Crate" }, zoneLog.events);

        crate.transform.position = new Vector3(10, 0.5f, 0); // woken and moved out
        Steps(3);
        Assert.Equal(new[] { "tenter:Crate", "texit:Crate" }, zoneLog.events);
    }

    [Fact]
    public void A_body_at_rest_is_passed_by_until_something_touches_or_moves_it_and_keeps_its_contacts_meanwhile()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("Crate", new Vector3(0, 0.6f, 0), Vector3.one, 5f);
        var log = crate.AddComponent<ContactLog>();
        var rb = crate.GetComponent<Rigidbody>()!;
        Steps(200);
        Assert.True(rb.IsSleeping());
        Assert.True(rb.Resting);
        var restPose = crate.transform.position;
        // Zeroed once the crate sleeps, so a single stay message in the next 20 steps would show.
        log.staysThisStep = 0;
        Steps(20);
        // asleep: still touching the floor (no exit), but no stay messages and no pose written
        Assert.Equal(new[] { "enter:Floor" }, log.events);
        Assert.Equal(0, log.staysThisStep);
        Assert.Equal(restPose, crate.transform.position);

        // an awake body landing on it wakes it, and both contacts are reported
        Box("Brick", new Vector3(0, 2.5f, 0), Vector3.one, 5f);
        // The brick's underside starts at 2.0, about 1 m above the crate's top, so the steps must
        // cover the fall as well as the landing.
        Steps(40);
        Assert.Equal(new[] { "enter:Floor", "enter:Brick" }, log.events);

        // Long enough for the crate to come to rest again, now with two contacts to lose.
        Steps(300);
        Assert.True(rb.Resting);
        crate.transform.position = new Vector3(6, 3, 0); // moved by code: off the floor and away from the brick
        Steps(2);
        Assert.False(rb.IsSleeping());
        // Skips the two enters already checked and sorts the rest, because the order in which the
        // two exits arrive is not part of the rule.
        Assert.Equal(new[] { "exit:Brick", "exit:Floor" }, log.events.Skip(2).Order().ToArray());
        Assert.True(crate.transform.position.y < 3f); // falling again
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    public void A_fast_continuous_body_does_not_pass_through_a_thin_wall(CollisionDetectionMode mode)
    {
        Physics.gravity = Vector3.zero;
        Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 0.2f));
        var ball = Sphere("Ball", Vector3.zero, 0.3f, 1f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector3(0, 0, 60);
        // At 60 m/s a step covers 1.2 m, six times the wall's thickness, and with nothing in the
        // way 20 steps would end at z = 24.
        Steps(20);
        Assert.True(ball.transform.position.z < 5f, $"at z = {ball.transform.position.z}");
    }

    [Theory]
    // a 1 m box: one step may carry it 0.4 m (20 m/s) before it needs sweeping
    [InlineData(15f, 0f, false)]
    [InlineData(25f, 0f, true)]
    // a spin moves its corners (0.87 m out) too
    [InlineData(0f, 30f, true)]
    public void A_continuous_body_is_swept_only_while_a_step_could_carry_it_through_a_fair_part_of_itself(float speed, float spin, bool swept)
    {
        Physics.gravity = Vector3.zero;
        var rb = Box("Block", Vector3.zero, Vector3.one, 1f).GetComponent<Rigidbody>()!;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // Raised so that a limit on spin cannot cut the 30 rad/s case short; drag is zero for the
        // same reason.
        rb.maxAngularVelocity = 100f;
        rb.angularDrag = 0f;
        // Against the 0.4 m limit, 15 m/s moves 0.3 m in a step and 25 m/s moves 0.5 m. A spin of
        // 30 rad/s turns 0.6 rad, which takes a corner 0.87 m out through about 0.52 m.
        rb.velocity = new Vector3(speed, 0, 0);
        rb.angularVelocity = new Vector3(0, spin, 0);
        Steps(1);
        Assert.Equal(swept, rb.swept);
        // Leaving continuous mode clears the flag at once, with no step in between.
        rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
        Assert.False(rb.swept);
    }

    [Fact]
    public void Mass_set_at_run_time_changes_how_an_impulse_moves_and_turns_the_body()
    {
        Physics.gravity = Vector3.zero;
        var rb = Box("B", Vector3.zero, Vector3.one, 2f).GetComponent<Rigidbody>()!;
        rb.angularDrag = 0f;
        // The body was made with mass 2, so both the mass and the inertia must be refreshed. The
        // impulse of 2 then gives 2 / 4 = 0.5 m/s, where the old mass would give 1.
        rb.mass = 4f;
        rb.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(0.5f, rb.velocity.z, 4);
        // I = m/6 for a unit cube; torque about y = r × F = (0.5,0,0) × (0,0,2) = (0,-1,0)
        Assert.Equal(-1f / (4f / 6f), rb.angularVelocity.y, 3);
        // The spin is -1.5 rad/s, so a point 0.5 m ahead of the centre moves at -0.75 m/s along x.
        // The centre is added because the body has moved during the step.
        Assert.Equal(rb.angularVelocity.y * 0.5f, rb.GetPointVelocity(new Vector3(0, 0, 0.5f) + rb.worldCenterOfMass).x, 3);
    }

    [Fact]
    public void A_constant_force_pushes_only_while_enabled()
    {
        Physics.gravity = Vector3.zero;
        var go = Box("Rocket", Vector3.zero, Vector3.one, 1f);
        var rb = go.GetComponent<Rigidbody>()!;
        var push = go.AddComponent<ConstantForce>();
        push.relativeForce = new Vector3(0, 0, 10);
        go.transform.rotation = Quaternion.Euler(0, 90, 0); // local forward is world +X
        Steps(10);
        // 10 N on 1 kg for 10 steps, or 0.2 s, gives 2 m/s.
        Assert.Equal(2f, rb.velocity.x, 3);
        push.enabled = false;
        Steps(10);
        Assert.Equal(2f, rb.velocity.x, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one_and_stops_where_it_is_left()
    {
        Physics.gravity = Vector3.zero;
        var pusher = Box("Pusher", Vector3.zero, Vector3.one, 1f);
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var crate = Box("Crate", new Vector3(1.5f, 0, 0), Vector3.one, 1f);
        for (int i = 0; i < 25; i++)
        {
            // One move a step: the target builds on the position the last step reached, and 25
            // moves of 0.1 m end at 2.5.
            rb.MovePosition(rb.position + new Vector3(0.1f, 0, 0));
            Steps(1);
        }
        Assert.Equal(2.5f, pusher.transform.position.x, 2);
        // The pusher's front face ends at x = 3, having met the crate's near face at x = 1 on the
        // way, so a crate still centred at 3 or less would be overlapped by it.
        Assert.True(crate.transform.position.x > 3f, $"crate at {crate.transform.position.x}");
        // No new target is given here. The pusher must stay put with zero velocity, not drift on
        // at the 5 m/s of its last moves.
        Steps(10);
        Assert.Equal(2.5f, pusher.transform.position.x, 2);
        Assert.Equal(Vector3.zero, rb.velocity);
    }
}

public class DeterminismTests : PhysicsTestBase
{
    private sealed class Shover : MonoBehaviour
    {
        /// <summary>
        /// Counts this component's fixed steps. The forces depend on it instead of a clock or
        /// random draws, so two runs receive the same script.
        /// </summary>
        public int n;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Applied away from the centre of mass, so the push turns the car as well as driving
            // it.
            rb.AddForceAtPosition(new Vector3(MathF.Sin(n * 0.1f) * 4000f, 0, 9000f), rb.worldCenterOfMass + new Vector3(0.3f, 0.4f, 1f));
            rb.AddTorque(new Vector3(0, MathF.Cos(n * 0.07f) * 2000f, 0));
            n++;
        }

        // reacting to contacts makes the runs depend on which contact comes first, and in what order messages arrive
        protected override void OnCollisionStay(Collision c)
        {
            var rb = GetComponent<Rigidbody>()!;
            // Only the first contact sets where and in which direction the push acts, so a change
            // in contact order alters the motion.
            var first = c.GetContact(0);
            rb.AddForceAtPosition(first.normal * (200f * c.contactCount) + c.relativeVelocity * 10f, first.point);
        }
    }

    private long Run()
    {
        // Must come before building: the second run has to start from the same engine state,
        // without the first run's objects.
        StaticResetRegistry.ResetAll();
        MeshGround("Ground", 6, 2f);
        var cars = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Cars stand 2.5 m apart along x, alternate between z = -3 and z = 3, and start 0.3 m
            // higher each time, so they land at different moments.
            var car = Box("Car" + i, new Vector3(i * 2.5f - 6f, 1.5f + i * 0.3f, (i % 2) * 6f - 3f), new Vector3(1.8f, 1.2f, 4f), 1200f);
            car.transform.rotation = Quaternion.Euler(0, i * 37f, 0);
            car.AddComponent<Shover>();
            cars.Add(car.GetComponent<Rigidbody>()!);
        }
        for (int i = 0; i < 5; i++) Box("Crate" + i, new Vector3(i - 2f, 0.5f, 4f), Vector3.one, 50f);
        Steps(300);
        long hash = 17;
        foreach (var rb in cars)
        {
            var p = rb.position;
            var r = rb.rotation;
            // Hashes the raw bits in a fixed order, so even a difference in a float's last bit
            // counts. The crates enter only through what they do to the cars.
            foreach (var f in new[] { p.x, p.y, p.z, r.x, r.y, r.z, r.w }) hash = hash * 31 + BitConverter.SingleToInt32Bits(f);
        }
        return hash;
    }

    [Fact]
    public void The_same_scripted_run_twice_gives_the_same_poses()
    {
        long first = Run();
        long second = Run();
        Assert.Equal(first, second);
    }
}

public class AllocationTests : PhysicsTestBase
{
    private sealed class Reader : MonoBehaviour
    {
        /// <summary>
        /// Collects what the callback reads, so that the contact data is really fetched and used.
        /// </summary>
        public float sum;
        protected override void OnCollisionStay(Collision c)
        {
            for (int i = 0; i < c.contactCount; i++) sum += c.GetContact(i).separation;
            sum += c.relativeVelocity.x;
        }
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            for (int i = 0; i < 4; i++)
            {
                // The index picks a corner: 0 and 1 are left, 2 and 3 right, with even ones in
                // front and odd ones behind.
                var from = transform.TransformPoint(new Vector3(i < 2 ? -0.8f : 0.8f, -0.3f, i % 2 == 0 ? 1.5f : -1.5f));
                if (Physics.Raycast(from, -transform.up, out var hit, 1f, Physics.DefaultRaycastLayers, rb))
                    rb.AddForceAtPosition(transform.up * (3000f * (1f - hit.distance)), from);
            }
            rb.AddForce(transform.forward * 2000f);
        }
    }

    [Fact]
    public void Steps_with_contacts_triggers_rays_and_forces_allocate_nothing()
    {
        MeshGround("Ground", 6, 2f);
        // Covers the cars' starting places, so trigger contacts are part of the measured steps
        // too.
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(40, 2, 40));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.AddComponent<ContactLog>();
        for (int i = 0; i < 4; i++)
        {
            var car = Box("Car" + i, new Vector3(i * 3f - 4.5f, 0.8f, 0), new Vector3(1.8f, 1.2f, 4f), 1200f);
            car.AddComponent<Reader>();
            // Brings the drawing of poses between steps into the measurement.
            car.GetComponent<Rigidbody>()!.interpolation = RigidbodyInterpolation.Interpolate;
        }
        for (int i = 0; i < 10; i++) Box("Wall" + i, new Vector3(i * 4f - 20f, 1, 12), new Vector3(3, 2, 1));
        Steps(100); // warm up: pools and Jitter2's buffers reach their size
        // The counter covers this thread only, and is read after the warm-up so that first-time
        // growth stays out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
