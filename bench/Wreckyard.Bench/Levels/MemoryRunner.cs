/*
 * Measures the memory the game takes, by running it for real and printing figures beside their
 * targets. Run parses the arguments and gives Play or Laps a temporary data directory for the
 * length of one part. Play steps one arena level in a window and counts allocations around its
 * frames; Laps goes through the level list twice, in a window or headless, and compares the two
 * passes. Both need a level to be up before they measure, which the window runs get from
 * WaitForLevel. Resident supplies the process figures. All parts share one process, so a peak
 * reached in an earlier part also shows in a later one.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// What the game holds in memory in a 1920×1080 window:
/// <list type="bullet">
/// <item><c>play</c>: arena 13's brawl played by the scripted driver (its replay recording on, as always), then
/// the peak working set and where the resident memory is: the managed heap, the C heap (in use and held
/// free), other anonymous mappings and mapped files;</item>
/// <item><c>laps</c>: every level of every mode in turn, twice, in one process; the working set after each
/// level, the peak, and lap 2 against lap 1 (a heap that keeps climbing shows there).</item>
/// </list>
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- memory [play] [laps] [--frames N] [--level-frames N] [--hold S] [--alloc-sources]</code>
/// <c>--size WxH</c> opens the window at another size (what allocates does not depend on it, and a small window draws faster).
/// <c>laps --collect</c> also forces a full collection after each level and prints what stays live.
/// <c>laps --headless</c> runs the laps on the headless backend (much faster; nothing is drawn or uploaded).
/// <c>play</c> also counts what its last two thirds of frames allocate (the first third warms up).
/// <c>--hold S</c> keeps the process in play S seconds at the end of <c>play</c> (to take a heap dump).
/// </summary>
public static class MemoryRunner
{
    /// <summary>
    /// Returns 0 once the parts have run and 2 at the first unknown argument, before anything is
    /// started. Options that take a value read the next argument by advancing the loop index, so
    /// the value is not examined as an option itself. A failure inside a part is not caught here,
    /// though that part's directory is still removed.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 600, levelFrames = 60;
        double hold = 0;
        bool allocationSources = false, headless = false, collect = false;
        int width = 1920, height = 1080;
        var parts = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level-frames": levelFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--hold": hold = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--alloc-sources": allocationSources = true; break;
                case "--headless": headless = true; break;
                case "--collect": collect = true; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                // Parts are kept in the order given and repeats are kept too: "laps play" runs the
                // laps first, and "play play" runs play twice.
                case "play" or "laps": parts.Add(args[i]); break;
                default:
                    Console.Error.WriteLine($"memory: unknown argument '{args[i]}' (parts: play laps; options: --frames N --level-frames N --hold S --alloc-sources --headless --collect --size WxH)");
                    return 2;
            }
        }
        if (parts.Count == 0) parts.Add("play");
        foreach (var part in parts)
        {
            // The random name gives a part its own empty data directory, so nothing saved by an
            // earlier part or another bench run is found there.
            var dir = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                if (part == "play") Play(dir, frames, hold, allocationSources, width, height);
                else Laps(dir, levelFrames, headless, collect);
            }
            finally
            {
                // Clean-up is best effort: a file still held open must not replace the part's
                // result, or the exception already on its way out.
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return 0;
    }

    /// <summary>
    /// Vertical sync and the frame cap are off so that frames run as fast as they can be drawn,
    /// while game time still advances 1/60 s a frame. The fixed seed keeps runs comparable. Laps
    /// leaves width and height at their defaults, so the size option changes play only.
    /// </summary>
    private static HostOptions Window(string dir, int mode, int level, int width = 1920, int height = 1080) => new()
    {
        DataDirectory = dir,
        Mode = mode,
        Level = level,
        ScreenWidth = width,
        ScreenHeight = height,
        VSync = false,
        FrameCap = 0,
        Seed = 1,
        NoAds = true,
        FixedFrameSeconds = 1.0 / 60,
    };

    /// <summary>
    /// Boots the arena, warms it up, counts allocations over the remaining frames and then
    /// describes resident memory. The host is disposed only when the method returns, so the memory
    /// lines are taken with the level still loaded.
    /// </summary>
    private static void Play(string dir, int frames, double hold, bool allocationSources, int width, int height)
    {
        using var host = new GameHost(new RaylibBackend(), new GameContent(), Window(dir, AllWavesArena.Mode, AllWavesArena.Level, width, height));
        host.Boot();
        WaitForLevel(host, null);
        AllWavesArena.Arrange(writeCarInputs: true);
        // A third of the frames, capped at 300: 600 frames warm up for 200 and measure 400, while
        // 1200 warm up for 300 and measure 900.
        int warmup = Math.Min(300, frames / 3);
        for (int i = 0; i < warmup; i++) host.RunFrame();
        if (allocationSources) AllocationTrace.Begin();
        // The baselines are read after tracing has begun, so what starting the trace allocates is
        // left out. The precise total is costly to gather, so it is read only here and after the
        // loop, not in each frame.
        long main0 = GC.GetAllocatedBytesForCurrentThread(), all0 = GC.GetTotalAllocatedBytes(precise: true);
        int allocating = 0;
        for (int i = warmup; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            // The counter is for this thread and only grows, so any difference means this frame
            // allocated here. It tells a few large allocations from a steady trickle, which the
            // total alone cannot.
            if (GC.GetAllocatedBytesForCurrentThread() != a0) allocating++;
        }
        // Both totals are read before the trace is ended and before any text is built, so neither
        // is charged to the game.
        long main = GC.GetAllocatedBytesForCurrentThread() - main0, all = GC.GetTotalAllocatedBytes(precise: true) - all0;
        var sources = allocationSources ? AllocationTrace.End() : null;
        // Keeps the averages from dividing by zero when no frame was measured, as with a frame
        // count of 0.
        int measured = Math.Max(1, frames - warmup);
        Console.WriteLine($"memory in play at {Screen.width}x{Screen.height}, arena {AllWavesArena.Level}, {frames} frames by the scripted driver (recorded for its replay):");
        Console.WriteLine($"  allocated over the last {measured} frames: main thread {main} B in {allocating} frames ({main / (double)measured:0.0} B a frame), all threads {all} B ({all / (double)measured:0.0} B a frame)   [target: 0 B a frame]");
        if (sources is not null) Console.WriteLine("  where it was allocated (bytes by callback):" + Environment.NewLine + LevelFrameRunner.Sources(sources));
        Console.WriteLine("  " + Resident.Describe());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  uploaded since the start: {Wreckyard.Backend.Raylib.Rendering.UploadCounters.meshRebuilds} mesh builds ({Wreckyard.Backend.Raylib.Rendering.UploadCounters.meshRebuildVertices / 1e6:0.00} M vertices), {Wreckyard.Backend.Raylib.Rendering.UploadCounters.textureUploads} texture uploads ({Wreckyard.Backend.Raylib.Rendering.UploadCounters.texturePixels / 1e6:0.00} M pixels)"));
        Console.WriteLine($"  peak working set {Resident.PeakMb():0} MB   [target: <= 300 MB at 1920x1080]");
        // Holding runs frames instead of sleeping, so the game stays in play while a dump is
        // taken. With the default of 0 seconds no extra frame runs.
        var held = System.Diagnostics.Stopwatch.StartNew();
        while (held.Elapsed.TotalSeconds < hold) host.RunFrame();
    }

    /// <summary>
    /// Builds the level list, plays it twice in the same process and stores one working set per lap
    /// and level, so a level can be set against itself. Exactly one of the host and the harness is
    /// created, and the loop branches on which.
    /// </summary>
    private static void Laps(string dir, int levelFrames, bool headless, bool collect)
    {
        var levels = new List<(int mode, int level)>();
        // Mode numbers are tried upwards from 0 until one has no entry, so a gap would end the
        // list. A mode without a level count is skipped, and levels are numbered from 1.
        for (int mode = 0; GameModes.Get(mode) is { } m; mode++)
            if (LevelFile.CountLevels(m.LevelFile) is { } count)
                for (int level = 1; level <= count; level++) levels.Add((mode, level));
        GameHost? host = null;
        GameHarness? game = null;
        if (headless) game = GameHarness.Start(new HarnessOptions { Seed = 1, DataDirectory = dir });
        else
        {
            // The window boots straight into the first level of the list, which is why the loop
            // below does not start that one again on the first lap.
            host = new GameHost(new RaylibBackend(), new GameContent(), Window(dir, levels[0].mode, levels[0].level));
            host.Boot();
        }
        try
        {
            Console.WriteLine($"memory over every level ({levels.Count}) twice, {(headless ? "headless" : "at 1920x1080")}, {levelFrames} frames of play each:");
            var after = new double[2, levels.Count];
            var lives = new double[2, levels.Count];
            double peak = 0;
            for (int lap = 0; lap < 2; lap++)
            {
                for (int i = 0; i < levels.Count; i++)
                {
                    var (mode, level) = levels[i];
                    if (game is not null)
                    {
                        game.StartLevel(mode, level);
                        if (game.Find("CloseObjective") is not null) game.Click("CloseObjective");
                        game.Step(levelFrames);
                    }
                    else
                    {
                        // The HUD is remembered before the next level is requested, because the
                        // old one would otherwise satisfy the wait at once. For the very first
                        // level null is passed: there is no earlier HUD, and one that came up
                        // during boot must be accepted.
                        var before = GamePlayHud.gph;
                        if (lap > 0 || i > 0) Start(mode, level);
                        WaitForLevel(host!, $"mode {mode} level {level}", lap > 0 || i > 0 ? before : null);
                        GamePlayHud.gph!.CloseObjectiveDialog();
                        for (int f = 0; f < levelFrames; f++) host!.RunFrame();
                    }
                    after[lap, i] = Resident.WorkingSetMb();
                    peak = Math.Max(peak, Resident.PeakMb());
                    // This is the heap size as of the last garbage collection, not of this moment.
                    // It is read before the optional forced collection below, as is the working
                    // set, so that collection does not alter the figures of the level just played.
                    double heap = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0;
                    // what a full collection leaves is what the game really keeps (measured apart: it is not what a player's run does)
                    double live = collect ? GC.GetTotalMemory(forceFullCollection: true) / 1048576.0 : double.NaN;
                    lives[lap, i] = live;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  lap {lap + 1} mode {mode} level {level,2}: working set {after[lap, i],5:0} MB, managed heap {heap,5:0.0} MB{(collect ? $" ({live:0.0} MB live after a full collection)" : "")}"));
                }
            }
            // The same level closes both laps, so the difference shows what the process gained
            // over a lap and not that one level is bigger than another.
            double last1 = after[0, levels.Count - 1], last2 = after[1, levels.Count - 1];
            // Growth starts from the lowest double so that a run where every level shrank reports
            // a negative figure, not 0. With 200 and 250 MB on lap 1 and 210 and 245 MB on lap 2,
            // the means are 225 and 227.5 MB and the worst growth is +10 MB.
            double mean1 = 0, mean2 = 0, worstGrowth = double.MinValue;
            for (int i = 0; i < levels.Count; i++)
            {
                mean1 += after[0, i] / levels.Count;
                mean2 += after[1, i] / levels.Count;
                worstGrowth = Math.Max(worstGrowth, after[1, i] - after[0, i]);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  after lap 1 {last1:0} MB, after lap 2 {last2:0} MB ({last2 - last1:+0;-0;0} MB)   [target: within 20 MB]"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  mean over a lap: lap 1 {mean1:0} MB, lap 2 {mean2:0} MB; the most any level grew from lap 1 to lap 2: {worstGrowth:+0;-0;0} MB"));
            if (collect)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  live managed heap after lap 1 {lives[0, levels.Count - 1]:0.0} MB, after lap 2 {lives[1, levels.Count - 1]:0.0} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  peak working set over every level {peak:0} MB   [target: <= 300 MB{(headless ? " at 1920x1080 (this run draws nothing)" : "")}]"));
            Console.WriteLine("  at the end: " + Resident.Describe());
        }
        finally
        {
            // Only the one that was created is disposed. This also runs when a level fails to open
            // and WaitForLevel throws.
            game?.Dispose();
            host?.Dispose();
        }
    }

    /// <summary>Starts a level the way the menu's level card does: through the loading scene.</summary>
    private static void Start(int mode, int level)
    {
        // The choice of level travels in statics, so both must be set before the entry code and
        // the loading scene run.
        Constant.modeID = mode;
        Constant.Selected_Level = level;
        LevelEntry.loadGameplayScene();
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>Runs frames until a level's HUD and car are up (a new HUD when <paramref name="old"/> is given: the level before's is still there at first).</summary>
    private static void WaitForLevel(GameHost host, string? what, GamePlayHud? old = null)
    {
        // The state is tested before a frame is run, so a level already open costs none. The limit
        // is 3000 frames, 50 s of game time at 1/60 s each; going past it, or a host that stops
        // running, throws with the scene it was stuck in.
        int guard = 0;
        while (!(SceneManager.GetActiveScene().name == Constant.CurrentScene && GamePlayHud.gph && (old is null || GamePlayHud.gph != old)
                 && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar))
        {
            if (!host.RunFrame() || ++guard > 3000)
                throw new InvalidOperationException($"{what ?? "the level"} did not open in the window (in \"{SceneManager.GetActiveScene().name}\", waiting for \"{Constant.CurrentScene}\")");
        }
    }
}

/// <summary>The process's resident memory, split by kind (Linux; elsewhere only the working set).</summary>
internal static partial class Resident
{
    /// <summary>
    /// A Process object keeps the values it first read, so a new one is made per call to get the
    /// present figure. Dividing by 1048576 turns bytes into units of 1024 × 1024.
    /// </summary>
    public static double WorkingSetMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// The peak covers the whole life of the process, not the time since the last call, so it
    /// cannot fall between levels.
    /// </summary>
    public static double PeakMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// The portable figures come first and are returned alone outside Linux. The Linux part is
    /// appended in one go after everything has been read, so a failure on the way leaves the first
    /// part whole.
    /// </summary>
    public static string Describe()
    {
        var gc = GC.GetGCMemoryInfo();
        string text = string.Create(CultureInfo.InvariantCulture,
            $"working set {WorkingSetMb():0} MB; managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB ({GC.GetTotalMemory(false) / 1048576.0:0.0} MB live, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB)");
        if (!OperatingSystem.IsLinux()) return text;
        try
        {
            var m = mallinfo2();
            double inUse = m.uordblks / 1048576.0, free = m.fordblks / 1048576.0, mapped = m.hblkhd / 1048576.0;
            double anon = 0, heap = 0, files = 0;
            string name = "";
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // A mapping's header starts with an address range such as 7f12a000-7f12b000. The
                // first character alone is not enough, since detail lines such as AnonHugePages
                // also begin with a hex digit; the dash tells them apart.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // The sixth column is the path or a bracketed label. Anonymous mappings have
                    // only five, so the name is cleared, otherwise their pages would be counted
                    // under the mapping before.
                    name = cols.Length >= 6 ? cols[5] : "";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    // "Rss:   1024 kB" loses its four-character label, then the spaces, then the
                    // unit's letters, and parses as 1024.
                    double kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                    // Shared memory from memfd and System V has a name that looks like a path but
                    // no file on disk behind it, so it counts as anonymous. So do stacks and other
                    // bracketed labels except [heap].
                    if (name == "[heap]") heap += kb;
                    else if (name.StartsWith('/') && !name.StartsWith("/memfd:", StringComparison.Ordinal) && !name.StartsWith("/SYSV", StringComparison.Ordinal)) files += kb;
                    else anon += kb;
                }
            }
            text += string.Create(CultureInfo.InvariantCulture,
                $"; C heap {inUse:0.0} MB in use, {free:0.0} MB held free, {mapped:0.0} MB in its own mappings; resident: [heap] {heap / 1024:0} MB, other anonymous {anon / 1024:0} MB, files {files / 1024:0} MB");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
        }
        return text;
    }

    /// <summary>
    /// Filled by the C library by position, so the order, number and pointer-sized width of the
    /// fields must match its own struct, including the fields that are not read here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    /// <summary>
    /// The library and the function are looked up at the first call, so a C library without this
    /// function fails inside Describe's try block, which then leaves out the Linux part.
    /// </summary>
    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();
}
