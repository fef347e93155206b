using Wreckyard.Content;
using Wreckyard.Content.Sounds;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>
/// A gameplay scene made in the real order (boot, HUD canvas, quality, loader) with a HUD whose every field
/// is wired to a small, clickable stand-in element, stand-in level and car templates, and a camera rig.
/// </summary>
public sealed class HudFixture
{
    public const string SceneName = "Fixture.Hud";

    public int Mode;
    public int LevelCount = 13;
    /// <summary>Cars the loader's list holds (car k is named "Car" + k).</summary>
    public int CarCount = 15;
    public int[] Waves = { 2 };
    public int TotalEnemies = 2;
    /// <summary>Set: the level carries a free-style task with these objectives instead of a wave task.</summary>
    public (bool points, int required, int flips, int jumps, int reward)? FreeStyle;
    public bool WithRain;
    /// <summary>Initialise the ad facade (as a consent answer would) so interstitials and videos show.</summary>
    public bool Ads = true;

    public static readonly Vector3 SpawnPosition = new(5f, 0.5f, 8f);
    public static Vector3 FallbackPosition(int level) => new(-10f * level, 1f, 3f);

    /// <summary>A fresh install with this scene loaded; <paramref name="beforeLoad"/> may store keys first.</summary>
    public GameHarness Start(int level, HarnessOptions? options = null, Action? beforeLoad = null)
    {
        var game = GameHarness.Start(options ?? new HarnessOptions());
        Constant.modeID = Mode;
        Constant.Selected_Level = level;
        SceneCatalog.Register(SceneName, Build);
        beforeLoad?.Invoke();
        game.LoadScene(SceneName);
        if (Ads)
        {
            GoogleAdMobController.AdUtility.Initialize(true);
            game.Step(2);
        }
        return game;
    }

    // ---- the scene ----

    private int buttonSlot;

    private void Build()
    {
        Boot.Add();
        BuildHud();

        new GameObject("Quality").AddComponent<QualityHandler>();

        // The follow camera's rig: root → pivot → camera.
        var rigRoot = new GameObject("CameraRig");
        rigRoot.AddComponent<CarCamera>();
        var pivot = Child(rigRoot, "CameraPivot", true);
        var camera = Child(pivot, "MainCamera", true);
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.transform.localPosition = new Vector3(0f, 3f, -8f);
        Hud.farControl = camera;

        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.modeID = Mode;
        loader.Rcccamera = rigRoot.GetComponent<CarCamera>();
        for (int n = 1; n <= LevelCount; n++)
        {
            loader.levelsArray.Add(LevelTemplate(n));
            loader.PlayerPOs.Add(FallbackPosition(n));
        }
        for (int k = 0; k < CarCount; k++) loader.PlayerCars.Add(CarTemplate(k));
    }

    private GamePlayHud Hud = null!;

