using Wreckyard.Engine;

namespace Wreckyard.Content.Scenes;

/// <summary>Stands in for the main menu until the real one is built; keeps its scene name.</summary>
internal static class PlaceholderMenu
{
    public static void Build()
    {
        Boot.Add();
        _ = new GameObject("MainMenu");
    }
}
