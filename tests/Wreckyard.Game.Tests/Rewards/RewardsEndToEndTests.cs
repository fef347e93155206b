/*
 * Walks one player through two days on one install, checking that the daily ladder, the hourly
 * card and the mud race work side by side on the same purse. Day one answers the consent question,
 * takes the first rung and flips a card; day two starts from the saved state, takes the second
 * rung and goes on to the mode cards. The balance is carried through in afterFirstDay, so an extra
 * or missing payment shows up at the end.
 */
using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game.Tests.Rewards;

public sealed class RewardsEndToEndTests
{
    [Fact]
    public void Two_days_running_pay_one_rung_each_an_hourly_card_and_open_the_mud_race()
    {
        var firstDay = Install.FirstDay;
        using var install = new Install();
        int afterFirstDay;
        using (var game = install.Start(firstDay))
        {
            game.LoadScene("MainMenu");
            game.Step();
            game.Click("ConsentYes");
            game.Advance(1.1);

            game.Click(DailyBonusPanel.RungName(0));
            Assert.Equal(5000, PlayerPrefs.GetInt("Coins", 0));
            Assert.NotNull(game.Find(CoinFlight.CoinName));
            game.Click(DailyBonusPanel.RewardOkName);
            game.Advance(1.1);
            game.Click(DailyBonusPanel.CloseName);

            game.Click(RewardsMenu.HourlyButton);
            game.Click(HourlyBonusDialog.CardName(2));
            // Just longer than a card's flip, which takes 1.25 s, so the pay has arrived.
            game.Advance(1.3);
            afterFirstDay = PlayerPrefs.GetInt("Coins", 0);
            // The face is random; 100 and 500 are the smallest and largest amounts on a card.
            Assert.InRange(afterFirstDay - 5000, 100, 500);
            Assert.Contains("HourlyBonusCollected", game.Analytics.Events);
        }

        // Five minutes past the full day, enough for both the next rung and the mud race.
        using var nextDay = install.Start(firstDay.AddDays(1).AddMinutes(5));
        nextDay.LoadScene("MainMenu");
        nextDay.Step();
        Assert.Null(nextDay.Find("ConsentYes"));
        nextDay.Advance(1.1);
        Assert.True(nextDay.Find(DailyBonusPanel.RungName(1))!.GetComponent<Button>()!.interactable);
        Assert.False(nextDay.Find(DailyBonusPanel.RungName(0))!.GetComponent<Button>()!.interactable);
        nextDay.Click(DailyBonusPanel.RungName(1));
        nextDay.Click(DailyBonusPanel.RewardOkName);
        nextDay.Advance(1.1);
        nextDay.Click(DailyBonusPanel.CloseName);
        // The second rung pays 750.
        int afterSecondDay = afterFirstDay + 750;

        nextDay.Click("Play");
        nextDay.Advance(1.1);
        Assert.True(nextDay.Find(RewardsMenu.MudCard)!.GetComponent<Button>()!.interactable);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.MudRaceUnlockedKey, 0));
        Assert.NotNull(nextDay.Find(MudRaceCountdown.DialogName));
        // Opening the mud race must not change the purse.
        Assert.Equal(afterSecondDay, PlayerPrefs.GetInt("Coins", 0));
    }
}
