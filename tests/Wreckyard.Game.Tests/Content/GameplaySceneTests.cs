/*
 * Starts levels through GameHarness and checks what the running scene holds: the arena just after
 * loading, and the garage cut-scene that brings in an opponent of the second wave. Each test owns
 * one harness and moves game time on with Step, Advance and AdvanceUntil. LevelLoader.instance
 * leads to the level object, and its LevelBaseTask leads to the opponents and the garage pieces,
 * so both are read only after StartLevel. The garage tests first close the objective dialog and
 * wreck the opponents on the field, because the cut-scene follows from that.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Content;

public class GameplaySceneTests
{
    /// <summary>
    /// Each row pairs a mode and level with the scene that must load and the opponent total its
    /// task must report. The level number also names the level object, so (0, 7) expects "Level7"
    /// inside "GamePlay", while mode 1 loads a different scene.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "GamePlay", 2)]
    [InlineData(0, 7, "GamePlay", 7)]
    [InlineData(1, 3, "GamePlay_whirlpool", 4)]
    public void A_level_start_builds_the_arena_its_opponents_and_the_players_car(int mode, int level, string scene, int enemies)
    {
        using var game = GameHarness.Start();
        game.StartLevel(mode, level);
        Assert.True(game.AdvanceUntil(() => SceneManager.GetActiveScene().name == scene, 20), "the level never loaded");
        game.Step(2);

        var loader = LevelLoader.instance!;
        Assert.NotNull(loader.levelObject);
        Assert.Equal($"Level{level}", loader.levelObject!.name);
        var player = GameObject.FindWithTag("Player");
        Assert.NotNull(player);
        Assert.Same(loader.PlayerCar, player);
        var task = loader.levelObject.GetComponent<LevelBaseTask>()!;
        Assert.Equal(enemies, task.TotalEnemies);
        Assert.All(task.EnemyObject, e => Assert.False(e!.activeSelf)); // shown when the objective closes
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
        Assert.NotNull(Object.FindObjectOfType<Wreckyard.Vehicles.AIWaypointsContainer>());
        // The navigation mesh must lie within 3 units of this point; a missing or misplaced mesh
        // makes the call return false.
        Assert.True(Wreckyard.Engine.Navigation.NavMesh.SamplePosition(new Vector3(0, 0, 20), out _, 3f), "the arena floor is walkable");

        // The car drops onto its spawn point and is held there until the first input.
        game.Advance(3);
        // No key has been pressed in these three seconds, so the body must still be held. The
        // height range rejects a car that fell through the floor (below -0.5) or was left hanging
        // (above 2).
        Assert.True(player!.GetComponent<Rigidbody>()!.isKinematic);
        Assert.InRange(player.transform.position.y, -0.5f, 2f);
    }
}

public class GarageArrivalTests
{
    [Fact]
    public void The_second_wave_opponent_drives_out_of_the_garage_into_the_arena()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 3); // waves {2, 2}: one of wave 2 arrives through the garage
        game.Click("CloseObjective");
        game.KeyDown(KeyCode.W);
        game.KeyUp(KeyCode.W);
        var task = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!;
        // 10000 damage is meant to wreck a car in one call, so this loop clears the first wave and
        // lets the second begin.
        foreach (var enemy in task.EnemyObject) enemy!.GetComponent<HealthScript>()!.Damage(10000f, false);

        // Taken before the cut-scene shows it: the child exists already but is inactive, so the
        // wait below watches activeInHierarchy.
        var arriving = task.CarAnimation[0]!.transform.GetChild(0).gameObject;
        Assert.True(game.AdvanceUntil(() => arriving.activeInHierarchy, 5), "the garage cut-scene never showed its opponent");
        float doorZ = task.CarAnimation[0]!.transform.position.z;
        // The garage lies on the larger z side of the door, so driving out lowers z. With a door
        // at z 40 the opponent must start above 40 and later get below 34.
        Assert.True(arriving.transform.position.z > doorZ, "the opponent should wait inside the garage, behind its door");
        Assert.True(game.AdvanceUntil(() => arriving.transform.position.z < doorZ - 6f, 30),
            $"the opponent never left the garage (it is at {arriving.transform.position}, the door at z {doorZ})");
    }

    [Fact]
    public void The_cut_scene_camera_flies_its_shots_the_spotlight_goes_to_the_door_and_the_lamp_turns()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 3);
        game.Click("CloseObjective");
        var task = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!;
        foreach (var enemy in task.EnemyObject) enemy!.GetComponent<HealthScript>()!.Damage(10000f, false);
        var camera = task.GarageCamera!;
        Assert.True(game.AdvanceUntil(() => camera.activeInHierarchy, 5), "the cut-scene never showed its camera");

        var level = LevelLoader.instance!.levelObject!.transform;
        Vector3 Marker(string name) => level.Find(name)!.position;
        var show = task.CarAnimation[0]!.transform.Find("ArrivalShow")!;
        var spot = show.Find("ArrivalSpotlight")!;
        var lamp = show.Find("DoorLamp")!;
        var door = show.Find("SpotlightAtDoor")!.position;
        var reached = new List<string>();
        void Check(string name)
        {
            // A pose is noted the first time the camera comes within 0.3 units of its marker, so
            // the list keeps the order of arrival without repeats.
            if ((camera.transform.position - Marker(name)).magnitude < 0.3f && !reached.Contains(name)) reached.Add(name);
        }
        float turned = 0f, lastYaw = lamp.eulerAngles.y;
        bool spotAtDoor = false;
        // Sampling after each single step catches poses the camera only passes through; the
        // cut-scene ends the loop by switching its camera off.
        while (camera.activeInHierarchy)
        {
            foreach (var name in new[] { "GarageShot0Start", "GarageShot0End", "GarageShot1Start", "GarageShot1End" }) Check(name);
            spotAtDoor |= (spot.position - door).magnitude < 0.05f;
            // DeltaAngle takes the shortest way round, so a yaw going from 350 to 10 adds 20 and
            // not 340. Summing these steps gives the whole rotation, which a plain yaw reading
            // would lose at each full turn.
            turned += Mathf.Abs(Mathf.DeltaAngle(lastYaw, lamp.eulerAngles.y));
            lastYaw = lamp.eulerAngles.y;
            game.Step();
        }

        // Each pose in the order of the shots: what the player watches is the camera flying them.
        Assert.Equal(new[] { "GarageShot0Start", "GarageShot0End", "GarageShot1Start" }, reached.Take(3));
        Assert.True(spotAtDoor, $"the spotlight stopped at {spot.position}, short of the door at {door}");
        Assert.True(turned > 720f, $"the lamp over the door turned only {turned:0} degrees in the cut-scene");
        Assert.False(show.gameObject.activeInHierarchy, "the cut-scene's own things stay after it");
        Assert.DoesNotContain(game.Log, l => l.Contains("Coroutine couldn't be started"));
    }
}
