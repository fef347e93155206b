using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The shared keys of the preference store, the starting coin balance, the few store accessors, and
/// the game-wide state that scenes hand to each other (it lives for the process; nothing stores it).
/// </summary>
public static class Constant
{
    // ---- preference keys ---------------------------------------------------------------------

    /// <summary>Unlocked arena levels (also the newest open arena level). No accessor: callers use the key.</summary>
    public static readonly string level = "Level";
    public static readonly string deadlyUnlockedLevels = "deadlyUnlockedLevels";
    public static readonly string deathraceUnlockedLevels = "deathraceUnlockedLevels";
    public static readonly string stuntraceUnlockedLevels = "stuntraceUnlockedLevels";
    public static readonly string mudraceUnlockedLevels = "mudraceUnlockedLevels";
    public static readonly string FreeStyleUnlockedLevels = "FreeStyleUnlockedLevels";
    /// <summary>The last unlocked car shown in the garage.</summary>
    public static readonly string SelectedCar = "SelectedCar";
    /// <summary>Counted air time of the current level, float seconds.</summary>
    public static readonly string TotalAirTime = "TotalAirTime";
    public static readonly string FlipCount = "FlipCount";
    public static readonly string JumpCount = "JumpCount";
    /// <summary>1 = music switched off by the player.</summary>
    public static readonly string MenuMusic = "MenuMusic";
    /// <summary>1 = sound effects switched off by the player.</summary>
    public static readonly string Sound = "Sound";
    public static readonly string RateUs = "RateUs";

    /// <summary>The player's coin balance.</summary>
    public const string CoinsKey = "Coins";
    /// <summary>The number of the car to drive in the next level.</summary>
    public const string SelectedCarNoKey = "SelectedCarNo";
    /// <summary>A car granted for one try-out level (0 or less: none pending).</summary>
    public const string TryFreeTruckKey = "TryFreeTruck";
    /// <summary>1 while the level in play uses a try-out car.</summary>
    public const string TrialLevelKey = "TrialLevel";
    /// <summary>+ a car's number: 1 once that car is unlocked.</summary>
    public const string CarLockPrefix = "CarLock";
    /// <summary>Stunt points earned in the level in play (float).</summary>
    public const string FreeStylePointsKey = "FreeStylePoints";
    /// <summary>+ the mode's digit + "_" + the level: the stars of its last completion.</summary>
    public const string StarsKeyPrefix = "STARS_";

    /// <summary>The default of every read of "Coins": a fresh install starts with this balance.</summary>
    public static readonly int defaultPlayerCoins = 4500;

    // ---- scene names -------------------------------------------------------------------------

    public static readonly string GameplayScreen = "GamePlay";
    public static readonly string DeadlyScreen = "GamePlay_whirlpool";
    public static readonly string DeathRaceScreen = "GamePlay_DeathRace";
    public static readonly string StuntRaceScreen = "GamePlay_StuntMode";
    public static readonly string MudRaceScreen = "GamePlay_MudRacing";
    public static readonly string FreeStyleScreen = "GamePlay_FreeStyle";
    public static readonly string HomeScreen = "MainMenu";
    public static readonly string LoadingScreen = "Loading";

    // ---- objective texts, as the level files give them (LevelTexts fills them whenever the files are read) ----

    /// <summary>Arena levels 1 to 10 (levels 11 and 12 say what 10 says); <see cref="ObjectiveLvl11"/> is level 13's.</summary>
    public static string ObjectiveLvl1 = "", ObjectiveLvl2 = "", ObjectiveLvl3 = "", ObjectiveLvl4 = "", ObjectiveLvl5 = "",
        ObjectiveLvl6 = "", ObjectiveLvl7 = "", ObjectiveLvl8 = "", ObjectiveLvl9 = "", ObjectiveLvl10 = "", ObjectiveLvl11 = "";

    /// <summary>Free-style levels 1 to 10.</summary>
    public static string ObjectiveFreeLvl1 = "", ObjectiveFreeLvl2 = "", ObjectiveFreeLvl3 = "", ObjectiveFreeLvl4 = "", ObjectiveFreeLvl5 = "",
        ObjectiveFreeLvl6 = "", ObjectiveFreeLvl7 = "", ObjectiveFreeLvl8 = "", ObjectiveFreeLvl9 = "", ObjectiveFreeLvl10 = "";

    // ---- game-wide state (start values: see ResetStatics) ------------------------------------

