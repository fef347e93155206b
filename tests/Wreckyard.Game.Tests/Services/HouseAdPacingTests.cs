using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Platform;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Services;

/// <summary>
/// How often the house ads cover the real menu with a full-screen card (cards drawn, as a player sees them),
/// and that the keyboard and pad reach the card and never the menu behind it.
/// </summary>
public sealed class HouseAdPacingTests : IDisposable
{
    private readonly GameHarness game = GameHarness.Start(new HarnessOptions { ShowAds = true });

    public void Dispose() => game.Dispose();

    private static bool CardUp => GameObject.Find(CardAdPresenter.InterstitialName) is not null;

    private void ThreeMinutesPass() => game.Now += TimeSpan.FromSeconds(HouseAdPacing.GapSeconds + 1);

    private void Press(KeyCode key)
    {
        game.KeyDown(key);
        game.Step();
        game.KeyUp(key);
        game.Step();
    }

    [Fact]
    public void One_card_in_three_minutes_from_the_start_and_from_the_last_close_and_Escape_skips_it_only()
    {
        Open(game);
        game.Click("Play"); // an interstitial call in the first three minutes
        game.Step(2);
        Assert.False(CardUp);
        int calls = game.Ads.Count(AdFormat.Interstitial);

        ThreeMinutesPass();
        game.Click("ArenaMode");
        game.Step();
        Assert.True(CardUp);
        Assert.Equal(calls + 1, game.Ads.Count(AdFormat.Interstitial));

        // Before its skip is allowed Escape does nothing, on the card or behind it.
        Press(KeyCode.Escape);
        Assert.True(CardUp);
        Assert.True(Shown("levelSelection"), "the level panel stayed behind the card");
        Assert.False(Shown(CardAdPresenter.FocusName));

        game.Advance(3);
        Assert.True(Shown(CardAdPresenter.FocusName), "the skip wears the focus frame once it can be pressed");
        Press(KeyCode.Escape);
        Assert.False(CardUp);
        Assert.True(Shown("levelSelection"), "the Escape that skipped the card did not go back a panel too");

        // Two minutes after that close, the next calls show nothing; a whole gap after it, one shows again.
        game.Now += TimeSpan.FromSeconds(120);
        game.Click("Level_0_1");
        game.Step(2);
        Assert.False(CardUp);
        Press(KeyCode.Escape); // the garage back to the level cards
        Press(KeyCode.Escape); // and to the mode cards
        ThreeMinutesPass();
        game.Click("ArenaMode");
        game.Step();
        Assert.True(CardUp);
        game.Advance(3);
        Press(KeyCode.JoystickButton1); // the pad's B
        Assert.False(CardUp);
    }

    [Fact]
    public void No_card_over_a_mode_opening_but_a_video_the_player_asked_for_always_shows()
    {
        PlayerPrefs.SetInt("Level", 5);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", 3); // the stunt race opens on this Play
        Open(game);
        ThreeMinutesPass();
        game.Click("Play");
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Step();
            Assert.False(CardUp, "a card covered the lock opening");
        }
        Assert.True(Pressable("StuntRaceMode"));

        GoogleAdMobController.AdUtility!.ShowRewardedAd(); // the player asked: no pacing
        game.Step();
        Assert.NotNull(GameObject.Find(CardAdPresenter.RewardedName));
    }

    [Fact]
    public void A_start_straight_into_a_level_before_any_consent_answer_shows_no_ad_at_all()
    {
        game.StartLevel(mode: 0, level: 1);
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is not null, maxSeconds: 10));
        game.Advance(1);
        ThreeMinutesPass();
        var hud = GamePlayHud.gph!;
        hud.OnPausePressed(); // the big banner, the interstitial
        game.Step(3);

        Assert.False(CardUp);
        Assert.Null(GameObject.Find("AdBanner"));
        Assert.True(game.Ads.Count(AdFormat.Interstitial) + game.Ads.Requests.Count > 0, "the calls were still made");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_start_straight_into_a_level_runs_the_ads_on_the_answer_an_earlier_run_kept(bool answered, bool given)
    {
        if (answered)
        {
            PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
            PlayerPrefs.SetInt(ConsentScript.GivenKey, given ? 1 : 0);
        }
        new Wreckyard.Content.GameContent().LoadFirstScene(new Engine.Hosting.HostOptions { Mode = 0, Level = 1 });
        game.Step(3);

        Assert.Equal(answered, GoogleAdMobController.IsInitialized);
        Assert.Equal(answered, GameObject.Find("AdBanner") is not null);
        if (answered) Assert.Equal(given, GoogleAdMobController.AdUtility!.consentStatus);
        Assert.Equal(answered ? 1 : 0, MobileAds.initializeCalls);

        // Paused after a whole gap, the card comes as it does on the menu's road.
        game.Advance(1);
        ThreeMinutesPass();
        GamePlayHud.gph!.OnPausePressed();
        game.Step(3);
        Assert.Equal(answered, CardUp);
    }

    [Fact]
    public void The_house_banner_speaks_of_the_mode_being_played()
    {
        Open(game);
        var lines = new List<string>();
        foreach (var mode in GameModes.All)
        {
            Constant.modeID = mode.Id;
            LevelEntry.loadGameplayScene(); // the road into a level puts up the large banner
            game.Step(2);
            var root = GameObject.Find(CardAdPresenter.RootName)!.transform;
            string? text = null;
            for (int i = 0; i < root.childCount; i++)
                if (root.GetChild(i).name == "AdBanner" && root.GetChild(i).Find("AdTitle") is not null)
                    text = root.GetChild(i).Find("AdText")!.GetComponent<Wreckyard.Engine.UI.Text>()!.text;
            Assert.Equal(HouseAdLines.ForMode(mode.Id), text);
            lines.Add(text!);
        }
        Assert.Equal(lines.Count, lines.Distinct().Count());

        // In the level itself the top banner says the same.
        game.StartLevel(mode: 3, level: 1);
        Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is not null, maxSeconds: 10));
        game.Step(3);
        var banner = Object.FindObjectsOfType<Wreckyard.Engine.UI.Text>().Where(t => t.name == "AdText" && t.isActiveAndEnabled).Select(t => t.text);
        Assert.Contains(banner, t => t.Contains(HouseAdLines.ForMode(3)!));
    }
}
