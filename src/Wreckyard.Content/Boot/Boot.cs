using Wreckyard.Engine;
using Wreckyard.Game;

namespace Wreckyard.Content;

/// <summary>
/// The first thing every scene builder makes: the managers that live for the whole run. Each keeps the
/// first of its kind and removes later copies, so whichever scene the game starts in has them all and
/// a scene change never doubles them.
/// </summary>
public static class Boot
{
    // House-ad unit names; the real network's ids would go here.
    public const string BannerId = "wreckyard-house-banner";
    public const string InterstitialId = "wreckyard-house-interstitial";
    public const string RewardedId = "wreckyard-house-rewarded";
    public const string BigBannerId = "wreckyard-house-big-banner";

    public static void Add()
    {
        var ads = new GameObject("GoogleAdMobController");
        var facade = ads.AddComponent<GoogleAdMobController>();
        facade.BannerID = BannerId;
        facade.InterstitialID = InterstitialId;
        facade.RewardedID = RewardedId;

        var bigBanner = new GameObject("AdmobBigBannerAd");
        bigBanner.AddComponent<AdmobBigBannerAd>().BigBannerId = BigBannerId;

        // The boot's own quality component sets the low-end flag before anything of the scene wakes.
        new GameObject("BootQuality").AddComponent<QualityHandler>();
    }
}
