/*
 * Tests the race levels as built scenes, and the errors given for track files that cannot be
 * built. RaceSceneTests starts levels through GameHarness and works on the level's first opponent
 * and the player's car, often teleporting one of them to set up a situation instead of driving
 * there. The usual order is start, the hold on the grid, closing the objective, which frees the
 * opponents, and the first press, which frees the player. BrokenTrackTests damages a private copy
 * of the content folder, then loads the track directly or enters the level from the menu's side.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>The death race and stunt race scenes as the real builder makes them.</summary>
public sealed class RaceSceneTests
{
    // Past the hold's 2.5 s; the countdown is cut short by closing the objective at once.
    private static void StartPlaying(GameHarness game, int mode, int level)
    {
        game.StartLevel(mode, level);
        game.Advance(2.7);
        // Closing the dialog frees the opponents only. A test that needs the player's car free as
        // well has to call FirstPress afterwards.
        Hud().CloseObjectiveDialog();
    }

    /// <summary>
    /// Takes the first opponent in the level's list. It needs a loaded level, and has to be asked
    /// again after another StartLevel, since it reads whatever level object the loader holds now.
    /// </summary>
    private static GameObject Opponent() => LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject[0]!;

    /// <summary>
    /// Forces and collisions do not move a kinematic body, so the tests read this flag as "held in
    /// place".
    /// </summary>
    private static bool Kinematic(GameObject car) => car.GetComponent<Rigidbody>()!.isKinematic;

    // The races that start on the grid after the countdown.
    public static IEnumerable<object[]> EveryLevel() => Content.ShippedLevels.Of(m => m.Race && m.Start == LevelStart.Countdown);

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_builds_holds_its_car_on_the_grid_and_lets_it_go_on_the_first_input(int mode, int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, level);
        // A build failure may end up in the log without reaching the test as an exception, so the
        // log is searched as well.
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception") || l.Contains("can't be played"));
        var loader = LevelLoader.instance!;
        Assert.Equal($"Level{level}", loader.levelObject!.name);
        var task = loader.levelObject.GetComponent<LevelBaseTask>()!;
        // With one opponent the target is 2, a count that wrecking it cannot reach.
        Assert.Equal(task.EnemyObject.Count + 1, task.WaveTask[0]); // only the finish line decides
        Assert.NotNull(Object.FindObjectOfType<LevelCompleteTriger>());
        var opponent = Opponent();
        Assert.True(opponent.activeInHierarchy, "race opponents wait on the grid in plain sight");
        var bar = opponent.GetComponent<HealthScript>()!.HealthBar!;
        Assert.False(bar.activeInHierarchy); // a race is won at the line: no health floats over an opponent

        var car = PlayerCar();
        game.Advance(2.7);
        Assert.True(Kinematic(car), "the car is held on its spawn point after 2.5 s");
        Assert.True(Kinematic(opponent));
        // Measured from the spawn point's height, so the range holds on roads at different
        // heights: from one metre below the spawn to half a metre above it.
        float settled = car.transform.position.y - task.spawnPosition!.position.y;
        Assert.InRange(settled, -1f, 0.5f); // it dropped onto the road, not through it

        Hud().CloseObjectiveDialog();
        // Checked before the first press, because the opponents must be freed by the closing
        // itself and not by the player's input.
        Assert.False(Kinematic(opponent), "closing the objective lets the opponents go");
        FirstPress(game);
        // The player's car is given about a third of a second after the press before it must be
        // free.
        game.Advance(0.35);
        Assert.False(Kinematic(car), "the first input lets the car go");
    }

    // The stunt race stands the scene's cameras round the car at fixed offsets; the death race brings its
    // own with the track. Either way each one that shows in the countdown has the player's car in view.
    [Theory]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void The_start_cameras_stand_at_their_places_with_the_car_in_view(int mode, int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, level);
        var hud = Hud();
        var car = PlayerCar().transform.position;
        var cams = new List<GameObject?>(hud.startCam);
        Assert.Equal(3, cams.Count);
        // In the stunt race each camera must be within a centimetre of the car's position plus its
        // own offset. In the other case there are no offsets to compare with, so the HUD's list
        // must hold the same cameras, in the same order, as the level's own.
        if (mode == 3)
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(car + GamePlayHud.StartCamOffsets[k], cams[k]!.transform.position) < 0.01f, $"start camera {k + 1} is at {cams[k]!.transform.position}");
        else
            Assert.Equal(LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.startCam, cams);

        for (int k = 0; k < 3; k++)
        {
            // The result of this wait is not looked at: if the camera never comes on, the check
            // two lines down fails with a message that names it.
            game.AdvanceUntil(() => cams[k]!.activeInHierarchy, 10);
            var camera = cams[k]!.GetComponentInChildren<Camera>()!;
            Assert.True(camera.isActiveAndEnabled, $"start camera {k + 1} never showed");
            // A camera with a greater depth is drawn later and so covers the others.
            Assert.True(camera.depth > GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!.depth, "the start camera is drawn over the follow camera");
            // Viewport x and y run from 0 to 1 across the picture and z is the distance ahead of
            // the camera. The check wants the car more than a metre in front and clear of the
            // outer tenth on each side.
            var seen = camera.WorldToViewportPoint(PlayerCar().transform.position);
            Assert.True(seen.z > 1f && seen.x > 0.1f && seen.x < 0.9f && seen.y > 0.1f && seen.y < 0.9f, $"start camera {k + 1} sees the car at {seen}");
            // No opponent (its roof, its health bar) stands in the line of sight.
            var from = camera.transform.position;
            var sight = PlayerCar().transform.position - from;
            foreach (var other in GameObject.FindGameObjectsWithTag("Enemy"))
            {
                // Finds the point of the camera-to-car line nearest to the opponent; the clamp
                // keeps it between the two ends. With a line of 10 m and an opponent 4 m along it
                // and 2 m aside, along is 40 / 100 = 0.4 and off is 2, which fails the 3 m limit.
                float along = Mathf.Clamp01(Vector3.Dot(other.transform.position - from, sight) / sight.sqrMagnitude);
                float off = Vector3.Distance(other.transform.position, from + sight * along);
                Assert.True(off > 3f, $"start camera {k + 1} looks at the car over {other.name}, {off:0.0} m from its line of sight");
            }
        }
    }

    [Fact]
    public void The_death_race_opponent_is_faster_and_heavier_level_by_level()
    {
        using var game = GameHarness.Start();
        // Starting from zero, level 1 only needs positive values; from then on each level is
        // compared with the one before it.
        float speed = 0f, torque = 0f, mass = 0f;
        var deathRace = GameModes.All.First(m => m.OpponentsRam);
        for (int level = 1; level <= Content.ShippedLevels.Count(deathRace); level++)
        {
            // The same game loads level after level, so the opponent is looked up again after each
            // start.
            game.StartLevel(deathRace.Id, level);
            var opponent = Opponent();
            var controller = opponent.GetComponent<GameCarController>()!;
            float m = opponent.GetComponent<Rigidbody>()!.mass;
            // All three values must rise strictly; one that merely stays equal fails the level.
            Assert.True(controller.maxspeed > speed && controller.engineTorque > torque && m > mass,
                $"level {level}: top speed {controller.maxspeed}, torque {controller.engineTorque}, mass {m} after {speed}, {torque}, {mass}");
            (speed, torque, mass) = (controller.maxspeed, controller.engineTorque, m);
        }
    }

    [Fact]
    public void The_death_race_opponent_rams_a_standing_player_early_and_deals_no_damage()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 5 });
        StartPlaying(game, 2, 1);
        // Frees the player's car, but no driver is added and no throttle is held by the test, so
        // the opponent has a standing target.
        FirstPress(game);
        var opponent = Opponent();
        var driver = opponent.GetComponent<AICarController>()!;
        var health = PlayerCar().GetComponent<HealthScript>()!;

        // The opponent's controller going to direction -1 is taken as the sign that it has hit the
        // car, as the message says.
        Assert.True(game.AdvanceUntil(() => driver.carController!.direction == -1, 30), "the opponent never touched the player's car in 30 s");
        // Damage dealt shortly after the first contact would show within these three seconds, on
        // either car.
        game.Advance(3);
        Assert.Equal(health.startingHealth, health.currentHealth);
        var theirs = opponent.GetComponent<HealthScript>()!;
        Assert.Equal(theirs.startingHealth, theirs.currentHealth);
    }

    [Fact]
    public void An_opponent_entering_a_fail_volume_fails_the_level_once()
    {
        using var game = GameHarness.Start();
        StartPlaying(game, 3, 1);
        FirstPress(game);
        var fail = Object.FindObjectOfType<LevelFailTriger>()!;
        var opponent = Opponent();
        var body = opponent.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        // Placed a metre and a half above the middle of the volume, then made dynamic again, so
        // that it enters the volume as a moving body under physics.
        opponent.transform.SetPositionAndRotation(fail.transform.position + Vector3.up * 1.5f, fail.transform.rotation);
        body.isKinematic = false;

        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 8), "the fail dialog never showed");
        // Runs on while the opponent is still around the volume, so that a second failure would
        // have time to raise the counter or the event.
        game.Advance(3);
        Assert.Equal(1, hud.failDialogs);
        Assert.Single(game.Analytics.Events, e => e == "User_Failed_LevelNo_1StuntRaceMode");
    }

    [Fact]
    public void A_stunt_race_opponent_drives_its_route_past_a_waiting_player_to_the_line_and_fails_the_level()
    {
        using var game = GameHarness.Start();
        game.StartLevel(3, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        // There is no first press after this, so the player's car stays waiting and the opponent
        // has the track to itself.
        CloseObjective(game);
        var opponent = Opponent();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), 180), $"the opponent never reached the line: it is at {opponent.transform.position}");
        Assert.False(Constant.islevelComplete);
        // The event is counted only after five more seconds, because the opponent can still meet
        // the second trigger after the dialog shows.
        game.Advance(5);
        // Across the finish and on into the fail volume behind it: the level fails once.
        Assert.Single(game.Analytics.Events, e => e == "User_Failed_LevelNo_1StuntRaceMode");
    }

    [Fact]
    public void A_race_opponent_wedged_nose_first_against_a_wall_is_put_back_on_its_route()
    {
        using var game = GameHarness.Start();
        StartPlaying(game, 2, 1);
        var opponent = Opponent();
        // Far ahead of the player (so it does not turn to ram), its nose to the wall.
        var driver = opponent.GetComponent<AICarController>()!;
        var spot = driver.waypointsContainer!.waypoints[25];
        // The car is moved 5.2 m to the waypoint's right and turned to face that same way, which
        // puts its nose at the wall.
        Teleport(opponent, spot.position + spot.right * 5.2f, Quaternion.LookRotation(spot.right));
        // The route position has to match the new place: with 26 as the next waypoint, the car is
        // expected back at waypoint 25, the spot it was moved from.
        driver.currentWaypoint = 26;
        var recovery = opponent.GetComponent<RouteRecovery>()!;
        Assert.True(game.AdvanceUntil(() => recovery.recovered == 1, 10), $"the opponent is still at {opponent.transform.position}");
        Assert.True(Vector3.Distance(opponent.transform.position, spot.position) < 2f, $"the opponent was put at {opponent.transform.position}, not on its route at {spot.position}");
        game.Advance(3);
        // Being put back is not enough, since a car that stands still on its route would pass the
        // distance check.
        Assert.True(opponent.GetComponent<Rigidbody>()!.velocity.magnitude > 3f, "back on its route it drives on");
    }

    [Fact]
    public void Falling_off_an_elevated_track_or_pressing_R_puts_the_car_back_at_the_last_checkpoint()
    {
        using var game = GameHarness.Start();
        StartPlaying(game, 3, 1);
        FirstPress(game);
        var car = PlayerCar();
        var checkpoint = GameObject.Find("Checkpoint1")!.GetComponent<ResetManager>()!;
        // The car is set down inside the checkpoint's trigger in place of driving there; the wait
        // below then sees the checkpoint become the current reset point.
        Teleport(car, checkpoint.transform.position, checkpoint.transform.rotation);
        Assert.True(game.AdvanceUntil(() => ResetManager.instance == checkpoint, 2), "driving through the checkpoint did not make it the reset point");

        // Off the side, level with the road: the car drops into the catch volume.
        var catcher = Object.FindObjectOfType<TrackCatchVolume>()!;
        Teleport(car, checkpoint.transform.position + checkpoint.transform.right * 25f, Quaternion.identity);
        // The count must be exactly 1 when the wait sees it, so this is the first catch of the
        // level.
        Assert.True(game.AdvanceUntil(() => catcher.caught == 1, 6), "the falling car was never caught");
        Assert.True(Vector3.Distance(car.transform.position, checkpoint.transform.position) < 2f, $"the car is at {car.transform.position}, not at the checkpoint");
        Assert.True(Quaternion.Angle(car.transform.rotation, checkpoint.transform.rotation) < 5f, "the car faces along the road");

        game.Advance(1);
        // Moved 30 m down the road first, so that the 2 m check after the key can only pass if the
        // car was really brought back.
        Teleport(car, car.transform.position + checkpoint.transform.forward * 30f, checkpoint.transform.rotation);
        game.KeyDown(KeyCode.R);
        game.KeyUp(KeyCode.R);
        // Nothing is advanced after KeyUp, so the reset must be complete by the time the key calls
        // return.
        Assert.True(Vector3.Distance(car.transform.position, checkpoint.transform.position) < 2f, "R puts the car back at the checkpoint too");
    }

    /// <summary>
    /// Moves a car at once by setting its transform while the body is kinematic, so physics does
    /// not work against the move. The body is left dynamic whatever it was before: a car still held
    /// on the grid would be let go by this.
    /// </summary>
    private static void Teleport(GameObject car, Vector3 position, Quaternion rotation)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        car.transform.SetPositionAndRotation(position, rotation);
        body.isKinematic = false;
    }

    [Theory]
    [InlineData(2, 1024, 100f)]
    [InlineData(2, 2048, 220f)]
    [InlineData(2, 4096, 400f)]
    [InlineData(3, 1536, 100f)]
    public void The_quality_tier_sets_the_view_distance_of_the_main_camera_and_the_death_race_start_cameras(int mode, int memory, float farClip)
    {
        // The device's memory alone selects the tier here. Both 1024 and 1536 MB expect 100, while
        // 2048 expects 220 and 4096 expects 400.
        using var game = GameHarness.Start(new HarnessOptions { DeviceMemoryMb = memory });
        game.StartLevel(mode, 1);
        game.Step(2);
        var main = GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        Assert.Equal(farClip, main.farClipPlane);
        if (mode != 2) return;
        var quality = GameObject.Find("QualityHandler")!.GetComponent<QualityHandler>()!; // the scene's, not the boot's
        var task = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!;
        for (int k = 0; k < 3; k++)
        {
            var start = task.startCam[k]!.transform.GetChild(0).GetComponent<Camera>()!;
            // The handler's list must hold the three start cameras at places 3, 4 and 5, in the
            // level's order. The camera component sits on the first child of each start camera
            // object.
            Assert.Same(start, quality.cameras[3 + k]);
            Assert.Equal(farClip, start.farClipPlane);
        }
    }
}

/// <summary>A track file that cannot be built: a clear error naming the file and the field, never a crash.</summary>
public sealed class BrokenTrackTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each case gets a folder of its own
    /// under a random name and one case's damage cannot reach another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-tracks-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Copies the whole content folder, not just the track, because the menu test runs a game whose
    /// content is read from the copy.
    /// </summary>
    public BrokenTrackTests() => CopyDirectory(ContentFiles.Folder, folder);

    public void Dispose()
    {
        // The folder goes: nothing after this test may still read its content from there.
        if (ContentFiles.Override == folder) ContentFiles.Override = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The one file the tests damage; it is the track of the stunt race's first level.
    /// </summary>
    private string TrackPath => Path.Combine(folder, "tracks", "stuntrace01.json");

    /// <summary>
    /// The number cases cover a string in place of a number and 1e999, which is well-formed JSON
    /// but beyond the range of a double. Both must be reported like any other value that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 11,", "", "width: is missing")]
    [InlineData("\"x\": 0.0", "\"x\": \"NaN\"", "points[0].x: must be a number")]
    [InlineData("\"x\": 0.0", "\"x\": 1e999", "points[0].x: must be a number")]
    public void A_missing_field_or_a_non_number_is_named(string find, string replace, string expected)
    {
        Mutate(find, replace);
        var e = Assert.Throws<ContentError>(() => Wreckyard.Content.Tracks.TrackFile.Load("stuntrace01", folder));
        // The path is expected relative to the content folder and with a forward slash, whatever
        // separator the system uses.
        Assert.Contains("tracks/stuntrace01.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_centre_line_that_crosses_itself_is_named_and_the_level_goes_back_to_the_menu()
    {
        // The fourth and fifth points moved back so the road between them cuts across the first stretch.
        var text = File.ReadAllText(TrackPath);
        var lines = text.Split('\n').ToList();
        // Finds the line of the first point, so first + 3 and first + 4 are the fourth and fifth.
        // This relies on the file keeping one point to a line.
        int first = lines.FindIndex(l => l.TrimStart().StartsWith("{\"x\""));
        lines[first + 3] = "    {\"x\": 10.0, \"z\": 5.0},";
        lines[first + 4] = "    {\"x\": -10.0, \"z\": 8.0},";
        File.WriteAllText(TrackPath, string.Join('\n', lines));

        using var game = GameHarness.Start();
        // Set only once the copy is damaged. The game is disposed when this method ends, before
        // the class's Dispose clears the override and deletes the folder.
        ContentFiles.Override = folder;
        // The menu's way in, by hand: the harness's own start insists on reaching the level's scene.
        Constant.modeID = 3;
        Constant.Selected_Level = 1;
        LevelEntry.loadGameplayScene();
        game.LoadScene(Constant.LoadingScreen);
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.HomeScreen, 30), "the broken level did not return to the menu");
        // The log must name the file, the field and the reason; the notice checked below is what
        // the player sees, and there the file's name is enough.
        Assert.Contains(game.Log, l => l.Contains("tracks/stuntrace01.json: points: the centre line crosses itself"));
        var notice = GameObject.Find("Notice")!.GetComponent<Wreckyard.Engine.UI.Text>()!;
        Assert.Contains("tracks/stuntrace01.json", notice.text);
    }

    private void Mutate(string find, string replace)
    {
        var text = File.ReadAllText(TrackPath);
        // Replace does nothing when the text is not found, and the test would then fail later for
        // a misleading reason; this check stops it at the cause.
        Assert.Contains(find, text);
        File.WriteAllText(TrackPath, text.Replace(find, replace));
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent is made first. Subfolders without
            // files are therefore not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
