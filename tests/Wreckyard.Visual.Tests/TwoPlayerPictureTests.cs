/*
 * Runs the two-player shot as a child process and judges the numbers it prints, not the pixels of
 * its picture. The printed lines are parsed into a table of named facts, which must show the cars
 * far apart and each view's shadow box round its own car only. The picture just has to exist.
 */
using System.Globalization;

namespace Wreckyard.Visual.Tests;

/// <summary>The split screen in a real window: each player's view is shadowed round its own car, however far apart the two are.</summary>
public sealed class TwoPlayerPictureTests
{
    [WindowFact]
    public void Two_players_150_m_apart_are_both_shadowed_each_in_their_own_view()
    {
        var display = Display.Get(out _)!;
        var dir = Child.TempFolder("wreckyard-two");
        try
        {
            var run = Child.Run("Wreckyard.Visual.Tests.dll", new[] { TwoPlayerShot.Command, dir },
                new Dictionary<string, string> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, TimeSpan.FromMinutes(4));
            Assert.True(run.ExitCode == 0, run.ToString());
            var facts = new Dictionary<string, float>();
            foreach (var line in run.Output.Split('\n'))
            {
                var words = line.Trim().Split(' ');
                // A word followed by a number becomes a fact: "view 0 car-to-box 3.2 radius 40.0"
                // gives "view0 car-to-box" = 3.2 and "view0 radius" = 40, while "views 2" stays
                // "views".
                for (int i = 0; i + 1 < words.Length; i++)
                    if (float.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                        facts[(words[0] == "view" ? words[0] + words[1] + " " : "") + words[i]] = v;
            }
            string Why() => run.Output;
            // A missing fact reads as 0, so it fails here instead of throwing.
            Assert.True(facts.GetValueOrDefault("apart") >= TwoPlayerShot.Apart, Why());
            Assert.Equal(2f, facts.GetValueOrDefault("views"));
            for (int v = 0; v < 2; v++)
            {
                string view = $"view{v} ";
                Assert.True(facts.ContainsKey(view + "car-to-box"), "no shadow map for view " + v + ": " + Why());
                // Each car stands inside its own view's light box, and the other, far off, does not.
                Assert.True(facts[view + "car-to-box"] < facts[view + "radius"], Why());
                Assert.True(facts[view + "other-car-to-box"] > facts[view + "radius"], Why());
            }
            var png = Path.Combine(dir, "two-player.png");
            Assert.True(File.Exists(png), Why());
            // Copied out because the folder is deleted below.
            File.Copy(png, Path.Combine(AppContext.BaseDirectory, "two-player.png"), overwrite: true);
        }
        finally
        {
            // An IOException here must not replace the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
