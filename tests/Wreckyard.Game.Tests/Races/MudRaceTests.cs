/*
 * Plays the mud race on its built scenes and measures the mud's drag in a small separate world.
 * The scene tests start a level, close the objective dialog and then let a scripted driver, the
 * opponent or a wreck decide the result. They read the outcome from the hud, the stored
 * preferences and the recorded analytics, where no event beginning "User_" may appear. The drag
 * test needs no race: it runs two copies of one car side by side, one on mud and one on plain
 * ground.
 */
using Wreckyard.Content.Data;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Content.Tracks;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Game.Tests.Vehicle;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>The mud race scene as its builder makes it, and the mud under its wheels.</summary>
public sealed class MudRaceTests
{
    private const int Mud = 4;

    private static LevelBaseTask Task() => LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!;

    /// <summary>
    /// Each shipped-level row is cut down to its second element, the level number, because the
    /// theory takes one argument and the mode is fixed.
    /// </summary>
    public static IEnumerable<object[]> EveryLevel() => Content.ShippedLevels.Of(m => m.Id == Mud).Select(c => new[] { c[1] });

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_builds_on_mud_shows_its_objective_at_once_and_brings_the_opponents_out_when_it_closes(int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(Mud, level);
        // An exception that was caught and logged wouldn't stop the test by itself, so the log is
        // searched for it.
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception") || l.Contains("can't be played"));
        var hud = Hud();
        Assert.True(Shown(hud.Objectivedialog), "the mud race has no countdown: the objective shows at once");
        Assert.False(hud.readyRaceImage.Exists() && hud.readyRaceImage.gameObject.activeInHierarchy, "no countdown picture");

        var road = GameObject.Find("RoadSurface")!.GetComponentInChildren<MeshCollider>()!;
        // Same compares references: the road must carry the very material object that Mud()
        // returns, and a copy with equal values would fail.
        Assert.Same(GroundSurfaces.Mud(), road.sharedMaterial);
        Assert.NotNull(GameObject.Find("PuddleSurface"));
        var task = Task();
        Assert.Equal(task.EnemyObject.Count + 1, task.WaveTask[0]); // only the finish line decides
        Assert.All(task.EnemyObject, o => Assert.False(o!.activeSelf, "the opponents wait hidden"));

        game.Advance(2.7);
        hud.CloseObjectiveDialog();
        var opponent = task.EnemyObject[0]!;
        // No frame is stepped between closing the dialog and this check, so the opponents must be
        // switched on within the call itself.
        Assert.True(opponent.activeInHierarchy);
        Assert.False(opponent.GetComponent<Rigidbody>()!.isKinematic);
        game.Advance(2);
        // Three wheels are enough, since a car on uneven ground can have one in the air. The two
        // seconds before this let it drop and settle.
        Assert.True(opponent.GetComponent<CarController>()!.wheels.Count(w => w.isGrounded) >= 3, "the opponent stands on the mud");
    }

    [Fact]
    public void A_driver_following_the_centre_line_finishes_level_1_with_no_level_event_and_no_stars()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        game.StartLevel(Mud, 1);
        var hud = Hud();
        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        var driver = car.AddComponent<ScriptedTrackDriver>();
        driver.topSpeed = 110f;
        driver.turnSpeed = 45f;

