using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Platform;

/// <summary>
/// House ads drawn with the game's own UI, on a canvas above everything that lives through scene
/// changes: banner strips where the SDK places them, a full-screen interstitial that can be skipped
/// after a moment, and a rewarded "video" whose bar must run to its end to pay.
/// </summary>
public sealed class CardAdPresenter : IAdPresenter
{
    public const string RootName = "AdCards";
    public const string InterstitialName = "AdInterstitialCard";
    public const string RewardedName = "AdRewardedCard";
    public const string SkipName = "AdSkip";
    public const string CloseName = "AdClose";
    public const string FocusName = "AdFocus";

    /// <summary>Real seconds before an interstitial can be skipped, and the length of a rewarded video.</summary>
    public float skipAfterSeconds = 2.5f;
    /// <summary>
    /// Keep this above zero and unchanged while a rewarded card is up: the timer copies it once at
    /// the start, but the progress bar divides by it on every tick.
    /// </summary>
    public float videoSeconds = 5f;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.95f);
    private static readonly Color Accent = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.97f, 1f);
    private static readonly Color Muted = new(0.2f, 0.22f, 0.27f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.82f);

    private static readonly string[] Taglines =
    {
        "New cars waiting in the garage!",
        "Smash, race, survive: six ways to wreck!",
        "Flip it, jump it, wreck it!",
        "Derby night: wreck them all!",
    };

    /// <summary>
    /// The line the house ads lead with while it is set (the game sets its mode's line for a level); unset,
    /// they take turns through the general lines.
    /// </summary>
    public static string? featuredLine;

    [StaticReset]
    private static void ResetStatics() => featuredLine = null;

    private GameObject? root;
    /// <summary>
    /// Holds one strip per view. HideBanner takes the entry out before destroying the strip, so
    /// later placing and hiding passes no longer meet it.
    /// </summary>
    private readonly Dictionary<BannerView, RectTransform> banners = new();
    private int tagline;
    // Full-screen cards on screen: while one is up it is the front-most thing and the large banner stays hidden.
    private int cardsUp;

    public CardAdPresenter() => Screen.resized += PlaceBanners;

    /// <summary>
    /// Everything drawn here hangs off this canvas, so callers ask for it each time instead of
    /// keeping it; it is built on the first request and again if it has gone.
    /// </summary>
    private RectTransform Root()
    {
        if (root == null)
        {
            root = GameObject.WithTransform<RectTransform>(RootName);
            var canvas = root.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = 30000; // ads cover every screen of the game
            Object.DontDestroyOnLoad(root);
            // The strips recorded so far belonged to the previous canvas, so their entries mean
            // nothing on a new one.
            banners.Clear();
        }
        return (RectTransform)root.transform;
    }

    // ---------- banners ----------

    public void ShowBanner(BannerView banner)
    {
        HideBanner(banner);
        // No ad of any kind is drawn before the player answered the consent question.
        if (!MobileAds.isInitialized) return;
        var rect = Box("AdBanner", Root());
        Panel(rect, PanelColor);
        bool large = banner.Position == AdPosition.Custom;
        var stripe = Box("AdStripe", rect);
        stripe.anchorMin = new Vector2(0, 0); stripe.anchorMax = new Vector2(large ? 1 : 0.012f, large ? 0.04f : 1);
        stripe.gameObject.AddComponent<Image>().color = Accent;
        if (large)
        {
            Label("AdTitle", rect, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.8f), "WRECKYARD", Accent);
            Label("AdText", rect, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.5f), NextTagline(), Ink);
        }
        else
        {
            Label("AdText", rect, new Vector2(0.03f, 0.1f), new Vector2(0.92f, 0.9f), "WRECKYARD  -  " + NextTagline(), Ink);
        }
        Label("AdTag", rect, new Vector2(0.93f, 0.6f), new Vector2(0.995f, 0.98f), "AD", Muted);
        banners[banner] = rect;
        Place(banner, rect);
        // Banners sit under the full-screen cards, whenever they load.
        rect.SetAsFirstSibling();
        if (large && cardsUp > 0) rect.gameObject.SetActive(false);
    }

    private void CardShown()
    {
        cardsUp++;
        HouseAdPacing.CardUp();
        ShowLargeBanners(false);
    }

    private void CardGone()
    {
        cardsUp = Math.Max(0, cardsUp - 1);
        HouseAdPacing.CardClosed();
        if (cardsUp == 0) ShowLargeBanners(true);
    }

    private void ShowLargeBanners(bool shown)
    {
        foreach (var (banner, rect) in banners)
            if (banner.Position == AdPosition.Custom && rect != null) rect.gameObject.SetActive(shown);
    }

    public void HideBanner(BannerView banner)
    {
        if (banners.Remove(banner, out var rect) && rect != null) Object.Destroy(rect.gameObject);
    }

    private void PlaceBanners()
    {
        foreach (var (banner, rect) in banners) if (rect != null) Place(banner, rect);
    }

    /// <summary>
    /// Anchor and pivot are both the top-left corner and UI y runs upward, so a rectangle 20 pixels
    /// down the screen gets y = -20. Fonts follow the height and are picked by object name, so
    /// renaming a label changes its size: a strip 64 high gets text 26 and tag 12.
    /// </summary>
    private static void Place(BannerView banner, RectTransform rect)
    {
        var r = banner.PixelRect();
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(r.x, -r.y);
        rect.sizeDelta = new Vector2(r.width, r.height);
        foreach (var text in rect.GetComponentsInChildren<Text>())
            text.fontSize = text.name == "AdTag"
                ? Math.Clamp((int)(r.height * 0.2f), 10, 18) // the corner tag stays a small badge, even on the large banner
                : Math.Max(10, (int)(r.height * (text.name == "AdTitle" ? 0.12f : 0.42f)));
        // Second pass for the large banner, whose tagline would be far too big by the strip's
        // rule: at a height of 260 the loop above gives 109 and this one brings it down to 15.
        if (banner.Position == AdPosition.Custom)
            foreach (var text in rect.GetComponentsInChildren<Text>())
                if (text.name == "AdText") text.fontSize = Math.Max(10, (int)(r.height * 0.06f));
    }

    // ---------- full-screen cards ----------

    public bool AllowsInterstitial(out string why) => HouseAdPacing.MayShowInterstitial(out why);

    public void ShowInterstitial(InterstitialAd ad)
    {
        var (card, panel) = Card(InterstitialName);
        Label("AdTitle", panel, new Vector2(0.05f, 0.62f), new Vector2(0.95f, 0.85f), "WRECKYARD", Accent, 0.09f);
        Label("AdText", panel, new Vector2(0.05f, 0.42f), new Vector2(0.95f, 0.58f), NextTagline(), Ink, 0.045f);
        var badge = Box("AdBadge", panel);
        badge.anchorMin = new Vector2(0.35f, 0.14f); badge.anchorMax = new Vector2(0.65f, 0.3f);
        Panel(badge, Accent);
        Label("AdBadgeText", badge, Vector2.zero, Vector2.one, "PLAY NOW", PanelColor, 0.04f);
        var skip = CardButton(SkipName, card, "Skip in 3", () => Close(ad, card));
        CardShown();
        skip.interactable = false;
        var timer = card.gameObject.AddComponent<AdCardTimer>();
        timer.control = skip;
        timer.duration = skipAfterSeconds;
        int shown = -1;
        timer.onTick = left =>
        {
            int seconds = (int)Math.Ceiling(left);
            if (seconds == shown) return; // the label changes once a second, not every frame
            shown = seconds;
            SetLabel(skip, seconds > 0 ? "Skip in " + seconds : "SKIP  >");
        };
        timer.onDone = () => skip.interactable = true;
    }

    public void ShowRewarded(RewardedAd ad)
    {
        if (!MobileAds.isInitialized)
        {
            // The player asked for it, but no ad may be shown before the consent answer: the reward is not withheld.
            Debug.Log("House ads: no video before the consent answer; the reward is paid at once.");
            MobileAdsEventExecutor.ExecuteInUpdate(() => AdsSdk.FinishRewarded(ad, earned: true));
            return;
        }
        var (card, panel) = Card(RewardedName);
        Label("AdTitle", panel, new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.86f), "WRECKYARD", Accent, 0.09f);
        Label("AdText", panel, new Vector2(0.05f, 0.46f), new Vector2(0.95f, 0.62f), NextTagline(), Ink, 0.045f);
        var track = Box("AdProgressTrack", panel);
        track.anchorMin = new Vector2(0.1f, 0.26f); track.anchorMax = new Vector2(0.9f, 0.32f);
        track.gameObject.AddComponent<Image>().color = Muted;
        var fillRect = Box("AdProgress", track);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = Accent;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        var note = Label("AdRewardNote", panel, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.22f), "", Ink, 0.035f);
        var close = CardButton(CloseName, card, "X", () => Finish(ad, card, earned: false));
        CardShown();
        var timer = card.gameObject.AddComponent<AdCardTimer>();
        timer.control = close;
        timer.duration = videoSeconds;
        int shown = -1;
        timer.onTick = left =>
        {
            fill.fillAmount = 1f - left / videoSeconds;
            int seconds = (int)Math.Ceiling(left);
            if (seconds == shown) return;
            shown = seconds;
            note.text = "Reward in " + seconds + " s";
        };
        timer.onDone = () => Finish(ad, card, earned: true);
    }

    /// <summary>
    /// A card that no longer exists is ignored, so it neither lowers the count nor reports again.
    /// The SDK is told last, so whatever that call sets off finds the count already lowered.
    /// </summary>
    private void Close(InterstitialAd ad, RectTransform card)
    {
        if (card == null) return;
        Object.Destroy(card.gameObject);
        CardGone();
        AdsSdk.CloseInterstitial(ad);
    }

    /// <summary>
    /// Follows the same order as Close. The timer sits on the card and goes with it, so closing
    /// early also ends the countdown that would have paid.
    /// </summary>
    private void Finish(RewardedAd ad, RectTransform card, bool earned)
    {
        if (card == null) return;
        Object.Destroy(card.gameObject);
        CardGone();
        AdsSdk.FinishRewarded(ad, earned);
    }

    /// <summary>
    /// Returns the full-screen shade, which owns the button and timer and is what gets destroyed,
    /// and the inner panel for the contents. Being last among its siblings draws it over the
    /// banners and any earlier card.
    /// </summary>
    private (RectTransform card, RectTransform panel) Card(string name)
    {
        var card = Box(name, Root());
        card.Stretch();
        card.SetAsLastSibling();
        card.gameObject.AddComponent<Image>().color = Shade; // takes every press meant for the game below
        var panel = Box("AdPanel", card);
        panel.anchorMin = new Vector2(0.15f, 0.15f); panel.anchorMax = new Vector2(0.85f, 0.85f);
        Panel(panel, PanelColor);
        var stripe = Box("AdStripe", panel);
        stripe.anchorMin = new Vector2(0, 0.97f); stripe.anchorMax = Vector2.one;
        stripe.gameObject.AddComponent<Image>().color = Accent;
        return (card, panel);
    }

    private static Button CardButton(string name, RectTransform card, string text, Action onClick)
    {
        var box = Box(name, card);
        box.anchorMin = new Vector2(0.86f, 0.87f); box.anchorMax = new Vector2(0.98f, 0.97f);
        var face = Panel(box, Muted);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        Label(name + "Label", box, Vector2.zero, Vector2.one, text, Ink, 0.03f);
        // The card's one control wears the keyboard's focus frame while it can be pressed.
        var frame = Box(FocusName, box);
        frame.offsetMin = new Vector2(-8, -8); frame.offsetMax = new Vector2(8, 8);
        var outline = frame.gameObject.AddComponent<Image>();
        outline.sprite = ProceduralSprites.RoundedFrame(20, 5);
        outline.type = Image.Type.Sliced;
        outline.color = Accent;
        outline.raycastTarget = false;
        frame.gameObject.SetActive(false);
        return button;
    }

    private static void SetLabel(Button button, string text)
    {
        var label = button.GetComponentInChildren<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>A rounded, nine-sliced panel in the game's style.</summary>
    private static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = ProceduralSprites.RoundedPanel();
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    private string NextTagline() => featuredLine ?? Taglines[tagline++ % Taglines.Length];

    /// <summary>
    /// The new box fills its parent, so callers only narrow the anchors to give it a share: 0.15 to
    /// 0.85 leaves the middle 70 percent.
    /// </summary>
    private static RectTransform Box(string name, Transform parent)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.Stretch();
        return rt;
    }

    /// <summary>A label filling the given part of its parent; the size is a share of the screen's height.</summary>
    private static Text Label(string name, RectTransform parent, Vector2 min, Vector2 max, string text, Color color, float heightShare = 0)
    {
        var rt = Box(name, parent);
        rt.anchorMin = min;
        rt.anchorMax = max;
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Text takes no presses, so one on a button's label reaches the button's face behind it.
        label.raycastTarget = false;
        // A share of 0.09 on a screen 640 high gives 57, and small results are raised to 12. Zero
        // leaves the size for Place to set.
        if (heightShare > 0) label.fontSize = Math.Max(12, (int)(Screen.height * heightShare));
        return label;
    }
}

