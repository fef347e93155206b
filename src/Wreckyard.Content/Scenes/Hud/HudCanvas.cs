using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using Wreckyard.Vehicles;
using ImageComponent = Wreckyard.Engine.UI.Image;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.Hud;

/// <summary>
/// The HUD canvas of a gameplay scene: the play screen (health bar, radar frame, hit bonus, stunt panels,
/// countdown lights), the driving controls, and the dialogs (objective, pause, complete, fail, rate,
/// level up), all wired into the scene's <see cref="GamePlayHud"/>.
/// </summary>
public static partial class HudCanvas
{
    public const string CanvasName = "GamePlayHud";
    /// <summary>The dialogs' own canvas: over the play screen and the painted radar, under the ads.</summary>
    public const string DialogsCanvasName = "GamePlayHudDialogs";

    /// <summary>
    /// Makes the HUD canvas (tagged "Menu") and the HUD's sounds, start cameras, rain and effect templates,
    /// and returns the wired HUD. Call it right after <c>Boot.Add()</c>, before the quality component and
    /// the level loader. The scene then sets <c>hud.farControl</c> to its follow camera's object (without
    /// one the HUD swings the camera tagged "MainCamera" at the end of the level).
    /// </summary>
    /// <param name="mode">The scene's game mode: picks the result labels and, in the stunt race, makes the start cameras.</param>
    public static GamePlayHud Build(int mode, Material? daySky, Material? nightSky)
    {
        var canvas = Ui.Canvas(CanvasName, sortingOrder: 5).Scaled(1920, 1080);
        canvas.tag = "Menu";
        var hud = canvas.AddComponent<GamePlayHud>();
        // Two players' results offer no replay: nothing is recorded for them.
        if (!TwoPlayerSession.Active) canvas.AddComponent<ReplayRecorder>();
        canvas.AddComponent<GhostKeeper>();
        hud.DaySkyBox = daySky;
        hud.NightSkyBox = nightSky;

        // One draw order: the world, then the play screen and its painted radar, then the dialogs, then ads.
        var playScreen = PlayScreen(hud, mode);
        hud.PlayScreenRoot = playScreen;
        canvas.With(playScreen, Controls(hud));
        if (TwoPlayerSession.Active)
        {
            canvas.With(PlayScreenTwo(hud, playScreen, mode));
            // One set of start lights for both, in the middle of the window, clear of either view's readouts.
            if (hud.readyRaceImage.Exists()) canvas.With(hud.readyRaceImage.gameObject.Anchored(Anchor.Center, 0, 0, 480, 168));
        }
        var dialogs = Ui.Canvas(DialogsCanvasName, sortingOrder: GUI.CoveringSortingOrder).Scaled(1920, 1080);
        dialogs.With(ObjectiveDialog(hud, mode), PauseDialog(hud), CompleteDialog(hud, mode), FailDialog(hud, mode), RateDialog(hud), LevelUpDialog(hud));
        if (TwoPlayerSession.Active)
        {
            dialogs.With(TwoPlayerResultsDialog(hud));
            SecondHands(hud, canvas);
        }

        TheatreCanvas(hud);
        Sounds(hud);
        if (GameModes.Get(mode) is { StartCamerasAroundCar: true })
            for (int i = 0; i < 3; i++) hud.startCam.Add(StartCamera(i));
        hud.rain = HudArt.Rain();
        hud.boomExplosionEffect = HudArt.Explosion();
        hud.indicatorPrefab = HudArt.Indicator();
        return hud;
    }

    // ---- the play screen ----

