using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// The keep-the-first rule of the reward timers: the first of a kind becomes the current one and lives
/// across scene changes; a later copy removes its own object at the end of the frame.
/// </summary>
internal static class RunLongTimer
{
    /// <summary>True when <paramref name="self"/> is (now) the current one of its kind.</summary>
    public static bool Claim<T>(ref T? current, T self) where T : MonoBehaviour
    {
        if (current == self) return true;
        if (current == null)
        {
            current = self;
            // Only a top-level object is kept: keeping a child would drag its whole scene tree along
            // (the mud-race countdown sits under a menu button and lives with its menu).
            if (self.transform.parent == null) Object.DontDestroyOnLoad(self.gameObject);
            return true;
        }
        Object.Destroy(self.gameObject);
        return false;
    }

    /// <summary>Re-arms the daily ladder when a timer's span holds a whole day or more.</summary>
    public static void RearmDailyIfADayPassed(TimeSpan span)
    {
        if (span.Days > 0) Constants.SetDailyBonusDontShowAgain(1);
    }
}
