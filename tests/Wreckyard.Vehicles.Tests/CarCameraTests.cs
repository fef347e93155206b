/*
 * Tests the car camera by simulation: each test builds a flat world with a car, hangs a rig on the
 * car through Rig, runs some simulated time and then measures where the camera ended up. Distances
 * are mostly taken in the car's own axes through Offset, where behind is negative z, so the same
 * ranges hold whichever way the car points. Every world is disposed with its test.
 */
using Wreckyard.Engine;

namespace Wreckyard.Vehicles.Tests;

/// <summary>The car camera rig: behind the car, smoothed, and never through a wall.</summary>
public class CarCameraTests
{
    private static CarCamera Rig(CarController car)
    {
        var rig = new GameObject("CarCamera").AddComponent<CarCamera>();
        rig.SetTarget(car.gameObject);
        return rig;
    }

    /// <summary>The camera's place in the car's own axes.</summary>
    private static Vector3 Offset(CarCamera rig, CarController car) => car.transform.InverseTransformPoint(rig.cameraTransform.position);

    [Fact]
    public void Camera_is_a_rig_that_follows_behind_and_above_looking_at_the_car()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar(new Vector3(0f, 0.05f, -300f), Quaternion.identity);
        var rig = Rig(car);
        Assert.True(rig.hasTarget);
        Assert.Same(rig.transform, rig.pivot.parent);
        Assert.Same(rig.pivot, rig.cameraTransform.parent);

        car.AIController = true;
        car.gasInput = 1f;
        world.Run(5f);
        var offset = Offset(rig, car);
        // The band of 1.5 leaves room for a smoothed camera trailing a moving car; the standing
        // car in the next test gets only 0.5.
        Assert.InRange(offset.z, -rig.followDistance - 1.5f, -rig.followDistance + 1.5f);
        Assert.InRange(offset.y, rig.followHeight - 0.5f, rig.followHeight + 0.5f);
        Assert.InRange(offset.x, -0.3f, 0.3f);
        var toCar = (car.transform.position - rig.cameraTransform.position).normalized;
        Assert.True(Vector3.Dot(rig.cameraTransform.forward, toCar) > 0.9f);
        // Looking a little ahead: the camera aims past the car along its way.
        var aim = car.transform.InverseTransformDirection(rig.cameraTransform.forward);
        var straightAtCar = car.transform.InverseTransformDirection(toCar);
        Assert.True(aim.y > straightAtCar.y, "the camera looks over the car toward the road ahead");
    }

    [Fact]
    public void Camera_swings_round_behind_a_turned_car_smoothly()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar();
        var rig = Rig(car);
        world.Run(1f);
        car.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        world.Run(0.1f);
        float lagging = Mathf.DeltaAngle(rig.transform.eulerAngles.y, 90f);
        // The turn was made in one jump, so the rig should be caught halfway: under 89° left shows
        // it has begun to swing, over 20° left shows it did not snap.
        Assert.InRange(lagging, 20f, 89f);
        world.Run(3f);
        Assert.InRange(Mathf.DeltaAngle(rig.transform.eulerAngles.y, 90f), -1f, 1f);
        Assert.InRange(Offset(rig, car).z, -rig.followDistance - 0.5f, -rig.followDistance + 0.5f);
    }

    [Fact]
    public void Camera_stays_on_the_cars_side_of_a_wall_behind_it()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar();
        world.AddBlock(new Vector3(0f, 2f, -4f), new Vector3(10f, 4f, 0.5f));
        var rig = Rig(car);
        world.Run(1f);
        // The wall is centred at z = −4 and is 0.5 thick, so its near face is at −4 + 0.25 =
        // −3.75.
        Assert.True(rig.cameraTransform.position.z > -3.75f, $"camera at z = {rig.cameraTransform.position.z:F2}, the wall's face is at −3.75");
    }

    [Fact]
    public void Camera_has_no_target_once_its_car_is_gone()
    {
        using var world = TestWorld.Flat();
        var car = world.AddCar();
        var rig = Rig(car);
        world.Run(0.1f);
        Object.Destroy(car.gameObject);
        world.Run(0.1f);
        Assert.False(rig.hasTarget);
        // Null is a valid target and must leave the rig without one.
        rig.SetTarget((GameObject?)null);
        Assert.False(rig.hasTarget);
    }
}
