using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The front panel: the title, PLAY, the coin badge and store, the hourly bonus, the intro clip, the links
/// (settings, rating, more games, social), quit, and the cross-promotion banner. The 3D yard shows through
/// the middle.
/// </summary>
internal static class FrontPanel
{
    /// <summary>In three parts (each a pause of the menu's build); the panel goes into <see cref="MenuContext.Made"/>.</summary>
    public static IEnumerable<float> Build(MenuContext context)
    {
        var menu = context.Menu;
        var panel = Ui.Group("FrontPanel");

        var title = MenuUi.Label("GameTitle", "WRECKYARD", 120, Anchor.Top, 0, -90, 1000, 160, UiStyle.Accent);
        title.GetComponent<Shadow>()!.effectDistance = new Vector2(0f, -6f);
        // Between the hourly and coin boxes on any screen shape: the name shrinks on a narrow (5:4) screen
        // rather than run under them.
        var titleBox = (RectTransform)title.transform;
        titleBox.anchorMin = new Vector2(0f, 1f);
        titleBox.anchorMax = new Vector2(1f, 1f);
        titleBox.pivot = new Vector2(0.5f, 1f);
        titleBox.anchoredPosition = new Vector2(0f, -90f);
        titleBox.sizeDelta = new Vector2(-2f * TitleSideRoom, 160f);
        var titleText = title.GetComponent<TextComponent>()!;
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMaxSize = 120;
        titleText.resizeTextMinSize = 56;
        var tagline = MenuUi.Label("Tagline", "SMASH  ·  RACE  ·  SURVIVE", UiStyle.BodySize, Anchor.Top, 0, -240, 1000, 50, UiStyle.TextDim);

        var play = MenuUi.Button("Play", "PLAY", menu.Play, UiStyle.Accent, 520, 150, 72).Anchored(Anchor.Left, 110, 110, 520, 150);
        MenuUi.Pulse(play, 1.06f);
        play.AddComponent<FirstFocus>();
        play.With(Shine(520, 150));
        var store = MenuUi.Button("Store", "COIN STORE", () => menu.ShowStore(true), MenuUi.Quiet, 520, 96).Anchored(Anchor.Left, 110, -40, 520, 96);
        var video = MenuUi.Button("IntroVideo", "WATCH THE INTRO", () => { }, MenuUi.Quiet, 520, 96).Anchored(Anchor.Left, 110, -156, 520, 96);
        yield return 0f;

        var coins = CoinBadge(menu);
        var hourly = HourlyBonusButton(menu);
        context.HourlyBonusButton = hourly;
        yield return 0f;

        var settings = MenuUi.Button("Settings", "SETTINGS", menu.OnSettingPresssed, MenuUi.Quiet, 204, 84, 30);
        var rate = MenuUi.Button("RateUs", "RATE US", menu.RateUsPressed, MenuUi.Quiet, 204, 84, 30);
        var more = MenuUi.Button("MoreGames", "MORE GAMES", menu.MoregamesPressed, MenuUi.Quiet, 204, 84, 30);
        var social = MenuUi.Button("Social", "FOLLOW US", menu.FBPressed, MenuUi.Quiet, 204, 84, 30);
        var quit = MenuUi.Button("Quit", "QUIT", menu.OnBackKey, MenuUi.Quiet, 150, 84, 30);
        var links = Ui.Group("Links").Anchored(Anchor.BottomRight, -20, 30, 1022, 100).With(settings, rate, more, social, quit).Row(14, 0);

        // Above the links in the bottom corner, where no banner comes: what a player reads out when reporting a fault.
        var version = MenuUi.Label("GameVersion", "v" + GameVersion.Current, 28, Anchor.BottomRight, -40, 140, 420, 40, UiStyle.TextDim);
        version.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleRight;

        panel.With(title, tagline, play, store, video, coins, hourly, links, CrossPromotionBanner(), version);
        panel.AddComponent<PanelScaleFit>().topInset = MenuUi.TopInset;
        context.Made = panel;
    }

    /// <summary>A pale band that sweeps across a button over and over, inside the button's edges.</summary>
    private static GameObject Shine(float width, float height)
    {
        var band = Ui.Image(ProceduralSprites.White, "Shine").Tinted(new Color(1f, 1f, 1f, 0.18f)).Anchored(Anchor.Left, -80, 0, 60, height);
        MenuUi.ImageOf(band).raycastTarget = false;
        var sweep = band.AddComponent<btnShine>();
        sweep.isX = true;
        sweep.startX = -80;
        sweep.endX = width + 80;
        sweep.duration = 2.4f;
        var window = Ui.Group("ShineWindow").Stretch().With(band);
        window.AddComponent<RectMask2D>();
        return window;
    }

    /// <summary>Room kept on each side of the title for the hourly and coin boxes (40 + 420 and a gap).</summary>
    private const float TitleSideRoom = 480f;

