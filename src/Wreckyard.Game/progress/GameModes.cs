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

/// <summary>Which builder makes a mode's gameplay scene.</summary>
public enum SceneKind
{
    /// <summary>A fighting arena (the level file names which).</summary>
    Arena,
    /// <summary>A race on the track each level names.</summary>
    Race,
    /// <summary>The stunt park.</summary>
    FreeStyle,
}

/// <summary>The values a mode sets on the player's car controller; null keeps the car's own.</summary>
public sealed record CarTuning(float? EngineTorque = null, float? MaxSpeed = null, float? BrakeTorque = null, float? MinEngineRpm = null);

/// <summary>
/// One game mode: where it plays, where its levels and progress are, what it is called and how its rules
/// differ. The rules read it through the number the situation gives them — <see cref="Constant.modeID"/>
/// (the mode the player chose), the level loader's <c>modeID</c> (the mode of the scene in play), or the
/// active scene's name — so a scene started on its own still plays its own rules where the game says so.
/// </summary>
public sealed record GameMode
{
    public required int Id { get; init; }
    /// <summary>The gameplay scene.</summary>
    public required string Scene { get; init; }
    /// <summary>Which builder makes the scene.</summary>
    public required SceneKind Kind { get; init; }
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

    /// <summary>Reads the mode's newest open level from the game-wide state; null reads the stored count.</summary>
    public Func<int>? ReadsCurrentLevel { get; init; }
    /// <summary>Stores one more open level; null adds one to the stored count.</summary>
    public Action? StoresNextLevel { get; init; }
    /// <summary>Moves the game-wide newest open level on by one (a level opened for a video); null: nothing to move.</summary>
    public Action? AdvancesCurrentLevel { get; init; }

    /// <summary>The newest open level of the mode in the game-wide state.</summary>
    public int CurrentLevel() => ReadsCurrentLevel?.Invoke() ?? PlayerPrefs.GetInt(ProgressKey, 1);

    /// <summary>Stores one more open level (a completion of the newest one, or a level opened for a video).</summary>
    public void OpenNextLevel()
    {
        if (StoresNextLevel is { } store) store();
        else PlayerPrefs.SetInt(ProgressKey, PlayerPrefs.GetInt(ProgressKey, 1) + 1);
    }

    public void AdvanceCurrentLevel() => AdvancesCurrentLevel?.Invoke();

    /// <summary>
    /// A new mode that plays by this one's rules under its own id, scene and level file, and keeps its own
    /// progress under "&lt;levelFile&gt;UnlockedLevels": open from the start, its newest level read from the store.
    /// </summary>
    public GameMode CopyAs(int id, string scene, string levelFile, string displayName) => this with
    {
        Id = id,
        Scene = scene,
        LevelFile = levelFile,
        DisplayName = displayName,
        ProgressKey = levelFile + "UnlockedLevels",
        UnlockKey = null,
        UnlockShownKey = null,
        ReadsCurrentLevel = null,
        StoresNextLevel = null,
        AdvancesCurrentLevel = null,
    };

    /// <summary>The mode's scene is in the scene catalogue, so its levels can be played (else: coming soon).</summary>
    public bool Playable => SceneCatalog.Contains(Scene);

    /// <summary>"STARS_" + this + "_" + level: the mode's digit in the stars keys.</summary>
    public int StarsDigit => Id + 1;
    /// <summary>Completions store stars and send level events.</summary>
    public bool RecordsLevels => AnalyticsWord is not null;

    public override string ToString() => $"{Id} {DisplayName}";
}

