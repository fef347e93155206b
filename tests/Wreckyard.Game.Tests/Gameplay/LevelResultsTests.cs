/*
 * Checks what follows the end of a level: stars, unlocked levels, coins, time texts, the deadly
 * mode's respawns and the progress bar. The scoring and payment tests call LevelResults directly
 * and read the outcome back from PlayerPrefs and Constant, so the calls within a test build on
 * each other's stored state and their order matters. The respawn tests need a car and a HUD and so
 * run in a LevelFixture scene, while the progress bar gets a small scene of its own.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Gameplay.LevelFixture;

namespace Wreckyard.Game.Tests.Gameplay;

public sealed class LevelResultsTests
{
    /// <summary>
    /// Falls back to the starting balance when nothing is stored, so it is also right on a fresh
    /// install.
    /// </summary>
    private static int Coins => PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);

    /// <summary>
    /// The edges belong to the lower result: 89.9 s still earns three stars, exactly 90 s earns two
    /// and exactly 180 s one.
    /// </summary>
    [Theory]
    [InlineData(3, 95f, 2)]   // stunt race at 95 s
    [InlineData(1, 89.9f, 3)] // deadly
    [InlineData(2, 90f, 2)]
    [InlineData(2, 180f, 1)]  // death race
    [InlineData(0, 600f, 3)]  // arena: always three
    [InlineData(5, 600f, 3)]  // free style: always three
    [InlineData(4, 10f, 0)]   // mud race: none
    public void Stars_follow_the_playing_time_in_the_timed_modes(int mode, float seconds, int stars)
        => Assert.Equal(stars, LevelResults.StarsFor(mode, seconds));

    [Fact]
    public void A_completion_stores_its_stars_and_opens_the_next_level_only_from_the_newest_one()
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt("Level", 7);
        PlayerPrefs.SetInt("deadlyUnlockedLevels", 3);
        // Runs after the two keys are written, so play begins with arena level 7 and deadly level
        // 3 as the newest open ones.
        LevelEntry.LoadStoredProgress();

        // Arena level 4 replayed while 7 is open: stars, nothing opened.
        Assert.Equal(3, LevelResults.RecordCompletion(0, 4, "4", 400f));
        // The first number in the key is the mode plus one: mode 0 gives STARS_1, mode 1 STARS_2
        // and mode 5 STARS_6.
        Assert.Equal(3, PlayerPrefs.GetInt("STARS_1_4", -1));
        Assert.Equal(7, PlayerPrefs.GetInt("Level", 0));

        LevelResults.RecordCompletion(0, 7, "7", 50f);
        Assert.Equal(8, PlayerPrefs.GetInt("Level", 0));

        // Deadly: a slower completion overwrites the stars; the newest level opens the next.
        LevelResults.RecordCompletion(1, 3, "3", 50f);
        LevelResults.RecordCompletion(1, 2, "2", 200f);
        Assert.Equal((3, 1), (PlayerPrefs.GetInt("STARS_2_3", -1), PlayerPrefs.GetInt("STARS_2_2", -1)));
        // Completing level 3, the newest, raised the count from 3 to 4; completing level 2
        // afterwards left it there.
        Assert.Equal(4, Constant.getDeadlyUnlockedLevels());

        // The mud race stores no stars; free style's key carries the digit 6.
        Constant.currentLevelMudRace = 1;
        LevelResults.RecordCompletion(4, 1, "1", 10f);
        Assert.False(PlayerPrefs.HasKey("STARS_5_1"));
        Assert.Equal(2, Constant.getMudRaceUnlockedLevels());
        Assert.Equal("STARS_6_10", LevelResults.StarsKey(5, "10"));
    }

    [Fact]
    public void Completion_coins_free_style_reward_and_double_reward()
    {
        using var game = GameHarness.Start();
        Assert.Equal(5500, LevelResults.PayCompletion(0, 700)); // fresh install: 4500 + 1000, the balance is typed
        Assert.Equal(5500, Coins);

        PlayerPrefs.SetInt("Coins", 5000);
        // The return value is the amount to type out, not always the balance: here it is the 700
        // earned, while the stored coins go from 5000 to 5700.
        Assert.Equal(700, LevelResults.PayCompletion(5, 700)); // free style types its reward
        Assert.Equal(5700, Coins);
        // Adds 1000 to the 5700 and returns the new balance; the hit below adds 50 more.
        Assert.Equal(6700, LevelResults.PayDoubleReward());
        Assert.Equal(6700, Coins);

        LevelResults.PayHit();
        Assert.Equal(6750, Coins);
    }

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s, and 59.9 s is cut to 59, not rounded up. 90000 s is 25 hours,
    /// which the race text wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05", "01:02:05")]
    [InlineData(59.9f, "00:00:59", "00:00:59")]
    [InlineData(90000f, "01:00:00", "25:00:00")] // a race counts hours within a day; air time does not
    public void Time_texts_of_the_results(float seconds, string race, string airTime)
    {
        Assert.Equal(race, LevelResults.RaceTimeText(seconds));
        Assert.Equal(airTime, LevelResults.AirTimeText(seconds));
    }

    [Fact]
    public void A_deadly_level_respawns_the_car_twice_2_s_after_each_loss_then_shows_the_fail_dialog()
    {
        using var game = new LevelFixture { Mode = 1 }.Start(level: 1);
        for (int loss = 1; loss <= 2; loss++)
        {
            // Car looks up the loader's current car each time, so the old one is kept here to
            // compare with after the respawn at 2 s, between the checks at 1.9 and 2.1.
            var wreck = Car;
            Hud.ShowFailedDialog();
            game.Advance(1.9);
            Assert.Same(wreck, Car);
            game.Advance(0.2);
            Assert.NotSame(wreck, Car);
            Assert.True(wreck == null);
            Assert.Equal(0, Hud.failDialogs);
        }
        var last = Car;
        Hud.ShowFailedDialog();
        game.Advance(3);
        Assert.Equal(1, Hud.failDialogs);
        Assert.Same(last, Car);
    }

    [Fact]
    public void Outside_the_deadly_mode_the_first_loss_shows_the_fail_dialog()
    {
        using var game = new LevelFixture { Mode = 0 }.Start(level: 1);
        Constant.modeID = 0;
        var car = Car;
        Hud.ShowFailedDialog();
        // Waits longer than the 2 s respawn delay, so an unwanted respawn would have shown up by
        // the check on the car.
        game.Advance(3);
        Assert.Equal(1, Hud.failDialogs);
        Assert.Same(car, Car);
    }

    /// <summary>
    /// In modes 2 and 5 the stored number is the newest open level, so the bar shows one less: 4
    /// stored gives 3/10, and 1 gives 0/10.
    /// </summary>
    [Theory]
    [InlineData(2, "deathraceUnlockedLevels", 4, "3/10", 0.3f)]
    [InlineData(5, "FreeStyleUnlockedLevels", 1, "0/10", 0f)]
    [InlineData(0, "Level", 6, "6/10", 0.6f)] // the arena shows its stored count as it is
    public void The_progress_bar_shows_a_modes_opened_levels_out_of_ten(int mode, string key, int stored, string text, float fill)
    {
        using var game = GameHarness.Start();
        PlayerPrefs.SetInt(key, stored);
        SceneCatalog.Register("Fixture.Progress", () =>
        {
            var stats = new GameObject("Stats").AddComponent<completionStats>();
            stats.ModePref = mode;
            stats.FillBar = UiObject("Fill").AddComponent<Image>();
            stats.CompletionText = UiObject("Text").AddComponent<Text>();
        });
        game.LoadScene("Fixture.Progress");
        Assert.Equal(text, game.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(fill, game.Find("Fill")!.GetComponent<Image>()!.fillAmount, 4);
    }
}
