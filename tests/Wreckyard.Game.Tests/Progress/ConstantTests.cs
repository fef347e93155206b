/*
 * Checks the progress, coin and switch values that Constant and PlayerPrefs keep between them.
 * Values in the store must survive closing and reopening the folder, while Constant's static
 * fields must go back to their start values on a reset. Both hold static state that outlives a
 * test, so the constructor and Dispose reset it around each one. The theories pass plain names as
 * data and look the matching getter and setter up in a dictionary.
 */
using Wreckyard.Engine.Storage;
using Xunit;

namespace Wreckyard.Game.Tests.Progress;

/// <summary>Each test starts from a fresh install: an empty store in a new data folder.</summary>
public sealed class ConstantTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// name.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wreckyard-tests-" + Guid.NewGuid().ToString("N"));

    public ConstantTests()
    {
        Constant.ResetStatics();
        PlayerPrefs.Open(folder);
    }

    public void Dispose()
    {
        // The store is reset before its folder is deleted, and the static fields are put back so
        // that nothing set here reaches a later test.
        PlayerPrefs.ResetStatics();
        Constant.ResetStatics();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands for a restart of the game: values read afterwards have to come from what was stored
    /// in the folder.
    /// </summary>
    private static void Reopen(string dir)
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(dir);
    }

    [Fact]
    public void A_fresh_install_starts_with_4500_coins_and_a_reward_adds_to_them()
    {
        // Nothing is stored yet, so the 4500 comes from the default passed as the second argument.
        Assert.Equal(4500, PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins));

        // The read needs the same default, or the first reward on a fresh install would start from
        // 0: 4500 + 1000 = 5500.
        PlayerPrefs.SetInt("Coins", PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins) + 1000);
        Reopen(folder);
        Assert.Equal(5500, PlayerPrefs.GetInt("Coins", Constant.defaultPlayerCoins));
    }

    public static TheoryData<string, string> Modes => new()
    {
        { "deadly", "deadlyUnlockedLevels" },
        { "deathrace", "deathraceUnlockedLevels" },
        { "stuntrace", "stuntraceUnlockedLevels" },
        { "mudrace", "mudraceUnlockedLevels" },
        { "freestyle", "FreeStyleUnlockedLevels" },
    };

    /// <summary>
    /// Keyed by the first column of Modes; a mode added there needs an entry here, or the lookup
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, (Func<int> get, Action<int> set)> Accessors = new()
    {
        ["deadly"] = (Constant.getDeadlyUnlockedLevels, Constant.setDeadlyUnlockedLevels),
        ["deathrace"] = (Constant.getDeathRaceUnlockedLevels, Constant.setDeathRaceUnlockedLevels),
        ["stuntrace"] = (Constant.getStuntRaceUnlockedLevels, Constant.setStuntRaceUnlockedLevels),
        ["mudrace"] = (Constant.getMudRaceUnlockedLevels, Constant.setMudRaceUnlockedLevels),
        ["freestyle"] = (Constant.getFreeStyleUnlockedLevels, Constant.setFreeStyleUnlockedLevels),
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_opens_with_one_level_and_its_setter_adds_to_its_own_key_only(string mode, string key)
    {
        // Read before anything is stored, so the 1 is the getters' own default.
        foreach (var (get, _) in Accessors.Values) Assert.Equal(1, get());
        Assert.Equal(1, PlayerPrefs.GetInt(Constant.level, 1));

        // The setter adds its argument to the stored count: 1 + 1 = 2, and the second call makes
        // 3. A setter that merely assigned would leave 1.
        Accessors[mode].set(1);
        Assert.Equal(2, PlayerPrefs.GetInt(key));
        Accessors[mode].set(1);
        Reopen(folder);
        Assert.Equal(3, Accessors[mode].get());
        Assert.Equal(3, PlayerPrefs.GetInt(key));

        // The other modes must still read 1, which would fail if two modes shared a key.
        foreach (var (other, (get, _)) in Accessors)
            if (other != mode) Assert.Equal(1, get());
    }

    public static TheoryData<string, string> Switches => new()
    {
        { "music", "MenuMusic" },
        { "sound", "Sound" },
        { "rateus", "RateUs" },
    };

    /// <summary>
    /// Keyed by the first column of Switches, in the same way as the mode accessors.
    /// </summary>
    private static readonly Dictionary<string, (Func<bool> get, Action<bool> set)> SwitchAccessors = new()
    {
        ["music"] = (Constant.GetMusicStatus, Constant.SetMusicStatus),
        ["sound"] = (Constant.GetSoundStatus, Constant.SetSoundStatus),
        ["rateus"] = (Constant.GetRateUsStatus, Constant.SetRateUsStatus),
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_off_on_a_fresh_install_and_stored_as_a_0_or_1_flag(string name, string key)
    {
        var (get, set) = SwitchAccessors[name];
        Assert.False(get());

        set(true);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Reopen(folder);
        Assert.True(get());

        set(false);
        // The default of -1 tells a stored 0 from a key that was removed.
        Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
        Assert.False(get());

        // Only exactly 1 counts as set.
        PlayerPrefs.SetInt(key, 2);
        Assert.False(get());
    }

    [Fact]
    public void ResetStatics_restores_every_start_value()
    {
        // Each field gets a value other than its start value, so one that the reset forgets shows
        // up below.
        Constant.modeID = 5;
        Constant.Selected_Level = 9;
        Constant.CurrentScene = Constant.FreeStyleScreen;
        Constant.currentLevel = 7;
        Constant.currentLevelDeadly = Constant.currentLevelDeathRace = Constant.currentLevelStuntRace = 4;
        Constant.currentLevelMudRace = Constant.currentLevelFreeStyle = 4;
        Constant.Isnext = Constant.isFreeStyleMode = Constant.isShieled = Constant.islevelComplete = true;
        Constant.EnemyTaskLevelBase = 3;
        Constant.LevelObjectives = 2;
        Constant.Package_Name = "x.y";
        Constant.More_App_URL = Constant.Fb_App_URL = "https://x.example.com";

        Constant.ResetStatics();

        Assert.Equal(0, Constant.modeID);
        Assert.Equal(0, Constant.Selected_Level);
        Assert.Equal("", Constant.CurrentScene);
        // The main level count starts at 1, unlike the five mode counts, which start at 0.
        Assert.Equal(1, Constant.currentLevel);
        Assert.Equal([0, 0, 0, 0, 0], new[] { Constant.currentLevelDeadly, Constant.currentLevelDeathRace,
            Constant.currentLevelStuntRace, Constant.currentLevelMudRace, Constant.currentLevelFreeStyle });
        Assert.False(Constant.Isnext || Constant.isFreeStyleMode || Constant.isShieled || Constant.islevelComplete);
        Assert.Equal(0, Constant.EnemyTaskLevelBase);
        Assert.Equal(0, Constant.LevelObjectives);
        // Joining the three strings gives an empty one only if none of them has text.
        Assert.Equal("", Constant.Package_Name + Constant.More_App_URL + Constant.Fb_App_URL);
    }
}