    /// <summary>The intro button opens the video panel, which the video builder makes.</summary>
    public static void WireIntro(GameObject frontPanel, GameObject videoPanel)
    {
        // The name must match the one given in Build, or Find returns null and this throws. Each
        // call adds another listener, so a second call would make one click run the action twice.
        var button = frontPanel.transform.Find("IntroVideo")!.GetComponent<Button>()!;
        button.onClick.AddListener(() => { MainMenuScript.Click(); videoPanel.SetActive(true); });
    }

    private static GameObject CoinBadge(MainMenuScript menu)
    {
        var amount = MenuUi.Label("PlayerCoinsMainmenu", "0", UiStyle.HeadingSize, Anchor.Left, 100, 0, 220, 80);
        amount.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        // The menu script keeps this text component to show the balance; the "0" is just what
        // stands there until something writes to it.
        menu.PlayerCoinsMainmenu = amount.GetComponent<TextComponent>();
        var add = MenuUi.Button("AddCoins", "+", () => menu.ShowStore(true), MenuUi.Good, 70, 70, UiStyle.HeadingSize).Anchored(Anchor.Right, -14, 0, 70, 70);
        add.AddComponent<Vibrator>();
        return Ui.Panel("CoinBadge").Anchored(Anchor.TopRight, -40, -110, 420, 100)
            .With(MenuUi.Icon("CoinIcon", ProceduralSprites.Coin, Color.white, 72).Anchored(Anchor.Left, 16, 0, 72, 72), amount, add);
    }

    // The hourly bonus fills the picture and the timer; until it is in the scene the button shows a coin.
    private static GameObject HourlyBonusButton(MainMenuScript menu)
    {
        // The button's own text is empty because the picture, caption and timer are laid over it
        // as separate children, two of which the menu script gets references to.
        var button = MenuUi.Button("HourlyBonus", "", menu.GiveHourlyBonus, MenuUi.Quiet, 420, 100).Anchored(Anchor.TopLeft, 40, -110, 420, 100);
        var picture = MenuUi.Icon("HourlyBonusImage", ProceduralSprites.Coin, Color.white, 72).Anchored(Anchor.Left, 16, 0, 72, 72);
        var caption = MenuUi.Label("HourlyBonusCaption", "HOURLY BONUS", 28, Anchor.TopLeft, 100, -8, 300, 40, UiStyle.TextDim);
        caption.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        var timer = MenuUi.Label("hourlyBonusTimer", HourlyBonus.CollectText, UiStyle.BodySize, Anchor.BottomLeft, 100, 8, 300, 48);
        timer.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        menu.hourlyBonusImageComponent = MenuUi.ImageOf(picture);
        menu.hourlyBonusTimer = timer.GetComponent<TextComponent>();
        return button.With(picture, caption, timer);
    }

    private static GameObject CrossPromotionBanner()
    {
        var games = LoadGames();
        // The image starts without a sprite; the cards travel in the CrossGame entries added
        // below, for the CrossPromotion component to use.
        var banner = Ui.Image(null, "CrossPromotion").Anchored(Anchor.BottomLeft, 40, 30, MenuArt.PromoWidth, MenuArt.PromoHeight).Clickable();
        var promotion = banner.AddComponent<CrossPromotion>();
        var caption = MenuUi.Label("CrossPromotionTitle", "", UiStyle.BodySize, Anchor.Right, -24, -14, 300, 60);
        caption.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleRight;
        var tag = MenuUi.Label("CrossPromotionTag", "MORE FROM US", 28, Anchor.TopRight, -24, -12, 300, 36, new Color(1f, 1f, 1f, 0.8f));
        tag.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleRight;
        promotion.caption = caption.GetComponent<TextComponent>();
        // The card art depends on the game's position in the list as well as its colour, so
        // reordering the list can change how a game's card looks.
        for (int i = 0; i < games.Count; i++)
            promotion.crossGames.Add(new CrossGame { gameLink = games[i].Link, analytics = games[i].Event, title = games[i].Title, sprite = MenuArt.PromoCard(i, games[i].Colour) });
        var button = banner.AddComponent<Button>();
        button.targetGraphic = MenuUi.ImageOf(banner);
        button.colors = UiStyle.ButtonColors;
        button.onClick.AddListener(promotion.GenerateImpression);
        banner.With(caption, tag);
        // An empty list, whether loaded that way or left by a failed load, still yields a complete
        // banner object, only inactive, so Build needs no special case.
        if (games.Count == 0) banner.SetActive(false);
        return banner;
    }

    private static IReadOnlyList<PromotedGame> LoadGames()
    {
        try { return CrossPromotionList.Load(); }
        catch (ContentError e)
        {
            // A broken list costs the banner, not the menu.
            Debug.LogError(e.Message);
            return Array.Empty<PromotedGame>();
        }
    }
}
