using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>How a completion's stars are counted.</summary>
public enum StarRule
{
    /// <summary>None are stored or shown (the mud race).</summary>
    None,
    /// <summary>Always three.</summary>
    Always,
    /// <summary>By playing time: three under 90 s, two under 180 s, else one.</summary>
    ByTime,
}

/// <summary>How a level starts once its scene is up.</summary>
public enum LevelStart
{
    /// <summary>The objective dialog at once.</summary>
    Objective,
    /// <summary>The nine-second countdown with the start cameras, then the objective dialog.</summary>
    Countdown,
}

/// <summary>What closing the objective dialog does with the level's opponents.</summary>
public enum OpponentWake
{
    /// <summary>Shows the opponents, which waited hidden.</summary>
    Show,
    /// <summary>Lets go of the opponents, which stood visible and held still on the grid.</summary>
    Release,
    /// <summary>Nothing: the level has no opponents.</summary>
    None,
}

/// <summary>The values a mode sets on the player's car controller; null keeps the car's own.</summary>
public sealed record CarTuning(float? EngineTorque = null, float? MaxSpeed = null, float? BrakeTorque = null, float? MinEngineRpm = null);

/// <summary>
/// One game mode: where it plays, where its levels and progress are, what it is called and how its rules
/// differ. The rules read it through the number the situation gives them — <see cref="Constant.modeID"/>
/// (the mode the player chose), the level loader's <c>modeID</c> (the mode of the scene in play), or the
/// active scene's name — so a scene started on its own still plays its own rules where the game says so.
/// </summary>
public sealed class GameMode
{
    public required int Id { get; init; }
    /// <summary>The gameplay scene.</summary>
    public required string Scene { get; init; }
    /// <summary>The level file's name: content/levels/&lt;LevelFile&gt;.json.</summary>
    public required string LevelFile { get; init; }
    /// <summary>The stored count of open levels (also the newest open level).</summary>
    public required string ProgressKey { get; init; }
    /// <summary>The stored flag that says the mode is open; null where the mode has none (open from the start).</summary>
    public string? UnlockKey { get; init; }
    /// <summary>The stored flag that says the unlock animation has been shown; null where there is none.</summary>
    public string? UnlockShownKey { get; init; }
    /// <summary>The word of the level start, complete and fail events; null sends none (and stores no stars).</summary>
    public string? AnalyticsWord { get; init; }
    public required string DisplayName { get; init; }
    /// <summary>The mode's colour in the menus and on its HUD.</summary>
    public required Color Accent { get; init; }
    /// <summary>What the mode sets on the player's car; null keeps every car's own tuning.</summary>
    public CarTuning? Tuning { get; init; }

    public StarRule Stars { get; init; } = StarRule.Always;
    public LevelStart Start { get; init; } = LevelStart.Objective;
    public OpponentWake Wake { get; init; } = OpponentWake.Show;
    /// <summary>A race: the finish line decides and the results show the time.</summary>
    public bool Race { get; init; }
    /// <summary>Cars damage each other on contact (not in the death race).</summary>
    public bool CarsDamage { get; init; } = true;
    /// <summary>Opponents drive straight at the player's car when close.</summary>
    public bool OpponentsRam { get; init; }
    /// <summary>The start cameras come with the level (and the quality tiers reach them).</summary>
    public bool StartCamerasFromLevel { get; init; }
    /// <summary>The scene's own start cameras stand around the player's car at the fixed offsets.</summary>
    public bool StartCamerasAroundCar { get; init; }
    /// <summary>The radar stays hidden through the countdown.</summary>
    public bool RadarHiddenAtStart { get; init; }
    /// <summary>Opponents are shown as the level is created (they wait visible through the countdown).</summary>
    public bool OpponentsShownAtStart { get; init; }
    /// <summary>Stunt points, the free-style texts, the trigger plane and the free-style results.</summary>
    public bool FreeStyle { get; init; }
    /// <summary>A fighting scene: hits on opponents pay.</summary>
    public bool Fighting { get; init; }
    /// <summary>
    /// The player's car can be hurt (by the opponents it touches, and in the arenas by the props): the HUD
    /// shows its health and a wreck fails the level. Not where cars do not hurt each other, nor where there
    /// is nothing to hurt it.
    /// </summary>
    public bool PlayerHealth => CarsDamage && Wake != OpponentWake.None;
    /// <summary>Fresh cars after a loss before the fail dialog.</summary>
    public int Respawns { get; init; }
    /// <summary>Restart and next name this mode's scene for the loading scene (the mud race and free style leave it as it is).</summary>
    public bool ReplayNamesScene { get; init; }
    /// <summary>The level whose score boxes show; 0 for none.</summary>
    public int ScoreBoxLevel { get; init; }
    /// <summary>The fail dialog's title: a lost race was lost, not wrecked.</summary>
    public string FailTitle { get; init; } = "WRECKED!";
    /// <summary>The label of the results' first row: a race's time, free style's air time, else the opponents destroyed.</summary>
    public string ResultLabel => Race ? "TIME" : FreeStyle ? "AIR TIME" : "DESTROYED";
    /// <summary>The complete dialog shows a row of stars (not where none are counted).</summary>
    public bool ShowsStars => Stars != StarRule.None;

