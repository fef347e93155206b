/*
 * Measures what replay recording costs, or drives the replay features in a window and saves
 * pictures of them. By default Run plays the same headless brawl twice through Play, with
 * recording off and then on, and prints the two sets of figures together. Windowed and
 * GhostWindowed are scripts that must run in order: they advance the host by frames, wait for a
 * screen, press what a player would press and capture the result. They step through small local
 * helpers whose waits are limited in frames, so a screen that never comes cannot hang them.
 */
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
/// What recording a level costs, on the brawl of arena 13 (16 opponents driving): the fixed step with the
/// recorder on and off, the recorder's own work per step, the bytes a recorded minute takes and what a
/// recorded frame allocates.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- replay [--frames N] [--warmup N]</code>
/// <c>replay windowed [--size WxH] [--shots DIR]</c> plays arena level 1 with the scripted driver in a window to
/// its end, opens the theatre and keeps pictures of it (follow, free and trackside cameras, the highlights),
/// for a person to look at. <c>replay ghost [--size WxH] [--shots DIR]</c> wins death race 1 with the expert
/// track driver in a window, then races it again with the novice, and keeps pictures of the ghost ahead with
/// the opponent beside it.
/// </summary>
public static class ReplayRunner
{
    /// <summary>
    /// Returns 2 for an unknown argument, otherwise the result of the chosen run: 0, or 1 when a
    /// window script could not get far enough. Frame and warm-up counts affect only the headless
    /// comparison; size and picture directory only the window scripts.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 3000, warmup = 300;
        int width = 1280, height = 720;
        string shots = Path.Combine(Path.GetTempPath(), "wreckyard-replay-shots");
        bool windowed = false, ghost = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "windowed": windowed = true; break;
                case "ghost": ghost = true; break;
                case "--shots": shots = args[++i]; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"replay: unknown argument '{args[i]}' (options: --frames N --warmup N)");
                    return 2;
            }
        }
        // The ghost script is checked first, so it wins when both window modes are given.
        if (ghost) return GhostWindowed(width, height, shots);
        if (windowed) return Windowed(width, height, shots);
        var off = Play(recording: false, frames, warmup);
        var on = Play(recording: true, frames, warmup);
        Console.WriteLine($"replay recording, arena {AllWavesArena.Level} brawl, {frames} frames of 1/60 s after {warmup} warm-up:");
        // The cost is the ratio of the medians less one: 0.200 ms off and 0.209 ms on gives +4.5
        // %.
        Console.WriteLine($"  fixed step median: recording off {off.stepMedian:0.000} ms, on {on.stepMedian:0.000} ms ({(on.stepMedian / off.stepMedian - 1) * 100:+0.0;-0.0} %)   [target: at most +5 %]");
        Console.WriteLine($"  the recorder's own work per fixed step: median {on.sampleMedian * 1000:0.0} µs, p95 {on.sampleP95 * 1000:0.0} µs over {on.bodies} bodies; {on.events} sounds and moments, {on.dents} dents kept");
        Console.WriteLine($"  bytes per recorded minute: {on.bytesPerMinute / 1024 / 1024:0.00} MB ({on.bytesPerMinute * 10 / 1024 / 1024:0.0} MB for 10 minutes)   [target: 10 minutes <= 12 MB]");
        Console.WriteLine($"  allocated per frame (main thread): recording off {off.bytesPerFrame:0.0} B, on {on.bytesPerFrame:0.0} B   [target: nothing more with recording on]");
        return 0;
    }

    /// <summary>
    /// Medians and the 95th percentile are in milliseconds and sizes in bytes; Run converts them
    /// for printing. The two sample figures stay 0 when recording was off.
    /// </summary>
    private readonly record struct Figures(double stepMedian, double sampleMedian, double sampleP95, double bytesPerMinute, double bytesPerFrame, int bodies, int events, int dents);

    /// <summary>
    /// One headless run with the same seed and arena either way, so the recording switch is the
    /// only thing that differs between the two sets of figures.
    /// </summary>
    private static Figures Play(bool recording, int frames, int warmup)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 1 });
        // The switch is static and outlives the harness, so it is set both ways here, before the
        // level starts, and put back to false at the end.
        ReplayRecorder.recordingOff = !recording;
        game.StartLevel(AllWavesArena.Mode, AllWavesArena.Level);
        AllWavesArena.Arrange(writeCarInputs: false);
        game.Step(warmup);
        // Clearing the statistics after the warm-up keeps those slower first steps out of the
        // median.
        FrameStats.Current.Clear();
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            game.Step(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double stepMedian = FrameStats.Current.FixedSteps.Percentile(0.5);
        // Read in both runs: a recorder must be current even with recording off, since its
        // recording supplies the counts returned below.
        var recorder = ReplayRecorder.current!;
        var rec = recorder.Recording;
        // Steps times the step length give recorded seconds, and 60 makes minutes: 3000 steps of
        // 0.02 s would be one minute. Bytes and steps come from the same recording, so its length
        // does not skew the rate. With nothing recorded the rate is 0, not a division by zero.
        double minutes = rec.StepCount * Time.fixedDeltaTime / 60.0;
        double perMinute = minutes > 0 ? rec.BytesUsed / minutes : 0;

        // The recorder's own step, timed alone on the scene as the run left it.
        double median = 0, p95 = 0;
        if (recording)
        {
            // The fixed-step median and the bytes per minute are worked out before this loop, so
            // its 2000 extra samples cannot touch them.
            var ms = new double[2000];
            for (int i = 0; i < ms.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                recorder.Sample();
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(ms);
            // After sorting, the entry at index 1000 is the median and the one at 1900 the 95th
            // percentile.
            median = ms[ms.Length / 2];
            p95 = ms[(int)(ms.Length * 0.95)];
        }
        ReplayRecorder.recordingOff = false;
        return new Figures(stepMedian, median, p95, perMinute, bytes / (double)frames, rec.BodyCount, rec.EventCount, rec.DentCount);
    }

    /// <summary>
    /// Plays one arena level to its end, then walks through the result panel, the theatre and the
    /// menu's replay list. The numbers that begin the picture names follow that order.
    /// </summary>
    private static int Windowed(int width, int height, string shots)
    {
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "wreckyard-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new HostOptions
        {
            DataDirectory = dir, Mode = 0, Level = 1, ScreenWidth = width, ScreenHeight = height,
            VSync = false, FrameCap = 0, Seed = 7, NoAds = true, FixedFrameSeconds = 1.0 / 60,
        };
        using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
        host.Boot();
        // Runs a frame before it tests, and returns false both when the frames run out and when
        // the host stops. Passing a condition that is never true simply plays that many frames:
        // 120 are 2 s here.
        bool Run(Func<bool> until, int max)
        {
            for (int i = 0; i < max; i++)
            {
                if (!host.RunFrame()) return false;
                if (until()) return true;
            }
            return false;
        }
        // The capture is requested first and two frames are then run, so it has frames to be taken
        // in before the script changes the view.
        void Shot(string name)
        {
            string path = Path.Combine(shots, $"{name}-{width}x{height}.png");
            ScreenCapture.CaptureScreenshot(path);
            host.RunFrame();
            host.RunFrame();
            Console.WriteLine("  " + path);
        }
        if (!Run(() => GamePlayHud.gph && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar, 20000))
        {
            Console.Error.WriteLine("replay windowed: the arena did not open");
            return 1;
        }
        var hud = GamePlayHud.gph!;
        hud.CloseObjectiveDialog();
        var driver = LevelLoader.instance!.PlayerCar!.AddComponent<ScriptedOpponentSeeker>();
        driver.writeCarInputs = true;
        driver.Reseed(7);
        // Half a minute of play is enough to look at; a level not over by then is won on the spot.
        bool Over() => hud.LevelComplete.Exists() && hud.LevelComplete!.activeInHierarchy || hud.LevelFail.Exists() && hud.LevelFail!.activeInHierarchy;
        // 1800 frames at 1/60 s are 30 s of game time. If neither end panel is up by then, the win
        // is forced and its panel gets another 5 s to appear.
        bool ended = Run(Over, 60 * 30);
        if (!ended)
        {
            hud.ShowLevelCompleteAfterPickup();
            Run(Over, 60 * 5);
        }
        Console.WriteLine($"replay windowed at {width}x{height}: the level {(ended ? "ended" : "was won after 30 s")}; pictures:");
        Run(() => false, 120);
        Shot("1-panel");
        hud.OnReplayPressed();
        // The theatre is taken from the HUD straight after the button press, so the press must
        // have created it by the time it returns.
        var theatre = hud.theatre!;
        Run(() => false, 240);
        Shot("2-follow");
        // A second of frames follows the camera change, so the picture shows the new view settled
        // and not the switch itself.
        theatre.SetCamera(ReplayCameraMode.Free);
        Run(() => false, 60);
        Shot("3-free");
        theatre.SetCamera(ReplayCameraMode.Trackside);
        Run(() => false, 60);
        Shot("4-trackside");
        theatre.PlayHighlights();
        Run(() => false, 90);
        Shot("5-highlights");
        Console.WriteLine($"  {theatre.Highlights.Count} highlights: " + string.Join(", ", theatre.Highlights.Select(h => $"{h.Kind} at {ReplayTheatre.Clock(h.Step)}")));
        // Saved before the theatre closes, so that there is a replay to list when the script
        // reaches the menu.
        theatre.Save();
        Run(() => false, 10);
        Shot("6-saved");
        theatre.Close();
        Run(() => false, 30);
        Shot("7-back");

        // Consent is stored as answered and given before the home button is pressed, so the
        // question is already settled when the menu opens.
        Engine.Storage.PlayerPrefs.SetInt(ConsentScript.AnsweredKey, 1);
        Engine.Storage.PlayerPrefs.SetInt(ConsentScript.GivenKey, 1);
        // Today's daily reward taken, so its panel does not cover the list.
        Constants.SetDailyBonusDontShowAgain(0);
        Constants.SetMoment(Constants.DailyBonusLastTimeKey, Engine.Clock.Now);
        hud.OnHomePressed();
        // Inactive objects are searched too, because the list exists hidden until Show is called.
        // Waiting for the menu alone would not do: the calls below need the list itself.
        Run(() => MainMenuScript.instance.Exists() && Object.FindObjectOfType<ReplaysList>(includeInactive: true) is not null, 60 * 30);
        Run(() => false, 120);
        Object.FindObjectOfType<ReplaysList>(includeInactive: true)!.Show();
        Run(() => false, 60);
        Shot("8-replays");
        Object.FindObjectOfType<ReplaysList>(includeInactive: true)!.Back();
        Run(() => false, 30);
        Shot("9-front");
        return 0;
    }

    /// <summary>
    /// Races the same track twice in one host: the first race has to leave a ghost behind, and the
    /// second shows it. Without a stored ghost there is nothing to picture, and the result is 1.
    /// </summary>
    private static int GhostWindowed(int width, int height, string shots)
    {
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "wreckyard-ghost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A coarse frame (several fixed steps each) keeps the software-drawn race short.
        const int fps = 20;
        var options = new HostOptions
        {
            DataDirectory = dir, Mode = 2, Level = 1, ScreenWidth = width, ScreenHeight = height,
            VSync = false, FrameCap = 0, Seed = 3, NoAds = true, FixedFrameSeconds = 1.0 / fps,
        };
        using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
        host.Boot();
        // Limits passed to this helper are written as frames per second times seconds, so they
        // keep their length in game time if the rate is changed: 60 s are 1200 frames at 20 a
        // second.
        bool Run(Func<bool> until, int max)
        {
            for (int i = 0; i < max; i++)
            {
                if (!host.RunFrame()) return false;
                if (until()) return true;
            }
            return false;
        }
        // Used for both races. It waits for the objective dialog to be showing, not just for a
        // HUD, then hands the car to a driver of the given skill. The reseed gives both drivers
        // the same starting seed.
        GamePlayHud Race(ScriptedSkill skill)
        {
            Run(() => GamePlayHud.gph && GamePlayHud.gph!.Objectivedialog.Exists() && GamePlayHud.gph.Objectivedialog!.activeInHierarchy, fps * 60);
            var hud = GamePlayHud.gph!;
            hud.CloseObjectiveDialog();
            var driver = LevelLoader.instance!.PlayerCar!.AddComponent<ScriptedTrackDriver>();
            driver.skill = skill;
            driver.Reseed(3);
            // Picks the first control that is not for steering and presses it. No release is sent,
            // so it stays down for the race.
            var gas = Object.FindObjectsOfType<GamePlayHud.ControlPress>().First(c => c.name is not ("Left" or "Right"));
            hud.OnInputDown((RectTransform)gas.transform);
            return hud;
        }
        var first = Race(ScriptedSkill.Expert);
        // Allows 240 s of game time, 4800 frames. Missing the win does not end the script; whether
        // a ghost was stored does.
        bool won = Run(() => first.LevelComplete.Exists() && first.LevelComplete!.activeInHierarchy, fps * 240);
        // Mode 2 and level 1 must match the options the host was started with, or the ghost of
        // another track would be looked up.
        var best = GhostRun.Load(2, 1);
        Console.WriteLine($"replay ghost at {width}x{height}: the first race was {(won ? "won" : "not won")}; ghost kept: {(best is null ? "none" : $"{best.Seconds:0.0} s, {best.dents.Count} dents")}");
        if (best is null) return 1;

        first.OnRestartPressed();
        // A slower driver this time: the ghost starts in the car and draws ahead.
        var second = Race(ScriptedSkill.Novice);
        // Looked up only after the second race is under way, since the restart comes before it.
        var keeper = Object.FindObjectOfType<GhostKeeper>()!;
        // Five pictures, 40 frames apart plus the two frames that follow the capture: 42 frames of
        // 0.05 s, about 2.1 s from one to the next.
        for (int i = 1; i <= 5; i++)
        {
            Run(() => false, fps * 2);
            string path = Path.Combine(shots, $"ghost-{i}-{width}x{height}.png");
            ScreenCapture.CaptureScreenshot(path);
            host.RunFrame();
            host.RunFrame();
            var car = LevelLoader.instance!.PlayerCar!.transform.position;
            // The distance is measured only while the ghost object exists and is active, so a
            // ghost that is hidden prints as not shown and not as a stale distance.
            Console.WriteLine($"  {path}: ghost {(keeper.Ghost is { } g && g.activeInHierarchy ? $"{Vector3.Distance(g.transform.position, car):0} m from the car" : "not shown")}; {keeper.GapLine}");
        }
        return 0;
    }
}
