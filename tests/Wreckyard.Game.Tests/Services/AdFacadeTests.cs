/*
 * Exercises the ad facade and the large banner against the harness's ad network, which records
 * each request and each ad shown. Most tests follow the same path: a Show call either displays a
 * loaded ad or logs and requests one, and a Step lets the load finish. The constructor stops at
 * the loaded menu without initialising the ads, so tests that need a consent answer call
 * Initialize and the others see the state before it. Rewards come back through the static
 * onRewardComplete event.
 */
using Wreckyard.Game;
using Wreckyard.Platform;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Services;

/// <summary>The ad facade and the large banner over the house-ad network, in the real menu scene.</summary>
public sealed class AdFacadeTests : IDisposable
{
    private readonly GameHarness game;

    public AdFacadeTests()
    {
        // 480 dpi makes 3 pixels to one density-independent unit, so this screen measures 360 by
        // 640 units, which the banner positions below rely on.
        game = GameHarness.Start(new HarnessOptions { ScreenWidth = 1080, ScreenHeight = 1920, Dpi = 480 });
        game.LoadScene("MainMenu");
    }

    public void Dispose() => game.Dispose();

    private static GoogleAdMobController Ads => GoogleAdMobController.AdUtility!;

    /// <summary>The consent dialog's call, with the frame that completes the start-up.</summary>
    private void Initialize(bool consent)
    {
        Ads.Initialize(consent);
        game.Step(); // start-up handed back to the main loop: banner, interstitial and video requested
        game.Step(); // and loaded
    }

