/*
 * Drives the DriveTest scene with a fixed script and checks both that the run repeats exactly and
 * that the car does what the script is meant to provoke. Start loads the scene, and DriveTour
 * plays the Tour, steps the game and folds the poses of all rigid bodies into one hash. A test
 * that needs more than the final state passes a callback, which sees the car after every step.
 */
using Wreckyard.Content.Scenes;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Testing;

namespace Wreckyard.Vehicles.Tests;

/// <summary>The DriveTest scene driven headless by its car's scripted driver.</summary>
public class DriveTestSceneTests
{
    /// <summary>Out over the ramp, round to the boxes, a handbrake slide and back: most of what a car does.</summary>
    private static readonly DriveStep[] Tour =
    {
        new(9f, gas: 1f),                       // straight up the ramp and off its end
        new(1.5f, gas: 0.5f, steer: 1f),        // swing right, toward the boxes
        new(3.5f, gas: 1f, steer: 0.35f),
        new(1f, gas: 1f, steer: 0.8f, handbrake: 1f),
        new(2f, brake: 1f),
        new(3f, brake: 1f, steer: -0.5f),       // held at a standstill: backs away
    };

    private static GameHarness Start()
    {
        var game = GameHarness.Start(new HarnessOptions { FrameSeconds = 0.02f });
        game.LoadScene(DriveTest.Name);
        return game;
    }

    /// <summary>Plays the tour and returns a hash of every body's pose, taken every 10 steps.</summary>
    private static (ulong hash, CarController car) DriveTour(GameHarness game, Action<CarController>? each = null)
    {
        var car = game.Find(DriveTest.CarName)!.GetComponent<CarController>()!;
        car.GetComponent<ScriptedDriver>()!.Play(Tour);
        // Collected once before the drive; the hash depends on the order of the bodies, so two
        // runs match only if they are found in the same order.
        var bodies = Object.FindObjectsOfType<Rigidbody>();
        ulong hash = 1469598103934665603UL;
        // The tour lasts 9 + 1.5 + 3.5 + 1 + 2 + 3 = 20 s, which is 1000 steps of 0.02 s. A longer
        // tour needs more steps here, or its end is cut off.
        for (int step = 0; step < 1000; step++)
        {
            game.Step();
            each?.Invoke(car);
            // Comes after the callback, so the callback runs on all 1000 steps while poses are
            // hashed on 100 of them (0, 10, … 990).
            if (step % 10 != 0) continue;
            foreach (var body in bodies)
            {
                var p = body.position;
                var q = body.rotation;
                // Hashes the raw bits of each float, so even a difference in the last digit
                // changes the result.
                foreach (var f in new[] { p.x, p.y, p.z, q.x, q.y, q.z, q.w })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }
        return (hash, car);
    }

    [Fact]
    public void The_same_scripted_drive_gives_the_same_poses_twice()
    {
        ulong first, second;
        using (var game = Start()) first = DriveTour(game).hash;
        using (var game = Start()) second = DriveTour(game).hash;
        Assert.Equal(first, second);
    }

    [Fact]
    public void Scripted_car_jumps_the_ramp_pushes_the_boxes_and_marks_the_ground()
    {
        using var game = Start();
        var boxes = new List<Transform>();
        for (int i = 0; i < 6; i++) boxes.Add(game.Find("Box" + i)!.transform);
        var before = boxes.ConvertAll(b => b.position);
        bool flew = false, reversed = false, slid = false;
        float lowestUp = 1f;
        var (_, car) = DriveTour(game, c =>
        {
            // Having no wheel on the ground counts only beyond the ramp's centre, so a hop before
            // it does not pass for the jump.
            flew |= c.groundedWheels == 0 && c.transform.position.z > DriveTest.RampCentre.z;
            // Asks for real backward motion of more than 1 m/s as well as the selected direction.
            reversed |= c.direction == -1 && Vector3.Dot(c.rigid.velocity, c.transform.forward) < -1f;
            slid |= c.RearLeftWheel.slipEmission;
            lowestUp = MathF.Min(lowestUp, c.transform.up.y);
        });

        Assert.True(flew, "the car flew off the ramp");
        // up.y is the cosine of the tilt: 0.5 allows up to 60° at the worst moment, and the 0.95
        // below about 18° at the end.
        Assert.True(lowestUp > 0.5f, $"the car tipped to up.y = {lowestUp:F2}");
        Assert.True(car.transform.up.y > 0.95f, "the tour ends on four wheels");
        int pushed = 0;
        for (int i = 0; i < boxes.Count; i++) if ((boxes[i].position - before[i]).magnitude > 0.5f) pushed++;
        Assert.True(pushed > 0, "the car pushed boxes aside");
        Assert.True(slid, "the handbrake slide raised smoke");
        Assert.True(SkidMarks.instance!.sectionCount > 0, "the slide left marks");
        Assert.True(reversed, "the brake at a standstill reversed the car");
    }
}
