using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// Mode selection: a card per mode in the mode's colour. A locked mode's card lies under its lock overlay,
/// which says what opens it and, tapped, flashes the locked message; a mode whose scene is not in the game
/// yet says "coming soon" instead.
/// </summary>
internal static class ModeSelectionPanel
{
    // Three cards and their gaps fit a 5:4 screen's width too.
    public const float CardWidth = 500, CardHeight = 330, CardGap = 36;
    /// <summary>The top of a card (its stripe and name) that a lock leaves uncovered.</summary>
    public const float LockedNameBand = 110;

    public static GameObject Build(MenuContext context)
    {
        var menu = context.Menu;
        var panel = Ui.Group("ModeSelection");
        menu.ModeSelection = panel;
        var title = MenuUi.PanelTitle("ModeSelectionTitle", "CHOOSE A MODE");
        var back = MenuUi.Button("ModesBack", "BACK", menu.BackToFrontPanel, MenuUi.Quiet, 220, 90).Anchored(Anchor.TopLeft, 40, -MenuUi.TopInset - 30, 220, 90);
        panel.With(title, back);

        // Rows of three; past two rows the cards shrink so every row stays on the screen.
        var modes = MenuModes.All;
        var messages = new List<GameObject>();
        int rows = (modes.Count + 2) / 3;
        float scale = rows <= 2 ? 1f : 2f / rows;
        float blockCentre = RowY(0) - (RowY(0) - RowY(rows - 1)) / 2f;
        for (int i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            float x = (i % 3 - 1) * (CardWidth + CardGap) * scale;
            float y = BlockCentreY + (RowY(i / 3) - blockCentre) * scale;
            var card = Card(context, mode, messages).Anchored(Anchor.Center, x, y, CardWidth, CardHeight);
            if (i == 0) card.AddComponent<FirstFocus>();
            if (scale < 1f) card.transform.localScale = new Vector3(scale, scale, 1f);
            panel.With(card);
        }

        panel.With(MultiplayerCard(menu));

        // The messages lie over the cards.
        menu.lockedmassege = Message("LockedMessage", "This mode is still locked");
        panel.With(menu.lockedmassege);
        foreach (var message in messages) panel.With(message);
        panel.AddComponent<PanelScaleFit>().topInset = MenuUi.TopInset;
        return panel.Hidden();
    }

    /// <summary>The strip under the cards, as wide as a row of them: two players on one screen.</summary>
    public const float MultiplayerHeight = 96, MultiplayerBottom = 14;

    private static GameObject MultiplayerCard(MainMenuScript menu)
    {
        float width = 3 * CardWidth + 2 * CardGap;
        var accent = new Color(0.35f, 0.75f, 1f, 1f);
        var card = Ui.Button("", menu.MultiMode, UiStyle.PanelLight, "MultiMode").Anchored(Anchor.Bottom, 0, MultiplayerBottom, width, MultiplayerHeight);
        var stripe = Ui.Block("Stripe", accent).Anchored(Anchor.Left, 0, 0, 14, MultiplayerHeight);
        var name = MenuUi.Label("Title", "MULTIPLAYER", UiStyle.HeadingSize, Anchor.Left, 60, 0, 460, MultiplayerHeight, accent);
        var blurb = MenuUi.Label("Blurb", "Two players, one screen: co-op in the arena and the whirlpool, or a death race head to head", 28, Anchor.Right, -30, 0, width - 560, MultiplayerHeight, UiStyle.TextDim);
        return card.With(stripe, name, blurb);
    }

    // Two rows of cards stand at these heights around the screen's centre, their block as far from the
    // title as from the multiplayer strip, so a large UI scale has what room there is both ways.
    private const float FirstRowY = 125, RowPitch = 360, BlockCentreY = (FirstRowY + FirstRowY - RowPitch) / 2f;

    private static float RowY(int row) => FirstRowY - RowPitch * row;

