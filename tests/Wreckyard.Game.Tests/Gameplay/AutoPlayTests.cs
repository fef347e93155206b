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
    [InlineData(5, 1, typeof(ScriptedStuntPlayer))]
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

    [Fact]
    public void An_expert_steers_over_a_boost_pad_that_lengthens_its_way_little_and_makes_for_one_in_the_arena()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 4 });
        game.StartLevel(0, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12));
        var pad = GameObject.FindGameObjectsWithTag("boost").First();
        var at = pad.transform.position;
        var probe = new GameObject("Probe").transform;
        var choice = new ScriptedBoostPads();
        // (where the car is, relative to the pad; where it is going, relative to the pad; steered over the pad?)
        var cases = new (Vector3 from, Vector3 to, bool via)[]
        {
            (new(0f, 0f, -20f), new(0f, 0f, 20f), true),   // the pad on the straight way
            (new(6f, 0f, -20f), new(6f, 0f, 20f), true),   // a little off it
            (new(25f, 0f, -20f), new(25f, 0f, 20f), false), // far off it
            (new(0f, 0f, -70f), new(0f, 0f, 20f), false),  // out of reach
            (new(0f, 0f, -20f), new(0f, 0f, -8f), false),  // beyond where it is going
        };
        foreach (var (from, to, via) in cases)
        {
            probe.position = at + from;
            Assert.True(via == (choice.Via(probe, at + to) == at), $"from {from} to {to}: {(via ? "not " : "")}steered over the pad");
        }
        pad.SetActive(false);
        probe.position = at + new Vector3(0f, 0f, -20f);
        Assert.NotEqual(at, choice.Via(probe, at + new Vector3(0f, 0f, 20f))); // a used pad is gone

        pad.SetActive(true);
        CloseObjective(game);
        var seeker = PlayerCar().AddComponent<ScriptedOpponentSeeker>();
        seeker.Reseed(4);
        seeker.skill = ScriptedSkill.Expert;
        Assert.True(game.AdvanceUntil(() => seeker.boostPadsSought > 0, 30), "in 30 s of the fight the expert never made for a pad");
    }
}
