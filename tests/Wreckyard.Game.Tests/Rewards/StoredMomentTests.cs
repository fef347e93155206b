/*
 * Checks how moments are kept in the store: written as the decimal text of a local DateTime's
 * binary form, and treated as never set when the text cannot be read. The first test takes the
 * 64-bit value apart and reads it back; the second puts garbage under all three time keys and
 * opens the menu over it.
 */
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

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("9223372036854775807")] // a number, but no date
    public void An_unreadable_stored_moment_counts_as_never_set_and_the_menu_carries_on(string garbage)
    {
        using var install = new Install();
        // Start opens no scene, so the garbage is in place before the menu first reads it.
        using var game = install.Start(Install.FirstDay);
        foreach (var key in new[] { Constants.DailyBonusLastTimeKey, Constants.HourlyBonusLastTimeKey, Constants.MudRaceUnlockTimeKey })
            PlayerPrefs.SetString(key, garbage);
        // A ladder already at rung 2 and a panel told to stay away make the reset visible:
        // afterwards rung 0 is on offer and rung 2 is not.
        Constants.SetDailyBonusNumber(2);
        Constants.SetDailyBonusDontShowAgain(1);
        RewardsMenu.Open(game);
        game.Advance(1.1);
        bool Offered(int rung) => game.Find(DailyBonusPanel.RungName(rung))!.GetComponent<Wreckyard.Engine.UI.Button>()!.interactable;
        Assert.True(Offered(0) && !Offered(2));
        game.Click(DailyBonusPanel.CloseName);

        // One line for each of the three unreadable keys, so none is reported twice.
        Assert.Equal(3, game.Log.Count(l => l.Contains("cannot be read", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception", StringComparison.Ordinal));
        // The ladder starts at its first rung, the hourly card is there to take, the mud race's day starts now.
        Assert.Equal(0, HourlyBonus.instance!.RemainingTime());
        game.Click(RewardsMenu.HourlyButton);
        Assert.NotNull(game.Find(HourlyBonusDialog.DialogName));
        Assert.Equal(Constants.FormatMoment(Install.FirstDay), Constants.GetMudRaceUnlockTime());
    }
}