    private void BuildHud()
    {
        var canvas = Ui("HUD");
        canvas.tag = "Menu";
        canvas.AddComponent<Canvas>();
        var hud = Hud = canvas.AddComponent<GamePlayHud>();

        hud.DaySkyBox = new Material(Shader.Find("Skybox/Procedural")!) { name = "DaySky" };
        hud.NightSkyBox = new Material(Shader.Find("Skybox/Procedural")!) { name = "NightSky" };
        if (WithRain) hud.rain = Hidden(Ui("Rain", canvas));
        hud.TriggerPlane = Hidden(new GameObject("TriggerPlane"));
        hud.CrodSound = Hidden(new GameObject("CrodSound"));

        var objective = hud.Objectivedialog = Hidden(Ui("Objectivedialog", canvas));
        hud.objective_no = Label("objective_no", objective);
        hud.Objective = Label("Objective", objective);
        Button("CloseObjective", objective, hud.CloseObjectiveDialog);
        var card = hud.TryFreeTruckCard = Hidden(Ui("TryFreeTruckCard", objective));
        Button("TryFreeTruck", card, hud.TryFreeTruck);

        var pause = hud.PauseDialog = Hidden(Ui("PauseDialog", canvas));
        Button("Resume", pause, hud.OnResumePressed);
        Button("PauseHome", pause, hud.OnHomePressed);
        Button("PauseRestart", pause, hud.OnRestartPressed);

        var complete = hud.LevelComplete = Hidden(Ui("LevelComplete", canvas));
        for (int i = 0; i < 3; i++) hud.resultStars.Add(Hidden(Ui("Star" + (i + 1), complete)));
        hud.totalCash = Label("totalCash", complete);
        hud.totalHits = Label("totalHits", complete);
        hud.totalHits.text = "0";
        hud.LevelEmimies = Label("LevelEmimies", complete);
        hud.pointsCount = Label("pointsCount", complete);
        hud.TotalJumps = Label("TotalJumps", complete);
        hud.WatchVideoButton = Button("WatchVideo", complete, hud.WatchVideoPressed).GetComponent<Button>();
        Button("Next", complete, hud.OnNextPressed);
        Button("CompleteRestart", complete, hud.OnRestartPressed);
        Button("CompleteHome", complete, hud.OnHomePressed);

        var fail = hud.LevelFail = Hidden(Ui("LevelFail", canvas));
        Button("Revive", fail, hud.onRewardedVideoCompleted);
        Button("FailRestart", fail, hud.OnRestartPressed);
        Button("FailHome", fail, hud.OnHomePressed);

        var rate = hud.rateUs = Hidden(Ui("rateUs", canvas));
        Button("RateUs", rate, hud.RateUs);
        Button("RateUsLater", rate, hud.RateUsLater);
        var levelUp = hud.LevelupDialog = Hidden(Ui("LevelupDialog", canvas));
        Button("CloseLevelUp", levelUp, hud.CloseLevelUpDialog);

        var controls = hud.gpControls = Hidden(Ui("gpControls", canvas));
        Control("Left", controls, -700f, 251f);
        Control("Right", controls, -500f, 241f);
        Control("Brake", controls, 500f, 130f);
        Control("Gas", controls, 700f, 130f);
        Control("Handbrake", controls, 300f, 130f);
        Button("Pause", controls, hud.OnPausePressed);
        hud.BackMirrorButton = Button("BackMirrorButton", controls, hud.OnBackCameraPressed);
        hud.BackMirrorButtonTransparent = Hidden(Button("BackMirrorButtonTransparent", controls, hud.OnBackCameraPressed));
        Button("ResetCar", controls, hud.Reset);

        var bar = Ui("HealthBar", canvas);
        bar.AddComponent<Image>().raycastTarget = false;
        hud.HealthBar = bar;
        hud.minimap = Ui("minimap", canvas);
        hud.extraPoints = Hidden(Ui("extraPoints", canvas));
        hud.HighestScore = Hidden(Ui("HighestScore", canvas));
        hud.CurrentScore = Hidden(Ui("CurrentScore", canvas));
        hud.CUrrentScore = Label("CUrrentScore", hud.CurrentScore);

        var ready = Hidden(Ui("readyRaceImage", canvas));
        hud.readyRaceImage = ready.AddComponent<Image>();
        hud.readyRaceImage.raycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            hud.readyRaceSprite.Add(Sprite.Create(new Texture2D(64 + 16 * i, 32), new Rect(0, 0, 64 + 16 * i, 32), new Vector2(0.5f, 0.5f)));
            var beep = new GameObject("Countdown" + i).AddComponent<AudioSource>();
            beep.playOnAwake = false;
            beep.clip = SoundBank.Get(i < 3 ? SoundBank.CountdownBeep : SoundBank.CountdownGo);
            hud.countdown.Add(beep);
        }
        hud.raceSound = Hidden(new GameObject("raceSound"));
        if (Mode == 3)
            for (int i = 0; i < 3; i++) hud.startCam.Add(Hidden(new GameObject("StuntCam" + i)));

