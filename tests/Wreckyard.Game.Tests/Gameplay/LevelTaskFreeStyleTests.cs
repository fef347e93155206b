/*
 * Registers a scene builder holding a HUD and a free style task, loads it twice, and checks what
 * the task leaves in shared state: the objective count, the points label and the static instance.
 * The builder runs again on the second load, which gives a new task to compare with the first.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

using static Wreckyard.Game.Tests.Gameplay.LevelFixture;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class LevelTaskFreeStyleTests
{
    [Fact]
    public void A_points_and_long_jump_level_opens_two_objectives_and_the_points_label()
    {
        using var game = GameHarness.Start();
        SceneCatalog.Register("Fixture.FreeStyle", () =>
        {
            var hud = new GameObject("HUD") { tag = "Menu" }.AddComponent<GamePlayHud>();
            hud.PointsText = UiObject("PointsText").AddComponent<Text>();
            // The asserts on the label and the objective count rest on these values: 3000 becomes
            // the label's target, and ObjectiveCount 2 becomes Constant.LevelObjectives.
            var task = new GameObject("Task").AddComponent<LevelTaskFreeStyle>();
            (task.isPointLevel, task.PointsRequired, task.IsJumpLevel, task.JumpRequired, task.ObjectiveCount) = (true, 3000, true, 1, 2);
        });
        game.LoadScene("Fixture.FreeStyle");
        var first = LevelTaskFreeStyle.instance;

        Assert.Equal(2, Constant.LevelObjectives);
        Assert.Equal("POINTS 0 / 3000", GamePlayHud.gph!.PointsText!.text);

        // A second task while the first one's level lives does not take over; the next level's does.
        var second = new GameObject("Another").AddComponent<LevelTaskFreeStyle>();
        Assert.Same(first, LevelTaskFreeStyle.instance);
        game.LoadScene("Fixture.FreeStyle");
        Assert.NotSame(first, LevelTaskFreeStyle.instance);
        Assert.NotNull(LevelTaskFreeStyle.instance);
    }
}
