using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// Level selection: one panel per mode with a scrolling card per level of the mode's level file. Each card
/// shows its number, its stars and whether it is played, newest or locked; its press picks the level.
/// </summary>
internal static class LevelPanels
{
    public const float CardWidth = 250, CardHeight = 330, CardGap = 30;
    /// <summary>How far the NEW tag of the newest level grows at the top of its pop.</summary>
    public const float NewTagPop = 1.18f;

    /// <summary>A mode's panel of level cards at a time (each a pause of the menu's build); the panels' group goes into <see cref="MenuContext.Made"/>.</summary>
    public static IEnumerable<float> Build(MenuContext context)
    {
        var menu = context.Menu;
        var selection = Ui.Group("levelSelection");
        menu.levelSelection = selection;
        foreach (var mode in MenuModes.All)
        {
            var episode = Episode(context, mode);
            selection.With(episode);
            menu.episodes.Add(episode);
            yield return 0f;
        }
        context.Made = selection.Hidden();
    }

    /// <summary>
    /// Levels count from 1, so mode 2, level 7 gives "Level_2_7".
    /// </summary>
    public static string CardName(int mode, int level) => $"Level_{mode}_{level.ToString(CultureInfo.InvariantCulture)}";

    private static GameObject Episode(MenuContext context, MenuMode mode)
    {
        var menu = context.Menu;
        var episode = Ui.Group("Episode_" + mode.Id);
        var title = MenuUi.PanelTitle("EpisodeTitle", mode.Title, mode.Accent);
        var back = MenuUi.Button("LevelsBack_" + mode.Id, "BACK", menu.BackToModes, MenuUi.Quiet, 220, 90).Anchored(Anchor.TopLeft, 40, -MenuUi.TopInset - 30, 220, 90);
        episode.With(title, back);

        int count = Data.LevelFile.CountLevels(mode.Mode.LevelFile) ?? 0;
        if (count == 0)
        {
            episode.With(MenuUi.Label("NoLevels", "LEVELS COMING SOON", UiStyle.HeadingSize, Anchor.Center, 0, 0, 1200, 100, MenuUi.Gold));
            return episode.Hidden();
        }

        var cards = new GameObject[count];
        for (int level = 1; level <= count; level++) cards[level - 1] = Card(menu, mode, level);
        // The list scrolls to (current level ÷ cards); a lead of one card's room keeps that card in view all along the list.
        float lead = UiStyle.Padding + CardWidth + CardGap;
        float contentWidth = lead + UiStyle.Padding + count * CardWidth + (count - 1) * CardGap;
        // As wide as the screen less a margin each side, whatever the UI scale leaves of it.
        var strip = Ui.ScrollStrip("LevelList_" + mode.Id, contentWidth, cards).Anchored(Anchor.Center, 0, StripY, 1760, CardHeight + 60);
        var stripBox = (RectTransform)strip.transform;
        stripBox.anchorMin = new Vector2(0f, 0.5f);
        stripBox.anchorMax = new Vector2(1f, 0.5f);
        stripBox.sizeDelta = new Vector2(-2f * StripMargin, CardHeight + 60);
        var content = strip.transform.Find("Viewport")!.Find("Content")!;
        content.gameObject.Row(CardGap, lead);
        var list = content.gameObject.AddComponent<levelContainer>();
        list.scroler = strip.GetComponent<ScrollRect>();
        // A wheel notch moves the list one card along.
        list.scroler!.scrollSensitivity = (CardWidth + CardGap) / WheelUnits;
        var cue = strip.AddComponent<ScrollCue>();
        cue.list = list.scroler;
        cue.before = ScrollArrow("ScrollCueBefore", Anchor.Left, flip: true);
        cue.after = ScrollArrow("ScrollCueAfter", Anchor.Right, flip: false);
        strip.With(cue.before, cue.after);
        while (menu.levelLists.Count < mode.Id) menu.levelLists.Add(null);
        menu.levelLists.Add(list);
        bool arena = ReferenceEquals(mode.Mode, GameModes.Arena);
        if (arena) menu.AllLevels = list;
        episode.With(strip);
        if (GameModes.Get(mode.Id) is { Wake: not OpponentWake.None }) episode.With(DifficultyRow(mode.Id));

        // Opening the next level for a video, where the mode offers it.
        if (mode.OffersLevelVideo)
        {
            var offer = MenuUi.Button("UnlockLevelVideo_" + mode.Id, "WATCH A VIDEO: OPEN THE NEXT LEVEL", menu.WatchVideoForNextLevel, MenuUi.Good, 760, 96)
                .Anchored(Anchor.Bottom, 0, 50, 760, 96);
            MenuUi.Pulse(offer, 1.04f);
            episode.With(offer);
            if (arena) menu.UnlockLevelWatchVideoButton = offer;
            while (menu.levelVideoOffers.Count < mode.Id) menu.levelVideoOffers.Add(null);
            menu.levelVideoOffers.Add(offer);
        }
        episode.AddComponent<PanelScaleFit>().topInset = MenuUi.TopInset;
        return episode.Hidden();
    }

    // The list stands midway between the title and the difficulty row, so a large UI scale has room above and below it.
    private const float StripY = 10, StripMargin = 80;

    /// <summary>How far the list's content moves for one wheel notch at a sensitivity of 1.</summary>
    private const float WheelUnits = 20f;

    private static GameObject ScrollArrow(string name, Anchor side, bool flip)
    {
        var arrow = MenuUi.Icon(name, ProceduralSprites.Arrow, MenuUi.Gold, 64).Anchored(side, 0, 0, 64, 64);
        MenuUi.ImageOf(arrow).raycastTarget = false;
        if (flip) arrow.transform.localScale = new Vector3(-1f, 1f, 1f);
        return arrow.Hidden();
    }

