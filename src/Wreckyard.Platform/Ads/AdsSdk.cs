using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>One load the game asked for.</summary>
public sealed record AdRequestRecord(AdFormat Format, string AdUnitId, AdRequest Request, int Frame);

/// <summary>One ad that went on screen (or would have, with the cards switched off).</summary>
public sealed record AdShowRecord(AdFormat Format, string AdUnitId, int Frame);

/// <summary>
/// Puts ads in front of the player. The cards draw them with the game's UI; the headless and no-ads
/// presenters draw nothing. A presenter ends a full-screen ad through <see cref="AdsSdk.CloseInterstitial"/>
/// and <see cref="AdsSdk.FinishRewarded"/>.
/// </summary>
public interface IAdPresenter
{
    void ShowBanner(BannerView banner);
    void HideBanner(BannerView banner);
    void ShowInterstitial(InterstitialAd ad);

    /// <summary>
    /// Whether a loaded interstitial goes on screen now. One held back stays loaded and raises nothing, so the
    /// next call that is allowed shows it.
    /// </summary>
    bool AllowsInterstitial(out string why)
    {
        why = "";
        return true;
    }
    void ShowRewarded(RewardedAd ad);
}

/// <summary>
/// The house-ad network behind the SDK classes: it completes loads on the next frame, delivers every event
/// on the main loop, records what was asked and shown, and hands full-screen ads to the presenter.
/// </summary>
public static class AdsSdk
{
    private static readonly PumpSystem pump = new();
    private static readonly List<(Ad ad, int generation, int dueFrame)> pendingLoads = new(8);
    private static readonly List<(Ad ad, int generation, string? failure)> dueWork = new(8);
    private static readonly List<BannerView> banners = new(4);
    private static readonly List<AdRequestRecord> requests = new();
    private static readonly List<AdShowRecord> shows = new();
    private static IAdPresenter? presenter;

    /// <summary>Shows the ads; the house-ad cards unless the run says otherwise (no ads, tests).</summary>
    public static IAdPresenter Presenter
    {
        get => presenter ??= new CardAdPresenter();
        set => presenter = value;
    }

    /// <summary>Every load asked for in this run, in order.</summary>
    public static IReadOnlyList<AdRequestRecord> Requests => requests;

    /// <summary>Every ad that went on screen in this run, in order.</summary>
    public static IReadOnlyList<AdShowRecord> Shows => shows;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public static InterstitialAd? InterstitialOnScreen { get; private set; }
    public static RewardedAd? RewardedOnScreen { get; private set; }

    /// <summary>When set, every load fails with this message (no fill, no network).</summary>
    public static string? loadFailure { get; set; }

    /// <summary>Frames a load takes to complete; 1 is the frame after the request.</summary>
    public static int loadFrames { get; set; } = 1;

    /// <summary>Banners the player sees now, in the order they were made.</summary>
    public static void VisibleBanners(List<BannerView> into)
    {
        into.Clear();
        for (int i = 0; i < banners.Count; i++) if (banners[i].IsVisible) into.Add(banners[i]);
    }

    [StaticReset]
    private static void ResetStatics()
    {
        pendingLoads.Clear();
        dueWork.Clear();
        banners.Clear();
        requests.Clear();
        shows.Clear();
        presenter = null;
        InterstitialOnScreen = null;
        RewardedOnScreen = null;
        loadFailure = null;
        loadFrames = 1;
    }

    /// <summary>Joins the frame; the loop's systems are cleared at every boot, so every entry point calls this.</summary>
    internal static void EnsureRunning() => PlayerLoop.AddSystem(pump);

    internal static void QueueLoad(Ad ad, AdRequest request)
    {
        EnsureRunning();
        if (ad is BannerView banner && !banners.Contains(banner)) banners.Add(banner);
        requests.Add(new AdRequestRecord(ad.Format, ad.AdUnitId, request, Time.frameCount));
        pendingLoads.Add((ad, ad.loadGeneration, Time.frameCount + Math.Max(1, loadFrames)));
    }

    internal static void Forget(Ad ad)
    {
        if (ad is BannerView banner) banners.Remove(banner);
        if (ReferenceEquals(InterstitialOnScreen, ad)) InterstitialOnScreen = null;
        if (ReferenceEquals(RewardedOnScreen, ad)) RewardedOnScreen = null;
    }

    internal static void RecordShow(Ad ad)
    {
        shows.Add(new AdShowRecord(ad.Format, ad.AdUnitId, Time.frameCount));
        if (ad is InterstitialAd i) InterstitialOnScreen = i;
        if (ad is RewardedAd r) RewardedOnScreen = r;
    }

    internal static void ClearOnScreen(Ad ad)
    {
        if (ReferenceEquals(InterstitialOnScreen, ad)) InterstitialOnScreen = null;
        if (ReferenceEquals(RewardedOnScreen, ad)) RewardedOnScreen = null;
    }

    /// <summary>The player closed the interstitial on screen.</summary>
    public static void CloseInterstitial(InterstitialAd ad) => ad.Close();

    /// <summary>The rewarded video on screen ended: it pays only when <paramref name="earned"/> (it ran to its end).</summary>
    public static void FinishRewarded(RewardedAd ad, bool earned) => ad.Finish(earned);

    /// <summary>Start of each frame: work handed over from other threads, then the loads that are due.</summary>
    private static void Pump()
    {
        MobileAdsEventExecutor.RunQueued();
        if (pendingLoads.Count == 0) return;
        dueWork.Clear();
        int frame = Time.frameCount;
        for (int i = pendingLoads.Count - 1; i >= 0; i--)
        {
            var (ad, generation, dueFrame) = pendingLoads[i];
            if (dueFrame > frame) continue;
            pendingLoads.RemoveAt(i);
            dueWork.Add((ad, generation, loadFailure));
        }
        // Oldest request first, so events arrive in the order the loads were asked for.
        for (int i = dueWork.Count - 1; i >= 0; i--)
        {
            var (ad, generation, failure) = dueWork[i];
            // A load overtaken by a newer one, or an ad destroyed meanwhile, reports nothing.
            if (ad.State != AdState.Loading || ad.loadGeneration != generation) continue;
            ad.CompleteLoad(failure);
        }
        dueWork.Clear();
    }

    private sealed class PumpSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Services;
        public void OnInput() => Pump();
    }
}

/// <summary>
/// Draws nothing. Interstitials close on the next frame; rewarded videos either pay on the next frame
/// (the no-ads mode) or wait for someone to finish or abandon them (the test harness).
/// </summary>
public class HiddenAdPresenter : IAdPresenter
{
    private readonly bool payRewardsAtOnce;

    public HiddenAdPresenter(bool payRewardsAtOnce) => this.payRewardsAtOnce = payRewardsAtOnce;

    /// <summary>The no-ads mode: a rewarded video pays without being shown.</summary>
    public bool PaysRewardsAtOnce => payRewardsAtOnce;

    public virtual void ShowBanner(BannerView banner) { }
    public virtual void HideBanner(BannerView banner) { }

    public virtual void ShowInterstitial(InterstitialAd ad) =>
        MobileAdsEventExecutor.ExecuteInUpdate(() => AdsSdk.CloseInterstitial(ad));

    public virtual void ShowRewarded(RewardedAd ad)
    {
        if (payRewardsAtOnce) MobileAdsEventExecutor.ExecuteInUpdate(() => AdsSdk.FinishRewarded(ad, earned: true));
    }
}
