/*
 * Compares the frame time and allocations of a two-player arena brawl with a single view of the
 * same brawl, or, headless, with the one-player game. Run reads the arguments and either calls
 * Headless twice or opens a window, where it first waits for the one-player arena and then
 * launches the two-player session over it. Once the brawl is arranged and warmed up, it alternates
 * SetSplit and Measure and prints the totals. The level, the HUD and the session are reached
 * through static members, so a level must be open before cars are arranged, and the session is
 * ended after each use.
 */
using System.Diagnostics;
using System.Globalization;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// Two players on one screen: the all-waves brawl of arena 13 played by two scripted players in a window,
/// the split screen (two views, two HUDs, two shadow maps) against one view of the same scene at the same
/// window size, in alternating blocks of one run. In the one-view blocks player two's car still drives (so
/// the simulation is the same); only its view, HUD and shadows are gone.
/// <code>xvfb-run -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Wreckyard.Bench -- twoplayer [--frames N] [--warmup N] [--stacked] [--width W --height H]</code>
/// <c>twoplayer headless</c> plays the same brawl on the headless backend and reports what a frame of the
/// two-player rules allocates, with one player's frame of the same brawl for comparison.
/// </summary>
public static class TwoPlayerFrameRunner
{
    /// <summary>
    /// Returns 0 after a finished measurement and 2 for an unknown argument; a number that does not
    /// parse throws. Options with a value take the next argument through ++i, so the loop does not
    /// read that value as an option.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300, width = 1920, height = 1080;
        var layout = SplitLayout.SideBySide;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "headless": headless = true; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stacked": layout = SplitLayout.Stacked; break;
                default:
                    Console.Error.WriteLine($"twoplayer: unknown argument '{args[i]}' (options: --frames N --warmup N --stacked --width W --height H)");
                    return 2;
            }
        }

        // This path uses only frames and warmup; the window size and layout have no effect on it.
        if (headless)
        {
            Headless(frames, warmup, twoPlayers: false);
            Headless(frames, warmup, twoPlayers: true);
            return 0;
        }
        // The GUID gives each run a data directory of its own, so saved state from an earlier run
        // cannot change this one.
        var dir = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new HostOptions
        {
            DataDirectory = dir,
            Mode = AllWavesArena.Mode,
            Level = AllWavesArena.Level,
            ScreenWidth = width,
            ScreenHeight = height,
            VSync = false,
            FrameCap = 0,
            Seed = 1,
            NoAds = true,
            FixedFrameSeconds = 1.0 / 60,
        };
        try
        {
            using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
            host.Boot();
            RunUntil(host, () => SceneManager.GetActiveScene().name == Constant.GameplayScreen && GamePlayHud.gph && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar);
            // The scene name is the same before and after the two-player launch, so the old HUD is
            // kept to tell the new level from the one being left.
            var first = GamePlayHud.gph;
            TwoPlayerSession.Layout = layout;
            TwoPlayerLaunch.Start(new TwoPlayerSessionSetup(TwoPlayerGame.ArenaCoop, AllWavesArena.Level,
                new TwoPlayerSeat(0, new Color(0.9f, 0.2f, 0.1f, 1f), PlayerInputSource.KeyboardLeft()),
                new TwoPlayerSeat(3, new Color(0.1f, 0.5f, 1f, 1f), PlayerInputSource.KeyboardRight())));
            RunUntil(host, () => GamePlayHud.gph && GamePlayHud.gph != first && SceneManager.GetActiveScene().name == Constant.GameplayScreen
                && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCarTwo);
            int opponents = AllWavesArena.Arrange(writeCarInputs: true);
            var two = LevelLoader.instance!.PlayerCarTwo!;
            // Player two's car needs a driver of its own. The fixed seed and the switches match
            // those in Headless, so change both places together.
            var seeker = two.AddComponent<ScriptedOpponentSeeker>();
            seeker.writeCarInputs = true;
            seeker.Reseed(31);
            seeker.stopWhenLevelEnds = false;
            seeker.collectShields = false;
            for (int i = 0; i < warmup; i++) host.RunFrame();

            var hud = GamePlayHud.gph!;
            var views = hud.GetComponent<SplitScreenViews>()!;
            var screenTwo = views.screenTwo!.gameObject;
            // Both arrays are filled over the same index range in each pass, so equal indexes come
            // from neighbouring blocks of the brawl.
            var split = new double[frames];
            var single = new double[frames];
            long splitBytes = 0, singleBytes = 0;
            int splitAllocating = 0, singleAllocating = 0;
            // Alternating short blocks spreads any drift in the brawl or the machine's speed over
            // both sides. With the default 1200 frames there are 120 passes, each of 2 × (3 + 10)
            // = 26 host frames.
            for (int at = 0; at < frames; at += Block)
            {
                // The last block may be short: with 1205 frames, the pass at 1200 measures 5.
                int n = Math.Min(Block, frames - at);
                SetSplit(views, screenTwo, true);
                // These frames run unmeasured, so the cost of switching views stays out of the
                // figures.
                for (int i = 0; i < Settle; i++) host.RunFrame();
                Measure(host, split, at, n, ref splitBytes, ref splitAllocating);
                SetSplit(views, screenTwo, false);
                for (int i = 0; i < Settle; i++) host.RunFrame();
                Measure(host, single, at, n, ref singleBytes, ref singleAllocating);
            }
            SetSplit(views, screenTwo, true);

            Console.WriteLine($"two players at {Screen.width}x{Screen.height} ({layout}), arena {AllWavesArena.Level}, {opponents} opponents, {frames} frames each in alternating blocks of {Block}, 1/60 s of game time a frame:");
            Console.WriteLine("  two views: " + LevelFrameRunner.Summary(split));
            Console.WriteLine("  one view:  " + LevelFrameRunner.Summary(single));
            // Medians keep a few very slow frames from moving the ratio.
            Console.WriteLine($"  median ratio two views / one view: {LevelFrameRunner.Median(split) / LevelFrameRunner.Median(single):0.00}   [target: <= 1.6]");
            // The cast keeps fractions: 600 B over 1200 frames prints 0.5, where integer division
            // would give 0.
            Console.WriteLine($"  allocated on the main thread: two views {splitBytes} B in {splitAllocating} frames ({splitBytes / (double)frames:0.0} B a frame), one view {singleBytes} B in {singleAllocating} frames   [target: 0 B a frame]");
        }
        finally
        {
            // The host was disposed on leaving the try block, so the session ends and the
            // directory goes only after it has shut down, also when a wait threw.
            TwoPlayerSession.End();
            // A directory that cannot be deleted is left behind, so that cleaning up does not hide
            // the result or an earlier exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    private const int Block = 10, Settle = 3;

    /// <summary>
    /// The same level, seats, colours and inputs as the windowed launch in Run; keep the two alike
    /// so both modes play the same session.
    /// </summary>
    private static TwoPlayerSessionSetup Setup() => new(TwoPlayerGame.ArenaCoop, AllWavesArena.Level,
        new TwoPlayerSeat(0, new Color(0.9f, 0.2f, 0.1f, 1f), PlayerInputSource.KeyboardLeft()),
        new TwoPlayerSeat(3, new Color(0.1f, 0.5f, 1f, 1f), PlayerInputSource.KeyboardRight()));

    /// <summary>
    /// Plays one variant in a fresh harness with a fixed seed, stepping one frame at a time after
    /// the warm-up.
    /// </summary>
    private static void Headless(int frames, int warmup, bool twoPlayers)
    {
        using var game = Wreckyard.Testing.GameHarness.Start(new Wreckyard.Testing.HarnessOptions { Seed = 1 });
        if (twoPlayers) game.StartTwoPlayer(Setup());
        else game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        int opponents = AllWavesArena.Arrange(writeCarInputs: true);
        if (twoPlayers)
        {
            var seeker = LevelLoader.instance!.PlayerCarTwo!.AddComponent<ScriptedOpponentSeeker>();
            seeker.writeCarInputs = true;
            seeker.Reseed(31);
            seeker.stopWhenLevelEnds = false;
            seeker.collectShields = false;
        }
        game.Step(warmup);
        var ms = new double[frames];
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // Thread CPU time leaves out what the scheduler gave to others; where it is
            // unavailable ThreadClock uses the wall clock, hence the Kind printed with the
            // figures.
            double c0 = ThreadClock.NowMs();
            game.Step(1);
            ms[i] = ThreadClock.NowMs() - c0;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            if (b > 0) allocating++;
        }
        Console.WriteLine($"headless frame, arena {AllWavesArena.Level}, {(twoPlayers ? "two players" : "one player")}, {opponents} opponents, {frames} frames after {warmup} warm-up:");
        Console.WriteLine($"  {ThreadClock.Kind}: " + LevelFrameRunner.Summary(ms));
        Console.WriteLine($"  allocated on the main thread: {bytes} B in {allocating} frames ({bytes / (double)frames:0.0} B a frame)   [target: 0 B a frame]");
        TwoPlayerSession.End();
    }

    // One view: player one's camera over the whole window, player two's view and HUD away.
    private static void SetSplit(SplitScreenViews views, GameObject screenTwo, bool split)
    {
        // Going back to two views only enables the component and player two's screen; the camera
        // changes made below are not undone here but left to views.
        views.enabled = split;
        if (!split)
        {
            views.cameraOne!.rect = new Rect(0f, 0f, 1f, 1f);
            views.cameraTwo!.enabled = false;
        }
        screenTwo.SetActive(split);
    }

    /// <summary>
    /// Checks the condition before each frame, so it runs none if already met. It throws when the
    /// host stops or on frame 20,001, about 333 seconds of game time at 1/60 s a frame.
    /// </summary>
    private static void RunUntil(GameHost host, Func<bool> done)
    {
        int guard = 0;
        while (!done())
            if (!host.RunFrame() || ++guard > 20000) throw new InvalidOperationException("the arena did not open in the window");
    }

    /// <summary>
    /// Fills ms from at to at + frames - 1 and adds to the caller's totals, so they build up over
    /// the blocks: at 20 with 10 frames writes 20 to 29.
    /// </summary>
    private static void Measure(GameHost host, double[] ms, int at, int frames, ref long allocated, ref int allocatingFrames)
    {
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // Wall clock, unlike Headless, so time the frame spends waiting counts as well.
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ms[at + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            if (b > 0) allocatingFrames++;
        }
    }
}
