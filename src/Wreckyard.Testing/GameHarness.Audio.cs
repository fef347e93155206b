using Wreckyard.Engine.Audio;

namespace Wreckyard.Testing;

public sealed partial class GameHarness
{
    /// <summary>What the game's sound has done: the clip names started, in order.</summary>
    public AudioLog Audio { get; } = new();
}

/// <summary>The sounds of a harness run, as the headless backend's recorder saw them start.</summary>
public sealed class AudioLog
{
    /// <summary>Clip names as they started, in order (a sound the game's switches silence never starts, so is not here).</summary>
    public IReadOnlyList<string> Played => AudioOutput.Recorder?.Played ?? Array.Empty<string>();

    /// <summary>Each start with its source object and settings.</summary>
    public IReadOnlyList<AudioStart> Starts => AudioOutput.Recorder?.Starts ?? Array.Empty<AudioStart>();

    /// <summary>Forgets what was recorded so far, the mixed sound too.</summary>
    public void Clear() => AudioOutput.Recorder?.Clear();

    /// <summary>
    /// From now on the sound is really mixed and kept, as a player would hear it (a run mixes nothing
    /// until a test listens, which keeps the rest of the suite quick).
    /// </summary>
    public void Listen()
    {
        if (AudioOutput.Recorder is { } recorder) recorder.Listening = true;
    }

    /// <summary>The loudest sample of the mixed output since the last clear (full scale is 1).</summary>
    public float Peak => AudioOutput.Recorder?.Peak ?? 0f;

    /// <summary>Samples of the mixed output at or over full scale since the last clear.</summary>
    public int SamplesOverFullScale => AudioOutput.Recorder?.SamplesOverFullScale ?? 0;

    /// <summary>The mixed output since the last clear (its last <see cref="RecordingAudioOutput.KeptSeconds"/> seconds), interleaved stereo at <see cref="AudioMixer.SampleRate"/>.</summary>
    public float[] Mixed() => AudioOutput.Recorder?.MixedOutput() ?? Array.Empty<float>();

    /// <summary>Forgets the mixed output only; the starts stay listed.</summary>
    public void ClearMix() => AudioOutput.Recorder?.ClearMix();
}
