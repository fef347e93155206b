/*
 * Measures what the menu costs on the headless harness. Run turns the arguments into a list of
 * parts and runs them one after another; each part opens its own seeded harness through OpenMenu
 * and disposes of it at the end. Frame and Garage hand their frames to Measure, which times them
 * with ThreadClock and sorts the times, and Report reads the percentiles straight from that sorted
 * array. Road and the garage's opening are timed by the wall clock instead.
 */
using System.Diagnostics;
using System.Globalization;
using Wreckyard.Bench.Levels;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Game;
using Wreckyard.Testing;

namespace Wreckyard.Bench.Menus;

/// <summary>
/// The main menu's figures on the headless backend:
/// <list type="bullet">
/// <item><c>frame</c>: a menu frame with the 3D yard running (the showcase car driving), its time and what it allocates;</item>
/// <item><c>road</c>: from the release of the menu's loading hold to the level's first frame, and from Home to the menu's first frame;</item>
/// <item><c>garage</c>: opening the garage from a level card, a garage frame, and a frame while the pointer drags the camera round.</item>
/// </list>
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- menu [frame] [road] [garage] [--frames N] [--warmup N]</code>
/// </summary>
public static class MenuFrameRunner
{
    /// <summary>
    /// Parts run in the order given, and one named twice runs twice. An unknown argument returns 2
    /// before anything is measured.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300;
        var parts = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "frame" or "road" or "garage": parts.Add(args[i]); break;
                default:
                    Console.Error.WriteLine($"menu: unknown argument '{args[i]}' (parts: frame road garage; options: --frames N --warmup N)");
                    return 2;
            }
        }
        // Options alone still run all three parts: with --frames 600, Frame and Garage measure 600
        // frames at a time, while Road takes neither option.
        if (parts.Count == 0) parts.AddRange(new[] { "frame", "road", "garage" });
        foreach (var part in parts)
        {
            if (part == "frame") Frame(frames, warmup);
            else if (part == "garage") Garage(frames, warmup);
            else Road();
        }
        return 0;
    }

    /// <summary>
    /// The caller owns the harness and must dispose of it. Both consent keys are written before the
    /// scene loads, so the menu's scripts start with them already set.
    /// </summary>
    private static GameHarness OpenMenu()
    {
        var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
        PlayerPrefs.SetInt(ConsentScript.GivenKey, 1);
        game.LoadScene(Constant.HomeScreen);
        return game;
    }

    private static void Frame(int frames, int warmup)
    {
        using var game = OpenMenu();
        game.Step(warmup);
        var figures = Measure(game, frames, _ => { });
        // Read once, after the last measured frame, so the label tells only how the run ended.
        var driving = GameObject.Find("ShowcaseCar")!.GetComponent<MainMenu3D>()!.isCollison ? "parked" : "driving";
        Report($"headless menu frame, the showcase car {driving} at the end", figures, frames, warmup);
    }

    private static void Garage(int frames, int warmup)
    {
        using var game = OpenMenu();
        game.Step(30);
        var opens = new double[5];
        game.Click("Play");
        game.Click("ArenaMode");
        // Each round times the press on the level card alone. The last round leaves before Escape,
        // so the garage is still open for the frame measurements below.
        for (int round = 0; round < opens.Length; round++)
        {
            game.Advance(2.5);
            long t0 = Stopwatch.GetTimestamp();
            game.Click("Level_0_1");
            opens[round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (round == opens.Length - 1) break;
            game.KeyDown(KeyCode.Escape); // back to the level cards
            game.KeyUp(KeyCode.Escape);
        }
        Array.Sort(opens);
        Console.WriteLine($"opening the garage from a level card (the press's frame), {opens.Length} times:");
        Console.WriteLine($"  min {opens[0]:0.0} ms, median {opens[opens.Length / 2]:0.0} ms, max {opens[^1]:0.0} ms   [target: < 200 ms]");

        game.Step(warmup);
        Report("garage frame, left alone", Measure(game, frames, _ => { }), frames, warmup);
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        InputFeed.PointerPosition(centre);
        InputFeed.PointerButton(0, true);
        // The button is held through the warm-up, so the measured frames start in the middle of a
        // drag.
        game.Step(warmup);
        // The pointer swings up to 40 pixels either side of the centre; a full swing takes 2π /
        // 0.05, about 126 frames.
        Report("garage frame, dragging the camera round", Measure(game, frames, i =>
            InputFeed.PointerPosition(centre + new Vector2(40f * MathF.Sin(i * 0.05f), 0f))), frames, warmup);
        InputFeed.PointerButton(0, false);
    }

    /// <summary>
    /// Cpu is in ascending order, not frame order. Worst is the most bytes in one frame, and
    /// Allocating counts the frames that allocated at all.
    /// </summary>
    private readonly record struct FrameFigures(double[] Cpu, long Allocated, long Worst, int Allocating);

    private static FrameFigures Measure(GameHarness game, int frames, Action<int> beforeFrame)
    {
        var cpu = new double[frames];
        long allocated = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            // Runs before both readings, so feeding the pointer adds neither time nor bytes to the
            // frame.
            beforeFrame(i);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.NowMs();
            game.Step(1);
            cpu[i] = ThreadClock.NowMs() - c0;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            worst = Math.Max(worst, b);
            if (b > 0) allocating++;
        }
        Array.Sort(cpu);
        return new FrameFigures(cpu, allocated, worst, allocating);
    }

    private static void Report(string what, FrameFigures f, int frames, int warmup)
    {
        Console.WriteLine($"{what}, {frames} frames after {warmup} warm-up:");
        // With 1200 frames the median is entry 600, p95 entry 1140 and max entry 1199; frames must
        // match the array's length and be at least 1.
        Console.WriteLine($"  {ThreadClock.Kind}: median {f.Cpu[frames / 2]:0.000} ms, p95 {f.Cpu[(int)(frames * 0.95)]:0.000} ms, max {f.Cpu[^1]:0.000} ms   [target: median < 1 ms]");
        Console.WriteLine($"  allocated: {f.Allocated} B in {f.Allocating} frames (worst frame {f.Worst} B)   [target: 0 B a frame]");
    }

    private static void Road()
    {
        using var game = OpenMenu();
        game.Step(30);
        // Warm once, then measure the second trip, as a player's second level.
        for (int round = 0; round < 2; round++)
        {
            // loadGameplayScene takes no arguments, so mode and level are set through these
            // statics first.
            Constant.modeID = 0;
            Constant.Selected_Level = 1;
            MainMenuScript.instance!.loadGameplayScene();
            // The loading routine's fixed waits and the interstitial come first: time from the hold's release.
            while (SceneManager.GetActiveScene().name != Constant.LoadingScreen) game.Step(1);
            long t0 = Stopwatch.GetTimestamp();
            while (SceneManager.GetActiveScene().name != Constant.GameplayScreen) game.Step(1);
            // The loop ends as soon as the level's scene is active; this further step puts its
            // first frame inside the time.
            game.Step(1);
            double toLevel = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            long t1 = Stopwatch.GetTimestamp();
            // The press comes after the clock starts, so the handler's own work counts.
            GamePlayHud.gph!.OnHomePressed();
            while (SceneManager.GetActiveScene().name != Constant.HomeScreen) game.Step(1);
            game.Step(1);
            double toMenu = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            if (round == 1)
            {
                Console.WriteLine($"menu → level (from the loading scene's first frame to the level's first): {toLevel:0} ms   [target: < 500 ms]");
                Console.WriteLine($"home → menu (from the press to the menu's first frame): {toMenu:0} ms   [target: < 500 ms]");
            }
        }
    }
}
