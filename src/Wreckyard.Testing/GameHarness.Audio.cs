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

    /// <summary>Forgets what was recorded so far.</summary>
    public void Clear() => AudioOutput.Recorder?.Clear();
}
