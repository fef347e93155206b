using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// The gameplay scenes of the mode table; the fighting ones ("GamePlay", "GamePlay_whirlpool") are built here, in the
/// order the level code relies on: boot, HUD canvas, the scene's quality component, then the level loader,
/// so the HUD exists when the loader makes the level and the car.
/// </summary>
public static class GameplayScenes
{
    /// <summary>Every mode's gameplay scene, each by the builder its row names.</summary>
    public static void Register()
    {
        foreach (var mode in GameModes.All) Register(mode);
    }

    /// <summary>
    /// A mode added while the game runs (a mod's, a test's): its row in the mode table and the menu's, and its
    /// scene in the catalogue. Its level file is read from the content folder like any other.
    /// </summary>
    public static void AddMode(GameMode mode, MenuMode menuRow)
    {
        GameModes.Add(mode);
        MenuModes.Add(menuRow);
        Register(mode);
    }

    /// <summary>A mode's gameplay scene into the catalogue (also for a mode added at run time).</summary>
    public static void Register(GameMode mode)
    {
        switch (mode.Kind)
        {
            case SceneKind.Arena: SceneCatalog.Register(mode.Scene, () => Build(mode)); break;
            case SceneKind.Race: RaceScenes.Register(mode); break;
            case SceneKind.FreeStyle: FreeStyleScene.Register(mode); break;
        }
    }

    /// <summary>A level whose content files cannot be read: the menu says why, and so does the log.</summary>
    public static void CannotPlay(ContentError e)
    {
        MenuNotice.ReturnToMenu($"This level can't be played: {e.Message}");
        Debug.LogError(e.Message);
    }

    private static IEnumerable<float> Build(GameMode gameMode)
    {
        int mode = gameMode.Id;
        Boot.Add();
        yield return 0.05f;

        CarCatalogue cars;
        LevelFile levels;
        try
        {
            cars = CarCatalogue.Load();
            levels = LevelFile.Load(gameMode.LevelFile, cars);
            LevelTexts.Set(gameMode, levels.Texts);
        }
        catch (ContentError e)
        {
            CannotPlay(e);
            yield break;
        }
        yield return 0.15f;

        var daySky = WorldLook.DaySky();
        var sun = WorldLook.Daylight(daySky);
        var hud = HudCanvas.Build(mode, daySky, WorldLook.NightSky());

        // The scene's own quality component reads the device again: the sun's shadows and the follow
        // camera's view distance follow the memory tier.
        var quality = new GameObject("QualityHandler").AddComponent<QualityHandler>();
        quality.lights.Add(sun);
        yield return 0.25f;

        // The level file names its arena (checked when it was read).
        var arena = ArenaModels.ByName[levels.Arena]();
        yield return 0.5f;

        new GameObject("SkidMarks").AddComponent<GameSkidMarks>().gameObject.AddComponent<MeshRenderer>();
        var camera = CameraRig();
        hud.farControl = camera.GetComponentInChildren<Camera>()!.gameObject;
        quality.cameras.Add(hud.farControl.GetComponent<Camera>());

        var loaderObject = new GameObject("LevelLoader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        loader.modeID = mode;
        loader.PlayerCars = GameCars.PlayerTemplates(cars);
        loader.levelsArray = ArenaLevels.Templates(levels, arena, GameCars.OpponentTemplates(cars));
        loader.PlayerPOs = new List<Vector3>();
        for (int i = 0; i < levels.Levels.Count; i++) loader.PlayerPOs.Add(arena.PlayerSpawn);
        loader.Rcccamera = camera.GetComponent<CarCamera>();
        if (TwoPlayerSession.Active) HudCanvas.AddSecondView(hud, camera, CameraRig(), loader, quality);
        yield return 0.9f;
        // The level is made with the scene, a part a frame, so its colliders are in the scene's world before it wakes.
        foreach (var _ in loader.SetLevelInSteps()) yield return 0.95f;
        yield return 1f;
    }

    /// <summary>The follow camera as a rig: root → pivot → camera.</summary>
    internal static GameObject CameraRig()
    {
        var rig = new GameObject("CarCameraRig");
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(rig.transform, false);
        var view = new GameObject("Camera");
        view.transform.SetParent(pivot.transform, false);
        view.transform.localPosition = new Vector3(0, 3.2f, -8f);
        view.transform.localRotation = Quaternion.Euler(14f, 0, 0);
        view.tag = Camera.MainCameraTag;
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        view.AddComponent<Wreckyard.Engine.Audio.AudioListener>();
        rig.AddComponent<CarCamera>();
        return rig;
    }
}
