using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using Wreckyard.Vehicles;
using ImageComponent = Wreckyard.Engine.UI.Image;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Hud;

// The second player's half of the HUD, the player tags on both views and the two-player results: made only
// for a two-player session, so a single player's HUD is exactly what it was.
public static partial class HudCanvas
{
    public const string PlayScreenTwoName = "PlayScreenTwo";
    public const string TwoPlayerResultsName = "TwoPlayerResults";

    /// <summary>Player one's play screen gets its tag and hit counter; player two's whole play screen is made beside it.</summary>
    private static GameObject PlayScreenTwo(GamePlayHud hud, GameObject playScreenOne, int mode)
    {
        bool health = GameModes.Get(mode) is { PlayerHealth: true };
        bool fighting = GameModes.Get(mode) is { Fighting: true };
        hud.hitsTextOne = PlayerTag(playScreenOne, 1, fighting);

        var screen = Ui.Group(PlayScreenTwoName);
        var fill = Ui.Block("HealthBarTwo", new Color(0.35f, 0.9f, 0.35f, 1f)).Stretch(6);
        var fillImage = fill.GetComponent<ImageComponent>()!;
        fillImage.sprite = ProceduralSprites.White;
        fillImage.type = ImageComponent.Type.Filled;
        fillImage.fillMethod = ImageComponent.FillMethod.Horizontal;
        fillImage.fillOrigin = 0;
        var palette = fill.AddComponent<PaletteColour>();
        palette.normal = fillImage.color;
        palette.safe = AccessibilitySettings.SafePlayer;
        hud.HealthBarTwo = fill;
        var frame = Ui.Panel("HealthFrameTwo").Anchored(Anchor.TopLeft, 40, -96, 480, 56).With(fill);
        if (!health) frame.SetActive(false);
        hud.minimapTwo = Ui.Image(ProceduralSprites.RoundedFrame(24, 4), "minimapTwo").Tinted(new Color(1f, 1f, 1f, 0.5f)).Anchored(Anchor.TopRight, 0, -276, 330, 330);
        hud.minimapTwo.GetComponent<ImageComponent>()!.type = ImageComponent.Type.Sliced;
        screen.With(frame, hud.minimapTwo);
        hud.PlayScreenTwo = screen;
        hud.hitsTextTwo = PlayerTag(screen, 2, fighting);
        screen.AddComponent<LargeHudText>();
        return screen;
    }

    /// <summary>"PLAYER n" in the view's top-left corner, and its hit counter beside it in a fight.</summary>
    private static TextComponent? PlayerTag(GameObject screen, int player, bool fighting)
    {
        var accent = player == 2 ? new Color(0.35f, 0.75f, 1f, 1f) : new Color(1f, 0.75f, 0.25f, 1f);
        var tag = Ui.Text("PlayerTag", GamePlayHud.PlayerName(player), UiStyle.BodySize, TextAnchor.MiddleLeft).Tinted(accent).Anchored(Anchor.TopLeft, 40, -30, 260, 56);
        tag.AddComponent<Outline>();
        screen.With(tag);
        if (!fighting) return null;
        var hits = Ui.Text("PlayerHits", GamePlayHud.HitsLine(0), UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.TopLeft, 300, -30, 260, 56);
        hits.AddComponent<Outline>();
        screen.With(hits);
        return hits.GetComponent<TextComponent>();
    }

    /// <summary>
    /// Player two's driving buttons: the same controls as player one's, never drawn (two people share no
    /// touch screen), pressed by player two's keys or pad; and the component that gives each player's buttons
    /// that player's hands and car.
    /// </summary>
    private static void SecondHands(GamePlayHud hud, GameObject canvas)
    {
        var driving = Ui.Group("DrivingControlsTwo");
        foreach (var (name, kind) in new[] { ("Left", DrivingControlKind.Left), ("Right", DrivingControlKind.Right), ("Handbrake", DrivingControlKind.Handbrake), ("Brake", DrivingControlKind.Brake), ("Gas", DrivingControlKind.Gas) })
        {
            var control = Ui.Group(name);
            control.AddComponent<DrivingControl>().kind = kind;
            control.AddComponent<GamePlayHud.ControlPress>();
            driving.With(control);
        }
        var buttonsTwo = driving.AddComponent<GameDrivingButtons>();
        // With player one's controls: shown (and so read) only while the driving screen is up.
        if (hud.gpControls.Exists()) hud.gpControls.With(driving);
        else canvas.With(driving);
        // Player two's keys named in its own view's corner while keys drive, as player one's are.
        var look = hud.PlayScreenTwo.Exists() ? hud.PlayScreenTwo.AddComponent<HudKeyHints>() : null;
        if (look.Exists())
        {
            look.driving = buttonsTwo;
            look.shownWith = hud.gpControls;
            look.hints = KeyHints(look);
            hud.PlayScreenTwo!.With(look.hints);
        }
        var hands = canvas.AddComponent<TwoPlayerControls>();
        hands.hintsTwo = look;
        hands.hintsOne = hud.gpControls.Exists() ? hud.gpControls.GetComponent<HudKeyHints>() : null;
        hands.buttonsTwo = buttonsTwo;
        hands.buttonsOne = hud.gpControls.Exists() ? hud.gpControls.GetComponentInChildren<GameDrivingButtons>(includeInactive: true) : null;
        hands.pauseTitle = hud.PauseDialog.Exists() ? hud.PauseDialog.transform.Find("Panel")?.Find("Title")?.GetComponent<TextComponent>() : null;
        LayoutButton(hud);
    }

