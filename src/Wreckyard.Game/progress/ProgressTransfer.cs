using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>What a store (a backup, an export) holds, in the player's words.</summary>
public readonly record struct ProgressSummary(int Coins, int OpenLevels, int Cars)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Coins:N0} coin{(Coins == 1 ? "" : "s")}, {OpenLevels} open level{(OpenLevels == 1 ? "" : "s")}, {Cars} car{(Cars == 1 ? "" : "s")}");
}

/// <summary>
/// The player's progress out of the game and back in: backups at a level's end, a restore from a backup,
/// an export file of every key, and an import of such a file after checking it. A restore or an import
/// keeps the progress it replaces as a backup first, puts the new values in place whole, and starts the
/// game over so that everything is read again as at a fresh start.
/// </summary>
public static class ProgressTransfer
{
    /// <summary>A level's end makes a backup when the newest is older than this.</summary>
    public static readonly TimeSpan LevelEndBackupAge = TimeSpan.FromHours(1);

    /// <summary>How many levels a mode's level file holds (null when it cannot be read); the content sets it at boot.</summary>
    public static Func<int, int?>? LevelCountOf;
    /// <summary>How many cars the catalogue holds (0 when it cannot be read); the content sets it at boot.</summary>
    public static Func<int>? CarCount;

    public static void BackUpAtLevelEnd() => PlayerPrefs.Store.BackUpIfOlderThan(LevelEndBackupAge);

    public static ProgressSummary Summarise(PreferenceSnapshot s)
    {
        int levels = 0;
        foreach (var mode in GameModes.All) levels += Math.Max(1, s.GetInt(mode.ProgressKey, 1));
        int cars = 0, count = CarCount?.Invoke() ?? 0;
        for (int car = 0; car < Math.Max(count, 1); car++)
            if (s.GetInt(CarLockKey(car), car == 0 ? 1 : 0) == 1) cars++;
        return new ProgressSummary(s.GetInt("Coins", Constant.defaultPlayerCoins), levels, cars);
    }

    private static string CarLockKey(int car) => "CarLock" + car.ToString(CultureInfo.InvariantCulture);

    // ---- export and import ----

