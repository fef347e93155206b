/*
 * Follows the mud race's one-day lock across four starts of the game on a single install. The
 * first menu visit stores its moment, the countdown shows what is left of 24 hours from it, and at
 * zero a saved flag opens the card for good. Each run is disposed before the next one starts on
 * the same folder, so only what was saved passes between them.
 */
using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Rewards;

public sealed class MudRaceUnlockTests
{
    /// <summary>
    /// Goes through the menu's static instance, so the menu scene must be loaded.
    /// </summary>
    private static string Countdown(GameHarness game) => MainMenuScript.instance!.mudRaceLocked!.GetComponent<DayUnlock>()!.timerText!.text;
    private static bool CardClickable(GameHarness game) => game.Find(RewardsMenu.MudCard)!.GetComponent<Button>()!.interactable;

    /// <summary>A start of the game at that moment, on to the mode cards.</summary>
    private static GameHarness ModeCards(Install install, DateTime now)
    {
        var game = install.Run(now);
        RewardsMenu.ClearDaily(game);
        game.Click("Play");
        return game;
    }

    [Fact]
    public void The_mud_race_opens_a_full_day_after_the_first_menu_visit_and_stays_open()
    {
        var firstVisit = Install.FirstDay;
        using var install = new Install();
        using (var game = install.Run(firstVisit))
        {
            // The day starts with the menu, before the mode cards have ever been shown.
            Assert.Equal(Constants.FormatMoment(firstVisit), Constants.GetMudRaceUnlockTime());
            RewardsMenu.ClearDaily(game);
            game.Click("Play");
            game.Now += TimeSpan.FromSeconds(1);
            game.Advance(1.05);
            Assert.Equal("UNLOCKS IN\n23:59:59", Countdown(game));
        }

        // Ten hours after the visit, 24 - 10 = 14 hours remain, so the restart has not begun a new
        // day.
        using (var game = ModeCards(install, firstVisit.AddHours(10)))
        {
            game.Advance(1.05);
            Assert.Equal("UNLOCKS IN\n14:00:00", Countdown(game));
        }

        using (var game = ModeCards(install, firstVisit.AddDays(1).AddSeconds(-1)))
        {
            game.Advance(1.05);
            Assert.Equal("UNLOCKS IN\n00:00:01", Countdown(game));
            Assert.False(CardClickable(game));
            Assert.Equal(0, PlayerPrefs.GetInt(Constants.MudRaceUnlockedKey, 0));

            // Crosses the boundary while the cards are on screen; the flag, the button and the
            // dialog must all change without a reload.
            game.Now += TimeSpan.FromSeconds(1);
            game.Advance(1.05);
            Assert.Equal(1, PlayerPrefs.GetInt(Constants.MudRaceUnlockedKey, 0));
            Assert.True(CardClickable(game));
            Assert.NotNull(game.Find(MudRaceCountdown.DialogName));
            Assert.False(MainMenuScript.instance!.mudRaceLocked!.activeSelf); // the lock and its countdown go together
            game.Click(MudRaceCountdown.DialogOkName);
        }

        // Five seconds short of the full day the countdown alone would still lock the card, so it
        // is the saved flag that keeps it open.
        using var after = ModeCards(install, firstVisit.AddDays(1).AddSeconds(-5)); // even with the clock set back again
        Assert.True(CardClickable(after));
        Assert.Null(after.Find(MudRaceCountdown.DialogName));
        // The stored value is the first visit itself, not the moment of opening, and later visits
        // leave it as it was.
        Assert.Equal(Constants.FormatMoment(firstVisit), Constants.GetMudRaceUnlockTime());
        after.Click(RewardsMenu.MudCard);
        Assert.Equal(4, Constant.modeID);
    }
}
