/*
 * Tests how cars drive: top speed, braking, steering, a ramp, reversing, righting after a roll and
 * lapping waypoints. Each test builds a flat world, sets the car's inputs directly, runs simulated
 * time and checks speed, heading and tilt. The flag AIController matters to the results: without
 * it the car chooses its direction from gas and brake, with it the direction is left to the
 * driver. Inputs stay as set until the test changes them, so later steps often rely on earlier
 * ones.
 */
using Wreckyard.Content.Cars;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles.Tests;

/// <summary>How a car drives on flat ground and over a ramp.</summary>
public class DrivingTests
{
    // Far back on the ground, so a car at full speed stays on it for the whole test.
    private static readonly Vector3 RunUp = new(0f, 0.05f, -2900f);

    [Theory]
    [InlineData(1600f, 150f, 2500f)]   // the hatchback
    [InlineData(3700f, 200f, 10000f)]  // a death-race car
    [InlineData(10000f, 250f, 2500f)]  // far more engine than the limit needs
    public void Car_reaches_its_maximum_speed_and_never_passes_it(float torque, float maxspeed, float brakeTorque)
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(RunUp, Quaternion.identity, new DrivableCarDefinition { engineTorque = torque, maxspeed = maxspeed, brakeTorque = brakeTorque });
        car.AIController = true;
        car.gasInput = 1f;
        float highest = 0f;
        // Records the peak at every step, since an overshoot that settles again would not show in
        // the final speed. For a limit of 150 the car must end between 147 and 151.5 and never go
        // above 151.5.
        world.Run(40f, () => highest = MathF.Max(highest, car.speed));

        Assert.InRange(car.speed, maxspeed * 0.98f, maxspeed * 1.01f);
        Assert.True(highest <= maxspeed * 1.01f, $"peaked at {highest:F1} km/h with a limit of {maxspeed}");
        Assert.True(car.transform.up.y > 0.99f, "the car stayed level");
    }

    [Fact]
    public void Car_brakes_to_a_stop_and_stays_stopped()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(RunUp, Quaternion.identity);
        car.AIController = true;
        car.gasInput = 1f;
        world.Run(12f);
        Assert.True(car.speed > 80f, $"got up to {car.speed:F0} km/h");

        car.gasInput = 0f;
        car.brakeInput = 1f;
        float start = car.transform.position.z;
        world.Run(6f);
        Assert.True(car.speed < 0.5f, $"still at {car.speed:F2} km/h after braking");
        // A hard stop from over 80 km/h: about a car's grip, well under 100 m.
        Assert.InRange(car.transform.position.z - start, 20f, 100f);

        var parked = car.transform.position;
        world.Run(3f);
        Assert.True((car.transform.position - parked).magnitude < 0.05f, "a braked car does not creep");
    }

    [Fact]
    public void Negative_steer_turns_left_and_positive_turns_right()
    {
        // Each call has a world of its own, so the left turn cannot influence the right one.
        float Turn(float steer)
        {
            using var world = TestWorld.Flat();
            var car = world.AddCar(RunUp, Quaternion.identity);
            car.AIController = true;
            car.gasInput = 0.6f;
            // The car must be rolling before it steers, as turned wheels do not change the heading
            // of a standing car.
            world.Run(4f);
            float before = car.transform.eulerAngles.y;
            car.steerInput = steer;
            world.Run(1.5f);
            // DeltaAngle takes the short way round, so a turn from 0° to 330° reads as −30 and not
            // as 330.
            return Mathf.DeltaAngle(before, car.transform.eulerAngles.y);
        }

        float left = Turn(-1f), right = Turn(1f);
        Assert.True(left < -20f, $"heading changed by {left:F1}° with steer −1");
        Assert.True(right > 20f, $"heading changed by {right:F1}° with steer 1");
    }

    [Fact]
    public void Car_stays_upright_over_the_ramp()
    {
        // The ramp spans z = −2824.5 to −2815.5 and rises from the ground to 1.2 m, which leaves
        // the car about 75 m to gather speed.
        var rampCentre = new Vector3(0f, 0.6f, -2820f);
        var rampSize = new Vector3(6f, 1.2f, 9f);
        using var world = TestWorld.Flat(() =>
        {
            var mesh = new Wreckyard.Engine.Rendering.MeshBuilder().Ramp(rampCentre, rampSize).ToMesh("Ramp");
            new GameObject("Ramp").AddComponent<MeshCollider>().SetTriangles(mesh.vertices, mesh.triangles);
        });
        var car = world.AddCar(RunUp, Quaternion.identity);
        car.AIController = true;
        car.gasInput = 1f;
        bool airborne = false;
        float lowestUp = 1f;
        world.Run(14f, () =>
        {
            if (car.groundedWheels == 0) airborne = true;
            lowestUp = MathF.Min(lowestUp, car.transform.up.y);
        });

        Assert.True(car.transform.position.z > rampCentre.z + 20f, "the car drove over the ramp");
        Assert.True(airborne, "the car left the ground at the ramp's end");
        // The lowest value over the whole run counts: 0.7 allows a tilt of about 45° in flight,
        // while the landed car below must be within about 11°.
        Assert.True(lowestUp > 0.7f, $"the car tilted to up.y = {lowestUp:F2}");
        Assert.Equal(4, car.groundedWheels);
        Assert.True(car.transform.up.y > 0.98f);
    }

    [Fact]
    public void Person_reverses_on_brake_at_a_standstill_and_goes_forward_on_gas()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(RunUp, Quaternion.identity, new DrivableCarDefinition { maxspeed = 150f });
        world.Run(0.5f);
        // AIController is off here, so a brake held at a standstill selects reverse; the same
        // input only holds the AI car in the next test.
        car.brakeInput = 1f;
        world.Run(6f);
        Assert.Equal(-1, car.direction);
        // The dot product with the car's forward axis is negative only when it moves tail first.
        Assert.True(Vector3.Dot(car.rigid.velocity, car.transform.forward) < -5f, "the brake drives the car backwards");
        Assert.True(car.speed <= car.maxReverseSpeed * 1.01f, $"reversing at {car.speed:F1} km/h");

        car.brakeInput = 0f;
        car.gasInput = 1f;
        // The direction has to change almost at once, while the forward speed gets four more
        // seconds to build.
        world.Run(0.1f);
        Assert.Equal(1, car.direction);
        world.Run(4f);
        Assert.True(Vector3.Dot(car.rigid.velocity, car.transform.forward) > 5f, "gas drives the car forward again");
    }

    [Fact]
    public void AI_car_keeps_the_direction_its_driver_sets()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(RunUp, Quaternion.identity);
        car.AIController = true;
        world.Run(0.5f);
        car.brakeInput = 1f;
        world.Run(3f);
        Assert.Equal(1, car.direction);
        Assert.True(car.speed < 0.5f, "brake at a standstill holds an AI car still");

        // Its driver puts it in reverse: the brake input now drives it backwards.
        car.direction = -1;
        // The brake input is still 1 from before, so the changed direction alone turns holding
        // into driving backwards.
        world.Run(3f);
        Assert.Equal(-1, car.direction);
        Assert.True(Vector3.Dot(car.rigid.velocity, car.transform.forward) < -5f);
    }

    [Fact]
    public void Car_that_cannot_be_controlled_ignores_its_inputs()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(RunUp, Quaternion.identity);
        car.AIController = true;
        car.canControl = false;
        car.gasInput = 1f;
        car.steerInput = 1f;
        world.Run(3f);
        Assert.True(car.speed < 0.5f);
        // Measured as a difference from 0°, so a heading of 359.8° counts as −0.2 and not as a
        // large turn.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, car.transform.eulerAngles.y)) < 0.5f);
    }
}