    private static GameObject Card(MenuContext context, MenuMode mode, List<GameObject> messages)
    {
        var menu = context.Menu;
        var card = Ui.Button("", () => menu.ChooseMode(mode), UiStyle.PanelLight, mode.CardName);
        var stripe = Ui.Block("Stripe", mode.Accent).Anchored(Anchor.Top, 0, 0, CardWidth, 14);
        var name = MenuUi.Label("Title", mode.Title, UiStyle.HeadingSize, Anchor.Top, 0, -36, CardWidth - 40, 70, mode.Accent);
        var icon = MenuUi.Icon("Icon", ProceduralSprites.CarSilhouette, mode.Accent, 150).Anchored(Anchor.Center, 0, 0, 220, 130);
        var blurb = MenuUi.Label("Blurb", mode.Blurb, 28, Anchor.Bottom, 0, 24, CardWidth - 40, 80, UiStyle.TextDim);
        card.With(stripe, name, icon, blurb);

        bool locked = mode.StartsLocked;
        card.GetComponent<Button>()!.interactable = !locked && mode.IsBuilt;
        var overlay = LockOverlay(context, mode).Hidden();
        card.With(overlay);
        if (locked) overlay.SetActive(true);
        GameObject? message = null;
        if (mode.LockedMessage is { } text) messages.Add(message = Message(mode.CardName.Replace("Mode", "", StringComparison.Ordinal) + "Message", text));
        menu.SetModeLock(mode.Mode, overlay, message);
        if (!mode.IsBuilt) card.With(ComingSoon(mode));
        return card;
    }

    // The overlay's first child is the lock whose picture sequence plays when the mode opens.
    private static GameObject LockOverlay(MenuContext context, MenuMode mode)
    {
        var menu = context.Menu;
        void Tapped() => menu.LockedCardTapped(mode.Mode);
        // Below the card's name, which stays readable on a locked card.
        var overlay = Ui.Panel(mode.CardName + "Locked", new Color(0.03f, 0.04f, 0.06f, 0.8f)).Stretch();
        ((RectTransform)overlay.transform).offsetMax = new Vector2(0f, -LockedNameBand);
        var press = overlay.AddComponent<Button>();
        press.targetGraphic = MenuUi.ImageOf(overlay);
        press.colors = UiStyle.ButtonColors;
        press.onClick.AddListener(Tapped);
        var padlock = MenuUi.Icon("Lock", ProceduralSprites.Lock, Color.white, 80).Anchored(Anchor.Top, 0, -4, 80, 80);
        var opening = padlock.AddComponent<SpriteAnimation>();
        opening.sprites = MenuArt.LockOpening();
        opening.enabled = false;
        string hint = mode.LockHint;
        bool countsDown = mode.Lock == ModeLock.Day;
        // A day lock's countdown takes two lines under the hint ("UNLOCKS IN" and the time); the other rules
        // may take two lines.
        var caption = countsDown
            ? MenuUi.Label("LockHint", hint, 28, Anchor.Bottom, 0, 86, CardWidth - 40, 44, MenuUi.Gold)
            : MenuUi.Label("LockHint", hint, 28, Anchor.Bottom, 0, 46, CardWidth - 40, 84, MenuUi.Gold);
        // The card's blurb would show through under the hint: a darker footer, below the lock, keeps the hint alone there.
        var footer = Ui.Block("LockFooter", new Color(0.03f, 0.04f, 0.06f, 0.9f)).Anchored(Anchor.Bottom, 0, 0, CardWidth, 130);
        overlay.With(padlock, footer, caption);
        if (countsDown)
        {
            var countdown = MenuUi.Label("MudRaceCountdown", "", 30, Anchor.Bottom, 0, 6, CardWidth - 40, 84);
            context.MudRaceCountdown = countdown.GetComponent<TextComponent>();
            overlay.With(countdown);
        }
        return overlay;
    }

    // Covers the card whatever its lock says: a mode not in the game cannot be chosen.
    private static GameObject ComingSoon(MenuMode mode)
    {
        var cover = Ui.Panel(mode.CardName + "ComingSoon", new Color(0.05f, 0.06f, 0.08f, 0.94f)).Stretch();
        return cover.With(
            MenuUi.Label("ComingSoonTitle", mode.Title, UiStyle.HeadingSize, Anchor.Top, 0, -36, CardWidth - 40, 70, mode.Accent),
            MenuUi.Label("ComingSoonText", "COMING SOON", UiStyle.HeadingSize, Anchor.Center, 0, -20, CardWidth - 40, 80, MenuUi.Gold));
    }

    private static GameObject Message(string name, string text)
    {
        var message = Ui.Panel(name, new Color(0.45f, 0.08f, 0.08f, 0.94f)).Anchored(Anchor.Bottom, 0, 30, 1500, 90)
            .With(MenuUi.Label("Text", text, UiStyle.BodySize, Anchor.Center, 0, 0, 1460, 80));
        MenuUi.PopIn(message);
        return message.Hidden();
    }
}
