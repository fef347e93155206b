/*
 * Checks that a level started directly, through the harness or through command line options, ends
 * in the right scene with the mode, level and stored progress in Constant's static fields. Each
 * test first starts a game, then writes its stored values, and only then starts the level, since
 * the load has to find them. The later tests cover a mode scene opened by name and a car chosen
 * for a single run.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>Both ways of starting straight in a level load the stored progress first, as the menu would.</summary>
public sealed class StartInLevelTests
{
    // The mud race's scene comes with its tracks; until then a bare scene stands in under its name.
    private const string MudScene = "GamePlay_MudRacing";

    /// <summary>
    /// Registers the bare scene only when the name is still free, so a scene already in the
    /// catalogue is kept.
    /// </summary>
    private static void EnsureMudScene()
    {
        if (!SceneCatalog.Contains(MudScene)) SceneCatalog.Register(MudScene, () => { _ = new GameObject("MudTrack"); });
    }

    /// <summary>
    /// Both numbers differ from the values of a fresh install, so reading 6 and 3 back proves that
    /// the progress was loaded.
    /// </summary>
    private static void StoreProgress()
    {
        PlayerPrefs.SetInt("Level", 6);
        PlayerPrefs.SetInt("mudraceUnlockedLevels", 3);
    }

    [Fact]
    public void The_harness_start_goes_through_the_loading_scene_with_the_progress_loaded()
    {
        using var game = GameHarness.Start();
        EnsureMudScene();
        StoreProgress();

        game.StartLevel(mode: 4, level: 3);

        Assert.Equal(MudScene, SceneManager.GetActiveScene().name);
        Assert.Equal((4, 3, MudScene), (Constant.modeID, Constant.Selected_Level, Constant.CurrentScene));
        Assert.Equal((6, 3), (Constant.currentLevel, Constant.currentLevelMudRace));
        Assert.Throws<ArgumentOutOfRangeException>(() => game.StartLevel(mode: 6, level: 1));
    }

    [Fact]
    public void The_command_line_start_loads_the_progress_and_opens_the_level()
    {
        using var game = GameHarness.Start();
        EnsureMudScene();
        StoreProgress();

        new GameContent().LoadFirstScene(new HostOptions { Mode = 4, Level = 3, Car = 2 });

        Assert.Equal(MudScene, SceneManager.GetActiveScene().name);
        Assert.Equal((4, 3, MudScene), (Constant.modeID, Constant.Selected_Level, Constant.CurrentScene));
        Assert.Equal((6, 3), (Constant.currentLevel, Constant.currentLevelMudRace));
    }

    [Fact]
    public void A_mode_scene_started_by_name_plays_as_its_mode()
    {
        // No mode is given, only a scene name, so the mode id 1 must be derived from the scene.
        using var game = GameHarness.Start(new HarnessOptions { StartScene = Constant.DeadlyScreen });
        game.Step(frames: 3);
        Assert.Equal(1, Constant.modeID);
        Assert.Contains(game.Analytics.Events, e => e.EndsWith("WhirlPoolMode"));
        Assert.DoesNotContain(game.Analytics.Events, e => e.EndsWith("ArenaMode"));
    }

    [Fact]
    public void A_command_line_car_is_driven_for_this_run_only_owned_or_not()
    {
        using var game = GameHarness.Start();
        // The stored car differs from the car 14 asked for below, so the two sources can't be
        // mistaken for each other.
        PlayerPrefs.SetInt("SelectedCarNo", 3);

        new GameContent().LoadFirstScene(new HostOptions { Mode = 0, Level = 1, Car = 14 });
        game.Step(frames: 2);

        Assert.Equal(14, LevelLoader.instance!.vehicle); // locked on this install, driven all the same
        // The run's car must not overwrite the player's choice, nor leave a lock entry that would
        // outlast the run.
        Assert.Equal(3, PlayerPrefs.GetInt("SelectedCarNo", 0));
        Assert.False(PlayerPrefs.HasKey("CarLock14"));

        // A level started the menu's way drives the stored choice again.
        game.StartLevel(mode: 0, level: 1);
        Assert.Equal(3, LevelLoader.instance!.vehicle);
    }
}
