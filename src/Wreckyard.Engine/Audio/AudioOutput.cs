namespace Wreckyard.Engine.Audio;

/// <summary>
/// Told of every sound that starts. The engine decides what plays and mixes it (<see cref="AudioMixer"/>);
/// the backend plays the mix; an output only keeps a record. Every call comes from the main loop.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A clip started on a source: its own clip, or a one-shot over it at <paramref name="volume"/>.</summary>
    void Started(AudioSource source, AudioClip clip, bool oneShot, float volume);
}

/// <summary>The output in use. The headless default records; a backend with a sound device keeps no record.</summary>
public static class AudioOutput
{
    private static IAudioOutput current = new RecordingAudioOutput();

    public static IAudioOutput Current
    {
        get => current;
        set => current = value ?? new RecordingAudioOutput();
    }

    /// <summary>
    /// A second listener told of every start after the output (the game's replay recorder), whatever the
    /// output is; null: none.
    /// </summary>
    public static IAudioOutput? Tap { get; set; }

    /// <summary>Tells the output, then the tap, of a start.</summary>
    public static void Tell(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        current.Started(source, clip, oneShot, volume);
        Tap?.Started(source, clip, oneShot, volume);
    }

    /// <summary>An output that keeps nothing, for a long run on a real device.</summary>
    public static readonly IAudioOutput None = new NoRecord();

    /// <summary>The recorder, when the output in use is one (headless runs and tests).</summary>
    public static RecordingAudioOutput? Recorder => current as RecordingAudioOutput;

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        current = new RecordingAudioOutput();
        Tap = null;
    }

    private sealed class NoRecord : IAudioOutput
    {
        public void Started(AudioSource source, AudioClip clip, bool oneShot, float volume) { }
    }
}

/// <summary>One start of a sound, as the recorder saw it.</summary>
public readonly record struct AudioStart(string Clip, string Source, bool OneShot, bool Loop, float Volume, float Pitch, bool Mute, int Frame);

/// <summary>
/// Writes down every sound that starts, in order, and, while <see cref="Listening"/>, keeps what the mixer
/// makes of them (<see cref="Mix"/>): the last seconds of the output and its loudest sample. Unheard, the
/// sound only runs its course, which costs next to nothing. Only real starts are listed: a sound that game
/// code decides not to play never reaches an output.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>Seconds of mixed output kept, the latest ones.</summary>
    public const int KeptSeconds = 20;
    private const int KeptFrames = KeptSeconds * AudioMixer.SampleRate;

    // One buffer for every recorder of the process: harness runs come one after another.
    private static float[]? kept;
    private static readonly float[] chunk = new float[AudioMixer.BlockFrames * 2];

    /// <summary>Starts kept: past this many the older half is forgotten, so a long run neither grows nor allocates.</summary>
    public const int KeptStarts = 4096;

    private readonly List<string> played = new(KeptStarts);
    private readonly List<AudioStart> starts = new(KeptStarts);
    private long framesMixed;
    private double owed;

    /// <summary>Clip names, in the order they started.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>Whether the sound is really mixed and kept (off by default: most runs only need the record).</summary>
    public bool Listening { get; set; }
    /// <summary>Each start with its source and settings.</summary>
    public IReadOnlyList<AudioStart> Starts => starts;

    /// <summary>The loudest sample mixed since the last <see cref="Clear"/>.</summary>
    public float Peak { get; private set; }
    /// <summary>Samples at or over full scale since the last <see cref="Clear"/>.</summary>
    public int SamplesOverFullScale { get; private set; }

    public void Clear()
    {
        played.Clear();
        starts.Clear();
        ClearMix();
    }

    /// <summary>Forgets the mixed output kept so far (the record of starts stays).</summary>
    public void ClearMix()
    {
        framesMixed = 0;
        Peak = 0f;
        SamplesOverFullScale = 0;
    }

    public void Started(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (starts.Count == KeptStarts)
        {
            played.RemoveRange(0, KeptStarts / 2);
            starts.RemoveRange(0, KeptStarts / 2);
        }
        played.Add(clip.name);
        starts.Add(new AudioStart(clip.name, source.name, oneShot, !oneShot && source.loop, volume, source.pitch, source.mute, Time.frameCount));
    }

    /// <summary>Mixes the sound of <paramref name="seconds"/> of real time and keeps it.</summary>
    public void Mix(double seconds)
    {
        owed += seconds * AudioMixer.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        if (!Listening)
        {
            AudioMixer.Skip(frames);
            return;
        }
        kept ??= new float[KeptFrames * 2];
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioMixer.BlockFrames);
            var span = chunk.AsSpan(0, n * 2);
            AudioMixer.Render(span);
            for (int i = 0; i < span.Length; i++)
            {
                float a = Math.Abs(span[i]);
                if (a > Peak) Peak = a;
                if (a >= 1f) SamplesOverFullScale++;
            }
            int at = (int)(framesMixed % KeptFrames) * 2;
            int first = Math.Min(span.Length, kept.Length - at);
            span[..first].CopyTo(kept.AsSpan(at));
            if (first < span.Length) span[first..].CopyTo(kept);
            framesMixed += n;
            frames -= n;
        }
    }

    /// <summary>The mixed output kept since the last clear (at most <see cref="KeptSeconds"/>), interleaved stereo, oldest first.</summary>
    public float[] MixedOutput()
    {
        if (kept is null || framesMixed == 0) return Array.Empty<float>();
        long frames = Math.Min(framesMixed, KeptFrames);
        var result = new float[frames * 2];
        long start = (framesMixed - frames) % KeptFrames;
        for (long f = 0; f < frames; f++)
        {
            long at = (start + f) % KeptFrames * 2;
            result[f * 2] = kept[at];
            result[f * 2 + 1] = kept[at + 1];
        }
        return result;
    }
}
