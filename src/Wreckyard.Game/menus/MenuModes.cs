using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>How a mode's card opens.</summary>
public enum ModeLock
{
    /// <summary>Open from the start.</summary>
    Open,
    /// <summary>Opens once the open levels of <see cref="MenuMode.SummedModes"/> add up to <see cref="MenuMode.OpeningSum"/>, with the lock's animation.</summary>
    LevelSum,
    /// <summary>Opens a day after the first visit, counting down on its card.</summary>
    Day,
}

/// <summary>How a mode's level cards show their lock.</summary>
public enum LevelCardLook
{
    /// <summary>An open mark with a NEW tag, a played mark and a padlock in its container.</summary>
    FourObject,
    /// <summary>A highlight border and a padlock that springs open with a picture sequence.</summary>
    AnimatedLock,
}

/// <summary>
/// A game mode as the menu presents it: its card, what locks it and what the lock says, its level panel
/// and cards, and its level-for-a-video offer. One row per row of <see cref="GameModes"/>.
/// </summary>
public sealed record MenuMode
{
    public required GameMode Mode { get; init; }
    /// <summary>The card's object name (the lock overlay is this + "Locked").</summary>
    public required string CardName { get; init; }
    public required string Blurb { get; init; }
    /// <summary>The analytics event of choosing the mode; null sends none.</summary>
    public string? ChosenEvent { get; init; }
    /// <summary>The analytics event each of its level cards sends when shown.</summary>
    public required string LevelsShownEvent { get; init; }

    public ModeLock Lock { get; init; } = ModeLock.Open;
    /// <summary>The modes whose stored open levels add up towards opening this one.</summary>
    public IReadOnlyList<int> SummedModes { get; init; } = System.Array.Empty<int>();
    public int OpeningSum { get; init; }
    /// <summary>What a tap on the locked card flashes; null flashes the menu's "still locked" message.</summary>
    public string? LockedMessage { get; init; }

    public LevelCardLook CardLook { get; init; } = LevelCardLook.FourObject;
    /// <summary>Adds the level card's controller; null adds one that reads its mode from this row.</summary>
    public Func<GameObject, LevelButton>? AddsCardController { get; init; }
    /// <summary>The level list scrolls to the mode's newest open level when shown.</summary>
    public bool ScrollsToCurrentLevel { get; init; }
    /// <summary>The level panel offers a video that opens the next level.</summary>
    public bool OffersLevelVideo { get; init; }
    /// <summary>What that video does; null opens the next level and replays the cards' reveal.</summary>
    public Action<MainMenuScript>? OpensLevelByVideo { get; init; }

    public int Id => Mode.Id;
    public string Title => Mode.DisplayName;
    public Color Accent => Mode.Accent;
    /// <summary>The mode's scene is in the game; otherwise its card says it is coming soon.</summary>
    public bool IsBuilt => Mode.Playable;

    /// <summary>The card starts under its lock overlay.</summary>
    public bool StartsLocked => Lock != ModeLock.Open;

    /// <summary>The line the lock shows under its padlock.</summary>
    public string LockHint => Lock switch
    {
        ModeLock.LevelSum => $"OPEN {OpeningSum} LEVELS TO UNLOCK",
        ModeLock.Day => "OPENS AFTER A DAY",
        _ => "LOCKED",
    };

    /// <summary>The stored open levels of <see cref="SummedModes"/>, added up.</summary>
    public int LevelSum()
    {
        int sum = 0;
        foreach (int id in SummedModes)
            if (GameModes.Get(id) is { } mode) sum += PlayerPrefs.GetInt(mode.ProgressKey, 1);
        return sum;
    }

    /// <summary>Adds the level card's controller to a card, of the mode's own kind.</summary>
    public LevelButton AddCardController(GameObject card)
    {
        if (AddsCardController is { } add) return add(card);
        LevelButton button = CardLook == LevelCardLook.AnimatedLock ? card.AddComponent<AnimatedLockLevelButton>() : card.AddComponent<FourObjectLevelButton>();
        button.mode = Id;
        return button;
    }

    /// <summary>The menu row of a new mode modelled on this one (see <see cref="GameMode.CopyAs"/>): open from the start, cards of its own.</summary>
    public MenuMode CopyFor(GameMode mode, string cardName) => this with
    {
        Mode = mode,
        CardName = cardName,
        Lock = ModeLock.Open,
        SummedModes = System.Array.Empty<int>(),
        LockedMessage = null,
        AddsCardController = null,
        OpensLevelByVideo = null,
        ChosenEvent = null,
    };
}

