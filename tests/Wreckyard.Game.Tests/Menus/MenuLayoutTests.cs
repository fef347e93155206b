/*
 * Walks the real main menu through its screens at several window sizes and measures what is drawn.
 * Each theory starts a harness, opens the menu through MenuSteps, presses its way to one panel and
 * keeps that panel's GameObject. ReadableAndPressable then sweeps the buttons and texts under it,
 * so a navigation helper must return the panel that holds them, already open. The UI scale theory
 * also compares drawn widths with the scale the panel took, and the banner theory checks the front
 * panel with ads on. Rectangles come from WorldRect and are compared directly with the window's
 * width and height.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>Each menu screen, at the smallest and the largest window the game supports: every button pressable, apart from the others, every text in its box and large enough to read.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Three sizes times fifteen screens give 45 cases. A new name here also needs an arm in the
    /// test's switch, because an unknown name falls through to Stars.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 600), (2560, 1440), (1280, 1024) })
            foreach (var screen in new[] { "Front", "Daily", "DailyReopen", "Consent", "Settings", "Controls", "Display", "Access", "Store", "Modes", "TwoPlayer", "Levels", "Quit", "Rate", "Stars" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_is_readable_and_pressable(int width, int height, string screen)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        // DailyOffer opens the menu itself, so just one of the two branches may run. Consent must
        // open unanswered, or the stored yes would keep its dialog away.
        var menu = screen is "Daily" or "DailyReopen" ? DailyOffer(game, closed: screen == "DailyReopen") : Open(game, answered: screen != "Consent");
        // The arms are not plain lookups: the chosen one clicks through the menu and asserts on
        // the way, and the others do not run.
        GameObject shown = screen switch
        {
            "Front" or "Consent" or "DailyReopen" => menu.menuCanvas!,
            "Daily" => GameObject.Find(Wreckyard.Content.Scenes.Rewards.DailyBonusPanel.PanelName)!,
            "Settings" => Press(game, "Settings", menu.Setting),
            "Controls" or "Display" or "Access" => SettingsPage(game, menu, screen),
            "Store" => Press(game, "Store", menu.store),
            "Modes" => Press(game, "Play", menu.ModeSelection),
            "TwoPlayer" => TwoPlayer(game, menu),
            "Levels" => Levels(game, menu),
            "Quit" => Press(game, "Quit", menu.Exit_dialoge),
            "Rate" => Press(game, "RateUs", menu.rateUs),
            _ => Stars(game, menu),
        };
        // The switch gave the whole canvas for this screen; narrowing it to the dialog keeps the
        // sweep from judging the front panel's buttons behind it.
        if (screen == "Consent") shown = GameObject.Find("ConsentDialog")!;
        if (screen == "Front") Assert.Equal("v" + GameVersion.Current, TextOf("GameVersion"));
        game.Advance(0.5); // popped in
        ReadableAndPressable(game, menu, shown, width, height);
    }

    /// <summary>
    /// Two sizes, the two ends of the scale setting and three panels give 12 cases, so both the
    /// shrinking and the growing branch of the test are reached.
    /// </summary>
    public static TheoryData<int, int, float, string> ScaledPanels()
    {
        var data = new TheoryData<int, int, float, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (float scale in new[] { DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale })
                foreach (var screen in new[] { "Front", "Modes", "Levels" })
                    data.Add(w, h, scale, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScaledPanels))]
    public void The_front_mode_and_level_panels_follow_the_UI_scale_and_stay_on_the_screen(int width, int height, float setting, string screen)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        // Stored before Open, so the menu scene loads with the setting already in place.
        PlayerPrefs.SetFloat(DisplaySettings.UiScaleKey, setting);
        var menu = Open(game);
        // Each arm names the panel, one part on it and that part's width at rest, in canvas units.
        // The rest widths are fixed numbers, so resizing one of these parts in the layout means
        // changing its number here.
        var (shown, part, restWidth) = screen switch
        {
            "Front" => (menu.menuCanvas!, "CoinBadge", 420f),
            "Modes" => (Press(game, "Play", menu.ModeSelection), "ArenaMode", 500f),
            _ => (Levels(game, menu), "Level_0_1", 250f),
        };
        game.Advance(0.5);

        // The level panel is scaled on its episode, not on the levelSelection object that Levels
        // returns, so the component is fetched from Episode_0 there.
        var fit = (screen == "Levels" ? GameObject.Find("Episode_0")! : shown).GetComponent<PanelScaleFit>()!;
        // Grown, a panel takes what room its layout leaves (the mode cards have least, between the title and the multiplayer strip).
        if (setting < 1f) Assert.Equal(setting, fit.scale, 3);
        else Assert.True(fit.scale >= 1.05f && fit.scale <= setting, $"the panel took {fit.scale:P0} of {setting:P0}: {fit.limit}");
        // What the player sees: the part drawn at its rest size times the scale the panel took.
        float canvas = menu.menuCanvas!.GetComponentInParent<Canvas>()!.scaleFactor;
        // For example, a CoinBadge at rest width 420, with a canvas factor of 1 and a panel scale
        // of 1.05, must measure 441 on screen, give or take 0.5.
        Assert.Equal(restWidth * canvas * fit.scale, WorldRect(GameObject.Find(part)!).width, 0.5);

        if (screen == "Modes")
        {
            // A message popping up over the cards takes the player's scale once, not the panel's on top of it.
            menu.LockedCardTapped(GameModes.DeathRace);
            game.Advance(0.5);
            // Single throws unless exactly one scaled message is active on the panel, so a second
            // popup left open would fail here too.
            var message = shown.GetComponentsInChildren<UiScaleFit>().Single(m => m.isActiveAndEnabled);
            // Dividing out the rest width and the canvas factor leaves the scale alone. With a
            // setting of 0.8, a message scaled by itself and by its panel would come out at 0.64
            // instead of 0.8.
            float drawn = WorldRect(message.gameObject).width / (((RectTransform)message.transform).rect.width * canvas);
            if (setting < 1f) Assert.Equal(setting, drawn, 2);
            else Assert.InRange(drawn, 1f, setting);
            Assert.True(WorldRect(message.gameObject).xMax <= width + 0.5f && WorldRect(message.gameObject).xMin >= -0.5f, $"the locked message runs off the screen at {setting:P0}");
            // Gives the message time to go before the sweep below looks at the same cards.
            game.Advance(3);
        }

        ReadableAndPressable(game, menu, shown, width, height);
        // The sweep leaves out buttons inside a scrolling list, so the list's own box is held to
        // the window here. No active list gives null and skips the check; two would throw.
        var list = shown.GetComponentsInChildren<ScrollRect>().SingleOrDefault(l => l.isActiveAndEnabled);
        if (list is not null)
        {
            var box = WorldRect(list.gameObject);
            Assert.True(box.xMin >= -0.5f && box.yMin >= -0.5f && box.xMax <= width + 0.5f && box.yMax <= height + 0.5f, $"the level list reaches {box} at {setting:P0}");
        }
    }

    /// <summary>
    /// Takes a panel that has finished popping in and checks what is active under it: the buttons
    /// for being pressable, apart and on the screen, then the texts for fit and size.
    /// </summary>
    private static void ReadableAndPressable(GameHarness game, MainMenuScript menu, GameObject shown, int width, int height)
    {
        float scale = menu.menuCanvas!.GetComponentInParent<Canvas>()!.scaleFactor;
        // A locked card is shown but not pressable, a mode still to come is covered whole, and the settings'
        // lower part folds over its own opener.
        var buttons = shown.GetComponentsInChildren<Button>()
            .Where(b => b.isActiveAndEnabled && b.IsInteractable() && InList(b) is null && b.name != "SettingMore" && !ComingSoon(b))
            .Select(b => b.gameObject).ToList();
        // Without this, a panel whose buttons were all filtered out would pass the loops below
        // untested.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) game.ScreenPointOf(b.name); // throws, naming the reason, if a player could not press it
        // Starting j at i + 1 compares each pair once and no button with itself. A button nested
        // in another necessarily shares its area, so parent and child are let through.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (!buttons[j].transform.IsChildOf(buttons[i].transform) && !buttons[i].transform.IsChildOf(buttons[j].transform))
                    Assert.False(WorldRect(buttons[i]).Overlaps(WorldRect(buttons[j])), $"'{buttons[i].name}' overlaps '{buttons[j].name}' at {width}x{height}");
        foreach (var b in buttons)
        {
            // Half a pixel of slack absorbs rounding where a button sits flush with the window's
            // edge.
            var box = WorldRect(b);
            Assert.True(box.xMin >= -0.5f && box.yMin >= -0.5f && box.xMax <= width + 0.5f && box.yMax <= height + 0.5f, $"'{b.name}' is off the screen at {width}x{height}");
        }
        foreach (var text in shown.GetComponentsInChildren<Text>())
        {
            if (!text.isActiveAndEnabled || text.text.Length == 0) continue;
            Assert.True(text.preferredHeight <= text.rectTransform.rect.height + 1f, $"'{text.name}' ({text.text}) does not fit its box at {width}x{height}");
            // The font size is in canvas units, so the canvas factor turns it into pixels: size 20
            // at a factor of 0.7 gives 14 and passes, size 19 gives 13.3 and fails.
            Assert.True(text.fontSize * scale >= 14f, $"'{text.name}' is drawn at {text.fontSize * scale:0.#} px at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_title_fits_between_the_hourly_and_coin_boxes_and_the_version_stands_clear_of_the_banner(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height, ShowAds = true });
        Open(game);
        game.Step(2);
        var banners = Object.FindObjectsOfType<RectTransform>().Where(t => t.name == "AdBanner" && t.gameObject.activeInHierarchy).ToList();
        var version = WorldRect(GameObject.Find("GameVersion")!);
        // The loop over the banners would prove nothing on an empty list, so at least one must be
        // showing.
        Assert.NotEmpty(banners);
        foreach (var banner in banners)
            Assert.False(version.Overlaps(WorldRect(banner.gameObject)), $"the version {version} lies under the banner {WorldRect(banner.gameObject)} at {width}x{height}");
        foreach (var box in new[] { "CoinBadge", "Tagline", "GameTitle", "Links", "CrossPromotion", "IntroVideo" })
            Assert.False(version.Overlaps(WorldRect(GameObject.Find(box)!)), $"the version runs into {box} at {width}x{height}");
        Assert.True(version.xMax <= width && version.yMin >= 0, $"the version is off the screen at {width}x{height}");
        var title = GameObject.Find("GameTitle")!.GetComponent<Text>()!;
        // Measured at cachedFontSize, the same size that must be at least 56 below. The two checks
        // belong together: a title cannot pass by shrinking until it fits.
        float drawn = TextMetrics.Measurer.MeasureWidth(title.text, title.cachedFontSize, title.fontStyle);
        Assert.True(drawn <= title.rectTransform.rect.width, $"the title is {drawn:0} wide in a {title.rectTransform.rect.width:0} box at {width}x{height}");
        Assert.True(title.cachedFontSize >= 56);
        foreach (var box in new[] { "HourlyBonus", "CoinBadge" })
            Assert.False(WorldRect(title.gameObject).Overlaps(WorldRect(GameObject.Find(box)!)), $"the title runs under {box} at {width}x{height}");
    }

    /// <summary>
    /// Two clicks deep: the mode panel has to be open before MultiMode can be clicked, and Press
    /// confirms each stage.
    /// </summary>
    private static GameObject TwoPlayer(GameHarness game, MainMenuScript menu)
    {
        Press(game, "Play", menu.ModeSelection);
        return Press(game, "MultiMode", menu.twoPlayerSetup);
    }

    /// <summary>
    /// Clicks by name, then asserts that an object with the panel's name is active, so a dead
    /// button is reported here and not later as a layout failure. The panel is returned for use as
    /// a switch arm.
    /// </summary>
    private static GameObject Press(GameHarness game, string button, GameObject? opens)
    {
        game.Click(button);
        Assert.True(Shown(opens!.name), $"'{button}' did not open {opens.name}");
        return opens;
    }

    // A rung on offer, its panel up or closed: closed, the front panel shows its way back to it.
    private static MainMenuScript DailyOffer(GameHarness game, bool closed)
    {
        var menu = Open(game);
        // Must follow Open, which marks today's bonus as taken and sets this same flag to 0; done
        // earlier, it would be overwritten.
        Constants.SetDailyBonusDontShowAgain(1);
        Object.FindObjectOfType<DailyBonus>()!.ResetDailyBonus(); // the ladder offers its first rung again
        game.Advance(1.2);
        if (!closed) return menu;
        game.Click(Wreckyard.Content.Scenes.Rewards.DailyBonusPanel.CloseName);
        game.Step();
        Assert.True(Shown(Wreckyard.Content.Scenes.Rewards.DailyBonusPanel.ReopenName));
        return menu;
    }

    /// <summary>
    /// The prompt's stars lead on to a second dialog, which is looked up by name because it is a
    /// different object from menu.rateUs.
    /// </summary>
    private static GameObject Stars(GameHarness game, MainMenuScript menu)
    {
        Press(game, "RateUs", menu.rateUs);
        game.Click("RatePromptStars");
        return GameObject.Find("RateUsDialog")!;
    }

    /// <summary>
    /// The page name builds both lookups: "Controls" clicks SettingTabControls and expects
    /// ControlsPage. The whole settings panel is returned, so what surrounds the page is swept with
    /// it.
    /// </summary>
    private static GameObject SettingsPage(GameHarness game, MainMenuScript menu, string page)
    {
        Press(game, "Settings", menu.Setting);
        game.Click("SettingTab" + page);
        Assert.True(Shown(page + "Page"));
        return menu.Setting!;
    }

    private static GameObject Levels(GameHarness game, MainMenuScript menu)
    {
        OpenArenaLevels(game);
        return menu.levelSelection!;
    }

    /// <summary>
    /// The cover is looked up on the button's parent by the parent's name: under a card called X it
    /// is XComingSoon. No parent, no cover or a hidden cover all give false.
    /// </summary>
    private static bool ComingSoon(Button b) =>
        b.transform.parent is { } card && card.Find(card.name + "ComingSoon") is { } cover && cover.gameObject.activeInHierarchy;

    // Cards of a scrolling list may lie out of its view: the list is checked, not each card.
    private static ScrollRect? InList(Button b) => b.GetComponentInParent<ScrollRect>();

    /// <summary>
    /// Corners 0 and 2 are the lower left and the upper right, enough for an upright rectangle. The
    /// object must have a RectTransform, or the cast throws.
    /// </summary>
    private static Rect WorldRect(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }
}
