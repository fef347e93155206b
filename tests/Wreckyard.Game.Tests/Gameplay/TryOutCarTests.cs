/*
 * Lends the player a locked car by each of two routes, plays a level in it, restarts from the
 * pause menu and checks that the owned car is back. The loan lives in PlayerPrefs and in
 * LevelLoader's vehicle, so both are read after the restart. Each route ends in a completed
 * rewarded ad, which is what grants the car.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Gameplay;

/// <summary>A car on loan covers one level, whether the garage or the objective dialog lent it.</summary>
public sealed class TryOutCarTests
{
    private const int OwnCar = 2, LockedCar = 5;

    private static GameHarness OwningCar2()
    {
        var game = GameHarness.Start();
        PlayerPrefs.SetInt("CarLock" + OwnCar, 1);
        PlayerPrefs.SetInt("SelectedCarNo", OwnCar);
        return game;
    }

    /// <summary>
    /// The scene name alone is not enough: the player's car and the HUD must exist too before a
    /// test may read them.
    /// </summary>
    private static bool InLevel(GameHarness game) =>
        SceneManager.GetActiveScene().name == Constant.GameplayScreen && LevelLoader.instance?.PlayerCar is not null && GamePlayHud.gph is not null;

    private static void RestartFromPause(GameHarness game)
    {
        game.KeyDown(KeyCode.Escape);
        game.KeyUp(KeyCode.Escape);
        game.Click("PauseRestart");
        // Waits for the old level to go first; otherwise the next wait would be met at once by the
        // level still on screen.
        Assert.True(game.AdvanceUntil(() => !InLevel(game), 5));
        Assert.True(game.AdvanceUntil(() => InLevel(game), 60), "the restart never brought the level back");
        game.Step();
    }

    [Fact]
    public void The_garages_try_out_car_drives_one_level_and_a_restart_brings_back_the_car_chosen_before()
    {
        using var game = OwningCar2();
        Open(game);
        OpenArenaLevels(game);
        game.Click("Level_0_1");
        var garage = CarSelectionScript.instance!;
        // The limit of 15 clicks makes a missing car fail the assert below instead of looping
        // forever.
        for (int i = 0; i < 15 && garage.Body_no != LockedCar; i++) game.Click("rightbutton");
        Assert.Equal(LockedCar, garage.Body_no);
        game.Click("tryThisTruckButton");
        game.Ads.CompleteRewarded();

        Assert.True(game.AdvanceUntil(() => InLevel(game), 60));
        game.Step();
        Assert.Equal(LockedCar, LevelLoader.instance!.vehicle);
        Assert.Equal(1, PlayerPrefs.GetInt("TrialLevel", 0));
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);

        RestartFromPause(game);
        Assert.Equal(OwnCar, LevelLoader.instance!.vehicle);
        Assert.Equal(OwnCar, PlayerPrefs.GetInt("SelectedCarNo", -1));
        // The fallback of -1 tells a stored 0 from a missing key, so the loan flag must really
        // have been written back.
        Assert.Equal(0, PlayerPrefs.GetInt("TrialLevel", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("CarLock" + LockedCar, 0));
    }

    [Fact]
    public void The_objective_dialogs_try_out_car_drives_one_level_and_a_restart_brings_back_the_chosen_car()
    {
        using var game = OwningCar2();
        game.StartLevel(0, 1);
        GoogleAdMobController.AdUtility!.Initialize(true);
        game.Step(3);
        Assert.Equal(OwnCar, LevelLoader.instance!.vehicle);
        game.Click("TryFreeTruck");
        game.Ads.CompleteRewarded();
        game.Step();
        int lent = LevelLoader.instance!.vehicle;
        Assert.NotEqual(OwnCar, lent);
        // Lending must not unlock: the car's CarLock stays 0, where an owned car has 1.
        Assert.Equal(0, PlayerPrefs.GetInt("CarLock" + lent, 0));
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);

        RestartFromPause(game);
        Assert.Equal(OwnCar, LevelLoader.instance!.vehicle);
        Assert.Equal(0, PlayerPrefs.GetInt("TrialLevel", -1));
    }
}
