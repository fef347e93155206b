using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Hosting;

/// <summary>
/// Draws nothing and plays nothing, on a clock that advances a fixed step per frame: the whole game
/// runs under the test command with it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private double frameSeconds = 1.0 / 60;

    public string Name => "headless";

    public bool CloseRequested => false;

    /// <summary>Counts what each frame would draw.</summary>
    public HeadlessRenderer Renderer { get; } = new();

    /// <summary>Records every sound that starts.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    public void Start(HostOptions options)
    {
        frameSeconds = options.FixedFrameSeconds ?? 1.0 / 60;
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        PlayerLoop.AddSystem(Renderer);
        Audio.Clear();
        AudioOutput.Current = Audio;
    }

    public double WaitForNextFrame() => frameSeconds;

    public bool SaveScreenshot(string path)
    {
        Debug.LogWarning($"No screenshot written to {path}: the headless backend draws nothing.");
        return false;
    }

    public void Dispose() { }
}
