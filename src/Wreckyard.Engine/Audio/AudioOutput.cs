namespace Wreckyard.Engine.Audio;

/// <summary>
/// Where sound goes: the backend's audio device, or the recorder of the headless runs. The engine decides
/// what plays, for how long and how loud; an output only makes it heard. Every call comes from the main loop.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The source's voice starts the clip at <paramref name="time"/> seconds, replacing what it played.</summary>
    void Play(AudioSource source, AudioClip clip, float time);
    /// <summary>The source's voice jumps to <paramref name="time"/> seconds into its clip (not a new start).</summary>
    void Seek(AudioSource source, float time);
    /// <summary>An extra voice of the source plays the clip once, over whatever else it plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    /// <summary>All voices of the source stop.</summary>
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>
    /// The source's mix changed: <paramref name="volume"/> is final (mute, master volume, distance and an
    /// absent listener applied; one-shots multiply their own scale), <paramref name="pan"/> is −1 left … 1 right.
    /// </summary>
    void SetMix(AudioSource source, float volume, float pitch, float pan);
    /// <summary>The clip is gone; free what was made from it.</summary>
    void Release(AudioClip clip);
}

/// <summary>The output in use. The headless default records; a backend replaces it when it starts.</summary>
public static class AudioOutput
{
    private static IAudioOutput current = new RecordingAudioOutput();

    public static IAudioOutput Current
    {
        get => current;
        set => current = value ?? new RecordingAudioOutput();
    }

    /// <summary>The recorder, when the output in use is one (headless runs and tests).</summary>
    public static RecordingAudioOutput? Recorder => current as RecordingAudioOutput;

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => current = new RecordingAudioOutput();
}

/// <summary>One start of a sound, as the recorder saw it.</summary>
public readonly record struct AudioStart(string Clip, string Source, bool OneShot, bool Loop, float Volume, float Pitch, bool Mute, int Frame);

/// <summary>
/// Plays nothing and writes down every sound that starts, in order. Only real starts are listed: a sound
/// that game code decides not to play never reaches an output.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<string> played = new();
    private readonly List<AudioStart> starts = new();

    /// <summary>Clip names, in the order they started.</summary>
    public IReadOnlyList<string> Played => played;
    /// <summary>Each start with its source and settings.</summary>
    public IReadOnlyList<AudioStart> Starts => starts;

    public void Clear() { played.Clear(); starts.Clear(); }

    public void Play(AudioSource source, AudioClip clip, float time) => Record(source, clip, oneShot: false, source.volume);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Record(source, clip, oneShot: true, source.volume * volumeScale);

    private void Record(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        played.Add(clip.name);
        starts.Add(new AudioStart(clip.name, source.name, oneShot, !oneShot && source.loop, volume, source.pitch, source.mute, Time.frameCount));
    }

    public void Seek(AudioSource source, float time) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void UnPause(AudioSource source) { }
    public void SetMix(AudioSource source, float volume, float pitch, float pan) { }
    public void Release(AudioClip clip) { }
}
