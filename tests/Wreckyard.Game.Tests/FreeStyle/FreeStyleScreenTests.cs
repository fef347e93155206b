/*
 * Measures the free-style HUD on the real scene at three screen sizes, one test for the results
 * dialog and one for the stunt panels during play. Both start the level, close the objective and
 * force the elements up directly, so no stunt has to be driven. They then refresh the canvases and
 * compare screen rectangles: each part must lie inside its frame and overlap no other. CarOnScreen
 * gives the car's rectangle, which the stunt panels must also leave free.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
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
        // Makes sure the readout is up during play, so that finding it hidden later shows that the
        // results took it down.
        Assert.True(Shown(hud.PointsText!.gameObject));
        // Asked for directly, with the level's objectives still open, since only the layout
        // matters here.
        hud.ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 10));
        Assert.False(Shown(hud.PointsText.gameObject), "the live points run on behind the results");
        Assert.False(Shown(game.Find("AirTimeBox", includeInactive: true)));

        // Layout must be brought up to date before any rectangle is read, or the sizes could be
        // those from before the dialog opened.
        UISystem.RefreshCanvases();
        var panel = hud.LevelComplete!.transform.Find("Panel")!.gameObject;
        var screen = new Rect(0, 0, width, height);
        var parts = new List<GameObject>();
        // Only direct children that are showing are measured, and the title is left out of both
        // checks.
        foreach (Transform child in panel.transform)
            if (child.gameObject.activeInHierarchy && child.name != "Title") parts.Add(child.gameObject);
        // These two also keep the checks below from passing on an empty or half-built dialog.
        Assert.Contains(parts, p => p.name == "CashRow");
        Assert.Contains(parts, p => p.name == "WatchVideo");
        var outline = ScreenRects.Of(panel);
        Assert.True(screen.Contains(outline.min) && screen.Contains(outline.max), $"the dialog at {outline} runs off the {width}x{height} screen");
        for (int i = 0; i < parts.Count; i++)
        {
            var a = ScreenRects.Of(parts[i]);
            Assert.True(outline.Contains(a.min) && outline.Contains(a.max), $"{parts[i].name} at {a} sticks out of the dialog at {outline}");
            // Starting at i + 1 takes each pair once and never compares a part with itself; three
            // parts give three pairs.
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(a.Overlaps(ScreenRects.Of(parts[j])), $"{parts[i].name} overlaps {parts[j].name} at {width}x{height}");
        }
    }

    /// <summary>The car's body box as the follow camera draws it, in screen pixels.</summary>
    private static Rect CarOnScreen(GameObject car)
    {
        // Projects the eight corners of the car's box collider and takes the smallest upright
        // rectangle round them, which is somewhat larger than the visible body when the car is
        // seen at an angle. It holds only while the whole box is in front of the camera.
        var camera = Camera.main!;
        var hull = car.GetComponent<BoxCollider>()!;
        var half = hull.size * 0.5f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // The three low bits of the number choose the side on x, y and z: corner 5 is binary 101,
        // so +x, -y, +z. Counting 0 to 7 visits every corner once.
        for (int corner = 0; corner < 8; corner++)
        {
            var local = hull.center + new Vector3((corner & 1) != 0 ? half.x : -half.x, (corner & 2) != 0 ? half.y : -half.y, (corner & 4) != 0 ? half.z : -half.z);
            var p = camera.WorldToScreenPoint(car.transform.TransformPoint(local));
            (minX, maxX, minY, maxY) = (Math.Min(minX, p.x), Math.Max(maxX, p.x), Math.Min(minY, p.y), Math.Max(maxY, p.y));
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_stunt_panels_and_the_air_time_stand_clear_of_the_car_and_of_each_other(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        game.StartLevel(5, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        game.Advance(1);
        // Every panel up at once, as a long jump's landing with a flip before it can have them.
        var parts = new List<GameObject>(hud.FreeStyleStats.Select(p => p!)) { game.Find("AirTimeBox", includeInactive: true)!, hud.PointsText!.gameObject };
        foreach (var part in parts) part.SetActive(true);
        // Stops the panels' animations, so that they are measured at rest and not at some moment
        // of their movement.
        foreach (var stat in hud.FreeStyleStats) stat!.GetComponent<Animation>()!.enabled = false;
        UISystem.RefreshCanvases();
        // Measured once, which is enough because no game time passes in the loop below.
        var car = CarOnScreen(PlayerCar());
        var screen = new Rect(0, 0, width, height);
        for (int i = 0; i < parts.Count; i++)
        {
            var a = ScreenRects.Of(parts[i]);
            Assert.True(screen.Contains(a.min) && screen.Contains(a.max), $"{parts[i].name} at {a} runs off the {width}x{height} screen");
            Assert.False(a.Overlaps(car), $"{parts[i].name} at {a} covers the car at {car} ({width}x{height})");
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(a.Overlaps(ScreenRects.Of(parts[j])), $"{parts[i].name} overlaps {parts[j].name} at {width}x{height}");
        }
    }
}
