using System.Diagnostics;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// The longest track of each race mode: how long its scene takes to build (track meshes, colliders, the
/// navigation grid's bake and the first frame), and a headless frame with the player's car driven along the
/// centre line by the scripted track driver and the opponent racing it.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- races [--frames N] [--warmup N]</code>
/// Nothing fails on a figure; the targets are printed beside them.
/// </summary>
public static class RaceFrameRunner
{
    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"races: unknown argument '{args[i]}' (options: --frames N --warmup N)");
                    return 2;
            }
        }
        foreach (int mode in new[] { 2, 3 })
        {
            // Once to warm the code up, once to measure.
            Race(mode, level: 9, frames: 10, warmup: 10, report: false);
            Race(mode, level: 10, frames, warmup, report: true);
        }
        return 0;
    }

    private static void Race(int mode, int level, int frames, int warmup, bool report)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        LevelEntry.LoadStoredProgress();
        Constant.modeID = mode;
        Constant.Selected_Level = level;
        var scene = GameModes.Get(mode)!.Scene;
        long t0 = Stopwatch.GetTimestamp();
        game.LoadScene(scene);
        game.Step(1);
        double build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        game.Advance(2.7);
        var hud = GamePlayHud.gph!;
        hud.CloseObjectiveDialog();
        var car = GameObject.FindWithTag("Player")!;
        car.AddComponent<ScriptedTrackDriver>();
        game.Step(warmup);

        var ms = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long f0 = Stopwatch.GetTimestamp();
            game.Step(1);
            ms[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        if (!report) return;
        Console.WriteLine($"{scene} level {level}:");
        Console.WriteLine($"  building the scene to its first frame: {build:0.0} ms   [target: < 300 ms]");
        Console.WriteLine($"  headless frame, {frames} frames after {warmup} warm-up: " + LevelFrameRunner.Summary(ms) + "   [target: median < 1 ms]");
        Console.WriteLine($"  allocated on the main thread: {bytes} B, {bytes / (double)frames:0.0} B a frame   [target: 0 B a frame]");
    }
}
