/*
 * Checks the sound bank's clips first as rendered samples and then as played sounds. The first
 * three tests call Render and measure the float arrays directly, with no game running: limits, DC
 * offset, loop seams and relative loudness. The last test starts a game harness to show that each
 * named clip can be put into an audio source and that its start is recorded under its name.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Audio;

public sealed class SoundBankTests
{
    [Fact]
    public void Every_clip_is_made_the_same_way_each_time_and_is_clean()
    {
        Assert.Equal(44100, SoundBank.SampleRate);
        foreach (var name in SoundBank.Names)
        {
            var a = SoundBank.Render(name);
            Assert.Equal(a, SoundBank.Render(name));
            // At 44100 Hz the limit is 441 samples, so a clip must last longer than 10 ms.
            Assert.True(a.Length > SoundBank.SampleRate / 100, $"{name} is too short to hear");
            Assert.All(a, x => Assert.True(float.IsFinite(x) && Math.Abs(x) < 1f, $"{name} has a sample at or over full scale: {x}"));
            Assert.True(a.Max(Math.Abs) > 0.1f, $"{name} is nearly silent");
            double dc = a.Average(x => (double)x);
            Assert.True(Math.Abs(dc) < 0.005, $"{name} has a DC offset of {dc:F4}");
            if (!SoundBank.IsLoop(name)) continue;
            // The step from the last sample back to the first is like the steps on either side of the seam.
            float seam = Math.Abs(a[0] - a[^1]);
            // The largest of the eight steps after the start and the eight before the end sets the
            // scale: if it is 0.02, the seam may jump by up to 0.02 * 1.5 + 0.001 = 0.031. The
            // added 0.001 keeps a loop with nearly flat ends from failing over a tiny difference.
            float neighbours = 0;
            for (int k = 1; k <= 8; k++) neighbours = Math.Max(neighbours, Math.Max(Math.Abs(a[k] - a[k - 1]), Math.Abs(a[^k] - a[^(k + 1)])));
            Assert.True(seam <= neighbours * 1.5f + 1e-3f, $"{name}: seam step {seam:F4} against neighbouring steps up to {neighbours:F4}");
        }
    }

    [Fact]
    public void The_crowd_murmurs_on_without_a_hole_and_its_cheer_rises_above_it()
    {
        var murmur = SoundBank.Render(SoundBank.CrowdLoop);
        static float Rms(float[] s, int from, int length)
        {
            double sum = 0;
            // The index wraps round the end, so a slice that starts near the end also covers the
            // loop's seam.
            for (int i = 0; i < length; i++) { float x = s[(from + i) % s.Length]; sum += x * x; }
            return (float)Math.Sqrt(sum / length);
        }
        int slice = SoundBank.SampleRate / 10;
        float whole = Rms(murmur, 0, murmur.Length), quietest = float.MaxValue;
        // Slices of 4410 samples start every 1102, so neighbours overlap by about three quarters
        // and a short dip is not split between two of them.
        for (int at = 0; at < murmur.Length; at += slice / 4) quietest = Math.Min(quietest, Rms(murmur, at, slice));
        Assert.True(quietest > whole * 0.6f, $"the murmur falls to {20 * Math.Log10(quietest / whole):F1} dB for a tenth of a second");
        Assert.True(SoundBank.Render(SoundBank.CrowdCheer).Max(Math.Abs) > 2f * murmur.Max(Math.Abs), "the cheer swells above the murmur");
    }

    [Fact]
    public void Crashes_and_jingles_sit_above_the_engine_drone_and_the_crowd()
    {
        static float Peak(string n) => SoundBank.Render(n).Max(Math.Abs);
        float background = Math.Max(Peak(SoundBank.EngineLoop), Peak(SoundBank.CrowdLoop));
        foreach (var loud in new[] { SoundBank.CrashMedium, SoundBank.CrashHeavy, SoundBank.LevelComplete, SoundBank.LevelFail, SoundBank.Explosion })
            Assert.True(Peak(loud) > background * 2, $"{loud} is not above the drone");
        Assert.True(Peak(SoundBank.CrashLight) < Peak(SoundBank.CrashMedium) && Peak(SoundBank.CrashMedium) < Peak(SoundBank.CrashHeavy));
        Assert.True(SoundBank.Render(SoundBank.CrashLight).Length < SoundBank.Render(SoundBank.CrashHeavy).Length);
    }

    [Fact]
    public void The_whole_bank_plays_headless_and_is_recorded_by_name()
    {
        using var game = GameHarness.Start();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        foreach (var name in SoundBank.Names)
        {
            source.clip = SoundBank.Get(name);
            source.Play();
            game.Step();
        }
        // Compares order as well as content: one start for each name, in the order of Names.
        Assert.Equal(SoundBank.Names, game.Audio.Played);
        Assert.Same(SoundBank.Get(SoundBank.Whoosh), SoundBank.Get(SoundBank.Whoosh));
        Assert.Throws<ArgumentException>(() => SoundBank.Render("no_such_clip"));
    }
}
