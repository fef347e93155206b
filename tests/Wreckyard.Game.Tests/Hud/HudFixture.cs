/*
 * Builds the small gameplay scene that the HUD tests run in, and gives them short ways to look at
 * it. A test sets the public fields first and then calls the inherited Start; Build and the car
 * and level templates read those fields, so later changes come too late for them. Build makes the
 * HUD before the camera rig, since the HUD needs the camera handed to it, and adds the loader
 * last. The static members at the end go through the HUD and loader singletons, so they follow
 * whichever game is current.
 */
using Wreckyard.Content;
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game.Tests.Gameplay;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>
/// A gameplay scene made in the real order (boot, the real HUD canvas, quality, loader) with small level and
/// car templates and a follow-camera rig, so the HUD runs without the arena content.
/// </summary>
public sealed class HudFixture : GameplayFixture
{
    public const string SceneName = "Fixture.Hud";

    /// <summary>
    /// One entry for each wave, so { 2 } is a single wave. TotalEnemies is separate and is not
    /// worked out from it: a test that raises one leaves the other alone.
    /// </summary>
    public int[] Waves = { 2 };
    public int TotalEnemies = 2;
    /// <summary>Set: the level carries a free-style task with these objectives instead of a wave task.</summary>
    public (bool points, int required, int flips, int jumps, int reward)? FreeStyle;
    /// <summary>Initialise the ad facade (as a consent answer would) so interstitials and videos show.</summary>
    public bool Ads = true;

    public static readonly Vector3 SpawnPosition = new(5f, 0.5f, 8f);
    /// <summary>
    /// Fifteen cars are enough for the numbers up to 14 that the try-out tests can be lent.
    /// </summary>
    public HudFixture() : base(SceneName, carCount: 15) { }

    /// <summary>
    /// Without this step interstitials and videos don't show. The two extra frames run before the
    /// test gets the game.
    /// </summary>
    protected override void AfterLoad(GameHarness game)
    {
        if (!Ads) return;
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(2);
    }

    // ---- the scene ----

    protected override void Build()
    {
        // BuildHud has to come before the rig, because the camera made below is assigned to the
        // HUD it creates.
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
        // 3 up and 8 behind the pivot.
        camera.transform.localPosition = new Vector3(0f, 3f, -8f);
        hud.farControl = camera;

        AddLoader(rigRoot.GetComponent<CarCamera>());
    }

    /// <summary>
    /// Set by BuildHud and needed just while the scene is being built; tests reach the HUD through
    /// HudNow.
    /// </summary>
    private GamePlayHud hud = null!;

    private void BuildHud()
    {
        var day = new Material(Shader.Find("Skybox/Procedural")!) { name = "DaySky" };
        var night = new Material(Shader.Find("Skybox/Procedural")!) { name = "NightSky" };
        hud = HudCanvas.Build(Mode, day, night);
        // Made here because the canvas doesn't supply it; it starts switched off.
        hud.TriggerPlane = new GameObject("TriggerPlane");
        hud.TriggerPlane.SetActive(false);
    }

    protected override Prefab CarTemplate(int k) => new("Car" + k, go =>
    {
        go.tag = "Player";
        // Without gravity the car stays where a test or the loader puts it, so positions can be
        // compared exactly.
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<CarController>();
        var health = go.AddComponent<HealthScript>();
        go.AddComponent<RadarSystem>();
        health.BackCameraObject = Child(go, "BackCamera", false);
    });

    /// <summary>
    /// FreeStyle decides which task the level carries, never both. Without it the level gets a wave
    /// task with two opponents and three countdown cameras, whatever Waves says.
    /// </summary>
    protected override Prefab LevelTemplate(int n) => new("Level" + n, go =>
    {
        if (FreeStyle is { } fs)
        {
            var free = go.AddComponent<LevelTaskFreeStyle>();
            (free.isPointLevel, free.PointsRequired, free.isFlipLevel, free.FlipRequired, free.IsJumpLevel, free.JumpRequired) =
                (fs.points, fs.required, fs.flips > 0, fs.flips, fs.jumps > 0, fs.jumps);
            // The points goal counts once, and flips and jumps count one each. (true, 3700, 1, 0,
            // 500) gives 1 + 1 + 0 = 2; asking for two flips would give 3.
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

    /// <summary>
    /// Opponents start inactive and kinematic, so tests can tell whether the HUD has shown them,
    /// released their bodies, or done both.
    /// </summary>
    private static GameObject Enemy(GameObject level, string name)
    {
        var car = Child(level, name, false);
        car.tag = "Enemy";
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        return car;
    }

    // ---- what the tests look at ----

    public static GamePlayHud HudNow => GamePlayHud.gph ?? throw new InvalidOperationException("no HUD");
    public static LevelLoader Loader => LevelLoader.instance ?? throw new InvalidOperationException("no level loader");
    /// <summary>
    /// Looked up on each use, so after a swap it returns the new car. Keep the result in a variable
    /// to hold on to the old one. A missing car throws with a clear message instead of failing
    /// later on a null.
    /// </summary>
    public static GameObject Car => Loader.PlayerCar ?? throw new InvalidOperationException("no player car");
    public static RadarSystem Radar => Car.GetComponent<RadarSystem>()!;
    public static LevelBaseTask WaveTask => Loader.levelObject!.GetComponent<LevelBaseTask>()!;
    public static LevelTaskFreeStyle FreeTask => Loader.levelObject!.GetComponent<LevelTaskFreeStyle>()!;

    /// <summary>
    /// Find skips inactive objects here, so false means either hidden or not there at all; a
    /// misspelt name would also pass an Assert.False.
    /// </summary>
    public static bool Shown(GameHarness game, string name) => game.Find(name) is not null;
    /// <summary>
    /// Includes inactive objects, so a label can be read while its dialog is hidden.
    /// </summary>
    public static string TextOf(GameHarness game, string name) => game.Find(name, includeInactive: true)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Falls back to the starting balance while no Coins key is stored.
    /// </summary>
    public static int Coins => Wreckyard.Engine.Storage.PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);
}
