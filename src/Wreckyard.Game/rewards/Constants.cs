using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The stored keys of the daily ladder, the hourly cards and the mud-race countdown, one getter and one
/// setter each, and the form in which their moments are stored.
/// </summary>
/// <remarks>
/// A moment is stored as the decimal text of the date's 64-bit binary form taken from the local clock
/// (<see cref="DateTime.ToBinary"/> of a local time: UTC ticks in bits 0-61, bit 63 set, bit 62 clear),
/// so a value written by one run reads back in the next whatever the time zone did in between.
/// </remarks>
public static class Constants
{
    public const string DailyBonusDontShowAgainKey = "DAILY_BONUS_DONT_SHOW_AGAIN";
    public const string DailyBonusNumberKey = "DAILY_BONUS_NUMBER_";
    public const string DailyBonusLastTimeKey = "DAILY_BONUS_LAST_TIME_";
    /// <summary>
    /// Moment the last rung of the ladder was collected. The last-time key is deleted then, which would let
    /// any timer's re-arm offer the first rung again the same day; this one keeps the day's wait.
    /// </summary>
    public const string DailyBonusFinishedTimeKey = "DAILY_BONUS_FINISHED_TIME_";
    public const string HourlyBonusNumberKey = "HOURLY_BONUS_NUMBER_";
    public const string HourlyBonusLastTimeKey = "HOURLY_BONUS_LAST_TIME_";
    public const string MudRaceUnlockTimeKey = "MUD_UNLOCK_TIME_";
    /// <summary>1 once the mud race is open (one way).</summary>
    public const string MudRaceUnlockedKey = "MudRaceUnlocked";

    // ---- daily ladder ----

    /// <summary>1 = a rung may be offered (the default); 0 = a rung was collected and the panel waits.</summary>
    public static void SetDailyBonusDontShowAgain(int value) => PlayerPrefs.SetInt(DailyBonusDontShowAgainKey, value);
    public static int GetDailyBonusDontShowAgain() => PlayerPrefs.GetInt(DailyBonusDontShowAgainKey, 1);

    /// <summary>Index of the next rung to collect.</summary>
    public static void SetDailyBonusNumber(int value) => PlayerPrefs.SetInt(DailyBonusNumberKey, value);
    public static int GetDailyBonusNumber() => PlayerPrefs.GetInt(DailyBonusNumberKey, 0);

    public static void SetDailyBonusLastTime(string value) => PlayerPrefs.SetString(DailyBonusLastTimeKey, value);
    /// <summary>The stored moment of the last collection; empty when there is none.</summary>
    public static string GetDailyBonusLastTime() => PlayerPrefs.GetString(DailyBonusLastTimeKey, "");

    public static void SetDailyBonusFinishedTime(string value) => PlayerPrefs.SetString(DailyBonusFinishedTimeKey, value);
    public static string GetDailyBonusFinishedTime() => PlayerPrefs.GetString(DailyBonusFinishedTimeKey, "");

    // ---- hourly cards ----

    /// <summary>Kept for the stored layout; nothing in the game counts hourly rewards.</summary>
    public static void SetHourlyBonusNumber(int value) => PlayerPrefs.SetInt(HourlyBonusNumberKey, value);
    public static int GetHourlyBonusNumber() => PlayerPrefs.GetInt(HourlyBonusNumberKey, 0);

    public static void SetHourlyBonusLastTime(string value) => PlayerPrefs.SetString(HourlyBonusLastTimeKey, value);
    public static string GetHourlyBonusLastTime() => PlayerPrefs.GetString(HourlyBonusLastTimeKey, "");

    // ---- mud-race countdown ----

    public static void SetMudRaceUnlockTime(string value) => PlayerPrefs.SetString(MudRaceUnlockTimeKey, value);
    public static string GetMudRaceUnlockTime() => PlayerPrefs.GetString(MudRaceUnlockTimeKey, "");

    // ---- stored moments ----

    /// <summary>The local clock's current time, as every timer reads it.</summary>
    public static DateTime Now() => AsLocal(Clock.Now);

    /// <summary>A moment in its stored form.</summary>
    public static string FormatMoment(DateTime moment) =>
        AsLocal(moment).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads a stored form back as a local time; false for text that is not one.</summary>
    public static bool TryParseMoment(string text, out DateTime moment)
    {
        moment = default;
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long binary))
            return false;
        try
        {
            moment = AsLocal(DateTime.FromBinary(binary));
            return true;
        }
        catch (ArgumentException)
        {
            // A number whose ticks lie outside the calendar.
            return false;
        }
    }

    /// <summary>The first moment a timer may hold; anything earlier was never written by the game.</summary>
    public static readonly DateTime EarliestMoment = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);
    /// <summary>The first moment past the years a timer may hold (moments up to the end of 2100 count).</summary>
    public static readonly DateTime PastLatestMoment = new(2101, 1, 1, 0, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// How far ahead of now a stored moment may lie. A clock set back a little keeps the timers' own rules
    /// (it pays nothing); one start with the clock years ahead must not stop the bonuses for years.
    /// </summary>
    public static readonly TimeSpan FurthestAhead = TimeSpan.FromDays(30);

    /// <summary>
    /// The moment stored under a timer key. A value that is damaged — not a time, outside 2020-2100, or more
    /// than <see cref="FurthestAhead"/> ahead of now — is treated as absent: it is logged with what it
    /// really holds and deleted (so it is said once), and a damaged store costs the player at most a
    /// restarted timer, never the menu.
    /// </summary>
    public static bool TryGetMoment(string key, out DateTime moment)
    {
        moment = default;
        if (!PlayerPrefs.HasKey(key)) return false;
        var text = PlayerPrefs.GetString(key, "");
        string? problem = null;
        if (!TryParseMoment(text, out moment))
            problem = $"holds {PlayerPrefs.Describe(key)}, which is not a time";
        else if (moment < EarliestMoment || moment >= PastLatestMoment)
            problem = $"holds \"{text}\" ({Show(moment)}), outside the years 2020-2100";
        else if (moment - Now() > FurthestAhead)
            problem = $"holds \"{text}\" ({Show(moment)}), more than {FurthestAhead.Days} days ahead of now ({Show(Now())})";
        if (problem == null) return true;
        moment = default;
        Debug.LogWarning($"Rewards: the stored time \"{key}\" {problem}; it is treated as never set.");
        PlayerPrefs.DeleteKey(key);
        return false;
    }

    private static string Show(DateTime moment) =>
        moment.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    public static void SetMoment(string key, DateTime moment) => PlayerPrefs.SetString(key, FormatMoment(moment));

    private static DateTime AsLocal(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t,
        DateTimeKind.Utc => t.ToLocalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Local),
    };

    /// <summary>
    /// A span as hours:minutes:seconds of its components, each at least two digits (42 min 7 s reads
    /// "00:42:07"); the hours are the span's hour component (0-23), a negative span shows minus signs.
    /// </summary>
    public static string FormatCountdown(TimeSpan span) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{span.Hours:00}:{span.Minutes:00}:{span.Seconds:00}");
}
