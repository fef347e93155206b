using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The HUD of the real arena: pause and resume, the ending's buttons, and what they lead to.</summary>
public sealed class ArenaHudTests
{
    private static GameHarness Playing(int mode = 0, int level = 1, Action? stored = null, bool adsAnswered = false)
    {
        var game = GameHarness.Start();
        stored?.Invoke();
        game.StartLevel(mode, level);
        if (adsAnswered) AnswerConsent(game);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        return game;
    }

    private static void Press(GameHarness game, KeyCode key)
    {
        game.KeyDown(key);
        game.KeyUp(key);
        game.Step();
    }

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

        Press(game, KeyCode.Escape);
        Assert.True(LevelPlay.Shown(pause));
        Press(game, KeyCode.Escape); // Escape on the open dialog still closes it
        Assert.False(LevelPlay.Shown(pause));
    }

    private static void WinAndWaitForResults(GameHarness game)
    {
        LevelPlay.Hud().ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => LevelPlay.Shown(LevelPlay.Hud().LevelComplete), maxSeconds: 10));
    }

    [Fact]
    public void Next_after_replaying_an_older_level_goes_on_to_the_level_after_it_and_its_win_still_unlocks()
    {
        using var game = Playing(level: 1, stored: () => PlayerPrefs.SetInt("Level", 2));
        WinAndWaitForResults(game);
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 0)); // a replay unlocks nothing

        game.Click("Next");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph, maxSeconds: 60));
        Assert.Equal(2, Constant.Selected_Level);
        game.Step();
        LevelPlay.CloseObjective(game);
        WinAndWaitForResults(game);
        Assert.Equal(3, PlayerPrefs.GetInt("Level", 0));
    }

    /// <summary>What the consent dialog does once the player has answered.</summary>
    private static void AnswerConsent(GameHarness game)
    {
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(3);
    }

    private static int RewardedRequests(GameHarness game) => game.Ads.Requests.Count(r => r.Format == AdFormat.Rewarded);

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
        if (mode == 1) hud.failureCount = 2; // the deadly mode's two fresh cars are spent
        Wreck(game);

        game.Click("Revive");
        Assert.True(game.Ads.RewardedOnScreen);
        Assert.True(health.currentHealth <= 0f); // nothing for free
        game.Ads.CloseRewardedEarly();
        Assert.True(health.currentHealth <= 0f); // nor for a video left early

        game.Click("Revive");
        game.Ads.CompleteRewarded();
        Assert.Equal(health.startingHealth * 0.5f, health.currentHealth);
        Assert.False(hud.ReviveButton!.interactable);
        Assert.True(game.AdvanceUntil(() => !LevelPlay.Shown(hud.LevelFail), maxSeconds: 2));

        // Lost again, the level fails again and the new dialog offers its own revive.
        Wreck(game);
        Assert.True(hud.ReviveButton.interactable);
    }

    [Fact]
    public void With_the_ads_switched_off_revive_pays_at_once()
    {
        using var game = Playing();
        AdsSdk.Presenter = new HiddenAdPresenter(payRewardsAtOnce: true); // as --no-ads starts the run
        var health = LevelPlay.PlayerCar().GetComponent<HealthScript>()!;
        Wreck(game);
        game.Click("Revive");
        Assert.Equal(health.startingHealth * 0.5f, health.currentHealth);
    }

    private static string LabelOf(GameHarness game, string button) => game.Find(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void A_rewarded_button_says_it_is_fetching_the_video_and_opens_it_once_loaded()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        AdsSdk.loadFrames = 90;
        AnswerConsent(game); // the first video is still loading
        Assert.True(LevelPlay.Shown(LevelPlay.Hud().TryFreeTruckCard));

        game.Click("TryFreeTruck");
        Assert.Equal(RewardedVideoButton.GettingReady, LabelOf(game, "TryFreeTruck"));
        Assert.False(game.Ads.RewardedOnScreen);
        Assert.True(game.AdvanceUntil(() => game.Ads.RewardedOnScreen, maxSeconds: 3));
        Assert.Equal("TRY IT", LabelOf(game, "TryFreeTruck"));
    }

    [Fact]
    public void A_rewarded_button_says_the_ads_are_not_set_up_before_a_consent_answer_and_fetches_nothing()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1); // straight into a level: nobody has answered the consent question
        int before = RewardedRequests(game);

        game.Click("TryFreeTruck");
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
        Assert.True(body.DentAt(car.transform.position + car.transform.forward * 2f + Vector3.up * 0.6f, -car.transform.forward * 8f));
        Assert.True(body.isDamaged);

        if (key == KeyCode.None) game.Click("RepairCar"); else Press(game, key);
        Assert.True(game.AdvanceUntil(() => !body.isDamaged, maxSeconds: 5));
    }
}
