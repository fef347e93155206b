/*
 * Makes the button that opens a replay and the canvas the replay is watched on. The complete and
 * fail dialogs call ReplayButton while building their panels, and it lists each button in the
 * HUD's replayButtons. Build calls TheatreCanvas after the dialogs: it puts a ReplayTheatre
 * component on a canvas of its own, builds the widgets under one hidden root, and hands that
 * component references to them. The strip's buttons call straight into the component, which the
 * HUD reaches through its theatre field.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Hud;

// The replay theatre's screen: the REPLAY buttons of the ending panels, and the theatre's strip along the
// bottom (timeline, readouts, buttons, the keys) with its heading in the top corner.
public static partial class HudCanvas
{
    public const string TheatreCanvasName = "ReplayTheatre";

    /// <summary>
    /// Both also set how far the title is cut back, so button and title move together when these
    /// change.
    /// </summary>
    private const float ReplayInset = 24, ReplayWidth = 190;

    /// <summary>
    /// A REPLAY button for an ending panel's top right corner. The panel's title, which spans the panel,
    /// gives the button its corner: it ends short of it and shrinks to one line in what is left, since on a
    /// narrow panel a long title ("LEVEL COMPLETE") reached under the button.
    /// </summary>
    private static GameObject ReplayButton(GamePlayHud hud, GameObject panel, string name)
    {
        // The button is not parented here: the caller adds the returned object to the panel.
        var button = Ui.Button("REPLAY", hud.OnReplayPressed, Quiet, name).Anchored(Anchor.TopRight, -ReplayInset, -ReplayInset, ReplayWidth, 76);
        SmallLabel(button, 30);
        hud.replayButtons.Add(button);
        // Found by name, so the panel must have its title before this call, as LeftPanel sees to;
        // without one the button is still made.
        if (panel.transform.Find("Title")?.GetComponent<TextComponent>() is { } title)
        {
            var box = title.rectTransform;
            // The right edge moves in by 24 + 190 = 214 plus half a gap; the top edge keeps its
            // offset.
            box.offsetMax = new Vector2(-(ReplayInset + ReplayWidth + UiStyle.Gap / 2), box.offsetMax.y);
            title.horizontalOverflow = HorizontalWrapMode.Overflow;
            // The present size is the ceiling, so fitting can only shrink the title, down to half
            // at the least.
            title.resizeTextMaxSize = title.fontSize;
            title.resizeTextMinSize = title.fontSize / 2;
            title.resizeTextForBestFit = true;
        }
        return button;
    }

    private static void SmallLabel(GameObject button, int size)
    {
        var label = button.GetComponentInChildren<TextComponent>();
        if (label is not null) label.fontSize = size;
    }

    private static GameObject TheatreCanvas(GamePlayHud hud)
    {
        // One below the dialogs' canvas, so a dialog that is showing draws over the theatre.
        var canvas = Ui.Canvas(TheatreCanvasName, sortingOrder: GUI.CoveringSortingOrder - 1).Scaled(1920, 1080);
        var theatre = canvas.AddComponent<ReplayTheatre>();
        theatre.findClip = SoundBank.Find;
        hud.theatre = theatre;

        var fill = Ui.Block("ReplayTimelineFill", UiStyle.Accent);
        var fillRt = (RectTransform)fill.transform;
        // With zero offsets the anchors alone set the width: it starts empty, and an anchorMax.x
        // of 0.25 would cover 450 of the bar's 1800 units.
        fillRt.anchorMin = Vector2.zero;
        fillRt.anchorMax = new Vector2(0f, 1f);
        fillRt.offsetMin = Vector2.zero;
        fillRt.offsetMax = Vector2.zero;
        var bar = Ui.Block("ReplayTimeline", new Color(1f, 1f, 1f, 0.2f)).Anchored(Anchor.Top, 0, -20, 1800, 30).Clickable().With(fill);

        var time = Ui.Text("ReplayTime", "0:00.0 / 0:00.0", UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.TopLeft, 60, -58, 520, 56);
        var speed = Ui.Text("ReplaySpeed", "→ 1×", UiStyle.BodySize).Tinted(UiStyle.Accent).Anchored(Anchor.Top, 0, -58, 420, 56);
        var camera = Ui.Text("ReplayCameraName", "FOLLOW", UiStyle.BodySize, TextAnchor.MiddleRight).Anchored(Anchor.TopRight, -60, -58, 640, 56);

        var buttons = Ui.Group("ReplayButtons").Anchored(Anchor.Top, 0, -122, 1800, 70);
        (string label, Action action, string name)[] row =
        {
            ("-5 S", () => theatre.SeekBySeconds(-ReplayTheatre.SeekSeconds), "ReplayBack5"),
            ("← STEP", () => theatre.StepBy(-1), "ReplayStepBack"),
            ("REWIND", theatre.ToggleReverse, "ReplayRewind"),
            ("PLAY", theatre.TogglePlay, "ReplayPlay"),
            ("STEP →", () => theatre.StepBy(1), "ReplayStep"),
            ("+5 S", () => theatre.SeekBySeconds(ReplayTheatre.SeekSeconds), "ReplayForward5"),
            ("SLOWER", theatre.Slower, "ReplaySlower"),
            ("FASTER", theatre.Faster, "ReplayFaster"),
            ("CAMERA", theatre.NextCamera, "ReplayCamera"),
            ("CAR", theatre.NextCar, "ReplayCar"),
            ("PREV", theatre.PreviousHighlight, "ReplayPrevious"),
            ("REEL", theatre.PlayHighlights, "ReplayHighlights"),
            ("NEXT", theatre.NextHighlight, "ReplayNext"),
            ("SAVE", () => theatre.Save(), "ReplaySave"),
            ("BACK", theatre.Close, "ReplayExit"),
        };
        // Fifteen entries give 120 each: a button is 112 wide with 4 free on either side, and
        // another entry narrows them all.
        float width = 1800f / row.Length;
        for (int i = 0; i < row.Length; i++)
        {
            // The last entry gets the green by position, so BACK has to stay at the end.
            var b = Ui.Button(row[i].label, row[i].action, i == row.Length - 1 ? Go : Quiet, row[i].name)
                .Anchored(Anchor.Left, i * width + 4, 0, width - 8, 64);
            SmallLabel(b, 26);
            // Matched by object name: renaming the PLAY entry in the table would leave playLabel
            // unset.
            if (row[i].name == "ReplayPlay") theatre.playLabel = b.GetComponentInChildren<TextComponent>();
            buttons.With(b);
        }

        // Three lines of keys under the buttons.
        var help = Ui.Text("ReplayKeys", TheatreControls.HelpStrip(), 22).Tinted(UiStyle.TextDim).Anchored(Anchor.Top, 0, -196, 1860, 96);
        var strip = Ui.Panel("ReplayStrip").Anchored(Anchor.Bottom, 0, 0, 1920, 300).Clickable().With(bar, time, speed, camera, buttons, help);
        var notice = Ui.Text("ReplayNotice", "REPLAY", UiStyle.HeadingSize, TextAnchor.MiddleLeft).Tinted(UiStyle.Accent).Anchored(Anchor.TopLeft, 50, -40, 1400, 70);

        // Only this group is hidden, not the canvas, so the ReplayTheatre component's own object
        // stays active.
        var root = Ui.Group("ReplayScreen").With(strip, notice).Hidden();
        canvas.With(root);

        theatre.root = root;
        theatre.helpStrip = strip;
        theatre.timeline = (RectTransform)bar.transform;
        theatre.timelineFill = fillRt;
        theatre.timeText = TextOf(time);
        theatre.speedText = TextOf(speed);
        theatre.cameraText = TextOf(camera);
        theatre.noticeText = TextOf(notice);
        theatre.helpText = TextOf(help);
        return canvas;
    }
}