        // The wheels slide in the mud: brown spray and wide ruts.
        bool sprayed = false;
        var wheels = car.GetComponent<CarController>()!.wheels;
        bool finished = game.AdvanceUntil(() =>
        {
            // The flag latches: one frame with one wheel throwing mud is enough, and later frames
            // can't clear it.
            sprayed |= wheels.Any(w => w.slipEmission && w.slipLook == SlipParticleKind.Mud);
            return hud.Ended;
        }, 180);
        Assert.True(finished, $"the race did not end in 180 s: the car is at {car.transform.position}, waypoint {driver.progress}, {driver.backOffs} back-offs");
        // Ended only says that the race is over. This flag tells a win from a loss, so it must be
        // checked before anything that a win stores.
        Assert.True(Constant.islevelComplete, "the opponent reached the line first");
        Assert.True(sprayed, "the wheels never threw mud");
        Assert.True(SkidMarks.instance!.sectionCount > 0, "the mud took no ruts");
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 15));
        // Ten more seconds run before the store and the events are read, so that a late write or a
        // late event is caught too.
        game.Advance(10);

        Assert.Equal(2, PlayerPrefs.GetInt("mudraceUnlockedLevels", 1));
        // The sum is exact: any extra reward for the mud race would fail here as surely as a
        // missing one.
        Assert.Equal(coins + LevelResults.CompletionCoins, PlayerPrefs.GetInt("Coins", 0));
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_", StringComparison.Ordinal));
        // HasKey is used because reading a missing key gives a default, which would hide a stored
        // zero. All six prefixes are tried, so stars filed under another mode's digit are caught
        // as well.
        for (int digit = 1; digit <= 6; digit++) Assert.False(PlayerPrefs.HasKey($"STARS_{digit}_1"), $"STARS_{digit}_1 was stored");
        Assert.Equal("", hud.levelNo);
    }

    [Fact]
    public void The_opponent_drives_the_mud_track_to_the_line_and_a_player_who_never_races_fails_with_no_level_event()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 4 });
        game.StartLevel(Mud, 1);
        var hud = Hud();
        CloseObjective(game);
        FirstPress(game);
        var driver = Task().EnemyObject[0]!.GetComponent<AICarController>()!;
        // Near a car within 15 m an opponent holds its inputs: the player's car is held high over the grid,
        // out of everyone's way.
        game.Advance(0.5);
        var car = PlayerCar();
        // The body is made kinematic before it is lifted; otherwise gravity would bring the car
        // back down onto the grid.
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        car.transform.position += Vector3.up * 40f;
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 240), $"the opponent never reached the line: it passed {driver.totalWaypointPassed} waypoints");
        Assert.False(Constant.islevelComplete);
        // Guards against a loss that comes about in some other way, without the opponent having
        // driven the route.
        Assert.True(driver.totalWaypointPassed > 20);
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrecked_player_fails_the_level_with_a_revive_and_no_level_event_is_sent()
    {
        using var game = GameHarness.Start();
        game.StartLevel(Mud, 2);
        game.Advance(2.7);
        Hud().CloseObjectiveDialog();
        FirstPress(game);
        var health = PlayerCar().GetComponent<HealthScript>()!;
        // Ten points more than full health, so a single hit wrecks the car.
        health.Damage(health.startingHealth + 10f, false);
        game.Advance(8);
        Assert.True(health.destroyedObjects!.activeSelf, "the wreck shows");
        Assert.True(Shown(Hud().LevelFail), "a wreck in the mud ends the level as it does anywhere a car can be hurt");
        Assert.True(Shown(Hud().ReviveButton!.gameObject));
        // After eight seconds the count must still be one: a wreck that goes on reporting itself
        // must not open the dialog again.
        Assert.Equal(1, Hud().failDialogs);
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_", StringComparison.Ordinal));
    }

    [Fact]
    public void Mud_holds_a_car_at_full_throttle_to_a_lower_top_speed_than_the_arena_ground_beside_it()
    {
        // Set inside the build callback and kept out here, so that the wheel's ground material can
        // be compared with the same object after the run.
        PhysicMaterial? mud = null;
        using var world = VehicleWorld.Start(build: () =>
        {
            mud = GroundSurfaces.Mud();
            // A strip of mud laid on the arena's ground, which carries no material of its own.
            var strip = new GameObject("MudStrip");
            var box = strip.AddComponent<BoxCollider>();
            // The box is 1 m high and centred at -0.45, so its top lies 0.05 m above zero. It
            // covers x from -14 to -6 and z from -1000 to 1000. That is why the mud car starts at
            // x = -10 and 0.05 m higher than the other, which stands clear of the strip at x = 10.
            box.center = new Vector3(-10f, -0.45f, 0f);
            box.size = new Vector3(8f, 1f, 2000f);
            box.sharedMaterial = mud;
        });
        var template = GameCars.PlayerTemplates(CarCatalogue.Load())[0]!;
        var rest = new Vector3(0f, 0.6f, -900f);
        var onMud = Object.Instantiate(template, rest + new Vector3(-10f, 0.05f, 0f), Quaternion.identity).GetComponent<GameCarController>()!;
        var onGround = Object.Instantiate(template, rest + new Vector3(10f, 0f, 0f), Quaternion.identity).GetComponent<GameCarController>()!;
        // Removes whatever tag the template gave them, so that a search by tag doesn't pick up
        // either car.
        onMud.tag = onGround.tag = "Untagged";
        world.Game.Advance(1);
        float topMud = 0f, topGround = 0f;
        // 2400 steps, which is 40 s at 60 frames a second. The inputs are written again before
        // every step so that both cars run under the same throttle throughout.
        for (int i = 0; i < 40 * 60; i++)
        {
            foreach (var car in new[] { onMud, onGround })
            {
                car.gasInput = 1f;
                car.steerInput = 0f;
            }
            world.Game.Step();
            topMud = MathF.Max(topMud, onMud.speed);
            topGround = MathF.Max(topGround, onGround.speed);
        }
        // Confirms after the run that the first car is still on the strip. Had it left the mud,
        // its top speed would not have measured the drag.
        Assert.Same(mud, onMud.wheels[0].groundMaterial);
        Assert.Null(onGround.wheels[0].groundMaterial);
        // With 100 km/h on the plain ground, the mud car has to stay under 80. The next check sets
        // the floor, so drag that all but stops the car fails too.
        Assert.True(topMud < topGround * 0.8f, $"on mud {topMud:F0} km/h, on the arena's ground {topGround:F0} km/h");
        Assert.True(topMud > 40f, $"the car crawls at {topMud:F0} km/h in the mud");
    }
}
