using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using ButtonComponent = Wreckyard.Engine.UI.Button;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Hud;

// The HUD's dialogs. Each sits on a shade that takes the pointer, so nothing behind it can be pressed. The
// pause, complete and fail dialogs keep to the left half of the screen: the large banner shows on the right.
public static partial class HudCanvas
{
    /// <summary>
    /// Fills the button a dialog puts forward, such as RESUME, REVIVE or RATE; Quiet fills the side
    /// choices. Buttons given neither keep the default look of Ui.Button.
    /// </summary>
    private static readonly Color Go = new(0.18f, 0.7f, 0.3f, 1f);
    private static readonly Color Quiet = UiStyle.PanelLight;

    /// <summary>
    /// Wraps a finished panel, whose anchors must already be set because they decide the scaling
    /// room. LeftPanel sets anchorMax.x to LeftPanelTo itself, so its panels meet the &lt;= test
    /// exactly. The panel must carry a UiScaleFit by then, or the room assignment throws.
    /// </summary>
    private static GameObject Dialog(string name, GameObject panel)
    {
        UiPresets.PopIn(panel);
        // A larger UI scale never pushes the left-hand dialogs under the large banner.
        if (panel.transform is RectTransform rt && rt.anchorMax.x <= LeftPanelTo)
            panel.GetComponent<UiScaleFit>()!.room = new Rect(0f, 0f, 0.495f, 1f);
        // The shade goes in before the panel, so the panel draws over it and its buttons stay
        // pressable. The group is what gets hidden, so showing it brings up both.
        return Ui.Group(name).With(Ui.Block("Shade", UiStyle.Shade).Stretch().Clickable(), panel).Hidden();
    }