    /// <summary>Current game mode: 0 arena, 1 deadly, 2 death race, 3 stunt race, 4 mud race, 5 free style.</summary>
    public static int modeID;
    /// <summary>Number (from 1) of the level to play or in play.</summary>
    public static int Selected_Level;
    /// <summary>Scene that the loading scene is to load.</summary>
    public static string CurrentScene;
    /// <summary>Newest open arena level as the menu last read it.</summary>
    public static int currentLevel;
    public static int currentLevelDeadly;
    public static int currentLevelDeathRace;
    public static int currentLevelStuntRace;
    public static int currentLevelMudRace;
    public static int currentLevelFreeStyle;
    /// <summary>The last level was left through its next-level action, so the menu opens on mode selection.</summary>
    public static bool Isnext;
    /// <summary>A free-style level is running (stunt tracking runs only then).</summary>
    public static bool isFreeStyleMode;
    /// <summary>Opponents still to destroy in the current wave.</summary>
    public static int EnemyTaskLevelBase;
    /// <summary>Free-style objectives still open.</summary>
    public static int LevelObjectives;
    public static bool isShieled;
    /// <summary>The player's car has reached the finish of the level in play.</summary>
    public static bool islevelComplete;

    // ---- address settings, filled from the content's settings file at start-up --------------

    /// <summary>The app's store identifier; rate links are "market://details?id=" + this.</summary>
    public static string Package_Name;
    /// <summary>The maker's list of games.</summary>
    public static string More_App_URL;
    /// <summary>The maker's social page.</summary>
    public static string Fb_App_URL;
    /// <summary>The store's web app-details page, without the app's identifier.</summary>
    public static string Store_Page_URL;
    /// <summary>The privacy policy and terms the consent dialog opens.</summary>
    public static string Privacy_Policy_URL;
    public static string Terms_URL;

    // The start values live in ResetStatics only, so a reset and a fresh process cannot disagree.
#pragma warning disable CS8618 // ResetStatics gives every field its start value
    static Constant() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>
    /// Puts every field of the game-wide state back to its process-start value. The address settings
    /// start empty too: the content sets them again when it starts.
    /// </summary>
    [StaticReset]
    public static void ResetStatics()
    {
        modeID = 0;
        Selected_Level = 0;
        CurrentScene = "";
        currentLevel = 1;
        currentLevelDeadly = 0;
        currentLevelDeathRace = 0;
        currentLevelStuntRace = 0;
        currentLevelMudRace = 0;
        currentLevelFreeStyle = 0;
        Isnext = false;
        isFreeStyleMode = false;
        EnemyTaskLevelBase = 0;
        LevelObjectives = 0;
        isShieled = false;
        islevelComplete = false;
        Package_Name = "";
        More_App_URL = "";
        Fb_App_URL = "";
        Store_Page_URL = "";
        Privacy_Policy_URL = "";
        Terms_URL = "";
    }

    // ---- store accessors: each reads or writes the store at once, nothing is cached ----------

    public static int getDeadlyUnlockedLevels() => PlayerPrefs.GetInt(deadlyUnlockedLevels, 1);
    public static int getDeathRaceUnlockedLevels() => PlayerPrefs.GetInt(deathraceUnlockedLevels, 1);
    public static int getStuntRaceUnlockedLevels() => PlayerPrefs.GetInt(stuntraceUnlockedLevels, 1);
    public static int getMudRaceUnlockedLevels() => PlayerPrefs.GetInt(mudraceUnlockedLevels, 1);
    public static int getFreeStyleUnlockedLevels() => PlayerPrefs.GetInt(FreeStyleUnlockedLevels, 1);

    public static void setDeadlyUnlockedLevels(int adder) => PlayerPrefs.SetInt(deadlyUnlockedLevels, getDeadlyUnlockedLevels() + adder);
    public static void setDeathRaceUnlockedLevels(int adder) => PlayerPrefs.SetInt(deathraceUnlockedLevels, getDeathRaceUnlockedLevels() + adder);
    public static void setStuntRaceUnlockedLevels(int adder) => PlayerPrefs.SetInt(stuntraceUnlockedLevels, getStuntRaceUnlockedLevels() + adder);
    public static void setMudRaceUnlockedLevels(int adder) => PlayerPrefs.SetInt(mudraceUnlockedLevels, getMudRaceUnlockedLevels() + adder);
    public static void setFreeStyleUnlockedLevels(int adder) => PlayerPrefs.SetInt(FreeStyleUnlockedLevels, getFreeStyleUnlockedLevels() + adder);

    /// <summary>True switches the music off.</summary>
    public static void SetMusicStatus(bool state) => PlayerPrefs.SetInt(MenuMusic, state ? 1 : 0);
    /// <summary>True when the music is switched off.</summary>
    public static bool GetMusicStatus() => PlayerPrefs.GetInt(MenuMusic, 0) == 1;

    /// <summary>True switches the sound effects off.</summary>
    public static void SetSoundStatus(bool state) => PlayerPrefs.SetInt(Sound, state ? 1 : 0);
    /// <summary>True when the sound effects are switched off.</summary>
    public static bool GetSoundStatus() => PlayerPrefs.GetInt(Sound, 0) == 1;

    public static void SetRateUsStatus(bool state) => PlayerPrefs.SetInt(RateUs, state ? 1 : 0);
    public static bool GetRateUsStatus() => PlayerPrefs.GetInt(RateUs, 0) == 1;
}
