using System.Diagnostics;
using System.Globalization;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Physics;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// Whole-scene frame timings of a fighting level (arena 13, all 16 opponents driving at once):
/// <list type="bullet">
/// <item><c>headless</c>: a frame of logic and physics on the headless backend, its time and what it allocates in steady play;</item>
/// <item><c>exit</c>: from the button that leaves a level (restart, home) to the first frame of the loading scene and of the scene after it;</item>
/// <item><c>resting</c>: arena 13 before its first input with every loose body (box, drum) asleep, against the same scene with those bodies switched off, in alternating blocks;</item>
/// <item><c>rays</c>: every car's wheel rays of the brawl cast through the tree's ray walk and through the short-ray path, alternating, with their answers compared;</item>
/// <item><c>switches</c>: every scene switch (home, menu to level, restart, next), each run in a process of its own (see <see cref="SwitchRunner"/>);</item>
/// <item><c>idle</c>: every mode's first level with its objective closed and nobody at the wheel, and what a frame allocates there;</item>
/// <item><c>windowed</c>: the frame in a 1920×1080 window against the same frame drawn with the game paused, in alternating blocks (needs a display; run it under Xvfb).</item>
/// </list>
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- levels [headless] [exit] [windowed] [switches [--runs N] [--rounds N] [--windowed]] [--frames N] [--warmup N] [--real-clock] [--alloc-sources]</code>
/// With no part named, the headless and exit parts run. The window's frames advance the game by 1/60 s each,
/// as at the display's rate however slow the machine draws; <c>--real-clock</c> lets them advance by the time
/// they really took (a slow renderer then packs several physics steps into each frame).
/// </summary>
public static class LevelFrameRunner
{
    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300, runs = 5, rounds = 3;
        bool realClock = false, allocationSources = false, windowedSwitches = false, withoutRecorder = false;
        var parts = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--real-clock": realClock = true; break;
                case "--alloc-sources": allocationSources = true; break;
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--windowed": windowedSwitches = true; break;
                case "--no-recorder": withoutRecorder = true; break;
                case "headless" or "exit" or "windowed" or "rays" or "resting" or "switches" or "switches-once" or "idle": parts.Add(args[i]); break;
                default:
                    Console.Error.WriteLine($"levels: unknown argument '{args[i]}' (parts: headless exit windowed rays resting switches idle; options: --frames N --warmup N --real-clock --alloc-sources --runs N --rounds N --windowed --no-recorder)");
                    return 2;
            }
        }
        if (parts.Count == 0) parts.AddRange(new[] { "headless", "exit" });

        foreach (var part in parts)
        {
            switch (part)
            {
                case "headless": Headless(frames, warmup, allocationSources); break;
                case "exit": Exit(); break;
                case "windowed": Windowed(frames, warmup, realClock, allocationSources); break;
                case "rays": WheelRays(frames); break;
                case "resting": Resting(frames, withoutRecorder); break;
                case "idle": Idle(frames, warmup); break;
                case "switches": SwitchRunner.Run(runs, rounds, windowedSwitches); break;
                case "switches-once": return SwitchRunner.Once(rounds, windowedSwitches);
            }
        }
        return 0;
    }

    // ---- headless: logic and physics -----------------------------------------------------------

    private static void Headless(int frames, int warmup, bool allocationSources)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        int opponents = AllWavesArena.Arrange(writeCarInputs: false);
        game.Step(warmup);
        // The worst frame counts from the first input on: the level's opening frames are part of the figure.
        var ms = new double[frames];
        var cpu = new double[frames];
        var statsMs = new double[frames];
        var bytes = new long[frames];
        using var sampler = allocationSources ? new AllocationSampler() : null;
        sampler?.Begin();
        if (allocationSources) AllocationTrace.Begin();
        FrameStats.Current.Clear();
        long allThreads0 = GC.GetTotalAllocatedBytes(precise: true);
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            game.Step(1);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu[i] = ThreadClock.NowMs() - c0;
            statsMs[i] = FrameStats.Current.LastFrameMs;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads0;
        int gcs = GC.CollectionCount(0) - gc0;
        sampler?.End();
        var firstEvents = allocationSources ? new List<string>(AllocationTrace.FirstEvents) : null;
        var sources = allocationSources ? AllocationTrace.End() : null;

        int allocating = 0;
        long mainThread = 0, worst = 0;
        foreach (var b in bytes)
        {
            mainThread += b;
            if (b > 0) allocating++;
            worst = Math.Max(worst, b);
        }
        var steps = FrameStats.Current.FixedSteps;
        Console.WriteLine($"headless frame, arena {AllWavesArena.Level}, {opponents} opponents in play ({AllWavesArena.Driving()} driving at the end), {frames} frames after {warmup} warm-up, 1/60 s each:");
        Console.WriteLine($"  {ThreadClock.Kind}: " + Summary(cpu) + "   [target: median <= 0.5 ms, p95 <= 1 ms]");
        Console.WriteLine("  wall clock: " + Summary(ms));
        Console.WriteLine("  " + AgreesWithStats(ms, statsMs));
        Console.WriteLine("  the slowest frames (frame: thread CPU ms): " + Slowest(cpu));
        Console.WriteLine($"  the game's fixed step (wall clock, {steps.Count} steps): median {steps.Percentile(0.5):0.000} ms, p95 {steps.Percentile(0.95):0.000} ms, max {steps.MaxMs:0.000} ms   [target: p95 <= 0.4 ms]");
        Console.WriteLine($"  allocated: main thread {mainThread} B in {allocating} frames (worst frame {worst} B), {mainThread / (double)frames:0.0} B a frame, all threads {allThreads} B, gen-0 collections {gcs}   [target: 0 B a frame]");
        if (sampler is not null) Console.WriteLine("  what allocated (the type at each ~100 KB mark):" + Environment.NewLine + sampler.Report());
        if (sources is not null) Console.WriteLine("  where it was allocated (bytes by callback):" + Environment.NewLine + Sources(sources));
        if (allocationSources) Console.WriteLine("  frames that allocated (frame: bytes): " + AllocatingFrames(bytes));
        if (firstEvents is not null) Console.WriteLine("  the first allocations by callback:" + Environment.NewLine + "    " + string.Join(Environment.NewLine + "    ", firstEvents));
    }

    /// <summary>
    /// The frame time <c>--stats</c> takes for the same frames (its clock runs inside the host's frame, this
    /// bench's around it), beside this bench's wall clock: the two should agree within 10 %.
    /// </summary>
    internal static string AgreesWithStats(double[] wallMs, double[] statsMs)
    {
        double ours = Median(wallMs), theirs = Median(statsMs);
        double ourP95 = Percentile(wallMs, 0.95), theirP95 = Percentile(statsMs, 0.95);
        return $"--stats' clock on the same frames: median {theirs:0.000} ms, p95 {theirP95:0.000} ms; ÷ this wall clock: median {theirs / ours:0.00}, p95 {theirP95 / ourP95:0.00}   [target: within 10 %]";
    }

    private static double Percentile(double[] ms, double fraction)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * fraction))];
    }

    /// <summary>
    /// Sorts a copy of the times and carries the frame numbers along, then walks back from the
    /// largest. For {0.2, 0.9, 0.4} the index becomes {0, 2, 1}, and a top of 2 gives "1: 0.9, 2:
    /// 0.4". The caller's array keeps its frame order.
    /// </summary>
    private static string Slowest(double[] ms, int top = 6)
    {
        var index = new int[ms.Length];
        for (int i = 0; i < index.Length; i++) index[i] = i;
        var keys = (double[])ms.Clone();
        Array.Sort(keys, index);
        var parts = new List<string>();
        for (int k = index.Length - 1; k >= 0 && parts.Count < top; k--) parts.Add($"{index[k]}: {ms[index[k]]:0.0}");
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Lists the first allocating frames in time order, not the largest ones, and stops at the
    /// limit. This shows whether allocation fades after the start or keeps coming back.
    /// </summary>
    private static string AllocatingFrames(long[] bytes, int top = 40)
    {
        var parts = new List<string>();
        for (int i = 0; i < bytes.Length && parts.Count < top; i++)
            if (bytes[i] > 0) parts.Add($"{i}: {bytes[i]}");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>
    /// Prints the entries in the order given and cuts the list at the limit; it doesn't sort, so
    /// the order is the caller's.
    /// </summary>
    internal static string Sources(List<KeyValuePair<string, long>> sources, int top = 20)
    {
        if (sources.Count == 0) return "    (nothing)";
        var lines = new List<string>();
        for (int i = 0; i < Math.Min(top, sources.Count); i++) lines.Add($"    {sources[i].Value,10} B  {sources[i].Key}");
        return string.Join(Environment.NewLine, lines);
    }

    // ---- idle: a level left standing ------------------------------------------------------------

    private static void Idle(int frames, int warmup)
    {
        Console.WriteLine($"idle levels (the objective closed, nobody driving), {frames} frames after {warmup}, headless, bytes allocated on all threads:");
        for (int mode = 0; Wreckyard.Game.GameModes.Get(mode) is not null; mode++)
        {
            using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
            game.StartLevel(mode, 1);
            GamePlayHud.gph?.CloseObjectiveDialog();
            game.Step(warmup);
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            game.Step(frames);
            long all = GC.GetTotalAllocatedBytes(precise: true) - all0;
            // the sources from a further run, traced apart: the tracing's own notes allocate
            AllocationTrace.Begin();
            game.Step(Math.Min(frames, 1200));
            var sources = AllocationTrace.End();
            Console.WriteLine($"  mode {mode} ({Wreckyard.Game.GameModes.Get(mode)!.Scene}) level 1: {all} B, {all / (double)frames:0.0} B a frame   [target: 0 B a frame]");
            if (sources.Count > 0) Console.WriteLine(Sources(sources, top: 6));
        }
    }

    // ---- resting bodies: asleep against not there ----------------------------------------------

    private static void Resting(int frames, bool withoutRecorder)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        game.Step(60);
        var loose = new List<Rigidbody>();
        foreach (var rb in Object.FindObjectsOfType<Rigidbody>())
            if (rb.gameObject.activeInHierarchy && !rb.GetComponentInParent<Wreckyard.Vehicles.CarController>() && !rb.isKinematic) loose.Add(rb);
        void SleepAll()
        {
            game.Step(1); // bodies switched back on enter the world at the next step
            foreach (var rb in loose) rb.Sleep();
            game.Step(30);
        }
        SleepAll();
        // the replay recorder samples every body a step, resting ones too: without it, what is left is the physics
        if (withoutRecorder && ReplayRecorder.current is { } recorder) Object.DestroyImmediate(recorder);
        const int block = 150;
        // Jitter2's own timing of its step, the narrow phase apart: what the library spends on bodies at rest
        var asleepSplit = new double[3];
        var removedSplit = new double[3];
        var asleep = new List<double>();
        var removed = new List<double>();
        var asleepSteps = new List<double>();
        var removedSteps = new List<double>();
        int awake = 0;
        for (int at = -2 * block; at < frames; at += block)
        {
            if (at == 0)
            {
                // the first rounds warm the code of both sides
                asleep.Clear(); removed.Clear(); asleepSteps.Clear(); removedSteps.Clear();
                Array.Clear(asleepSplit); Array.Clear(removedSplit);
                awake = 0;
            }
            Block(asleep, asleepSteps);
            foreach (var rb in loose) if (!rb.IsSleeping()) awake++;
            foreach (var rb in loose) rb.gameObject.SetActive(false);
            game.Step(10);
            Block(removed, removedSteps);
            foreach (var rb in loose) rb.gameObject.SetActive(true);
            SleepAll();
        }
        double a = Median(asleep.ToArray()), r = Median(removed.ToArray());
        double sa = Median(asleepSteps.ToArray()), sr = Median(removedSteps.ToArray());
        Console.WriteLine($"resting bodies, arena {AllWavesArena.Level} before its first input{(withoutRecorder ? ", the replay recorder off" : "")}: {loose.Count} loose bodies asleep against switched off, {asleep.Count} frames each in alternating blocks of {block} ({awake} woke during a block):");
        Console.WriteLine($"  frame ({ThreadClock.Kind}): asleep {Summary(asleep.ToArray())}; switched off {Summary(removed.ToArray())}");
        Console.WriteLine($"  fixed step, median of the blocks' means (wall clock): asleep {sa:0.000} ms, switched off {sr:0.000} ms");
        Console.WriteLine($"  ratio asleep / switched off: frame {a / r:0.00}, fixed step {sa / sr:0.00}   [target: fixed step <= 1.05]");
        double Us(double[] v, int k) => v[k] * 1000.0 / Math.Max(1, v[2]);
        double ma = Mean(asleepSteps) * 1000, mr = Mean(removedSteps) * 1000;
        Console.WriteLine($"  microseconds a fixed step (means): asleep {ma:0.00} = Jitter2's own step {Us(asleepSplit, 0):0.00} (its narrow phase {Us(asleepSplit, 1):0.00}) + the rest {ma - Us(asleepSplit, 0):0.00}; " +
                          $"switched off {mr:0.00} = {Us(removedSplit, 0):0.00} ({Us(removedSplit, 1):0.00}) + {mr - Us(removedSplit, 0):0.00}");

        void Block(List<double> frameMs, List<double> stepMs)
        {
            var split = stepMs == asleepSteps ? asleepSplit : removedSplit;
            FrameStats.Current.Clear();
            for (int i = 0; i < block; i++)
            {
                double c0 = ThreadClock.NowMs();
                long stepsBefore = FrameStats.Current.FixedSteps.Count;
                game.Step(1);
                frameMs.Add(ThreadClock.NowMs() - c0);
                if (FrameStats.Current.FixedSteps.Count == stepsBefore + 1 && PhysicsWorld.current is { } world)
                {
                    // the timings are those of the world's last step: taken when the frame ran exactly one
                    var t = world.world.DebugTimings;
                    double all = 0;
                    foreach (var part in t) all += part;
                    split[0] += all;
                    split[1] += t[(int)Jitter2.World.Timings.NarrowPhase];
                    split[2]++;
                }
            }
            var steps = FrameStats.Current.FixedSteps;
            stepMs.Add(steps.TotalMs / Math.Max(1, steps.Count));

        }
    }

    private static double Mean(List<double> v)
    {
        double sum = 0;
        foreach (var x in v) sum += x;
        return v.Count == 0 ? 0 : sum / v.Count;
    }

    // ---- wheel rays: the tree's ray walk against the short-ray path ----------------------------

    private static void WheelRays(int rounds)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        AllWavesArena.Arrange(writeCarInputs: false);
        game.Step(300);
        var world = PhysicsWorld.current ?? throw new InvalidOperationException("the arena has no physics world");
        // The rays are captured once and the game isn't stepped again, so both paths and all
        // rounds query the same positions.
        var rays = new List<(Vector3 mount, Vector3 down, float reach, int mask, Rigidbody body)>();
        foreach (var car in Object.FindObjectsOfType<Wreckyard.Vehicles.CarController>())
        {
            if (!car.isActiveAndEnabled || car.rigid is null) continue;
            // A ray starts at the wheel, points down in the car's own frame and reaches the
            // suspension travel plus the wheel's radius: 0.3 and 0.4 would give 0.7.
            foreach (var w in car.wheels) rays.Add((w.transform.position, -car.transform.up, w.suspensionDistance + w.radius, car.wheelRayMask, car.rigid));
        }
        var walk = new double[rounds];
        var gather = new double[rounds];
        int hits = 0, mismatches = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which path goes first, so neither always finds the caches warm.
            for (int pass = 0; pass < 2; pass++)
            {
                // In round 0 the first pass gives true == true, so the short path leads; in round
                // 1 it gives true == false, so the tree walk leads. Either way each round times
                // both paths once.
                bool shortPath = (pass == 0) == (r % 2 == 0);
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < rays.Count; i++)
                {
                    var ray = rays[i];
                    world.Raycast(ray.mount, ray.down, ray.reach, ray.mask, ray.body, QueryTriggerInteraction.Ignore, shortPath, out _);
                }
                // Milliseconds for the whole batch become microseconds for one ray: 0.05 ms over
                // 100 rays is 0.5.
                double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / rays.Count;
                if (shortPath) gather[r] = us; else walk[r] = us;
            }
            // The answers are compared in the first round only, since the rays and the world stay
            // the same in later ones. It happens after both timings, so it doesn't count towards
            // them.
            if (r > 0) continue;
            foreach (var ray in rays)
            {
                bool a = world.Raycast(ray.mount, ray.down, ray.reach, ray.mask, ray.body, QueryTriggerInteraction.Ignore, false, out var ha);
                bool b = world.Raycast(ray.mount, ray.down, ray.reach, ray.mask, ray.body, QueryTriggerInteraction.Ignore, true, out var hb);
                if (a) hits++;
                // A ray differs when only one path hits, or when both hit but name another
                // collider or lie more than 0.0001 apart. Two misses agree, and their hit data is
                // not looked at.
                if (a != b || (a && (!ReferenceEquals(ha.collider, hb.collider) || MathF.Abs(ha.distance - hb.distance) > 1e-4f))) mismatches++;
            }
        }
        Console.WriteLine($"wheel rays, arena {AllWavesArena.Level}: {rays.Count} rays ({hits} on the ground), {rounds} rounds, microseconds a ray:");
        Console.WriteLine($"  the tree's ray walk: median {Median(walk):0.00}, min {Min(walk):0.00}");
        // The ratio is walk over short path, so 2.0x means the short path takes half the time.
        Console.WriteLine($"  the short-ray path:  median {Median(gather):0.00}, min {Min(gather):0.00}   ratio {Median(walk) / Median(gather):0.0}x");
        Console.WriteLine($"  answers that differ: {mismatches}");
    }

    /// <summary>
    /// Starts from the largest double, so any sample replaces it; an empty array would give that
    /// start value back.
    /// </summary>
    private static double Min(double[] v)
    {
        double m = double.MaxValue;
        foreach (var x in v) m = Math.Min(m, x);
        return m;
    }

    // ---- leaving a level -----------------------------------------------------------------------

    private static void Exit()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        SceneManager.backgroundStepsPerFrame = 0; // the game's own time budget for background builds, not the tests' fixed steps
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        AllWavesArena.Arrange(writeCarInputs: false);
        game.Step(120);
        // One round first, so the second measures a warm process (what a player's second restart costs).
        for (int round = 0; round < 2; round++)
        {
            Pause(game);
            Leave(game, "the pause dialog's restart", "PauseRestart", Constant.GameplayScreen, report: round == 1);
            AllWavesArena.Arrange(writeCarInputs: false);
            game.Step(120);
        }
        Pause(game);
        Leave(game, "the pause dialog's home", "PauseHome", Constant.HomeScreen, report: true);
    }

    private static void Pause(GameHarness game)
    {
        game.Click("Pause");
        // Let the dialog pop in before reaching for its buttons.
        game.Advance(1.0);
    }

    /// <summary>Clicks the button and runs frames until the loading scene's first frame, then until the next scene's.</summary>
    private static void Leave(GameHarness game, string what, string button, string target, bool report)
    {
        var old = GamePlayHud.gph;
        long t0 = Stopwatch.GetTimestamp();
        game.PointerDown(button);
        double downMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        game.PointerUp(button);
        double clickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - downMs;
        int frames = 2;
        double worst = Math.Max(downMs, clickMs);
        int worstAt = clickMs >= downMs ? 1 : 0;
        if (report && worst > 8) Console.WriteLine($"    the click's frames: pointer down {downMs:0.0} ms, pointer up (the button acts) {clickMs:0.0} ms");
        void Frame()
        {
            long f0 = Stopwatch.GetTimestamp();
            game.Step(1);
            double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            if (ms > worst) { worst = ms; worstAt = frames; }
            if (ms > 8 && report) Console.WriteLine($"    frame {frames}: {ms:0.0} ms, now in {SceneManager.GetActiveScene().name}");
            frames++;
        }
        while (SceneManager.GetActiveScene().name != Constant.LoadingScreen && frames < 600) Frame();
        double toLoading = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int loadingFrames = frames;
        while (!(SceneManager.GetActiveScene().name == target && (target != Constant.GameplayScreen || (GamePlayHud.gph && GamePlayHud.gph != old))) && frames < 6000)
            Frame();
        double toTarget = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int targetFrames = frames;
        // the new scene's first fixed steps are part of the switch
        for (int i = 0; i < 30; i++) Frame();
        if (!report) return;
        Console.WriteLine($"leaving a level by {what}: from the click (pointer down and up, 2 frames) to the first frame of \"{Constant.LoadingScreen}\" {toLoading:0.0} ms wall ({loadingFrames} frames); " +
                          $"to the first frame of \"{target}\" {toTarget:0.0} ms wall ({targetFrames} frames); " +
                          $"the slowest frame up to 30 frames after {worst:0.0} ms (frame {worstAt})   [target: <= 33 ms]");
    }

    // ---- windowed: drawing against logic ------------------------------------------------------

    private static void Windowed(int frames, int warmup, bool realClock, bool allocationSources)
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
            FixedFrameSeconds = realClock ? null : 1.0 / 60,
        };
        try
        {
            using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
            host.Boot();
            int guard = 0;
            while (!(SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar))
            {
                if (!host.RunFrame() || ++guard > 20000) throw new InvalidOperationException("the arena did not open in the window");
            }
            int opponents = AllWavesArena.Arrange(writeCarInputs: true);
            for (int i = 0; i < warmup; i++) host.RunFrame();
            // Playing and paused take turns in blocks, so a machine that gets busier or quieter during the run
            // weighs on both alike. Paused is the same picture with nothing moving: no fixed steps and none of
            // the game's own behaviours. The engine's stay on, since they draw the picture (every image and
            // text of the HUD is one).
            var game = new List<MonoBehaviour>();
            foreach (var b in Object.FindObjectsOfType<MonoBehaviour>())
                if (b.enabled && b.GetType().Assembly != typeof(MonoBehaviour).Assembly) game.Add(b);
            var playing = new double[frames];
            var playingStats = new double[frames];
            var paused = new double[frames];
            var pausedStats = new double[frames];
            long playingBytes = 0, pausedBytes = 0;
            int playingAllocating = 0, pausedAllocating = 0;
            long rebuilds = 0, rebuildVertices = 0, updates = 0, updateVertices = 0, textures = 0, pixels = 0;
            if (allocationSources) AllocationTrace.Begin();
            for (int at = 0; at < frames; at += Block)
            {
                int n = Math.Min(Block, frames - at);
                Wreckyard.Backend.Raylib.Rendering.UploadCounters.Clear();
                MeasureInto(host, playing, playingStats, at, n, ref playingBytes, ref playingAllocating);
                Wreckyard.Backend.Raylib.Rendering.UploadCounters.Add(ref rebuilds, ref rebuildVertices, ref updates, ref updateVertices, ref textures, ref pixels);
                Time.timeScale = 0f;
                foreach (var b in game) if (b) b.enabled = false;
                for (int i = 0; i < Settle; i++) host.RunFrame();
                MeasureInto(host, paused, pausedStats, at, n, ref pausedBytes, ref pausedAllocating);
                Time.timeScale = 1f;
                foreach (var b in game) if (b) b.enabled = true;
                for (int i = 0; i < Settle; i++) host.RunFrame();
            }
            var sources = allocationSources ? AllocationTrace.End() : null;
            var playingUploads = $"per frame: {rebuilds / (double)frames:0.0} mesh rebuilds ({rebuildVertices / (double)frames:0} vertices), " +
                $"{updates / (double)frames:0.0} channel updates ({updateVertices / (double)frames:0} vertices), {textures / (double)frames:0.0} texture uploads ({pixels / (double)frames:0} pixels)";

            Console.WriteLine($"windowed frame at {Screen.width}x{Screen.height}, arena {AllWavesArena.Level}, {opponents} opponents, {frames} frames each in alternating blocks of {Block}, {(realClock ? "game time following the real clock" : "1/60 s of game time a frame")}:");
            Console.WriteLine("  playing: " + Summary(playing));
            Console.WriteLine("  " + AgreesWithStats(playing, playingStats));
            Console.WriteLine("  paused:  " + Summary(paused));
            Console.WriteLine("  uploads playing " + playingUploads);
            Console.WriteLine($"  median ratio playing / paused: {Median(playing) / Median(paused):0.00}   [target: <= 1.1]");
            Console.WriteLine($"  allocated on the main thread: playing {playingBytes} B in {playingAllocating} frames ({playingBytes / (double)frames:0.0} B a frame), paused {pausedBytes} B in {pausedAllocating} frames   [target: 0 B a frame]");
            using (var self = System.Diagnostics.Process.GetCurrentProcess())
                Console.WriteLine($"  peak working set: {self.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):0} MB)   [target: <= 300 MB at 1920x1080]");
            if (sources is not null) Console.WriteLine("  where it was allocated while playing (bytes by callback):" + Environment.NewLine + Sources(sources));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Block is the measured frames per turn, Settle the unmeasured ones after each switch. 1200
    /// frames make 120 pairs of blocks and 120 × 2 × 3 = 720 settling frames.
    /// </summary>
    private const int Block = 10, Settle = 3;

    private static void MeasureInto(GameHost host, double[] ms, double[] statsMs, int at, int frames, ref long allocated, ref int allocatingFrames)
    {
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ms[at + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            statsMs[at + i] = FrameStats.Current.LastFrameMs;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            if (b > 0) allocatingFrames++;
        }
    }

    /// <summary>
    /// The one-piece counterpart of MeasureInto: it makes its own array and starts both totals at
    /// zero.
    /// </summary>
    internal static double[] Measure(GameHost host, int frames, out long allocated, out int allocatingFrames)
    {
        var ms = new double[frames];
        allocated = 0;
        allocatingFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            if (b > 0) allocatingFrames++;
        }
        return ms;
    }

    // ---- figures ------------------------------------------------------------------------------

    internal static string Summary(double[] ms)
    {
        // A copy is sorted because callers still need the frame order: Headless passes the same
        // array to Slowest afterwards, which reports frame numbers.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var m in sorted) mean += m;
        mean /= sorted.Length;
        // The p95 index is cut down to a whole number: 1200 samples give 1140, while 10 give 9.5
        // and so 9, the largest. At least one sample is required.
        return $"median {Median(ms):0.000} ms, mean {mean:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms, max {sorted[^1]:0.000} ms";
    }

    /// <summary>
    /// Takes the element at half the length, which for an even count is the upper of the middle
    /// two: {1, 2, 3, 4} gives 3, not 2.5. An empty array throws.
    /// </summary>
    internal static double Median(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