    /// <summary>A panel over the left part of the screen, 3 % to 47 % of its width, clear of the large banner.</summary>
    private static GameObject LeftPanel(string title, float height)
    {
        var panel = Ui.Panel("Panel");
        var rt = (RectTransform)panel.transform;
        rt.anchorMin = new Vector2(LeftPanelFrom, 0.5f);
        rt.anchorMax = new Vector2(LeftPanelTo, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The anchors differ in x, so a zero delta makes the width exactly their span: 0.47 - 0.03
        // = 0.44 of the canvas, about 845 units at 1920. In y they coincide, so the delta is the
        // height itself.
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = Vector2.zero;
        return panel.With(Ui.Title(title));
    }

    /// <summary>Where the left-hand dialogs span, as fractions of the screen's width (the large banner starts just short of half).</summary>
    public const float LeftPanelFrom = 0.03f, LeftPanelTo = 0.47f;

    private static TextComponent TextOf(GameObject go) => go.GetComponent<TextComponent>()!;

    /// <summary>
    /// An unknown mode yields no entry in GameModes and falls back to the general accent colour.
    /// The body text starts empty for the HUD to fill.
    /// </summary>
    private static GameObject ObjectiveDialog(GamePlayHud hud, int mode)
    {
        // The level's heading wears the mode's colour.
        var accent = GameModes.Get(mode)?.Accent ?? UiStyle.Accent;
        var heading = Ui.Text("objective_no", "LEVEL", UiStyle.TitleSize).Tinted(accent).Anchored(Anchor.Top, 0, -40, 1000, 100);
        var body = Ui.Text("Objective", "", UiStyle.HeadingSize).Anchored(Anchor.Top, 0, -160, 1000, 200);
        hud.objective_no = TextOf(heading);
        hud.Objective = TextOf(body);

        var card = Ui.Panel("TryFreeTruckCard", Quiet).Anchored(Anchor.Bottom, 0, 190, 1000, 170).With(
            Ui.Image(ProceduralSprites.CarSilhouette, "CarIcon").Anchored(Anchor.Left, 30, 0, 150, 110),
            Ui.Text("Offer", "Try a locked car in this level", UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.Left, 200, 0, 470, 120),
            AsksForVideo(Ui.Button("TRY IT", hud.TryFreeTruck, Go, "TryFreeTruck").Anchored(Anchor.Right, -30, 0, 270, 100)));
        // Hidden separately from the dialog, so opening the dialog does not reveal the offer; the
        // card has to be shown on its own.
        hud.TryFreeTruckCard = card.Hidden();

        var start = Ui.Button("START", hud.CloseObjectiveDialog, "CloseObjective").Anchored(Anchor.Bottom, 0, 40, 420, 120);
        var panel = Ui.Panel("Panel").Centered(1140, 760).With(heading, body, card, start);
        return hud.Objectivedialog = Dialog("Objectivedialog", panel);
    }

    /// <summary>
    /// RESTART and HOME share their handlers with the complete and fail dialogs; only the object
    /// names differ, by a prefix for each dialog.
    /// </summary>
    private static GameObject PauseDialog(GamePlayHud hud)
    {
        var panel = LeftPanel("PAUSED", 640).With(
            Ui.Button("RESUME", hud.OnResumePressed, Go, "Resume").Anchored(Anchor.Top, 0, -170, 480, 120),
            Ui.Button("RESTART", hud.OnRestartPressed, "PauseRestart").Anchored(Anchor.Top, 0, -320, 480, 120),
            Ui.Button("HOME", hud.OnHomePressed, Quiet, "PauseHome").Anchored(Anchor.Top, 0, -470, 480, 120));
        return hud.PauseDialog = Dialog("PauseDialog", panel);
    }

    private static GameObject CompleteDialog(GamePlayHud hud, int mode)
    {
        var panel = LeftPanel("LEVEL COMPLETE", 960);
        var kind = GameModes.Get(mode);

        var stars = Ui.Group("Stars").Anchored(Anchor.Top, 0, -150, 480, 130);
        for (int i = 0; i < 3; i++)
        {
            float x = -150f + 150f * i;
            var slot = Ui.Image(ProceduralSprites.Star, "StarSlot" + (i + 1)).Tinted(new Color(1f, 1f, 1f, 0.18f)).Anchored(Anchor.Center, x, 0, 120, 120);
            var star = Ui.Image(ProceduralSprites.Star, "Star" + (i + 1)).Tinted(new Color(1f, 0.8f, 0.15f, 1f)).Anchored(Anchor.Center, x, 0, 120, 120).Hidden();
            stars.With(slot, star);
            hud.resultStars.Add(star);
        }
        // A mode that counts no stars shows no empty row of them.
        if (kind is { ShowsStars: false }) stars.SetActive(false);
        panel.With(stars);

        bool freeStyle = kind is { FreeStyle: true };
        string resultLabel = kind?.ResultLabel ?? "DESTROYED";
        // Free style's five rows sit closer, so the last stays clear of the double-reward button.
        float y = freeStyle ? -286 : -300, step = freeStyle ? 74 : 84;
        hud.LevelEmimies = ResultRow(panel, "ResultRow", resultLabel, "LevelEmimies", ref y, step);
        hud.totalHits = ResultRow(panel, "HitsRow", freeStyle ? "FLIPS" : "HITS", "totalHits", ref y, step);
        hud.totalHits.text = "0";
        if (freeStyle)
        {
            hud.pointsCount = ResultRow(panel, "PointsRow", "POINTS", "pointsCount", ref y, step);
            hud.TotalJumps = ResultRow(panel, "JumpsRow", "LONG JUMPS", "TotalJumps", ref y, step);
        }
        hud.totalCash = ResultRow(panel, "CashRow", freeStyle ? "REWARD" : "BALANCE", "totalCash", ref y, step, coin: true);
        if (!freeStyle)
        {
            hud.DifficultyBonus = ResultRow(panel, "DifficultyRow", "NORMAL", "DifficultyBonus", ref y, step, coin: true);
            var difficultyRow = panel.transform.Find("DifficultyRow")!;
            hud.DifficultyName = difficultyRow.Find("Label")!.GetComponent<TextComponent>();
            hud.DifficultyCoin = difficultyRow.Find("Coin")!.gameObject;
        }

        var watch = AsksForVideo(Ui.Button("2x COINS", hud.WatchVideoPressed, Go, "WatchVideo").Anchored(Anchor.Bottom, 0, 170, 560, 110));
        hud.WatchVideoButton = watch.GetComponent<ButtonComponent>();
        panel.With(watch,
            NarrowLabel(Ui.Button("HOME", hud.OnHomePressed, Quiet, "CompleteHome").Anchored(Anchor.Bottom, -215, 40, 200, 110)),
            NarrowLabel(Ui.Button("RESTART", hud.OnRestartPressed, Quiet, "CompleteRestart").Anchored(Anchor.Bottom, 0, 40, 210, 110)),
            NarrowLabel(Ui.Button("NEXT", hud.OnNextPressed, "Next").Anchored(Anchor.Bottom, 215, 40, 200, 110)),
            ReplayButton(hud, panel, "CompleteReplay"));
        return hud.LevelComplete = Dialog("LevelComplete", panel);
    }

    /// <summary>Room kept each side of a label on the results' three small buttons.</summary>
    public const float NarrowLabelMargin = 24;

    // Three buttons share the dialog's width: a long word shrinks inside its button instead of running to the edges.
    private static GameObject NarrowLabel(GameObject button)
    {
        var label = button.GetComponentInChildren<TextComponent>()!;
        var box = label.rectTransform;
        box.offsetMin = new Vector2(NarrowLabelMargin, 0f);
        box.offsetMax = new Vector2(-NarrowLabelMargin, 0f);
        // One line: a word broken over two would fit the box and still be unreadable.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = UiStyle.BodySize - 8;
        return button;
    }

    private static TextComponent ResultRow(GameObject panel, string name, string label, string valueName, ref float y, float step, bool coin = false)
    {
        var row = Ui.Group(name).Anchored(Anchor.Top, 0, y, 640, 72).With(
            Ui.Text("Label", label, UiStyle.BodySize, TextAnchor.MiddleLeft).Tinted(UiStyle.TextDim).Anchored(Anchor.Left, 0, 0, 300, 72));
        var value = Ui.Text(valueName, "", UiStyle.HeadingSize, TextAnchor.MiddleRight).Anchored(Anchor.Right, 0, 0, 270, 72);
        row.With(value);
        if (coin) row.With(Ui.Image(ProceduralSprites.Coin, "Coin").Anchored(Anchor.Right, -280, 0, 56, 56));
        panel.With(row);
        y -= step;
        return TextOf(value);
    }

    /// <summary>A button that asks for a rewarded video, says on itself while the video is on its way, and pulses: it is the offer.</summary>
    private static GameObject AsksForVideo(GameObject button)
    {
        button.AddComponent<RewardedVideoButton>();
        return UiPresets.Pulse(button, 1.05f);
    }

    private static GameObject FailDialog(GamePlayHud hud, int mode)
    {
        var revive = AsksForVideo(Ui.Button("REVIVE", hud.RevivePressed, Go, "Revive").Anchored(Anchor.Top, 0, -260, 480, 120));
        hud.ReviveButton = revive.GetComponent<ButtonComponent>();
        var panel = LeftPanel(GameModes.Get(mode)?.FailTitle ?? "WRECKED!", 700).With(
            Ui.Text("Message", GamePlayHud.WreckedMessage, UiStyle.BodySize).Tinted(UiStyle.TextDim).Anchored(Anchor.Top, 0, -150, 640, 70),
            revive,
            Ui.Button("RESTART", hud.OnRestartPressed, "FailRestart").Anchored(Anchor.Top, 0, -410, 480, 120),
            Ui.Button("HOME", hud.OnHomePressed, Quiet, "FailHome").Anchored(Anchor.Top, 0, -560, 480, 120));
        panel.With(ReplayButton(hud, panel, "FailReplay"));
        hud.failTitle = panel.transform.Find("Title")?.GetComponent<TextComponent>();
        hud.failMessage = panel.transform.Find("Message")?.GetComponent<TextComponent>();
        return hud.LevelFail = Dialog("LevelFail", panel);
    }

    /// <summary>
    /// The two button centres are 400 apart and each button is 340 wide, which leaves 60 between
    /// them.
    /// </summary>
    private static GameObject RateDialog(GamePlayHud hud)
    {
        var panel = Ui.Panel("Panel").Centered(900, 480).With(
            Ui.Title("ENJOYING WRECKYARD?"),
            Ui.Text("Message", "Tell other drivers: rate us on the store.", UiStyle.BodySize).Tinted(UiStyle.TextDim).Anchored(Anchor.Top, 0, -160, 800, 80),
            Ui.Button("LATER", hud.RateUsLater, Quiet, "RateUsLater").Anchored(Anchor.Bottom, -200, 50, 340, 110),
            Ui.Button("RATE", hud.RateUs, Go, "RateUs").Anchored(Anchor.Bottom, 200, 50, 340, 110));
        return hud.rateUs = Dialog("rateUs", panel);
    }

    private static GameObject LevelUpDialog(GamePlayHud hud)
    {
        var panel = Ui.Panel("Panel").Centered(800, 440).With(
            Ui.Title("LEVEL UP!"),
            Ui.Text("Message", "A new level is open.", UiStyle.BodySize).Anchored(Anchor.Top, 0, -160, 700, 80),
            Ui.Button("OK", hud.CloseLevelUpDialog, "CloseLevelUp").Anchored(Anchor.Bottom, 0, 50, 340, 110));
        return hud.LevelupDialog = Dialog("LevelupDialog", panel);
    }
}
