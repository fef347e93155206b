using System.Globalization;
using Wreckyard.Backend.Raylib;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// Run as a child process (this assembly's own entry point, <c>two-player-shot DIR</c>): a two-player death
/// race in a real window, player two's car put 150 m or more down the track from player one's, and a
/// screenshot of the split screen. Prints what the renderer drew each view with (the view count, each car's
/// distance from its view's shadow box and the box's radius, the lights chosen for each view), one fact a
/// line, for the test to judge; the picture is kept for a person to look at.
/// </summary>
public static class TwoPlayerShot
{
    public const string Command = "two-player-shot";
    public const float Apart = 150f;

    public static int Run(string dataDirectory)
    {
        var backend = new RaylibBackend();
        using var host = new GameHost(backend, new GameContent(), new HostOptions
        {
            DataDirectory = dataDirectory,
            Mode = GameModes.DeathRace.Id,
            Level = 1,
            TwoPlayer = true,
            FixedFrameSeconds = 1.0 / 60,
            VSync = false,
            FrameCap = 0,
            Seed = 1,
            NoAds = true,
        });
        host.Boot();
        for (int guard = 0; !(LevelLoader.instance is { PlayerCarTwo: not null } && GamePlayHud.gph); guard++)
            if (guard > 4000 || !host.RunFrame()) { Console.WriteLine("no two-player level"); return 1; }
        for (int i = 0; i < 200; i++) host.RunFrame();

        var loader = LevelLoader.instance!;
        var one = loader.PlayerCar!;
        var two = loader.PlayerCarTwo!;
        var route = Object.FindObjectOfType<AIWaypointsContainer>()!.waypoints;
        int at = 0;
        while (at < route.Count - 2 && (route[at].position - one.transform.position).magnitude < Apart) at++;
        var body = two.GetComponent<Wreckyard.Engine.Physics.Rigidbody>()!;
        body.isKinematic = true;
        var ahead = route[at + 1].position - route[at].position;
        ahead.y = 0f;
        two.transform.SetPositionAndRotation(route[at].position + Vector3.up * 0.6f, Quaternion.LookRotation(ahead));
        for (int i = 0; i < 120; i++) host.RunFrame();

        var png = Path.Combine(dataDirectory, "two-player.png");
        backend.SaveScreenshot(png);
        var frame = backend.Frame;
        Console.WriteLine("apart " + F((two.transform.position - one.transform.position).magnitude));
        Console.WriteLine("views " + frame.ViewCount);
        var cars = new[] { one, two };
        for (int v = 0; v < 2; v++)
        {
            var box = backend.Renderer!.ShadowBoxOf(v);
            if (box is not { } b) { Console.WriteLine($"view {v} no shadow map"); continue; }
            Console.WriteLine($"view {v} car-to-box {F((cars[v].transform.position - b.centre).magnitude)} radius {F(b.radius)}");
            Console.WriteLine($"view {v} other-car-to-box {F((cars[1 - v].transform.position - b.centre).magnitude)}");
        }
        Console.WriteLine("picture " + png);
        return 0;
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
