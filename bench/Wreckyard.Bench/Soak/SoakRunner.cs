using System.Diagnostics;
using System.Globalization;
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Soak;

/// <summary>
/// A long headless run over every level of the fighting modes, round and round, played by the harness's
/// scripted driver: it counts the faults the game logs and samples the managed heap and the process's
/// resident memory after every level, then prints how both move per hour. Nothing fails on a figure: a flat
/// heap and no faults are what a healthy build shows.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- soak [--minutes 60] [--level-seconds 120] [--seed N]</code>
/// </summary>
public static class SoakRunner
{
    private static readonly int[] Modes = [0, 1];

    public static int Run(string[] args)
    {
        double minutes = 60, levelSeconds = 120;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level-seconds": levelSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"soak: unknown argument '{args[i]}' (options: --minutes N --level-seconds N --seed N)");
                    return 2;
            }
        }

        var levels = new List<(int mode, int level)>();
        foreach (int mode in Modes)
            if (GameModes.Get(mode) is { } m && LevelFile.CountLevels(m.LevelFile) is { } count)
                for (int level = 1; level <= count; level++) levels.Add((mode, level));
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("soak: no level files found");
            return 1;
        }

        using var game = GameHarness.Start(new HarnessOptions { Seed = seed });
        var clock = Stopwatch.StartNew();
        var samples = new List<(double minutes, double heapMb, double rssMb)>();
        int played = 0, completed = 0, failed = 0, faults = 0, logRead = 0;
        Console.WriteLine($"soak: {levels.Count} levels round and round for {minutes} min (each level up to {levelSeconds} s of game time), seed {seed}");

        while (clock.Elapsed.TotalMinutes < minutes)
        {
            var (mode, level) = levels[played % levels.Count];
            string ending = Play(game, mode, level, levelSeconds);
            played++;
            if (ending == "complete") completed++;
            else if (ending == "fail") failed++;

            int newFaults = 0;
            var log = game.Log;
            for (; logRead < log.Count; logRead++)
                if (IsFault(log[logRead]))
                {
                    newFaults++;
                    if (faults + newFaults <= 20) Console.WriteLine("  fault: " + FirstLine(log[logRead]));
                }
            faults += newFaults;

            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            using var self = Process.GetCurrentProcess();
            double rss = self.WorkingSet64 / 1048576.0;
            samples.Add((clock.Elapsed.TotalMinutes, heap, rss));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {clock.Elapsed:hh\\:mm\\:ss}  mode {mode} level {level,2}: {ending,-8}  heap {heap,6:0.0} MB  RSS {rss,7:0.0} MB  faults {faults}"));
        }

        // The heap rises and falls with the level in play, so the trend is read lap against lap: each whole lap's
        // mean, after the first lap (which warms the caches: meshes, sounds, the JIT).
        var laps = new List<(double minutes, double heapMb, double rssMb)>();
        for (int lap = 1; (lap + 1) * levels.Count <= samples.Count; lap++)
        {
            var round = samples.GetRange(lap * levels.Count, levels.Count);
            laps.Add((round.Average(x => x.minutes), round.Average(x => x.heapMb), round.Average(x => x.rssMb)));
        }
        Console.WriteLine();
        Console.WriteLine($"soak: {played} levels in {clock.Elapsed.TotalMinutes:0.0} min ({completed} completed, {failed} failed, {played - completed - failed} out of time), {faults} faults logged");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed heap: {samples.Min(x => x.heapMb):0.0}-{samples.Max(x => x.heapMb):0.0} MB; resident set: {samples.Min(x => x.rssMb):0.0}-{samples.Max(x => x.rssMb):0.0} MB"));
        if (laps.Count < 2)
        {
            Console.WriteLine($"  (the slope needs two whole laps after the first: {levels.Count * 3} levels; run longer)");
            return 0;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  lap means over {laps.Count} laps: heap {laps[0].heapMb:0.0} -> {laps[^1].heapMb:0.0} MB, slope {Slope(laps, x => x.heapMb) * 60:+0.00;-0.00} MB/h; "
            + $"RSS {laps[0].rssMb:0.0} -> {laps[^1].rssMb:0.0} MB, slope {Slope(laps, x => x.rssMb) * 60:+0.00;-0.00} MB/h"));
        return 0;
    }

    /// <summary>One level the menu's way, driven by the scripted driver until it ends; answers how it ended.</summary>
    private static string Play(GameHarness game, int mode, int level, double levelSeconds)
    {
        game.StartLevel(mode, level);
        var hud = GamePlayHud.gph;
        if (hud is null) return "no HUD";
        if (game.Find("CloseObjective") is not null) game.Click("CloseObjective");
        game.KeyDown(KeyCode.W);
        game.Step(2);
        game.KeyUp(KeyCode.W);
        var car = GameObject.FindWithTag("Player");
        if (car is null) return "no car";
        car.AddComponent<ScriptedOpponentSeeker>().Reseed(level);
        game.AdvanceUntil(() => Shown(hud.LevelComplete) || Shown(hud.LevelFail), levelSeconds);
        if (Shown(hud.LevelComplete)) return "complete";
        return Shown(hud.LevelFail) ? "fail" : "time";
    }

    private static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;

    private static bool IsFault(string line) => line.StartsWith("Exception", StringComparison.Ordinal) || line.Contains("couldn't be started", StringComparison.Ordinal);

    private static string FirstLine(string text) => text.Split('\n')[0];

    /// <summary>Least-squares slope of the value against minutes.</summary>
    private static double Slope(List<(double minutes, double heapMb, double rssMb)> s, Func<(double minutes, double heapMb, double rssMb), double> value)
    {
        if (s.Count < 2) return 0;
        double mx = s.Average(x => x.minutes), my = s.Average(x => value(x));
        double num = 0, den = 0;
        foreach (var x in s)
        {
            num += (x.minutes - mx) * (value(x) - my);
            den += (x.minutes - mx) * (x.minutes - mx);
        }
        return den == 0 ? 0 : num / den;
    }
}
