/*
 * Drives the HUD's Next, Restart and Home buttons and checks where each sends the player. Each
 * test starts a level through HudFixture, often plants stale values in Constant, clicks, and then
 * reads the outcome. The destination is held in Constant.CurrentScene and Selected_Level, while
 * the scene that becomes active is "Loading", so both have to be asserted.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

public sealed class NavigationTests
{
    /// <summary>
    /// Each row gives mode, stored arena level, level played, expected target and Isnext. The
    /// fourth row plays level 7 with 7 stored and expects the menu, although Selected_Level still
    /// moves on to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, "GamePlay", false)]
    [InlineData(1, 1, 4, "GamePlay_whirlpool", false)]
    [InlineData(2, 5, 3, "MainMenu", true)] // the arena's newest open level at 5 sends every mode to the menu
    [InlineData(0, 7, 7, "MainMenu", true)]
    [InlineData(5, 1, 2, "GamePlay_FreeStyle", false)] // free style keeps the scene in play
    public void Next_opens_the_level_after_the_one_played_or_the_menu_and_takes_the_newest_levels_from_the_store(
        int mode, int storedArenaLevel, int level, string scene, bool isNext)
    {
        using var game = new HudFixture { Mode = mode, FreeStyle = mode == 5 ? (true, 100, 0, 0, 0) : null }.Start(level);
        PlayerPrefs.SetInt("Level", storedArenaLevel);
        Constant.setDeadlyUnlockedLevels(4); // 5 open
        Constant.currentLevel = 1;
        Constant.currentLevelDeadly = 9; // whatever the game-wide copy says, the store is the truth
        Constant.CurrentScene = "GamePlay_FreeStyle";
        HudNow.LevelComplete!.SetActive(true);

        game.Click("Next");
        Assert.Equal(level + 1, Constant.Selected_Level);
        Assert.Equal(scene, Constant.CurrentScene);
        Assert.Equal(isNext, Constant.Isnext);
        Assert.Equal(storedArenaLevel, Constant.currentLevel);
        Assert.Equal(5, Constant.currentLevelDeadly);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Next_after_a_try_out_level_returns_to_the_menu_and_ends_the_loan()
    {
        // The loan has to be in the store before the level loads, because loading is what turns it
        // into TrialLevel = 1.
        using var game = new HudFixture().Start(level: 2, beforeLoad: () => PlayerPrefs.SetInt("TryFreeTruck", 6));
        Assert.Equal(1, PlayerPrefs.GetInt("TrialLevel", 0));
        HudNow.LevelComplete!.SetActive(true);
        game.Click("Next");
        Assert.Equal("MainMenu", Constant.CurrentScene);
        Assert.True(Constant.Isnext);
        // The default of 1 makes a missing key fail, so the 0 must really have been written.
        Assert.Equal(0, PlayerPrefs.GetInt("TrialLevel", 1));
    }

    [Theory]
    [InlineData(3, "GamePlay_StuntMode")]
    [InlineData(4, "kept")] // the mud race and free style leave the target as it is
    public void Restart_reloads_the_same_level_through_the_loading_scene(int mode, string scene)
    {
        using var game = new HudFixture { Mode = mode }.Start(level: 3);
        game.Advance(9.1);
        game.Click("CloseObjective");
        // A marker value: mode 3 must overwrite it with its own scene, mode 4 must leave it.
        Constant.CurrentScene = "kept";
        Constant.Selected_Level = 9; // whatever happened since, the level in play is restarted
        game.Click("Pause");
        game.Click("PauseRestart");
        Assert.Equal(3, Constant.Selected_Level);
        Assert.Equal(scene, Constant.CurrentScene);
        Assert.Equal(1f, Time.timeScale);
        // The event ends in the 9 planted in Selected_Level, although the selection itself goes
        // back to 3.
        Assert.Contains("Level_ReStart9", game.Analytics.Events);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Home_goes_to_the_menu_through_the_loading_scene()
    {
        using var game = new HudFixture().Start(level: 1);
        game.Click("CloseObjective");
        game.Click("Pause");
        game.Click("PauseHome");
        Assert.Equal("MainMenu", Constant.CurrentScene);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("Back_To_MainMenu", game.Analytics.Events);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
    }
}
