/*
 * Exercises the controls used while driving: steering and pedals, pause, car reset, back view,
 * rate prompt and their keyboard counterparts. Tests feed pointer or key events into a level
 * started by HudFixture, advance the simulated clock past an animation or delay, and read the
 * result from the HUD, the car's rigidbody, the radar, the ads and the analytics log. Most of them
 * close the objective dialog first, because the level begins only then. The car stays kinematic
 * until the first input that is not steering.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Platform;
using static Wreckyard.Game.Tests.Gameplay.GameplayFixture;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

public sealed class PlayControlsTests
{
    /// <summary>
    /// Reads a control's height on the canvas, which is how these tests see a press: the button
    /// slides down while held and returns when let go.
    /// </summary>
    private static float Y(Wreckyard.Testing.GameHarness game, string control) => ((RectTransform)game.Find(control)!.transform).anchoredPosition.y;

    [Fact]
    public void The_steering_arrows_dip_and_come_back_but_only_another_control_hands_over_the_car()
    {
        using var game = new HudFixture().Start(level: 1);
        game.Click("CloseObjective");
        game.Advance(2.6);
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic); // held on its spawn point

        game.PointerDown("Left");
        // 0.3 s is long enough for the slide to finish: Left goes from its rest at 251 down to
        // 221, a dip of 30.
        game.Advance(0.3);
        Assert.Equal(221f, Y(game, "Left"), 2);
        game.PointerUp("Left");
        game.PointerDown("Right");
        game.Advance(0.3);
        Assert.Equal(251f, Y(game, "Left"), 2);
        Assert.Equal(211f, Y(game, "Right"), 2);
        game.PointerUp("Right");
        // Waits twice the 0.25 s handover delay, so a release wrongly started by the arrows would
        // have shown by now.
        game.Advance(0.5);
        Assert.True(HudNow.isFirstInput);
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(WaveTask.startingFireworks!.activeSelf);

        // The flag, the fireworks and the vibration follow at once; only the release of the car is
        // delayed.
        game.PointerDown("Gas");
        Assert.False(HudNow.isFirstInput);
        Assert.True(WaveTask.startingFireworks!.activeSelf);
        Assert.Contains("Device: vibrate", game.Log);
        // 0.2 s and then 0.1 s more bracket the 0.25 s delay: still held at 0.2, free at 0.3.
        game.Advance(0.2);
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic);
        game.Advance(0.1);
        Assert.False(Car.GetComponent<Rigidbody>()!.isKinematic); // released 0.25 s after the press
        Assert.Equal(85f, Y(game, "Gas"), 2);
        game.PointerUp("Gas");
        game.Advance(0.3);
        Assert.Equal(130f, Y(game, "Gas"), 2);
    }

    [Fact]
    public void Keys_press_the_same_controls_and_follow_the_same_first_input_rule()
    {
        using var game = new HudFixture().Start(level: 1);
        game.Click("CloseObjective");
        game.KeyDown(KeyCode.LeftArrow);
        game.Advance(0.3);
        Assert.Equal(221f, Y(game, "Left"), 2);
        game.KeyUp(KeyCode.LeftArrow);
        // D counts as steering just as the right arrow control does, so the first input is still
        // pending after it.
        game.KeyDown(KeyCode.D);
        game.KeyUp(KeyCode.D);
        Assert.True(HudNow.isFirstInput);

        game.KeyDown(KeyCode.W);
        Assert.False(HudNow.isFirstInput);
        // One wait covers both the pedal's dip from 130 to 85 and the 0.25 s before the car is
        // released.
        game.Advance(0.3);
        Assert.Equal(85f, Y(game, "Gas"), 2);
        Assert.False(Car.GetComponent<Rigidbody>()!.isKinematic);
        game.KeyUp(KeyCode.W);
        game.Advance(0.3);
        Assert.Equal(130f, Y(game, "Gas"), 2);
    }

    [Fact]
    public void A_low_end_machine_does_not_vibrate_on_the_first_input()
    {
        // 1536 MB puts the device in the low-end class. Brake still ends the first-input phase
        // there; only the vibration is dropped.
        using var game = new HudFixture().Start(level: 1, new() { DeviceMemoryMb = 1536 });
        game.Click("CloseObjective");
        game.PointerDown("Brake");
        Assert.False(HudNow.isFirstInput);
        Assert.DoesNotContain("Device: vibrate", game.Log);
    }

    [Fact]
    public void Pause_and_resume_switch_time_radar_banners_and_the_dialog()
    {
        using var game = new HudFixture().Start(level: 1);
        game.Click("CloseObjective");
        // Counted after the objective closes, so the check below measures only what the pause
        // adds.
        int interstitials = game.Ads.Count(AdFormat.Interstitial);

        game.Click("Pause");
        // Compared with the HUD's own constant, so the test does not assume what the paused scale
        // is.
        Assert.Equal(GamePlayHud.PausedTimeScale, Time.timeScale);
        Assert.True(Shown(game, "PauseDialog"));
        Assert.False(Radar.Show);
        Assert.Equal(interstitials + 1, game.Ads.Count(AdFormat.Interstitial));
        Assert.DoesNotContain(game.Ads.VisibleBanners(), b => b.AdUnitId == Wreckyard.Content.Boot.BannerId);

        game.Click("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(game, "PauseDialog"));
        Assert.True(Radar.Show);
        // Comparing the filtered list as a whole checks the order too, and that each event was
        // sent once.
        Assert.Equal(new[] { "Pause_GamPlay", "Resume_GamPlay" }, game.Analytics.Events.Where(e => e.EndsWith("_GamPlay", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_back_key_pauses_and_quietly_unpauses_with_the_radar_back_and_does_nothing_before_the_objective_closes()
    {
        using var game = new HudFixture().Start(level: 1);
        // With the objective still open the key must change neither the dialog nor the time scale.
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.False(Shown(game, "PauseDialog"));
        Assert.Equal(1f, Time.timeScale);

        game.Click("CloseObjective");
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.True(Shown(game, "PauseDialog"));
        Assert.Equal(GamePlayHud.PausedTimeScale, Time.timeScale);

        // The back key skips the click sound and the resume event that the Resume button brings,
        // so the count is taken before the second press and must not move.
        int clicks = game.Audio.Played.Count(c => c == "ui_click");
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.False(Shown(game, "PauseDialog"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Radar.Show);
        Assert.Equal(clicks, game.Audio.Played.Count(c => c == "ui_click"));
        Assert.DoesNotContain("Resume_GamPlay", game.Analytics.Events);
        // Exactly one pause event also shows that the press before the objective closed was not
        // logged.
        Assert.Single(game.Analytics.Events, e => e == "Pause_GamPlay");
    }

    [Fact]
    public void R_resets_the_car_and_C_toggles_the_back_view_while_driving()
    {
        using var game = new HudFixture().Start(level: 3);
        game.KeyDown(KeyCode.C); // not before the level begins
        game.KeyUp(KeyCode.C);
        Assert.False(HudNow.isBackMirror);

        game.Click("CloseObjective");
        // Puts the car far from its spawn and rolls it by 90 degrees, so the reset has to restore
        // both position and rotation.
        Car.transform.SetPositionAndRotation(new Vector3(40f, 2f, 40f), Quaternion.Euler(0f, 0f, 90f));
        game.KeyDown(KeyCode.R);
        game.KeyUp(KeyCode.R);
        Assert.Equal(FallbackPosition(3), Car.transform.position);
        Assert.Equal(Quaternion.identity, Car.transform.rotation);

        game.KeyDown(KeyCode.C);
        game.KeyUp(KeyCode.C);
        var back = Car.GetComponent<HealthScript>()!.BackCameraObject!;
        Assert.True(back.activeSelf);
        Assert.False(Radar.Show);
        Assert.True(HudNow.isBackMirror);
        // The two buttons swap places: the transparent one is up while the back view is on and is
        // the one that switches it off again.
        Assert.True(Shown(game, "BackMirrorButtonTransparent"));
        Assert.False(Shown(game, "BackMirrorButton"));

        game.Click("BackMirrorButtonTransparent");
        Assert.False(back.activeSelf);
        Assert.True(Radar.Show);
        Assert.True(Shown(game, "BackMirrorButton"));
    }

    [Fact]
    public void The_rate_prompt_opens_the_store_page_or_is_put_off_and_either_way_is_not_asked_again()
    {
        using var game = new HudFixture().Start(level: 1);
        Constant.Package_Name = "com.wreckyard.game";
        HudNow.rateUs!.SetActive(true);
        game.Click("RateUs");
        Assert.Equal(new[] { "market://details?id=com.wreckyard.game" }, game.Opened);
        Assert.Equal(1, PlayerPrefs.GetInt("RateUs", 0));
        Assert.False(Shown(game, "rateUs"));

        // Clears the answer given by the first click, so the 1 read below can come only from
        // putting the prompt off.
        PlayerPrefs.SetInt("RateUs", 0);
        HudNow.rateUs.SetActive(true);
        game.Click("RateUsLater");
        // Still the one page from the first click: putting it off opens nothing.
        Assert.Single(game.Opened);
        Assert.Equal(1, PlayerPrefs.GetInt("RateUs", 0));
        Assert.Equal(new[] { "RateUs_GamPlay_Yes", "RateUs_GamPlay_No" }, game.Analytics.Events.Where(e => e.StartsWith("RateUs", StringComparison.Ordinal)));
    }

    [Fact]
    public void Return_starts_the_level_and_resumes_from_the_pause_dialog()
    {
        using var game = new HudFixture().Start(level: 1);
        game.KeyDown(KeyCode.Return);
        game.KeyUp(KeyCode.Return);
        Assert.False(Shown(game, "Objectivedialog"));
        Assert.True(GamePlayHud.gph!.isCloseObjective);

        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.True(Shown(game, "PauseDialog"));
        // The same key has two jobs, chosen by the open dialog: it closed the objective above and
        // resumes from the pause here.
        game.KeyDown(KeyCode.Return);
        game.KeyUp(KeyCode.Return);
        Assert.False(Shown(game, "PauseDialog"));
        Assert.Equal(1f, Time.timeScale);
    }
}
