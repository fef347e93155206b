/*
 * Plays a free-style level in the game harness and calls the HUD's stunt methods directly, in the
 * place of the car. FreeStyle starts the level with one task, and the tests then move game time to
 * just before and just after a payment or a closing is due. Points are read from PlayerPrefs, open
 * objectives from Constant.LevelObjectives and the task's progress from FreeTask, so the checks
 * cover stored state as well as the panels.
 */
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.HudScreen.HudFixture;

namespace Wreckyard.Game.Tests.HudScreen;

/// <summary>The HUD's side of stunt scoring: the car reports air phases, long jumps and flips through these calls.</summary>
public sealed class StuntScoringTests
{
    /// <summary>
    /// The objective panel is closed only after 9.1 s of play. The caller owns the returned game
    /// and must dispose it.
    /// </summary>
    private static GameHarness FreeStyle((bool points, int required, int flips, int jumps, int reward) task)
    {
        var game = new HudFixture { Mode = 5, FreeStyle = task }.Start(level: 1);
        game.Advance(9.1);
        game.Click("CloseObjective");
        return game;
    }

    /// <summary>
    /// Read afresh from the store on each use, with 0 when nothing has been paid yet.
    /// </summary>
    private static float Points => PlayerPrefs.GetFloat("FreeStylePoints", 0f);

    [Fact]
    public void An_air_phase_pays_200_once_per_panel_6_s_after_landing()
    {
        using var game = FreeStyle((true, 1500, 0, 0, 0));
        var hud = HudNow;
        Assert.Equal("POINTS 0 / 1500", TextOf(game, "PointsText"));
        hud.ShowAirTime();
        Assert.True(Shown(game, "AirTimeStats"));
        Assert.True(hud.once);

        // The car's landing step repeats every frame while the panel is up.
        for (int frame = 0; frame < 30; frame++)
        {
            hud.DisAbleAirTime();
            game.Step();
        }
        hud.ShowAirTime(); // a later air phase while the panel is still up: no new appearance
        // At 60 frames a second the loop took 0.5 s, so this stops 5.9 s after the first landing
        // call and the next 0.2 s crosses 6 s. A countdown restarted by the repeated calls would
        // still be unpaid then.
        game.Advance(5.4);
        Assert.Equal(0f, Points);
        Assert.True(game.Find("AirTimeStats", includeInactive: true)!.transform.GetChild(1).gameObject.activeSelf);
        game.Advance(0.2);
        Assert.Equal(200f, Points);
        Assert.Equal("POINTS 200 / 1500", TextOf(game, "PointsText"));
        // Long enough for a second payment to show, had the repeated calls queued one.
        game.Advance(10);
        Assert.Equal(200f, Points);
    }

    [Fact]
    public void A_long_jump_pays_300_after_5_s_and_closes_a_jump_objective_after_2_2_s()
    {
        using var game = FreeStyle((false, 0, 0, 1, 0));
        Assert.Equal(1, Constant.LevelObjectives);
        HudNow.showLongJumpStats();
        Assert.True(Shown(game, "LongJumpStats"));
        // 2.1 s and then 2.3 s lie on either side of the 2.2 s closing.
        game.Advance(2.1);
        Assert.Equal(1, Constant.LevelObjectives);
        game.Advance(0.2);
        Assert.Equal(0, Constant.LevelObjectives);
        Assert.False(FreeTask.IsJumpLevel);
        Assert.Equal(1, HudNow.completeRequests);
        game.Advance(3);
        Assert.Equal(300f, Points);
    }

    [Fact]
    public void The_second_of_two_required_flips_completes_the_level()
    {
        using var game = FreeStyle((false, 0, 2, 0, 250));
        var hud = HudNow;
        hud.showflipStats();
        game.Advance(2.3);
        // FlipRequired counts down from 2, while LevelObjectives counts the whole flip task as one
        // and stays at 1.
        Assert.Equal(1, FreeTask.FlipRequired);
        Assert.True(FreeTask.isFlipLevel);
        Assert.Equal(1, Constant.LevelObjectives);
        Assert.Equal(0, hud.completeRequests);

        hud.showflipStats();
        game.Advance(2.3);
        Assert.False(FreeTask.isFlipLevel);
        Assert.Equal(2, PlayerPrefs.GetInt("FlipCount", 0));
        Assert.Equal(1, hud.completeRequests);
        game.Advance(4);
        Assert.Equal(1000f, Points); // both flips paid, neither lost to the other
        Assert.True(Shown(game, "LevelComplete"));
    }

    [Theory]
    [InlineData(1500, true)] // exactly the target closes the points objective
    [InlineData(1501, false)]
    public void Points_reaching_the_target_close_the_points_objective_a_second_after_they_are_added(int required, bool closes)
    {
        using var game = FreeStyle((true, required, 1, 0, 0));
        Assert.Equal(2, Constant.LevelObjectives);
        // 1300 and the 200 for the air phase make 1500, which meets the first target and misses
        // the second by one.
        PlayerPrefs.SetFloat("FreeStylePoints", 1300f);
        HudNow.ShowAirTime();
        HudNow.DisAbleAirTime();
        game.Advance(6.05);
        Assert.Equal(1500f, Points);
        Assert.Equal(2, Constant.LevelObjectives);
        game.Advance(1);
        Assert.Equal(closes ? 1 : 2, Constant.LevelObjectives);
        Assert.Equal(!closes, FreeTask.isPointLevel);
        Assert.Equal(0, HudNow.completeRequests); // the flip is still open
    }
}