/// <summary>
/// The game's modes, by id. A new mode is one more entry here (and its level file in the content, and its
/// card in <see cref="MenuModes"/>); the menu, the scene catalogue and the command line read this table.
/// </summary>
public static class GameModes
{
    private static readonly List<GameMode> all = new()
    {
        new GameMode
        {
            Id = 0, Scene = Constant.GameplayScreen, Kind = SceneKind.Arena, LevelFile = "arena", ProgressKey = Constant.level,
            AnalyticsWord = "ArenaMode", DisplayName = "ARENA", Accent = new Color(1f, 0.58f, 0.08f, 1f),
            Fighting = true, ReplayNamesScene = true, ScoreBoxLevel = 13,
            ReadsCurrentLevel = () => Constant.currentLevel,
            // The arena counts on from the level the menu read, not from the stored count.
            StoresNextLevel = () => PlayerPrefs.SetInt(Constant.level, Constant.currentLevel + 1),
            AdvancesCurrentLevel = () => Constant.currentLevel++,
        },
        new GameMode
        {
            Id = 1, Scene = Constant.DeadlyScreen, Kind = SceneKind.Arena, LevelFile = "deadly", ProgressKey = Constant.deadlyUnlockedLevels,
            AnalyticsWord = "WhirlPoolMode", DisplayName = "DEADLY", Accent = new Color(0.9f, 0.2f, 0.25f, 1f),
            Stars = StarRule.ByTime, Fighting = true, Respawns = 2, ReplayNamesScene = true,
            ReadsCurrentLevel = () => Constant.currentLevelDeadly,
            StoresNextLevel = () => Constant.setDeadlyUnlockedLevels(1),
            AdvancesCurrentLevel = () => Constant.currentLevelDeadly++,
        },
        new GameMode
        {
            Id = 2, Scene = Constant.DeathRaceScreen, Kind = SceneKind.Race, LevelFile = "deathrace", ProgressKey = Constant.deathraceUnlockedLevels,
            UnlockKey = "DeathRaceUnlocked", UnlockShownKey = "DeathRaceModeUnlockingVisible",
            AnalyticsWord = "DeathRaceMode", DisplayName = "DEATH RACE", Accent = new Color(0.25f, 0.8f, 0.3f, 1f),
            Tuning = new CarTuning(EngineTorque: 3700f, MaxSpeed: 200f, BrakeTorque: 10000f),
            Stars = StarRule.ByTime, Start = LevelStart.Countdown, Wake = OpponentWake.Release, Race = true,
            CarsDamage = false, OpponentsRam = true, StartCamerasFromLevel = true, RadarHiddenAtStart = true,
            OpponentsShownAtStart = true, ReplayNamesScene = true,
            FailTitle = "RACE LOST",
            ReadsCurrentLevel = () => Constant.currentLevelDeathRace,
            StoresNextLevel = () => Constant.setDeathRaceUnlockedLevels(1),
            AdvancesCurrentLevel = () => Constant.currentLevelDeathRace++,
        },
        new GameMode
        {
            Id = 3, Scene = Constant.StuntRaceScreen, Kind = SceneKind.Race, LevelFile = "stuntrace", ProgressKey = Constant.stuntraceUnlockedLevels,
            UnlockKey = "StuntRaceUnlocked", UnlockShownKey = "StuntRaceModeUnlockingVisible",
            AnalyticsWord = "StuntRaceMode", DisplayName = "STUNT RACE", Accent = new Color(0.2f, 0.7f, 1f, 1f),
            Stars = StarRule.ByTime, Start = LevelStart.Countdown, Wake = OpponentWake.Release, Race = true,
            StartCamerasAroundCar = true, ReplayNamesScene = true,
            FailTitle = "RACE LOST",
            ReadsCurrentLevel = () => Constant.currentLevelStuntRace,
            StoresNextLevel = () => Constant.setStuntRaceUnlockedLevels(1),
            AdvancesCurrentLevel = () => Constant.currentLevelStuntRace++,
        },
        new GameMode
        {
            Id = 4, Scene = Constant.MudRaceScreen, Kind = SceneKind.Race, LevelFile = "mudrace", ProgressKey = Constant.mudraceUnlockedLevels,
            UnlockKey = "MudRaceUnlocked",
            DisplayName = "MUD RACE", Accent = new Color(0.72f, 0.5f, 0.3f, 1f),
            Stars = StarRule.None, Race = true, FailTitle = "RACE LOST",
            ReadsCurrentLevel = () => Constant.currentLevelMudRace,
            StoresNextLevel = () => Constant.setMudRaceUnlockedLevels(1),
            AdvancesCurrentLevel = () => Constant.currentLevelMudRace++,
        },
        new GameMode
        {
            Id = 5, Scene = Constant.FreeStyleScreen, Kind = SceneKind.FreeStyle, LevelFile = "freestyle", ProgressKey = Constant.FreeStyleUnlockedLevels,
            UnlockKey = "FreeStyleUnlocked", UnlockShownKey = "FreeStyleModeUnlockingVisible",
            AnalyticsWord = "FreeStyleMode", DisplayName = "FREE STYLE", Accent = new Color(0.75f, 0.4f, 1f, 1f),
            Tuning = new CarTuning(EngineTorque: 10000f, MaxSpeed: 500f, MinEngineRpm: 500f),
            Start = LevelStart.Countdown, Wake = OpponentWake.None, RadarHiddenAtStart = true, FreeStyle = true,
            ReadsCurrentLevel = () => Constant.currentLevelFreeStyle,
            StoresNextLevel = () => Constant.setFreeStyleUnlockedLevels(1),
            AdvancesCurrentLevel = () => Constant.currentLevelFreeStyle++,
        },
    };

    private static readonly int shipped = all.Count;

    public static IReadOnlyList<GameMode> All => all;

    /// <summary>The modes the game has always had, by their scenes (the named members the game's rules use).</summary>
    public static GameMode Arena => OfScene(Constant.GameplayScreen)!;
    public static GameMode Deadly => OfScene(Constant.DeadlyScreen)!;
    public static GameMode DeathRace => OfScene(Constant.DeathRaceScreen)!;
    public static GameMode StuntRace => OfScene(Constant.StuntRaceScreen)!;
    public static GameMode MudRace => OfScene(Constant.MudRaceScreen)!;
    public static GameMode FreeStyle => OfScene(Constant.FreeStyleScreen)!;

    /// <summary>Adds a mode at run time (a mod's, a test's); its id is the next one and its scene its own.</summary>
    public static void Add(GameMode mode)
    {
        if (mode.Id != all.Count) throw new ArgumentException($"a new mode takes the id {all.Count}, not {mode.Id}", nameof(mode));
        if (OfScene(mode.Scene) is not null) throw new ArgumentException($"the scene '{mode.Scene}' already belongs to a mode", nameof(mode));
        all.Add(mode);
    }

    [StaticReset]
    public static void ResetStatics()
    {
        if (all.Count > shipped) all.RemoveRange(shipped, all.Count - shipped);
    }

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
