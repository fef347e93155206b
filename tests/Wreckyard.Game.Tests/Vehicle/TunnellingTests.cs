using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Vehicle;

/// <summary>
/// The player's car shot at the thin solids of the real levels at the free-style tuning's top speed
/// (500 km/h, almost 3 m a physics step): it must stop on the side it came from, never come out behind.
/// </summary>
public class TunnellingTests
{
    private const float FreeStyleTopSpeedKmh = 500f;

    [Theory]
    // the bowl's ring wall, from the floor outwards
    [InlineData(0, 1, "Walls", 48f, 0f, 1f, 0f)]
    // the whirlpool's ring wall, along its flat rim
    [InlineData(1, 1, "Walls", 0f, -44f, 0f, -1f)]
    // the garage's back wall (0.4 m, the thinnest solid of an arena), from just inside its door
    [InlineData(0, 1, "GarageShell", 0f, 49.5f, 0f, 1f)]
    public void A_car_at_free_style_top_speed_stops_at_a_thin_solid_instead_of_passing_through(
        int mode, int level, string solid, float x, float z, float dirX, float dirZ)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(mode, level);
        Assert.True(game.AdvanceUntil(() => LevelLoader.instance.Exists() && LevelLoader.instance.PlayerCar, 20), "the level never loaded");
        game.Step(2);
        game.Click("CloseObjective");
        game.KeyDown(KeyCode.W);
        game.KeyUp(KeyCode.W);
        // Nothing else on the floor: the shot is at the wall alone.
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) enemy.SetActive(false);

        var car = LevelLoader.instance!.PlayerCar!;
        var rb = car.GetComponent<Rigidbody>()!;
        var controller = car.GetComponent<CarController>()!;
        controller.maxspeed = FreeStyleTopSpeedKmh;
        var direction = new Vector3(dirX, 0f, dirZ).normalized;
        rb.isKinematic = false;
        car.transform.SetPositionAndRotation(new Vector3(x, 1f, z), Quaternion.LookRotation(direction));
        rb.velocity = Vector3.zero;
        game.Step(1);

        var centre = rb.worldCenterOfMass;
        Assert.True(Physics.Raycast(centre, direction, out var hit, 30f, Physics.DefaultRaycastLayers, rb), $"nothing ahead of {centre}");
        Assert.Equal(solid, hit.collider.gameObject.name);
        rb.velocity = direction * (FreeStyleTopSpeedKmh / 3.6f);

        for (int frame = 0; frame < 30; frame++)
        {
            game.Step(1);
            float past = Vector3.Dot(rb.worldCenterOfMass - hit.point, direction);
            Assert.True(past < 0f, $"frame {frame}: the car's centre is {past:0.00} m behind the face of {solid} it was shot at");
        }
    }
}
