using Wreckyard.Content.Cars;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;

namespace Wreckyard.Vehicles.Tests;

/// <summary>
/// A small world for driving tests: the real host, headless, one physics step per frame, on a big flat
/// ground; cars and obstacles are added with <c>With…</c> and the world is stepped in seconds.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const string SceneName = "VehicleTestWorld";
    public const float Step = 0.02f;

    private static Action? pendingBuild;
    private static bool registered;

    public GameHarness Game { get; }

    private TestWorld(Action? build)
    {
        if (!registered)
        {
            SceneCatalog.Register(SceneName, () => { BuildGround(); pendingBuild?.Invoke(); });
            registered = true;
        }
        Game = GameHarness.Start(new HarnessOptions { FrameSeconds = Step });
        pendingBuild = build;
        Game.LoadScene(SceneName);
        pendingBuild = null;
    }

    /// <summary>Flat ground only (plus whatever <paramref name="build"/> makes while the scene is built).</summary>
    public static TestWorld Flat(Action? build = null) => new(build);

    /// <summary>The ground's collider, for builders that give it a surface.</summary>
    public static BoxCollider ground { get; private set; } = null!;

    private static void BuildGround()
    {
        var go = new GameObject("Ground");
        var box = ground = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(6000f, 1f, 6000f);
    }

    public CarController AddCar(Vector3 position, Quaternion rotation, DrivableCarDefinition? definition = null) => AddCar<CarController>(position, rotation, definition);

    public T AddCar<T>(Vector3 position, Quaternion rotation, DrivableCarDefinition? definition = null) where T : CarController, new()
    {
        var go = Object.Instantiate(CarBuilder.Template<T>(definition ?? new DrivableCarDefinition()), position, rotation);
        return go.GetComponent<T>()!;
    }

    /// <summary>Gives the package a sound bank of silent clips named as the game's.</summary>
    public static void SilentSounds()
    {
        VehicleSounds.clipProvider = name => Wreckyard.Engine.Audio.AudioClip.Create(name, 64, 1, 22050);
    }

    public CarController AddCar(DrivableCarDefinition? definition = null) => AddCar(new Vector3(0f, 0.05f, 0f), Quaternion.identity, definition);

    /// <summary>Adds a static box (a wall, a kerb, a ramp block).</summary>
    public GameObject AddBlock(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Block");
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.identity);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Runs whole physics steps for this many seconds, calling <paramref name="each"/> after every one.</summary>
    public void Run(float seconds, Action? each = null)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            Game.Step();
            each?.Invoke();
        }
    }

    public void Dispose() => Game.Dispose();
}
