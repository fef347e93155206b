/*
 * Checks AICarController in two ways: its static brake and throttle formulas are called directly
 * with figures, and its driving is watched in a simulated world. Arena builds that world with a
 * baked nav mesh, waypoints, a player at a chosen distance and an opponent carrying the driver,
 * then steps it once. The tests move time forward and read the state of the driver and its car.
 * The world belongs to the test, which must dispose it, since disposal also puts the real scene
 * catalogue back.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Navigation;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.Vehicle.VehicleWorld;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>The opponents' driver: its brake and throttle figures, waypoint and chase driving, and backing off.</summary>
public sealed class OpponentDriverTests
{
    /// <summary>
    /// The first two rows differ only in the sign of n and expect the same figures. The last two
    /// mirror each other around a zone's target: 25 over a target of 50 gives brake 0.5 and no
    /// throttle, 25 under it gives throttle 0.5 and no brake.
    /// </summary>
    [Theory]
    // speed, n, in a zone (target) → brake, throttle
    [InlineData(30f, 0.6f, 0f, 0.15f, 0.88f)]
    [InlineData(30f, -0.6f, 0f, 0.15f, 0.88f)]
    [InlineData(8f, 1f, 0f, 0f, 1f)]
    [InlineData(24f, 1f, 0f, 0f, 0.8f)]
    [InlineData(75f, 0.2f, 50f, 0.5f, 0f)]
    [InlineData(25f, 0.2f, 50f, 0f, 0.5f)]
    public void Brake_and_throttle_follow_speed_steering_and_brake_zones(float speed, float n, float zone, float brake, float throttle)
    {
        // A zone of 0 means no zone, so a row cannot describe a zone whose target is 0.
        bool inZone = zone > 0f;
        Assert.Equal(brake, AICarController.BrakeFor(speed, n, inZone, zone), 4);
        Assert.Equal(throttle, AICarController.ThrottleFor(speed, n, inZone, zone), 4);
    }

    private static (VehicleWorld world, GameCarController opponent, AICarController driver, GameCarController player) Arena(int mode, float playerDistance, params Vector3[] waypoints)
    {
        var world = Start(mode: mode);
        NavMesh.Bake("DriverFixture", NavMeshBuildSettings.Default, new Bounds(Vector3.zero, new Vector3(240f, 10f, 240f)));
        var container = new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();
        foreach (var w in waypoints)
        {
            var point = new GameObject("Waypoint");
            point.transform.position = w;
            container.waypoints.Add(point.transform);
        }
        var player = world.AddPlayer(new Vector3(playerDistance, 0.05f, 0f));
        var opponent = world.AddOpponent(position: new Vector3(0f, 0.05f, 0f));
        // The driver is added after the container is filled, because one that finds no waypoints
        // switches itself off.
        var driver = opponent.gameObject.AddComponent<AICarController>();
        world.Game.Step();
        return (world, opponent, driver, player);
    }

    [Fact]
    public void Far_from_the_player_an_opponent_drives_round_its_waypoints()
    {
        var (world, opponent, driver, _) = Arena(0, 80f, new Vector3(-30f, 0f, 50f), new Vector3(-30f, 0f, 110f));
        using var _ = world;
        driver.nextWaypointPassRadius = 10;
        Assert.True(opponent.AIController);
        Assert.True(world.Game.AdvanceUntil(() => driver.totalWaypointPassed >= 1, 20), $"at {opponent.transform.position}");
        Assert.Equal(1, driver.currentWaypoint);
        // With two waypoints, passing the second wraps the index from 1 to 0 and counts a lap,
        // while the running total goes on to 2.
        Assert.True(world.Game.AdvanceUntil(() => driver.lap == 1, 20), $"at {opponent.transform.position}");
        Assert.Equal(0, driver.currentWaypoint);
        Assert.Equal(2, driver.totalWaypointPassed);
    }

    [Fact]
    public void Close_to_the_player_an_arena_opponent_keeps_its_steering_and_planned_throttle_and_a_death_race_one_chases()
    {
        var (world, _, driver, player) = Arena(0, 10f, new Vector3(0f, 0f, 80f));
        using (world)
        {
            driver.steerInput = 0.7f;
            driver.gasInput = 0f; // a gear change's pause does not stick
            world.Game.Step(5);
            Assert.Equal(0.7f, driver.steerInput);
            Assert.Equal(1f, driver.gasInput);
        }

        // Same distance and waypoint as above; only the mode differs, 2 instead of 0. The mode is
        // a static value, so the first world is disposed before this one starts.
        var (race, _, chaser, target) = Arena(2, 10f, new Vector3(0f, 0f, 80f));
        using (race)
        {
            race.Game.Step(5);
            Assert.True((target.transform.position - chaser.navigator!.destination).magnitude < 0.05f);
            Assert.Equal(1f, chaser.gasInput);
        }
    }

    [Fact]
    public void Touching_a_car_backs_off_in_reverse_and_comes_on_again_a_second_and_a_half_after_the_contact_ends()
    {
        var (world, opponent, driver, player) = Arena(0, 80f, new Vector3(0f, 0f, 80f));
        using var _ = world;
        var wall = new GameObject("Wall");

        driver.ContactBegan(wall);
        Assert.Equal(1, opponent.direction);
        driver.ContactBegan(player.gameObject);
        Assert.Equal(-1, opponent.direction);
        world.Game.Advance(3);
        Assert.Equal(-1, opponent.direction); // still touching
        Assert.Equal(0f, opponent.gasInput);
        Assert.Equal(driver.gasInput, opponent.brakeInput); // the brake drives it backwards

        driver.ContactEnded(player.gameObject);
        world.Game.Advance(1.0);
        // Measured from the end of the player's contact, this is 1.0 s, and the next advance makes
        // it 1.55 s. The 1.5 s timer has then run out although this new contact never ended.
        driver.ContactBegan(opponent.gameObject); // another opponent, while the timer runs
        Assert.Equal(-1, opponent.direction);
        world.Game.Advance(0.55);
        Assert.Equal(1, opponent.direction); // the earlier timer cuts the new back-off short
    }

    [Theory]
    [InlineData(false, "Waypoints Container Couldn't Found!")]
    [InlineData(true, "Waypoints Container Doesn't Have Any Waypoints!")]
    public void Without_waypoints_the_driver_says_so_and_switches_itself_off(bool emptyContainer, string message)
    {
        using var world = Start();
        if (emptyContainer) new GameObject("Waypoints").AddComponent<AIWaypointsContainer>();
        world.AddPlayer(new Vector3(80f, 0.05f, 0f));
        var driver = world.AddOpponent(position: Vector3.zero).gameObject.AddComponent<AICarController>();
        world.Game.Step(3);
        Assert.False(driver.enabled);
        // The log is a collection of entries, so this matches a whole entry and the wording must
        // be exact.
        Assert.Contains(message, world.Game.Log);
    }
}
