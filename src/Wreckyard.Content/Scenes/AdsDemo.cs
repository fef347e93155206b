using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// Shows every kind of house ad, one after another, so a person can see each card: the top banner, the
/// large banner, the interstitial and the rewarded video. Keys 1-4 ask for them again.
/// </summary>
public static class AdsDemo
{
    public const string Name = "AdsDemo";

    public static void Build()
    {
        Boot.Add();
        var view = new GameObject("Camera");
        view.tag = Camera.MainCameraTag;
        var camera = view.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.2f, 0.28f, 1f);
        new GameObject("AdsShowcase").AddComponent<AdsShowcase>();
    }
}

/// <summary>Asks the ad facade for each kind of ad on a timeline, and again on the number keys.</summary>
public sealed class AdsShowcase : MonoBehaviour
{
    protected override void Start()
    {
        // Stands in for the consent dialog's answer, which is what starts the ads in the game.
        GoogleAdMobController.AdUtility?.Initialize(true);
        StartCoroutine(Timeline());
    }

    private static IEnumerator Timeline()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        AdmobBigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
        yield return new WaitForSecondsRealtime(1.5f);
        GoogleAdMobController.AdUtility?.ShowInterstitialAd();
        yield return new WaitForSecondsRealtime(4f);
        GoogleAdMobController.AdUtility?.ShowRewardedAd();
    }

    protected override void Update()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads is null) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) ads.ShowBanner(Wreckyard.Platform.AdSize.SmartBanner, Wreckyard.Platform.AdPosition.Top);
        if (Input.GetKeyDown(KeyCode.Alpha2)) AdmobBigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
        if (Input.GetKeyDown(KeyCode.Alpha3)) ads.ShowInterstitialAd();
        if (Input.GetKeyDown(KeyCode.Alpha4)) ads.ShowRewardedAd();
    }
}
