using Wreckyard.Content;
using Wreckyard.Content.Cars;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>
/// A small fighting scene for the car-side rules: the boot managers, a HUD, a big flat ground and whatever
/// cars and props a test adds. Loaded under the arena's scene name (where hits pay) unless told otherwise.
/// </summary>
public sealed class VehicleWorld : IDisposable
{
    public GameHarness Game { get; }
    public GamePlayHud Hud => GamePlayHud.gph ?? throw new InvalidOperationException("no HUD");

    private VehicleWorld(HarnessOptions options, string scene, int mode, Action? build)
    {
        Game = GameHarness.Start(options);
        Constant.modeID = mode;
        SceneCatalog.Register(scene, () =>
        {
            Boot.Add();
            VehicleSounds.clipProvider = name => AudioClip.Create(name, 64, 1, 22050);
            var hudObject = new GameObject("HUD") { tag = "Menu" };
            var hud = hudObject.AddComponent<GamePlayHud>();
            var bar = GameObject.WithTransform<RectTransform>("HealthBar");
            bar.transform.SetParent(hudObject.transform, false);
            bar.AddComponent<Image>().fillAmount = 1f;
            hud.HealthBar = bar;
            var ground = new GameObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, -0.5f, 0f);
            box.size = new Vector3(2000f, 1f, 2000f);
            build?.Invoke();
        });
        Game.LoadScene(scene);
    }

    public static VehicleWorld Start(string? scene = null, int mode = 0, int memoryMb = 4096, Action? build = null) =>
        new(new HarnessOptions { DeviceMemoryMb = memoryMb }, scene ?? Constant.GameplayScreen, mode, build);

    /// <summary>The catalogue is registered once per process: put the real scenes back over the fixture.</summary>
    public void Dispose()
    {
        Game.Dispose();
        Wreckyard.Content.Scenes.SceneList.RegisterAll();
    }

    // ---- cars ----

    /// <summary>
    /// A drivable car of the game: the shield effect as its first child (hidden), the test car's body and
    /// wheels, and a health script with its effect objects (each hidden) as children.
    /// </summary>
    public static Prefab CarTemplate(string name, string tag, float health = 100f) => new(name, root =>
    {
        root.tag = tag;
        var shield = Child(root, "Shield", false);
        CarBuilder.Build<GameCarController>(root, new DrivableCarDefinition { name = name });
        var h = root.AddComponent<HealthScript>();
        h.startingHealth = health;
        h.currentHealth = health;
        h.ShieldParticle = shield;
        h.NotDestroyedObjects = Child(root, "Intact", true);
        h.destroyedObjects = Child(root, "Wreck", false);
        h.SmokeParticle = Child(root, "Smoke", false);
        h.Wheel = Child(root, "Wheels", true);
        h.FireParticle = Child(root, "Fire", false);
        h.FireParticle.AddComponent<Wreckyard.Engine.Rendering.ParticleSystem>();
        h.FireSmoke = Child(root, "FireSmoke", false);
        h.BackCameraObject = Child(root, "BackCamera", false);
        if (tag == "Enemy")
        {
            var bar = Child(root, "HealthBar", true);
            bar.tag = "Health";
            h.HealthBar = bar;
        }
    });

    public GameCarController AddCar(string name, string tag, Vector3 position, Quaternion? rotation = null, float health = 100f)
    {
        var go = Object.Instantiate(CarTemplate(name, tag, health), position, rotation ?? Quaternion.identity);
        return go.GetComponent<GameCarController>()!;
    }

    public GameCarController AddPlayer(Vector3? position = null) => AddCar("PlayerCar", "Player", position ?? new Vector3(0f, 0.05f, 0f));

    public GameCarController AddOpponent(string name = "Opponent", Vector3? position = null) =>
        AddCar(name, "Enemy", position ?? new Vector3(6f, 0.05f, 0f));

    public static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    // ---- contacts made by hand ----

    /// <summary>A contact from <paramref name="other"/> at <paramref name="relativeVelocity"/>, touching at one point.</summary>
    public static Collision Contact(GameObject other, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
        new(other, relativeVelocity, new ContactPoint { point = point, normal = normal });

    /// <summary>A square contact between the two objects, on this car's body.</summary>
    public static Collision Contact(GameObject self, GameObject other, float relativeSpeed)
    {
        var a = self.transform.position;
        var b = other.transform.position;
        var toSelf = (a - b).normalized;
        // On this car's side that faces the other, at about bonnet height.
        var point = self.GetComponent<Collider>()!.ClosestPoint(b + Vector3.up * 0.6f);
        return Contact(other, toSelf * relativeSpeed, point, toSelf);
    }

    /// <summary>The two colliders start to overlap, delivered by the physics world as a step delivers it.</summary>
    public static void Trigger(Collider volume, Collider other) => Physics.SendTrigger(volume, other);

    public int Vibrations => Game.Log.Count(l => l.Contains("Device: vibrate", StringComparison.Ordinal));
}