/// <summary>The menu's rows of the modes, in the order of <see cref="GameModes"/>; the main menu builds and runs its cards from them.</summary>
public static class MenuModes
{
    private static readonly List<MenuMode> all = new()
    {
        new MenuMode
        {
            Mode = GameModes.Arena, CardName = "ArenaMode", Blurb = "Smash every wave of cars in the bowl",
            LevelsShownEvent = "Arena_Level_Selection_Screen",
            AddsCardController = card => card.AddComponent<LevelButtonController>(),
            ScrollsToCurrentLevel = true, OffersLevelVideo = true, OpensLevelByVideo = menu => menu.UnlockNextLevel(),
        },
        new MenuMode
        {
            Mode = GameModes.Deadly, CardName = "DeadlyMode", Blurb = "Survive the whirlpool: two spare cars",
            ChosenEvent = "DeadlyMode_Select", LevelsShownEvent = "Arena_Level_Selection_Screen",
            AddsCardController = card => card.AddComponent<DeadlyLevelButtonController>(),
            ScrollsToCurrentLevel = true, OffersLevelVideo = true,
        },
        new MenuMode
        {
            Mode = GameModes.DeathRace, CardName = "DeathRaceMode", Blurb = "One against one, and it rams",
            ChosenEvent = "DeadlyMode_Select", LevelsShownEvent = "DeathRace_Level_Selection_Screen",
            Lock = ModeLock.LevelSum, SummedModes = new[] { GameModes.Arena.Id, GameModes.DeathRace.Id }, OpeningSum = MainMenuScript.DeathRaceSum,
            LockedMessage = $"Open {MainMenuScript.DeathRaceSum} levels in ARENA and DEATH RACE together to play DEATH RACE",
            AddsCardController = card => card.AddComponent<DeathRaceLevelButtonController>(),
            ScrollsToCurrentLevel = true, OffersLevelVideo = true,
        },
        new MenuMode
        {
            Mode = GameModes.StuntRace, CardName = "StuntRaceMode", Blurb = "Beat the clock on an impossible track",
            ChosenEvent = "StuntRaceMode_Select", LevelsShownEvent = "StuntRace_Level_Selection_Screen",
            Lock = ModeLock.LevelSum, SummedModes = new[] { GameModes.Arena.Id, GameModes.Deadly.Id, GameModes.DeathRace.Id }, OpeningSum = MainMenuScript.StuntRaceSum,
            LockedMessage = $"Open {MainMenuScript.StuntRaceSum} levels in ARENA, DEADLY and DEATH RACE together to play STUNT RACE",
            AddsCardController = card => card.AddComponent<StuntRaceLevelButtonController>(),
            ScrollsToCurrentLevel = true, OffersLevelVideo = true,
        },
        new MenuMode
        {
            Mode = GameModes.MudRace, CardName = "MudRaceMode", Blurb = "Race through the mud",
            ChosenEvent = "MudRaceMode_Select", LevelsShownEvent = "MudRace_Level_Selection_Screen",
            Lock = ModeLock.Day,
            CardLook = LevelCardLook.AnimatedLock, AddsCardController = card => card.AddComponent<MudRaceLevelButtonController>(),
        },
        new MenuMode
        {
            Mode = GameModes.FreeStyle, CardName = "FreeStyleMode", Blurb = "Air time, long jumps and flips",
            ChosenEvent = "MudRaceMode_Select", LevelsShownEvent = "FreeStyle_Level_Selection_Screen",
            Lock = ModeLock.LevelSum, SummedModes = new[] { GameModes.Arena.Id, GameModes.Deadly.Id, GameModes.StuntRace.Id, GameModes.DeathRace.Id }, OpeningSum = MainMenuScript.FreeStyleSum,
            LockedMessage = $"Open {MainMenuScript.FreeStyleSum} levels in ARENA, DEADLY, DEATH RACE and STUNT RACE together to play FREE STYLE",
            CardLook = LevelCardLook.AnimatedLock, AddsCardController = card => card.AddComponent<FreeStyleLevelButtonController1>(),
        },
    };

    private static readonly int shipped = all.Count;

    public static IReadOnlyList<MenuMode> All => all;

    /// <summary>The row of a mode id; null for a number that is no mode.</summary>
    public static MenuMode? Get(int id) => id >= 0 && id < all.Count ? all[id] : null;

    public static MenuMode Of(GameMode mode) => all[mode.Id];

    /// <summary>Adds the menu row of a mode added to <see cref="GameModes"/> at run time.</summary>
    public static void Add(MenuMode row)
    {
        if (row.Id != all.Count || !ReferenceEquals(GameModes.Get(row.Id), row.Mode))
            throw new ArgumentException($"the menu row must follow its mode's row: id {all.Count} of the mode table", nameof(row));
        all.Add(row);
    }

    [StaticReset]
    public static void ResetStatics()
    {
        if (all.Count > shipped) all.RemoveRange(shipped, all.Count - shipped);
    }
}
