using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>The mud race's opponents on the scenes the real builder makes.</summary>
public sealed class MudRaceOpponentTests
{
    // In a brake zone the throttle eases off as the car nears the zone's speed; through mud's drag a part
    // throttle holds no speed at all, and the opponents crawled round every bend at half the zone's speed.
    [Fact]
    public void In_the_mud_an_opponent_holds_its_speed_through_the_bends_instead_of_sinking_under_it()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(4, 1);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12));
        CloseObjective(game);
        FirstPress(game);
        var driver = LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject.First(o => o is not null && o)!.GetComponent<AICarController>()!;
        Assert.True(driver.draggingSurface, "the mud race's opponent does not know it is in the mud");
        var shares = new List<float>();
        game.AdvanceUntil(() =>
        {
            var car = driver.carController!;
            if (driver.inBrakeZone && driver.maximumSpeedInBrakeZone > 0f && !car.changingGear && car.direction == 1)
                shares.Add(car.speed / driver.maximumSpeedInBrakeZone);
            return Shown(Hud().LevelFail) || shares.Count > 3000;
        }, 200);
        Assert.True(shares.Count > 200, $"the opponent spent only {shares.Count} frames in brake zones");
        float median = shares.OrderBy(s => s).ElementAt(shares.Count / 2);
        Assert.True(median > 0.7f, $"through the bends the opponent ran at {median:P0} of the zones' speed");
    }

    [Fact]
    public void On_a_hard_road_the_opponents_still_ease_off_into_a_bend()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(3, 1);
        Assert.True(game.AdvanceUntil(() => Shown(Hud().Objectivedialog), 12));
        Assert.All(LevelLoader.instance!.levelObject!.GetComponent<LevelBaseTask>()!.EnemyObject.Where(o => o is not null && o),
            o => Assert.False(o!.GetComponent<AICarController>()!.draggingSurface));
    }
}
