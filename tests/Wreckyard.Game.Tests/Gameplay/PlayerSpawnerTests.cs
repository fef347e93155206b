/*
 * Checks that the spawner creates the selected car at the selected level's point and hands it to a
 * camera that has no target. The selection is stored before the scene loads, because the spawner
 * picks it up during the load.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class PlayerSpawnerTests
{
    [Fact]
    public void The_spawner_places_the_garages_car_at_the_levels_point_and_gives_it_to_a_camera_without_a_target()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("SelectedCar", 1);
        PlayerPrefs.SetInt("SelectedCarNo", 0); // the loader's key: not this spawner's
        Constant.Selected_Level = 2;
        SceneCatalog.Register("Fixture.Spawner", () =>
        {
            var camera = new GameObject("CameraRig").AddComponent<CarCamera>();
            var spawner = new GameObject("Spawner").AddComponent<PlayerSpawner>();
            spawner.RccCamera = camera;
            for (int k = 0; k < 2; k++)
            {
                // The template body may run after the loop has moved on, and a for loop shares one
                // variable between its lambdas, so each prefab captures its own copy.
                int car = k;
                spawner._player_cars.Add(new Prefab("Car" + car, go =>
                {
                    go.tag = "Player";
                    // Without gravity the car stays exactly where it was placed, so its position
                    // can be compared exactly.
                    go.AddComponent<Rigidbody>().useGravity = false;
                    go.AddComponent<CarController>();
                }));
            }
            for (int n = 1; n <= 2; n++)
            {
                var point = new GameObject("Spawn" + n);
                point.transform.SetPositionAndRotation(new Vector3(n * 10f, 1f, 0f), Quaternion.Euler(0f, 45f * n, 0f));
                spawner._spawnPos.Add(point.transform);
            }
        });
        game.LoadScene("Fixture.Spawner");

        var placed = game.Find("Car1")!;
        Assert.Null(game.Find("Car0"));
        // Level 2 takes the second point in the list: x = 2 * 10 = 20, turned by 45 * 2 = 90
        // degrees.
        Assert.Equal(new Vector3(20f, 1f, 0f), placed.transform.position);
        Assert.Equal(90f, placed.transform.eulerAngles.y, 3);
        Assert.Same(placed.GetComponent<CarController>(), game.Find("CameraRig")!.GetComponent<CarCamera>()!.playerCar);
        Assert.Equal((1, 2), (PlayerSpawner.instance!.selectedCar, PlayerSpawner.instance.selectedLevel));
    }
}
