/*
 * Shows the full-screen and banner ad cards over the real menu and presses them as a player would.
 * The constructor starts the game with ads drawn and initialises them directly, and each test then
 * asks the controller for a card and looks for it by name. Rewards are counted through the
 * controller's completion event.
 */
using Wreckyard.Engine;
using Wreckyard.Platform;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Services;

/// <summary>The house-ad cards on screen (ShowAds on), driven by the pointer as a player would.</summary>
public sealed class AdCardTests : IDisposable
{
    private readonly GameHarness game;
    /// <summary>
    /// Completed rewards counted since the constructor subscribed.
    /// </summary>
    private int paid;

    public AdCardTests()
    {
        game = GameHarness.Start(new HarnessOptions { ShowAds = true, StartScene = "MainMenu" });
        // Initialising here leaves the consent question unanswered, so its button is still on the
        // menu for the covered-click check.
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(2);
        GoogleAdMobController.onRewardComplete += () => paid++;
    }

    public void Dispose() => game.Dispose();

    private static GoogleAdMobController Ads => GoogleAdMobController.AdUtility!;

    [Fact]
    public void The_interstitial_covers_the_menu_and_can_be_skipped_only_after_a_moment()
    {
        // Moves only the wall clock, which the pacing goes by; the skip delay below needs frames,
        // hence Advance.
        game.Now += TimeSpan.FromSeconds(HouseAdPacing.GapSeconds); // no card in a run's first minutes
        Ads.ShowInterstitialAd();
        game.Step();
        Assert.NotNull(game.Find(CardAdPresenter.InterstitialName));
        Assert.ThrowsAny<Exception>(() => game.Click("ConsentYes")); // covered by the card
        Assert.ThrowsAny<Exception>(() => game.Click(CardAdPresenter.SkipName)); // not yet skippable

        game.Advance(3);
        game.Click(CardAdPresenter.SkipName);
        game.Step();
        Assert.Null(game.Find(CardAdPresenter.InterstitialName));
        Assert.Null(AdsSdk.InterstitialOnScreen);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_bar_runs_out_and_not_when_closed()
    {
        Ads.ShowRewardedAd();
        // Two seconds are too short for the bar to run out, so this close comes before the reward
        // is earned.
        game.Advance(2);
        game.Click(CardAdPresenter.CloseName);
        Assert.Equal(0, paid);
        Assert.Null(game.Find(CardAdPresenter.RewardedName));

        Ads.ShowRewardedAd();
        // Stops on the frame that pays, and returns false if seven seconds pass without a payment.
        Assert.True(game.AdvanceUntil(() => paid == 1, maxSeconds: 7));
        game.Step();
        Assert.Null(game.Find(CardAdPresenter.RewardedName));
    }

    [Fact]
    public void The_top_banner_is_drawn_where_the_sdk_places_it()
    {
        var strip = Assert.Single(game.Ads.VisibleBanners());
        var card = game.Find("AdBanner")!;
        var rect = (RectTransform)card.transform;
        // The expected size comes from the banner the ad service reports as visible, so the drawn
        // card is held to that and not to fixed numbers.
        var expected = strip.PixelRect();
        Assert.Equal(new Vector2(expected.width, expected.height), rect.sizeDelta);
        Assert.Equal(1920, expected.width); // the smart size spans the screen
    }
}
