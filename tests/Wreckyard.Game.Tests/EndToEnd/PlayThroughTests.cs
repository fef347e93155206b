/*
 * Plays arena level 1 to a win with a scripted driver, and loses deadly level 1 by destroying the
 * car three times. Both tests start the level through the harness, take its hud, close the
 * objective dialog and give the first input before anything else happens to the car. They then
 * advance game time until a dialog shows, and compare it with PlayerPrefs and the recorded
 * analytics events, and for the win with the sounds too. The private helpers search those recorded
 * lists and describe the scene when the driver runs out of time.
 */
using System.Globalization;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.EndToEnd.LevelPlay;

namespace Wreckyard.Game.Tests.EndToEnd;

/// <summary>Whole levels played through the harness the menu's way, from the objective dialog to the ending.</summary>
public sealed class PlayThroughTests
{
    /// <summary>Game seconds the scripted driver gets to smash both opponents of arena level 1.</summary>
    private const double HuntBudgetSeconds = 240;

    [Fact]
    public void Arena_level_1_played_by_a_driver_that_rams_the_nearest_opponent_completes_stores_and_pays()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 7 });
        game.StartLevel(0, 1);
        var hud = Hud();
        Assert.Equal("LEVEL 1", hud.objective_no!.text);
        Assert.Equal(Constant.ObjectiveLvl1, hud.Objective!.text);

        CloseObjective(game);
        FirstPress(game);
        var car = PlayerCar();
        // The seeker joins the car only after the first press. Its own seed is set besides the
        // harness's, so its random choices repeat from run to run.
        var driver = car.AddComponent<ScriptedOpponentSeeker>();
        driver.Reseed(7);

        bool completed = game.AdvanceUntil(() => Shown(hud.LevelComplete), HuntBudgetSeconds);
        Assert.True(completed, $"the level did not complete in {HuntBudgetSeconds} s of play: {Situation(driver)}");

        // The results read the balance the moment the dialog opens; hits are paid and counted together.
        int hitsAtResults = hud.hits_Nmbr;
        // The count is copied here because hits may still be added while the dialog is open. Two
        // wrecks need at least one counted hit each.
        Assert.True(hitsAtResults >= 2, $"two opponents were wrecked with {hitsAtResults} counted hits");
        Assert.Equal(3, PlayerPrefs.GetInt("STARS_1_1", 0));
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 0));
        // The starting 4500, 1000 for the level and 50 a hit: six hits would give 5800.
        string balance = (4500 + 1000 + 50 * hitsAtResults).ToString(CultureInfo.InvariantCulture);

        // The balance is typed a character at a time once the count-up has run.
        var typed = new List<string>();
        // Polling doubles as recording: a text is added only when it differs from the last one, so
        // the list holds each change of the cash line in order, however long it stood.
        bool done = game.AdvanceUntil(() =>
        {
            string now = hud.totalCash!.text;
            if (typed.Count == 0 || typed[^1] != now) typed.Add(now);
            return now == balance && hud.totalHits!.text == hud.hits_Nmbr.ToString(CultureInfo.InvariantCulture);
        }, maxSeconds: 20);
        Assert.True(done, $"the complete dialog shows cash '{hud.totalCash!.text}' and hits '{hud.totalHits!.text}', not {balance} and {hud.hits_Nmbr}");
        // Typing starts after the last time the line was emptied; whatever it showed before that
        // is left out of the comparison.
        int cleared = typed.LastIndexOf("");
        Assert.True(cleared >= 0, "the cash line was not emptied before typing: " + string.Join(" | ", typed));
        var expectedSteps = new List<string>();
        // Builds every prefix of the balance: for 5800 that is 5, 58, 580, 5800. The lists must
        // match exactly, so two characters appearing at once would fail.
        for (int n = 1; n <= balance.Length; n++) expectedSteps.Add(balance[..n]);
        Assert.Equal(expectedSteps, typed.GetRange(cleared + 1, typed.Count - cleared - 1));

        Assert.Equal("2", hud.LevelEmimies!.text);
        int starsShown = 0;
        foreach (var star in hud.resultStars) if (Shown(star)) starsShown++;
        Assert.Equal(3, starsShown);

        // The count-up ticks a coin for each hit counted and each character typed, under the level's jingle.
        var sounds = game.Audio.Played;
        Assert.Contains(SoundBank.LevelComplete, sounds);
        // With six hits and a balance of 5800 this expects 6 + 4 = 10 ticks.
        Assert.Equal(hud.hits_Nmbr + balance.Length, Count(sounds, SoundBank.CoinTick));

        // Hits after the dialog opened (the car may still roll into a wreck) are paid too.
        Assert.Equal(4500 + 1000 + 50 * hud.hits_Nmbr, PlayerPrefs.GetInt("Coins", 0));

        var events = game.Analytics.Events;
        int started = IndexOf(events, "User_Started_LevelNo_1ArenaMode");
        int finished = IndexOf(events, "User_Completed_LevelNo_1ArenaMode");
        // IndexOf gives -1 for a missing event, so a start at 0 or later and a finish after it
        // prove that both were sent, in that order.
        Assert.True(started >= 0 && finished > started, "events: " + string.Join(", ", events));
        Assert.Single(events, e => e == "User_Completed_LevelNo_1ArenaMode");
        Assert.DoesNotContain(events, e => e.StartsWith("User_Failed_", StringComparison.Ordinal));
    }

    [Fact]
    public void Deadly_level_1_respawns_the_destroyed_car_twice_then_shows_the_fail_dialog()
    {
        using var game = GameHarness.Start(new HarnessOptions { Seed = 3 });
        game.StartLevel(1, 1);
        var hud = Hud();
        CloseObjective(game);
        FirstPress(game);
        var loader = LevelLoader.instance!;
        var spawn = loader.levelObject!.GetComponentInChildren<LevelBaseTask>()!.spawnPosition!;

        // The first two losses must each bring a fresh car; the third must bring the fail dialog
        // instead.
        for (int loss = 1; loss <= 3; loss++)
        {
            game.Advance(1.0);
            var car = PlayerCar();
            car.GetComponent<HealthScript>()!.Damage(10000f, false);
            float lostAt = Time.unscaledTime;

            if (loss < 3)
            {
                // Stopping at 1.9 s and then allowing 0.3 s more brackets the respawn delay of 2 s
                // from both sides.
                game.Advance(1.9);
                Assert.Same(car, loader.PlayerCar); // not before 2 s
                Assert.True(game.AdvanceUntil(() => loader.PlayerCar != car, maxSeconds: 0.3), $"no fresh car after loss {loss}");
                Assert.InRange(Time.unscaledTime - lostAt, 2f, 2.1f);

                var fresh = loader.PlayerCar!;
                Assert.Same(fresh, PlayerCar());
                Assert.NotSame(car, fresh);
                Assert.InRange((fresh.transform.position - spawn.position).magnitude, 0f, 0.5f);
                var health = fresh.GetComponent<HealthScript>()!;
                Assert.Equal(health.startingHealth, health.currentHealth);
                Assert.False(Shown(hud.LevelFail));
                game.Step(1);
                // The variable still holds its reference, so this is true only through the
                // engine's own equality, which treats a destroyed object as null. The step before
                // it gives the removal a frame to happen.
                Assert.True(car == null, "the lost car is still in the scene after its replacement");
            }
            else
            {
                Assert.True(game.AdvanceUntil(() => Shown(hud.LevelFail), maxSeconds: 5), "no fail dialog after the third loss");
                // Three seconds is longer than the respawn delay, so a third fresh car would have
                // arrived by now.
                game.Advance(3.0);
                Assert.Same(car, loader.PlayerCar); // no third respawn: the wreck stays
            }
        }

        // The counter stands at two after three losses, the same as the number of respawns.
        Assert.Equal(2, hud.failureCount);
        var events = game.Analytics.Events;
        Assert.Single(events, e => e == "User_Failed_LevelNo_1WhirlPoolMode");
        Assert.DoesNotContain(events, e => e.StartsWith("User_Completed_", StringComparison.Ordinal));
    }

    private static int Count(IReadOnlyList<string> list, string value)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] == value) n++;
        return n;
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    /// <summary>
    /// Text for the failure message. The message is built before Assert.True is called, so this
    /// runs on a won level too and has to cope with whatever is left in the scene; an opponent
    /// without a HealthScript is shown with a question mark.
    /// </summary>
    private static string Situation(ScriptedOpponentSeeker driver)
    {
        var opponents = GameObject.FindGameObjectsWithTag("Enemy");
        var parts = new List<string>();
        foreach (var o in opponents)
        {
            var h = o.GetComponent<HealthScript>();
            parts.Add($"{o.name} at {o.transform.position} health {(h is null ? "?" : h.currentHealth.ToString("0.#", CultureInfo.InvariantCulture))}");
        }
        var car = driver.transform;
        return $"player at {car.position}, {driver.backOffs} back-offs, wave task left {Constant.EnemyTaskLevelBase}; opponents: {string.Join("; ", parts)}";
    }
}
