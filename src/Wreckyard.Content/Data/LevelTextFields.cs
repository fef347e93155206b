using Wreckyard.Game;

namespace Wreckyard.Content.Data;

/// <summary>
/// The fields every level row of every mode carries for what the level says: "objective" (the dialog's text),
/// "night" (true or false; left out, the scene keeps its own sky) and "rainChance" (0 to 1; left out, one level
/// in five).
/// </summary>
public static class LevelTextFields
{
    internal static LevelText Read(JsonFields level) => new(
        level.String("objective"),
        level.Has("night") ? level.Bool("night") : null,
        level.Has("rainChance") ? level.Float("rainChance", 0f, 1f) : LevelText.DefaultRainChance);

    /// <summary>
    /// Reads the texts of a mode's levels from its file, without the rest of the level (no car catalogue
    /// needed), and hands them to the game.
    /// </summary>
    public static IReadOnlyList<LevelText> Load(GameMode mode, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var texts = JsonFields.Read(Path.Combine(folder, "levels", mode.LevelFile + ".json"), $"levels/{mode.LevelFile}.json", root =>
        {
            var list = new List<LevelText>();
            foreach (var l in root.Array("levels", minLength: 1)) list.Add(Read(l));
            return list;
        });
        LevelTexts.Set(mode, texts);
        return texts;
    }

    /// <summary>Every mode's level texts; a file that cannot be read is logged and its mode keeps what it had.</summary>
    public static void LoadAll(string? contentFolder = null)
    {
        foreach (var mode in GameModes.All)
        {
            try { Load(mode, contentFolder); }
            catch (ContentError e) { Wreckyard.Engine.Debug.LogError(e.Message); }
        }
    }

    internal static IReadOnlyList<LevelText> Of<T>(IReadOnlyList<T> levels, Func<T, LevelText> text)
    {
        var list = new LevelText[levels.Count];
        for (int i = 0; i < list.Length; i++) list[i] = text(levels[i]);
        return list;
    }
}
