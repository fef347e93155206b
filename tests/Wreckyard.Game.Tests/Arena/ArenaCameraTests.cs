/*
 * Plays the first level in the game harness and checks the follow camera against the car's box
 * collider. Playing picks a car, starts the level and gets past its opening steps; the test then
 * advances the game and reads Camera.main. Coverage measures how much of the picture the box
 * fills, and InsideHull tells whether a point is within the box. Each test owns its harness and
 * disposes of it when it ends.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The real arena's follow camera with the cars of the catalogue: framing, a car wedged against a wall, reversing.</summary>
public sealed class ArenaCameraTests
{
    private static GameHarness Playing(int car)
    {
        var game = GameHarness.Start();
        // The choice has to be stored before StartLevel, so that it is in place when the level is
        // set up.
        PlayerPrefs.SetInt("SelectedCarNo", car);
        game.StartLevel(0, 1);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        return game;
    }

    private static BoxCollider Hull(GameObject car) => car.GetComponent<BoxCollider>()!;

    /// <summary>The part of the picture's width and height the car's body box covers.</summary>
    private static (float width, float height) Coverage(Camera camera, GameObject car)
    {
        var hull = Hull(car);
        var half = hull.size * 0.5f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of corner choose the sign on each axis, which visits all eight
            // corners: 5 is binary 101, so it means +x, -y, +z.
            var local = hull.center + new Vector3((corner & 1) != 0 ? half.x : -half.x, (corner & 2) != 0 ? half.y : -half.y, (corner & 4) != 0 ? half.z : -half.z);
            var v = camera.WorldToViewportPoint(car.transform.TransformPoint(local));
            // A point behind the camera has no meaningful place in the picture and would spoil the
            // minimum and maximum.
            Assert.True(v.z > 0f, "a corner of the car is behind the camera");
            minX = Math.Min(minX, v.x); maxX = Math.Max(maxX, v.x);
            minY = Math.Min(minY, v.y); maxY = Math.Max(maxY, v.y);
        }
        // Only the visible part counts: a box from -0.1 to 0.3 across covers 0.3 of the width, not
        // 0.4.
        return (Math.Min(maxX, 1f) - Math.Max(minX, 0f), Math.Min(maxY, 1f) - Math.Max(minY, 0f));
    }

    private static bool InsideHull(GameObject car, Vector3 point, float margin)
    {
        var hull = Hull(car);
        // In the car's own space the box is aligned with the axes, so three comparisons are enough
        // however the car is turned. The margin widens the box on every side.
        var d = car.transform.InverseTransformPoint(point) - hull.center;
        var reach = hull.size * 0.5f + new Vector3(margin, margin, margin);
        return MathF.Abs(d.x) < reach.x && MathF.Abs(d.y) < reach.y && MathF.Abs(d.z) < reach.z;
    }

    [Theory]
    [InlineData(0)]  // hatchback, the smallest
    [InlineData(8)]  // van
    [InlineData(12)] // school bus, the longest
    [InlineData(13)] // monster truck, the tallest
    public void Every_car_takes_about_the_same_part_of_the_picture(int carNumber)
    {
        using var game = Playing(carNumber);
        game.Advance(2);
        var car = LevelPlay.PlayerCar();
        var camera = Camera.main!;
        var (width, height) = Coverage(camera, car);
        // One pair of limits serves the smallest and the largest car, so the camera's distance has
        // to suit the size of the car.
        Assert.True(width is > 0.1f and < 0.34f && height is > 0.12f and < 0.4f,
            $"car {carNumber} covers {width:P0} of the width and {height:P0} of the height");
    }

    [Fact]
    public void A_car_wedged_against_a_wall_is_seen_from_outside_its_body()
    {
        using var game = Playing(12);
        game.Advance(1);
        var car = LevelPlay.PlayerCar();
        var body = car.GetComponent<Rigidbody>()!;
        var hull = Hull(car);
        var t = car.transform;
        // Back the bus up against the first wall behind it, its tail a hand's width off the wall.
        var from = t.position + Vector3.up * 1.2f;
        // The bus's own body is passed as the one to ignore; otherwise the ray, which starts
        // within the car, could report the bus instead of the wall.
        Assert.True(Physics.Raycast(from, -t.forward, out var hit, 200f, Physics.DefaultRaycastLayers, body, QueryTriggerInteraction.Ignore));
        // Distance from the car's origin back to the rear of its box. With a length of 10 and a
        // centre 1 ahead of the origin it would be 5 - 1 = 4.
        float tail = hull.size.z * 0.5f - hull.center.z;
        // The ray was measured from the origin, so taking off the tail and 0.15 leaves that gap
        // between bus and wall.
        body.position = body.position - t.forward * (hit.distance - tail - 0.15f);
        body.velocity = Vector3.zero;
        for (int frame = 0; frame < 20; frame++)
        {
            game.Step();
            var eye = Camera.main!.transform.position;
            Assert.False(InsideHull(car, eye, 0.3f), $"frame {frame}: the camera is inside the car's body");
            Assert.False(Physics.CheckSphere(eye, 0.2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), $"frame {frame}: the camera is inside something");
            var toCar = t.TransformPoint(hull.center) - eye;
            // The first thing hit on the way to the box's centre must belong to the bus, so a wall
            // in between fails the test. The extra length of 1 keeps the ray from ending short.
            Assert.True(Physics.Raycast(eye, toCar, out var seen, toCar.magnitude + 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && seen.collider!.attachedRigidbody == body, $"frame {frame}: the car is out of sight");
        }
    }

    [Fact]
    public void Reversing_keeps_the_camera_behind_the_car()
    {
        using var game = Playing(0);
        var car = LevelPlay.PlayerCar();
        var controller = car.GetComponent<CarController>()!;
        game.Advance(0.5);
        game.KeyDown(KeyCode.S);
        float fastest = 0f;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            game.Step();
            // Projecting the offset onto the car's forward axis gives a negative number when the
            // camera is behind, whatever way the car faces.
            var behind = Vector3.Dot(Camera.main!.transform.position - car.transform.position, car.transform.forward);
            Assert.True(behind < 0f, $"frame {frame}: the camera is {behind:F1} m ahead of the car at {controller.speed:F0} km/h");
            // Speed counts only while the direction is -1, so rolling forwards cannot raise the
            // maximum.
            if (controller.direction == -1) fastest = Math.Max(fastest, controller.speed);
        }
        game.KeyUp(KeyCode.S);
        // Shows that the car really did reverse at some speed; had it stood still, the checks in
        // the loop would prove nothing about reversing.
        Assert.True(fastest > 20f, $"reversed at {fastest:F0} km/h at most");
    }
}
