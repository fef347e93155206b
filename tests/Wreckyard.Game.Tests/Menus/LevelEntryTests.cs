/*
 * Checks how stored progress reaches the static Constant fields and how a chosen mode and level
 * become a scene to load. One test calls LoadStoredProgress alone, one walks from the menu through
 * the garage to the Loading scene, and one calls loadGameplayScene with an unknown mode. Constant
 * is the shared state between these steps, so each test sets the fields it relies on first.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Menus;

public sealed class LevelEntryTests
{
    [Theory]
    [InlineData(7, 7)]
    [InlineData(1, 1)]  // "Level" 1 or absent leaves the arena's level as it was
    [InlineData(0, 1)]
    public void The_stored_progress_goes_into_the_game_wide_state_as_the_menu_loads_it(int storedArena, int currentLevel)
    {
        using var game = GameHarness.Start();
        // A 0 in the data means the key is not written at all, which covers a first start.
        if (storedArena > 0) PlayerPrefs.SetInt("Level", storedArena);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", 4);
        PlayerPrefs.SetInt("FreeStyleUnlockedLevels", 2);
        // Set to true beforehand, so that the check for false proves the load clears it.
        Constant.isFreeStyleMode = true;

        LevelEntry.LoadStoredProgress();

        Assert.Equal(currentLevel, Constant.currentLevel);
        // Only the Deadly and FreeStyle counts were stored, as 4 and 2. The three modes between
        // them have no key and come out as 1.
        Assert.Equal((4, 1, 1, 1, 2), (Constant.currentLevelDeadly, Constant.currentLevelDeathRace,
            Constant.currentLevelStuntRace, Constant.currentLevelMudRace, Constant.currentLevelFreeStyle));
        Assert.False(Constant.isFreeStyleMode);
    }

    [Fact]
    public void A_menu_level_card_names_the_modes_scene_and_brings_in_the_loading_scene_after_its_pause()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 5);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", 3);
        // Consent and the daily bonus are settled before the menu loads, so that neither dialog
        // stands in the way of the clicks.
        PlayerPrefs.SetInt("ConsentAccepted", 1);
        MenuSteps.DailyBonusTakenToday(game);
        game.LoadScene("MainMenu");
        game.Step();
        Assert.Equal(5, Constant.currentLevel);
        Constant.Isnext = true; // cleared by the start of a level

        game.Click("Play");
        game.Click("DeadlyMode");
        game.Advance(2.3);
        game.Click("Level_1_3");
        game.Click("goButton"); // the garage's start
        Assert.Equal((1, 3, "GamePlay_whirlpool", false), (Constant.modeID, Constant.Selected_Level, Constant.CurrentScene, Constant.Isnext));

        float clicked = Time.unscaledTime; // the routine started in the frame of the release
        // The two fixed waits add up to 0.25 + 0.5 = 0.75 s, the lower bound checked below. Frames
        // and the build only add to it, and 3 s is the upper limit.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == "Loading", maxSeconds: 3));
        // three frames, 0.25 s, the background build, then 0.5 s before the switch is let through
        Assert.True(Time.unscaledTime - clicked >= 0.75f);
    }

    [Fact]
    public void A_number_that_is_no_mode_keeps_the_last_scene()
    {
        using var game = GameHarness.Start();
        // A known scene name is put in first, because mode 9 matches no scene and the test must
        // see that the name was left alone.
        Constant.CurrentScene = "GamePlay";
        Constant.modeID = 9;
        LevelEntry.loadGameplayScene();
        Assert.Equal("GamePlay", Constant.CurrentScene);
    }
}