        for (int i = 0; i < 3; i++)
        {
            var panel = Hidden(Ui(new[] { "FlipStats", "AirTimeStats", "LongJumpStats" }[i], canvas));
            Label("Title", panel);
            Hidden(Label("Points", panel).gameObject);
            panel.AddComponent<Animation>().AddClip(new AnimationClip(GamePlayHud.StatsClip, 1f));
            hud.FreeStyleStats.Add(panel);
        }
        hud.AirTimeText = Label("AirTimeText", canvas);
        hud.PointsText = Label("PointsText", canvas);
        hud.inAirTextAnimation = Ui("InAirText", canvas).AddComponent<Animation>();
        hud.inAirTextAnimation.AddClip(new AnimationClip("in air", 0.5f));
    }

    private Prefab CarTemplate(int k) => new("Car" + k, go =>
    {
        go.tag = "Player";
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<CarController>();
        var health = go.AddComponent<HealthScript>();
        go.AddComponent<RadarSystem>();
        health.BackCameraObject = Child(go, "BackCamera", false);
    });

    private Prefab LevelTemplate(int n) => new("Level" + n, go =>
    {
        if (FreeStyle is { } fs)
        {
            var free = go.AddComponent<LevelTaskFreeStyle>();
            (free.isPointLevel, free.PointsRequired, free.isFlipLevel, free.FlipRequired, free.IsJumpLevel, free.JumpRequired) =
                (fs.points, fs.required, fs.flips > 0, fs.flips, fs.jumps > 0, fs.jumps);
            free.ObjectiveCount = (fs.points ? 1 : 0) + fs.flips + fs.jumps;
            free.EarnedReward = fs.reward;
        }
        else
        {
            var task = go.AddComponent<LevelBaseTask>();
            task.WaveTask = new List<int>(Waves);
            task.EnemyWaves = Waves.Length;
            task.TotalEnemies = TotalEnemies;
            var spawn = Child(go, "Spawn", true);
            spawn.transform.position = SpawnPosition;
            task.spawnPosition = spawn.transform;
            task.EnemyObject.Add(Enemy(go, "Enemy1"));
            task.EnemyObject.Add(Enemy(go, "Enemy2"));
            task.startingFireworks = Child(go, "Fireworks", false);
            for (int i = 0; i < 3; i++) task.startCam.Add(Child(go, "RaceCam" + i, false));
        }
    });

    private static GameObject Enemy(GameObject level, string name)
    {
        var car = Child(level, name, false);
        car.tag = "Enemy";
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        return car;
    }

    // ---- small UI words ----

    private static GameObject Ui(string name, GameObject? parent = null)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent.transform, false);
        // Groups fill their parent, so a button's place is a place on the screen.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return go;
    }

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static Text Label(string name, GameObject parent)
    {
        var text = Ui(name, parent).AddComponent<Text>();
        text.raycastTarget = false;
        return text;
    }

    // Every button has a place of its own on the 1920 × 1080 screen, so none covers another.
    private GameObject Button(string name, GameObject parent, Action onClick)
    {
        var go = Ui(name, parent);
        var rt = (RectTransform)go.transform;
        int slot = buttonSlot++;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.sizeDelta = new Vector2(160f, 60f);
        rt.anchoredPosition = new Vector2(120f + slot % 9 * 200f, 1000f - slot / 9 * 90f);
        go.AddComponent<Image>();
        go.AddComponent<Button>().onClick.AddListener(onClick);
        return go;
    }

    private static void Control(string name, GameObject parent, float x, float y)
    {
        var go = Ui(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(120f, 120f);
        rt.anchoredPosition = new Vector2(x, y);
        go.AddComponent<Image>();
        go.AddComponent<GamePlayHud.ControlPress>();
    }

    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    // ---- what the tests look at ----

    public static GamePlayHud HudNow => GamePlayHud.gph ?? throw new InvalidOperationException("no HUD");
    public static LevelLoader Loader => LevelLoader.instance ?? throw new InvalidOperationException("no level loader");
    public static GameObject Car => Loader.PlayerCar ?? throw new InvalidOperationException("no player car");
    public static RadarSystem Radar => Car.GetComponent<RadarSystem>()!;
    public static LevelBaseTask WaveTask => Loader.levelObject!.GetComponent<LevelBaseTask>()!;
    public static LevelTaskFreeStyle FreeTask => Loader.levelObject!.GetComponent<LevelTaskFreeStyle>()!;

    public static bool Shown(GameHarness game, string name) => game.Find(name) is not null;
    public static string TextOf(GameHarness game, string name) => game.Find(name, includeInactive: true)!.GetComponent<Text>()!.text;
    public static int Coins => Wreckyard.Engine.Storage.PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
}
