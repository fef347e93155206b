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

    private long frameStart, frameBytes, fixedStart;
    private long windowStart;
    private int windowFrames;

    public void BeginFrame()
    {
        frameBytes = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        if (windowStart == 0) windowStart = frameStart;
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        LastFrameMs = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
        Frames.Add(LastFrameMs);
        if (bytes > 0)
        {
            AllocatedBytes += bytes;
            AllocatingFrames++;
            if (bytes > WorstFrameBytes) WorstFrameBytes = bytes;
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
    }

    /// <summary>The figures <c>--stats</c> prints, one per line.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        long frames = Frames.Count;
        double perFrame = frames == 0 ? 0 : AllocatedBytes / (double)frames;
        long peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64;
        return string.Join(Environment.NewLine,
            string.Format(c, "frames: {0}", frames),
            string.Format(c, "frame time: median {0:0.00} ms, p95 {1:0.00} ms, max {2:0.00} ms", Frames.Percentile(0.5), Frames.Percentile(0.95), Frames.MaxMs),
            string.Format(c, "fixed step: {0} steps, median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms", FixedSteps.Count, FixedSteps.Percentile(0.5), FixedSteps.Percentile(0.95), FixedSteps.MaxMs),
            string.Format(c, "allocated: {0:0.0} B per frame ({1} B in {2} frames, worst frame {3} B)", perFrame, AllocatedBytes, AllocatingFrames, WorstFrameBytes),
            string.Format(c, "peak working set: {0:0} MB", peak / (1024.0 * 1024.0)));
    }
}
