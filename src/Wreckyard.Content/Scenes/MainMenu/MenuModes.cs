using Wreckyard.Engine;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>A game mode as the menu presents it: its card, colour, level file and the controller's button.</summary>
internal sealed record MenuMode(int Id, string Title, string CardName, string LevelFile, Color Accent, string Blurb, Action<MainMenuScript> Choose)
{
    /// <summary>The mode's scene is in the game; otherwise its card says it is coming soon.</summary>
    public bool IsBuilt => LevelEntry.SceneOfMode(Id) is { } scene && SceneCatalog.Contains(scene);

    /// <summary>How many level cards the mode's list holds: the levels of its level file.</summary>
    public int LevelCount => Data.LevelFile.CountLevels(LevelFile);
}

internal static class MenuModes
{
    public static readonly MenuMode[] All =
    {
        new(0, "ARENA", "ArenaMode", "arena", new Color(1f, 0.58f, 0.08f, 1f), "Smash every wave of cars in the bowl", m => m.SingleMode()),
        new(1, "DEADLY", "DeadlyMode", "deadly", new Color(0.9f, 0.2f, 0.25f, 1f), "Survive the whirlpool: two spare cars", m => m.DeadlyMode()),
        new(2, "DEATH RACE", "DeathRaceMode", "deathrace", new Color(0.62f, 0.3f, 0.95f, 1f), "One against one, and it rams", m => m.DeathRaceMode()),
        new(3, "STUNT RACE", "StuntRaceMode", "stuntrace", new Color(0.18f, 0.62f, 1f, 1f), "Beat the clock on an impossible track", m => m.StuntRaceMode()),
        new(4, "MUD RACE", "MudRaceMode", "mudrace", new Color(0.6f, 0.42f, 0.22f, 1f), "Race through the mud", m => m.MudRaceMode()),
        new(5, "FREE STYLE", "FreeStyleMode", "freestyle", new Color(0.2f, 0.8f, 0.45f, 1f), "Air time, long jumps and flips", m => m.FreeStyleMode()),
    };
}
