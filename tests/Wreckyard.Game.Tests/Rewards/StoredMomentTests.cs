namespace Wreckyard.Game.Tests.Rewards;

public sealed class StoredMomentTests
{
    [Fact]
    public void A_moment_is_stored_as_the_signed_text_of_its_local_binary_form_and_reads_back()
    {
        var moment = new DateTime(2026, 7, 14, 23, 5, 9, DateTimeKind.Local).AddTicks(1234567);
        string text = Constants.FormatMoment(moment);

        long value = long.Parse(text);
        Assert.True(value < 0);                           // bit 63: taken from the local clock
        Assert.Equal(0L, value & 0x4000_0000_0000_0000L);  // bit 62 clear
        Assert.Equal(moment.ToUniversalTime().Ticks, value & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.True(Constants.TryParseMoment(text, out var back));
        Assert.Equal((moment, DateTimeKind.Local), (back, back.Kind));
    }
}
