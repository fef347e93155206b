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
        foreach (var name in SoundBank.Names)
        {
            var a = SoundBank.Render(name);
            Assert.Equal(a, SoundBank.Render(name));
            Assert.True(a.Length > SoundBank.SampleRate / 100, $"{name} is too short to hear");
            Assert.All(a, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f, $"{name} has a bad sample {x}"));
            Assert.True(a.Max(Math.Abs) > 0.1f, $"{name} is nearly silent");
        }
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic)]
    [InlineData(SoundBank.GameplayMusic)]
    [InlineData(SoundBank.EngineLoop)]
    [InlineData(SoundBank.CrowdLoop)]
    public void Loops_repeat_without_a_seam(string name)
    {
        var s = SoundBank.Render(name);
        Assert.True(SoundBank.IsLoop(name));
        // The step from the last sample back to the first is no bigger than the steps inside the clip.
        float seam = Math.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name}: seam step {seam}");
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
        Assert.Equal(SoundBank.Names, game.Audio.Played);
        Assert.Same(SoundBank.Get(SoundBank.Whoosh), SoundBank.Get(SoundBank.Whoosh));
        Assert.Throws<ArgumentException>(() => SoundBank.Render("no_such_clip"));
    }
}
