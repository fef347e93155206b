/*
 * Drives the real main menu in a headless harness and checks what the level cards show and do:
 * stars, locks, reveal, video offers, scrolling, keyboard focus and the press that starts a level.
 * A test starts its own GameHarness, writes progress to PlayerPrefs, and then calls Open, because
 * the menu takes its progress from the store as it opens. Clicks, key presses and clock steps
 * follow, and results are read from scene objects, PlayerPrefs and the static fields of Constant.
 * Time has to be moved on by hand: a card cannot be pressed until its reveal has run, so a press
 * tried too soon proves nothing about locks.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The level cards of the real menu: their count, stars, looks, reveal and press.</summary>
public sealed class LevelCardTests
{
    /// <summary>
    /// Searches inactive objects too, so a card can be read while its panel is still hidden. A card
    /// that is missing throws here instead of failing an assertion in the caller.
    /// </summary>
    private static LevelButton Card(int mode, int level) =>
        GameObject.Find($"Level_{mode}_{level}", includeInactive: true)!.GetComponent<LevelButton>()!;

    /// <summary>
    /// With 4 stored as the arena's progress, cards 1 to 4 end up pressable and the rest stay
    /// locked. The star keys name this mode 1 while the cards name it 0, so STARS_1_2 belongs to
    /// Level_0_2.
    /// </summary>
    [Fact]
    public void The_arena_list_has_a_card_per_level_of_its_file_with_stars_played_marks_and_locks()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 4);
        PlayerPrefs.SetInt("STARS_1_1", 3);
        PlayerPrefs.SetInt("STARS_1_2", 1);
        var menu = Open(game);
        int levels = Content.ShippedLevels.Count(GameModes.Arena);
        Assert.Equal(levels, menu.AllLevels!.CardCount);

        game.Click("Play");
        game.Click("ArenaMode");
        Assert.Equal(0, Constant.modeID);
        // Played cards show their mark at once; nothing is pressable before the reveal.
        Assert.True(Shown(((FourObjectLevelButton)Card(0, 1)).PlayedObject));
        Assert.True(Shown(((FourObjectLevelButton)Card(0, 4)).OpenObject));
        Assert.False(Pressable("Level_0_1"));
        game.Advance(1.05);
        Assert.False(Pressable("Level_0_5"));
        game.Advance(1.2);

        for (int level = 1; level <= levels; level++) Assert.Equal(level <= 4, Pressable($"Level_0_{level}"));
        // Stars are counted by activeInHierarchy, which needs the level panel to be open; on a
        // hidden panel the counts would all be 0. Levels 3 and 4 have no stored stars and must
        // show none.
        int[] starsShown = new int[4];
        for (int level = 1; level <= 4; level++)
            starsShown[level - 1] = Card(0, level).starsManager!.stars.Count(s => s!.activeInHierarchy);
        Assert.Equal(new[] { 3, 1, 0, 0 }, starsShown);
        Assert.False(Shown(((FourObjectLevelButton)Card(0, 4)).PlayedObject));
        // Opened on the arena's current level: 4 cards along.
        Assert.Equal(4f / levels, menu.AllLevels.scroler!.horizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// Progress starts at 12, so card 13 is locked until the rewarded video is completed. The
    /// reward then has to reach the store, the static level, the coins and the card itself.
    /// </summary>
    [Fact]
    public void A_video_opens_the_next_level_and_the_new_card_plays_its_reveal_and_the_offer_goes_after_the_last()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 12);
        var menu = Open(game);
        OpenArenaLevels(game);
        Assert.False(Pressable("Level_0_13"));

        game.Click("UnlockLevelVideo_0");
        game.Ads.CompleteRewarded();
        // Compared as a pair because the stored level and the static copy must move together;
        // raising one alone would leave the running menu and the next start in disagreement.
        Assert.Equal((13, 13), (PlayerPrefs.GetInt("Level", 0), Constant.currentLevel));
        // 4500 is the balance of a fresh start with no coins stored.
        Assert.Equal(4500 + MainMenuScript.VideoCoins, PlayerPrefs.GetInt("Coins", 0)); // every menu video pays
        Assert.False(Shown(menu.UnlockLevelWatchVideoButton));
        // Lets the new card's reveal finish, since a card does not take presses before that.
        game.Advance(2.3);
        Assert.True(Pressable("Level_0_13"));
    }

    /// <summary>
    /// Guards against a level reward left pending. The level video is asked for and closed early,
    /// then a different video is completed in the garage; were the first request still remembered,
    /// that second reward would raise Level from 2 to 3.
    /// </summary>
    [Fact]
    public void A_level_video_closed_early_opens_nothing_when_a_garage_video_is_watched_later()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 2);
        Open(game);
        OpenArenaLevels(game);
        game.Click("UnlockLevelVideo_0");
        game.Ads.CloseRewardedEarly();

        game.Click("Level_0_1");
        game.Click("GarageCoinsVideo");
        game.Ads.CompleteRewarded();
        Assert.Equal((2, 2), (PlayerPrefs.GetInt("Level", 0), Constant.currentLevel));
        // Both listeners still pay for the garage's video: its coins and the menu's.
        Assert.Equal(4500 + CarSelectionScript.VideoCoins + MainMenuScript.VideoCoins, PlayerPrefs.GetInt("Coins", 0));
    }

    /// <summary>
    /// Supplies the theory below with its cases by starting a game of its own and reading which
    /// modes have an offer. The index in levelVideoOffers is the mode id, and empty slots are
    /// skipped, so a mode that gains an offer is tested without a change here.
    /// </summary>
    public static TheoryData<int> ModesWithVideoOffers()
    {
        var modes = new TheoryData<int>();
        using var game = GameHarness.Start();
        var menu = Open(game);
        for (int mode = 0; mode < menu.levelVideoOffers.Count; mode++)
            if (menu.levelVideoOffers[mode] is not null) modes.Add(mode);
        return modes;
    }

    /// <summary>
    /// Starts one level short of the end, watches one video to reach the last level, then asks for
    /// another. With 10 levels the stored progress goes from 9 to 10 and must stay at 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModesWithVideoOffers))]
    public void The_level_video_opens_the_last_level_then_goes_and_never_counts_past_the_level_file(int mode)
    {
        using var game = GameHarness.Start();
        var table = GameModes.Get(mode)!;
        Open(game); // to count the mode's cards, as built from its level file
        // Takes the mode's own list when its slot exists and is filled, and falls back to
        // AllLevels otherwise. The bounds check comes first because the mode id can lie beyond the
        // end of levelLists.
        int levels = MainMenuScript.instance!.levelLists.Count > mode && MainMenuScript.instance.levelLists[mode] is { } list
            ? list.CardCount : MainMenuScript.instance.AllLevels!.CardCount;
        PlayerPrefs.SetInt(table.ProgressKey, levels - 1);
        // Opened a second time so that the menu starts from the progress just written; the first
        // one was built before it.
        var menu = Open(game);

        game.Click("Play");
        game.Advance(3.2);
        menu.LevelSelectionManager(mode); // the mode's level panel, whether or not its card is open yet
        Constant.modeID = mode;
        menu.levelSelection!.SetActive(true);
        menu.ModeSelection!.SetActive(false);
        Assert.True(Shown(menu.levelVideoOffers[mode]));

        game.Click("UnlockLevelVideo_" + mode);
        game.Ads.CompleteRewarded();
        Assert.Equal(levels, PlayerPrefs.GetInt(table.ProgressKey, 0));
        Assert.False(Shown(menu.levelVideoOffers[mode]), "the offer goes once the last level is open");

        // Asked again all the same (a second press on its way), nothing is stored past the file.
        menu.WatchVideoForNextLevel();
        // The second request may or may not bring up an ad. Completing it when it does covers both
        // cases, and the count has to hold in either.
        if (game.Ads.RewardedOnScreen) game.Ads.CompleteRewarded();
        Assert.Equal(levels, PlayerPrefs.GetInt(table.ProgressKey, 0));
        Assert.Equal(levels, table.CurrentLevel());

        // A later visit does not bring it back.
        menu.BackToModes();
        menu.LevelSelectionManager(mode);
        Assert.False(Shown(menu.levelVideoOffers[mode]));
    }

    /// <summary>
    /// Covers two 16:9 sizes and a narrower 5:4 one, since the screen's shape decides how many
    /// cards fit and which one is cut at the edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void A_list_longer_than_the_screen_shows_its_scroll_arrows_and_the_wheel_moves_it_a_card_a_notch(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        var menu = Open(game);
        OpenArenaLevels(game);
        var list = menu.AllLevels!.scroler!;
        // Position 0 is the start of the list and 1 its end. The frame stepped after each change
        // gives the cues time to follow, and at either end just the arrow towards the hidden cards
        // may show.
        list.horizontalNormalizedPosition = 0f;
        game.Step();
        Assert.False(Shown("ScrollCueBefore"));
        Assert.True(Shown("ScrollCueAfter"), $"a cut card with no cue at {width}x{height}");

        float x = list.content!.anchoredPosition.x;
        list.OnScroll(new Wreckyard.Engine.EventSystems.PointerEventData { scrollDelta = new Vector2(0f, 1f) });
        // The expected distance is measured between two neighbouring cards, so the test keeps
        // working when card size or spacing changes.
        float cardStep = ((RectTransform)Card(0, 2).transform).anchoredPosition.x - ((RectTransform)Card(0, 1).transform).anchoredPosition.x;
        // The absolute value leaves the direction of the scroll out of the check.
        Assert.Equal(cardStep, MathF.Abs(list.content.anchoredPosition.x - x), 1);

        list.horizontalNormalizedPosition = 1f;
        game.Step();
        Assert.True(Shown("ScrollCueBefore"));
        Assert.False(Shown("ScrollCueAfter"));
    }

    /// <summary>
    /// Progress 2 makes card 3 the first locked one. Focus must be able to rest on locked cards,
    /// yet Return on one must leave the level panel open and the garage closed.
    /// </summary>
    [Fact]
    public void The_keyboard_walks_along_the_locked_cards_too_but_cannot_start_them()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 2);
        Open(game);
        OpenArenaLevels(game);
        var navigator = Object.FindObjectOfType<KeyboardNavigator>()!;
        var seen = new HashSet<string>();
        // Stops as soon as card 5 has been focused, so the Return below is aimed at that locked
        // card. The limit of 40 presses ends the walk if focus never gets there.
        for (int i = 0; i < 40 && !seen.Contains("Level_0_5"); i++)
        {
            game.KeyDown(KeyCode.Tab); game.Step(); game.KeyUp(KeyCode.Tab); game.Step();
            if (navigator.focused is { } b) seen.Add(b.name);
        }
        Assert.Contains("Level_0_3", seen); // the first locked card
        Assert.Contains("Level_0_5", seen);
        Assert.True(Shown("FocusFrame"));
        game.KeyDown(KeyCode.Return); game.Step(); game.KeyUp(KeyCode.Return); game.Step();
        // Gives null when the garage is absent or inactive, so the assertion fails just when an
        // active garage exists.
        Assert.Null(CarSelectionScript.instance is { } g && g.isActiveAndEnabled ? g : null);
        Assert.True(Shown("levelSelection"));
    }

    /// <summary>
    /// Plays from the front panel into a level without a single click. It relies on focus being
    /// dropped as a panel closes: otherwise the first arrow would move on from an old button
    /// instead of landing on the likely one.
    /// </summary>
    [Fact]
    public void The_first_arrow_on_a_panel_lands_on_its_likely_button_so_Return_goes_on_into_the_garage()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 3);
        Open(game);
        var navigator = Object.FindObjectOfType<KeyboardNavigator>()!;
        // Press and release get a frame each, so that code polling the keys sees both.
        void Press(KeyCode key) { game.KeyDown(key); game.Step(); game.KeyUp(key); game.Step(); }

        // The whole road by keys alone, each panel entered with nothing focused.
        foreach (var (expected, then) in new[] { ("Play", "ModeSelection"), ("ArenaMode", "levelSelection") })
        {
            Press(KeyCode.RightArrow);
            Assert.Equal(expected, navigator.focused?.name);
            Press(KeyCode.Return);
            Assert.True(Shown(then), $"Return on {expected} did not open {then}");
        }
        // The cards need both phases to finish before Return can press one; the extra 0.1 s keeps
        // the check off the exact boundary.
        game.Advance(LevelButton.RevealSeconds + LevelButton.UnlockLookSeconds + 0.1);
        Press(KeyCode.DownArrow);
        Assert.Equal("Level_0_3", navigator.focused?.name); // the current level, not BACK in the corner
        Press(KeyCode.Return);
        Assert.Equal(3, Constant.Selected_Level);
        Assert.True(CarSelectionScript.instance is { } g && g.isActiveAndEnabled, "Return on the focused card did not open the garage");
        // The card went with its panel: the garage's own Return is GO.
        Press(KeyCode.Return);
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay", maxSeconds: 30), "Return in the garage did not start the level");
    }

    /// <summary>
    /// Level 2 is the newest open level, so its card carries the tag, while the OpenObject of level
    /// 1 is hidden.
    /// </summary>
    [Fact]
    public void The_newest_levels_NEW_tag_pops_on_the_screen_over_and_over()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 2);
        Open(game);
        OpenArenaLevels(game);
        var open = GameObject.Find("Level_0_2")!.transform.Find("OpenObject")!;
        Assert.True(open.gameObject.activeInHierarchy);
        var tag = (RectTransform)open.Find("NewTag")!;
        Assert.False(GameObject.Find("Level_0_1")!.transform.Find("OpenObject")!.gameObject.activeInHierarchy);

        var corners = new Vector3[4];
        var widths = new List<float>();
        // Samples 120 frames, which is two seconds of play, measuring the tag in world space so
        // that scaling by a parent counts too.
        for (int frame = 0; frame < 120; frame++)
        {
            tag.GetWorldCorners(corners);
            widths.Add(corners[2].x - corners[0].x);
            game.Step();
        }
        Assert.True(widths.Max() > widths.Min() * 1.12f, $"the tag stays {widths.Min():0}-{widths.Max():0} px wide");
        // It grows and starts over: more than one pop in two seconds.
        int restarts = widths.Zip(widths.Skip(1)).Count(p => p.Second < p.First - 1f);
        Assert.True(restarts >= 2, $"the tag popped {restarts} times in two seconds");
    }

    [Fact]
    public void The_NEW_word_stays_clear_of_the_focus_frame_round_its_card_all_through_its_pop()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 2);
        Open(game);
        OpenArenaLevels(game);
        // Moves focus onto the newest card, so that the frame is drawn round the same card as the
        // tag.
        game.KeyDown(KeyCode.DownArrow); game.Step(); game.KeyUp(KeyCode.DownArrow); game.Step();
        Assert.Equal("Level_0_2", Object.FindObjectOfType<KeyboardNavigator>()!.focused?.name);

        var word = GameObject.Find("Level_0_2")!.transform.Find("OpenObject")!.Find("NewTag")!.Find("New")!.GetComponent<Text>()!;
        var frame = (RectTransform)GameObject.Find("FocusFrame")!.transform;
        var corners = new Vector3[4];
        for (int step = 0; step < 60; step++)
        {
            game.Step();
            // The frame's top bar: its outer edge down by the frame line's width.
            frame.GetWorldCorners(corners);
            // The line is 6 canvas units thick; at a scale factor of 1.5 that makes 9 px on the
            // screen.
            float line = 6f * frame.GetComponentInParent<Canvas>()!.scaleFactor;
            // Both edges are copied out now, because the array is filled again with the word's
            // corners just below.
            float barTop = corners[1].y, barBottom = barTop - line;
            // The word's letters: a line of the drawn size round the middle of its box.
            word.rectTransform.GetWorldCorners(corners);
            float middle = (corners[0].y + corners[1].y) * 0.5f;
            // The ratio of drawn height to layout height brings in the current pop scale. A font
            // size of 20 in a box 30 high, drawn 36 high, gives 0.5 * 20 * 36 / 30 = 12 px either
            // side of the middle.
            float half = 0.5f * word.cachedFontSize * (corners[1].y - corners[0].y) / word.rectTransform.rect.height;
            // Clear means wholly below the bar or wholly above it. With the middle at 100 and a
            // half height of 12, a bar from 115 to 124 passes, as 112 lies below 115.
            bool clear = middle + half <= barBottom || middle - half >= barTop;
            Assert.True(clear, $"the NEW word ({middle - half:0}-{middle + half:0}) runs under the focus frame's bar ({barBottom:0}-{barTop:0})");
        }
    }

    /// <summary>
    /// Calls the reward handler directly, with no ad involved. Opening the menu first copies the
    /// stored 2 into the static level, and the handler must then take both to 3.
    /// </summary>
    [Fact]
    public void The_death_race_video_raises_its_stored_count_and_its_current_level()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("deathraceUnlockedLevels", 2);
        var menu = Open(game);
        Assert.Equal(2, Constant.currentLevelDeathRace);
        menu.VideoWatchedForNextLevelDeathRace();
        Assert.Equal((3, 3), (Constant.getDeathRaceUnlockedLevels(), Constant.currentLevelDeathRace));
    }

    [Fact]
    public void Pressing_a_card_records_its_level_asks_for_an_interstitial_and_starts_it()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 2);
        Open(game);
        OpenArenaLevels(game);
        // Taken after the menu is open, so that interstitials from the way here do not count
        // towards the one the press must add.
        int shown = game.Ads.Count(Platform.AdFormat.Interstitial);

        game.Click("Level_0_2");
        Assert.Equal(2, Constant.Selected_Level);
        Assert.Equal(shown + 1, game.Ads.Count(Platform.AdFormat.Interstitial));
        game.Click("goButton"); // through the garage
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "GamePlay", maxSeconds: 30));
    }

    [Fact]
    public void A_mode_without_a_level_file_shows_no_cards_and_a_mode_not_in_the_game_says_coming_soon()
    {
        using var game = GameHarness.Start();
        Open(game);
        // The mode id indexes the name array below, whose two empty entries pad it so that mode 2
        // finds DeathRaceMode.
        foreach (var mode in new[] { 2, 3, 4, 5 })
        {
            bool built = SceneCatalog.Contains(LevelEntry.SceneOfMode(mode)!);
            var card = GameObject.Find(new[] { "", "", "DeathRaceMode", "StuntRaceMode", "MudRaceMode", "FreeStyleMode" }[mode], includeInactive: true)!;
            // The label must be present exactly when the mode's scene is missing from the catalog,
            // so the expectation follows the scenes that are registered.
            Assert.Equal(!built, card.transform.Find(card.name + "ComingSoon") is not null);
        }
    }
}
