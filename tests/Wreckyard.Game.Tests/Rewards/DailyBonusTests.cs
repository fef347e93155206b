/*
 * Tests the daily reward ladder by driving the real menu on a temporary install. Each test starts
 * a run at a chosen wall-clock time, opens the menu, waits out the panel's one-second decision and
 * then reads or presses the rungs. State passes between runs only through the install's stored
 * values: the coins, the next rung, the show flag and the last collection time. Tests of a later
 * day therefore end one run before starting the next on the same folder. Advancing frames leaves
 * the wall clock where it is, so day limits are set through the start time or game.Now.
 */
using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Rewards;

public sealed class DailyBonusTests
{
    /// <summary>
    /// 9:30 in the morning local time, so offsets of a few hours either way stay within the same
    /// calendar day. The ladder is tested on elapsed time, not on midnight.
    /// </summary>
    private static readonly DateTime Day1 = Install.FirstDay;

    /// <summary>The rungs a player can press now (none while the panel is hidden).</summary>
    private static int[] Clickable(GameHarness game)
    {
        // The rungs are looked up below without a null check, so a closed panel has to return
        // here. A closed panel and an open one with no rung to press therefore give the same empty
        // result.
        if (game.Find(DailyBonusPanel.PanelName) is null) return Array.Empty<int>();
        var open = new List<int>();
        for (int i = 0; i < 7; i++)
            if (game.Find(DailyBonusPanel.RungName(i))!.GetComponent<Button>()!.interactable) open.Add(i);
        return open.ToArray();
    }

