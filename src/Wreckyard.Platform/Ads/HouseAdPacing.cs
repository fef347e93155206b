using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// How often the house ads may put a full-screen card in front of a desktop player: none before the ads
/// were started (the consent question answered), none in the first three minutes of a run, then at most one
/// every three minutes of wall-clock time counted from the moment the last card closed, never one straight
/// after another, and none while the game has asked for a quiet moment (a lock opening, coins being paid).
/// A rewarded video the player asked for is never held back, but its close starts the three minutes too.
/// The game still makes every call: an interstitial held back stays loaded for the next call that is allowed.
/// </summary>
public static class HouseAdPacing
{
    public const double GapSeconds = 180;

    private static DateTime? lastClosedUtc;
    private static DateTime quietUntilUtc = DateTime.MinValue;
    private static int cardsUp;
    private static int lastCloseFrame = -1;

    /// <summary>The run starts: the first card may come only a whole gap later.</summary>
    public static void RunStarted() => lastClosedUtc = Clock.UtcNow;

    /// <summary>No interstitial card for the next <paramref name="seconds"/>: something the player should watch is on screen.</summary>
    public static void QuietFor(double seconds)
    {
        var until = Clock.UtcNow.AddSeconds(seconds);
        if (until > quietUntilUtc) quietUntilUtc = until;
    }

    /// <summary>
    /// True while a drawn full-screen card takes the keyboard and the pad, and on the frame it closed, so the
    /// Escape that closed it never reaches the screen behind.
    /// </summary>
    public static bool HoldsInput => cardsUp > 0 || lastCloseFrame == Time.frameCount;

    /// <summary>Whether an interstitial card may go on screen now; when not, why not (for the log).</summary>
    public static bool MayShowInterstitial(out string why)
    {
        var now = Clock.UtcNow;
        lastClosedUtc ??= now;
        if (!MobileAds.isInitialized) why = "the ads have not been started (no consent answer yet)";
        else if (cardsUp > 0) why = "another card is on screen";
        else if (now < quietUntilUtc) why = "the game asked for a quiet moment";
        else if ((now - lastClosedUtc.Value).TotalSeconds < GapSeconds) why = "the last card closed less than three minutes ago";
        else { why = ""; return true; }
        return false;
    }

    internal static void CardUp() => cardsUp++;

    internal static void CardClosed()
    {
        cardsUp = Math.Max(0, cardsUp - 1);
        lastClosedUtc = Clock.UtcNow;
        lastCloseFrame = Time.frameCount;
    }

    [StaticReset]
    private static void ResetStatics()
    {
        lastClosedUtc = null;
        quietUntilUtc = DateTime.MinValue;
        cardsUp = 0;
        lastCloseFrame = -1;
    }
}
