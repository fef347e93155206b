using System.Diagnostics;
using System.Globalization;

namespace Wreckyard.Engine;

/// <summary>
/// Times as a histogram of 0.01 ms bins: a run of any length keeps its median and p95 in a fixed array,
/// so recording a frame never allocates.
/// </summary>
public sealed class TimeHistogram
{
    private const double BinMs = 0.01;
    private readonly int[] bins = new int[20_000]; // up to 200 ms; longer ones land in the last bin
    public long Count { get; private set; }
    public double MaxMs { get; private set; }
    /// <summary>All the samples added up, for a mean finer than the bins.</summary>
    public double TotalMs { get; private set; }

    public void Add(double ms)
    {
        TotalMs += ms;
        int bin = (int)(ms / BinMs);
        bins[Math.Clamp(bin, 0, bins.Length - 1)]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The time below which <paramref name="fraction"/> of the samples lie (to the bin's upper edge); 0 with no samples.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * fraction));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return Math.Min((i + 1) * BinMs, MaxMs);
        }
        return MaxMs;
    }

    public void Clear()
    {
        Array.Clear(bins);
        Count = 0;
        MaxMs = 0;
        TotalMs = 0;
    }
}

/// <summary>
/// What the frames of this run cost: each frame's time and what it allocated on the main thread, each fixed
/// step's time (its FixedUpdate calls, the physics step and the contact messages), and the peak working set.
/// The host records every frame; <c>--stats</c> prints the summary at exit and F3 shows the latest figures.
/// The figures that matter are those of play: the game calls <see cref="StartPlay"/> when play begins (the first
/// driving input, or a scripted player taking over), which starts them afresh. A frame in which the scene
/// switched (the frame that puts a newly built scene in place) is kept apart, so a level's build never
/// weighs on the frames of play.
/// </summary>
public sealed class FrameStats
{
    public static FrameStats Current { get; } = new();

    [StaticReset]
    internal static void ResetStatics() => Current.Clear();

    public TimeHistogram Frames { get; } = new();
    public TimeHistogram FixedSteps { get; } = new();
    public long AllocatedBytes { get; private set; }
    public long AllocatingFrames { get; private set; }
    public long WorstFrameBytes { get; private set; }
    /// <summary>The last frame's time, and the frames per second over about the last half second.</summary>
    public double LastFrameMs { get; private set; }
    public double FramesPerSecond { get; private set; }
    /// <summary>What started the figures of play (null while nothing has), at which frame of the run and how long after the first.</summary>
    public string? PlayStartedBy { get; private set; }
    public long PlayStartFrame { get; private set; }
    public double PlayStartSeconds { get; private set; }
    /// <summary>Frames in which the scene switched, the slowest of them and the scene it switched to.</summary>
    public TimeHistogram SwitchFrames { get; } = new();
    public string? SlowestSwitchInto { get; private set; }

    private long frameStart, frameBytes, fixedStart;
    private long runStart, framesRun, playAllThreadsStart;
    private string? switchInto;
    private long windowStart;
    private int windowFrames;

    public void BeginFrame()
    {
        frameBytes = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        if (windowStart == 0) windowStart = frameStart;
        if (runStart == 0) runStart = frameStart;
    }

