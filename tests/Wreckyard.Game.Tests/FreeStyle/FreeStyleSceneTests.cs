/*
 * Plays the free-style park in a headless game harness and checks its levels, surfaces, canyon
 * catcher, stunt scoring and loop. A typical test starts the game and a level, waits out the
 * countdown to the objective dialog, closes it, and lets a scripted driver move the car while
 * AdvanceUntil polls for a result. RunAtTheBigRamp does this setup for the ramp and loop tests,
 * and AssertThroughTheLoop watches the car round the loop. Results are read from the HUD, the
 * level task and static state (PlayerPrefs and Constant), so values such as the chosen car must be
 * stored before the level starts.
 */
using Wreckyard.Content.Data;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.FreeStyle;

/// <summary>The free-style park as its builder makes it, and stunts scored on it.</summary>
public sealed class FreeStyleSceneTests
{
    private const int Free = 5;

    /// <summary>
    /// Looks the instance up at each call, so it gives the task of the level now loaded; call it
    /// only after StartLevel.
    /// </summary>
    private static LevelTaskFreeStyle Task() => LevelTaskFreeStyle.instance!;

    /// <summary>
    /// The filter leaves only mode 5, so each row keeps just its level number, the second value of
    /// the shipped row.
    /// </summary>
    public static IEnumerable<object[]> EveryLevel() => Content.ShippedLevels.Of(m => m.Id == Free).Select(c => new[] { c[1] });

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_builds_its_park_and_objectives_counts_down_and_leaves_the_car_on_the_ground(int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(Free, level);
        // Searched first, so that a problem logged while the level is built is reported as itself
        // and not as a puzzling mismatch further down.
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception") || l.Contains("can't be played"));
        var data = FreeStyleLevelFile.Load("freestyle").Get(level)!;
        var task = Task();
        // Compared as one tuple, so a failure prints all five values of the file beside those of
        // the task.
        Assert.Equal((data.PointsRequired, data.FlipRequired, data.JumpRequired, data.ObjectiveCount, data.EarnedReward),
            (task.PointsRequired, task.FlipRequired, task.JumpRequired, task.ObjectiveCount, task.EarnedReward));
        // A requirement of 0 means the level has no objective of that kind, so its flag must be
        // off from the start.
        Assert.Equal((data.FlipRequired > 0, data.JumpRequired > 0), (task.isFlipLevel, task.IsJumpLevel));
        var hud = Hud();
        // The target is part of the readout only where points are an objective; other levels show
        // the bare score.
        Assert.Equal(task.isPointLevel ? "POINTS 0 / " + data.PointsRequired : "POINTS 0", hud.PointsText!.text);
        Assert.True(Shown(hud.TriggerPlane), "the trigger plane is up from the start");
        Assert.True(Constant.isFreeStyleMode);

        Assert.False(Shown(hud.Objectivedialog), "the countdown comes first");
        // With the next wait of 0.5 s this brackets the 9 s countdown: the dialog must still be
        // hidden at 8.8 s and be up by 9.3 s.
        game.Advance(8.8);
        Assert.False(Shown(hud.Objectivedialog));
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 0.5), "the objective shows when the 9 s countdown ends");
        // This counter holds the objectives still open. It starts at the level's full count, and
        // the stunt tests below watch it fall.
        Assert.Equal(data.ObjectiveCount, Constant.LevelObjectives);

        var car = PlayerCar().GetComponent<GameCarController>()!;
        Assert.True(car.OnGround, "the park's ground reports the car on it");
        Assert.Equal(10000f, car.engineTorque);
    }

    [Fact]
    public void An_objective_count_that_disagrees_with_the_objectives_is_named()
    {
        // The random part of the name keeps runs at the same time, or a folder left by an earlier
        // one, from sharing files.
        var folder = Path.Combine(Path.GetTempPath(), "wreckyard-freestyle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        try
        {
            // Points (3000) and a jump (1) are two objectives while objectiveCount says 1, so the
            // loader must refuse the file and ask for 2.
            File.WriteAllText(Path.Combine(folder, "levels", "freestyle.json"),
                "{\"mode\": 5, \"levels\": [{\"level\": 1, \"pointsRequired\": 3000, \"jumpRequired\": 1, \"objectiveCount\": 1, \"earnedReward\": 800}]}");
            var e = Assert.Throws<ContentError>(() => FreeStyleLevelFile.Load("freestyle", folder));
            Assert.Contains("levels/freestyle.json", e.Message);
            Assert.Contains("levels[0].objectiveCount: must be 2", e.Message);
        }
        finally
        {
            // Runs even when an assertion throws, so a failing test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_park_surface_carries_its_ground_report()
    {
        using var game = GameHarness.Start();
        game.StartLevel(Free, 1);
        var park = GameObject.Find("StuntPark")!.transform;
        // Triggers are left out because a car passes through them; only solid colliders tagged as
        // ground can carry it.
        var surfaces = park.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && c.CompareTag("Ground")).ToList();
        // These three also keep the loop below from passing on an empty list.
        Assert.Contains(surfaces, s => s.name == "BigRampSolid");
        Assert.Contains(surfaces, s => s.name == "LoopSolid");
        Assert.Contains(surfaces, s => s.name == "HalfPipeSolid");
        // The search starts at the surface's parent, so a handler on a sibling counts as well. A
        // surface therefore needs a parent object.
        foreach (var surface in surfaces)
            Assert.True(surface.transform.parent!.GetComponentsInChildren<groundCollisionHandler>().Length > 0, $"{surface.name} tells no car it is on the ground");
    }

    [Fact]
    public void A_car_in_the_canyon_lands_on_the_trigger_plane_and_is_put_back_at_the_start_and_nothing_rights_it_on_its_side()
    {
        using var game = GameHarness.Start();
        game.StartLevel(Free, 2);
        var hud = Hud();
        // The dialog comes after a 9 s countdown, so 12 s leaves room to spare without hiding a
        // dialog that never opens.
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        game.Advance(0.5);
        var car = PlayerCar();
        var catcher = hud.TriggerPlane!.GetComponent<TrackCatchVolume>()!;
        // Halfway between the two canyon edges and already 2 m below zero, so the car has nothing
        // to land on but the trigger plane.
        Teleport(car, new Vector3(0f, -2f, (StuntPark.CanyonEdge + StuntPark.FarEdge) * 0.5f), Quaternion.identity);
        Assert.True(game.AdvanceUntil(() => catcher.caught == 1, 6), $"the falling car was never caught (at {car.transform.position})");
        // No time is advanced after the catch is seen, so the car must be back at the start as
        // soon as the catch is counted.
        Assert.True(Vector3.Distance(car.transform.position, StuntPark.Spawn) < 1f, $"the car is at {car.transform.position}, not at the start");

        Teleport(car, StuntPark.Spawn + Vector3.up * 0.3f, Quaternion.Euler(0f, 0f, 90f));
        game.Advance(4);
        // Euler angles run from 0 to 360, so an upright car reads near 0 or near 360, both outside
        // the range below, while a car on either side reads about 90 or 270, both inside it.
        float roll = car.transform.eulerAngles.z;
        Assert.InRange(roll, 60f, 300f); // still on its side
    }

    /// <summary>
    /// Moves the car while its body is kinematic, so the physics does not act on it halfway, and
    /// clears its speed before handing it back. A caller that wants the car moving must set the
    /// velocity after this returns.
    /// </summary>
    private static void Teleport(GameObject car, Vector3 position, Quaternion rotation)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        car.transform.SetPositionAndRotation(position, rotation);
        body.velocity = Vector3.zero;
        body.isKinematic = false;
    }

    // Full throttle along the run-up at the big kicker, steering to stay on its centre line.
    private static (GameCarController car, StraightRun run) RunAtTheBigRamp(GameHarness game, int level, float lane = 0f)
    {
        game.StartLevel(Free, level);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        // Added only once the dialog is closed; from its first Update it holds the throttle, and
        // callers may still change its lane or straightFrom before they advance the game.
        var run = car.AddComponent<StraightRun>();
        run.lane = lane;
        return (car.GetComponent<GameCarController>()!, run);
    }

    [Fact]
    public void A_run_off_the_big_ramp_is_a_long_jump_that_pays_its_points_and_meets_the_jump_objective()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        var (car, run) = RunAtTheBigRamp(game, 6);
        // Being in the air is not enough, as a bounce on the run-up would do; the car must also be
        // past the canyon's near edge.
        Assert.True(game.AdvanceUntil(() => car.InAir && car.transform.position.z > StuntPark.CanyonEdge, 15), $"the car never took off: it is at {car.transform.position}");
        var airTime = game.Find("AirTimeBox", includeInactive: true)!;
        Assert.True(game.AdvanceUntil(() => Shown(airTime), 2), "the air time never showed in the air");
        Assert.True(game.AdvanceUntil(() => !car.InAir, 8), "the car never came down");
        // One more step lets the HUD react to the landing before its air time box is checked.
        game.Step();
        Assert.False(Shown(airTime), "the air time stays up after the landing");
        Assert.True(car.transform.position.z > StuntPark.FarEdge, $"the car fell short, at {car.transform.position}");
        Assert.True(game.AdvanceUntil(() => PlayerPrefs.GetInt(Constant.JumpCount, 0) == 1, 1), "the landing counted no long jump");
        Assert.True(Shown(game.Find("LongJumpStats", includeInactive: true)));
        // The landing counts as a long jump by its time in the air, so the stored total must reach
        // that threshold.
        Assert.True(PlayerPrefs.GetFloat(Constant.TotalAirTime, 0f) >= GameCarController.LongJumpSeconds);

        // The objective is settled before the points are added: after 2.5 s the jump is met but
        // the score is still open, and the 5 s further on let the points arrive.
        game.Advance(2.5);
        // The flag means that the objective is still open, not what kind of level this is, so
        // meeting the objective turns it off.
        Assert.False(Task().IsJumpLevel, "the jump objective is met");
        Assert.Equal(1, Constant.LevelObjectives); // the points are still to come
        game.Advance(5);
        // Air time and long jump points together make the 500 in the readout below, well short of
        // the level's 3500, so the points objective stays open.
        Assert.Equal(GamePlayHud.AirTimePoints + GamePlayHud.LongJumpPoints, PlayerPrefs.GetFloat("FreeStylePoints", 0f));
        Assert.Equal("POINTS 500 / 3500", Hud().PointsText!.text);
        _ = run;
    }

    [Fact]
    public void On_level_7_the_balloon_over_the_canyon_is_a_flip_that_meets_the_flip_objective()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        // Steered off the centre line at the balloon over the canyon.
        var (car, _) = RunAtTheBigRamp(game, 7, lane: 4.5f);
        Assert.True(game.AdvanceUntil(() => PlayerPrefs.GetInt(Constant.FlipCount, 0) == 1, 20), $"no flip was counted: the car is at {car.transform.position}");
        Assert.True(Shown(game.Find("FlipStats", includeInactive: true)));
        game.Advance(2.5);
        Assert.False(Task().isFlipLevel, "the flip objective is met");
        // The flip is met and one objective is left.
        Assert.Equal(1, Constant.LevelObjectives);
        game.Advance(5);
        // At least, not exactly, because the same flight can also earn points for air time or a
        // long jump.
        Assert.True(PlayerPrefs.GetFloat("FreeStylePoints", 0f) >= GamePlayHud.FlipPoints);
    }

    [Fact]
    public void Meeting_the_last_objective_completes_the_level_once_and_pays_its_reward()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        // Read before the run, so that the reward can be checked as a difference whatever the
        // purse held.
        int coins = PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
        var (car, _) = RunAtTheBigRamp(game, 1);
        // Most of the level's points already earned: this run's air time is the last of them.
        PlayerPrefs.SetFloat("FreeStylePoints", 1400f);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 40), $"the level never completed: {PlayerPrefs.GetFloat("FreeStylePoints", 0f)} points, the car at {car.transform.position}");
        // Plays on well after the dialog is up, so that a second completion or a second payment
        // would show in the counts below.
        game.Advance(15);
        Assert.Equal(1, hud.completeRequests);
        Assert.Equal(coins + Task().EarnedReward, PlayerPrefs.GetInt("Coins", 0));
        Assert.Single(game.Analytics.Events, e => e == "User_Completed_LevelNo_1FreeStyleMode");
        Assert.Equal(3, PlayerPrefs.GetInt("STARS_6_1", 0));
        // The default is 1, so reading 2 proves that completing level 1 stored a new value.
        Assert.Equal(2, PlayerPrefs.GetInt("FreeStyleUnlockedLevels", 1));
    }

    // Watches a car through the loop: how high it got, whether it went over upside down, and whether it came
    // out beyond the loop's foot on its wheels, driving on along the park, in the lane the loop lets out on.
    private static void AssertThroughTheLoop(GameHarness game, GameObject car, string how)
    {
        float top = 0f;
        bool upsideDown = false;
        // Both the stop condition and the recorder: AdvanceUntil calls it as the game runs, and
        // each call updates the greatest height and whether the car has been upside down.
        bool Out()
        {
            var t = car.transform;
            top = MathF.Max(top, t.position.y);
            // Below -0.9 the roof points within about 26 degrees of straight down. The flag stays
            // set once the car rolls upright again.
            upsideDown |= t.up.y < -0.9f;
            // Needs the inversion first, so a car that drives past beside the loop never counts as
            // out, however far it gets.
            return upsideDown && t.position.z > StuntPark.LoopFoot + 30f;
        }
        Assert.True(game.AdvanceUntil(Out, 30), $"{how}: the car never came out of the loop; it got {top:F1} m up{(upsideDown ? "" : ", never upside down")} and is at {car.transform.position}");
        game.Advance(0.5);
        var t = car.transform;
        var body = car.GetComponent<Rigidbody>()!;
        // The loop lets out in another place than it takes in, so the expected lane is the x of
        // the last point on the line that enters at the middle of the foot.
        var exitLane = StuntPark.LoopLine(new Vector3(0f, 0f, StuntPark.LoopFoot), out _)[^1].x;
        Assert.True(t.up.y > 0.95f && t.position.y < 1.5f, $"{how}: the car came out thrown, up {t.up} at {t.position}");
        Assert.True(body.velocity.z > 15f, $"{how}: the car came out at {body.velocity}, not driving on along the park");
        // Half the loop's width on either side of the exit line, with 1 m to spare.
        Assert.True(MathF.Abs(t.position.x - exitLane) < StuntPark.LoopWidth * 0.5f + 1f, $"{how}: the car came out at x = {t.position.x}, off the way out at x = {exitLane}");
        Assert.True(top > 2f * StuntPark.LoopRadius, $"{how}: the car got only {top:F1} m up");
    }

    /// <summary>
    /// The car's index in the catalogue is the number that the tests store as SelectedCarNo.
    /// </summary>
    public static IEnumerable<object[]> EveryCar() => CarCatalogue.Load().Cars.Select((_, i) => new object[] { i });

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Any_car_driven_off_the_big_jump_scores_a_long_jump_then_carries_on_round_the_loop_and_comes_out_on_its_wheels(int carNo)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        // Must come before RunAtTheBigRamp, which starts the level and with it puts the player's
        // car in place.
        PlayerPrefs.SetInt("SelectedCarNo", carNo);
        var (car, run) = RunAtTheBigRamp(game, 1);
        // Whatever its ride height, the park sees the car leave the kicker and land beyond the canyon.
        Assert.True(game.AdvanceUntil(() => car.InAir && car.transform.position.z > StuntPark.CanyonEdge, 15), $"{car.name} never took off: it is at {car.transform.position}");
        Assert.True(game.AdvanceUntil(() => car.OnGround, 8), $"{car.name} never came down: it is at {car.transform.position}");
        Assert.True(car.transform.position.z > StuntPark.FarEdge && car.transform.up.y > 0.8f, $"{car.name} landed at {car.transform.position}, up {car.transform.up}");
        Assert.True(game.AdvanceUntil(() => PlayerPrefs.GetInt(Constant.JumpCount, 0) == 1, 1),
            $"{car.name}'s landing counted no long jump ({PlayerPrefs.GetFloat(Constant.TotalAirTime, 0f):F2} s of air time)");
        // Across the canyon and the plateau on the run-up's line, then the wheel held straight round the loop.
        run.straightFrom = StuntPark.LoopFoot - 2f;
        // The height record starts from zero here, after the landing, so the height of the jump
        // cannot pass for the height of the loop.
        AssertThroughTheLoop(game, car.gameObject, $"{car.name} off the jump");
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Any_car_flown_at_a_balloon_by_the_stunt_player_counts_a_flip(int carNo)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        PlayerPrefs.SetInt("SelectedCarNo", carNo);
        game.StartLevel(Free, 7);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        // There is no FirstPress here: the scripted player presses the driving controls itself.
        var player = PlayerCar().AddComponent<ScriptedStuntPlayer>();
        Assert.True(game.AdvanceUntil(() => PlayerPrefs.GetInt(Constant.FlipCount, 0) == 1, 25),
            $"{PlayerCar().name}: no flip in {player.runs} runs (lane {player.lane:F1}), the car at {PlayerCar().transform.position}");
        // The time limit might allow another try, so this makes sure that the first run at a
        // balloon was the one that counted.
        Assert.Equal(1, player.balloonRuns);
    }

    [Fact]
    public void A_median_stunt_player_meets_every_kind_of_objective_and_completes_the_last_level()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(Free, 10);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        var player = PlayerCar().AddComponent<ScriptedStuntPlayer>();
        // Seed and skill are set before the game advances again, so they hold from the player's
        // first move.
        player.Reseed(3);
        player.skill = ScriptedSkill.Median;
        // Waits for the level to end in either way, so a lost level fails at once on Won below and
        // does not use up the 240 s.
        Assert.True(game.AdvanceUntil(() => hud.Ended, 240),
            $"not complete after {player.runs} runs: {PlayerPrefs.GetFloat("FreeStylePoints", 0f)} points, {PlayerPrefs.GetInt(Constant.FlipCount, 0)} flips, {PlayerPrefs.GetInt(Constant.JumpCount, 0)} long jumps");
        Assert.True(hud.Won);
        // Put back at the start by R after each run, not driven back.
        Assert.True(player.runs >= 5 && player.landings >= 4, $"{player.runs} runs, {player.landings} landings");
        // Each flag goes off when its objective is met, so all three must be off at the end.
        Assert.False(Task().isFlipLevel || Task().IsJumpLevel || Task().isPointLevel);
    }

    public static IEnumerable<object[]> LoopEntries() => new[]
    {
        // Metres a second at the start of the way in, and where across the way in.
        new object[] { 20f, 0f }, new object[] { 24f, -2.5f }, new object[] { 30f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(LoopEntries))]
    public void A_car_that_enters_the_loop_slower_or_off_centre_still_comes_out_on_its_wheels(float speed, float lane)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        // The same lane goes to the driver, so it holds the line the car is about to be put on. No
        // time passes before the Teleport, so the ramp is never driven.
        var (controller, run) = RunAtTheBigRamp(game, 1, lane);
        run.straightFrom = StuntPark.LoopFoot - 2f;
        var car = controller.gameObject;
        Teleport(car, new Vector3(lane, 0.7f, StuntPark.LoopFoot - StuntPark.LoopApproach), Quaternion.identity);
        // Has to follow Teleport, which sets the velocity to zero.
        car.GetComponent<Rigidbody>()!.velocity = Vector3.forward * speed;
        AssertThroughTheLoop(game, car, $"{speed} m/s at x = {lane}");
    }

    /// <summary>
    /// Holds the gas through the gamepad and keeps the car on a line along the run-up (x = <see cref="lane"/>);
    /// from <see cref="straightFrom"/> along the park it holds the wheel straight.
    /// </summary>
    private sealed class StraightRun : MonoBehaviour
    {
        public float lane;
        /// <summary>
        /// At this default no position is ever beyond it, so the car keeps steering to its lane
        /// until a test sets a value.
        /// </summary>
        public float straightFrom = float.MaxValue;
        private bool straight;

        protected override void Update()
        {
            var t = transform;
            // Turns the 0 to 360 yaw into a signed angle from straight ahead: 350 becomes -10, a
            // little to the left.
            float heading = Mathf.DeltaAngle(0f, t.eulerAngles.y);
            // Latched, because the car's z falls again as it goes round the loop and the steering
            // must not come back there.
            straight |= t.position.z > straightFrom;
            // Steers towards the lane and eases off as the car turns to it. At 2 m left of the
            // lane and heading straight the stick is 0.5; once the car points 10 degrees right,
            // 0.5 - 0.5 gives 0. From 4 m off it is at full lock.
            float stick = straight ? 0f : Math.Clamp((lane - t.position.x) * 0.25f - heading * 0.05f, -1f, 1f);
            InputFeed.Gamepad(0, new GamepadState(true, new Vector2(stick, 0f), Vector2.zero, 0f, 1f, 0u));
        }

        /// <summary>
        /// The input feed is static, so without this the held throttle would outlast the car and
        /// its scene.
        /// </summary>
        protected override void OnDisable() => InputFeed.Gamepad(0, GamepadState.Disconnected);
    }
}
