using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game.Tests.HudScreen;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.FreeStyle;

/// <summary>The park's results as a player reads them, measured on the real scene at the usual screens.</summary>
public sealed class FreeStyleScreenTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_results_rows_and_buttons_stand_apart_and_the_play_readouts_leave_for_them(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        game.StartLevel(5, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        Assert.True(Shown(hud.PointsText!.gameObject));
        hud.ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 10));
        Assert.False(Shown(hud.PointsText.gameObject), "the live points run on behind the results");
        Assert.False(Shown(game.Find("AirTimeBox", includeInactive: true)));

        UISystem.RefreshCanvases();
        var panel = hud.LevelComplete!.transform.Find("Panel")!.gameObject;
        var screen = new Rect(0, 0, width, height);
        var parts = new List<GameObject>();
        foreach (Transform child in panel.transform)
            if (child.gameObject.activeInHierarchy && child.name != "Title") parts.Add(child.gameObject);
        Assert.Contains(parts, p => p.name == "CashRow");
        Assert.Contains(parts, p => p.name == "WatchVideo");
        var outline = ScreenRects.Of(panel);
        Assert.True(screen.Contains(outline.min) && screen.Contains(outline.max), $"the dialog at {outline} runs off the {width}x{height} screen");
        for (int i = 0; i < parts.Count; i++)
        {
            var a = ScreenRects.Of(parts[i]);
            Assert.True(outline.Contains(a.min) && outline.Contains(a.max), $"{parts[i].name} at {a} sticks out of the dialog at {outline}");
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(a.Overlaps(ScreenRects.Of(parts[j])), $"{parts[i].name} overlaps {parts[j].name} at {width}x{height}");
        }
    }
}
