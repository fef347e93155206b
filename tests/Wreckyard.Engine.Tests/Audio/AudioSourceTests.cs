/*
 * Checks when an audio source starts, ends and holds its place, and how loud the mix makes it. A
 * RecordingAudioOutput is installed as the current output and lists the starts, while sources age
 * by the frames a test runs, 1/60 s each. Source builds a source with its settings in one go.
 * Heard runs a frame, renders the mixer and returns the last left and right sample, so a gain can
 * be read straight off a constant clip made by Steady.
 */
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tests.Rendering;

namespace Wreckyard.Engine.Tests.Audio;

public class AudioSourceTests : EngineTestBase
{
    private readonly RecordingAudioOutput recorder = new();

    public AudioSourceTests()
    {
        EngineSystems.Install();
        AudioOutput.Current = recorder;
    }

    /// <summary>
    /// The samples are left unset, as the tests that use it look at timing and starts; 2 s at 1000
    /// Hz is just 2000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int frequency = 1000)
        => AudioClip.Create(name, (int)(seconds * frequency), 1, frequency, false);

    private static AudioSource Source(string name, AudioClip? clip, bool playOnAwake = true, bool loop = false, bool active = true)
        => Built.Whole(() =>
        {
            // Clip, loop and playOnAwake are all set inside the callback, because a source that
            // plays on awake must find them in place when it wakes.
            var go = new GameObject(name);
            go.SetActive(active);
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.playOnAwake = playOnAwake;
            s.loop = loop;
            return s;
        });

