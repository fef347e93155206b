using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Gameplay;

/// <summary>
/// A small gameplay scene made in the order of a real one (HUD, quality, loader) with stand-in level and car
/// templates, so the level code runs without the real content.
/// </summary>
public sealed class LevelFixture : GameplayFixture
{
    public const string SceneName = "Fixture.Gameplay";

    /// <summary>Whether the level template's task has a spawn point.</summary>
    public bool WithSpawnPoint = true;
    /// <summary>Null: the level template has no level task at all.</summary>
    public int[]? Waves = { 2 };
    public Vector3 SpawnPosition = new(5f, 0.5f, 8f);
    public Quaternion SpawnRotation = Quaternion.Euler(0f, 90f, 0f);
    /// <summary>Template torque, top speed, brake torque and minimum RPM of every car.</summary>
    public (float torque, float max, float brake, float rpm) CarTuning = (1500f, 150f, 2500f, 800f);
    /// <summary>The lights the scene's quality component looks after.</summary>
    public List<Light?> Lights = new();

    public LevelFixture() : base(SceneName, carCount: 5) { }

    protected override void Build()
    {
        var hudObject = new GameObject("HUD") { tag = "Menu" };
        var hud = hudObject.AddComponent<GamePlayHud>();
        var bar = UiObject("HealthBar");
        bar.transform.SetParent(hudObject.transform, false);
        bar.AddComponent<Image>().fillAmount = 0f;
        hud.HealthBar = bar;
        var points = UiObject("PointsText");
        points.transform.SetParent(hudObject.transform, false);
        hud.PointsText = points.AddComponent<Text>();

        var qualityObject = new GameObject("Quality");
        var quality = qualityObject.AddComponent<QualityHandler>();
        quality.lights = Lights;

        var camera = new GameObject("MainCamera") { tag = "MainCamera" };
        var rig = camera.AddComponent<CarCamera>();
        quality.cameras.Add(camera.AddComponent<Camera>());

        new GameObject("Controls").AddComponent<DrivingButtons>();

        AddLoader(rig);
    }

    protected override Prefab CarTemplate(int k) => new("Car" + k, go =>
    {
        go.tag = "Player";
        go.AddComponent<Rigidbody>();
        var c = go.AddComponent<CarController>();
        (c.engineTorque, c.maxspeed, c.brakeTorque, c.minEngineRPM) = CarTuning;
        go.AddComponent<HealthScript>();
        go.AddComponent<BoxCollider>();
        var back = new GameObject("BackCamera");
        back.transform.SetParent(go.transform, false);
        back.SetActive(false);
        go.GetComponent<HealthScript>()!.BackCameraObject = back;
    });

    protected override Prefab LevelTemplate(int n) => new("Level" + n, go =>
    {
        if (Waves is null) return;
        var task = go.AddComponent<LevelBaseTask>();
        task.WaveTask = new List<int>(Waves);
        task.EnemyWaves = Waves.Length;
        if (WithSpawnPoint)
        {
            var spawn = Child(go, "Spawn", true);
            spawn.transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
            task.spawnPosition = spawn.transform;
        }
        task.EnemyObject.Add(Enemy(go, "Enemy1"));
        task.EnemyObject.Add(Enemy(go, "Enemy2"));
        task.carsWave2.Add(Enemy(go, "Wave2Car"));
        task.carsWave3.Add(Enemy(go, "Wave3Car"));
        task.GarageCamera = Child(go, "GarageCamera", false);
        for (int i = 0; i < 2; i++)
        {
            var scene = Child(go, "GarageScene" + i, false);
            var arriving = Child(scene, "Arriving" + i, true);
            arriving.AddComponent<HealthScript>().enabled = false;
            arriving.AddComponent<EnemyDamage>().enabled = false;
            Child(scene, "CutSceneOnly" + i, true);
            task.CarAnimation.Add(scene);
        }
        task.startingFireworks = Child(go, "Fireworks", false);
    });

    private static GameObject Enemy(GameObject level, string name)
    {
        var car = Child(level, name, false);
        car.tag = "Enemy";
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<BoxCollider>();
        return car;
    }

    // ---- what the tests look at ----

    /// <summary>An object that can carry UI parts (its transform is a rect).</summary>
    public static GameObject UiObject(string name) => GameObject.WithTransform<RectTransform>(name);

    public static LevelLoader Loader => LevelLoader.instance ?? throw new InvalidOperationException("no level loader");
    public static GamePlayHud Hud => GamePlayHud.gph ?? throw new InvalidOperationException("no HUD");
    public static GameObject Car => Loader.PlayerCar ?? throw new InvalidOperationException("no player car");
    public static Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public static LevelBaseTask WaveTask => Loader.levelObject!.GetComponent<LevelBaseTask>()!;

    /// <summary>What the HUD does at the first press of a driving control.</summary>
    public static void FirstInput()
    {
        Hud.isFirstInput = false;
        Loader.ReleasePlayerCar();
    }

    /// <summary>A trigger volume (a box) carrying the component, as the scenes make their lines and checkpoints.</summary>
    public static T Volume<T>(string name) where T : MonoBehaviour, new()
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>The object's collider enters the volume's trigger, delivered by the physics world as a step delivers it.</summary>
    public static void Enter(MonoBehaviour volume, GameObject entering)
    {
        var trigger = volume.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{volume.name}' has no collider");
        var collider = entering.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{entering.name}' has no collider");
        Physics.SendTrigger(trigger, collider);
    }
}
