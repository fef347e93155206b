using Wreckyard.Content.Data;
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Content.Tracks;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// The race scenes: "GamePlay_DeathRace" and "GamePlay_StuntMode", one track per level. Built in the order
/// the level code relies on: boot, HUD canvas, the scene's quality component, then the level loader.
/// </summary>
public static class RaceScenes
{
    public static void Register(GameMode mode) => SceneCatalog.Register(mode.Scene, () => Build(mode));

    private static IEnumerable<float> Build(GameMode mode)
    {
        Boot.Add();
        yield return 0.05f;

        CarCatalogue cars;
        RaceLevelFile levels;
        TrackFile? track = null;
        try
        {
            cars = CarCatalogue.Load();
            levels = RaceLevelFile.Load(mode.LevelFile, cars);
            LevelTexts.Set(mode, levels.Texts);
            // The level about to be played is read now: a track that cannot be built is a message, not a crash.
            if (levels.Get(Constant.Selected_Level) is { } level) track = RaceLevels.LoadTrack(level);
        }
        catch (ContentError e)
        {
            GameplayScenes.CannotPlay(e);
            yield break;
        }
        yield return 0.15f;

        var daySky = WorldLook.DaySky();
        var sun = WorldLook.Daylight(daySky);
        RenderSettings.fogStartDistance = 140f;
        RenderSettings.fogEndDistance = 420f;
        var hud = HudCanvas.Build(mode.Id, daySky, WorldLook.NightSky());
        // Every race level ends at a finish line: time, place, gap, speed and best time under the health bar.
        RaceHudView.Build(hud.transform.Find("PlayScreen") ?? hud.transform);
        if (hud.transform.Find(HudCanvas.PlayScreenTwoName) is { } two) RaceHudView.Build(two).followsPlayerTwo = true;

        var quality = new GameObject("QualityHandler").AddComponent<QualityHandler>();
        yield return 0.3f;

        new GameObject("SkidMarks").AddComponent<GameSkidMarks>().gameObject.AddComponent<MeshRenderer>();
        var rig = GameplayScenes.CameraRig();
        var mainCamera = rig.GetComponentInChildren<Camera>()!;
        hud.farControl = mainCamera.gameObject;
        // Entries 3-5 are the death race's start cameras, filled when the level is there.
        quality.cameras = new List<Camera?> { mainCamera, null, null };
        quality.lights = new List<Light?> { sun };

        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.modeID = mode.Id;
        loader.PlayerCars = GameCars.PlayerTemplates(cars);
        loader.levelsArray = RaceLevels.Templates(levels, cars, GameCars.OpponentTemplates(cars), mode, track, Constant.Selected_Level);
        loader.PlayerPOs = new List<Vector3>();
        for (int i = 0; i < levels.Levels.Count; i++)
            loader.PlayerPOs.Add(i + 1 == Constant.Selected_Level && track is not null ? GridStart(track) : Vector3.up);
        loader.Rcccamera = rig.GetComponent<CarCamera>();
        if (TwoPlayerSession.Active) HudCanvas.AddSecondView(hud, rig, GameplayScenes.CameraRig(), loader, quality);
        yield return 0.9f;
        // The level is made with the scene, so its colliders are in the scene's world before it wakes.
        loader.SetLevel();
        yield return 1f;
    }

    // Where a reset puts the car before it has passed a checkpoint: its place on the grid, a little up.
    private static Vector3 GridStart(TrackFile track)
    {
        return TrackBuilder.GridPlaces(new TrackPath(track))[0].position + Vector3.up * 0.8f;
    }
}
