/*
 * Adds a mode to the running game and checks that the menu, progress, stars, catalogue and
 * analytics treat it as separate from the mode it was copied from. The constructor copies the
 * content folder, writes a level file for the new id and builds the mode. Start then points the
 * game at that folder and registers the mode, which has to happen before a test opens the menu or
 * loads the scene. Dispose resets the static state and removes the copy.
 */
using Wreckyard.Content.Data;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>
/// A seventh mode, added while the game runs as a copy of the whirlpool under its own id, scene and level file:
/// the menu, the level cards, the progress and the scene catalogue all take it from the tables.
/// </summary>
public sealed class SeventhModeTests : IDisposable
{
    private const string SceneName = "GamePlay_Seventh", LevelFileName = "seventh";
    /// <summary>
    /// xUnit creates a new instance for each test, so the random suffix gives each one its own copy
    /// of the content to change.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-seventh-" + Guid.NewGuid().ToString("N"));
    private readonly GameMode seventh;

    public SeventhModeTests()
    {
        foreach (var file in Directory.GetFiles(ContentFiles.Folder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(ContentFiles.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var model = GameModes.Deadly;
        // The count serves as the next free id, which holds as long as the existing ids run from 0
        // without gaps.
        int id = GameModes.All.Count;
        var levels = File.ReadAllText(Path.Combine(folder, "levels", model.LevelFile + ".json"));
        // The level file names its mode, so the id is rewritten in the copy. The match is on the
        // exact text, including the one space after the colon.
        File.WriteAllText(Path.Combine(folder, "levels", LevelFileName + ".json"), levels.Replace($"\"mode\": {model.Id}", $"\"mode\": {id}"));
        seventh = model.CopyAs(id, SceneName, LevelFileName, "SEVENTH");
    }

    /// <summary>
    /// Static state, the content override among it, outlives a test instance, so the reset runs
    /// before the folder it could refer to is deleted.
    /// </summary>
    public void Dispose()
    {
        StaticResetRegistry.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    private GameHarness Start()
    {
        var game = GameHarness.Start();
        ContentFiles.Override = folder;
        GameplayScenes.AddMode(seventh, MenuModes.Of(GameModes.Deadly).CopyFor(seventh, "SeventhMode"));
        return game;
    }

    /// <summary>
    /// Inactive objects are included so that a card can be read even while its panel is hidden.
    /// </summary>
    private static LevelButton Card(int mode, int level) =>
        GameObject.Find($"Level_{mode}_{level}", includeInactive: true)!.GetComponent<LevelButton>()!;

    [Fact]
    public void Its_card_opens_its_own_level_panel_whose_cards_read_its_own_progress()
    {
        using var game = Start();
        // Progress of 3 means that levels 1 to 3 are open, which the loop below checks card by
        // card. The two stars go to level 2 alone.
        PlayerPrefs.SetInt(seventh.ProgressKey, 3);
        PlayerPrefs.SetInt("STARS_" + seventh.StarsDigit + "_2", 2);
        Open(game);
        game.Click("Play");
        Assert.True(Pressable("SeventhMode"), "the new mode's card cannot be pressed");
        game.Click("SeventhMode");
        Assert.Equal(seventh.Id, Constant.modeID);
        Assert.True(Shown("Episode_" + seventh.Id));
        // Cards become pressable after their reveal and unlock animations, so the wait covers both
        // and a tenth of a second more.
        game.Advance(LevelButton.RevealSeconds + LevelButton.UnlockLookSeconds + 0.1);

        int count = LevelFile.CountLevels(LevelFileName)!.Value;
        for (int level = 1; level <= count; level++)
        {
            Assert.Equal(seventh.Id, Card(seventh.Id, level).Mode);
            Assert.Equal(level <= 3, Pressable($"Level_{seventh.Id}_{level}"));
        }
        Assert.Equal(2, Card(seventh.Id, 2).stars);
        // The mode it was copied from keeps its own: one level open, no stars.
        Assert.False(Pressable($"Level_{GameModes.Deadly.Id}_2"));
        Assert.Equal(1, Constant.getDeadlyUnlockedLevels());

        game.Click($"Level_{seventh.Id}_3");
        Assert.Equal(3, Constant.Selected_Level);
    }

    [Fact]
    public void The_catalogue_builds_its_scene_from_the_command_lines_start_and_a_completion_counts_for_it_alone()
    {
        using var game = Start();
        Assert.True(SceneCatalog.Contains(SceneName));
        // The command line's --mode takes its range and its help from the table.
        Assert.Contains(seventh.Id + " seventh", GameModes.Listing());
        // What `--mode <new id> --level 1` asks for once parsed.
        new Wreckyard.Content.GameContent().LoadFirstScene(new HostOptions { Mode = seventh.Id, Level = 1 });
        // The scene change is not complete when LoadFirstScene returns, so two steps pass before
        // the active scene is read.
        game.Step(2);
        Assert.Equal(SceneName, SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception") || l.Contains("can't be played"));
        var hud = Hud();
        // The copied level file differs only in its mode id, so the objective must equal that of
        // the source mode's level 1.
        Assert.Equal(LevelTexts.Get(GameModes.Deadly.Id, 1)!.Objective, hud.Objective!.text);

        CloseObjective(game);
        game.Advance(2);
        // Completion is triggered directly on the HUD instead of by playing. Level 1 won raises
        // the new mode's progress from its default of 1 to 2, while the source mode stays at 1.
        hud.ShowLevelCompleteAfterPickup();
        game.Advance(1);
        Assert.Equal(2, PlayerPrefs.GetInt(seventh.ProgressKey, 1));
        Assert.True(PlayerPrefs.GetInt("STARS_" + seventh.StarsDigit + "_1", 0) > 0);
        Assert.Equal(1, Constant.getDeadlyUnlockedLevels());
        Assert.Contains("User_Completed_LevelNo_1" + seventh.AnalyticsWord, game.Analytics.Events);
    }
}
