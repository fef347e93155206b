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
        var title = MenuUi.Label("ModeSelectionTitle", "CHOOSE A MODE", UiStyle.TitleSize, Anchor.Top, 0, -MenuUi.TopInset - 20, 1200, 110);
        var back = MenuUi.Button("ModesBack", "BACK", menu.BackToFrontPanel, MenuUi.Quiet, 220, 90).Anchored(Anchor.TopLeft, 40, -MenuUi.TopInset - 30, 220, 90);
        panel.With(title, back);

        for (int i = 0; i < MenuModes.All.Length; i++)
        {
            var mode = MenuModes.All[i];
            float x = (i % 3 - 1) * (CardWidth + CardGap);
            float y = i < 3 ? 110 : -250;
            panel.With(Card(context, mode).Anchored(Anchor.Center, x, y, CardWidth, CardHeight));
        }

        menu.lockedmassege = Message("LockedMessage", "This mode is still locked");
        menu.deathracemassege = Message("DeathRaceMessage", $"Open {MainMenuScript.DeathRaceSum} levels in ARENA and DEATH RACE together to play DEATH RACE");
        menu.stuntracemassege = Message("StuntRaceMessage", $"Open {MainMenuScript.StuntRaceSum} levels in ARENA, DEADLY and DEATH RACE together to play STUNT RACE");
        menu.freestylemassege = Message("FreeStyleMessage", $"Open {MainMenuScript.FreeStyleSum} levels in ARENA, DEADLY, DEATH RACE and STUNT RACE together to play FREE STYLE");
        panel.With(menu.lockedmassege, menu.deathracemassege, menu.stuntracemassege, menu.freestylemassege);
        return panel.Hidden();
    }

    private static GameObject Card(MenuContext context, MenuMode mode)
    {
        var menu = context.Menu;
        var card = Ui.Button("", () => mode.Choose(menu), UiStyle.PanelLight, mode.CardName);
        var stripe = Ui.Block("Stripe", mode.Accent).Anchored(Anchor.Top, 0, 0, CardWidth, 14);
        var name = MenuUi.Label("Title", mode.Title, UiStyle.HeadingSize, Anchor.Top, 0, -36, CardWidth - 40, 70, mode.Accent);
        var icon = MenuUi.Icon("Icon", ProceduralSprites.CarSilhouette, mode.Accent, 150).Anchored(Anchor.Center, 0, 0, 220, 130);
        var blurb = MenuUi.Label("Blurb", mode.Blurb, 28, Anchor.Bottom, 0, 24, CardWidth - 40, 80, UiStyle.TextDim);
        card.With(stripe, name, icon, blurb);

        bool locked = mode.Id is 2 or 3 or 4 or 5;
        card.GetComponent<Button>()!.interactable = !locked && mode.IsBuilt;
        var overlay = LockOverlay(context, mode).Hidden();
        card.With(overlay);
        if (locked) overlay.SetActive(true);
        switch (mode.Id)
        {
            case 1: menu.deadlyLocked = overlay; break;
            case 2: menu.deathraceLocked = overlay; break;
            case 3: menu.stuntraceLocked = overlay; break;
            case 4: menu.mudRaceLocked = overlay; break;
            case 5: menu.FreeStyleLocked = overlay; break;
        }
        if (!mode.IsBuilt) card.With(ComingSoon(mode));
        return card;
    }

    // The overlay's first child is the lock whose picture sequence plays when the mode opens.
    private static GameObject LockOverlay(MenuContext context, MenuMode mode)
    {
        var menu = context.Menu;
        Action tapped = mode.Id switch
        {
            2 => menu.DeathRacemessage,
            3 => menu.StuntRacemessage,
            5 => menu.FreeStylemessage,
            _ => menu.lockedmessage,
        };
        // Below the card's name, which stays readable on a locked card.
        var overlay = Ui.Panel(mode.CardName + "Locked", new Color(0.03f, 0.04f, 0.06f, 0.8f)).Stretch();
        ((RectTransform)overlay.transform).offsetMax = new Vector2(0f, -LockedNameBand);
        var press = overlay.AddComponent<Button>();
        press.targetGraphic = MenuUi.ImageOf(overlay);
        press.colors = UiStyle.ButtonColors;
        press.onClick.AddListener(tapped);
        var padlock = MenuUi.Icon("Lock", ProceduralSprites.Lock, Color.white, 80).Anchored(Anchor.Top, 0, -4, 80, 80);
        var opening = padlock.AddComponent<SpriteAnimation>();
        opening.sprites = MenuArt.LockOpening();
        opening.enabled = false;
        string hint = mode.Id switch
        {
            2 => $"OPEN {MainMenuScript.DeathRaceSum} LEVELS TO UNLOCK",
            3 => $"OPEN {MainMenuScript.StuntRaceSum} LEVELS TO UNLOCK",
            5 => $"OPEN {MainMenuScript.FreeStyleSum} LEVELS TO UNLOCK",
            4 => "OPENS AFTER A DAY",
            _ => "LOCKED",
        };
        // The mud race's countdown takes two lines under the hint ("UNLOCKS IN" and the time); the other rules
        // may take two lines.
        var caption = mode.Id == 4
            ? MenuUi.Label("LockHint", hint, 28, Anchor.Bottom, 0, 86, CardWidth - 40, 44, MenuUi.Gold)
            : MenuUi.Label("LockHint", hint, 28, Anchor.Bottom, 0, 46, CardWidth - 40, 84, MenuUi.Gold);
        // The card's blurb would show through under the hint: a darker footer, below the lock, keeps the hint alone there.
        var footer = Ui.Block("LockFooter", new Color(0.03f, 0.04f, 0.06f, 0.9f)).Anchored(Anchor.Bottom, 0, 0, CardWidth, 130);
        overlay.With(padlock, footer, caption);
        if (mode.Id == 4)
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
