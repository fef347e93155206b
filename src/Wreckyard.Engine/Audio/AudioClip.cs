namespace Wreckyard.Engine.Audio;

/// <summary>
/// A sound as PCM samples in −1..1, interleaved when stereo. <see cref="samples"/> counts sample frames
/// (one per channel), so <see cref="length"/> = samples / frequency seconds.
/// </summary>
public sealed class AudioClip : Object
{
    private float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    public bool loadInBackground => false;
    public bool preloadAudioData => true;

    /// <summary>Bumped by <see cref="SetData"/> and <see cref="MarkChanged"/>.</summary>
    public int version { get; private set; }

    /// <summary>The family the clip is mixed in, unless its source names another.</summary>
    public AudioMixerGroup? mixerGroup { get; set; }

    /// <summary>All samples, interleaved, for the backend's upload.</summary>
    public ReadOnlySpan<float> SampleSpan => data;

    /// <summary>The samples themselves, for synthesis without a copy; bump the clip with <see cref="MarkChanged"/> after.</summary>
    public Span<float> GetSampleSpan() => data;

    public void MarkChanged() => version++;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip cannot have a negative length");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) => Create(name, lengthSamples, channels, frequency, false);

    /// <summary>Writes interleaved samples starting at sample frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] source, int offsetSamples) => SetData((ReadOnlySpan<float>)source, offsetSamples);

    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            Debug.LogError($"AudioClip '{name}': offset {offsetSamples} is outside its {samples} samples.");
            return false;
        }
        int n = Math.Min(source.Length, data.Length - start);
        source[..n].CopyTo(data.AsSpan(start));
        version++;
        return true;
    }

    /// <summary>Reads interleaved samples starting at sample frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] into, int offsetSamples) => GetData(into.AsSpan(), offsetSamples);

    public bool GetData(Span<float> into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return true;
    }

    public bool LoadAudioData() => true;
    public bool UnloadAudioData() => true;
}