    /// <summary>
    /// Inactive objects are included so that the text can be read whether or not its panel is
    /// showing.
    /// </summary>
    private static string DaysToCome(GameHarness game) => game.Find("DaysToCome", includeInactive: true)!.GetComponent<Text>()!.text;
    private static string RewardText(GameHarness game) => game.Find("DailyRewardText", includeInactive: true)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Until coins are first stored this gives the default, which the sums below put at 4500: rung
    /// 0 pays 500 and leaves 5000.
    /// </summary>
    private static int Coins => PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins);

    /// <summary>The ladder's state as a previous run left it: next rung, show flag, last collection.</summary>
    private static void Stored(int next, int flag, DateTime? last)
    {
        // Call this between Install.Start and RewardsMenu.Open: the store belongs to the started
        // game, and the panel reads it soon after the menu loads. A null time leaves the stored
        // one as it was.
        Constants.SetDailyBonusNumber(next);
        Constants.SetDailyBonusDontShowAgain(flag);
        if (last is { } t) Constants.SetMoment(Constants.DailyBonusLastTimeKey, t);
    }

    /// <summary>
    /// Leaves the install with 5000 coins, rung 1 next and Day1 as the last collection. The run is
    /// disposed on return, so the caller can start another on the same folder.
    /// </summary>
    private static void CollectRung0OnDay1(Install install)
    {
        using var first = install.Run(Day1);
        first.Advance(1.1);
        first.Click(DailyBonusPanel.RungName(0));
    }

    [Fact]
    public void The_first_visit_offers_rung_0_and_pays_it_once_with_flying_coins()
    {
        using var install = new Install();
        using var game = install.Run(Day1);
        Assert.Empty(Clickable(game)); // the decision waits a second
        game.Advance(1.1);

        Assert.Equal(new[] { 0 }, Clickable(game));
        Assert.Equal("6", DaysToCome(game));
        Assert.NotNull(game.Find(DailyBonusPanel.CloseName));

        game.Click(DailyBonusPanel.RungName(0));
        Assert.Equal(5000, Coins);
        Assert.Equal("Congratulations you are rewarded with 500 coins", RewardText(game));
        Assert.NotNull(game.Find(DailyBonusPanel.RewardDialogName));
        Assert.NotNull(game.Find(CoinFlight.CoinName));
        // The stored time equals Day1 to the tick although 1.1 seconds of frames have run, because
        // Advance does not move the wall clock.
        Assert.Equal((0, 1, Constants.FormatMoment(Day1)),
            (Constants.GetDailyBonusDontShowAgain(), Constants.GetDailyBonusNumber(), Constants.GetDailyBonusLastTime()));

        game.Advance(1.2);
        Assert.Empty(Clickable(game)); // waiting for tomorrow
        Assert.Equal("6", DaysToCome(game));
        Assert.Null(game.Find(CoinFlight.CoinName)); // landed on the counter, which counts up
        game.Advance(CoinAnimationManager.CountUpSeconds);
        Assert.Equal("5000", MainMenuScript.instance!.PlayerCoinsMainmenu!.text);

        // Calling the method directly goes around the disabled button, so this shows that
        // GiveBonus itself refuses a rung that is not on offer.
        Object.FindObjectOfType<DailyBonus>()!.GiveBonus(0); // a stale press
        Assert.Equal(5000, Coins);
    }

    /// <summary>
    /// The first value is minutes since the collection, the second the rung expected, with -1 for
    /// none. 1439 minutes are still zero whole days, 1440 to 2879 are one day and offer rung 1, and
    /// 2880 are two days and send the ladder back to rung 0.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, -1)]
    [InlineData(24 * 60, 1)]
    [InlineData(47 * 60 + 59, 1)]
    [InlineData(48 * 60, 0)]        // two days missed: the ladder starts again
    [InlineData(-60, -1)]           // the clock set back before the collection pays nothing
    [InlineData(-3 * 24 * 60, -1)]
    public void A_later_start_offers_by_the_whole_days_since_the_last_collection(int minutesLater, int offered)
    {
        using var install = new Install();
        CollectRung0OnDay1(install);

        using var game = install.Run(Day1.AddMinutes(minutesLater));
        game.Advance(2.2); // a reset decides once more, a second later

        Assert.Equal(offered < 0 ? Array.Empty<int>() : new[] { offered }, Clickable(game));
        if (offered == 0) Assert.Equal(0, Constants.GetDailyBonusNumber());
        // An offer alone pays nothing: the 5000 are still those of the first day.
        Assert.Equal(5000, Coins);
    }

    [Fact]
    public void One_start_pays_at_most_one_rung_however_far_the_clock_moves_while_the_game_runs()
    {
        using var install = new Install();
        CollectRung0OnDay1(install);

        // The block ends this run before the one below starts on the same folder.
        using (var game = install.Run(Day1.AddDays(1)))
        {
            game.Advance(1.1);
            game.Click(DailyBonusPanel.RungName(1));
            // Rung 1 adds 750 to the 5000 from rung 0.
            Assert.Equal(5750, Coins);

            // A whole day has now passed since rung 1 was taken, so only the limit of one rung per
            // start can keep rung 2 back.
            game.Now += TimeSpan.FromDays(1);
            game.LoadScene(RewardsMenu.Scene); // back to the menu from a level, a day later
            game.Advance(1.2);
            Assert.Empty(Clickable(game));
            Assert.Equal(5750, Coins);
        }

        // The same wall-clock time at which the reloaded menu offered nothing; a new start is what
        // makes rung 2 available.
        using var next = install.Run(Day1.AddDays(2));
        next.Advance(1.1);
        Assert.Equal(new[] { 2 }, Clickable(next));
    }

    [Fact]
    public void A_car_rung_unlocks_the_car_and_says_so()
    {
        using var install = new Install();
        using var game = install.Start(Day1);
        // 25 hours count as one whole day, so rung 3 is offered and the ladder is not reset.
        Stored(next: 3, flag: 0, last: Day1.AddHours(-25));
        RewardsMenu.Open(game);
        game.Advance(1.1);

        game.Click(DailyBonusPanel.RungName(3));
        Assert.Equal(1, PlayerPrefs.GetInt("CarLock3", 0));
        Assert.Equal(DailyBonus.TruckRewardText, RewardText(game));
        Assert.NotNull(game.Find(DailyBonusPanel.NewTruckName));
        // Still the starting amount: a rung that unlocks a car adds no coins.
        Assert.Equal(4500, Coins);
    }

    [Fact]
    public void A_car_rung_for_a_car_owned_already_pays_its_price_in_coins_and_says_so()
    {
        using var install = new Install();
        using var game = install.Start(Day1);
        Stored(next: 3, flag: 0, last: Day1.AddHours(-25));
        PlayerPrefs.SetInt("CarLock3", 1);
        RewardsMenu.Open(game);
        game.Advance(1.1);

        var daily = Object.FindObjectOfType<DailyBonus>()!;
        int price = daily.carPrices[3];
        // With a price of zero the coin check below would pass even if nothing had been paid.
        Assert.True(price > 0);
        game.Click(DailyBonusPanel.RungName(3));
        Assert.Equal(4500 + price, Coins);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, DailyBonus.OwnedCarRewardText, price), RewardText(game));
        Assert.Contains(price.ToString(System.Globalization.CultureInfo.InvariantCulture), RewardText(game));
        Assert.Null(game.Find(DailyBonusPanel.NewTruckName)); // no "new car" banner for a car already in the garage
        // The ladder moves on just as it does when the car is new.
        Assert.Equal(4, Constants.GetDailyBonusNumber());
    }

    [Fact]
    public void A_rung_on_offer_on_a_later_start_can_be_closed_and_taken_later_from_the_front_panel()
    {
        using var install = new Install();
        CollectRung0OnDay1(install);
        using var game = install.Run(Day1.AddDays(1));
        game.Advance(1.1);
        Assert.Equal(new[] { 1 }, Clickable(game));
        Assert.Null(game.Find(DailyBonusPanel.ReopenName)); // the panel itself is up

        game.Click(DailyBonusPanel.CloseName);
        // One frame lets the closing take effect before the panel is looked up.
        game.Step();
        Assert.Null(game.Find(DailyBonusPanel.PanelName));
        game.Click(DailyBonusPanel.ReopenName);
        Assert.Equal(new[] { 1 }, Clickable(game));

        // Escape closes the offer the same way, and the way back stays until the rung is taken.
        game.KeyDown(KeyCode.Escape); game.Step(); game.KeyUp(KeyCode.Escape); game.Step();
        Assert.Null(game.Find(DailyBonusPanel.PanelName));
        game.Click(DailyBonusPanel.ReopenName);
        game.Click(DailyBonusPanel.RungName(1));
        Assert.Equal(5750, Coins);
        // The reward dialog is dismissed first and the panel behind it after that, the order a
        // player would follow.
        game.Click(DailyBonusPanel.RewardOkName);
        game.Click(DailyBonusPanel.CloseName);
        game.Step();
        Assert.Null(game.Find(DailyBonusPanel.ReopenName)); // nothing left on offer today
    }

    [Fact]
    public void The_last_rung_finishes_the_ladder_which_starts_again_at_a_later_start()
    {
        using var install = new Install();
        using (var game = install.Start(Day1))
        {
            // Rungs run from 0 to 6, so this is the last one, and 30 hours make it due.
            Stored(next: 6, flag: 0, last: Day1.AddHours(-30));
            RewardsMenu.Open(game);
            game.Advance(1.1);
            game.Click(DailyBonusPanel.RungName(6));
            game.Advance(1.2);

            // The car number is not the rung number here: rung 6 unlocks car 7, while rung 3
            // unlocks car 3.
            Assert.Equal(1, PlayerPrefs.GetInt("CarLock7", 0));
            // Finishing removes the last collection time and leaves the rung number at 6, so a
            // finished ladder cannot be recognised by a stored collection time.
            Assert.False(PlayerPrefs.HasKey(Constants.DailyBonusLastTimeKey));
            Assert.Equal(6, Constants.GetDailyBonusNumber());
            Assert.Equal("1", DaysToCome(game));
            Assert.Empty(Clickable(game));
        }

        // The mud race's day began long ago, so every start re-arms the ladder's flag: a finished ladder
        // still waits a day from its last rung, whichever way the clock went.
        foreach (var (later, offered) in new[] { (TimeSpan.FromHours(3), false), (TimeSpan.FromHours(-2), false), (TimeSpan.FromDays(1), true) })
        {
            // Start is used instead of Run because the mud race time has to be stored before the
            // menu opens. No pass takes a rung, so each meets the ladder as finished on Day1.
            using var game = install.Start(Day1 + later);
            Constants.SetMoment(Constants.MudRaceUnlockTimeKey, Day1.AddDays(-5));
            RewardsMenu.Open(game);
            game.Advance(1.1);
            Assert.Equal(offered ? new[] { 0 } : Array.Empty<int>(), Clickable(game));
            Assert.Equal(4500, Coins);
        }

        // The offer of the day before was left untaken, and it is still rung 0 that waits.
        using var twoDaysOn = install.Run(Day1.AddDays(2));
        twoDaysOn.Advance(1.1);
        Assert.Equal(new[] { 0 }, Clickable(twoDaysOn));
    }
}
