/*
 * Checks how a level's wave task counts down opponents, plays the garage cut scenes between waves
 * and completes the level. Each test builds its scene through LevelFixture, and the tests meet the
 * task in the static counter Constant.EnemyTaskLevelBase: the task fills it for a wave, Kill
 * lowers it, and a step lets the task react. Game time is then advanced past each stage, because
 * the cut scenes start and end on timers.
 */
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Gameplay.LevelFixture;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class LevelBaseTaskTests
{
    /// <summary>
    /// Steps after each single decrement, so the task gets to run at every count (3, 2, 1, 0)
    /// instead of meeting one jump to zero.
    /// </summary>
    private static void Kill(GameHarness game, int opponents)
    {
        for (int i = 0; i < opponents; i++)
        {
            Constant.EnemyTaskLevelBase--;
            game.Step();
        }
    }

    /// <summary>
    /// The fixture creates GarageCamera switched off and the tests expect false for it, so this
    /// tells whether an object is active, not whether it exists.
    /// </summary>
    private static bool Shown(GameHarness game, string name) => game.Find(name) is not null;

    [Fact]
    public void A_single_wave_of_three_completes_on_the_third_kill_without_a_cut_scene()
    {
        using var game = new LevelFixture { Waves = new[] { 3 } }.Start(level: 2);
        game.Step();
        Assert.Equal(3, Constant.EnemyTaskLevelBase);

        Kill(game, 2);
        Assert.False(WaveTask.isLevelComplete);
        Kill(game, 1);
        Assert.True(WaveTask.isLevelComplete);
        Assert.Equal(1, Hud.completeRequests);

        game.Advance(10);
        Assert.False(Shown(game, "GarageCamera"));
        Assert.Equal(1, Hud.completeRequests); // the level completes once
    }

    [Theory]
    [InlineData(7, "Wave3Car")] // the third wave brings the third set of cars
    [InlineData(3, "Wave2Car")] // levels 1-5 bring the second set again
    public void Three_waves_play_two_garage_cut_scenes_then_complete(int level, string thirdWaveCar)
    {
        using var game = new LevelFixture { Waves = new[] { 2, 2, 3 } }.Start(level);
        game.Advance(2.1); // the task has found the player's car
        var health = Car.GetComponent<HealthScript>()!;
        // The car is damaged first, so the 100 checked during the cut scene can only come from a
        // repair.
        health.currentHealth = 80f;
        var backCamera = health.BackCameraObject!;
        backCamera.SetActive(true);

        Kill(game, 2);
        // The second kill empties wave one, and the step inside Kill already loads the next: two
        // opponents, with EnemyWaves down from 3 to 2.
        Assert.Equal(2, Constant.EnemyTaskLevelBase);
        Assert.Equal(2, WaveTask.EnemyWaves);

        game.Advance(1.05);
        Assert.True(Shown(game, "GarageCamera"));
        Assert.True(Shown(game, "GarageScene0"));
        Assert.False(Shown(game, "HUD"));
        Assert.False(Shown(game, "MainCamera"));
        Assert.False(backCamera.activeSelf);
        Assert.Equal(100f, health.currentHealth, 3);
        Assert.False(Shown(game, "Wave2Car"));

        game.Advance(6.1);
        Assert.False(Shown(game, "GarageCamera"));
        Assert.True(Shown(game, "HUD"));
        Assert.True(Shown(game, "MainCamera"));
        Assert.True(backCamera.activeSelf);
        Assert.True(Shown(game, "Wave2Car"));
        Assert.False(Shown(game, "CutSceneOnly0"));
        var arriving = game.Find("Arriving0")!;
        Assert.True(arriving.GetComponent<HealthScript>()!.enabled);
        Assert.True(arriving.GetComponent<EnemyDamage>()!.enabled);

        // Switching it off lets the later check tell a second set that returns (level 3) from one
        // that never left.
        game.Find("Wave2Car")!.SetActive(false); // wrecked and gone
        Kill(game, 2);
        game.Advance(7.2);
        Assert.True(Shown(game, "GarageScene1"));
        Assert.True(Shown(game, thirdWaveCar));
        if (thirdWaveCar == "Wave2Car") Assert.False(Shown(game, "Wave3Car"));
        Assert.Equal(3, Constant.EnemyTaskLevelBase);
        Assert.False(WaveTask.isLevelComplete);

        Kill(game, 3);
        Assert.True(WaveTask.isLevelComplete);
        Assert.Equal(1, Hud.completeRequests);
    }

    [Fact]
    public void The_hud_shows_the_opponents_releases_their_bodies_and_lights_the_fireworks()
    {
        using var game = new LevelFixture().Start(level: 1);
        var enemies = WaveTask.EnemyObject;
        Assert.All(enemies, e => Assert.False(e!.activeSelf));

        WaveTask.EnableAllInitailEnemies();
        WaveTask.EnableRigidBodyEnemies();
        WaveTask.StartingFireworksManager();

        Assert.All(enemies, e => Assert.True(e!.activeSelf));
        Assert.All(enemies, e => Assert.False(e!.GetComponent<Rigidbody>()!.isKinematic));
        Assert.True(Shown(game, "Fireworks"));
    }
}
