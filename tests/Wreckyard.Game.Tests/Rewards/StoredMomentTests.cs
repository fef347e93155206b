using Wreckyard.Content.Scenes.Rewards;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game.Tests.Rewards;

public sealed class StoredMomentTests
{
    [Fact]
    public void A_moment_is_stored_as_the_signed_text_of_its_local_binary_form_and_reads_back()
    {
        // The odd ticks make the moment finer than a second, so a format that rounded would fail
        // the round trip.
        var moment = new DateTime(2026, 7, 14, 23, 5, 9, DateTimeKind.Local).AddTicks(1234567);
        string text = Constants.FormatMoment(moment);

        long value = long.Parse(text);
        Assert.True(value < 0);                           // bit 63: taken from the local clock
        Assert.Equal(0L, value & 0x4000_0000_0000_0000L);  // bit 62 clear
        // The low 62 bits hold the ticks in UTC even though the kind is local.
        Assert.Equal(moment.ToUniversalTime().Ticks, value & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.True(Constants.TryParseMoment(text, out var back));
        Assert.Equal((moment, DateTimeKind.Local), (back, back.Kind));
    }

    private static string Stored(DateTime moment) => Constants.FormatMoment(moment);

    /// <summary>What a damaged store may hold under a timer key, and the text the log must show of it.</summary>
    public static TheoryData<object, string> Damaged => new()
    {
        { "yesterday", "yesterday" },
        { "", "\"\"" },
        { "9223372036854775807", "9223372036854775807" }, // a number, but no date
        { Stored(new DateTime(2019, 12, 31, 23, 0, 0, DateTimeKind.Local)), "2019-12-31" },
        { Stored(new DateTime(2101, 1, 1, 1, 0, 0, DateTimeKind.Local)), "2101-01-01" },
        { Stored(Install.FirstDay.AddDays(31)), Install.FirstDay.AddDays(31).ToString("yyyy-MM-dd") }, // a clock once far ahead
        { Stored(DateTime.MaxValue), "9999-12-31" }, // the calendar's end: adding a wait to it overflows
        { 5, "5" }, // not text at all
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_moment_is_logged_once_with_its_value_counts_as_never_set_and_the_menu_carries_on(object garbage, string shown)
    {
        using var install = new Install();
        using var game = install.Start(Install.FirstDay);
        foreach (var key in new[] { Constants.DailyBonusLastTimeKey, Constants.HourlyBonusLastTimeKey, Constants.MudRaceUnlockTimeKey })
            if (garbage is int number) PlayerPrefs.SetInt(key, number);
            else PlayerPrefs.SetString(key, (string)garbage);
        Constants.SetDailyBonusNumber(2);
        Constants.SetDailyBonusDontShowAgain(1);
        RewardsMenu.Open(game);
        game.Advance(3.5); // several refreshes of each countdown
        bool Offered(int rung) => game.Find(DailyBonusPanel.RungName(rung))!.GetComponent<Wreckyard.Engine.UI.Button>()!.interactable;
        Assert.True(Offered(0) && !Offered(2));
        game.Click(DailyBonusPanel.CloseName);

        var said = game.Log.Where(l => l.Contains("Rewards: the stored time", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, said.Count);
        Assert.All(said, l => Assert.Contains(shown, l));
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception", StringComparison.Ordinal));
        // The ladder starts at its first rung, the hourly card is there to take, the mud race's day starts now.
        Assert.Equal(0, HourlyBonus.instance!.RemainingTime());
        game.Click(RewardsMenu.HourlyButton);
        Assert.NotNull(game.Find(HourlyBonusDialog.DialogName));
        Assert.Equal(Constants.FormatMoment(Install.FirstDay), Constants.GetMudRaceUnlockTime());
    }
}
