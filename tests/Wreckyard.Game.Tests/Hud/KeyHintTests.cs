/*
 * Plays an arena level and switches between mouse and keys, checking that the action buttons and
 * the key hints take turns. The last device used decides which is shown, so the order of clicks,
 * key presses and pointer moves matters. The hints' place is compared with the screen, other HUD
 * parts and the radar.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>The driving screen's own buttons on the real arena: buttons for the mouse, key hints for keys and pads.</summary>
public sealed class KeyHintTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void Keys_driving_show_the_bound_keys_in_a_corner_clear_of_the_screen_and_the_mouse_brings_the_buttons_back(int width, int height)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        game.StartLevel(0, 1);
        LevelPlay.CloseObjective(game);
        var buttons = game.Find("ActionButtons")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, buttons.alpha); // the mouse closed the objective

        LevelPlay.FirstPress(game); // the keys drive now
        game.Step(2);
        Assert.Equal(0f, buttons.alpha);
        // Invisible buttons must also stop taking clicks, which alpha alone does not do.
        Assert.False(buttons.blocksRaycasts);
        var hints = game.Find("KeyHints");
        Assert.NotNull(hints);
        var texts = hints!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal(new[] { "R  RESET THE CAR", "T  REPAIR", "C  REAR VIEW", "P  PAUSE" }, texts);

        // Brings the layout up to date before any rectangle is measured.
        UISystem.RefreshCanvases();
        var screen = new Rect(0, 0, width, height);
        var corner = ScreenRects.Of(hints);
        Assert.True(screen.Contains(corner.min) && screen.Contains(corner.max), $"the hints at {corner} run off the {width}x{height} screen");
        foreach (var text in hints.GetComponentsInChildren<Text>())
            Assert.True(text.preferredWidth <= text.rectTransform.rect.width, $"'{text.text}' is cut at {width}x{height}");
        foreach (var name in new[] { "HealthFrame", "minimap", "PointsText" })
        {
            // An object this mode does not show has nothing to overlap.
            if (game.Find(name) is not { } other) continue;
            Assert.False(ScreenRects.Of(other).Overlaps(corner), $"the hints overlap {name} at {width}x{height}");
        }
        var radar = LevelPlay.PlayerCar().GetComponent<RadarSystem>()!;
        // The radar's position counts down from the top of the screen, while these rectangles
        // count up from the bottom. With height 720, y 10 and size 200 the lower edge is 720 - 10
        // - 200 = 510.
        var painted = new Rect(radar.inposition.x, height - radar.inposition.y - radar.Size, radar.Size, radar.Size);
        Assert.False(painted.Overlaps(corner), "the hints overlap the radar");

        // A rebinding shows at once.
        ControlBindings.SetKey(ControlAction.Reset, 0, KeyCode.G);
        game.Step();
        Assert.Contains("G  RESET THE CAR", hints.GetComponentsInChildren<Text>().Select(t => t.text));

        // Moving the pointer is enough to bring the buttons back; no click is needed.
        game.PointerMove(new Vector2(width / 2f, height / 2f));
        game.Step();
        Assert.Equal(1f, buttons.alpha);
        Assert.Null(game.Find("KeyHints"));
        game.Click("Pause");
        Assert.True(LevelPlay.Shown(LevelPlay.Hud().PauseDialog));
    }
}