    private static GameObject PlayScreen(GamePlayHud hud, int mode)
    {
        var screen = Ui.Group("PlayScreen");

        var fill = Ui.Block("HealthBar", new Color(0.35f, 0.9f, 0.35f, 1f)).Stretch(6);
        var fillImage = fill.GetComponent<ImageComponent>()!;
        fillImage.sprite = ProceduralSprites.White;
        fillImage.type = ImageComponent.Type.Filled;
        fillImage.fillMethod = ImageComponent.FillMethod.Horizontal;
        fillImage.fillOrigin = 0;
        hud.HealthBar = fill;
        var palette = fill.AddComponent<PaletteColour>();
        palette.normal = fillImage.color;
        palette.safe = AccessibilitySettings.SafePlayer;
        var health = Ui.Panel("HealthFrame").Anchored(Anchor.TopLeft, 40, -96, 480, 56).With(fill);
        var difficulty = Ui.Text("DifficultyLabel", "NORMAL", UiStyle.BodySize, TextAnchor.MiddleLeft).Tinted(UiStyle.Accent).Anchored(Anchor.TopLeft, 540, -96, 300, 56);
        hud.DifficultyLabel = difficulty.GetComponent<TextComponent>();
        // Where nothing can hurt the player's car (the death race, the park) there is no health to show.
        if (GameModes.Get(mode) is { PlayerHealth: false })
        {
            health.SetActive(false);
            // The difficulty takes the bar's place rather than standing beside an empty space.
            difficulty.Anchored(Anchor.TopLeft, 40, -96, 300, 56);
        }

        hud.minimap = Ui.Image(ProceduralSprites.RoundedFrame(24, 4), "minimap").Tinted(new Color(1f, 1f, 1f, 0.5f))
            // Where the radar paints itself: flush right, a quarter of the screen down, 330 of 1920 wide.
            .Anchored(Anchor.TopRight, 0, -276, 330, 330);
        hud.minimap.GetComponent<ImageComponent>()!.type = ImageComponent.Type.Sliced;

        hud.extraPoints = Ui.Panel("extraPoints", new Color(0.1f, 0.45f, 0.15f, 0.9f)).Anchored(Anchor.Top, 0, -120, 300, 90)
            .With(Ui.Image(ProceduralSprites.Coin, "Coin").Anchored(Anchor.Left, 20, 0, 60, 60),
                  Ui.Text("Label", "+" + LevelResults.HitCoins, UiStyle.HeadingSize).Anchored(Anchor.Right, -20, 0, 190, 80))
            .Hidden();

        hud.HighestScore = ScoreBox("HighestScore", "BEST", "HighestScoreValue", -170, out _).Hidden();
        hud.CurrentScore = ScoreBox("CurrentScore", "SCORE", "CUrrentScore", 170, out var current).Hidden();
        hud.CUrrentScore = current;

        var lights = Ui.Image(HudArt.StartLights(0, go: false), "readyRaceImage").Anchored(Anchor.Top, 0, -200, 480, 168).Hidden();
        hud.readyRaceImage = lights.GetComponent<ImageComponent>();
        hud.readyRaceSprite.Add(HudArt.StartLights(1, go: false));
        hud.readyRaceSprite.Add(HudArt.StartLights(2, go: false));
        hud.readyRaceSprite.Add(HudArt.StartLights(3, go: false));
        hud.readyRaceSprite.Add(HudArt.StartLights(3, go: true));

        hud.boostEffectImage = Ui.Block("boostEffectImage", new Color(0.4f, 0.8f, 1f, 0.22f)).Stretch().Hidden();

        // Below the stat panels and the score boxes, above the car.
        var stuck = Ui.Panel("StuckHint", new Color(0.06f, 0.07f, 0.1f, 0.82f)).Anchored(Anchor.Top, 0, -560, 1000, 80)
            .With(Ui.Text("Text", "", 34).Tinted(UiStyle.Accent).Stretch(8)).Hidden();
        var stuckHint = screen.AddComponent<StuckHint>();
        stuckHint.hint = stuck;
        stuckHint.label = stuck.transform.Find("Text")!.GetComponent<TextComponent>();
        hud.stuckHint = stuckHint;

        screen.With(health, difficulty, hud.minimap, hud.extraPoints, hud.HighestScore, hud.CurrentScore, lights, hud.boostEffectImage,
            FreeStyleStrip(hud, GameModes.Get(mode) is { FreeStyle: true }), stuck);
        // Last, so it finds every line of the play screen.
        screen.AddComponent<LargeHudText>();
        return screen;
    }

    private static GameObject ScoreBox(string name, string caption, string valueName, float x, out TextComponent value)
    {
        var number = Ui.Text(valueName, "0", UiStyle.HeadingSize).Anchored(Anchor.Bottom, 0, 10, 280, 70);
        value = number.GetComponent<TextComponent>()!;
        return Ui.Panel(name).Anchored(Anchor.Top, x, -230, 300, 130)
            .With(Ui.Text("Caption", caption, UiStyle.BodySize).Tinted(UiStyle.TextDim).Anchored(Anchor.Top, 0, -8, 280, 46), number);
    }

