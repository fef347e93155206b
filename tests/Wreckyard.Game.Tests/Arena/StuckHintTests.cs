using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.UI;
using Wreckyard.Game.Tests.EndToEnd;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Arena;

/// <summary>Arena 1 with the throttle held from the start: the car ends up stuck at the centre ramp, and is told how to get free.</summary>
public sealed class StuckHintTests
{
    [Fact]
    public void A_car_held_at_the_centre_ramp_is_told_within_3_s_to_reset_and_R_frees_it()
    {
        using var game = GameHarness.Start();
        game.StartLevel(0, 1);
        LevelPlay.CloseObjective(game);
        game.KeyDown(KeyCode.W);
        var car = LevelPlay.PlayerCar();
        var body = car.GetComponent<Rigidbody>()!;
        var hint = game.Find("StuckHint", includeInactive: true)!;
        // Every spell of hardly moving that lasts 3 s has the hint up by then; and the throttle held from the
        // start does end in one (the car stopped by the ramp, or hung on it).
        float slowFor = 0f;
        bool seen = false;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            game.Step();
            slowFor = body.velocity.magnitude < StuckHint.SlowSpeed && frame > 60 ? slowFor + Time.deltaTime : 0f;
            if (slowFor >= 3f) Assert.True(hint.activeInHierarchy, $"no hint after 3 s stopped at {car.transform.position}");
            seen |= hint.activeInHierarchy;
        }
        Assert.True(seen, $"the car never stuck: it is at {car.transform.position}");
        Assert.True(hint.activeInHierarchy);
        Assert.Equal("Stuck? Press R to put the car back on its wheels", hint.GetComponentInChildren<Text>()!.text);

        game.KeyUp(KeyCode.W);
        game.KeyDown(KeyCode.R);
        game.KeyUp(KeyCode.R);
        game.Step(2);
        Assert.False(hint.activeInHierarchy, "the hint stays after the reset");
    }
}