    /// <summary>Writes every key of the store and the game's version to a new file in the data folder's exports; answers its full path.</summary>
    public static string Export()
    {
        DateTime now = Clock.UtcNow;
        string folder = Path.Combine(Application.persistentDataPath, ProgressFile.FolderName);
        string path = Path.Combine(folder, "progress-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        ProgressFile.Write(path, PlayerPrefs.Store.Snapshot(), GameVersion.Current, now);
        Debug.Log($"Progress exported to '{path}'.");
        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Reads an export and checks it: null, with the reason naming the value, for a file that is not one,
    /// comes from a later version of the game, or holds a value the game cannot use.
    /// </summary>
    public static PreferenceSnapshot? ReadImport(string path, out string problem)
    {
        var values = ProgressFile.Read(path, out string version, out problem);
        if (values == null) return null;
        if (!ProgressFile.TryCompareVersions(version, version, out _))
        {
            problem = $"its version \"{version}\" is not a version number";
            return null;
        }
        // A build without a version number of its own (a developer's) takes a file of any version.
        if (ProgressFile.TryCompareVersions(version, GameVersion.Current, out int order) && order > 0)
        {
            problem = $"it was written by a later version of the game ({version}; this is {GameVersion.Current})";
            return null;
        }
        problem = Check(values) ?? "";
        return problem.Length == 0 ? values : null;
    }

    /// <summary>Replaces the progress with an import's, keeping the progress it replaces as a backup.</summary>
    public static void Import(PreferenceSnapshot values, string from) => Replace(values, $"the file '{from}'");

    /// <summary>Replaces the progress with a backup's, keeping the progress it replaces as a backup. False, with the reason, when the backup cannot be read.</summary>
    public static bool Restore(StoreBackup backup, out string problem)
    {
        var values = PreferenceStore.ReadBackup(backup.Path, out problem);
        if (values == null) return false;
        Replace(values, $"the backup '{backup.Path}'");
        return true;
    }

    private static void Replace(PreferenceSnapshot values, string from)
    {
        var store = PlayerPrefs.Store;
        if (store.BackUpNow(out string problem) == null && store.IsPersistent)
            Debug.LogWarning($"The progress before the change could not be backed up ({problem}); it is replaced all the same, as the player asked.");
        store.ReplaceAll(values);
        Debug.Log($"Progress replaced by {from} ({Summarise(values)}); the game starts over.");
        Application.RequestRestart();
    }

    // ---- what a value may be ----

    private enum Kind { Int, Float, Text }

    private readonly record struct Rule(Kind Kind, long Min = int.MinValue, long Max = int.MaxValue);

    /// <summary>
    /// The first value of the file the game cannot use, in words, or null. The keys the game knows must
    /// have their type and range; keys it does not know are kept as they are.
    /// </summary>
    public static string? Check(PreferenceSnapshot values)
    {
        int cars = CarCount?.Invoke() ?? 0;
        foreach (string key in values.Keys)
        {
            if (RuleFor(key, cars) is not { } rule) continue;
            PreferenceType? type = values.TypeOf(key);
            var expected = rule.Kind switch { Kind.Int => PreferenceType.Int, Kind.Float => PreferenceType.Float, _ => PreferenceType.String };
            if (type != expected)
                return $"\"{key}\" holds {values.Show(key)}, but it must be {Article(expected)}";
            if (rule.Kind == Kind.Int)
            {
                int v = values.GetInt(key);
                if (v < rule.Min || v > rule.Max)
                    return $"\"{key}\" holds {v}, outside {rule.Min.ToString(CultureInfo.InvariantCulture)}-{rule.Max.ToString(CultureInfo.InvariantCulture)}";
            }
            else if (rule.Kind == Kind.Float)
            {
                float f = values.GetFloat(key);
                if (!float.IsFinite(f) || f < rule.Min || f > rule.Max)
                    return $"\"{key}\" holds {values.Show(key)}, outside {rule.Min.ToString(CultureInfo.InvariantCulture)}-{rule.Max.ToString(CultureInfo.InvariantCulture)}";
            }
        }
        return null;
    }

    private static string Article(PreferenceType t) => t switch { PreferenceType.Int => "a whole number", PreferenceType.Float => "a number", _ => "text" };

    private static Rule? RuleFor(string key, int cars)
    {
        const long any = int.MaxValue;
        long lastCar = cars > 0 ? cars - 1 : any;
        foreach (var mode in GameModes.All)
        {
            if (key == mode.ProgressKey) return new Rule(Kind.Int, 1, LevelCountOf?.Invoke(mode.Id) ?? any);
            if (key == mode.UnlockKey || key == mode.UnlockShownKey) return Flag;
            if (key.StartsWith(StarsPrefix(mode), StringComparison.Ordinal)) return new Rule(Kind.Int, 0, 3);
        }
        if (key.StartsWith("CarLock", StringComparison.Ordinal)) return Flag;
        if (key.StartsWith(CarPaint.KeyPrefix, StringComparison.Ordinal) || key.StartsWith(ControlBindings.KeyPrefix, StringComparison.Ordinal)
            || key.StartsWith(KeyboardHalves.LeftPrefix, StringComparison.Ordinal) || key.StartsWith(KeyboardHalves.RightPrefix, StringComparison.Ordinal)
            || key.StartsWith(TwoPlayerSetup.PaintKeyPrefix, StringComparison.Ordinal) || key.StartsWith(TwoPlayerSetup.InputKeyPrefix, StringComparison.Ordinal)) return Text;
        if (key == TwoPlayerSetup.GameKey) return new Rule(Kind.Int, 0, TwoPlayerSetup.Games.Length - 1);
        if (key.StartsWith(TwoPlayerSetup.LevelKeyPrefix, StringComparison.Ordinal)) return new Rule(Kind.Int, 1, any);
        if (key.StartsWith(TwoPlayerSetup.CarKeyPrefix, StringComparison.Ordinal)) return new Rule(Kind.Int, 0, lastCar);
        return key switch
        {
            "Coins" => new Rule(Kind.Int, 0, any),
            "SelectedCarNo" or "SelectedCar" => new Rule(Kind.Int, 0, lastCar),
            "TryFreeTruck" => new Rule(Kind.Int, int.MinValue, lastCar),
            "TrialLevel" or "MenuMusic" or "Sound" or "RateUs" or "MusicStatus" or "SoundStatus" or Constants.MudRaceUnlockedKey
                or ConsentScript.AnsweredKey or ConsentScript.GivenKey or Constants.DailyBonusDontShowAgainKey => Flag,
            "FlipCount" or "JumpCount" or Constants.DailyBonusNumberKey or Constants.HourlyBonusNumberKey => new Rule(Kind.Int, 0, any),
            "FreeStylePoints" or "TotalAirTime" => new Rule(Kind.Float, 0, any),
            Constants.DailyBonusLastTimeKey or Constants.DailyBonusFinishedTimeKey or Constants.HourlyBonusLastTimeKey or Constants.MudRaceUnlockTimeKey => Text,
            DisplaySettings.FullScreenKey or DisplaySettings.VSyncKey or AccessibilitySettings.ColourSafeKey
                or AccessibilitySettings.NoFlashesKey or AccessibilitySettings.LargeTextKey => Flag,
            DisplaySettings.WidthKey or DisplaySettings.HeightKey or DisplaySettings.FrameCapKey => new Rule(Kind.Int, 0, 16384),
            DisplaySettings.QualityKey => new Rule(Kind.Int, DisplaySettings.AutoQuality, 2),
            DisplaySettings.UiScaleKey => new Rule(Kind.Float, 0, 2),
            SoundSettings.MasterKey or SoundSettings.MusicKey or SoundSettings.EffectsKey => new Rule(Kind.Float, 0, 1),
            ControlBindings.DeadZoneKey => new Rule(Kind.Float, 0, 1),
            _ => null,
        };
    }

    private static readonly Rule Flag = new(Kind.Int, 0, 1);
    private static readonly Rule Text = new(Kind.Text);

    private static string StarsPrefix(GameMode mode) => "STARS_" + mode.StarsDigit.ToString(CultureInfo.InvariantCulture) + "_";

    [StaticReset]
    private static void ResetStatics()
    {
        LevelCountOf = null;
        CarCount = null;
    }
}
