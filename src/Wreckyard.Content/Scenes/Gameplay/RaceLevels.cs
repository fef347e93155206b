using Wreckyard.Content.Data;
using Wreckyard.Content.Props;
using Wreckyard.Content.Tracks;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Level templates of the race modes: the level's track, the player's place on the grid and the opponents
/// beside and behind it, visible and held still until the objective closes, and a level task whose one wave
/// is larger than the field, so only the finish line decides.
/// </summary>
public static class RaceLevels
{
    /// <summary>The track of one level, read before the level is made so a broken file sends the player back to the menu.</summary>
    public static TrackFile LoadTrack(RaceLevelData level) => TrackFile.Load(level.Track);

    public static List<Prefab?> Templates(RaceLevelFile file, CarCatalogue cars, Func<string, Prefab> opponentCar, GameMode mode, TrackFile? preloaded, int preloadedLevel)
    {
        var list = new List<Prefab?>(file.Levels.Count);
        foreach (var level in file.Levels)
        {
            var data = level;
            list.Add(new Prefab($"Level{data.Level}", root =>
            {
                var track = data.Level == preloadedLevel && preloaded is not null ? preloaded : LoadTrack(data);
                Build(root, data, track, cars, opponentCar, mode);
            }));
        }
        return list;
    }

    private static void Build(GameObject root, RaceLevelData level, TrackFile track, CarCatalogue cars, Func<string, Prefab> opponentCar, GameMode mode)
    {
        var built = TrackBuilder.Build(track, root.transform, new TrackBuilder.Dressing(
            RoadMaterial: GroundSurfaces.RoadMaterial(track.Surface), Night: level.Text.Night == true, Seed: level.Level * 31 + mode.Id));
        if (track.Surface == "mud") GroundSurfaces.Puddles(built, level.Level * 17 + mode.Id);

        var task = root.AddComponent<LevelBaseTask>();
        task.EnemyWaves = 1;
        task.WaveTask = new List<int> { level.Opponents.Count + 1 };
        task.TotalEnemies = level.Opponents.Count;
        task.startCam = new List<GameObject?>(built.StartCameras);

        var (gridPosition, gridRotation) = built.Grid[0];
        var spawn = PropKit.Child(root.transform, "SpawnPoint", gridPosition + Vector3.up * 0.6f);
        spawn.transform.rotation = gridRotation;
        task.spawnPosition = spawn.transform;

        for (int i = 0; i < level.Opponents.Count; i++)
        {
            var key = level.Opponents[i];
            var (position, rotation) = mode.StartCamerasAroundCar ? AheadOfPlayer(built.Path, i) : built.Grid[i + 1];
            var car = Object.Instantiate(opponentCar(key), position + Vector3.up * TrackBuilder.RestHeight(BodyOf(cars, key)), rotation, root.transform);
            Tune(car, cars, key, level, mode);
            var driver = car.GetComponent<AICarController>()!;
            driver.waypointsContainer = built.Waypoints;
            driver.draggingSurface = track.Surface == "mud";
            driver.currentWaypoint = FirstWaypointAhead(built.Waypoints!, position, rotation);
            // Held still on the grid, and seen there through the countdown; or, where closing the objective
            // shows the opponents, hidden until then and let go as they appear.
            if (mode.Wake == OpponentWake.Show) car.SetActive(false);
            else car.GetComponent<Rigidbody>()!.isKinematic = true;
            task.EnemyObject.Add(car);
        }
    }

    // Where the start cameras stand round the player's car (either side and behind to the right), an
    // opponent beside it would stand in their view and one behind it would run into a player who waits
    // (close to the player an opponent keeps its course): the opponents start a row apart ahead of it,
    // in the right-hand lane first.
    private static (Vector3, Quaternion) AheadOfPlayer(TrackPath path, int opponent)
    {
        var at = path.Samples[path.IndexAt(TrackBuilder.GridStartDistance + 8f * (opponent + 1))];
        float side = opponent % 2 == 0 ? 1f : -1f;
        return (at.Position + at.Right * (side * at.Width * 0.25f), at.Facing);
    }

    // A car that starts past the first waypoints must not turn back for them.
    private static int FirstWaypointAhead(AIWaypointsContainer route, Vector3 position, Quaternion facing)
    {
        var forward = facing * Vector3.forward;
        for (int i = 0; i < route.waypoints.Count; i++)
            if (Vector3.Dot(route.waypoints[i].position - position, forward) > 0f) return i;
        return 0;
    }

    private static void Tune(GameObject car, CarCatalogue cars, string key, RaceLevelData level, GameMode mode)
    {
        var controller = car.GetComponent<GameCarController>()!;
        controller.engineTorque *= level.OpponentPower;
        controller.maxspeed *= level.OpponentPower;
        car.GetComponent<Rigidbody>()!.mass = level.OpponentMassKg;
        if (!mode.CarsDamage)
        {
            // Where cars do not hurt each other nothing dents, and the hit rule's weight changes (which would
            // put every opponent back to one mass) do not apply.
            var dents = car.GetComponent<EnemyDamage>();
            if (dents) Object.DestroyImmediate(dents!);
        }
        // A race is won at the line, not by wrecking the opponent: no bar floats over it, frame and fill.
        var bar = car.GetComponent<HealthScript>()!.HealthBar;
        if (bar.Exists()) bar.SetActive(false);
    }

    private static string BodyOf(CarCatalogue cars, string key)
    {
        if (int.TryParse(key, out int number)) return cars.Cars[number].Body;
        foreach (var o in cars.Opponents) if (o.Name == key) return o.Body;
        return cars.Cars[0].Body;
    }
}