    /// <summary>Play has begun: the frame, step and allocation figures start again from here. Only the first call of a run counts.</summary>
    public void StartPlay(string startedBy)
    {
        if (PlayStartedBy is not null) return;
        Frames.Clear();
        FixedSteps.Clear();
        AllocatedBytes = AllocatingFrames = WorstFrameBytes = 0;
        PlayStartedBy = startedBy;
        PlayStartFrame = framesRun;
        PlayStartSeconds = runStart == 0 ? 0 : (Stopwatch.GetTimestamp() - runStart) / (double)Stopwatch.Frequency;
        playAllThreadsStart = GC.GetTotalAllocatedBytes(precise: false);
        // this frame began before play did: it counts from here
        frameBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The scene switched during this frame: the frame is kept apart from the others.</summary>
    internal void NoteSceneSwitch(string into) => switchInto = into;

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        LastFrameMs = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
        framesRun++;
        if (switchInto is not null)
        {
            if (LastFrameMs > SwitchFrames.MaxMs) SlowestSwitchInto = switchInto;
            SwitchFrames.Add(LastFrameMs);
            switchInto = null;
        }
        else
        {
            Frames.Add(LastFrameMs);
            CountBytes(bytes);
        }
        windowFrames++;
        double window = (now - windowStart) / (double)Stopwatch.Frequency;
        if (window >= 0.5)
        {
            FramesPerSecond = windowFrames / window;
            windowFrames = 0;
            windowStart = now;
        }
    }

    private void CountBytes(long bytes)
    {
        if (bytes <= 0) return;
        AllocatedBytes += bytes;
        AllocatingFrames++;
        if (bytes > WorstFrameBytes) WorstFrameBytes = bytes;
    }

    internal void BeginFixedStep() => fixedStart = Stopwatch.GetTimestamp();

    internal void EndFixedStep() => FixedSteps.Add((Stopwatch.GetTimestamp() - fixedStart) * 1000.0 / Stopwatch.Frequency);

    public void Clear()
    {
        Frames.Clear();
        FixedSteps.Clear();
        AllocatedBytes = AllocatingFrames = WorstFrameBytes = 0;
        LastFrameMs = FramesPerSecond = 0;
        windowStart = 0;
        windowFrames = 0;
        SwitchFrames.Clear();
        SlowestSwitchInto = switchInto = PlayStartedBy = null;
        PlayStartFrame = 0;
        PlayStartSeconds = 0;
        runStart = framesRun = playAllThreadsStart = 0;
    }

    /// <summary>The figures <c>--stats</c> prints, one per line: what was measured first, then the figures.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        long frames = Frames.Count;
        double perFrame = frames == 0 ? 0 : AllocatedBytes / (double)frames;
        long peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64;
        var lines = new List<string>
        {
            PlayStartedBy is null
                ? string.Format(c, "measured: the whole run, {0} frames (no play began: the figures of play start at the first driving input, or when --autoplay takes over)", frames)
                : string.Format(c, "measured: play, {0} frames from {1} (frame {2}, {3:0.0} s into the run) to the end", frames, PlayStartedBy, PlayStartFrame, PlayStartSeconds),
            string.Format(c, "frames: {0}", frames),
            string.Format(c, "frame time: median {0:0.00} ms, p95 {1:0.00} ms, max {2:0.00} ms", Frames.Percentile(0.5), Frames.Percentile(0.95), Frames.MaxMs),
            string.Format(c, "fixed step: {0} steps, median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms", FixedSteps.Count, FixedSteps.Percentile(0.5), FixedSteps.Percentile(0.95), FixedSteps.MaxMs),
            string.Format(c, "allocated: {0:0.0} B per frame on the main thread ({1} B in {2} frames, worst frame {3} B)", perFrame, AllocatedBytes, AllocatingFrames, WorstFrameBytes),
        };
        if (PlayStartedBy is not null)
            lines.Add(string.Format(c, "allocated during play on all threads: {0} B", GC.GetTotalAllocatedBytes(precise: true) - playAllThreadsStart));
        lines.Add(SwitchFrames.Count == 0
            ? "scene switches: none"
            : string.Format(c, "scene switches: {0}, kept apart from the frames above; the slowest switch frame {1:0.00} ms (into \"{2}\")", SwitchFrames.Count, SwitchFrames.MaxMs, SlowestSwitchInto));
        lines.Add(string.Format(c, "peak working set: {0:0} MB", peak / (1024.0 * 1024.0)));
        return string.Join(Environment.NewLine, lines);
    }
}
