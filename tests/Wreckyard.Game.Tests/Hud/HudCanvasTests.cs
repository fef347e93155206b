/*
 * Starts levels through HudFixture and inspects the HUD that comes up. One test walks
 * GamePlayHud's public fields by reflection, so a new field is checked without touching the test;
 * another opens each dialog at several screen sizes and compares rectangles; the rest cover long
 * results and dialog motion. WorldRect gives screen pixels, while text and button sizes are in
 * canvas units, so a comparison that mixes the two needs the canvas scale factor.
 */
using System.Collections;
using System.Reflection;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>The HUD canvas the gameplay scenes build: everything wired, every dialog readable and clickable.</summary>
public sealed class HudCanvasTests
{
    // What a scene sets itself (the follow camera, free style's plane) or the HUD finds at start.
    private static readonly HashSet<string> SceneSet = new() { "Player", "farControl", "TriggerPlane" };
    // Made only for two players on one screen.
    private static readonly HashSet<string> TwoPlayerOnly = new() { "PlayScreenTwo", "HealthBarTwo", "minimapTwo", "hitsTextOne", "hitsTextTwo", "TwoPlayerResults", "twoPlayerTitle", "twoPlayerLines", "layoutLabel" };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_object_the_HUD_drives_is_made_and_wired(int mode)
    {
        using var game = new HudFixture { Mode = mode, FreeStyle = mode == 5 ? (true, 100, 0, 0, 0) : null }.Start(level: 1);
        var hud = HudNow;
        var missing = new List<string>();
        foreach (var field in typeof(GamePlayHud).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types and strings cannot be left unwired, so only references are checked. A
            // field that is rightly empty in these modes has to be listed in one of the two sets,
            // or it is reported as missing.
            if (field.FieldType.IsValueType || field.FieldType == typeof(string) || SceneSet.Contains(field.Name) || TwoPlayerOnly.Contains(field.Name)) continue;
            // The "or" joins the two names inside the pattern, so the mode test applies to both:
            // outside mode 5 either field may be empty.
            if (field.Name is "pointsCount" or "TotalJumps" && mode != 5) continue;
            // Free style has no opponents, so no difficulty line on its results.
            if (field.Name is "DifficultyName" or "DifficultyBonus" or "DifficultyCoin" && mode == 5) continue;
            var value = field.GetValue(hud);
            // The reference is already known not to be null here, so the second test catches an
            // engine object that merely compares equal to null.
            if (value is null || value is Object o && o == null) missing.Add(field.Name);
            else if (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e is null || e is Object x && x == null)))
            {
                // Start cameras exist only for modes 2 and 3; for the other modes an empty list is
                // right, and the count of 0 is asserted below.
                if (field.Name == "startCam" && mode is not (2 or 3)) continue;
                missing.Add(field.Name + " (list)");
            }
        }
        Assert.Empty(missing);
        Assert.Equal("Menu", hud.gameObject.tag);
        Assert.Equal(4, hud.readyRaceSprite.Count);
        Assert.Equal(4, hud.countdown.Count);
        Assert.Equal(3, hud.FreeStyleStats.Count);
        Assert.True(hud.FreeStyleStats[1]!.transform.childCount > 1); // the air-time panel's points label
        Assert.Equal(mode == 3 ? 3 : 0, hud.startCam.Count);
    }

    public static TheoryData<int, int, string> Dialogs => new()
    {
        { 1024, 600, "Objectivedialog" }, { 1024, 600, "PauseDialog" }, { 1024, 600, "LevelComplete" },
        { 1024, 600, "LevelFail" }, { 1024, 600, "rateUs" }, { 1024, 600, "LevelupDialog" }, { 1024, 600, "gpControls" },
        { 1920, 1080, "LevelComplete" }, { 1280, 1024, "LevelComplete" }, { 1280, 1024, "LevelFail" }, { 2560, 1080, "PauseDialog" },
        { 1280, 1024, "Objectivedialog" }, { 1280, 720, "LevelComplete" }, { 1280, 720, "LevelFail" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_dialog_is_readable_and_clickable(int width, int height, string dialog)
    {
        using var game = new HudFixture { Mode = 5, FreeStyle = (true, 100, 0, 0, 0) }.Start(level: 1,
            new HarnessOptions { ScreenWidth = width, ScreenHeight = height });
        // Free style opens its objective by itself after a 9 second countdown. Going just past
        // that lets the next lines hide it for good, so it cannot pop up over the dialog under
        // test.
        game.Advance(9.1);
        var hud = HudNow;
        hud.Objectivedialog!.SetActive(false);
        // Dialogs start hidden, so the search has to include inactive objects.
        var shown = game.Find(dialog, includeInactive: true)!;
        shown.SetActive(true);
        if (dialog == "Objectivedialog") hud.TryFreeTruckCard!.SetActive(true);
        game.Advance(0.5); // popped in

        float scale = hud.GetComponent<Canvas>()!.scaleFactor;
        var pressable = shown.GetComponentsInChildren<Button>().Select(b => b.name)
            .Concat(shown.GetComponentsInChildren<Wreckyard.Vehicles.DrivingControl>().Select(c => c.name)).ToList();
        Assert.NotEmpty(pressable);
        foreach (var name in pressable) game.ScreenPointOf(name); // throws, naming the reason, if a player could not press it
        // Compares each pair once. Rectangles are looked up by name, so the pressable objects of a
        // dialog need distinct names, or one would be compared with itself and reported as an
        // overlap.
        for (int i = 0; i < pressable.Count; i++)
            for (int j = i + 1; j < pressable.Count; j++)
                Assert.False(WorldRect(game, pressable[i]).Overlaps(WorldRect(game, pressable[j])), $"'{pressable[i]}' overlaps '{pressable[j]}' at {width}x{height}");
        if (shown.transform.Find("Panel") is { } panel)
            foreach (var name in pressable)
                Assert.True(Inside(WorldRect(game, name), WorldRect(panel.gameObject)), $"'{name}' hangs out of {dialog} at {width}x{height}");
        // The pause, complete and fail dialogs leave the right half to the large banner.
        if (dialog is "PauseDialog" or "LevelComplete" or "LevelFail")
            Assert.True(WorldRect(shown.transform.Find("Panel")!.gameObject).xMax <= width * 0.495f, $"{dialog} reaches under the large banner at {width}x{height}");
        // No button sits over a title's letters: a title's box spans its panel, its words stand in the middle
        // at the size it is drawn, and that may shrink to fit.
        if (shown.transform.Find("Panel")?.Find("Title")?.GetComponent<Text>() is { } title)
        {
            var box = WorldRect(title.gameObject);
            // Turns the width at the set size into half the drawn width in pixels. For example,
            // 400 units at size 40, drawn at size 30 on a canvas scaled by 0.5, gives 400 * 30 /
            // 40 * 0.5 / 2 = 75 pixels either side of the centre.
            float half = title.preferredWidth * title.cachedFontSize / title.fontSize * scale / 2f;
            var words = Rect.MinMaxRect(box.center.x - half, box.yMin, box.center.x + half, box.yMax);
            foreach (var name in pressable)
                Assert.False(WorldRect(game, name).Overlaps(words), $"'{name}' covers the title '{title.text}' of {dialog} at {width}x{height}");
        }
        // A button's word keeps a margin to the button's edges, shrinking if it must.
        foreach (var button in shown.GetComponentsInChildren<Button>())
        {
            // A button with no text, or an empty one, has no word to measure.
            if (button.GetComponentInChildren<Text>() is not { text.Length: > 0 } label) continue;
            // Measured at cachedFontSize, the size after any shrinking. Both this width and the
            // button's are in canvas units, so no scale is applied.
            float drawn = TextMetrics.Measurer.MeasureWidth(label.text, label.cachedFontSize, label.fontStyle);
            float room = ((RectTransform)button.transform).rect.width;
            Assert.True(drawn <= room - 2f * Wreckyard.Content.Scenes.Hud.HudCanvas.NarrowLabelMargin, $"'{label.text}' is {drawn:0} wide (size {label.cachedFontSize}, box {label.rectTransform.rect.width:0}, fit {label.resizeTextForBestFit}) on its {room:0} wide button '{button.name}' at {width}x{height}");
        }
        foreach (var text in shown.GetComponentsInChildren<Text>())
        {
            var box = text.rectTransform.rect;
            Assert.True(text.preferredHeight <= box.height + 1f, $"'{text.name}' ({text.text}) does not fit its box at {width}x{height}");
            // Sixteen screen pixels is the floor: on a canvas scaled by 0.5 a text needs a font
            // size of at least 32.
            Assert.True(text.fontSize * scale >= 16f, $"'{text.name}' is drawn at {text.fontSize * scale:0.#} px at {width}x{height}");
        }
    }

    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from failing a button that
    /// sits flush with its panel.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static Rect WorldRect(GameHarness game, string name) => WorldRect(game.Find(name)!);

    private static Rect WorldRect(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        // Corner 0 supplies the minimum and corner 2, diagonally opposite, the maximum.
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    /// <summary>
    /// Starts with a nine-digit balance so that the total has its longest likely text, then checks
    /// that it still fits and that Next can still be pressed.
    /// </summary>
    [Fact]
    public void The_results_still_fit_once_their_numbers_are_typed()
    {
        using var game = new HudFixture().Start(level: 1, new HarnessOptions { ScreenWidth = 1024, ScreenHeight = 600 },
            beforeLoad: () => Wreckyard.Engine.Storage.PlayerPrefs.SetInt("Coins", 987654321));
        game.Click("CloseObjective");
        HudNow.ShowLevelCompleteDialog();
        // The numbers are typed out over time, so the final text is read only after a generous
        // wait.
        game.Advance(16);
        // The starting 987654321 plus 1000 for the level.
        Assert.Equal("987655321", TextOf(game, "totalCash"));
        var cash = HudNow.totalCash!;
        Assert.True(cash.preferredWidth <= cash.rectTransform.rect.width, "a nine-digit balance fits on its line");
        game.ScreenPointOf("Next");
    }

    [Fact]
    public void A_dialog_pops_in_even_in_a_pause_and_the_offered_video_pulses()
    {
        using var game = new HudFixture().Start(level: 1);
        game.Click("CloseObjective");
        game.Click("Pause");
        var panel = HudNow.PauseDialog!.transform.Find("Panel")!;
        // Read before any time passes after the click, while the panel is still small. It must
        // then reach full size with the game paused, so the animation cannot depend on game time.
        Assert.True(panel.localScale.x < 0.9f, "the dialog starts a little smaller");
        game.Advance(0.3);
        Assert.Equal(1f, panel.localScale.x, 3);
        game.Click("Resume");

        HudNow.ShowLevelCompleteDialog();
        Assert.True(game.AdvanceUntil(() => game.Find("WatchVideo") is not null));
        var video = game.Find("WatchVideo")!.transform;
        // The extremes start out of range, so the first sample replaces both.
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            least = Math.Min(least, video.localScale.x);
            most = Math.Max(most, video.localScale.x);
        }
        // Both bounds are needed: a scale stuck at 1.02 would fail each of them, and one stuck at
        // 1.05 would fail the second.
        Assert.True(most > 1.03f && least < 1.01f, $"the video offer breathes ({least:0.000}..{most:0.000})");
    }
}
