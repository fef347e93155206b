using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>Runs when the player has earned a rewarded video's reward.</summary>
public delegate void OnRewardComplete();

/// <summary>What the screen that asked for a rewarded video will pay for it.</summary>
public enum RewardedVideoType
{
    MoreCoins = 0,
    TryFreeTruck = 1,
    DoubleReward = 2,
}

/// <summary>
/// The one way the game talks to the ad network: the top banner, interstitials and rewarded videos, and
/// the reward callback the screens subscribe to. Lives from the first scene on. Nothing it does fails
/// for its callers: a missing ad is logged and a new one requested.
/// </summary>
public class GoogleAdMobController : MonoBehaviour
{
    public string BannerID = "";
    public string InterstitialID = "";
    public string RewardedID = "";

#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public BannerView bannerView;
    public InterstitialAd interstitialAd;
    public RewardedAd rewardedAd;
#pragma warning restore CS8618

    /// <summary>Run when a reward is earned; screens that ask for videos add their handler while they are active.</summary>
    public static event OnRewardComplete? onRewardComplete;

    /// <summary>The consent answer given to <see cref="Initialize"/>; false until then, so requests stay non-personalised.</summary>
    public bool consentStatus;

    public static GoogleAdMobController? AdUtility;

    private static bool isInitialized;

    public static bool IsInitialized => isInitialized;

    /// <summary>The test devices and the keyword every request names.</summary>
    public static readonly string[] TestDevices = { AdRequest.TestDeviceSimulator, "wreckyard-desktop-test" };
    public const string Keyword = "car games";

    protected override void Awake()
    {
        if (AdUtility == null)
        {
            AdUtility = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    // Asked once a run: the menu's consent step and a start straight into a level may both ask.
    private static bool started;

    /// <summary>Called once by the consent dialog with the player's answer.</summary>
    public void Initialize(bool consent)
    {
        if (started) return;
        started = true;
        consentStatus = consent;
        PartnerNetworkAdapter.SetGDPRConsent(consent);
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.SetRequestConfiguration(new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .build());
        // The SDK reports start-up on a thread of its own; our state is touched on the main loop only.
        MobileAds.Initialize(_ => MobileAdsEventExecutor.ExecuteInUpdate(() =>
        {
            isInitialized = true;
            ShowAdvertisements();
        }));
        var bigBanner = AdmobBigBannerAd.Instance;
        if (bigBanner != null) bigBanner.SetConsent(consent);
    }

    public void ShowAdvertisements()
    {
        ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequest.Builder();
        foreach (var device in TestDevices) builder.AddTestDevice(device);
        builder.AddKeyword(Keyword)
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF");
        if (!consentStatus) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    public void ShowBanner(AdSize adSize, AdPosition adPosition)
    {
        bannerView?.Destroy();
        bannerView = new BannerView(BannerID, adSize, adPosition);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
    }

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(InterstitialID);
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
        }
        else
        {
            Debug.Log("Interstitial ad is not ready yet");
            RequestAndLoadInterstitialAd();
        }
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    public void RequestAndLoadRewardedAd()
    {
        Debug.Log("Requesting Rewarded Ad.");
        rewardedAd = new RewardedAd(RewardedID);
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Show();
        }
        else
        {
            Debug.Log("Rewarded ad is not ready yet.");
            RequestAndLoadRewardedAd();
        }
    }

    /// <summary>Pays every subscribed screen, in the order they subscribed, then gets the next video ready.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        if (onRewardComplete is { } handlers)
        {
            // One screen's fault must not cost the others their reward.
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((OnRewardComplete)handler)(); }
                catch (Exception e) { Debug.LogException(e, this); }
            }
        }
        RequestAndLoadRewardedAd();
    }

    [StaticReset]
    private static void ResetStatics()
    {
        AdUtility = null;
        onRewardComplete = null;
        isInitialized = false;
        started = false;
    }
}
