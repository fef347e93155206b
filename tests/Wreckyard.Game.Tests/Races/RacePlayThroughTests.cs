/*
 * Drives race levels from the objective dialog to the results with ScriptedTrackDriver at the
 * wheel of the player's car. Both tests take the same path: start the level, wait for the dialog,
 * close it, make the first press, add the driver, then wait for the HUD to report the end. The
 * first test checks what a win on level 1 leaves behind: time text, stars, unlocked level and
 * analytics event. The second goes through the races that start with a countdown and checks the
 * sky and the length of the race.
 */
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.Races;

/// <summary>Level 1 of each race mode driven to the line along the centre line, the menu's way in.</summary>
public sealed class RacePlayThroughTests
{
    /// <summary>
    /// Used both as the limit of the wait and in its failure message, so the two cannot drift
    /// apart.
    /// </summary>
    private const double RaceBudgetSeconds = 150;

    [Theory]
    [InlineData(2, "STARS_3_1", "deathraceUnlockedLevels")]
    [InlineData(3, "STARS_4_1", "stuntraceUnlockedLevels")]
    public void A_driver_following_the_centre_line_finishes_level_1_and_the_results_show_time_and_stars(int mode, string starsKey, string unlockKey)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(mode, 1);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12), "the countdown never ended in the objective dialog");
        Assert.Equal(Content.ShippedLevels.Text(mode, 1).Objective, hud.Objective!.text);

        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        var driver = car.AddComponent<ScriptedTrackDriver>();

        bool finished = game.AdvanceUntil(() => hud.Ended, RaceBudgetSeconds);
        Assert.True(finished, $"the race did not end in {RaceBudgetSeconds} s: the car is at {car.transform.position}, waypoint {driver.progress}, {driver.backOffs} back-offs");
        Assert.True(Constant.islevelComplete, "the opponent reached the line first");
        // The dialog being visible is not enough: the wait also asks for all eight characters, so
        // the comparison below is not made against a shorter text.
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete) && hud.LevelEmimies!.text.Length == 8, 15), "the results never showed the time");

        float seconds = hud.timeDuration;
        // The limits belong to the lower award: 89.9 s earns three stars, 90 s two and 180 s one.
        int stars = seconds < 90f ? 3 : seconds < 180f ? 2 : 1;
        Assert.Equal(LevelResults.RaceTimeText(seconds), hud.LevelEmimies!.text);
        Assert.Equal(stars, PlayerPrefs.GetInt(starsKey, 0));
        Assert.Equal(stars, hud.resultStars.Count(s => s!.activeSelf));
        // The default of 1 is what a missing key would give, so reading 2 proves that the win
        // wrote the unlock of the second level.
        Assert.Equal(2, PlayerPrefs.GetInt(unlockKey, 1));
        Assert.Contains("User_Completed_LevelNo_1" + GameModes.Get(mode)!.AnalyticsWord, game.Analytics.Events);
        _ = CultureInfo.InvariantCulture;
    }

    // The races that start on the grid after the countdown.
    public static IEnumerable<object[]> EveryLevel() => Content.ShippedLevels.Of(m => m.Race && m.Start == LevelStart.Countdown);

    // A steady driver (the scripted one, which beats every opponent) takes a minute to two on a death-race
    // track and a minute to two and a half on a stunt track; night falls where the level file says.
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_is_won_along_the_centre_line_in_a_race_of_the_right_length_under_its_sky(int mode, int level)
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(mode, level);
        var hud = Hud();
        Assert.True(game.AdvanceUntil(() => Shown(hud.Objectivedialog), 12), "the countdown never ended in the objective dialog");
        // Night may be absent from the level's text; comparing with true makes a missing value
        // count as day.
        bool night = Content.ShippedLevels.Text(mode, level).Night == true;
        // Same asks for the very skybox object held by the HUD, so an equal-looking copy would
        // fail.
        Assert.Same(night ? hud.NightSkyBox : hud.DaySkyBox, RenderSettings.skybox);
        Assert.Equal(night, Object.FindObjectOfType<Wreckyard.Content.Scenes.Gameplay.NightLook>() is not null);

        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        var driver = car.AddComponent<ScriptedTrackDriver>();
        Assert.True(game.AdvanceUntil(() => hud.Ended, 200), $"the race did not end: the car is at {car.transform.position}, waypoint {driver.progress}");
        Assert.True(Constant.islevelComplete, "the opponent reached the line first");
        Assert.True(game.AdvanceUntil(() => Shown(hud.LevelComplete), 15), "the results never showed");
        // The wait above allows 200 s, longer than either upper bound, so a win that took too long
        // normally fails here, where the message shows its time.
        Assert.InRange(hud.timeDuration, 60f, mode == 2 ? 120f : 150f);
    }
}