    // The difficulty ladder, between the cards and the video offer.
    private static GameObject DifficultyRow(int mode)
    {
        var row = Ui.Group("Difficulty_" + mode).Anchored(Anchor.Bottom, 0, 170, 4 * 200 + 3 * 16, 80);
        var picker = row.AddComponent<DifficultyPicker>();
        picker.mode = mode;
        for (int i = 0; i < Difficulties.Names.Length; i++)
        {
            int rung = i;
            var button = MenuUi.Button("Difficulty_" + mode + "_" + Difficulties.Names[i], Difficulties.Names[i], () => picker.Choose(rung), MenuUi.Quiet, 200, 80)
                .Anchored(Anchor.Left, i * 216, 0, 200, 80);
            row.With(button);
            picker.buttons.Add(button.GetComponent<Button>());
        }
        return row;
    }

    private static GameObject Card(MainMenuScript menu, MenuMode mode, int level)
    {
        var card = Ui.Button("", null, UiStyle.PanelLight, CardName(mode.Id, level)).Size(CardWidth, CardHeight);
        card.AddComponent<FocusWhileLocked>();
        card.AddComponent<FirstFocus>();
        var number = MenuUi.Label("Number", level.ToString(CultureInfo.InvariantCulture), 110, Anchor.Center, 0, 30, CardWidth, 140);
        var caption = MenuUi.Label("Caption", "LEVEL", 28, Anchor.Top, 0, -36, CardWidth, 40, UiStyle.TextDim);

        var starRow = Ui.Group("Stars").Anchored(Anchor.Bottom, 0, 20, CardWidth - 20, 70);
        var stars = starRow.AddComponent<LevelCardStarsManager>();
        for (int i = 0; i < 3; i++)
        {
            var slot = MenuUi.Icon("StarSlot" + i, ProceduralSprites.StarOutline, new Color(1f, 1f, 1f, 0.35f), 64).Anchored(Anchor.Center, (i - 1) * 72, 0, 64, 64);
            var star = MenuUi.Icon("Star" + i, ProceduralSprites.Star, MenuUi.Gold, 64).Anchored(Anchor.Center, (i - 1) * 72, 0, 64, 64).Hidden();
            starRow.With(slot, star);
            stars.stars.Add(star);
        }
        starRow.SetActive(false);
        card.With(caption, number, starRow);

        LevelButton controller;
        if (mode.CardLook == LevelCardLook.AnimatedLock)
        {
            var border = Ui.Image(ProceduralSprites.RoundedFrame(24, 6), "BorderImage").Tinted(mode.Accent).Stretch(-6).Hidden();
            MenuUi.ImageOf(border).type = Image.Type.Sliced;
            var lockBox = Ui.Panel("LockContainer", new Color(0.02f, 0.02f, 0.03f, 0.55f)).Stretch();
            MenuUi.ImageOf(lockBox).raycastTarget = false;
            var padlock = MenuUi.Icon("Lock", ProceduralSprites.Lock, Color.white, 90).Anchored(Anchor.Bottom, 0, 30, 90, 90);
            var opening = padlock.AddComponent<SpriteAnimation>();
            opening.sprites = MenuArt.LockOpening();
            opening.enabled = false;
            card.With(border, lockBox.With(padlock));
            var animated = (AnimatedLockLevelButton)mode.AddCardController(card);
            animated.BorderImage = border;
            animated.locked = opening;
            controller = animated;
        }
        else
        {
            var open = Ui.Image(ProceduralSprites.RoundedFrame(24, 6), "OpenObject").Tinted(mode.Accent).Stretch(-6).Hidden();
            MenuUi.ImageOf(open).type = Image.Type.Sliced;
            // The tag hangs just inside the card's top edge, its word below the keyboard's focus frame (which runs
            // round the card's outside): it pops downwards, away from the frame.
            var tag = Ui.Panel("NewTag", mode.Accent).Anchored(Anchor.Top, 0, -4, 100, 36).With(MenuUi.Label("New", "NEW", 26, Anchor.Center, 0, 0, 100, 36));
            MenuUi.ImageOf(tag).raycastTarget = false;
            // The newest level's tag pops, over and over, while its card is shown.
            var pop = tag.AddComponent<ScaleTween>();
            pop.isX = pop.isY = true;
            pop.startX = pop.startY = 1f;
            pop.endX = pop.endY = NewTagPop;
            pop.duration = 0.9f;
            open.With(tag);
            var played = MenuUi.Icon("PlayedObject", ProceduralSprites.Check, MenuUi.Good, 56).Anchored(Anchor.TopRight, -12, -12, 56, 56).Hidden();
            var lockParent = Ui.Panel("lockParent", new Color(0.02f, 0.02f, 0.03f, 0.55f)).Stretch();
            MenuUi.ImageOf(lockParent).raycastTarget = false;
            var padlock = MenuUi.Icon("lockObject", ProceduralSprites.Lock, Color.white, 90).Anchored(Anchor.Bottom, 0, 30, 90, 90);
            card.With(open, played, lockParent.With(padlock));
            var four = (FourObjectLevelButton)mode.AddCardController(card);
            four.OpenObject = open;
            four.PlayedObject = played;
            four.lockParent = lockParent;
            four.lockObject = padlock;
            controller = four;
        }
        controller.level = level;
        controller.menu = menu;
        controller.starsManager = stars;
        var button = card.GetComponent<Button>()!;
        button.interactable = false;
        button.onClick.AddListener(controller.OnPlayPressed);
        return card;
    }
}
