/*
 * Starts an arena and a deadly level and follows the player's car from its spawn to its release.
 * The car is first given time to settle, then must stand exactly still as a kinematic body, and
 * moves under physics again only after ReleasePlayerCar.
 */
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
