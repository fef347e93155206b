using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Gameplay;

/// <summary>The real arena, reached the menu's way.</summary>
public sealed class ArenaStartTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void The_players_car_settles_on_its_spawn_point_and_is_held_until_the_first_input(int mode, int level)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, level);
        var loader = LevelLoader.instance!;
        var car = loader.PlayerCar!;
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(loader.isSpawningPosition);
        Assert.Same(car.GetComponent<CarController>(), loader.Rcccamera!.playerCar);

        game.Advance(2.6);
        Assert.True(body.isKinematic);
        var held = car.transform.position;
        var spawn = loader.levelObject!.GetComponent<LevelBaseTask>()!.spawnPosition!.position;
        Assert.InRange(held.y - spawn.y, -1.5f, 1.5f); // on the ground at its spawn point, not fallen through
        // Height is left out here, because it has its own, wider tolerance above.
        Assert.InRange((new Vector3(held.x, 0, held.z) - new Vector3(spawn.x, 0, spawn.z)).magnitude, 0f, 0.5f);

        game.Advance(1.0);
        Assert.Equal(held, car.transform.position); // held still

        // The first-input flag is cleared by hand, in place of a key press, before the loader is
        // asked to release the car.
        if (GamePlayHud.gph.Exists()) GamePlayHud.gph.isFirstInput = false;
        loader.ReleasePlayerCar();
        game.Advance(0.3);
        Assert.False(body.isKinematic);
    }
}

/// <summary>What <c>--stats</c> reports: the frames of play, from the first driving input, with the scene switches apart.</summary>
public sealed class PlayFiguresTests
{
    [Fact]
    public void The_figures_of_play_start_at_the_first_driving_input_and_keep_the_switch_frames_apart()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        game.Step(30);
        var stats = FrameStats.Current;
        Assert.Null(stats.PlayStartedBy); // waiting at the objective dialog is not play
        long switches = stats.SwitchFrames.Count;
        Assert.True(switches >= 2, $"{switches} switch frames"); // the menu, the loading scene, the level

        GamePlayHud.gph!.CloseObjectiveDialog();
        game.Step(5);
        Assert.Null(stats.PlayStartedBy);
        game.KeyDown(KeyCode.UpArrow); // the key's frame is play's first
        Assert.Equal("the first driving input", stats.PlayStartedBy);
        game.Step(98);
        game.KeyUp(KeyCode.UpArrow);
        Assert.Equal(100, stats.Frames.Count);
        Assert.Equal(switches, stats.SwitchFrames.Count);
        Assert.Contains("measured: play, 100 frames from the first driving input", stats.Summary());

        // a second level's first input leaves the start where it was; its build frame is a switch frame
        game.StartLevel(0, 2);
        Assert.True(stats.SwitchFrames.Count > switches);
        Assert.Equal("the first driving input", stats.PlayStartedBy);
    }
}