    /// <summary>The newest open level of the mode in the game-wide state.</summary>
    public required Func<int> CurrentLevel { get; init; }
    /// <summary>Stores one more open level (a completion of the newest one).</summary>
    public required Action OpenNextLevel { get; init; }

    /// <summary>The mode's scene is in the scene catalogue, so its levels can be played (else: coming soon).</summary>
    public bool Playable => SceneCatalog.Contains(Scene);

    /// <summary>"STARS_" + this + "_" + level: the mode's digit in the stars keys.</summary>
    public int StarsDigit => Id + 1;
    /// <summary>Completions store stars and send level events.</summary>
    public bool RecordsLevels => AnalyticsWord is not null;

    public override string ToString() => $"{Id} {DisplayName}";
}

/// <summary>
/// The game's modes, by id. A new mode is one more entry here (and its scene and level file in the content).
/// </summary>
public static class GameModes
{
    public static readonly IReadOnlyList<GameMode> All = new[]
    {
        new GameMode
        {
            Id = 0, Scene = Constant.GameplayScreen, LevelFile = "arena", ProgressKey = Constant.level,
            AnalyticsWord = "ArenaMode", DisplayName = "ARENA", Accent = new Color(1f, 0.58f, 0.08f, 1f),
            Fighting = true, ReplayNamesScene = true, ScoreBoxLevel = 13,
            CurrentLevel = () => Constant.currentLevel,
            // The arena counts on from the level the menu read, not from the stored count.
            OpenNextLevel = () => PlayerPrefs.SetInt(Constant.level, Constant.currentLevel + 1),
        },
        new GameMode
        {
            Id = 1, Scene = Constant.DeadlyScreen, LevelFile = "deadly", ProgressKey = Constant.deadlyUnlockedLevels,
            AnalyticsWord = "WhirlPoolMode", DisplayName = "DEADLY", Accent = new Color(0.9f, 0.2f, 0.25f, 1f),
            Stars = StarRule.ByTime, Fighting = true, Respawns = 2, ReplayNamesScene = true,
            CurrentLevel = () => Constant.currentLevelDeadly,
            OpenNextLevel = () => Constant.setDeadlyUnlockedLevels(1),
        },
        new GameMode
        {
            Id = 2, Scene = Constant.DeathRaceScreen, LevelFile = "deathrace", ProgressKey = Constant.deathraceUnlockedLevels,
            UnlockKey = "DeathRaceUnlocked", UnlockShownKey = "DeathRaceModeUnlockingVisible",
            AnalyticsWord = "DeathRaceMode", DisplayName = "DEATH RACE", Accent = new Color(0.25f, 0.8f, 0.3f, 1f),
            Tuning = new CarTuning(EngineTorque: 3700f, MaxSpeed: 200f, BrakeTorque: 10000f),
            Stars = StarRule.ByTime, Start = LevelStart.Countdown, Wake = OpponentWake.Release, Race = true,
            CarsDamage = false, OpponentsRam = true, StartCamerasFromLevel = true, RadarHiddenAtStart = true,
            OpponentsShownAtStart = true, ReplayNamesScene = true,
            FailTitle = "RACE LOST",
            CurrentLevel = () => Constant.currentLevelDeathRace,
            OpenNextLevel = () => Constant.setDeathRaceUnlockedLevels(1),
        },
        new GameMode
        {
            Id = 3, Scene = Constant.StuntRaceScreen, LevelFile = "stuntrace", ProgressKey = Constant.stuntraceUnlockedLevels,
            UnlockKey = "StuntRaceUnlocked", UnlockShownKey = "StuntRaceModeUnlockingVisible",
            AnalyticsWord = "StuntRaceMode", DisplayName = "STUNT RACE", Accent = new Color(0.2f, 0.7f, 1f, 1f),
            Stars = StarRule.ByTime, Start = LevelStart.Countdown, Wake = OpponentWake.Release, Race = true,
            StartCamerasAroundCar = true, ReplayNamesScene = true,
            FailTitle = "RACE LOST",
            CurrentLevel = () => Constant.currentLevelStuntRace,
            OpenNextLevel = () => Constant.setStuntRaceUnlockedLevels(1),
        },
        new GameMode
        {
            Id = 4, Scene = Constant.MudRaceScreen, LevelFile = "mudrace", ProgressKey = Constant.mudraceUnlockedLevels,
            UnlockKey = "MudRaceUnlocked",
            DisplayName = "MUD RACE", Accent = new Color(0.72f, 0.5f, 0.3f, 1f),
            Stars = StarRule.None, Race = true, FailTitle = "RACE LOST",
            CurrentLevel = () => Constant.currentLevelMudRace,
            OpenNextLevel = () => Constant.setMudRaceUnlockedLevels(1),
        },
        new GameMode
        {
            Id = 5, Scene = Constant.FreeStyleScreen, LevelFile = "freestyle", ProgressKey = Constant.FreeStyleUnlockedLevels,
            UnlockKey = "FreeStyleUnlocked", UnlockShownKey = "FreeStyleModeUnlockingVisible",
            AnalyticsWord = "FreeStyleMode", DisplayName = "FREE STYLE", Accent = new Color(0.75f, 0.4f, 1f, 1f),
            Tuning = new CarTuning(EngineTorque: 10000f, MaxSpeed: 500f, MinEngineRpm: 500f),
            Start = LevelStart.Countdown, Wake = OpponentWake.None, RadarHiddenAtStart = true, FreeStyle = true,
            CurrentLevel = () => Constant.currentLevelFreeStyle,
            OpenNextLevel = () => Constant.setFreeStyleUnlockedLevels(1),
        },
    };

    /// <summary>The arena: its level texts are the named objective fields of <see cref="Constant"/>.</summary>
    public static GameMode Arena => All[0];

    /// <summary>The mode with this id; null for a number that is no mode.</summary>
    public static GameMode? Get(int id) => id >= 0 && id < All.Count ? All[id] : null;

    /// <summary>The mode the player chose (<see cref="Constant.modeID"/>); null when it is no mode.</summary>
    public static GameMode? Chosen => Get(Constant.modeID);

    /// <summary>The mode whose gameplay scene has this name; null for any other scene.</summary>
    public static GameMode? OfScene(string sceneName)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Scene == sceneName) return All[i];
        return null;
    }

    /// <summary>"0 arena, 1 deadly, …": the modes as the command line's help lists them.</summary>
    public static string Listing()
    {
        var parts = new string[All.Count];
        for (int i = 0; i < All.Count; i++) parts[i] = All[i].Id + " " + All[i].DisplayName.ToLowerInvariant();
        return string.Join(", ", parts);
    }
}
