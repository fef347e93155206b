/*
 * Sends two design events and checks that the same names reach the harness's event list, the log
 * and the file on disk.
 */
using Wreckyard.Platform;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void Events_are_sent_with_underscores_for_spaces_and_nothing_else_changed()
    {
        using var game = GameHarness.Start(new HarnessOptions { Now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local) });

        // Two spaces in the middle and one at the end: each becomes its own underscore, with no
        // merging or trimming.
        CustomAnalytics.logDesignEvent("Hourly Bonus  Collected ");
        CustomAnalytics.logDesignEvent("Setting:Music:OFF");

        var sent = new[] { "Hourly_Bonus__Collected_", "Setting:Music:OFF" };
        Assert.Equal(sent, game.Analytics.Events);
        Assert.Contains("Analytics: Hourly_Bonus__Collected_", game.Log);
        // Reads the events back from the data folder, so the written names and times are checked
        // too.
        var written = AnalyticsSdk.ReadAll(game.DataDirectory);
        Assert.Equal(sent, written.Select(e => e.name));
        Assert.All(written, e => Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), e.time.DateTime));
    }
}
