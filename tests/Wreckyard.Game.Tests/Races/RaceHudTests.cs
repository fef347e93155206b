/*
 * Checks the race readout: its clock, place, gap, speed and best-time lines, and that a fight has
 * none. The text test compares RaceHud's static look-ups with plain formatting and needs no game.
 * The others start a GameHarness and a level, and those that read the lines first wait until the
 * objective dialog shows. To race, a test closes that dialog, makes the first press and adds
 * ScriptedTrackDriver to the player's car, in that order. A won race leaves its time in
 * PlayerPrefs, which the next start in the same game reads back.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>The race readout on the levels that end at a finish line, driven by the scripted track driver.</summary>
public sealed class RaceHudTests
{
    /// <summary>
    /// Gives one row per mode that is neither a fight nor free style, holding just the mode's id;
    /// the theory below plays level 1 of it.
    /// </summary>
    public static IEnumerable<object[]> FinishLineModes() =>
        GameModes.All.Where(m => !m.Fighting && !m.FreeStyle).Select(m => new object[] { m.Id });

    [Fact]
    public void The_readout_texts_looked_up_read_as_the_times_formatted_the_long_way()
    {
        // the tables must agree with the formatting wherever it rounds: every hundredth over two minutes,
        // and the floats just either side of each half tenth
        for (int i = -12000; i <= 12000; i++)
        {
            // A value such as 0.05 lies where rounding to one decimal tips over, so each hundredth
            // is tried together with the next float above and below it.
            float s = i / 100f;
            foreach (var x in new[] { s, MathF.BitIncrement(s), MathF.BitDecrement(s) })
            {
                // The sign is taken from x before rounding and the digits from its absolute value,
                // so -0.04 reads "-0.0 s" while 0 reads "+0.0 s".
                Assert.Equal((x >= 0f ? "+" : "-") + MathF.Abs(x).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", RaceHud.GapText(x));
                float t = MathF.Max(0f, x);
                // The clock cuts to whole tenths where the gap rounds, and negative times count as
                // zero. For 75.38 s, 753 tenths give 753 / 600 = 1 minute, 75 % 60 = 15 seconds
                // and 3 tenths: "1:15.3".
                int tenths = (int)(t * 10f);
                Assert.Equal($"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}", RaceHud.ClockText(x));
            }
        }
        Assert.Equal("+150.0 s", RaceHud.GapText(150f)); // past the table
        Assert.Equal("10:00.0", RaceHud.ClockText(600f));
    }

    [Theory]
    [MemberData(nameof(FinishLineModes))]
    public void The_readout_counts_the_time_several_times_a_second_and_shows_place_gap_and_speed(int mode)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(mode, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        var readout = Object.FindObjectOfType<RaceHud>();
        Assert.NotNull(readout);
        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        car.AddComponent<ScriptedTrackDriver>();
        game.Advance(6);

        var times = new HashSet<string>();
        // The set keeps distinct texts, so a line that is rewritten unchanged does not count. The
        // 120 steps make the 2 s named in the message, and eight texts mean about four changes a
        // second.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Step();
            times.Add(readout!.timeText!.text);
        }
        Assert.True(times.Count >= 8, $"the time changed {times.Count} times in 2 s");
        int place = readout!.standings!.PlaceOf(0);
        Assert.Equal($"POS {place}/{readout.standings.Count}", readout.placeText!.text);
        // The sign follows the place: a car in first place shows its lead with a minus, a car
        // further back shows what it lacks with a plus.
        Assert.StartsWith(place == 1 ? "-" : "+", readout.gapText!.text);
        float speed = car.GetComponent<CarController>()!.speed;
        // The number before the space must parse as a whole number, and it is compared with the
        // car's current speed within 15 either way, not exactly.
        Assert.InRange(int.Parse(readout.speedText!.text.Split(' ')[0]), speed - 15f, speed + 15f);
        Assert.Equal("BEST -:--.-", readout.bestText!.text);
    }

    [Fact]
    public void A_won_race_stores_its_time_as_the_level_best_and_the_next_start_shows_it()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(2, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        PlayerCar().AddComponent<ScriptedTrackDriver>();
        // Ended turns true whoever wins, so the wait alone proves nothing about the player;
        // islevelComplete is checked next to tell a win from a loss.
        Assert.True(game.AdvanceUntil(() => hud.Ended, 200), "the race never ended");
        Assert.True(Constant.islevelComplete, "the opponent won");
        game.Advance(1);
        float best = RaceHud.BestTime(2, 1);
        // The best may not exceed the HUD's own race time by more than a tenth. If the HUD holds
        // no time, the bound falls back to 200, the length of the wait above.
        Assert.InRange(best, 30f, hud.timeDuration > 0f ? hud.timeDuration + 0.1f : 200f);

        game.StartLevel(2, 1);
        // Hud() is asked again inside the wait, because the variable hud was taken during the
        // first run.
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12));
        Assert.Equal("BEST " + RaceHud.ClockText(best), Object.FindObjectOfType<RaceHud>()!.bestText!.text);
        // The best is at least 30 here, so the default of 0 makes a missing key fail. The match is
        // exact, which shows the stored value is not the rounded text.
        Assert.Equal(best, PlayerPrefs.GetFloat(RaceHud.BestTimeKey(2, 1), 0f));
    }

    [Fact]
    public void The_readout_follows_the_larger_hud_text_switch_and_its_grown_lines_still_fit()
    {
        using var game = GameHarness.Start();
        // Set before the level starts, so the readout has to come up with the grown sizes; the
        // switch during play is tested at the end.
        AccessibilitySettings.Set(AccessibilitySettings.LargeTextKey, true);
        game.StartLevel(3, 1);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12));
        var readout = Object.FindObjectOfType<RaceHud>()!;
        var lines = new[] { readout.timeText!, readout.placeText!, readout.bestText!, readout.gapText!, readout.speedText! };
        // Rounds to whole sizes in the same way for expected values before and after the switch;
        // growing an already grown size would give a larger number and fail.
        int Grown(int size) => Mathf.RoundToInt(size * AccessibilitySettings.LargeTextFactor);
        Assert.Equal(new[] { Grown(UiStyle.HeadingSize), Grown(UiStyle.HeadingSize), Grown(UiStyle.BodySize), Grown(UiStyle.BodySize), Grown(UiStyle.BodySize) },
            lines.Select(l => l.fontSize));
        // Grown, each line still fits its box on one line with the longest it shows: a line that does not is
        // cut, and the readout showed an empty panel.
        // (five cars at most: three opponents and two players)
        var longest = new[] { "59:59.9", "POS 5/5", "BEST 59:59.9", "+99.9 s", "999 km/h" };
        for (int i = 0; i < lines.Length; i++)
        {
            // The preferred size depends on the text and the current font size, so this loop has
            // to run while large text is still on. No frame is stepped between writing the text
            // and measuring it, so the readout cannot put its own text back.
            lines[i].text = longest[i];
            var box = lines[i].rectTransform.rect;
            Assert.True(lines[i].preferredWidth <= box.width && lines[i].preferredHeight <= box.height,
                $"{lines[i].name} \"{longest[i]}\" at {lines[i].fontSize}: {lines[i].preferredWidth:0} × {lines[i].preferredHeight:0} in a box of {box.width:0} × {box.height:0}");
        }
        // Switched off and on again in play: back to the made sizes, and grown once, not twice.
        AccessibilitySettings.Set(AccessibilitySettings.LargeTextKey, false);
        // No frame passes between the switch and this check, so the setting has to reach the lines
        // that already exist at once.
        Assert.Equal(new[] { UiStyle.HeadingSize, UiStyle.HeadingSize, UiStyle.BodySize, UiStyle.BodySize, UiStyle.BodySize }, lines.Select(l => l.fontSize));
        AccessibilitySettings.Set(AccessibilitySettings.LargeTextKey, true);
        Assert.Equal(Grown(UiStyle.HeadingSize), readout.timeText!.fontSize);
    }

    [Fact]
    public void A_fight_has_no_race_readout()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        Assert.Null(Object.FindObjectOfType<RaceHud>());
    }
}
