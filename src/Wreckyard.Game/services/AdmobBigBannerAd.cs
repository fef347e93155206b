/*
 * Turns the screen size into a rectangle in density-independent units and loads one large ad
 * banner there, replacing the previous one. The two placement methods differ only in their
 * proportions and offsets; both end in ShowLargeBanner, which builds the view and its request.
 * Consent is read when a request is built, so an answer given later reaches only the next banner.
 * Load results come back as events that are only logged.
 */
using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

public enum BigBannerPosition
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// Places the large banner beside the pause, result and loading dialogs, sized and placed in
/// density-independent units from the screen. Lives from the first scene on.
/// </summary>
public class AdmobBigBannerAd : MonoBehaviour
{
#pragma warning disable IDE1006 // the name the rest of the game knows it by
    private static AdmobBigBannerAd? _instance;
#pragma warning restore IDE1006

#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public BannerView bannerView;
    public AdRequest bigBannerView_request;
#pragma warning restore CS8618
    public bool m_consent = true;
    public string BigBannerId = "";

    // Until the player has answered the consent dialog no request may be personalised, whatever
    // m_consent says; the answer, when it comes, decides from then on.
    private bool consentAnswered;

    public static AdmobBigBannerAd? Instance
    {
        get
        {
            if (_instance == null)
            {
                // Covers a caller that arrives before Awake has claimed the instance; with no such
                // object in the scene the result stays null and the next call searches again.
                _instance = FindObjectOfType<AdmobBigBannerAd>();
                if (_instance != null) DontDestroyOnLoad(_instance.gameObject);
            }
            return _instance;
        }
    }

    protected override void Awake()
    {
        Debug.Log("AdmobBigBannerAd created on " + gameObject.name);
        // The first copy to get here stays and a later one removes its whole game object. When the
        // Instance getter has already found this copy, neither branch runs, as the getter has
        // marked it to survive scene loads.
        if (_instance == null)
        {
            _instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (_instance != this)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>The player's consent answer, copied in by the ad facade's start-up.</summary>
    public void SetConsent(bool consent)
    {
        m_consent = consent;
        consentAnswered = true;
    }

    /// <summary>True when the next request asks for non-personalised ads.</summary>
    public bool RequestsNonPersonalized => !m_consent || !consentAnswered;

    /// <summary>The screen in density-independent units, each side truncated.</summary>
    public static (int W, int H) ScreenInDp()
    {
        // 160 dpi is the density at which one unit equals one pixel: 1920 x 1080 at 320 dpi gives
        // density 2, hence 960 x 540.
        float density = Screen.dpi / 160f;
        return ((int)(Screen.width / density), (int)(Screen.height / density));
    }

    public void showBigBanner(BigBannerPosition bigBannerPosition)
    {
        var (screenW, screenH) = ScreenInDp();
        int w = (int)(screenW / 2.2f);
        int h = (int)(screenH / 1.5f);
        int x, y;
        switch (bigBannerPosition)
        {
            case BigBannerPosition.Right:
                // Leaves a twentieth of the width free at the right edge: on a 960-wide screen w
                // is 436, so x = 960 - 48 - 436 = 476.
                x = screenW - screenW / 20 - w;
                y = 0;
                break;
            case BigBannerPosition.Left:
                x = screenW / 20;
                // Centred vertically, then moved by 15 units: with a height of 540, h is 360 and y
                // = 270 - 180 + 15 = 105.
                y = screenH / 2 - h / 2 + 15;
                break;
            default:
                x = 0;
                y = 0;
                break;
        }
        ShowLargeBanner(w, h, x, y);
    }

    public void showBigBannerForLOading()
    {
        var (screenW, screenH) = ScreenInDp();
        int w = (int)(screenW / 3f);
        int h = (int)(screenH / 2.2f);
        int x = screenW / 20;
        // Same centring with a larger shift: for 540, h is 245 and y = 270 - 122 + 50 = 198.
        int y = screenH / 2 - h / 2 + 50;
        ShowLargeBanner(w, h, x, y);
    }

    public void ShowLargeBanner(int width, int height, int posX, int posY)
    {
        if (bannerView != null)
        {
            // Detached before the old view is destroyed, so its events no longer reach this object
            // once it is replaced.
            bannerView.OnAdLoaded -= HandleBigBannerAdLoaded;
            bannerView.OnAdFailedToLoad -= HandleBannerFailedToReceiveAd;
            bannerView.Destroy();
        }
        bannerView = new BannerView(BigBannerId, new AdSize(width, height), posX, posY);
        // Subscribed before LoadAd, so the outcome cannot arrive unheard.
        bannerView.OnAdLoaded += HandleBigBannerAdLoaded;
        bannerView.OnAdFailedToLoad += HandleBannerFailedToReceiveAd;
        var builder = new AdRequest.Builder();
        if (RequestsNonPersonalized) builder.AddExtra("npa", "1");
        bigBannerView_request = builder.Build();
        bannerView.LoadAd(bigBannerView_request);
    }

    public void hideBigBanner()
    {
        if (bannerView != null)
        {
            bannerView.Hide();
            bannerView.Destroy();
        }
    }

    public void HandleBigBannerAdLoaded(object? sender, EventArgs args)
    {
        Debug.Log("HandleBigBannerAdLoaded event received");
    }

    public void HandleBannerFailedToReceiveAd(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleBannerFailedToReceiveAd event received with message: " + args.Message);
    }

    // Kept for the top banner's events; nothing connects them.
    public void HandleBannerAdLoaded(object? sender, EventArgs args)
    {
        Debug.Log("HandleBannerAdLoaded event received");
    }

    public void HandleBigBannerFailedToReceiveAd(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleBigBannerFailedToReceiveAd event received with message: " + args.Message);
    }

    /// <summary>
    /// Forgets the claimed instance, so the next Awake or Instance call can claim one afresh.
    /// </summary>
    [StaticReset]
    private static void ResetStatics() => _instance = null;
}
