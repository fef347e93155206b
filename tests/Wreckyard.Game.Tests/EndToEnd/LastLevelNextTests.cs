/*
 * Completes the last level of each mode and presses Next, which has no further level to open and
 * must lead to the menu's level panel instead. The test stores full progress first, starts the
 * last level, closes the objective dialog and calls the HUD's completion directly, so no driving
 * is needed. Progress is read both on the results and in the menu, since either step could push it
 * past the last level.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>Next on the results of a mode's last level, for every mode and its level file.</summary>
public sealed class LastLevelNextTests
{
    public static IEnumerable<object[]> EveryMode() => GameModes.All.Select(m => new object[] { m.Id });

    [Theory]
    [MemberData(nameof(EveryMode))]
    public void Next_after_the_last_level_opens_the_modes_level_panel_and_says_the_mode_is_done(int mode)
    {
        var kind = GameModes.Get(mode)!;
        // Counted after the start, which resets a content folder another test may have left pointing elsewhere.
        using var game = GameHarness.Start();
        int last = Wreckyard.Content.Data.LevelFile.CountLevels(kind.LevelFile)!.Value;
        PlayerPrefs.SetInt(kind.ProgressKey, last); // every level open
        // Consent and the daily bonus are settled beforehand, so what the menu shows depends on
        // Next alone.
        PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
        PlayerPrefs.SetInt(ConsentScript.GivenKey, 1);
        Wreckyard.Game.Tests.Menus.MenuSteps.DailyBonusTakenToday(game);
        game.StartLevel(mode, last);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12), "the objective dialog never came");
        CloseObjective(game);
        hud.ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 10));
        Assert.Equal(last, PlayerPrefs.GetInt(kind.ProgressKey, 0)); // no count past the level file

        game.Click("Next");
        // The scene name alone is not enough: the menu script must also exist before its panels
        // can be read.
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == Constant.HomeScreen && MainMenuScript.instance, 60), "Next did not lead to the menu");
        game.Step(3);
        var menu = MainMenuScript.instance!;
        Assert.True(Shown(menu.levelSelection), "the menu did not open on the level panel");
        Assert.False(Shown(menu.ModeSelection));
        // One flag per episode, true only at the index equal to the mode id: with three episodes
        // and mode 1, the expected list is false, true, false.
        Assert.Equal(Enumerable.Range(0, menu.episodes.Count).Select(i => i == mode), menu.episodes.Select(e => e!.activeSelf));
        Assert.True(Shown(menu.notice!.gameObject));
        Assert.Contains(kind.DisplayName + " done", menu.notice.text);
        Assert.Equal(last, PlayerPrefs.GetInt(kind.ProgressKey, 0));
        // Had Next tried to start a level past the end, its event would carry last + 1: for a mode
        // of 10 levels, "User_Started_LevelNo_11".
        Assert.DoesNotContain(game.Analytics.Events, e => e.StartsWith("User_Started_LevelNo_" + (last + 1), StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log, l => l.Contains("not available"));
    }
}
