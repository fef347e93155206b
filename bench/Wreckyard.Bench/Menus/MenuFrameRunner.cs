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
/// <item><c>road</c>: from the release of the menu's loading hold to the level's first frame, and from Home to the menu's first frame.</item>
/// </list>
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- menu [frame] [road] [--frames N] [--warmup N]</code>
/// </summary>
public static class MenuFrameRunner
{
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
                case "frame" or "road": parts.Add(args[i]); break;
                default:
                    Console.Error.WriteLine($"menu: unknown argument '{args[i]}' (parts: frame road; options: --frames N --warmup N)");
                    return 2;
            }
        }
        if (parts.Count == 0) parts.AddRange(new[] { "frame", "road" });
        foreach (var part in parts)
        {
            if (part == "frame") Frame(frames, warmup);
            else Road();
        }
        return 0;
    }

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
        var cpu = new double[frames];
        long allocated = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.NowMs();
            game.Step(1);
            cpu[i] = ThreadClock.NowMs() - c0;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            worst = Math.Max(worst, b);
            if (b > 0) allocating++;
        }
        var driving = GameObject.Find("ShowcaseCar")!.GetComponent<MainMenu3D>()!.isCollison ? "parked" : "driving";
        Array.Sort(cpu);
        Console.WriteLine($"headless menu frame, the showcase car {driving} at the end, {frames} frames after {warmup} warm-up:");
        Console.WriteLine($"  {ThreadClock.Kind}: median {cpu[frames / 2]:0.000} ms, p95 {cpu[(int)(frames * 0.95)]:0.000} ms, max {cpu[^1]:0.000} ms   [target: median < 1 ms]");
        Console.WriteLine($"  allocated: {allocated} B in {allocating} frames (worst frame {worst} B)   [target: 0 B a frame]");
    }

    private static void Road()
    {
        using var game = OpenMenu();
        game.Step(30);
        // Warm once, then measure the second trip, as a player's second level.
        for (int round = 0; round < 2; round++)
        {
            Constant.modeID = 0;
            Constant.Selected_Level = 1;
            MainMenuScript.instance!.loadGameplayScene();
            // The loading routine's fixed waits and the interstitial come first: time from the hold's release.
            while (SceneManager.GetActiveScene().name != Constant.LoadingScreen) game.Step(1);
            long t0 = Stopwatch.GetTimestamp();
            while (SceneManager.GetActiveScene().name != Constant.GameplayScreen) game.Step(1);
            game.Step(1);
            double toLevel = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            long t1 = Stopwatch.GetTimestamp();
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
