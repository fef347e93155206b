/*
 * Puts opponents into situations where they could stall and checks that the level still moves on.
 * The race tests leave the player's car standing and wait for an opponent to bring up the fail
 * dialog. Two tests replace the player's car, by a try-out or a respawn, and check that the
 * drivers' Player is the new object. The last one places two cars by hand round a brake zone and
 * times how long they stand together. Begin stops at the objective dialog; the tests then close it
 * and make the first press themselves.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Platform;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>
/// Opponents that used to get stuck for good, park against the player or lose the player's car, on the
/// scenes the real builder makes: every race can be lost, and no fight freezes.
/// </summary>
public sealed class OpponentFaultTests
{
    /// <summary>
    /// Leaves out empty slots and objects whose own bool value is false, so callers can use the
    /// list without null checks. It is read afresh on each call and includes opponents that are
    /// still inactive.
    /// </summary>
    private static List<GameObject> Opponents() =>
        LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject.Where(o => o is not null && o).Select(o => o!).ToList();

    private static void Begin(GameHarness game, int mode, int level)
    {
        game.StartLevel(mode, level);
        // Twelve seconds leaves room for modes that run a countdown first. Where the dialog shows
        // at once, the wait ends straight away.
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12), "the objective dialog never showed");
    }

    // Stunt race 10's opponent bobbed in a jump's gap from 12 s on; mud race 10's crawled along its grid-mates
    // at 12 km/h; the death race's circled a waiting player for ever. Against a player who never moves,
    // each opponent now drives its route to the line and the level fails.
    [Theory]
    [InlineData(3, 10)]
    [InlineData(4, 10)]
    [InlineData(2, 1)]
    [InlineData(2, 5)]
    public void Against_a_player_who_never_moves_the_opponent_finishes_its_route_and_the_level_fails(int mode, int level)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        Begin(game, mode, level);
        CloseObjective(game);
        FirstPress(game);
        var drivers = Opponents().Select(o => o.GetComponent<AICarController>()!).ToList();
        float fastest = 0f;
        bool lost = game.AdvanceUntil(() =>
        {
            // Keeps the highest speed of any driver over the whole race, because the speed at the
            // end says nothing about how the route was driven.
            foreach (var d in drivers) fastest = MathF.Max(fastest, d.carController!.speed);
            return Shown(Hud().LevelFail);
        }, 240);
        Assert.True(lost, $"no opponent reached the line in 240 s: waypoints passed {string.Join(", ", drivers.Select(d => d.totalWaypointPassed))}");
        Assert.False(Constant.islevelComplete);
        // Reaching the line isn't enough: a field that crawled the whole way at 12 km/h would
        // still finish in time, and fails here.
        Assert.True(fastest > 40f, $"the opponents never passed {fastest:0} km/h");
    }

    [Fact]
    public void After_a_try_out_swap_the_death_race_opponent_follows_the_new_car_and_still_wins_against_a_player_who_never_moves()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        Begin(game, 2, 1);
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(3);
        // Kept so that the swap can be proved by reference. The swap happens while the objective
        // dialog is still open, before the race is under way.
        var before = LevelLoader.instance!.PlayerCar;
        game.Click("TryFreeTruck");
        Assert.True(game.AdvanceUntil(() => game.Ads.RewardedOnScreen, 5), "the video never came");
        game.Ads.CompleteRewarded();
        game.Step(2);
        var swapped = LevelLoader.instance!.PlayerCar!;
        Assert.NotSame(before, swapped);

        CloseObjective(game);
        FirstPress(game);
        var driver = Opponents()[0].GetComponent<AICarController>()!;
        game.Step(2);
        // A driver still holding the old car would fail here, before the long wait that shows it
        // can also finish.
        Assert.Same(swapped, driver.Player);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().LevelFail), 240), $"the opponent never reached the line: {driver.totalWaypointPassed} waypoints passed");
        Assert.False(Constant.islevelComplete);
    }

    [Fact]
    public void After_a_whirlpool_respawn_every_opponent_follows_the_fresh_car()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        Begin(game, 1, 1);
        CloseObjective(game);
        FirstPress(game);
        var first = LevelLoader.instance!.PlayerCar!;
        var health = first.GetComponent<HealthScript>()!;
        health.Damage(health.startingHealth * 2f, false);
        // The loader may hold no car, or one that is going away, between the wreck and the
        // respawn. The wait therefore asks for a car that is set, is alive and isn't the first
        // one.
        Assert.True(game.AdvanceUntil(() => LevelLoader.instance!.PlayerCar is { } c && c && !ReferenceEquals(c, first), 20), "no fresh car came");
        var fresh = LevelLoader.instance!.PlayerCar!;
        game.Advance(1);
        // Opponents that are inactive or whose driver is disabled aren't asked. NotEmpty has to
        // follow, because Assert.All passes on an empty list.
        var drivers = Opponents().Where(o => o.activeInHierarchy).Select(o => o.GetComponent<AICarController>()!).Where(d => d.enabled).ToList();
        Assert.NotEmpty(drivers);
        Assert.All(drivers, d => Assert.Same(fresh, d.Player));
    }

    // Inside a brake zone the planned throttle was 0; close to the player the opponent kept it; in reverse its
    // brake pedal, which drives it backwards, was that same 0: it stood against the player for good.
    [Fact]
    public void An_arena_opponent_braking_into_a_standing_player_does_not_park_against_it()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        Begin(game, 0, 13);
        CloseObjective(game);
        FirstPress(game);
        var zone = Object.FindObjectsOfType<AIBrakeZone>()[0].transform;
        var player = PlayerCar();
        var opponent = Opponents().First(o => o.activeInHierarchy);
        var driver = opponent.GetComponent<AICarController>()!;
        var forward = zone.forward;
        // The player stands side-on 6 m beyond the zone's centre, and the opponent starts 10 m
        // before it at 15 m/s. The 16 m between them would take just over a second at that speed,
        // and the way leads through the zone.
        Place(player, zone.position + forward * 6f + Vector3.up * 0.6f, Quaternion.LookRotation(zone.right), Vector3.zero);
        Place(opponent, zone.position - forward * 10f + Vector3.up * 0.6f, Quaternion.LookRotation(forward), forward * 15f);
        // The other active opponents are lifted 200 m and held kinematic, so they can neither fall
        // back nor push the two cars apart.
        foreach (var other in Opponents().Where(o => o != opponent && o.activeInHierarchy)) Place(other, other.transform.position + Vector3.up * 200f, other.transform.rotation, Vector3.zero, kinematic: true);

        var body = opponent.GetComponent<Rigidbody>()!;
        var playerBody = player.GetComponent<Rigidbody>()!;
        float parkedFor = 0f, longest = 0f;
        bool touched = false;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            game.Step();
            float apart = Vector3.Distance(player.transform.position, opponent.transform.position);
            touched |= apart < 5f;
            // The distance runs between the cars' positions, not their surfaces, so under 5 m
            // counts as contact. Both cars must also be slower than 2 m/s; if one is pushing the
            // other along, they aren't parked.
            bool parked = apart < 5f && body.velocity.magnitude < 2f && playerBody.velocity.magnitude < 2f;
            // Counts unbroken standing: 30 such frames make 0.5 s, and one frame of movement sets
            // it back to zero. The longest stretch is kept separately for that reason.
            parkedFor = parked ? parkedFor + 1f / 60 : 0f;
            longest = MathF.Max(longest, parkedFor);
        }
        Assert.True(touched, "the opponent never reached the player's car");
        // The driver may stand for its own ParkedSeconds before it reacts; the extra half second
        // gives it time to get moving.
        Assert.True(longest <= AICarController.ParkedSeconds + 0.5f, $"the two cars stood against each other for {longest:0.0} s");
        _ = driver;
    }

    /// <summary>
    /// Moves a car without physics acting on the jump: the body is kinematic while its position is
    /// set and then takes the state asked for. Velocities are written after that, and only for a
    /// body that physics moves, so the velocity argument has no effect when kinematic is true.
    /// Clearing the spin stops the car from carrying on an earlier turn.
    /// </summary>
    private static void Place(GameObject car, Vector3 position, Quaternion rotation, Vector3 velocity, bool kinematic = false)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        car.transform.SetPositionAndRotation(position, rotation);
        body.isKinematic = kinematic;
        if (!kinematic)
        {
            body.velocity = velocity;
            body.angularVelocity = Vector3.zero;
        }
    }
}
