using Wreckyard.Content.Data;
using Wreckyard.Content.Props;
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// "GamePlay_FreeStyle": the stunt park, the same park for every level, with the level's objectives on a
/// free-style task. Built in the order the level code relies on: boot, HUD canvas, the scene's quality
/// component, the trigger plane, then the level loader.
/// </summary>
public static class FreeStyleScene
{
    public static void Register(GameMode mode) => SceneCatalog.Register(mode.Scene, () => Build(mode));

    private static IEnumerable<float> Build(GameMode mode)
    {
        Boot.Add();
        yield return 0.05f;

        CarCatalogue cars;
        FreeStyleLevelFile levels;
        try
        {
            cars = CarCatalogue.Load();
            levels = FreeStyleLevelFile.Load(mode.LevelFile);
            LevelTexts.Set(mode, levels.Texts);
        }
        catch (ContentError e)
        {
            GameplayScenes.CannotPlay(e);
            yield break;
        }
        yield return 0.15f;

        var daySky = WorldLook.DaySky();
        var sun = WorldLook.Daylight(daySky);
        RenderSettings.fogStartDistance = 160f;
        RenderSettings.fogEndDistance = 480f;
        var hud = HudCanvas.Build(mode.Id, daySky, WorldLook.NightSky());

        var quality = new GameObject("QualityHandler").AddComponent<QualityHandler>();
        quality.lights.Add(sun);
        yield return 0.3f;

        new GameObject("SkidMarks").AddComponent<GameSkidMarks>().gameObject.AddComponent<MeshRenderer>();
        var rig = GameplayScenes.CameraRig();
        var mainCamera = rig.GetComponentInChildren<Camera>()!;
        hud.farControl = mainCamera.gameObject;
        quality.cameras.Add(mainCamera);

        hud.TriggerPlane = TriggerPlane();

        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.modeID = mode.Id;
        loader.PlayerCars = GameCars.PlayerTemplates(cars);
        loader.levelsArray = new List<Prefab?>(levels.Levels.Count);
        loader.PlayerPOs = new List<Vector3>(levels.Levels.Count);
        foreach (var level in levels.Levels)
        {
            var data = level;
            loader.levelsArray.Add(new Prefab($"Level{data.Level}", root => BuildLevel(root, data)));
            loader.PlayerPOs.Add(StuntPark.Spawn);
        }
        loader.Rcccamera = rig.GetComponent<CarCamera>();
        yield return 0.9f;
        // The level is made with the scene, so its colliders are in the scene's world before it wakes.
        loader.SetLevel();
        yield return 1f;
    }

    /// <summary>
    /// The trigger plane: a wide volume under the whole park, shown by the HUD as the level starts. A car that
    /// falls into the canyon or off the park lands in it and is put back at the start of the run-up.
    /// </summary>
    private static GameObject TriggerPlane()
    {
        var plane = new GameObject("TriggerPlane");
        // Far past the walls too: a monster truck out of the loop at full throttle clears the end wall.
        plane.transform.position = new Vector3(0f, -StuntPark.CatchDepth, 100f);
        PropKit.Box(plane, Vector3.zero, new Vector3(900f, 4f, 1100f), trigger: true);
        plane.AddComponent<TrackCatchVolume>();
        plane.SetActive(false);
        return plane;
    }

    private static void BuildLevel(GameObject root, FreeStyleLevelData level)
    {
        StuntPark.Build(root.transform);
        var task = root.AddComponent<LevelTaskFreeStyle>();
        task.isPointLevel = level.PointsRequired > 0;
        task.PointsRequired = level.PointsRequired;
        task.isFlipLevel = level.FlipRequired > 0;
        task.FlipRequired = level.FlipRequired;
        task.IsJumpLevel = level.JumpRequired > 0;
        task.JumpRequired = level.JumpRequired;
        task.ObjectiveCount = level.ObjectiveCount;
        task.EarnedReward = level.EarnedReward;
    }
}
