using System.Diagnostics;
using System.Globalization;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;
using Wreckyard.Game;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// Every scene switch a player makes, frame by frame: home to the menu (the first time in the process and
/// again), the menu into a level, restart, next (from level 12 into 13), each from arena 13 with all its waves in play. Each run is
/// a process of its own, so the first home is as cold as a player's; the figures are min, median and max
/// over the runs of the slowest frame of each switch (from the press to 30 frames after the new scene's first).
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- levels switches [--runs 5] [--rounds 3] [--windowed]</code>
/// Windowed draws at 1920×1080 (needs a display; run it under Xvfb).
/// </summary>
internal static class SwitchRunner
{
    private const string Marker = "switch\t", SteadyMarker = "steady\t";

    public static void Run(int runs, int rounds, bool windowed)
    {
        var figures = new Dictionary<string, List<Figure>>();
        var steadies = new List<double>();
        var order = new List<string>();
        var self = typeof(SwitchRunner).Assembly.Location;
        for (int run = 0; run < runs; run++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { self, "levels", "switches-once", "--rounds", rounds.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            if (windowed) start.ArgumentList.Add("--windowed");
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            string? line;
            var ofThisRun = new List<Figure>();
            double steady = double.NaN;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith(SteadyMarker, StringComparison.Ordinal)) steady = double.Parse(line[SteadyMarker.Length..], CultureInfo.InvariantCulture);
                if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
                ofThisRun.Add(Figure.Parse(line[Marker.Length..]));
            }
            steadies.Add(steady);
            foreach (var f in ofThisRun)
            {
                if (!figures.TryGetValue(f.Name, out var list)) { figures[f.Name] = list = new List<Figure>(); order.Add(f.Name); }
                list.Add(f with { SteadyMs = steady });
            }
            child.WaitForExit();
            if (child.ExitCode != 0) Console.WriteLine($"  run {run + 1} failed (exit {child.ExitCode}): {errors.Result.Trim()}");
        }
        double target = windowed ? 50 : 33;
        Console.WriteLine($"scene switches, {(windowed ? "windowed at 1920x1080" : "headless")}, {runs} processes of {rounds} rounds each, the game's own background budget; " +
                          $"the slowest frame from the press to 30 frames after the new scene's first (wall clock; in brackets the slowest by thread CPU):");
        var steadyMs = steadies.Where(double.IsFinite).ToArray();
        if (steadyMs.Length > 0)
            Console.WriteLine($"  {"steady play",-22} n={steadyMs.Length,-3} the median frame of the brawl between switches: min {Min(steadyMs):0.0}, median {Med(steadyMs):0.0}, max {Max(steadyMs):0.0} ms (the ratios below are to it, run by run)");
        foreach (var name in order)
        {
            var list = figures[name];
            var wall = list.Select(f => f.WorstMs).ToArray();
            var cpu = list.Select(f => f.WorstCpuMs).ToArray();
            var total = list.Select(f => f.ToSceneMs).ToArray();
            var worst = list.MaxBy(f => f.WorstMs)!;
            Console.WriteLine($"  {name,-22} n={list.Count,-3} slowest frame min {Min(wall):0.0}, median {Med(wall):0.0}, max {Max(wall):0.0} ms " +
                              $"({Min(cpu):0.0}/{Med(cpu):0.0}/{Max(cpu):0.0}); to the new scene's first frame median {Med(total):0} ms   [target: <= {target:0} ms]");
            var ratio = list.Select(f => f.WorstMs / f.SteadyMs).ToArray();
            Console.WriteLine($"  {"",-22} ÷ the steady frame: min {Min(ratio):0.00}, median {Med(ratio):0.00}, max {Max(ratio):0.00}; the slowest of all: {worst.What}");
        }
    }

    private static double Min(double[] v) => v.Min();
    private static double Max(double[] v) => v.Max();
    private static double Med(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }

    private sealed record Figure(string Name, double WorstMs, double WorstCpuMs, double ToSceneMs, string What)
    {
        public double SteadyMs { get; init; } = double.NaN;
        public string Line() => string.Join('\t', Name, F(WorstMs), F(WorstCpuMs), F(ToSceneMs), What);
        private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        public static Figure Parse(string s)
        {
            var p = s.Split('\t');
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            return new Figure(p[0], D(1), D(2), D(3), p[4]);
        }
    }

    // ---- one run, in its own process ------------------------------------------------------------

    public static int Once(int rounds, bool windowed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new HostOptions
        {
            DataDirectory = dir,
            Mode = AllWavesArena.Mode,
            Level = AllWavesArena.Level,
            ScreenWidth = 1920,
            ScreenHeight = 1080,
            VSync = false,
            FrameCap = 0,
            Seed = 1,
            NoAds = true,
            Headless = !windowed,
            FixedFrameSeconds = 1.0 / 60,
        };
        try
        {
            IBackend backend = windowed ? new RaylibBackend() : new HeadlessBackend();
            using var host = new GameHost(backend, new GameContent(), options);
            host.Boot();
            // the menu opens on its own panels, not on the first start's consent question
            PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
            PlayerPrefs.SetInt(ConsentScript.GivenKey, 1);
            var runner = new Switches(host);
            runner.Until(InLevel, "the arena did not open");
            runner.Play();
            for (int round = 0; round < rounds; round++)
            {
                runner.Measure(round == 0 ? "home -> menu (cold)" : "home -> menu (warm)", () => GamePlayHud.gph!.OnHomePressed(), InMenu);
                runner.Idle(60);
                runner.Measure(round == 0 ? "menu -> level (first)" : "menu -> level", () =>
                {
                    Constant.modeID = AllWavesArena.Mode;
                    Constant.Selected_Level = AllWavesArena.Level;
                    MainMenuScript.instance!.loadGameplayScene();
                }, InLevel);
                runner.Play();
                runner.Measure("restart", () => GamePlayHud.gph!.OnRestartPressed(), InLevel);
                runner.Play();
                // arena 13 is the mode's last level: its next goes to the menu, so the next measured is the one into it
                runner.Measure("next", () =>
                {
                    GamePlayHud.gph!.SelectedLevel = AllWavesArena.Level - 1;
                    GamePlayHud.gph.OnNextPressed();
                }, InLevel);
                runner.Play();
            }
            Console.WriteLine(SteadyMarker + runner.SteadyMedian().ToString("0.000", CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool InMenu(object? _) => SceneManager.GetActiveScene().name == Constant.HomeScreen && MainMenuScript.instance.Exists();

    private static bool InLevel(object? old) =>
        SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph.Exists() && !ReferenceEquals(GamePlayHud.gph, old) &&
        LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar;

    private sealed class Switches(GameHost host)
    {
        public void Until(Func<object?, bool> ready, string otherwise)
        {
            for (int guard = 0; !ready(null); guard++)
                if (!host.RunFrame() || guard > 20000) throw new InvalidOperationException(otherwise);
        }

        public void Idle(int frames)
        {
            for (int i = 0; i < frames; i++) host.RunFrame();
        }

        private readonly List<double> steady = new();

        /// <summary>The brawl, arranged, for a second of play: the level left is a full one. Its second half is the steady frame the switches are set against.</summary>
        public void Play()
        {
            Idle(1);
            AllWavesArena.Arrange(writeCarInputs: true);
            Idle(30);
            for (int i = 0; i < 30; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                steady.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        public double SteadyMedian() => Med(steady.ToArray());

        /// <summary>The press between two frames counts into the frame after it, as a click's handler runs inside its frame.</summary>
        public void Measure(string name, Action press, Func<object?, bool> ready)
        {
            object? old = GamePlayHud.gph;
            double worst = 0, worstCpu = 0;
            string what = "";
            int frame = 0;
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadClock.NowMs();
            press();
            double pressMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, pressCpu = ThreadClock.NowMs() - c0;
            double toScene = 0;
            int after = -1;
            while (after < 30)
            {
                long f0 = Stopwatch.GetTimestamp();
                double fc0 = ThreadClock.NowMs();
                if (!host.RunFrame()) throw new InvalidOperationException("the game stopped during " + name);
                double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds + pressMs, cpu = ThreadClock.NowMs() - fc0 + pressCpu;
                pressMs = pressCpu = 0;
                var scene = SceneManager.GetActiveScene().name;
                if (ms > worst) { worst = ms; what = $"frame {frame} ({scene}) {ms:0.0} ms"; }
                // on a busy machine the slowest frame by the wall clock is often one the scheduler stole from
                worstCpu = Math.Max(worstCpu, cpu);
                frame++;
                if (after >= 0) after++;
                else if (ready(old))
                {
                    after = 0;
                    toScene = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                if (frame > 20000) throw new InvalidOperationException($"{name} did not arrive: in {SceneManager.GetActiveScene().name}, level {Constant.Selected_Level}, open {Constant.currentLevel}");
            }
            Console.WriteLine(Marker + new Figure(name, worst, worstCpu, toScene, what).Line());
        }
    }
}
