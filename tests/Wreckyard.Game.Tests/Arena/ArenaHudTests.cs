using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The HUD of the real arena: pause and resume, the ending's buttons, and what they lead to.</summary>
public sealed class ArenaHudTests
{
    private static GameHarness Playing(int mode = 0, int level = 1, Action? stored = null)
    {
        var game = GameHarness.Start();
        stored?.Invoke();
        game.StartLevel(mode, level);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        return game;
    }

    private static void Press(GameHarness game, KeyCode key)
    {
        game.KeyDown(key);
        game.KeyUp(key);
        game.Step();
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.None)] // the RESUME button
    public void After_a_resume_one_Escape_pauses_again(KeyCode resumeKey)
    {
        using var game = Playing();
        var pause = LevelPlay.Hud().PauseDialog;
        Press(game, KeyCode.Escape);
        Assert.True(LevelPlay.Shown(pause));
        if (resumeKey == KeyCode.None) game.Click("Resume"); else Press(game, resumeKey);
        Assert.False(LevelPlay.Shown(pause));

        Press(game, KeyCode.Escape);
        Assert.True(LevelPlay.Shown(pause));
        Press(game, KeyCode.Escape); // Escape on the open dialog still closes it
        Assert.False(LevelPlay.Shown(pause));
    }

    private static void WinAndWaitForResults(GameHarness game)
    {
        LevelPlay.Hud().ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => LevelPlay.Shown(LevelPlay.Hud().LevelComplete), maxSeconds: 10));
    }

    [Fact]
    public void Next_after_replaying_an_older_level_goes_on_to_the_level_after_it_and_its_win_still_unlocks()
    {
        using var game = Playing(level: 1, stored: () => PlayerPrefs.SetInt("Level", 2));
        WinAndWaitForResults(game);
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 0)); // a replay unlocks nothing

        game.Click("Next");
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph, maxSeconds: 60));
        Assert.Equal(2, Constant.Selected_Level);
        game.Step();
        LevelPlay.CloseObjective(game);
        WinAndWaitForResults(game);
        Assert.Equal(3, PlayerPrefs.GetInt("Level", 0));
    }
}