    /// <summary>The pause dialog gets a fourth button for two: how the screen is shared, a setting kept for next time.</summary>
    private static void LayoutButton(GamePlayHud hud)
    {
        var panel = hud.PauseDialog.Exists() ? hud.PauseDialog.transform.Find("Panel") as RectTransform : null;
        if (!panel.Exists()) return;
        panel.sizeDelta += new Vector2(0f, 150f);
        var button = Ui.Button(TwoPlayerSession.LayoutLabel(TwoPlayerSession.Layout), hud.OnLayoutPressed, Quiet, "PauseLayout").Anchored(Anchor.Top, 0, -620, 560, 120);
        var label = button.transform.Find("Text")?.GetComponent<TextComponent>();
        if (label.Exists()) label.fontSize = UiStyle.BodySize;
        hud.layoutLabel = label;
        panel.gameObject.With(button);
    }

    private static GameObject TwoPlayerResultsDialog(GamePlayHud hud)
    {
        var lines = Ui.Text("Lines", "", UiStyle.HeadingSize).Anchored(Anchor.Top, 0, -150, 900, 300);
        var panel = Ui.Panel("Panel").Centered(1000, 640).With(
            Ui.Title("RESULTS"),
            lines,
            Ui.Button("RESTART", hud.OnRestartPressed, Go, "TwoPlayerRestart").Anchored(Anchor.Bottom, -160, 50, 280, 110),
            Ui.Button("HOME", hud.OnHomePressed, Quiet, "TwoPlayerHome").Anchored(Anchor.Bottom, 160, 50, 280, 110));
        hud.twoPlayerTitle = panel.transform.Find("Title")?.GetComponent<TextComponent>();
        hud.twoPlayerLines = TextOf(lines);
        return hud.TwoPlayerResults = Dialog(TwoPlayerResultsName, panel);
    }

    /// <summary>
    /// Player two's follow camera and the component that keeps both views in their parts of the window. The
    /// camera is not the main one (player one's is) and does not listen: the one listener stays at player one.
    /// </summary>
    public static void AddSecondView(GamePlayHud hud, GameObject rigOne, GameObject rigTwo, LevelLoader loader, QualityHandler quality)
    {
        var cameraTwo = rigTwo.GetComponentInChildren<Camera>()!;
        cameraTwo.gameObject.tag = GameObject.Untagged;
        var listener = cameraTwo.GetComponent<Wreckyard.Engine.Audio.AudioListener>();
        if (listener.Exists()) listener.enabled = false;
        var rain = new GameObject("RainTwo");
        rain.transform.SetParent(cameraTwo.transform, false);
        var rainTwo = rain.AddComponent<CameraRain>();
        rain.SetActive(false);
        loader.CameraTwo = rigTwo.GetComponent<CarCamera>();
        quality.cameras.Add(cameraTwo);

        var views = hud.gameObject.AddComponent<SplitScreenViews>();
        views.cameraOne = rigOne.GetComponentInChildren<Camera>();
        views.cameraTwo = cameraTwo;
        views.rainTwo = rainTwo;
        views.screenOne = hud.PlayScreenRoot.Exists() ? hud.PlayScreenRoot.transform as RectTransform : null;
        views.controlsOne = hud.gpControls.Exists() ? hud.gpControls.transform as RectTransform : null;
        var two = hud.transform.Find(PlayScreenTwoName);
        views.screenTwo = two.Exists() ? two as RectTransform : null;
    }
}
