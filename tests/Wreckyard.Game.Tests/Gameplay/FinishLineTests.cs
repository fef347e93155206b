/*
 * Sends the player's car and an opponent over finish and fail lines in a small fixture level, and
 * checks who ends the level and how. Lines builds both volumes and wakes one opponent; Enter then
 * stands in for driving through them. Results are read from the counters on the hud and from
 * Constant.islevelComplete.
 */
using Wreckyard.Engine;
using Wreckyard.Vehicles;
using static Wreckyard.Game.Tests.Gameplay.LevelFixture;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class FinishLineTests
{
    /// <summary>
    /// The flags start inactive, so finding them by name later shows that the finish switched them
    /// on.
    /// </summary>
    private static (LevelCompleteTriger finish, LevelFailTriger fail, GameObject opponent) Lines(bool skidding)
    {
        var finish = Volume<LevelCompleteTriger>("Finish");
        finish.isSkidding = skidding;
        var flags = new GameObject("FinishFlags");
        flags.SetActive(false);
        finish.particles = flags;
        var fail = Volume<LevelFailTriger>("FailLine");
        var opponent = WaveTask.EnemyObject[0]!;
        opponent.SetActive(true);
        return (finish, fail, opponent);
    }

    [Fact]
    public void The_player_first_over_the_line_completes_after_a_second_of_slow_motion_and_opponents_after_change_nothing()
    {
        using var game = new LevelFixture { Mode = 3 }.Start(level: 1);
        var (finish, fail, opponent) = Lines(skidding: true);

        Enter(finish, Car);
        Assert.True(Constant.islevelComplete);
        Assert.True(game.Find("FinishFlags") is not null);
        game.Step();
        Assert.Equal(0.4f, Time.timeScale);

        Enter(finish, opponent);
        Enter(fail, opponent);
        // Two waits, to 0.95 s and 1.05 s, bracket the second of slow motion.
        game.Advance(0.95);
        Assert.Equal(0, Hud.completeRequests);
        game.Advance(0.1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, Hud.completeRequests);
        Assert.Equal(0, Hud.failDialogs);

        // 0.9 s after the line the car skids: handbrake on, steering hard to one side, for 1.5 s.
        var controller = Car.GetComponent<CarController>()!;
        Assert.Equal(1f, controller.handbrakeInput);
        Assert.Equal(1f, Math.Abs(controller.steerInput));
        // The input is cleared to see whether the skid still writes it. It runs from 0.9 s to 2.4
        // s, and by now about 2.65 s will have passed, so the second clearing has to last.
        controller.handbrakeInput = 0f;
        game.Advance(1.6);
        controller.handbrakeInput = 0f;
        game.Step();
        Assert.Equal(0f, controller.handbrakeInput);
    }

    [Fact]
    public void An_opponent_first_over_the_finish_or_a_fail_line_fails_the_level_each_time()
    {
        using var game = new LevelFixture { Mode = 3 }.Start(level: 1);
        var (finish, fail, opponent) = Lines(skidding: false);

        Enter(finish, opponent);
        Assert.Equal(1, Hud.failDialogs);
        Enter(fail, opponent);
        Assert.Equal(2, Hud.failDialogs);
        Enter(fail, Car); // the player on a fail line is nothing
        Assert.Equal(2, Hud.failDialogs);
        Assert.False(Constant.islevelComplete);
    }
}
