/*
 * Plays levels to their end through the real HUD and checks what a win, a loss, a revive or a
 * rewarded video does to the screen, the coins, the stored keys and the analytics. Most tests call
 * Playing to get a level under way, trigger an ending on HudNow, then move the harness clock to
 * either side of each expected delay. Coins start at 4500, a hit pays 50 and a win in the arena or
 * stunt race pays 1000, which explains most balances below. HudNow, Car, Loader and Coins read
 * shared static state, so they describe the game started last.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Platform;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

public sealed class EndingTests
{
    /// <summary>
    /// Returns a level in which driving has begun. Modes 2, 3 and 5 hold the objective dialog back
    /// for a 9 s countdown, so the clock must pass it before CloseObjective can be clicked; the
    /// other modes show it at once. The caller owns the returned harness and disposes it.
    /// </summary>
    private static GameHarness Playing(HudFixture fixture, int level, Action? beforeLoad = null)
    {
        var game = fixture.Start(level, beforeLoad: beforeLoad);
        if (fixture.Mode is 2 or 3 or 5) game.Advance(9.1);
        game.Click("CloseObjective");
        game.PointerDown("Gas");
        game.PointerUp("Gas");
        return game;
    }

    [Fact]
    public void An_arena_win_swings_the_camera_round_the_car_then_counts_up_stars_hits_and_the_new_balance()
    {
        using var game = Playing(new HudFixture { TotalEnemies = 5 }, level: 1);
        var hud = HudNow;
        // Two hits half a second apart, so the second lands while the first is still being shown.
        // Both must pay: 4500 + 2 × 50 = 4600.
        hud.Extra_Points();
        game.Advance(0.5);
        hud.Extra_Points();
        game.Advance(2);
        Assert.Equal(2, hud.hits_Nmbr);
        Assert.Equal(4600, Coins);
        // Taken as a baseline, so interstitials counted before the ending don't affect the check
        // further down.
        int interstitials = game.Ads.Count(AdFormat.Interstitial);

        // Read before the ending moves the camera under FinalCameraPivot; a reparenting that kept
        // the local position instead would make the comparison below fail.
        var cameraWorld = hud.farControl!.transform.position;
        hud.ShowLevelCompleteDialog();
        var pivot = Car.transform.Find("FinalCameraPivot")!;
        Assert.Same(pivot, hud.farControl!.transform.parent);
        Assert.False(game.Find("CameraRig", includeInactive: true)!.activeSelf);
        Assert.False(Shown(game, "gpControls"));
        Assert.False(Shown(game, "minimap"));
        Assert.False(Radar.Show);
        Assert.Equal(cameraWorld, hud.farControl.transform.position); // it keeps its place in the world

        // The results are due 3 s after the win: still hidden at 2.9 s, shown at 3.1 s.
        game.Advance(2.9);
        Assert.False(Shown(game, "LevelComplete"));
        game.Advance(0.2);
        Assert.True(Shown(game, "LevelComplete"));
        // The first number in the key is the mode plus one: mode 0 stores STARS_1_1, and mode 3
        // stores STARS_4_1 in the stunt race test.
        Assert.Equal(3, PlayerPrefs.GetInt("STARS_1_1", 0));
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 0)); // level 1 was the newest open one
        // 4600 from the start and the two hits, plus 1000 for the win.
        Assert.Equal(5600, Coins);
        Assert.Contains("User_Completed_LevelNo_1ArenaMode", game.Analytics.Events);
        Assert.Contains("jingle_level_complete", game.Audio.Played);

        // 2.9 + 0.2 + 2 = 5.1 s since the win, just past the end of the 5 s swing.
        game.Advance(2);
        Assert.Equal(180f, pivot.localEulerAngles.y, 1); // half a turn in 5 s of real time
        game.Advance(2);
        Assert.Equal(interstitials + 1, game.Ads.Count(AdFormat.Interstitial)); // 4 s after the results

        // Typing starts 4.5 + 1 + 0.5 + 1 s after the results.
        game.Advance(2.8);
        Assert.Equal("5", TextOf(game, "LevelEmimies"));
        Assert.Equal("2", TextOf(game, "totalHits"));
        Assert.Equal("", TextOf(game, "totalCash"));
        // From 6.9 to 7.3 s after the results, which crosses the 7 s mark where the balance
        // begins. Just the leading digit is checked, as the rest may still be on its way.
        game.Advance(0.4);
        Assert.StartsWith("5", TextOf(game, "totalCash"));
        game.Advance(1);
        Assert.Equal("5600", TextOf(game, "totalCash"));
        Assert.Equal(3, hud.resultStars.Count(s => s!.activeSelf));
        Assert.True(game.Audio.Played.Count(c => c == "coin_tick") >= 6); // two hits and four digits
    }

    /// <summary>
    /// The race clock starts when the objective is closed and still runs during the 3 s wait before
    /// the results. Winning at 92 s and looking 3.1 s later therefore gives about 95.1 s, which
    /// earns two stars and reads 00:01:35.
    /// </summary>
    [Fact]
    public void A_stunt_race_won_95_s_after_the_start_stores_two_stars_and_shows_the_time()
    {
        using var game = Playing(new HudFixture { Mode = 3 }, level: 1);
        game.Advance(92);
        HudNow.ShowLevelCompleteDialog();
        game.Advance(3.1);
        Assert.InRange(HudNow.timeDuration, 95f, 95.2f);
        Assert.Equal(2, PlayerPrefs.GetInt("STARS_4_1", 0));
        Assert.Equal(2, HudNow.resultStars.Count(s => s!.activeSelf));
        game.Advance(7.5);
        Assert.Equal("00:01:35", TextOf(game, "LevelEmimies"));
        Assert.Equal("5500", TextOf(game, "totalCash"));
    }

    [Fact]
    public void Free_style_pays_its_reward_and_the_double_reward_pays_1000_more_once()
    {
        // A points task of 1500 with no flips or jumps and a reward of 700. Coins are set before
        // loading, so the win should leave 5000 + 700 = 5700.
        using var game = Playing(new HudFixture { Mode = 5, FreeStyle = (true, 1500, 0, 0, 700) }, level: 1,
            beforeLoad: () => PlayerPrefs.SetInt("Coins", 5000));
        // These are written after the level has started, because the start resets FreeStylePoints
        // and FlipCount to zero and would wipe values set earlier.
        PlayerPrefs.SetFloat("TotalAirTime", 3725.6f);
        PlayerPrefs.SetInt("JumpCount", 2);
        PlayerPrefs.SetFloat("FreeStylePoints", 1700f);
        PlayerPrefs.SetInt("FlipCount", 1);

        HudNow.ShowLevelCompleteDialog();
        game.Advance(3.1);
        Assert.Equal(5700, Coins);
        Assert.Contains("User_Completed_LevelNo_1FreeStyleMode", game.Analytics.Events);
        game.Advance(9);
        // 3725.6 s is 1 h (3600) + 2 min (120) + 5 s; the fraction is dropped.
        Assert.Equal("01:02:05", TextOf(game, "LevelEmimies"));
        Assert.Equal("2", TextOf(game, "TotalJumps"));
        Assert.Equal("1700", TextOf(game, "pointsCount"));
        Assert.Equal(4, game.Audio.Played.Count(c => c == SoundBank.TypingTick)); // a tick for each digit typed in
        Assert.Equal("1", TextOf(game, "totalHits")); // free style counts its flips
        Assert.Equal("700", TextOf(game, "totalCash"));

        // The video adds a flat 1000 and not a second 700: 5700 + 1000 = 6700. The button then
        // goes dead, which is what keeps the bonus to one payment.
        game.Click("WatchVideo");
        game.Ads.CompleteRewarded();
        Assert.Equal(6700, Coins);
        Assert.False(HudNow.WatchVideoButton!.interactable);
        // Instant: no opening waits, only the points and the balance typed again.
        game.Advance(1.4);
        Assert.Equal("6700", TextOf(game, "totalCash"));
    }

    /// <summary>
    /// The win types 5500 and the video raises the balance to 6500 while that is still running. If
    /// both animations kept writing to the same label their digits would mix, so the final text
    /// must be exactly the newer balance.
    /// </summary>
    [Fact]
    public void A_double_reward_during_the_first_typing_replaces_it_instead_of_typing_over_it()
    {
        using var game = Playing(new HudFixture(), level: 1);
        HudNow.ShowLevelCompleteDialog();
        // 3 s to the results and 7 s to the balance, which leaves 0.2 s of typing done when the
        // video is clicked.
        game.Advance(3 + 7.2); // the first animation is typing "5500"
        game.Click("WatchVideo");
        game.Ads.CompleteRewarded();
        game.Advance(3);
        Assert.Equal("6500", TextOf(game, "totalCash"));
    }

    /// <summary>
    /// The win's 5500 stays as it was, and the button stays live so that the player can ask for the
    /// video again.
    /// </summary>
    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        using var game = Playing(new HudFixture(), level: 1);
        HudNow.ShowLevelCompleteDialog();
        game.Advance(3.2);
        game.Click("WatchVideo");
        game.Ads.CloseRewardedEarly();
        Assert.Equal(5500, Coins);
        Assert.True(HudNow.WatchVideoButton!.interactable);
    }

    /// <summary>
    /// Follows two overlapping hits. The first is waiting behind its label when the second arrives
    /// at 1 s; the second pays by 1.25 s (4550, one hit), the label is down by 1.55 s, and by 1.75
    /// s the first has paid too (4600, two hits). The order of payment changes, but the total
    /// doesn't.
    /// </summary>
    [Fact]
    public void A_hit_while_the_label_is_up_skips_the_label_and_pays_after_a_fifth_of_a_second()
    {
        using var game = Playing(new HudFixture(), level: 1);
        var hud = HudNow;
        hud.Extra_Points();
        Assert.True(Shown(game, "extraPoints"));
        game.Advance(1);
        hud.Extra_Points();
        game.Advance(0.25);
        Assert.Equal(4550, Coins); // the second hit, paid first
        Assert.Equal(1, hud.hits_Nmbr);
        game.Advance(0.3);
        Assert.False(Shown(game, "extraPoints"));
        game.Advance(0.2);
        Assert.Equal(4600, Coins);
        Assert.Equal(2, hud.hits_Nmbr);
    }

    /// <summary>
    /// Checks either side of the 2 s wait (1.9 and 2.1 s), then at 4.1 s for the interstitial. The
    /// large banner is up before the dialog, and neither a star key nor a coin change may result
    /// from a loss.
    /// </summary>
    [Fact]
    public void The_fail_ending_shows_the_dialog_after_2_s_and_an_interstitial_2_s_later_and_stores_nothing()
    {
        using var game = Playing(new HudFixture(), level: 4);
        int interstitials = game.Ads.Count(AdFormat.Interstitial);
        HudNow.ShowFailedDialog();
        Assert.False(Radar.Show);
        game.Advance(1.9);
        Assert.Contains(game.Ads.VisibleBanners(), b => b.AdUnitId == Wreckyard.Content.Boot.BigBannerId);
        Assert.False(Shown(game, "LevelFail"));
        game.Advance(0.2);
        Assert.True(Shown(game, "LevelFail"));
        Assert.Contains("User_Failed_LevelNo_4ArenaMode", game.Analytics.Events);
        Assert.Contains("jingle_level_fail", game.Audio.Played);
        game.Advance(2);
        Assert.Equal(interstitials + 1, game.Ads.Count(AdFormat.Interstitial));
        Assert.False(PlayerPrefs.HasKey("STARS_1_4"));
        Assert.Equal(4500, Coins);
    }

    /// <summary>
    /// Delayed work can't be started on an inactive object, and the engine logs that as "couldn't
    /// be started". The HUD must therefore pay the hit directly and keep the loss until it is
    /// active again.
    /// </summary>
    [Fact]
    public void A_hit_and_a_wreck_while_the_hud_is_hidden_are_neither_lost_nor_logged_as_faults()
    {
        using var game = Playing(new HudFixture(), level: 1);
        var hud = HudNow;
        hud.gameObject.SetActive(false);

        hud.Extra_Points();
        hud.ShowFailedDialog();
        Assert.Equal((1, 4550), (hud.hits_Nmbr, Coins)); // the hit is paid at once, without its flash

        hud.gameObject.SetActive(true);
        // The 2 s wait for the fail dialog counts from the moment the HUD is shown again.
        game.Advance(2.1);
        Assert.True(Shown(game, "LevelFail"));
        Assert.DoesNotContain(game.Log, line => line.Contains("couldn't be started"));
    }

    /// <summary>
    /// In mode 1 the first two losses swap in a new car instead of ending the level. Only the third
    /// shows the dialog, and the single analytics event proves that the earlier two were not
    /// reported as failures.
    /// </summary>
    [Fact]
    public void The_third_loss_of_a_deadly_level_fails_it_after_two_fresh_cars()
    {
        using var game = Playing(new HudFixture { Mode = 1 }, level: 1);
        for (int loss = 0; loss < 2; loss++)
        {
            // Kept from before the loss, as Car is looked up again on each use and would return
            // the replacement.
            var lost = Car;
            HudNow.ShowFailedDialog();
            game.Advance(2.1);
            Assert.NotSame(lost, Car);
            Assert.False(Shown(game, "LevelFail"));
        }
        HudNow.ShowFailedDialog();
        game.Advance(2.1);
        Assert.True(Shown(game, "LevelFail"));
        Assert.Single(game.Analytics.Events, e => e == "User_Failed_LevelNo_1WhirlPoolMode");
    }

    [Fact]
    public void Revive_brings_the_car_back_at_half_health_upright_and_higher_and_play_goes_on()
    {
        using var game = Playing(new HudFixture(), level: 1);
        var car = Car;
        // Lying on its roof and turned 30 degrees, so the revive has both a roll and a heading to
        // clear.
        car.transform.SetPositionAndRotation(new Vector3(3f, 1f, 4f), Quaternion.Euler(0f, 30f, 180f));
        HudNow.ShowFailedDialog();
        game.Advance(2.1);
        // The dialog has been up for about 0.1 s here, and the fail ending's interstitial is due
        // some 1.9 s later.
        int interstitials = game.Ads.Count(AdFormat.Interstitial);

        game.Click("Revive");
        game.Ads.CompleteRewarded();
        var health = car.GetComponent<HealthScript>()!;
        Assert.Equal(health.startingHealth * 0.5f, health.currentHealth);
        Assert.Equal(0.5f, HudNow.HealthBar!.GetComponent<Wreckyard.Engine.UI.Image>()!.fillAmount);
        // Same x and z, with y raised from 1 to 4.
        Assert.Equal(new Vector3(3f, 4f, 4f), car.transform.position);
        Assert.Equal(Quaternion.identity, car.transform.rotation);
        Assert.True(Radar.Show);
        Assert.True(Shown(game, "LevelFail"));
        game.Advance(1.05);
        Assert.False(Shown(game, "LevelFail"));
        // 3.05 s after the revive, well past the time the interstitial was due. An unchanged count
        // shows that the rest of the fail ending was cancelled.
        game.Advance(2);
        Assert.Equal(interstitials, game.Ads.Count(AdFormat.Interstitial)); // the fail ending ended with the revive

        // A later loss fails the level again.
        HudNow.ShowFailedDialog();
        game.Advance(2.1);
        Assert.True(Shown(game, "LevelFail"));
    }

    /// <summary>
    /// The first ending asked for wins, whatever comes after it. Repeating it must not pay or
    /// report twice, and the opposite ending must be ignored; the waits run beyond both dialogs'
    /// delays so that a late one would be seen.
    /// </summary>
    [Fact]
    public void A_level_ends_once_whatever_asks_again()
    {
        using var game = Playing(new HudFixture(), level: 1);
        HudNow.ShowLevelCompleteDialog();
        HudNow.ShowLevelCompleteDialog();
        HudNow.ShowFailedDialog(); // a won level stays won
        game.Advance(4);
        Assert.Equal(5500, Coins);
        Assert.Single(game.Analytics.Events, e => e.StartsWith("User_Completed", StringComparison.Ordinal));
        game.Advance(3);
        Assert.False(Shown(game, "LevelFail"));

        // Starting this second game makes HudNow and Coins refer to it, so the 4500 below is its
        // own untouched balance and not the 5500 just won.
        using var lost = Playing(new HudFixture(), level: 1);
        HudNow.ShowFailedDialog();
        HudNow.ShowFailedDialog();
        HudNow.ShowLevelCompleteDialog(); // and a lost one stays lost
        lost.Advance(5);
        Assert.Single(lost.Analytics.Events, e => e.StartsWith("User_Failed", StringComparison.Ordinal));
        Assert.False(Shown(lost, "LevelComplete"));
        Assert.Equal(4500, Coins);
    }

    /// <summary>
    /// The results have been up for half a second when Escape is pressed. A time scale of 1 shows
    /// that no pause took hold behind them.
    /// </summary>
    [Fact]
    public void The_back_key_does_nothing_once_the_level_has_ended()
    {
        using var game = Playing(new HudFixture(), level: 1);
        HudNow.ShowLevelCompleteDialog();
        game.Advance(3.5);
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        Assert.False(Shown(game, "PauseDialog"));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Uses the fixture directly instead of Playing, because the try-out button is clicked while
    /// the objective dialog is still open. Cars 1 to 4 are marked as owned, so the loan has to come
    /// from 5 to 14.
    /// </summary>
    [Fact]
    public void The_try_out_video_swaps_in_a_locked_car_for_this_level()
    {
        using var game = new HudFixture().Start(level: 1, beforeLoad: () =>
        {
            for (int k = 1; k <= 4; k++) PlayerPrefs.SetInt("CarLock" + k, 1);
        });
        var own = Car;
        game.Click("TryFreeTruck");
        game.Ads.CompleteRewarded();
        Assert.InRange(Loader.vehicle, 5, 14);
        // A car on loan is not bought: its CarLock value must still be 0.
        Assert.Equal(0, PlayerPrefs.GetInt("CarLock" + Loader.vehicle, 0));
        Assert.Equal("Car" + Loader.vehicle, Car.name);
        // The player's former car may be destroyed, in which case the engine's == reports it as
        // null, or just switched off.
        Assert.True(own == null || !own.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("TrialLevel", 0));
        // The default of -1 means that a missing key fails here; the pending loan must have been
        // written back to 0.
        Assert.Equal(0, PlayerPrefs.GetInt("TryFreeTruck", -1));
        Assert.False(game.Find("TryFreeTruck")!.GetComponent<Wreckyard.Engine.UI.Button>()!.interactable);
        game.Click("CloseObjective");
        Assert.True(Radar.Show); // the HUD follows the new car
    }

    /// <summary>
    /// With cars 1 to 14 owned there is nothing left to lend, so the selected car 2 stays.
    /// TrialLevel is read with a default of 1, so the check passes only if 0 was really stored and
    /// the level does not count as a try-out.
    /// </summary>
    [Fact]
    public void With_every_car_owned_the_try_out_reload_keeps_the_players_car()
    {
        using var game = new HudFixture().Start(level: 1, beforeLoad: () =>
        {
            PlayerPrefs.SetInt("SelectedCarNo", 2);
            for (int k = 1; k <= 14; k++) PlayerPrefs.SetInt("CarLock" + k, 1);
        });
        game.Click("TryFreeTruck");
        game.Ads.CompleteRewarded();
        Assert.Equal(2, Loader.vehicle);
        Assert.Equal(0, PlayerPrefs.GetInt("TrialLevel", 1));
    }
}