    // Free style's live labels and its three stat panels; each panel's clip pops it in and, when its
    // display has run, hides it again.
    private static GameObject FreeStyleStrip(GamePlayHud hud, bool shown)
    {
        var strip = Ui.Group("FreeStyleStrip");
        var points = Ui.Text("PointsText", GamePlayHud.PointsLabel(0, 0), UiStyle.HeadingSize).Anchored(Anchor.TopLeft, 40, -166, 560, 70);
        points.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
        points.AddComponent<Outline>();
        hud.PointsText = points.GetComponent<TextComponent>();
        // The live air time on a dark box, shown only while the car is in the air.
        var air = Ui.Text("AirTimeText", "", UiStyle.TitleSize).Stretch();
        air.AddComponent<Outline>();
        var airBox = Ui.Panel("AirTimeBox", new Color(0.06f, 0.07f, 0.1f, 0.78f)).Anchored(Anchor.Top, 0, AirTimeY, 360, 100).With(air).Hidden();
        hud.AirTimeText = air.GetComponent<TextComponent>();
        var pulse = new AnimationClip("in air pulse", 0.4f).Scale("", (0f, 1f), (0.15f, 1.25f), (0.4f, 1f));
        var airAnimation = air.AddComponent<Animation>();
        airAnimation.playAutomatically = false;
        airAnimation.clip = pulse;
        hud.inAirTextAnimation = airAnimation;

        hud.FreeStyleStats.Add(StatPanel("FlipStats", "360 FLIP!", "+" + (int)GamePlayHud.FlipPoints, -320, 2.6f, pointsShownAtOnce: true));
        hud.FreeStyleStats.Add(StatPanel("AirTimeStats", "AIR TIME", "+" + (int)GamePlayHud.AirTimePoints, 0, 4f, pointsShownAtOnce: false));
        hud.FreeStyleStats.Add(StatPanel("LongJumpStats", "LONG JUMP!", "+" + (int)GamePlayHud.LongJumpPoints, 320, 2.6f, pointsShownAtOnce: true));
        strip.With(points, airBox, hud.FreeStyleStats[0]!, hud.FreeStyleStats[1]!, hud.FreeStyleStats[2]!);
        if (!shown)
        {
            points.SetActive(false);
            air.SetActive(false);
        }
        return strip;
    }

    /// <summary>Free style's readouts, from the top: the live air time, then the row of stat panels, both clear of the car.</summary>
    public const float AirTimeY = -182, StatsY = -292;

    private static GameObject StatPanel(string name, string title, string points, float x, float seconds, bool pointsShownAtOnce)
    {
        // Above the car, not over its rear window, where a panel popping in from small read as a sticker on the glass.
        var panel = Ui.Panel(name, new Color(0.1f, 0.1f, 0.16f, 0.88f)).Anchored(Anchor.Top, x, StatsY, 300, 140)
            .With(Ui.Text("Title", title, UiStyle.HeadingSize).Tinted(UiStyle.Accent).Anchored(Anchor.Top, 0, -6, 290, 68),
                  Ui.Text("Points", points, UiStyle.HeadingSize).Anchored(Anchor.Bottom, 0, 6, 290, 62));
        var clip = new AnimationClip(GamePlayHud.StatsClip, seconds)
            .Scale("", (0f, 0.3f), (0.14f, 1.12f), (0.24f, 1f), (seconds - 0.2f, 1f), (seconds, 0.6f))
            .Active("", seconds, false);
        // The air-time panel's points appear once they are earned (the HUD shows them after the landing).
        if (!pointsShownAtOnce) clip.Active("Points", 0f, false);
        var animation = panel.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(clip);
        return panel.Hidden();
    }

    // ---- the driving controls ----

    private static GameObject Controls(GamePlayHud hud)
    {
        var controls = Ui.Group("gpControls");
        var driving = Ui.Group("DrivingControls");
        driving.AddComponent<CanvasGroup>();
        driving.With(
            Control("Left", DrivingControlKind.Left, Anchor.BottomLeft, 60, 251, ArrowIcon(180f)),
            Control("Right", DrivingControlKind.Right, Anchor.BottomLeft, 280, 241, ArrowIcon(0f)),
            Control("Handbrake", DrivingControlKind.Handbrake, Anchor.BottomRight, -500, 130, Caption("DRIFT")),
            Control("Brake", DrivingControlKind.Brake, Anchor.BottomRight, -280, 130, Caption("BRAKE")),
            Control("Gas", DrivingControlKind.Gas, Anchor.BottomRight, -60, 130, Caption("GAS")));
        driving.AddComponent<GameDrivingButtons>();

        var pause = Ui.IconButton("Pause", HudArt.Pause, hud.OnPausePressed, 110).Anchored(Anchor.TopRight, -30, -630, 110, 110);
        var mirror = Ui.IconButton("BackMirrorButton", HudArt.Mirror, hud.OnBackCameraPressed, 110).Anchored(Anchor.TopRight, -160, -630, 110, 110);
        var mirrorOn = Ui.IconButton("BackMirrorButtonTransparent", HudArt.Mirror, hud.OnBackCameraPressed, 110)
            .Anchored(Anchor.TopRight, -160, -630, 110, 110).Faded(0.45f).Hidden();
        var repair = Ui.Button("REPAIR", null, UiStyle.PanelLight, "RepairCar").Anchored(Anchor.TopRight, -290, -630, 180, 110);
        repair.transform.Find("Text")!.GetComponent<TextComponent>()!.fontSize = UiStyle.BodySize;
        hud.RepairButton = repair.AddComponent<RepairVehcile>();
        var reset = Ui.Button("RESET", hud.Reset, UiStyle.PanelLight, "ResetCar").Anchored(Anchor.TopRight, -480, -630, 180, 110);
        reset.transform.Find("Text")!.GetComponent<TextComponent>()!.fontSize = UiStyle.BodySize;
        hud.BackMirrorButton = mirror;
        hud.BackMirrorButtonTransparent = mirrorOn;
        hud.gpControls = controls;
        var buttons = Ui.Group("ActionButtons").With(pause, mirror, mirrorOn, repair, reset);
        var look = controls.AddComponent<HudKeyHints>();
        look.buttons = buttons.AddComponent<CanvasGroup>();
        look.driving = driving.GetComponent<GameDrivingButtons>();
        look.hints = KeyHints(look);
        if (hud.stuckHint.Exists()) hud.stuckHint.keyHints = look;
        return controls.With(driving, buttons, look.hints).Hidden();
    }