    /// <summary>
    /// Consent and non-personalised ads are opposites, so each row pairs one with the negation of
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Consent_decides_npa_on_every_request_of_the_facade_and_the_large_banner(bool consent, bool npa)
    {
        Initialize(consent);
        Ads.ShowInterstitialAd();
        // The first call shows the loaded ad and this one finds none, so it sends the second
        // interstitial request that the count below needs.
        Ads.ShowInterstitialAd();
        Ads.ShowRewardedAd();
        // Finishing the video makes the facade request the next one, which gives the second
        // rewarded request.
        game.Ads.CompleteRewarded();
        Ads.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        AdmobBigBannerAd.Instance!.showBigBanner(BigBannerPosition.Right);
        AdmobBigBannerAd.Instance.showBigBannerForLOading();
        game.Step();

        var requests = game.Ads.Requests;
        Assert.Contains(requests, r => r.Format == AdFormat.Banner && r.AdUnitId == "wreckyard-house-big-banner");
        // Without these counts the check on all requests could pass while a format was hardly
        // requested, or not at all.
        foreach (var format in new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded })
            Assert.True(requests.Count(r => r.Format == format) >= 2, $"{format} was requested at least twice");
        Assert.All(requests, r => Assert.Equal(npa, r.Request.IsNonPersonalized));
        var facadeRequest = requests.First(r => r.AdUnitId == "wreckyard-house-interstitial").Request;
        Assert.Equal("9B30FF", facadeRequest.Extras["color_bg"]);
        Assert.Equal(2, facadeRequest.TestDevices.Count);
        Assert.False(facadeRequest.TagForChildDirectedTreatment);
        Assert.Equal(consent, PartnerNetworkAdapter.gdprConsent);
    }

    [Fact]
    public void Before_any_consent_answer_nothing_is_requested_as_personalised()
    {
        // The large banner's own flag starts true; no answer yet must still mean non-personalised.
        AdmobBigBannerAd.Instance!.showBigBanner(BigBannerPosition.Right);
        Ads.ShowInterstitialAd();
        Ads.ShowRewardedAd();
        Ads.ShowBanner(AdSize.SmartBanner, AdPosition.Top);

        Assert.False(GoogleAdMobController.IsInitialized);
        // Four calls, one request each: before start-up nothing has been requested in advance.
        Assert.Equal(4, game.Ads.Requests.Count);
        Assert.All(game.Ads.Requests, r => Assert.True(r.Request.IsNonPersonalized));
    }

    /// <summary>
    /// Without a loaded ad a Show call turns into a request and displays nothing; the frame in
    /// between completes the load, and the second call can then show it.
    /// </summary>
    [Fact]
    public void Not_initialised_a_show_request_only_loads_and_the_next_shows_the_loaded_ad()
    {
        Ads.ShowInterstitialAd();
        Assert.Contains("Interstitial ad is not ready yet", game.Log);
        Assert.Empty(game.Ads.Shown);
        game.Step();

        Ads.ShowInterstitialAd();
        Assert.Equal(1, game.Ads.Count(AdFormat.Interstitial));
    }

    [Fact]
    public void Two_interstitial_requests_in_a_row_show_one_and_then_only_reload()
    {
        Initialize(true);
        // Start-up has already sent a request and may have logged, so the test compares with these
        // counts instead of fixed numbers.
        int requestsBefore = game.Ads.Requests.Count(r => r.Format == AdFormat.Interstitial);
        int notReady = game.Log.Count(l => l == "Interstitial ad is not ready yet");

        Ads.ShowInterstitialAd();
        game.Step(); // the card closes
        Ads.ShowInterstitialAd();

        Assert.Equal(1, game.Ads.Count(AdFormat.Interstitial));
        Assert.Equal(notReady + 1, game.Log.Count(l => l == "Interstitial ad is not ready yet"));
        // Closing the ad requested nothing by itself: the one extra request comes from the second
        // Show call.
        Assert.Equal(requestsBefore + 1, game.Ads.Requests.Count(r => r.Format == AdFormat.Interstitial));

        // Every other call after a show only reloads; the one after that shows the new ad.
        game.Step();
        Ads.ShowInterstitialAd();
        Assert.Equal(2, game.Ads.Count(AdFormat.Interstitial));
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_the_same_ad_is_shown_again()
    {
        Initialize(true);
        int paid = 0;
        GoogleAdMobController.onRewardComplete += () => paid++;
        // Kept to tell by reference whether the facade holds on to this video or replaces it.
        var video = Ads.rewardedAd;

        Ads.ShowRewardedAd();
        Assert.True(game.Ads.RewardedOnScreen);
        game.Ads.CloseRewardedEarly();
        Assert.Equal(0, paid);
        Assert.Same(video, Ads.rewardedAd);
        // The single request is the one from start-up.
        Assert.Single(game.Ads.Requests, r => r.Format == AdFormat.Rewarded); // no new video loaded

        Ads.ShowRewardedAd();
        Assert.True(game.Ads.RewardedOnScreen);
        Assert.Equal(2, game.Ads.Count(AdFormat.Rewarded));
        game.Ads.CompleteRewarded();
        Assert.Equal(1, paid);
        Assert.NotSame(video, Ads.rewardedAd); // the next video is on its way
        // One line from start-up and one after the completed video; the early close added none.
        Assert.Equal(2, game.Log.Count(l => l == "Requesting Rewarded Ad."));
    }

    [Fact]
    public void One_reward_pays_every_subscribed_screen_in_the_order_they_subscribed()
    {
        Initialize(true);
        var paid = new List<string>();
        GoogleAdMobController.onRewardComplete += () => paid.Add("menu");
        // Stands between the two good handlers on purpose. Invoking the event as a whole would
        // stop at this exception and "garage" would never be paid, so each subscriber has to be
        // called on its own.
        GoogleAdMobController.onRewardComplete += () => throw new InvalidOperationException("a faulty screen");
        GoogleAdMobController.onRewardComplete += () => paid.Add("garage");

        Ads.ShowRewardedAd();
        game.Ads.CompleteRewarded();

        Assert.Equal(new[] { "menu", "garage" }, paid);
    }

    [Fact]
    public void No_rewarded_ad_object_logs_and_requests_one()
    {
        // Simulates having no video object at all, as opposed to one that has not finished
        // loading.
        Ads.rewardedAd = null!;
        Ads.ShowRewardedAd();
        // Both expected lines begin with "Re", so the filter drops the rest of the log yet still
        // catches a repeated request or a wrong order.
        Assert.Equal(new[] { "Rewarded ad is not ready yet.", "Requesting Rewarded Ad." },
                     game.Log.Where(l => l.StartsWith("Re", StringComparison.Ordinal)).ToArray());
        Assert.NotNull(Ads.rewardedAd);
    }

    [Fact]
    public void The_large_banner_on_the_right_of_a_1080x1920_screen_at_480_dpi()
    {
        var big = AdmobBigBannerAd.Instance!;
        big.showBigBanner(BigBannerPosition.Right);

        // Pixels times 160 / dpi: 1080 * 160 / 480 = 360 and 1920 * 160 / 480 = 640.
        Assert.Equal((360, 640), AdmobBigBannerAd.ScreenInDp());
        var banner = big.bannerView;
        // Width, height, X and Y. 179 + 163 = 342, which leaves 18 units to the right edge, the
        // same gap the left position has.
        Assert.Equal((163, 426, 179, 0), (banner.AdSize.Width, banner.AdSize.Height, banner.X, banner.Y));

        big.showBigBanner(BigBannerPosition.Left);
        // Half the screen height less half the banner's (426 / 2 = 213) would centre it; 15 more
        // puts the top at 122.
        Assert.Equal((18, 320 - 213 + 15), (big.bannerView.X, big.bannerView.Y));
        Assert.True(banner.IsDestroyed, "the earlier banner is destroyed when a new one is placed");
    }

    [Fact]
    public void Large_banner_load_events_write_their_log_lines_and_hiding_removes_it()
    {
        var big = AdmobBigBannerAd.Instance!;
        big.hideBigBanner(); // nothing shown yet: nothing happens
        Assert.Null(big.bannerView);

        big.showBigBanner(BigBannerPosition.Right);
        game.Step();
        Assert.Contains("HandleBigBannerAdLoaded event received", game.Log);
        Assert.Contains(big.bannerView, game.Ads.VisibleBanners());

        big.hideBigBanner();
        Assert.Empty(game.Ads.VisibleBanners());

        // Makes the next load fail with this message, which must turn up in the log line word for
        // word.
        AdsSdk.loadFailure = "No fill";
        big.showBigBanner(BigBannerPosition.Right);
        game.Step();
        Assert.Contains("HandleBannerFailedToReceiveAd event received with message: No fill", game.Log);
    }
}
