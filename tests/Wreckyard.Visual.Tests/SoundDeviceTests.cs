using System.Runtime.InteropServices;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// The sound device side of the backend, on ALSA's null device: a home folder whose .asoundrc routes the
/// default device to nothing makes a machine without a sound card open a device that plays, silently.
/// </summary>
public sealed class SoundDeviceTests
{
    [NullSoundFact]
    public void Every_clip_of_the_bank_reaches_the_device_and_loops_keep_looping()
    {
        var home = Child.TempFolder("wreckyard-sound-home");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var data = Path.Combine(home, "data");
        try
        {
            var run = Child.Run("Wreckyard.Visual.Tests.dll", new[] { SoundCheck.Command, data },
                new Dictionary<string, string> { ["HOME"] = home }, TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"the sound check failed: {run}");
            Assert.Contains(", 0 errors", run.Output);
            Assert.DoesNotContain("SILENT", run.Output);
            Assert.DoesNotContain("No sound device", run.Output);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_stays_silent()
    {
        // An .asoundrc naming a device that does not exist leaves the game no device at all.
        var home = Child.TempFolder("wreckyard-sound-home");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
        try
        {
            var run = Child.Run("Wreckyard.Visual.Tests.dll", new[] { SoundCheck.Command, Path.Combine(home, "data") },
                new Dictionary<string, string> { ["HOME"] = home, ["ALSA_CONFIG_PATH"] = "/nonexistent", ["PULSE_SERVER"] = "none" }, TimeSpan.FromMinutes(2));
            Assert.Equal(3, run.ExitCode);
            int warnings = run.Output.Split('\n').Count(l => l.Contains("No sound device could be opened", StringComparison.Ordinal));
            Assert.Equal(1, warnings);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A test that needs ALSA (its library), on Linux; skipped elsewhere, saying why.</summary>
public sealed class NullSoundFactAttribute : FactAttribute
{
    public NullSoundFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The null sound device is ALSA's, so this runs on Linux only";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out var handle)) Skip = "ALSA (libasound.so.2) is not installed";
        else NativeLibrary.Free(handle);
    }
}