    [Fact]
    public void A_play_on_awake_source_starts_each_time_it_is_shown_and_stops_when_hidden_or_disabled()
    {
        var crowd = Source("Crowd", Clip("crowd", 2), loop: true, active: false);
        Assert.False(crowd.isPlaying);
        Assert.Empty(recorder.Played);

        crowd.gameObject.SetActive(true);
        Assert.True(crowd.isPlaying);
        crowd.gameObject.SetActive(false);
        Assert.False(crowd.isPlaying);
        crowd.gameObject.SetActive(true);
        crowd.enabled = false;
        Assert.False(crowd.isPlaying);
        crowd.enabled = true;
        Assert.True(crowd.isPlaying);
        Assert.Equal(new[] { "crowd", "crowd", "crowd" }, recorder.Played);

        var quiet = Source("Made", Clip("engine", 1), playOnAwake: false);
        Assert.False(quiet.isPlaying);
        Assert.Equal(3, recorder.Played.Count);
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_scaled_by_pitch_whatever_the_time_scale()
    {
        // The frames to the end are 60 divided by the pitch, so half speed takes 120; a time scale
        // of 0 or 0.4 leaves the count unchanged.
        var cases = new (float pitch, float timeScale, int framesToEnd)[] { (1, 1, 60), (2, 1, 30), (1, 0, 60), (0.5f, 0.4f, 120) };
        foreach (var (pitch, timeScale, framesToEnd) in cases)
        {
            var s = Source("Jingle", Clip("jingle", 1), playOnAwake: false);
            s.pitch = pitch;
            Time.timeScale = timeScale;
            s.Play();
            // Stopping one frame short and then stepping once pins the end to an exact frame, so
            // an early end and a late one both fail.
            Frames(framesToEnd - 1);
            Assert.True(s.isPlaying, $"pitch {pitch}, scale {timeScale}: ended early");
            Frame();
            Assert.False(s.isPlaying, $"pitch {pitch}, scale {timeScale}: still playing");
            Assert.Equal(0f, s.time);
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void A_looping_clip_keeps_playing_wraps_its_time_and_can_jump_within_it()
    {
        var s = Source("Engine", Clip("engine", 0.5f), loop: true);
        Frames(75);
        Assert.True(s.isPlaying);
        // 75 frames are 1.25 s: two full passes of the half-second clip and 0.25 s into the third.
        Assert.Equal(0.25f, s.time, 3);
        s.time = 0.1f;
        Frames(6);
        Assert.Equal(0.2f, s.time, 3);
        Assert.Single(recorder.Played); // a loop, and a jump within it, are one start
    }

    [Fact]
    public void Starting_again_replaces_the_playing_clip_and_one_shots_play_over_it()
    {
        var s = Source("Effects", Clip("coin", 1), playOnAwake: false);
        s.Play();
        Frames(30);
        s.clip = Clip("click", 0.2f);
        Assert.False(s.isPlaying); // another clip stops the old one
        s.Play();
        s.PlayOneShot(Clip("whoosh", 1), 0.5f);
        // The click lasts 12 frames and the whoosh 60, so 13 frames outlast the first and 63 the
        // second.
        Frames(13);
        Assert.True(s.isPlaying); // the click is over but the one-shot still plays
        Frames(50);
        Assert.False(s.isPlaying);
        Assert.Equal(new[] { "coin", "click", "whoosh" }, recorder.Played);
        var whoosh = recorder.Starts[2];
        Assert.True(whoosh.OneShot);
        Assert.Equal(0.5f, whoosh.Volume);
        Assert.Equal("Effects", whoosh.Source);
    }

    [Fact]
    public void Pause_holds_the_place_and_the_listener_pause_holds_every_source_that_does_not_ignore_it()
    {
        var a = Source("A", Clip("a", 1), playOnAwake: false);
        var b = Source("B", Clip("b", 1), playOnAwake: false);
        b.ignoreListenerPause = true;
        a.Play(); b.Play();
        Frames(30);
        a.Pause();
        Assert.False(a.isPlaying);
        // The pause holds a at 0.5 s, while these 60 frames take b from 0.5 s past its one-second
        // length.
        Frames(60);
        a.UnPause();
        Assert.True(a.isPlaying);
        Assert.Equal(0.5f, a.time, 3);
        Assert.False(b.isPlaying); // b kept running and ended

        b.Play();
        AudioListener.pause = true;
        Frames(90);
        Assert.Equal(0.5f, a.time, 3);
        Assert.False(b.isPlaying);
        AudioListener.pause = false;
        // From 0.5 s a has 30 frames left to play; the last frame is a margin.
        Frames(31);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Nothing_is_recorded_for_a_source_without_a_clip_or_a_disabled_source()
    {
        var none = Source("None", null);
        none.Play();
        var off = Source("Off", Clip("off", 1), playOnAwake: false);
        off.enabled = false;
        off.Play();
        off.PlayOneShot(Clip("shot", 1));
        Assert.Empty(recorder.Played);
        Assert.False(off.isPlaying);
        // Play and PlayOneShot on the disabled source log once each; the source without a clip
        // adds no such line.
        Assert.Equal(2, log.Count(l => l.Contains("disabled audio source")));
    }

    [Fact]
    public void The_mix_hears_mute_master_volume_the_listener_and_distance()
    {
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        var s = Source("Horn", Steady("horn", 0.5f, 10), playOnAwake: false);
        s.volume = 0.8f;
        s.Play();
        // 0.5 from the clip times 0.8 from the source; without spatial blend both ears get the
        // same.
        Assert.Equal((0.4f, 0.4f), Heard());

        AudioListener.volume = 0.5f;
        Assert.Equal((0.2f, 0.2f), Heard());
        s.mute = true;
        Assert.Equal((0f, 0f), Heard());
        s.mute = false;
        ears.enabled = false;
        Assert.Equal((0f, 0f), Heard()); // nobody listening
        ears.enabled = true;

        s.spatialBlend = 1;
        s.transform.position = new Vector3(4, 0, 0); // four metres to the listener's right
        var (left, right) = Heard();
        // The gain falls as one over the distance: 0.4 * 0.5 / 4 = 0.05 on the right, which allows
        // at most 0.015 on the left.
        Assert.Equal(0.2f / 4f, right, 3); // the master volume still halves it
        Assert.InRange(left, 0.005f, right * 0.3f); // mostly right, a little in the left ear
    }

    /// <summary>A clip that holds one value, so the mix shows its gain directly.</summary>
    internal static AudioClip Steady(string name, float value, float seconds)
    {
        // Made at the mixer's own rate, so at pitch 1 one sample of the clip matches one of the
        // output.
        var clip = AudioClip.Create(name, (int)(seconds * AudioMixer.SampleRate), 1, AudioMixer.SampleRate, false);
        clip.GetSampleSpan().Fill(value);
        return clip;
    }

    // One frame for the mix to be worked out, then enough sound for the gains to settle; the last frame heard.
    private (float left, float right) Heard()
    {
        Frame();
        // Three blocks of interleaved left and right samples, so the last two entries are the last
        // pair heard. Rounding them to four places lets the tests compare the pair for plain
        // equality.
        var buffer = new float[AudioMixer.BlockFrames * 2 * 3];
        AudioMixer.Render(buffer);
        return (MathF.Round(buffer[^2], 4), MathF.Round(buffer[^1], 4));
    }

    [Fact]
    public void Clip_data_round_trips_and_length_follows_samples_and_frequency()
    {
        var clip = AudioClip.Create("tone", 22050, 2, 44100, false);
        Assert.Equal(0.5f, clip.length);
        // The length counts samples per channel, 22050 / 44100 = 0.5 s, while the span holds both
        // channels, 22050 * 2 values.
        Assert.Equal(44100, clip.SampleSpan.Length);
        var data = new float[] { 0.1f, -0.1f, 0.2f, -0.2f };
        Assert.True(clip.SetData(data, 100));
        var back = new float[4];
        clip.GetData(back, 100);
        Assert.Equal(data, back);
        // The offset counts samples per channel too: 30000 would fit among the 44100 values but
        // lies past the 22050 of one channel, so SetData refuses it.
        Assert.False(clip.SetData(data, 30000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 10, 3, 44100, false));
    }
}