    /// <summary>Where the driving screen's buttons' keys are named while keys or a pad drive: the lower right corner, the pedals' place.</summary>
    public const float HintWidth = 400, HintHeight = 46, HintGap = 6, HintMargin = 30;

    private static GameObject KeyHints(HudKeyHints look)
    {
        var actions = new[] { ControlAction.Reset, ControlAction.Repair, ControlAction.RearView, ControlAction.Pause };
        float height = actions.Length * HintHeight + (actions.Length - 1) * HintGap;
        var corner = Ui.Group("KeyHints").Anchored(Anchor.BottomRight, -HintMargin, HintMargin, HintWidth, height);
        for (int i = 0; i < actions.Length; i++)
        {
            var chip = Ui.Panel("Hint" + actions[i], new Color(0.06f, 0.07f, 0.1f, 0.7f))
                .Anchored(Anchor.Top, 0, -i * (HintHeight + HintGap), HintWidth, HintHeight);
            var text = Ui.Text("Text", HudKeyHints.HintFor(actions[i]), 26, TextAnchor.MiddleLeft).Anchored(Anchor.Left, 16, 0, HintWidth - 24, HintHeight);
            chip.With(text);
            corner.With(chip);
            look.hintTexts.Add(text.GetComponent<TextComponent>());
            look.hintActions.Add(actions[i]);
        }
        return corner.Hidden();
    }

    /// <summary>A round driving control; its rest height is where the HUD brings it back on release.</summary>
    private static GameObject Control(string name, DrivingControlKind kind, Anchor corner, float x, float restY, GameObject face)
    {
        var go = Ui.Image(ProceduralSprites.Circle, name).Tinted(new Color(0.08f, 0.09f, 0.12f, 0.72f))
            .Anchored(corner, x, restY, 190, 190).Clickable();
        go.With(Ui.Image(ProceduralSprites.RoundedFrame(95, 5), "Rim").Tinted(new Color(1f, 1f, 1f, 0.5f)).Stretch(), face);
        go.AddComponent<DrivingControl>().kind = kind;
        go.AddComponent<GamePlayHud.ControlPress>();
        return go;
    }

    private static GameObject ArrowIcon(float turn)
    {
        var icon = Ui.Image(ProceduralSprites.Arrow, "Icon").Centered(110, 110);
        icon.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        return icon;
    }

    private static GameObject Caption(string text) => Ui.Text("Icon", text, UiStyle.BodySize).Centered(180, 60);

    // ---- sounds, cameras ----

    private static void Sounds(GamePlayHud hud)
    {
        hud.CrodSound = Loop("CrodSound", SoundBank.CrowdLoop, 0.55f);
        hud.CrodSound.AddComponent<CrowdCheer>().cheerClip = SoundBank.Get(SoundBank.CrowdCheer);
        hud.raceSound = Loop("raceSound", SoundBank.EngineLoop, 0.5f);
        var beeps = new GameObject("Countdown");
        for (int i = 0; i < 4; i++)
        {
            var beep = new GameObject("Beep" + (i + 1));
            beep.transform.SetParent(beeps.transform, false);
            var source = beep.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = SoundBank.Get(i < 3 ? SoundBank.CountdownBeep : SoundBank.CountdownGo);
            hud.countdown.Add(source);
        }
    }

    // Shown means playing: the HUD switches these on and off.
    internal static GameObject Loop(string name, string clip, float volume)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.loop = true;
        source.playOnAwake = true;
        source.volume = volume;
        go.SetActive(false);
        return go;
    }

    private static GameObject StartCamera(int i)
    {
        var go = new GameObject("StartCam" + (i + 1));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.depth = 5f;
        camera.farClipPlane = 400f;
        go.SetActive(false);
        return go;
    }
}
