/*
 * Checks what a level does from loading until its objective dialog is closed. Tests start a level
 * through HudFixture, some after planting state in beforeLoad, then advance time and read the HUD,
 * PlayerPrefs, and the recorded sounds and analytics events. Modes 2, 3 and 5 hold the dialog back
 * for a countdown, so a test has to pass nine seconds before it can see or click it there; the
 * other modes show it at once.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

public sealed class LevelStartTests
{
    // Race modes and free style show the dialog after their 9 s countdown.
    [Theory]
    [InlineData(0, 2, "Destroy opponent Cars and smash them", "DaySky")]
    [InlineData(0, 11, "Destroy opponent Cars and smash them", "DaySky")] // levels 10-12 share level 10's text
    [InlineData(0, 13, "Begin your Demolition Derby Survival Challenge. Destroy opponent Cars.", "NightSky")]
    [InlineData(1, 7, "Demolish other Cars in the arena !!!!!", "NightSky")]
    [InlineData(2, 3, "Beat your opponent in this 1 v 1 Derby Race", "NightSky")]
    [InlineData(3, 5, "Beat the clock in this impossible track", "NightSky")]
    [InlineData(4, 3, "Race through the mud and reach the finish before your opponents", "NightSky")] // the mud race says what its race asks
    [InlineData(5, 7, "Earn 3700 points and Do a 360 flip", "SceneSky")] // free style leaves the scene's sky
    public void The_objective_dialog_shows_the_levels_heading_text_and_sky(int mode, int level, string text, string sky)
    {
        // The name marks the scene's own sky, so the test can tell a sky that was kept from one
        // the level replaced.
        var sceneSky = new Material(Shader.Find("Skybox/Procedural")!) { name = "SceneSky" };
        // The 3700 here is the number expected in the free style objective text.
        var fixture = new HudFixture { Mode = mode, FreeStyle = mode == 5 ? (true, 3700, 1, 0, 500) : null };
        using var game = fixture.Start(level, beforeLoad: () => RenderSettings.skybox = sceneSky);
        if (mode is 2 or 3 or 5) game.Advance(9.1);

        Assert.True(Shown(game, "Objectivedialog"));
        Assert.Equal("LEVEL " + level, TextOf(game, "objective_no"));
        Assert.Equal(text, TextOf(game, "Objective"));
        Assert.Equal(sky, RenderSettings.skybox!.name);
    }

    /// <summary>
    /// Arena has no text for level 14 and free style none for level 11. Both must then leave the
    /// dialog closed and the sky alone.
    /// </summary>
    [Theory]
    [InlineData(0, 14)]
    [InlineData(5, 11)]
    public void A_level_beyond_the_text_tables_shows_no_dialog_and_keeps_the_sky(int mode, int level)
    {
        var sceneSky = new Material(Shader.Find("Skybox/Procedural")!) { name = "SceneSky" };
        // LevelCount is raised to 14 so that the fixture covers the levels asked for here.
        using var game = new HudFixture { Mode = mode, LevelCount = 14, FreeStyle = mode == 5 ? (true, 100, 0, 0, 0) : null }
            .Start(level, beforeLoad: () => RenderSettings.skybox = sceneSky);
        // Waits past the countdown, so a missing dialog cannot be one that is merely late.
        game.Advance(9.5);
        Assert.False(Shown(game, "Objectivedialog"));
        Assert.Equal("SceneSky", RenderSettings.skybox!.name);
    }

    [Fact]
    public void The_countdown_runs_9_real_seconds_through_its_cameras_beeps_and_pictures()
    {
        using var game = new HudFixture { Mode = 3 }.Start(level: 5);
        var hud = HudNow;
        // Slow motion must not stretch the countdown: every wait is real time.
        Time.timeScale = 0.25f;
        Assert.True(Shown(game, "readyRaceImage"));
        Assert.False(Shown(game, "Objectivedialog"));

        // The stunt race's cameras stand around the car.
        var car = Car.transform.position;
        Assert.Equal(car + new Vector3(-7f, 2.25f, 0f), hud.startCam[0]!.transform.position);
        Assert.Equal(car + new Vector3(7f, 3f, -6f), hud.startCam[2]!.transform.position);

        // The extra 0.05 puts each look just after a change. The checks fall at 2.05, 4.05, 6.05
        // and 8.05 seconds, when the cameras move on in turn and the last picture appears.
        game.Advance(2.05);
        Assert.True(hud.startCam[0]!.activeSelf);
        Assert.True(Shown(game, "raceSound"));
        Assert.Same(hud.readyRaceSprite[0], hud.readyRaceImage!.sprite);
        game.Advance(2);
        Assert.False(hud.startCam[0]!.activeSelf);
        Assert.True(hud.startCam[1]!.activeSelf);
        game.Advance(2);
        Assert.True(hud.startCam[2]!.activeSelf);
        game.Advance(2);
        Assert.Same(hud.readyRaceSprite[3], hud.readyRaceImage.sprite);
        Assert.False(Shown(game, "Objectivedialog"));

        // Brackets the end: at 8.95 seconds the dialog is still hidden, at 9.05 it is open and the
        // picture, sound and last camera are off.
        game.Advance(0.9);
        Assert.False(Shown(game, "Objectivedialog"));
        game.Advance(0.1);
        Assert.True(Shown(game, "Objectivedialog"));
        Assert.False(Shown(game, "readyRaceImage"));
        Assert.False(Shown(game, "raceSound"));
        Assert.False(hud.startCam[2]!.activeSelf);
        // The order counts too: three beeps, then the go sound.
        Assert.Equal(new[] { "countdown_beep", "countdown_beep", "countdown_beep", "countdown_go" },
            game.Audio.Played.Where(c => c.StartsWith("countdown", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_death_race_counts_down_on_its_levels_cameras_with_the_opponents_out_and_the_radar_off()
    {
        using var game = new HudFixture { Mode = 2 }.Start(level: 1);
        // Here the HUD takes its cameras from the level's task, unlike the stunt race, whose
        // cameras are placed around the car.
        Assert.Same(WaveTask.startCam[0], HudNow.startCam[0]);
        Assert.True(WaveTask.EnemyObject[0]!.activeSelf);
        Assert.False(Radar.Show);
        game.Advance(2.05);
        Assert.True(WaveTask.startCam[0]!.activeSelf);
    }

    [Theory]
    [InlineData(0, 4, "User_Started_LevelNo_4ArenaMode")]
    [InlineData(1, 2, "User_Started_LevelNo_2WhirlPoolMode")]
    [InlineData(2, 4, "User_Started_LevelNo_4DeathRaceMode")]
    [InlineData(3, 1, "User_Started_LevelNo_1StuntRaceMode")]
    [InlineData(5, 3, "User_Started_LevelNo_3FreeStyleMode")]
    [InlineData(4, 2, null)] // the mud race sends nothing and keeps no level number
    public void Start_resets_the_level_keys_plays_the_music_and_records_the_start(int mode, int level, string? expected)
    {
        using var game = new HudFixture { Mode = mode, FreeStyle = mode == 5 ? (true, 100, 0, 0, 0) : null }.Start(level, beforeLoad: () =>
        {
            // Leftovers from an earlier level are planted before the load, so the zeros and the
            // false checked below prove that the start cleared them.
            PlayerPrefs.SetFloat("FreeStylePoints", 900f);
            PlayerPrefs.SetInt("FlipCount", 3);
            Constant.islevelComplete = true;
        });

        var started = game.Analytics.Events.Where(e => e.StartsWith("User_Started", StringComparison.Ordinal)).ToList();
        if (expected is null) Assert.Empty(started);
        else Assert.Equal(new[] { expected }, started);
        Assert.Equal(expected is null ? "" : level.ToString(), HudNow.levelNo);

        // The fallback of -1 would show up if the key had been deleted or never written instead of
        // set to zero.
        Assert.Equal(0f, PlayerPrefs.GetFloat("FreeStylePoints", -1f));
        Assert.Equal(0, PlayerPrefs.GetInt("FlipCount", -1));
        Assert.False(Constant.islevelComplete);
        Assert.Equal(mode == 5, Constant.isFreeStyleMode);
        Assert.Contains("music_gameplay", game.Audio.Played);
        var sound = SoundManager_Script._instance!;
        Assert.True(sound.Channel(SoundManager_Script.MusicChannel).loop);
        Assert.False(sound.GetComponent<AudioListener>()!.enabled);
        Assert.True(Shown(game, "CrodSound"));
        Assert.Same(Car, HudNow.Player);
    }

    [Fact]
    public void Arena_level_13_shows_its_score_boxes_at_zero()
    {
        using var game = new HudFixture().Start(level: 13);
        Assert.True(Shown(game, "HighestScore"));
        Assert.Equal("0", TextOf(game, "CUrrentScore"));

        // The same level number in mode 1 must not show the boxes, so the mode matters as well as
        // the level.
        using var other = new HudFixture { Mode = 1 }.Start(level: 13);
        Assert.False(Shown(other, "HighestScore"));
    }

    [Fact]
    public void Closing_the_objective_starts_the_clock_shows_the_controls_and_the_radar_and_wakes_the_opponents()
    {
        using var game = new HudFixture().Start(level: 2);
        Assert.False(Shown(game, "gpControls"));
        Assert.False(WaveTask.EnemyObject[0]!.activeSelf);
        // Switched off by hand, so that finding it on later proves the close did it.
        Radar.Show = false;
        // Lets time pass before the click. A clock started at load would then be about 3 seconds
        // old and miss the 0.05 second window below.
        game.Advance(3);

        game.Click("CloseObjective");
        var hud = HudNow;
        Assert.True(hud.isCloseObjective);
        Assert.InRange(hud.gameStartTime, Time.time - 0.05f, Time.time);
        Assert.False(Shown(game, "Objectivedialog"));
        Assert.True(Shown(game, "gpControls"));
        Assert.True(Radar.Show);
        Assert.True(WaveTask.EnemyObject[1]!.activeSelf);
        Assert.Contains("ui_click", game.Audio.Played);
    }

    [Fact]
    public void The_race_modes_release_their_opponents_bodies_at_the_close()
    {
        using var game = new HudFixture { Mode = 3 }.Start(level: 1);
        // The dialog and its close button appear only after the countdown.
        game.Advance(9.1);
        game.Click("CloseObjective");
        Assert.False(WaveTask.EnemyObject[0]!.GetComponent<Wreckyard.Engine.Physics.Rigidbody>()!.isKinematic);
        Assert.False(WaveTask.EnemyObject[0]!.activeSelf); // released, not shown
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)] // a car on loan is pending: the loader takes it and the level is a try-out
    public void The_try_out_card_is_offered_only_without_a_car_on_loan(int pendingCar, bool offered)
    {
        // Must be set before the load, because the loader takes the pending car while the level
        // starts. Zero means none is pending.
        using var game = new HudFixture().Start(level: 1, beforeLoad: () => PlayerPrefs.SetInt("TryFreeTruck", pendingCar));
        Assert.Equal(offered, Shown(game, "TryFreeTruckCard"));
    }

    [Fact]
    public void Rain_falls_in_about_one_level_in_five_and_never_on_a_low_end_machine()
    {
        int rainy = 0;
        // Each seed is a separate game, disposed before the next begins. One in five of 40 is 8,
        // and the range of 3 to 16 leaves room for chance; fixed seeds make the count repeatable.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var game = new HudFixture().Start(level: 1, new HarnessOptions { Seed = seed });
            if (Shown(game, "Rain")) rainy++;
        }
        Assert.InRange(rainy, 3, 16);

        for (int seed = 1; seed <= 10; seed++)
        {
            // Seeds 1 to 10 were also used above, so only the device memory differs.
            using var game = new HudFixture().Start(level: 1, new HarnessOptions { Seed = seed, DeviceMemoryMb = 1536 });
            Assert.False(Shown(game, "Rain"));
        }
    }
}
