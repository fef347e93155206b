using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Hosting;

/// <summary>
/// Draws nothing and plays nothing, but mixes each frame's sound and keeps it (<see cref="Audio"/>), so tests
/// hear what a player would. Under the harness its clock advances a fixed step per frame, as fast as the
/// machine runs; started by a person it keeps to real time at 60 frames a second, unless the run has no
/// frame cap (<c>--no-vsync</c>): then each frame is 1/60 s of game time, run at once, so the executable can be timed.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private double frameSeconds = 1.0 / 60;
    private bool realTime;
    private readonly System.Diagnostics.Stopwatch clock = new();

    public string Name => "headless";

    public bool CloseRequested => false;

    /// <summary>Counts what each frame would draw.</summary>
    public HeadlessRenderer Renderer { get; } = new();

    /// <summary>Records every sound that starts and keeps the mix.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    /// <summary>
    /// After the frame's sources have their mix: the frame's real time of sound is mixed, unless a sound
    /// device took the output over (it pulls the mix itself).
    /// </summary>
    private sealed class MixSystem(RecordingAudioOutput audio) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Render;

        public void OnRender()
        {
            if (ReferenceEquals(AudioOutput.Current, audio)) audio.Mix(Time.unscaledDeltaTime);
        }
    }

    public void Start(HostOptions options)
    {
        frameSeconds = options.FixedFrameSeconds ?? 1.0 / 60;
        realTime = options.FixedFrameSeconds is null && options.FrameCap > 0;
        clock.Restart();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        PlayerLoop.AddSystem(Renderer);
        PlayerLoop.AddSystem(new MixSystem(Audio));
        Audio.Clear();
        AudioOutput.Current = Audio;
    }

    public double WaitForNextFrame()
    {
        if (!realTime) return frameSeconds;
        double elapsed = clock.Elapsed.TotalSeconds;
        // This is the host's frame pacing, between frames, the one wait the loop is meant to make.
#pragma warning disable RS0030
        if (elapsed < frameSeconds) Thread.Sleep(TimeSpan.FromSeconds(frameSeconds - elapsed));
#pragma warning restore RS0030
        elapsed = clock.Elapsed.TotalSeconds;
        clock.Restart();
        return elapsed;
    }

    public bool SaveScreenshot(string path)
    {
        Debug.LogWarning($"No screenshot written to {path}: the headless backend draws nothing.");
        return false;
    }

    public void Dispose() { }
}
