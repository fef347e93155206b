/*
 * Checks memory reporting and the advertising callbacks against a simulated game started by
 * GameHarness. Frames advance when a test calls Step, so each test can pin an event to the frame
 * it arrives in. Handlers write to captured locals or a shared list, and the assertions read those
 * between steps.
 */
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Platform.Tests;

public sealed class DeviceAndSdkTests
{
    /// <summary>
    /// The kB figure is divided by 1024 and the fraction dropped: 16314452 / 1024 is about
    /// 15932.08, giving 15932. The label may be indented or come second, and text without it gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16314452 kB\nMemFree:         1000 kB\n", 15932)]
    [InlineData("MemFree: 1 kB\n  MemTotal: 1572864 kB", 1536)]
    [InlineData("nothing here", null)]
    public void Memory_comes_from_the_MemTotal_line(string meminfo, int? mb) =>
        Assert.Equal(mb, SystemInfo.ParseMemInfoMb(meminfo));

    [Fact]
    public void The_harness_memory_figure_is_what_the_device_reports()
    {
        // The using covers the next statement alone, so the harness is disposed before the
        // machine's own memory is measured below.
        using (GameHarness.Start(new HarnessOptions { DeviceMemoryMb = 1024 }))
            Assert.Equal(1024, SystemInfo.systemMemorySize);
        Assert.True(SystemInfo.MeasureMemoryMb() > 0);
    }

    [Fact]
    public void Start_up_reports_off_the_main_loop_and_the_hand_over_runs_on_the_next_frame()
    {
        using var game = GameHarness.Start();
        int mainThread = Environment.CurrentManagedThreadId;
        int reportedOn = -1, handedOverOn = -1, handedOverFrame = -1;
        int frameAsked = Time.frameCount;

        MobileAds.Initialize(_ =>
        {
            reportedOn = Environment.CurrentManagedThreadId;
            MobileAdsEventExecutor.ExecuteInUpdate(() => { handedOverOn = Environment.CurrentManagedThreadId; handedOverFrame = Time.frameCount; });
        });
        // Nothing waits here, so the test relies on Initialize having run its callback, on another
        // thread, by the time it returns.
        Assert.NotEqual(mainThread, reportedOn);
        // Still the starting -1: ExecuteInUpdate only queues the action, and the Step below runs
        // it.
        Assert.Equal(-1, handedOverOn);

        game.Step();
        Assert.Equal((mainThread, frameAsked + 1), (handedOverOn, handedOverFrame));
    }

    [Fact]
    public void A_load_overtaken_by_a_destroy_reports_nothing()
    {
        using var game = GameHarness.Start();
        var ad = new InterstitialAd("x");
        int loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.LoadAd(new AdRequest.Builder().Build());
        ad.Destroy();
        // Frames must pass for the check to mean anything, since a load reports on a later frame
        // than the LoadAd call.
        game.Step(2);
        Assert.Equal((0, AdState.Destroyed), (loaded, ad.State));
    }
}

public sealed class NoAdsModeTests
{
    [Fact]
    public void Without_cards_every_event_still_arrives_and_rewarded_videos_pay_on_the_next_frame()
    {
        using var game = GameHarness.Start();
        AdsSdk.Presenter = new HiddenAdPresenter(payRewardsAtOnce: true); // what --no-ads installs
        var events = new List<string>();
        var video = new RewardedAd("v");
        video.OnAdLoaded += (_, _) => events.Add("loaded");
        video.OnAdOpening += (_, _) => events.Add("opening");
        video.OnUserEarnedReward += (_, _) => events.Add("earned");
        video.OnAdClosed += (_, _) => events.Add("closed");
        var card = new InterstitialAd("i");
        card.OnAdClosed += (_, _) => events.Add("interstitial closed");

        video.LoadAd(new AdRequest.Builder().Build());
        card.LoadAd(new AdRequest.Builder().Build());
        game.Step();
        video.Show();
        card.Show();
        // Show raises the opening event within the call, while reward and close wait for the next
        // Step.
        Assert.Equal(new[] { "loaded", "opening" }, events);
        game.Step();

        Assert.Equal(new[] { "loaded", "opening", "earned", "closed", "interstitial closed" }, events);
        Assert.Null(game.Find(CardAdPresenter.RootName));
    }
}
