namespace Wreckyard.Visual.Tests;

/// <summary>The replay theatre drawn in a window: a step shows the same picture however it was reached.</summary>
public sealed class TheatrePictureTests
{
    // The pixels that differ between two pictures by more than a rounding step of a channel.
    private static int Differing(Picture a, Picture b) => a.CountDifferent(b, 2 / 255f);

    [WindowFact]
    public void Seeking_back_and_stepping_forward_to_a_step_draws_the_picture_seeking_to_it_drew()
    {
        var display = Display.Get(out _)!;
        var dir = Child.TempFolder("wreckyard-theatre-pictures");
        try
        {
            var run = Child.Run("Wreckyard.Visual.Tests.dll", new[] { TheatrePictures.Command, dir },
                new Dictionary<string, string> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, TimeSpan.FromMinutes(4));
            Assert.True(run.ExitCode == 0, $"the theatre pictures were not made: {run}");
            var there = Picture.Load(Path.Combine(dir, "there.png"));
            var again = Picture.Load(Path.Combine(dir, "again.png"));
            var before = Picture.Load(Path.Combine(dir, "before.png"));
            foreach (var name in new[] { "there.png", "again.png", "before.png" })
                File.Copy(Path.Combine(dir, name), Path.Combine(AppContext.BaseDirectory, "theatre-" + name), overwrite: true);
            Assert.Equal((TheatrePictures.Width, TheatrePictures.Height), (there.Width, there.Height));

            // The software renderer draws the same scene the same way, so the two are equal to the pixel.
            Assert.Equal(0, Differing(there, again));
            // And the comparison can tell steps apart: the cars moved in between.
            Assert.True(Differing(there, before) > 500, $"the picture {TheatrePictures.StepsBack} steps back is the same: nothing moved, or nothing was drawn");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
