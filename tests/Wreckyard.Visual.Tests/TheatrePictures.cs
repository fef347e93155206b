using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// Run as a child process (<c>theatre-pictures DIR</c>): the game in a window plays a few seconds of arena 1
/// with the scripted driver, wins it, opens the replay theatre and keeps three pictures of it, paused, seen
/// from the trackside camera with the particle effects cleared: step K reached by seeking forward from the
/// start ("there.png"), step K reached again by seeking back and stepping forward one step at a time
/// ("again.png"), and the step seeked back to ("before.png"). Exit code 0 once all three are written.
/// </summary>
public static class TheatrePictures
{
    public const string Command = "theatre-pictures";
    public const int Width = 1280, Height = 720;
    /// <summary>How far back the second picture seeks before stepping forward again.</summary>
    public const int StepsBack = 120;
    public const int PlaySeconds = 6, FramesPerSecond = 15;

    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var options = new HostOptions
        {
            DataDirectory = Path.Combine(dir, "data"), Mode = 0, Level = 1, ScreenWidth = Width, ScreenHeight = Height,
            // A coarse frame (several fixed steps each) keeps the software-drawn play short.
            VSync = false, FrameCap = 0, Seed = 7, NoAds = true, FixedFrameSeconds = 1.0 / FramesPerSecond,
        };
        using var host = new GameHost(new RaylibBackend(), new GameContent(), options);
        host.Boot();
        bool RunUntil(Func<bool> until, int max)
        {
            for (int i = 0; i < max; i++)
            {
                if (!host.RunFrame()) return false;
                if (until()) return true;
            }
            return false;
        }
        if (!RunUntil(() => GamePlayHud.gph && LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar, 20000))
        {
            Console.Error.WriteLine("theatre pictures: the arena did not open");
            return 1;
        }
        var hud = GamePlayHud.gph!;
        hud.CloseObjectiveDialog();
        var driver = LevelLoader.instance!.PlayerCar!.AddComponent<ScriptedOpponentSeeker>();
        driver.writeCarInputs = true;
        driver.Reseed(7);
        // The first press of a driving control lets the car go.
        var gas = Object.FindObjectsOfType<GamePlayHud.ControlPress>().First(c => c.name is not ("Left" or "Right"));
        hud.OnInputDown((RectTransform)gas.transform);
        Console.WriteLine($"playing after {clock.Elapsed.TotalSeconds:0.0} s");
        RunUntil(() => false, FramesPerSecond * PlaySeconds / 2);
        // A hard knock on the roof halfway, between the step seeked back to and the one compared, so the
        // second picture has the dent only if the seek back made it again.
        var car = LevelLoader.instance.PlayerCar!;
        car.GetComponent<CarDeformation>()!.DentAt(car.transform.TransformPoint(new Vector3(0f, 1.2f, 0f)), -car.transform.up * 40f);
        RunUntil(() => false, FramesPerSecond * PlaySeconds / 2);
        Console.WriteLine($"played after {clock.Elapsed.TotalSeconds:0.0} s");
        hud.ShowLevelCompleteAfterPickup();
        if (!RunUntil(() => hud.LevelComplete.Exists() && hud.LevelComplete!.activeInHierarchy, 60 * 10))
        {
            Console.Error.WriteLine("theatre pictures: the level was not won");
            return 1;
        }
        hud.OnReplayPressed();
        var theatre = hud.theatre!;
        if (!theatre.IsOpen)
        {
            Console.Error.WriteLine("theatre pictures: the theatre did not open");
            return 1;
        }
        if (theatre.Playing) theatre.TogglePlay();
        theatre.SetCamera(ReplayCameraMode.Trackside);
        var recording = ReplayRecorder.current!.Recording;
        int k = recording.FirstStep + (recording.StepCount * 3) / 4;

        void Shot(string name)
        {
            // Effects off: particles are not part of what a seek rebuilds.
            foreach (var ps in Object.FindObjectsOfType<ParticleSystem>()) ps.Clear();
            host.RunFrame();
            foreach (var ps in Object.FindObjectsOfType<ParticleSystem>()) ps.Clear();
            var path = Path.Combine(dir, name);
            ScreenCapture.CaptureScreenshot(path);
            host.RunFrame();
            host.RunFrame();
            Console.WriteLine($"{name}: step {theatre.Step}");
        }

        Console.WriteLine($"{recording.StepCount} steps, {recording.DentCount} dents");
        theatre.Seek(k);
        Shot("there.png");
        theatre.Seek(k - StepsBack);
        Shot("before.png");
        for (int i = 0; i < StepsBack; i++) theatre.StepBy(1);
        Shot("again.png");
        return File.Exists(Path.Combine(dir, "there.png")) && File.Exists(Path.Combine(dir, "again.png")) && File.Exists(Path.Combine(dir, "before.png")) ? 0 : 1;
    }
}
