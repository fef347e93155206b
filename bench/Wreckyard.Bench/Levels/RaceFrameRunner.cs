using System.Diagnostics;
using System.Globalization;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// The longest track of each race mode: how long its scene takes to build (track meshes, colliders, the
/// navigation grid's bake and the first frame), and a headless frame with the player's car driven along the
/// centre line by the scripted track driver and the opponent racing it. With <c>windowed</c>, instead: the
/// same races drawn in a 1920×1080 window beside the busiest arena level (13, every wave at once), one run,
/// 1/60 s of game time a frame (needs a display; run it under Xvfb).
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- races [windowed] [--frames N] [--warmup N] [--alloc-sources]</code>
/// Nothing fails on a figure; the targets are printed beside them.
/// </summary>
public static class RaceFrameRunner
{
    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300;
        bool windowed = false, allocationSources = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "windowed": windowed = true; break;
                case "--alloc-sources": allocationSources = true; break;
                default:
                    Console.Error.WriteLine($"races: unknown argument '{args[i]}' (options: windowed --frames N --warmup N --alloc-sources)");
                    return 2;
            }
        }
        if (windowed)
        {
            Windowed(frames, warmup);
            return 0;
        }
        foreach (int mode in new[] { 2, 3 })
        {
            // Once to warm the code up, once to measure.
            Race(mode, level: 9, frames: 10, warmup: 10, report: false, allocationSources: false);
            Race(mode, level: 10, frames, warmup, report: true, allocationSources);
        }
        return 0;
    }

    private static void Race(int mode, int level, int frames, int warmup, bool report, bool allocationSources)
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
        if (allocationSources) AllocationTrace.Begin();
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long f0 = Stopwatch.GetTimestamp();
            game.Step(1);
            ms[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        var sources = allocationSources ? AllocationTrace.End() : null;
        if (!report) return;
        Console.WriteLine($"{scene} level {level}:");
        Console.WriteLine($"  building the scene to its first frame: {build:0.0} ms   [target: < 300 ms]");
        Console.WriteLine($"  headless frame, {frames} frames after {warmup} warm-up: " + LevelFrameRunner.Summary(ms) + "   [target: median < 1 ms]");
        Console.WriteLine($"  allocated on the main thread: {bytes} B, {bytes / (double)frames:0.0} B a frame   [target: 0 B a frame]");
        if (sources is not null) Console.WriteLine("  where it was allocated (bytes by callback):" + Environment.NewLine + LevelFrameRunner.Sources(sources));
    }

    // ---- windowed: the longest tracks against the busiest arena ----------------------------------

    private static void Windowed(int frames, int warmup)
    {
        var rows = new List<(string what, double[] ms, long bytes)>();
        rows.Add(WindowedRun(AllWavesArena.Mode, AllWavesArena.Level, frames, warmup));
        rows.Add(WindowedRun(2, 10, frames, warmup));
        rows.Add(WindowedRun(3, 10, frames, warmup));
        Console.WriteLine($"windowed frame at 1920x1080, {frames} frames each after {warmup} warm-up, 1/60 s of game time a frame:");
        double arena = LevelFrameRunner.Median(rows[0].ms);
        foreach (var (what, ms, bytes) in rows)
            Console.WriteLine($"  {what,-28} {LevelFrameRunner.Summary(ms)}, {bytes / (double)frames:0.0} B a frame, median {LevelFrameRunner.Median(ms) / arena:0.00} of the arena's");
        Console.WriteLine("  [target: each race's median no slower than the arena's]");
    }

    private static (string, double[], long) WindowedRun(int mode, int level, int frames, int warmup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new HostOptions
        {
            DataDirectory = dir,
            Mode = mode,
            Level = level,
            ScreenWidth = 1920,
            ScreenHeight = 1080,
            VSync = false,
            FrameCap = 0,
            Seed = 1,
            NoAds = true,
            FixedFrameSeconds = 1.0 / 60,
        };
        var scene = GameModes.Get(mode)!.Scene;
        try
        {
            using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
            host.Boot();
            int guard = 0;
            while (!(SceneManager.GetActiveScene().name == scene && GamePlayHud.gph && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar))
            {
                if (!host.RunFrame() || ++guard > 20000) throw new InvalidOperationException($"{scene} did not open in the window");
            }
            if (mode == AllWavesArena.Mode) AllWavesArena.Arrange(writeCarInputs: true);
            else
            {
                // Through the countdown to the objective, then off along the centre line.
                var hud = GamePlayHud.gph!;
                while (!(hud.Objectivedialog.Exists() && hud.Objectivedialog.activeInHierarchy))
                {
                    if (!host.RunFrame() || ++guard > 40000) throw new InvalidOperationException("the countdown never ended");
                }
                hud.CloseObjectiveDialog();
                LevelLoader.instance!.PlayerCar!.AddComponent<ScriptedTrackDriver>();
            }
            for (int i = 0; i < warmup; i++) host.RunFrame();
            var ms = LevelFrameRunner.Measure(host, frames, out long bytes, out _);
            return ($"{scene} level {level}", ms, bytes);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
