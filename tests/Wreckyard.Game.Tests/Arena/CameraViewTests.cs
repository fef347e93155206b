/*
 * Puts the car in three places that are hard on the follow camera and checks the picture frame by
 * frame: backed up to the arena wall, with its back to a race track's wall, and driving round a
 * stunt loop. Each test starts a level, closes the objective and makes the first press before it
 * moves the car with Place. It then steps the game and calls AssertGoodView, which reads the main
 * camera and the physics scene as they stand after that step. The checks start some frames late,
 * so the camera has time to settle after the jump.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>
/// The follow camera where walls crowd it, on the real scenes: it keeps the whole car in view, at least
/// 3 m away, with a clear line to it, and the horizon level within 30°.
/// </summary>
public sealed class CameraViewTests
{
    /// <summary>
    /// Takes the hull's box collider as the car's outline. The text in "when" opens each failure
    /// message, so it should say which frame failed.
    /// </summary>
    private static void AssertGoodView(GameObject car, string when)
    {
        var camera = Camera.main!;
        var eye = camera.transform.position;
        var hull = car.GetComponent<BoxCollider>()!;
        var centre = car.transform.TransformPoint(hull.center);
        float distance = Vector3.Distance(eye, centre);
        // The limit is 2.9 m, which leaves 10 cm of slack under the 3 m the camera should keep.
        Assert.True(distance >= 2.9f, $"{when}: the camera is {distance:0.00} m from the car");
        var toCar = centre - eye;
        // The ray runs 1 m past the hull's centre, and the first solid thing it meets must belong
        // to the car's own rigidbody. Triggers don't count as obstacles.
        Assert.True(Physics.Raycast(eye, toCar, out var seen, toCar.magnitude + 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && seen.collider!.attachedRigidbody == car.GetComponent<Rigidbody>(), $"{when}: {seen.collider?.name} stands between the camera and the car");
        var half = hull.size * 0.5f;
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the number pick the sides: corner 5 is binary 101, so +x, -y,
            // +z.
            var local = hull.center + new Vector3((corner & 1) != 0 ? half.x : -half.x, (corner & 2) != 0 ? half.y : -half.y, (corner & 4) != 0 ? half.z : -half.z);
            var v = camera.WorldToViewportPoint(car.transform.TransformPoint(local));
            // The depth is checked too, because a point behind the camera can still have x and y
            // between 0 and 1.
            Assert.True(v.z > 0f && v.x is >= 0f and <= 1f && v.y is >= 0f and <= 1f, $"{when}: a corner of the car is out of the picture at {v}");
        }
        // The height of the camera's right vector is the sine of its roll: 0.5 gives 30°. Rounding
        // can push the dot product just past 1, where Asin would give NaN, hence the clamp.
        float roll = MathF.Asin(Math.Clamp(Vector3.Dot(camera.transform.right, Vector3.up), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(MathF.Abs(roll) <= 30f, $"{when}: the camera rolls {roll:0}°");
    }

    /// <summary>
    /// Moves the car while its body is kinematic, then stops it. A test that wants the car moving
    /// must set the velocity after this call.
    /// </summary>
    private static void Place(GameObject car, Vector3 position, Quaternion rotation)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        car.transform.SetPositionAndRotation(position, rotation);
        body.isKinematic = false;
        body.velocity = Vector3.zero;
    }

    [Fact]
    public void Backed_against_the_arena_wall_the_car_is_seen_whole_from_3_m_or_more()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 7);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        game.Advance(1);
        var car = LevelPlay.PlayerCar();
        var t = car.transform;
        var hull = car.GetComponent<BoxCollider>()!;
        var from = t.position + Vector3.up * 1.2f;
        Assert.True(Physics.Raycast(from, -t.forward, out var hit, 200f, Physics.DefaultRaycastLayers, car.GetComponent<Rigidbody>(), QueryTriggerInteraction.Ignore));
        // How far the hull's rear face lies behind the car's origin: a hull 4 m long centred 0.2 m
        // forward gives 2 - 0.2 = 1.8 m.
        float tail = hull.size.z * 0.5f - hull.center.z;
        // Leaves 30 cm between tail and wall: with the wall 10 m behind and a tail of 1.8 m, the
        // car moves back 7.9 m.
        Place(car, t.position - t.forward * (hit.distance - tail - 0.3f), t.rotation);
        for (int frame = 0; frame < 40; frame++)
        {
            game.Step();
            if (frame > 5) AssertGoodView(car, $"frame {frame}");
        }
    }

    [Fact]
    public void Turned_with_its_back_to_the_death_race_wall_the_car_is_seen_whole_from_inside_the_track()
    {
        using var game = GameHarness.Start();
        game.StartLevel(2, 1);
        LevelPlay.Hud().CloseObjectiveDialog();
        LevelPlay.FirstPress(game);
        var car = LevelPlay.PlayerCar();
        var route = LevelLoader.instance!.levelObject!.GetComponentInChildren<Wreckyard.Vehicles.AIWaypointsContainer>()!;
        var spot = route.waypoints[8];
        var across = spot.right;
        // Find the wall beside the road, then stand the car beside it, its back to it.
        var eyeLevel = spot.position + Vector3.up * 0.6f;
        Assert.True(Physics.Raycast(eyeLevel, across, out var wall, 40f, Physics.DefaultRaycastLayers, car.GetComponent<Rigidbody>(), QueryTriggerInteraction.Ignore), "no wall beside the road");
        // The car's origin stands 3 m short of the wall, and looking along -across turns its nose
        // to the road.
        Place(car, spot.position + across * (wall.distance - 3f) + Vector3.up * 0.3f, Quaternion.LookRotation(-across));
        for (int frame = 0; frame < 150; frame++)
        {
            game.Step();
            var cc = Object.FindObjectOfType<Wreckyard.Vehicles.CarCamera>()!;
            if (frame > 90) AssertGoodView(car, $"frame {frame} cam {Camera.main!.transform.position} car {car.transform.position} blocked {cc.blocked} roof {cc.overRoof} fwd {car.transform.forward}");
        }
    }

    [Fact]
    public void Round_the_parks_loop_the_car_is_seen_whole_and_the_horizon_stays_level()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 2 });
        game.StartLevel(5, 1);
        var hud = LevelPlay.Hud();
        Assert.True(game.AdvanceUntil(() => LevelPlay.Shown(hud.Objectivedialog), 12));
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        var car = LevelPlay.PlayerCar();
        float foot = Wreckyard.Content.Scenes.Gameplay.StuntPark.LoopFoot;
        Place(car, new Vector3(0f, 0.7f, foot - Wreckyard.Content.Scenes.Gameplay.StuntPark.LoopApproach), Quaternion.identity);
        // Set after Place, which zeroes the velocity.
        car.GetComponent<Rigidbody>()!.velocity = Vector3.forward * 24f;
        bool upsideDown = false;
        // Ends after 480 frames, or sooner once the car is 30 m past the loop's foot.
        for (int frame = 0; frame < 60 * 8 && car.transform.position.z < foot + 30f; frame++)
        {
            InputFeed.Gamepad(0, new GamepadState(true, Vector2.zero, Vector2.zero, 0f, 1f, 0u));
            game.Step();
            // Below -0.9 the roof points within about 26° of straight down. Without this check, a
            // car that never climbed the loop could pass the view checks.
            upsideDown |= car.transform.up.y < -0.9f;
            if (frame > 30) AssertGoodView(car, $"frame {frame} at {car.transform.position}");
        }
        Assert.True(upsideDown, "the car never went over the top of the loop");
    }
}
