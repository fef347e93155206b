using Wreckyard.Engine;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>A game mode as the menu presents it: the mode's entry of the table of modes, its card and the controller's button.</summary>
internal sealed record MenuMode(GameMode Mode, string CardName, string Blurb, Action<MainMenuScript> Choose)
{
    public int Id => Mode.Id;
    public string Title => Mode.DisplayName;
    public Color Accent => Mode.Accent;

    /// <summary>The mode's scene is in the game; otherwise its card says it is coming soon.</summary>
    public bool IsBuilt => Mode.Playable;

    /// <summary>How many level cards the mode's list holds: the levels of its level file (none without one).</summary>
    public int LevelCount => Data.LevelFile.CountLevels(Mode.LevelFile) ?? 0;
}

internal static class MenuModes
{
    public static readonly MenuMode[] All =
    {
        new(GameModes.All[0], "ArenaMode", "Smash every wave of cars in the bowl", m => m.SingleMode()),
        new(GameModes.All[1], "DeadlyMode", "Survive the whirlpool: two spare cars", m => m.DeadlyMode()),
        new(GameModes.All[2], "DeathRaceMode", "One against one, and it rams", m => m.DeathRaceMode()),
        new(GameModes.All[3], "StuntRaceMode", "Beat the clock on an impossible track", m => m.StuntRaceMode()),
        new(GameModes.All[4], "MudRaceMode", "Race through the mud", m => m.MudRaceMode()),
        new(GameModes.All[5], "FreeStyleMode", "Air time, long jumps and flips", m => m.FreeStyleMode()),
    };
}