/// <summary>The package's own righting of an overturned car, and the AI driver.</summary>
public class RightingAndAITests
{
    /// <summary>A game with a righting rule of its own.</summary>
    private sealed class NeverRighted : CarController
    {
        /// <summary>
        /// Left empty to switch the package's righting off, which makes this car the control in the
        /// test below.
        /// </summary>
        protected override void CheckOverturned(float dt) { }
    }

    [Fact]
    public void A_car_on_its_roof_is_set_back_on_its_wheels_unless_the_game_says_otherwise()
    {
        using var world = TestWorld.Flat();
        // The 180° roll puts the car on its roof, and the 30° is a heading that righting has to
        // preserve.
        var roof = Quaternion.Euler(0f, 30f, 180f);
        var car = world.AddCar(new Vector3(0f, 2f, 0f), roof);
        var kept = world.AddCar<NeverRighted>(new Vector3(10f, 2f, 0f), roof);
        world.Run(2f);
        // Two seconds cover the drop and part of the delay: the car still lies on its roof, but
        // resetTime is already counting.
        Assert.True(car.transform.up.y < -0.9f, "still on its roof before the delay");
        Assert.True(car.resetTime > 0f);
        world.Run(3f);
        Assert.True(car.transform.up.y > 0.95f, "righted");
        Assert.InRange(Mathf.DeltaAngle(car.transform.eulerAngles.y, 30f), -5f, 5f);
        Assert.True(kept.transform.up.y < -0.9f, "the game's rule keeps its car on its roof");
    }

    [Fact]
    public void AI_driver_laps_its_waypoints_and_stops_the_car_when_switched_off()
    {
        using var world = TestWorld.Flat(() =>
        {
            // The driver is never handed this loop, so it has to find it in the world by itself.
            // It is built during set-up, before the driver is added.
            var loop = new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();
            foreach (var p in new[] { new Vector3(0f, 0f, 60f), new Vector3(60f, 0f, 60f), new Vector3(60f, 0f, 0f), new Vector3(0f, 0f, 0f) })
            {
                var point = new GameObject("Waypoint");
                point.transform.position = p;
                // Passing true keeps the point's world position when it is attached to the loop.
                point.transform.SetParent(loop.transform, true);
            }
        });
        var car = world.AddCar(new Vector3(0f, 0.05f, 5f), Quaternion.identity);
        var driver = car.gameObject.AddComponent<CarAIDriver>();
        // Adding the driver is enough to turn the car into an AI car; the test does not set the
        // flag.
        Assert.True(car.AIController);
        world.Run(50f);
        // Visiting all four corners from z = 5 is roughly 55 + 3 × 60 = 235 m, so 50 s asks for an
        // average near 5 m/s.
        Assert.True(driver.lap >= 1, $"lap {driver.lap}, waypoint {driver.currentWaypoint}");
        Assert.True(car.transform.up.y > 0.95f);

        driver.enabled = false;
        world.Run(5f);
        // Switching the driver off must not leave its last gas input in force, or the car would
        // roll on without anyone steering it.
        Assert.True(car.speed < 0.5f, $"still at {car.speed:F1} km/h");
    }
}
