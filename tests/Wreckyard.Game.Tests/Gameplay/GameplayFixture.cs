using Wreckyard.Engine;
using Wreckyard.Game.Tests.Vehicle;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Gameplay;

/// <summary>
/// What the gameplay fixtures share: a fresh install with the fixture's scene loaded, and a level loader
/// whose lists hold one small template a level and a car. Each fixture builds the rest of its scene.
/// </summary>
public abstract class GameplayFixture
{
    public int Mode;
    /// <summary>Levels the loader's list holds.</summary>
    public int LevelCount = 13;
    /// <summary>Cars the loader's list holds (car k is named "Car" + k).</summary>
    public int CarCount;

    private readonly string sceneName;

    protected GameplayFixture(string sceneName, int carCount)
    {
        this.sceneName = sceneName;
        CarCount = carCount;
    }

    public static Vector3 FallbackPosition(int level) => new(-10f * level, 1f, 3f);

    /// <summary>A fresh install with this scene loaded; <paramref name="beforeLoad"/> may store keys first.</summary>
    public GameHarness Start(int level, HarnessOptions? options = null, Action? beforeLoad = null)
    {
        var game = GameHarness.Start(options ?? new HarnessOptions());
        Constant.modeID = Mode;
        Constant.Selected_Level = level;
        SceneCatalog.Register(sceneName, Build);
        beforeLoad?.Invoke();
        game.LoadScene(sceneName);
        AfterLoad(game);
        return game;
    }

    protected abstract void Build();

    protected virtual void AfterLoad(GameHarness game) { }

    protected abstract Prefab CarTemplate(int k);

    protected abstract Prefab LevelTemplate(int n);

    /// <summary>The level loader, made last as in a real scene, with a level and a car template for each slot.</summary>
    protected LevelLoader AddLoader(CarCamera? rig)
    {
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.modeID = Mode;
        loader.Rcccamera = rig;
        for (int n = 1; n <= LevelCount; n++)
        {
            loader.levelsArray.Add(LevelTemplate(n));
            loader.PlayerPOs.Add(FallbackPosition(n));
        }
        for (int k = 0; k < CarCount; k++) loader.PlayerCars.Add(CarTemplate(k));
        return loader;
    }

    protected static GameObject Child(GameObject parent, string name, bool active) => VehicleWorld.Child(parent, name, active);
}
