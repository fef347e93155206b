using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Replay;

/// <summary>A level played by the scripted driver, with the live poses of every recorded body read at sampled steps.</summary>
internal sealed class ReplayRun
{
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation, bool Shown);

    /// <summary>Step number to the pose of each recorded body then, as read from the physics.</summary>
    public readonly Dictionary<int, Pose[]> Samples = new();
    /// <summary>The recorded bodies' names, by body number.</summary>
    public readonly List<string> Names = new();

    public static void Begin(GameHarness game, int mode, int level, int seed)
    {
        game.StartLevel(mode, level);
        CloseObjective(game);
        FirstPress(game);
        var driver = PlayerCar().AddComponent<ScriptedOpponentSeeker>();
        driver.Reseed(seed);
    }

    /// <summary>Plays <paramref name="seconds"/>, reading the bodies at <paramref name="samples"/> steps spread over it.</summary>
    public void Play(GameHarness game, double seconds, int samples)
    {
        double every = seconds / samples;
        for (int i = 0; i < samples; i++)
        {
            game.Advance(every);
            var recorder = ReplayRecorder.current!;
            var actors = recorder.Actors;
            var poses = new Pose[actors.Count];
            for (int a = 0; a < actors.Count; a++)
            {
                actors[a].LivePose(out var p, out var r);
                poses[a] = new Pose(p, r, actors[a].Alive && actors[a].gameObject.activeInHierarchy);
            }
            Samples[recorder.Recording.LastStep] = poses;
            for (int a = Names.Count; a < actors.Count; a++) Names.Add(actors[a].gameObject.name);
        }
    }

    /// <summary>Every sampled pose against what <paramref name="read"/> gives for its step: within 1 cm and 0.5°.</summary>
    public void Check(string how, Func<int, int, (Vector3 position, Quaternion rotation)> read)
    {
        int compared = 0;
        foreach (var (step, poses) in Samples)
            for (int a = 0; a < poses.Length; a++)
            {
                if (!poses[a].Shown) continue;
                var (p, r) = read(step, a);
                float distance = Vector3.Distance(p, poses[a].Position);
                float angle = Quaternion.Angle(r, poses[a].Rotation);
                if (distance > 0.01f || angle > 0.5f)
                    Assert.Fail($"{how}: body {a} ({Names[a]}) at step {step} is {distance * 100f:0.00} cm and {angle:0.00}° off");
                compared++;
            }
        Assert.True(compared >= Samples.Count, $"{how}: only {compared} poses compared");
    }
}
