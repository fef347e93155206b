using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// On a button that asks for a rewarded video: shows the video when it is ready, and otherwise says on the
/// button what is happening — the video is being fetched (it then opens by itself), there is none to be had
/// right now, or the ads are not set up yet (no consent answer, so nothing is fetched). The screen sets what
/// the video pays for, then calls <see cref="Request"/>.
/// </summary>
public class RewardedVideoButton : MonoBehaviour
{
    public const string GettingReady = "GETTING VIDEO READY...";
    public const string NotSetUp = "ADS NOT SET UP YET";
    public const string NoVideo = "NO VIDEO RIGHT NOW";

    /// <summary>The button's label; found among the children when not set.</summary>
    public Text? label;
    /// <summary>The label's own text, shown again once the video opens.</summary>
    public string readyText = "";

    private bool waiting;
    private bool bestFit;

    /// <summary>A video was asked for and opens as soon as it has loaded.</summary>
    public bool Waiting => waiting;

    protected override void Awake()
    {
        if (!label) label = GetComponentInChildren<Text>(includeInactive: true);
        if (label.Exists() && readyText.Length == 0) readyText = label.text;
        if (label.Exists()) bestFit = label.resizeTextForBestFit;
    }

    /// <summary>Shows the video, or fetches it and says so, or says why there is none.</summary>
    public void Request()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (!ads)
        {
            Say(NotSetUp);
            return;
        }
        if (AdsSdk.Presenter is HiddenAdPresenter { PaysRewardsAtOnce: true })
        {
            // No ad is ever shown in this run: the reward comes at once.
            ads!.HandleUserEarnedReward(this, new Reward());
            return;
        }
        if (!GoogleAdMobController.IsInitialized)
        {
            Debug.Log("Rewarded video: the ads are not set up yet (no consent answer), so no video is fetched.");
            Say(NotSetUp);
            return;
        }
        var ad = ads!.rewardedAd;
        if (ad is not null && ad.IsLoaded())
        {
            waiting = false;
            Say(null);
            ads.ShowRewardedAd();
            return;
        }
        if (ad is null || ad.State is AdState.FailedToLoad or AdState.Shown or AdState.Destroyed) ads.RequestAndLoadRewardedAd();
        waiting = true;
        Say(GettingReady);
    }

    /// <summary>Stops waiting for a video (the screen went away or asked for something else).</summary>
    public void Cancel()
    {
        waiting = false;
        Say(null);
    }

    protected override void Update()
    {
        if (!waiting) return;
        var ads = GoogleAdMobController.AdUtility;
        var ad = ads.Exists() ? ads.rewardedAd : null;
        if (ad is null) return;
        if (ad.IsLoaded())
        {
            waiting = false;
            Say(null);
            ads!.ShowRewardedAd();
        }
        else if (ad.State == AdState.FailedToLoad)
        {
            waiting = false;
            Say(NoVideo);
        }
    }

    protected override void OnDisable() => Cancel();

    /// <summary>A status in the label (shrunk to fit), or the label's own text back with null.</summary>
    private void Say(string? status)
    {
        if (!label.Exists()) return;
        label.text = status ?? readyText;
        label.resizeTextForBestFit = status is not null || bestFit;
        if (status is not null) label.resizeTextMaxSize = label.fontSize;
    }
}
