/*
 * Checks the display settings at three depths: the page's buttons and their effect on screen,
 * pacing and quality, the rule that merges stored pacing with the command line, and the size and
 * layout of scaled dialogs. The first test clicks through the page, then starts a second game on
 * the same data directory to see what was kept. The pacing test calls FramePacing.Resolve without
 * starting a game. The layout test stores a UI scale, opens one dialog from the menu or in a
 * level, and measures its rectangles in screen pixels.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The display page of the real menu's settings, and the UI scale on the menu's and the HUD's dialogs.</summary>
public sealed class SettingsDisplayTests
{
    private static string Label(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    private static void OpenDisplay(GameHarness game)
    {
        Open(game);
        game.Click("Settings");
        game.Click("SettingTabDisplay");
    }

    /// <summary>
    /// One click moves a button on by one choice, so the expected labels depend on the starting
    /// state and on the number of clicks made before them.
    /// </summary>
    [Fact]
    public void Each_choice_applies_at_once_and_is_there_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wy-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs start with the same memory and window size, so a different size or quality
            // in the second one comes from the stored choices.
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir, DeviceMemoryMb = 8192, ScreenWidth = 1280, ScreenHeight = 720 }))
            {
                OpenDisplay(game);
                Assert.Equal("WINDOWED", Label("WindowMode"));
                Assert.Equal("AUTO (HIGH)", Label("Quality"));
                game.Click("WindowSize");
                Assert.Equal((1600, 900), (Screen.width, Screen.height));
                game.Click("VSync");
                Assert.Equal(0, QualitySettings.vSyncCount);
                game.Click("FrameCap");
                Assert.Equal("120 FPS", Label("FrameCap"));
                Assert.Equal(120, Application.targetFrameRate);
                game.Click("Quality");
                Assert.Equal("LOW", Label("Quality"));
                Assert.Equal(0, QualitySettings.GetQualityLevel());
                Assert.False(QualityHandler.isLowEndDevice); // a chosen tier changes the costs, not the machine
                game.Click("WindowMode");
                Assert.True(Screen.fullScreen);
                Assert.Equal("FULL SCREEN", Label("WindowMode"));
                // The window's own switch (F11) is kept as the choice too.
                Screen.fullScreen = false;
                game.Step();
                // The fallback of -1 separates a stored 0, meaning windowed, from a key that was
                // never written.
                Assert.Equal(0, PlayerPrefs.GetInt(DisplaySettings.FullScreenKey, -1));
                // Full screen is switched back on and stepped, so the restart below has a stored
                // choice that differs from windowed.
                Screen.fullScreen = true;
                game.Step();
                // Damage is written last: two texts where numbers belong and a music volume of 7.
                // The second run must replace them with defaults and log each.
                PlayerPrefs.SetString(DisplaySettings.UiScaleKey, "huge");
                PlayerPrefs.SetString(SoundSettings.EffectsKey, "loud");
                PlayerPrefs.SetFloat(SoundSettings.MusicKey, 7f);
            }
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir, DeviceMemoryMb = 8192, ScreenWidth = 1280, ScreenHeight = 720 }))
            {
                OpenDisplay(game);
                Assert.True(Screen.fullScreen);
                Assert.Equal(0, QualitySettings.vSyncCount);
                Assert.Equal(120, Application.targetFrameRate);
                Assert.Equal(0, QualitySettings.GetQualityLevel());
                Assert.Equal("1600 x 900", Label("WindowSize"));
                Assert.Equal(1f, DisplaySettings.UiScale);
                Assert.Equal(1f, SoundSettings.EffectsVolume);
                // Leaving the page and coming back, then letting a second pass, gives the game
                // more occasions to read the damaged values before the log lines are counted.
                game.Click("SettingTabSound");
                game.Click("SettingTabDisplay");
                game.Advance(1);
                // However often the game reads a damaged setting, the log says it once, with what it really holds.
                foreach (var (key, found) in new[] { (DisplaySettings.UiScaleKey, "\"huge\""), (SoundSettings.EffectsKey, "\"loud\""), (SoundSettings.MusicKey, "7") })
                {
                    // Single fails on no line as well as on two, so it covers both a missing
                    // report and a repeated one. The key is searched for with its quotes, which
                    // keeps longer key names from matching.
                    string said = Assert.Single(game.Log, l => l.Contains($"\"{key}\""));
                    Assert.Contains(found, said);
                    Assert.Contains("default", said);
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row gives the host's vsync, the stored vsync count and cap, then the expected pair.
    /// With vsync on and no cap chosen the result is 60, whereas a stored cap of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, true, 60)]   // stored: vsync on, no cap choice
    [InlineData(true, 0, 144, false, 144)]
    [InlineData(true, 1, 0, true, 0, 0)] // stored: no cap
    [InlineData(false, 1, 144, false, 0)] // --no-vsync wins over both
    public void The_command_line_no_vsync_overrides_the_stored_vsync_and_cap(bool hostVSync, int vSyncCount, int target, bool vsync, int cap, int? storedCap = null)
    {
        var options = new HostOptions();
        if (!hostVSync) { options.VSync = false; options.FrameCap = 0; }
        // A target of 0 without a stored cap becomes -1, which stands for no choice made. The
        // third row passes 0 through storedCap, so Resolve sees a real 0 instead.
        int targetFrameRate = storedCap ?? (target == 0 ? -1 : target);
        Assert.Equal((vsync, cap), FramePacing.Resolve(options, vSyncCount, targetFrameRate));
    }

    public static TheoryData<float, string> Scales => new() { { 0.8f, "Setting" }, { 1.5f, "Setting" }, { 1.5f, "Exit_dialoge" }, { 0.8f, "PauseDialog" }, { 1.5f, "PauseDialog" }, { 1.5f, "LevelFail" }, { 1.3f, "IntroVideoPanel" }, { 1.3f, "Objectivedialog" } };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_UI_scale_resizes_the_dialogs_but_never_past_the_screen_or_over_each_other_at_1024x600(float scale, string dialog)
    {
        using var game = GameHarness.Start(new HarnessOptions { ScreenWidth = 1024, ScreenHeight = 600 });
        // Stored before the menu opens, and so before any of the dialogs under test is shown.
        PlayerPrefs.SetFloat(DisplaySettings.UiScaleKey, scale);
        var menu = Open(game);
        GameObject shown;
        if (dialog is "Setting" or "Exit_dialoge" or "IntroVideoPanel")
        {
            // The exit dialog has no button here: pressing Escape on the menu brings it up.
            if (dialog == "Setting") game.Click("Settings");
            else if (dialog == "IntroVideoPanel") game.Click("IntroVideo");
            else { game.KeyDown(KeyCode.Escape); game.KeyUp(KeyCode.Escape); }
            shown = GameObject.Find(dialog)!;
        }
        else
        {
            game.StartLevel(mode: 0, level: 1);
            Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } h && h.isActiveAndEnabled && LevelLoader.instance?.PlayerCar is not null, maxSeconds: 30));
            game.Advance(0.5);
            // The objective dialog is already up when the level begins, so the other dialogs need
            // it closed first, and its own case leaves it alone.
            if (dialog != "Objectivedialog") game.Click("CloseObjective");
            // Pause goes through its button, while the fail dialog is activated directly, which
            // spares the test from losing a level.
            if (dialog == "PauseDialog") game.Click("Pause");
            else if (dialog == "LevelFail") GamePlayHud.gph!.LevelFail!.SetActive(true);
            shown = GameObject.Find(dialog)!;
        }
        game.Advance(0.5); // popped in
        var panel = shown.GetComponentsInChildren<UiScaleFit>().Single();
        float size = panel.transform.localScale.x;
        // A reduced scale must be applied exactly. An enlarged one may be held back to fit: 1.5
        // can end anywhere from 1 to 1.5.
        if (scale < 1f) Assert.Equal(scale, size, 3);
        else Assert.InRange(size, 1f, scale);

        var box = WorldRect(panel.gameObject);
        // The pause and fail dialogs must end by 1024 * 0.495 = 506.88 pixels, just left of the
        // middle, while the others may use the full width.
        float right = dialog is "PauseDialog" or "LevelFail" ? 1024 * 0.495f : 1024;
        Assert.True(box.xMin >= -0.5f && box.yMin >= -0.5f && box.xMax <= right + 0.5f && box.yMax <= 600.5f, $"{dialog} at {scale:P0} reaches {box} on a 1024x600 screen");
        // Nor under the ad banner's strip along the top.
        float strip = 90f * panel.GetComponentInParent<Canvas>()!.scaleFactor;
        Assert.True(box.yMax <= 600.5f - strip, $"{dialog} at {scale:P0} reaches under the banner strip ({box.yMax:0} > {600 - strip:0})");
        // The settings' lower part folds over its own opener.
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.isActiveAndEnabled && b.name != "SettingMore").Select(b => b.gameObject).ToList();
        foreach (var b in buttons) Assert.True(Inside(WorldRect(b), box), $"'{b.name}' hangs out of {dialog} at {scale:P0}");
        // Starting j after i compares each pair once. Pairs where one button sits inside the other
        // are passed over, since those overlap by design.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (!buttons[i].transform.IsChildOf(buttons[j].transform) && !buttons[j].transform.IsChildOf(buttons[i].transform))
                    Assert.False(WorldRect(buttons[i]).Overlaps(WorldRect(buttons[j])), $"'{buttons[i].name}' overlaps '{buttons[j].name}' at {scale:P0}");
        _ = menu;
    }

    /// <summary>
    /// Half a pixel of slack on each edge keeps rounding in the layout from counting as an
    /// overhang.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Corners 0 and 2 are the bottom left and top right. The values already include the panel's
    /// scale, so they can be compared with the screen size directly.
    /// </summary>
    private static Rect WorldRect(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }
}
