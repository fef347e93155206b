/*
 * Plays levels of the game through GameHarness and checks how the HUD reacts to keys, clicks and
 * ad events. A test starts a harness, loads a level, usually closes the objective dialog and makes
 * the first key press, and then acts on the HUD that LevelPlay.Hud() returns. Time moves only when
 * a test steps or advances the harness, so what takes several frames is awaited with AdvanceUntil
 * and a limit. Ads are steered through the harness and the static AdsSdk, and in these tests they
 * are requested only after AnswerConsent has run. The harness is disposable, and the test that
 * receives it holds it in a using.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Platform;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The HUD of the real arena: pause and resume, the ending's buttons, and what they lead to.</summary>
public sealed class ArenaHudTests
{
    /// <summary>
    /// The order matters: the level has to exist before consent can be answered, and the objective
    /// dialog is closed before the first press, which lets the car go. The caller owns the returned
    /// harness and disposes it.
    /// </summary>
    private static GameHarness Playing(int mode = 0, int level = 1, Action? stored = null, bool adsAnswered = false)
    {
        var game = GameHarness.Start();
        // Stored values are written between starting the game and loading the level, so the level
        // begins with them in place.
        stored?.Invoke();
        game.StartLevel(mode, level);
        if (adsAnswered) AnswerConsent(game);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        return game;
    }

    /// <summary>
    /// Down and up both come before the single Step, so one frame receives a whole tap and no key
    /// stays held for the steps after it.
    /// </summary>
    private static void Press(GameHarness game, KeyCode key)
    {
        game.KeyDown(key);
        game.KeyUp(key);
        game.Step();
    }

    /// <summary>
    /// KeyCode.None stands for no key at all: the test then clicks the button instead, so both ways
    /// of resuming share the same checks.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.None)] // the RESUME button
    public void After_a_resume_one_Escape_pauses_again(KeyCode resumeKey)
    {
        using var game = Playing();
        var pause = LevelPlay.Hud().PauseDialog;
        Press(game, KeyCode.Escape);
        Assert.True(LevelPlay.Shown(pause));
        if (resumeKey == KeyCode.None) game.Click("Resume"); else Press(game, resumeKey);
        Assert.False(LevelPlay.Shown(pause));

        // This must be the very first Escape after the resume. If resuming left the pause half
        // open, this press would be spent on closing it and the dialog would not show.
        Press(game, KeyCode.Escape);
        Assert.True(LevelPlay.Shown(pause));
        Press(game, KeyCode.Escape); // Escape on the open dialog still closes it
        Assert.False(LevelPlay.Shown(pause));
    }

    /// <summary>
    /// Asks for the win dialog directly instead of fighting the level out, then waits because the
    /// results do not show at once. The HUD is looked up on each use, so the helper also works
    /// after a change of level.
    /// </summary>
    private static void WinAndWaitForResults(GameHarness game)
    {
        LevelPlay.Hud().ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => LevelPlay.Shown(LevelPlay.Hud().LevelComplete), maxSeconds: 10));
    }

    [Fact]
    public void Next_after_replaying_an_older_level_goes_on_to_the_level_after_it_and_its_win_still_unlocks()
    {
        // With 2 stored as the level reached and level 1 chosen, this run is a replay.
        using var game = Playing(level: 1, stored: () => PlayerPrefs.SetInt("Level", 2));
        WinAndWaitForResults(game);
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 0)); // a replay unlocks nothing

        game.Click("Next");
        // Both conditions are needed: the scene's name alone does not tell whether a HUD is there
        // to act on.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph, maxSeconds: 60));
        Assert.Equal(2, Constant.Selected_Level);
        game.Step();
        LevelPlay.CloseObjective(game);
        WinAndWaitForResults(game);
        // Level 2 is the furthest one reached, so winning it moves the stored value from 2 to 3,
        // where the win on level 1 had left it at 2.
        Assert.Equal(3, PlayerPrefs.GetInt("Level", 0));
    }

    /// <summary>What the consent dialog does once the player has answered.</summary>
    private static void AnswerConsent(GameHarness game)
    {
        // AdUtility must exist by now, so callers start a level first. The three steps afterwards
        // give the ads a few frames to act on the answer.
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(3);
    }

    /// <summary>
    /// Counts the requests made so far, so a caller compares the number before and after an action
    /// rather than expecting zero.
    /// </summary>
    private static int RewardedRequests(GameHarness game) => game.Ads.Requests.Count(r => r.Format == AdFormat.Rewarded);

    /// <summary>
    /// The blow is twice the starting health, so it wrecks the car from any level up to full: with
    /// 100 at the start it deals 200, which also covers the 50 left by a revive. The fail dialog
    /// follows later, hence the wait.
    /// </summary>
    private static void Wreck(GameHarness game)
    {
        var health = LevelPlay.PlayerCar().GetComponent<HealthScript>()!;
        health.Damage(health.startingHealth * 2f, false);
        Assert.True(game.AdvanceUntil(() => LevelPlay.Shown(LevelPlay.Hud().LevelFail), maxSeconds: 5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Revive_costs_a_rewarded_video_watched_to_its_end_once_a_fail_dialog(int mode)
    {
        using var game = Playing(mode, adsAnswered: true);
        var hud = LevelPlay.Hud();
        var health = LevelPlay.PlayerCar().GetComponent<HealthScript>()!;
        // Has to be set before Wreck, which waits for the fail dialog and would time out if the
        // loss were answered with a fresh car.
        if (mode == 1) hud.failureCount = 2; // the deadly mode's two fresh cars are spent
        Wreck(game);

        game.Click("Revive");
        Assert.True(game.Ads.RewardedOnScreen);
        // Compared with <= rather than ==, so the check holds whether the heavy blow leaves health
        // at zero or below it.
        Assert.True(health.currentHealth <= 0f); // nothing for free
        game.Ads.CloseRewardedEarly();
        Assert.True(health.currentHealth <= 0f); // nor for a video left early

        // Leaving the first video early must not use up the offer: the same button has to open a
        // second one.
        game.Click("Revive");
        game.Ads.CompleteRewarded();
        Assert.Equal(health.startingHealth * 0.5f, health.currentHealth);
        // The button is dead as soon as the reward is paid, while the dialog may take up to two
        // seconds to go, so a second click in that time buys nothing.
        Assert.False(hud.ReviveButton!.interactable);
        Assert.True(game.AdvanceUntil(() => !LevelPlay.Shown(hud.LevelFail), maxSeconds: 2));

        // Lost again, the level fails again and the new dialog offers its own revive.
        Wreck(game);
        // Same HUD and same button as before, so this shows that a new fail dialog switches it
        // back on.
        Assert.True(hud.ReviveButton.interactable);
    }

    [Fact]
    public void With_the_ads_switched_off_revive_pays_at_once()
    {
        using var game = Playing();
        // The presenter is swapped after the level has loaded and before the click that asks for a
        // reward. No consent was given in this run, so the payment cannot depend on it.
        AdsSdk.Presenter = new HiddenAdPresenter(payRewardsAtOnce: true); // as --no-ads starts the run
        var health = LevelPlay.PlayerCar().GetComponent<HealthScript>()!;
        Wreck(game);
        game.Click("Revive");
        Assert.Equal(health.startingHealth * 0.5f, health.currentHealth);
    }

    /// <summary>
    /// Reads the first Text on the button or below it. A button or label that is missing ends the
    /// test with an exception, not with a failed comparison.
    /// </summary>
    private static string LabelOf(GameHarness game, string button) => game.Find(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void A_rewarded_button_says_it_is_fetching_the_video_and_opens_it_once_loaded()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        // Set before consent is answered, because the answer starts the first load. AnswerConsent
        // steps three frames, so roughly 87 of the 90 are still to come when the button is
        // clicked.
        AdsSdk.loadFrames = 90;
        AnswerConsent(game); // the first video is still loading
        Assert.True(LevelPlay.Shown(LevelPlay.Hud().TryFreeTruckCard));

        game.Click("TryFreeTruck");
        Assert.Equal(RewardedVideoButton.GettingReady, LabelOf(game, "TryFreeTruck"));
        Assert.False(game.Ads.RewardedOnScreen);
        // There is no second click: the one made while loading has to be remembered and open the
        // video by itself. The label then goes back to its usual text.
        Assert.True(game.AdvanceUntil(() => game.Ads.RewardedOnScreen, maxSeconds: 3));
        Assert.Equal("TRY IT", LabelOf(game, "TryFreeTruck"));
    }

    [Fact]
    public void A_rewarded_button_says_the_ads_are_not_set_up_before_a_consent_answer_and_fetches_nothing()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1); // straight into a level: nobody has answered the consent question
        // Taken after the level has started, so that only requests caused by the click can change
        // the number.
        int before = RewardedRequests(game);

        game.Click("TryFreeTruck");
        // A second of play gives a late request or video the chance to turn up, so finding none
        // means something.
        game.Advance(1);
        Assert.Equal(RewardedVideoButton.NotSetUp, LabelOf(game, "TryFreeTruck"));
        Assert.Equal(before, RewardedRequests(game));
        Assert.False(game.Ads.RewardedOnScreen);
    }

    [Theory]
    [InlineData(KeyCode.None)] // the REPAIR button beside the back-view button
    [InlineData(HudKeys.Repair)]
    public void The_repair_button_and_its_key_ease_the_players_dents_out(KeyCode key)
    {
        using var game = Playing();
        var car = LevelPlay.PlayerCar().GetComponent<Wreckyard.Vehicles.CarController>()!;
        var body = car.deformation!;
        // Makes a dent as a head-on hit would: the point is 2 ahead of the car's origin and 0.6
        // up, and the vector points backwards with length 8. The result is asserted because a hit
        // that left no dent would give the repair nothing to do.
        Assert.True(body.DentAt(car.transform.position + car.transform.forward * 2f + Vector3.up * 0.6f, -car.transform.forward * 8f));
        Assert.True(body.isDamaged);

        if (key == KeyCode.None)
        {
            // The keys drove last, so the buttons wait for the mouse to move before they show.
            game.PointerMove(new Vector2(Screen.width / 2f, Screen.height / 2f));
            game.Step();
            game.Click("RepairCar");
        }
        else Press(game, key);
        // The dents ease out over several frames, so the test waits for isDamaged to clear instead
        // of checking right after the press.
        Assert.True(game.AdvanceUntil(() => !body.isDamaged, maxSeconds: 5));
    }

    [Fact]
    public void The_driving_buttons_fade_out_while_a_key_drives_and_come_back_for_the_mouse()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        LevelPlay.CloseObjective(game);
        var buttons = game.Find("DrivingControls")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, buttons.alpha);

        LevelPlay.FirstPress(game); // a key press is still the first input that lets the car go
        game.KeyDown(KeyCode.W);
        // The two advances bracket the fade: after 0.1 s it must be under way, and after 0.4 s in
        // all it must be complete.
        game.Advance(0.1);
        Assert.InRange(buttons.alpha, 0.05f, 0.95f); // fading, not gone at once
        game.Advance(0.3);
        Assert.Equal(0f, buttons.alpha);
        // The hidden buttons must not take the controls with them: W is still held here and still
        // has to give gas.
        Assert.True(LevelPlay.PlayerCar().GetComponent<Wreckyard.Vehicles.CarController>()!.gasInput > 0f);
        game.KeyUp(KeyCode.W);

        game.PointerMove(new Vector2(600, 400));
        game.Advance(0.4);
        Assert.Equal(1f, buttons.alpha);
    }

    /// <summary>The large banners the ad cards show now (a large banner carries a title, the strip does not).</summary>
    private static int LargeBannersShown(GameHarness game)
    {
        // Without a root there are no cards to count, which is a valid answer of zero and not an
        // error.
        var root = game.Find(CardAdPresenter.RootName);
        if (root is null) return 0;
        int n = 0;
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i);
            // Strips share the name AdBanner, so the title decides. A banner that is kept but
            // hidden fails activeInHierarchy and is left out.
            if (child.name == "AdBanner" && child.gameObject.activeInHierarchy && child.Find("AdTitle") is not null) n++;
        }
        return n;
    }

    [Fact]
    public void A_pause_interstitial_is_always_in_front_with_its_skip_and_no_ad_stays_in_play()
    {
        using var game = GameHarness.Start(new HarnessOptions { ShowAds = true });
        game.StartLevel(0, 1);
        AnswerConsent(game);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        var radar = LevelPlay.PlayerCar().GetComponent<RadarSystem>()!;

        int interstitials = 0;
        for (int pause = 0; pause < 3; pause++)
        {
            // Moves the clock one second past the gap, so the pacing does not hold back a card at
            // this pause. It happens once a pass, so the second pause below follows without a new
            // gap.
            game.Now += TimeSpan.FromSeconds(HouseAdPacing.GapSeconds + 1); // the house ads' gap between cards
            Press(game, KeyCode.Escape);
            game.Step(3); // the large banner loads a frame after it is asked for
            Assert.True(LevelPlay.Shown(LevelPlay.Hud().PauseDialog));
            if (AdsSdk.InterstitialOnScreen is not null)
            {
                interstitials++;
                var root = game.Find(CardAdPresenter.RootName)!.transform;
                // Later siblings are drawn over earlier ones, so being the last child means lying
                // in front of the other cards.
                Assert.Equal(CardAdPresenter.InterstitialName, root.GetChild(root.childCount - 1).name);
                Assert.Equal(0, LargeBannersShown(game));
                game.Advance(3);
                game.Click(CardAdPresenter.SkipName); // in sight and in reach
                Assert.Null(AdsSdk.InterstitialOnScreen);
            }
            Assert.Equal(1, LargeBannersShown(game)); // beside the pause dialog
            game.Click("Resume");
            Assert.Equal(0, LargeBannersShown(game));
            Assert.True(radar.Show);

            // The back key's way out of a pause leaves nothing of an ad in play either.
            Press(game, KeyCode.Escape);
            game.Step(3);
            // A card may or may not come here. If one does, it is skipped first, so that the next
            // Escape reaches the pause dialog.
            if (AdsSdk.InterstitialOnScreen is not null) { game.Advance(3); game.Click(CardAdPresenter.SkipName); }
            Press(game, KeyCode.Escape);
            game.Step(3);
            Assert.False(LevelPlay.Shown(LevelPlay.Hud().PauseDialog));
            Assert.Equal(0, LargeBannersShown(game));
            Assert.True(radar.Show);
        }
        // Only the first pause of a pass adds to the count, so it can reach 3 and has to reach 2.
        // Without this check the branch above could be skipped throughout and the test would still
        // pass.
        Assert.True(interstitials >= 2, $"{interstitials} interstitials in six pauses");
    }

    [Fact]
    public void The_play_screen_and_its_radar_draw_under_the_dialogs_and_the_radar_frame_goes_with_the_radar()
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        game.StartLevel(0, 1);
        game.Step();
        var hud = LevelPlay.Hud();
        var list = UIDrawList.Current;
        // An entry counts when its source is a live component on the root or below it. A root that
        // is null matches nothing.
        bool Under(GameObject? root, int i) => list[i].source is Component c && c && root is not null && c.transform.IsChildOf(root.transform);
        // Both start at impossible values, so the check after the loop fails if either group drew
        // nothing.
        int dialogFirst = int.MaxValue, frameLast = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (Under(hud.Objectivedialog, i)) dialogFirst = Math.Min(dialogFirst, i);
            if (Under(hud.minimap, i) || Under(hud.HealthBar, i)) frameLast = Math.Max(frameLast, i);
        }
        Assert.True(frameLast >= 0 && dialogFirst < int.MaxValue);
        // PaintingIndex is the place in the list where the painted radar goes in. With the play
        // screen ending at entry 11 and the dialog starting at 12, an index of 12 passes, while 11
        // would put the radar under its own frame.
        Assert.True(frameLast < list.PaintingIndex && list.PaintingIndex <= dialogFirst,
            $"play screen up to {frameLast}, painting at {list.PaintingIndex}, dialog from {dialogFirst}");
        Assert.True(GUIDrawList.Current.Count > 0); // the radar paints between them

        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        Press(game, HudKeys.BackView);
        Assert.False(LevelPlay.Shown(hud.minimap)); // no empty frame over the rear view
        Press(game, HudKeys.BackView);
        Assert.True(LevelPlay.Shown(hud.minimap));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void The_radar_frame_lies_round_the_painted_radar_and_inside_the_screen(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        game.StartLevel(0, 1);
        game.Step(2);
        var corners = new Vector3[4];
        ((RectTransform)LevelPlay.Hud().minimap!.transform).GetWorldCorners(corners);
        var radar = LevelPlay.PlayerCar().GetComponent<RadarSystem>()!;
        // The frame's corners are in screen pixels up from the bottom, the radar's from the top.
        var painted = new Rect(radar.inposition.x, height - radar.inposition.y - radar.Size, radar.Size, radar.Size);
        // Corners 0 and 2 are the bottom left and the top right, enough to span the frame. The
        // radar's rectangle was turned over to match: on a height of 1080, a radar 20 from the top
        // and 200 in size has its lower edge at 1080 - 20 - 200 = 860.
        var frame = Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
        Assert.True(MathF.Abs(frame.xMin - painted.xMin) < 1f && MathF.Abs(frame.yMin - painted.yMin) < 1f
            && MathF.Abs(frame.width - painted.width) < 1f && MathF.Abs(frame.height - painted.height) < 1f,
            $"frame {frame}, radar {painted}");
        // Half a pixel is allowed on the far edges for rounding, none on the near ones.
        Assert.True(frame.xMin >= 0f && frame.xMax <= width + 0.5f && frame.yMin >= 0f && frame.yMax <= height + 0.5f, $"frame {frame} on a {width}×{height} screen");
    }
}
