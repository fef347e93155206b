using Wreckyard.Engine;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Gameplay;

/// <summary>The game playing by itself: the objective closed and a scripted player of the mode's kind on the car.</summary>
public sealed class AutoPlayTests
{
    [Theory]
    [InlineData(0, 1, typeof(ScriptedOpponentSeeker))]
    [InlineData(2, 1, typeof(ScriptedTrackDriver))]
    [InlineData(4, 1, typeof(ScriptedTrackDriver))]
    public void Autoplay_closes_the_objective_and_a_median_player_drives_off(int mode, int level, Type driver)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 4 });
        game.StartLevel(mode, level);
        AutoPlay.Install(ScriptedSkill.Median, 4);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => hud.isCloseObjective, 15), "the objective dialog was never closed");
        Assert.True(game.AdvanceUntil(() => !hud.isFirstInput, 5), "the scripted player never pressed a driving control");
        var car = PlayerCar();
        Assert.NotNull(car.GetComponent(driver));
        var start = car.transform.position;
        game.Advance(8);
        Assert.True(Vector3.Distance(start, car.transform.position) > 20f, $"the car went only {Vector3.Distance(start, car.transform.position):0.0} m in 8 s");
    }
}
