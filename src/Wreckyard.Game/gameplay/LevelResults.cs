using System.Globalization;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// What a level's ending stores and pays, apart from how the HUD shows it: stars by playing time, the stars
/// key, opening the next level, the completion coins, the time texts of the results, and the deadly mode's
/// spare cars.
/// </summary>
public static class LevelResults
{
    /// <summary>Coins a completed level pays outside free style (and again for the double-reward video).</summary>
    public const int CompletionCoins = 1000;
    /// <summary>Coins per counted hit on an opponent.</summary>
    public const int HitCoins = 50;
    /// <summary>Real seconds before a deadly respawn.</summary>
    public const float RespawnDelay = 2f;

    private static int Coins => PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins);

    /// <summary>Stars of a completion by the mode's rule: by time (under 90 s three, under 180 s two, else one), always three, or none.</summary>
    public static int StarsFor(int mode, float playingSeconds) => GameModes.Get(mode)?.Stars switch
    {
        StarRule.ByTime => playingSeconds < 90f ? 3 : playingSeconds < 180f ? 2 : 1,
        StarRule.Always => 3,
        _ => 0,
    };

    /// <summary>The modes whose completions store stars and send level events (not the mud race).</summary>
    public static bool RecordsLevels(int mode) => GameModes.Get(mode) is { RecordsLevels: true };

    /// <summary>"STARS_" + the mode's digit (mode + 1) + "_" + the level.</summary>
    public static string StarsKey(int mode, string levelNo) => Constant.StarsKeyPrefix + (mode + 1).ToString(CultureInfo.InvariantCulture) + "_" + levelNo;

    /// <summary>Stores the stars of a completion (every completion overwrites them); the mud race stores none.</summary>
    public static void StoreStars(int mode, string levelNo, int stars)
    {
        if (RecordsLevels(mode)) PlayerPrefs.SetInt(StarsKey(mode, levelNo), stars);
    }

    /// <summary>
    /// Opens the next level when the completed one is the mode's newest open level; replaying an older one
    /// opens nothing. True when a level was opened.
    /// </summary>
    public static bool UnlockNextLevel(int mode, int selectedLevel, int levelCount = int.MaxValue)
    {
        // After the last level of the file there is none to open: a count past it would name a level that is not there.
        if (GameModes.Get(mode) is not { } m || selectedLevel != m.CurrentLevel() || selectedLevel >= levelCount) return false;
        m.OpenNextLevel();
        return true;
    }

    /// <summary>
    /// Pays a completion and answers the value the complete dialog types: free style pays its own reward and
    /// shows the reward; every other mode pays 1000 and shows the new balance.
    /// </summary>
    public static int PayCompletion(int mode, int freeStyleReward)
    {
        int balance = Coins;
        if (GameModes.Get(mode) is { FreeStyle: true })
        {
            PlayerPrefs.SetInt(Constant.CoinsKey, balance + freeStyleReward);
            return freeStyleReward;
        }
        PlayerPrefs.SetInt(Constant.CoinsKey, balance + CompletionCoins);
        return balance + CompletionCoins;
    }

    /// <summary>The double-reward video: another 1000 coins; answers the new balance.</summary>
    public static int PayDoubleReward()
    {
        int balance = Coins + CompletionCoins;
        PlayerPrefs.SetInt(Constant.CoinsKey, balance);
        return balance;
    }

    /// <summary>One counted hit's coins.</summary>
    public static void PayHit() => PlayerPrefs.SetInt(Constant.CoinsKey, Coins + HitCoins);

    /// <summary>Everything a completion stores, in the order the results sequence stores it; answers the stars.</summary>
    public static int RecordCompletion(int mode, int selectedLevel, string levelNo, float playingSeconds, int levelCount = int.MaxValue)
    {
        int stars = StarsFor(mode, playingSeconds);
        StoreStars(mode, levelNo, stars);
        UnlockNextLevel(mode, selectedLevel, levelCount);
        return stars;
    }

    /// <summary>A race's playing time as hh:mm:ss, the hours counted within a day.</summary>
    public static string RaceTimeText(float seconds)
    {
        long s = Math.Max(0L, (long)seconds);
        return TwoDigits(s / 3600 % 24) + ":" + TwoDigits(s / 60 % 60) + ":" + TwoDigits(s % 60);
    }

    /// <summary>Free style's air time, cut to whole seconds, as hours:minutes:seconds of at least two digits each.</summary>
    public static string AirTimeText(float seconds)
    {
        long s = Math.Max(0L, (long)seconds);
        return TwoDigits(s / 3600) + ":" + TwoDigits(s / 60 % 60) + ":" + TwoDigits(s % 60);
    }

    private static string TwoDigits(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The deadly mode's spare cars: true (and one spare used) while the player still has one, so the car is
    /// respawned instead of the fail dialog.
    /// </summary>
    public static bool TakeRespawn(int mode, ref int failureCount)
    {
        if (failureCount >= (GameModes.Get(mode)?.Respawns ?? 0)) return false;
        failureCount++;
        return true;
    }
}
