using System.Diagnostics;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// What recording a level costs, on the brawl of arena 13 (16 opponents driving): the fixed step with the
/// recorder on and off, the recorder's own work per step, the bytes a recorded minute takes and what a
/// recorded frame allocates.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- replay [--frames N] [--warmup N]</code>
/// </summary>
public static class ReplayRunner
{
    public static int Run(string[] args)
    {
        int frames = 3000, warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"replay: unknown argument '{args[i]}' (options: --frames N --warmup N)");
                    return 2;
            }
        }
        var off = Play(recording: false, frames, warmup);
        var on = Play(recording: true, frames, warmup);
        Console.WriteLine($"replay recording, arena {AllWavesArena.Level} brawl, {frames} frames of 1/60 s after {warmup} warm-up:");
        Console.WriteLine($"  fixed step median: recording off {off.stepMedian:0.000} ms, on {on.stepMedian:0.000} ms ({(on.stepMedian / off.stepMedian - 1) * 100:+0.0;-0.0} %)   [target: at most +5 %]");
        Console.WriteLine($"  the recorder's own work per fixed step: median {on.sampleMedian * 1000:0.0} µs, p95 {on.sampleP95 * 1000:0.0} µs over {on.bodies} bodies; {on.events} sounds and moments, {on.dents} dents kept");
        Console.WriteLine($"  bytes per recorded minute: {on.bytesPerMinute / 1024 / 1024:0.00} MB ({on.bytesPerMinute * 10 / 1024 / 1024:0.0} MB for 10 minutes)   [target: 10 minutes <= 12 MB]");
        Console.WriteLine($"  allocated per frame (main thread): recording off {off.bytesPerFrame:0.0} B, on {on.bytesPerFrame:0.0} B   [target: nothing more with recording on]");
        return 0;
    }

    private readonly record struct Figures(double stepMedian, double sampleMedian, double sampleP95, double bytesPerMinute, double bytesPerFrame, int bodies, int events, int dents);

    private static Figures Play(bool recording, int frames, int warmup)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        ReplayRecorder.recordingOff = !recording;
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        AllWavesArena.Arrange(writeCarInputs: false);
        game.Step(warmup);
        FrameStats.Current.Clear();
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            game.Step(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double stepMedian = FrameStats.Current.FixedSteps.Percentile(0.5);
        var recorder = ReplayRecorder.current!;
        var rec = recorder.Recording;
        double minutes = rec.StepCount * Time.fixedDeltaTime / 60.0;
        double perMinute = minutes > 0 ? rec.BytesUsed / minutes : 0;

        // The recorder's own step, timed alone on the scene as the run left it.
        double median = 0, p95 = 0;
        if (recording)
        {
            var ms = new double[2000];
            for (int i = 0; i < ms.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                recorder.Sample();
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(ms);
            median = ms[ms.Length / 2];
            p95 = ms[(int)(ms.Length * 0.95)];
        }
        ReplayRecorder.recordingOff = false;
        return new Figures(stepMedian, median, p95, perMinute, bytes / (double)frames, rec.BodyCount, rec.EventCount, rec.DentCount);
    }
}
