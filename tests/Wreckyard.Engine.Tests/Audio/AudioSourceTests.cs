using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tests.Rendering;

namespace Wreckyard.Engine.Tests.Audio;

public class AudioSourceTests : EngineTestBase
{
    private readonly RecordingAudioOutput recorder = new();
    private readonly SpyOutput spy = new();

    public AudioSourceTests()
    {
        EngineSystems.Install();
        AudioOutput.Current = recorder;
    }

    private static AudioClip Clip(string name, float seconds, int frequency = 1000)
        => AudioClip.Create(name, (int)(seconds * frequency), 1, frequency, false);

    private static AudioSource Source(string name, AudioClip? clip, bool playOnAwake = true, bool loop = false, bool active = true)
        => Built.Whole(() =>
        {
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
        var cases = new (float pitch, float timeScale, int framesToEnd)[] { (1, 1, 60), (2, 1, 30), (1, 0, 60), (0.5f, 0.4f, 120) };
        foreach (var (pitch, timeScale, framesToEnd) in cases)
        {
            var s = Source("Jingle", Clip("jingle", 1), playOnAwake: false);
            s.pitch = pitch;
            Time.timeScale = timeScale;
            s.Play();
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
        Assert.Equal(2, log.Count(l => l.Contains("disabled audio source")));
    }

    [Fact]
    public void The_output_hears_mute_master_volume_the_listener_and_distance_in_the_mix()
    {
        AudioOutput.Current = spy;
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        var s = Source("Horn", Clip("horn", 10), playOnAwake: false);
        s.volume = 0.8f;
        s.Play();
        Assert.Equal(0.8f, spy.volume, 4);

        AudioListener.volume = 0.5f;
        Frame();
        Assert.Equal(0.4f, spy.volume, 4);
        s.mute = true;
        Frame();
        Assert.Equal(0f, spy.volume);
        s.mute = false;
        ears.enabled = false;
        Frame();
        Assert.Equal(0f, spy.volume); // nobody listening
        ears.enabled = true;

        s.spatialBlend = 1;
        s.transform.position = new Vector3(4, 0, 0); // four metres to the listener's right
        Frame();
        Assert.Equal(0.4f / 4f, spy.volume, 4);
        Assert.Equal(1f, spy.pan, 4);
        int mixes = spy.mixes;
        Frames(5);
        Assert.Equal(mixes, spy.mixes); // unchanged mix is not sent again
    }

    [Fact]
    public void Clip_data_round_trips_and_length_follows_samples_and_frequency()
    {
        var clip = AudioClip.Create("tone", 22050, 2, 44100, false);
        Assert.Equal(0.5f, clip.length);
        Assert.Equal(44100, clip.SampleSpan.Length);
        var data = new float[] { 0.1f, -0.1f, 0.2f, -0.2f };
        Assert.True(clip.SetData(data, 100));
        var back = new float[4];
        clip.GetData(back, 100);
        Assert.Equal(data, back);
        Assert.False(clip.SetData(data, 30000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 10, 3, 44100, false));
    }

    private sealed class SpyOutput : IAudioOutput
    {
        public float volume = float.NaN, pan;
        public int mixes;
        public void Play(AudioSource source, AudioClip clip, float time) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
        public void Seek(AudioSource source, float time) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void UnPause(AudioSource source) { }
        public void SetMix(AudioSource source, float v, float pitch, float p) { volume = v; pan = p; mixes++; }
        public void Release(AudioClip clip) { }
    }
}
