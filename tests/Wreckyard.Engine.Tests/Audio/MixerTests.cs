/*
 * Reads samples and gains from the mixer to check its limiter, ducking, voices and memory use.
 * Play starts a source, a frame brings it into the mix, and Render pulls a stretch of interleaved
 * stereo out of it. Voices advance with the sound rendered and not with the frames run, so a test
 * can play a clip to its end after a single frame. Clips that hold one value make a gain readable
 * as a sample.
 */
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Tests.Core;
using static Wreckyard.Engine.Tests.Audio.AudioSourceTests;

namespace Wreckyard.Engine.Tests.Audio;

/// <summary>The engine's mix: families, ducking and the limiter, heard in the output it writes.</summary>
public class MixerTests : EngineTestBase
{
    public MixerTests()
    {
        EngineSystems.Install();
        // With no enabled listener the mix is silent, so the tests that read samples need one in
        // the scene.
        new GameObject("Ears").AddComponent<AudioListener>();
    }

    private static AudioSource Play(AudioClip clip, AudioMixerGroup? group = null, bool loop = true)
    {
        var s = new GameObject(clip.name).AddComponent<AudioSource>();
        s.outputAudioMixerGroup = group;
        s.clip = clip;
        s.loop = loop;
        s.Play();
        return s;
    }

    private static float[] Render(double seconds)
    {
        var buffer = new float[(int)(seconds * AudioMixer.SampleRate) * 2];
        AudioMixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// Takes magnitudes, so a negative swing over the ceiling is caught as well.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = System.Math.Max(p, System.Math.Abs(x));
        return p;
    }

    [Fact]
    public void The_limiter_keeps_any_sum_under_full_scale_and_leaves_a_quiet_one_alone()
    {
        var quiet = Play(Steady("quiet", 0.3f, 2));
        Frame();
        var alone = Render(0.2);
        Assert.Equal(0.3f, alone[^1], 4);
        Assert.Equal(1f, AudioMixer.LimiterGain, 4);

        // Four loud sounds at once, one of them a square wave that jumps full swing.
        var square = AudioClip.Create("square", AudioMixer.SampleRate, 1, AudioMixer.SampleRate, false);
        var data = square.GetSampleSpan();
        // The sign flips after each 50 samples, a jump of 1.9. Together with three steady 0.9
        // sounds and the quiet 0.3, the sum before limiting swings between 2.05 and 3.95.
        for (int i = 0; i < data.Length; i++) data[i] = (i / 50) % 2 == 0 ? 0.95f : -0.95f;
        for (int i = 0; i < 3; i++) Play(Steady("loud" + i, 0.9f, 2));
        Play(square);
        Frame();
        var loud = Render(1.0);
        Assert.True(Peak(loud) <= AudioMixer.Ceiling, $"peak {Peak(loud)}");
        // Looks at the second half alone, which gives the limiter half a second to settle after
        // the sudden start.
        Assert.True(Peak(loud.AsSpan(loud.Length / 2)) > 0.9f, "the limited sum is still loud");
        quiet.Stop();
    }

    [Fact]
    public void A_ducked_family_dips_while_a_ducking_family_sounds_and_comes_back_after()
    {
        var music = new AudioMixerGroup("Music", 0.5f) { duckDepth = 0.6f };
        var hits = new AudioMixerGroup("Hits") { ducksOthers = true };
        Play(Steady("tune", 0.4f, 10), music);
        Frame();
        Render(0.1);
        Assert.Equal(0.5f, music.currentGain, 4);

        var crash = Play(Steady("crash", 0.5f, 0.5f), hits, loop: false);
        Frame();
        Render(0.2);
        // The depth is the share taken away: 0.5 * (1 - 0.6) = 0.2.
        Assert.Equal(0.5f * 0.4f, music.currentGain, 2);
        Assert.Equal(1f, hits.currentGain, 4); // the ducking family itself keeps its level

        Render(0.5); // the crash is over
        Assert.False(AudioMixer.IsSounding(crash));
        // Five release times give the gain room to come back to within two places of 0.5.
        Render(AudioMixer.DuckReleaseSeconds * 5);
        Assert.Equal(0.5f, music.currentGain, 2);

        music.volume = 0.5f; // the player's own setting for the family
        Render(0.05);
        // The setting multiplies the group's own level and does not replace it: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, music.currentGain, 2);
    }

    [Fact]
    public void Voices_follow_pitch_loop_and_stop_and_a_generator_plays_in_place_of_its_clip()
    {
        var once = Play(Steady("once", 0.2f, 0.5f), loop: false);
        once.pitch = 2f;
        Frame();
        Render(0.2);
        // 0.2 s at double speed has used 0.4 s of the half-second clip.
        Assert.True(AudioMixer.IsSounding(once));
        Render(0.1); // 0.3 s at twice the speed is past the clip's half second
        Assert.False(AudioMixer.IsSounding(once));

        var looped = Play(Steady("looped", 0.2f, 0.1f));
        Frame();
        Render(1);
        Assert.True(AudioMixer.IsSounding(looped));
        looped.Stop();
        // Stop drops the voice at once, with no frame or render in between, and the voice that ran
        // out earlier is no longer counted.
        Assert.Equal(0, AudioMixer.ActiveVoices);

        var synth = new GameObject("Synth").AddComponent<AudioSource>();
        synth.generator = new Constant(0.3f);
        // The clip is silent, so the 0.3 read below can come only from the generator.
        synth.clip = Steady("synth", 0f, 1);
        synth.loop = true;
        synth.Play();
        Frame();
        Assert.Equal(0.3f, Render(0.1)[^1], 4);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var family = new AudioMixerGroup("Family") { duckDepth = 0.5f };
        var ducking = new AudioMixerGroup("Ducking") { ducksOthers = true };
        // The four voices take different ways through the mix: ducked, ducking at a fractional
        // pitch, placed in space, and generated.
        Play(Steady("a", 0.3f, 2), family);
        Play(Steady("b", 0.3f, 2), ducking).pitch = 1.3f;
        var placed = Play(Steady("c", 0.3f, 2));
        placed.spatialBlend = 1f;
        placed.transform.position = new Vector3(30, 0, 0);
        var synth = Play(Steady("d", 0f, 1));
        synth.generator = new Constant(0.1f);
        // The helper called Play before the generator was set, so the source is started again with
        // it in place.
        synth.Play();
        Frame();
        var buffer = new float[2048 * 2];
        // A first pass outside the count keeps one-time set-up work out of the measurement.
        AudioMixer.Render(buffer);
        // The least of three runs: a real per-frame allocation shows in every run, the runtime's own
        // once-off work on this thread (seen now and then in a long test run) in one at most.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) AudioMixer.Render(buffer);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private sealed class Constant(float value) : IAudioGenerator
    {
        public void Generate(Span<float> mono, int sampleRate) => mono.Fill(value);
    }
}
