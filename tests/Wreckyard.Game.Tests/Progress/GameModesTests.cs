/*
 * Checks that the table of game modes is consistent in itself and agrees with the scene catalogue,
 * so that a mode can be found by its id or by its scene.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Progress;

public class GameModesTests
{
    [Fact]
    public void Each_mode_sits_at_its_id_and_owns_its_scene_level_file_and_keys()
    {
        var modes = GameModes.All;
        // A mode's id is its position in the list, so inserting or reordering entries changes ids.
        for (int i = 0; i < modes.Count; i++) Assert.Equal(i, modes[i].Id);
        Assert.Equal(modes.Count, modes.Select(m => m.Scene).Distinct().Count());
        Assert.Equal(modes.Count, modes.Select(m => m.LevelFile).Distinct().Count());
        Assert.Equal(modes.Count, modes.Select(m => m.ProgressKey).Distinct().Count());
        // One past the end and -1 both give null instead of throwing.
        Assert.Null(GameModes.Get(modes.Count));
        Assert.Null(GameModes.Get(-1));
    }

    [Fact]
    public void Every_mode_with_a_level_file_has_its_scene_in_the_catalogue()
    {
        using var game = GameHarness.Start();
        foreach (var mode in GameModes.All)
        {
            // A mode whose level file gives no count is passed over, so its scene may be absent.
            if (LevelFile.CountLevels(mode.LevelFile) is null) continue;
            Assert.True(SceneCatalog.Contains(mode.Scene), $"{mode}: {mode.Scene} is not in the scene catalogue");
            Assert.Same(mode, GameModes.OfScene(mode.Scene));
        }
    }
}
