/*
 * Sets one opponent rolling at the player's car in a running level and watches its direction frame
 * by frame. The test writes the body's position, speed and inputs once, then leaves the driving to
 * the game and judges it by how often the car reverses and how far it gets away.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;
using Wreckyard.Vehicles;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>The opponents of the real arena as they drive against the player's car.</summary>
public sealed class ArenaOpponentTests
{
    [Fact]
    public void An_opponent_that_came_close_while_shifting_gear_still_backs_off_and_comes_again()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        LevelPlay.CloseObjective(game);
        LevelPlay.FirstPress(game);
        game.Advance(1);
        var player = LevelPlay.PlayerCar();
        var enemy = GameObject.FindWithTag("Enemy")!;
        var body = enemy.GetComponent<Rigidbody>()!;
        var car = enemy.GetComponent<CarController>()!;
        var driver = enemy.GetComponent<AICarController>()!;

        // 10 m off the player's side, rolling straight at it, its throttle the zero of a gear change.
        var side = player.transform.right;
        body.position = player.transform.position + side * 10f + Vector3.up * 0.4f;
        body.rotation = Quaternion.LookRotation(-side);
        body.velocity = -side * 7f;
        // Zero gas while already moving is the case under test: the driver has to notice the
        // contact without any throttle to go by.
        driver.steerInput = 0f;
        driver.gasInput = 0f;

        // Counts only changes from 1 to -1, so one long reverse is one back-off however many
        // frames it lasts.
        int backOffs = 0, lastDirection = car.direction;
        float closest = float.MaxValue, furthestAfterContact = 0f;
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            game.Step();
            float d = (enemy.transform.position - player.transform.position).magnitude;
            if (car.direction == -1 && lastDirection == 1) backOffs++;
            lastDirection = car.direction;
            // The closest distance is fixed at the first back-off; from then on only the furthest
            // is tracked.
            if (backOffs == 0) closest = Math.Min(closest, d);
            else furthestAfterContact = Math.Max(furthestAfterContact, d);
        }
        Assert.True(backOffs >= 2, $"it backed off {backOffs} time(s) in 14 s");
        // Reversing on the spot is not enough: after a closest 4 m it must get beyond 5.5 m.
        Assert.True(furthestAfterContact > closest + 1.5f, $"closest {closest:F1} m, then no further than {furthestAfterContact:F1} m");
    }
}