/// <summary>
/// Counts a card's real seconds (the game may be paused beneath it), and answers the keyboard and pad for its
/// control: Escape or B, Return or A press it once it can be pressed.
/// </summary>
public sealed class AdCardTimer : MonoBehaviour
{
    public float duration;
    public Button? control;
    public Action<float>? onTick;
    public Action? onDone;
    private float elapsed;
    private bool done;

    /// <summary>
    /// Sends the full time before any has passed, so a card's label is right from the start.
    /// Handlers and duration are assigned just after the component is added, which is early enough
    /// because Start runs later.
    /// </summary>
    protected override void Start() => onTick?.Invoke(duration);

    protected override void Update()
    {
        if (control is not null && control)
        {
            bool usable = control.IsInteractable();
            var frame = control.transform.Find(CardAdPresenter.FocusName);
            if (frame is not null && frame.gameObject.activeSelf != usable) frame.gameObject.SetActive(usable);
            if (usable && Pressed())
            {
                control.onClick.Invoke();
                return;
            }
        }
        if (done) return;
        elapsed += Time.unscaledDeltaTime;
        float left = Math.Max(0f, duration - elapsed);
        onTick?.Invoke(left);
        if (left > 0f) return;
        done = true;
        onDone?.Invoke();
    }

    // The pad's A and B are buttons 0 and 1 of the engine's layout.
    private static bool Pressed() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)
        || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
}
