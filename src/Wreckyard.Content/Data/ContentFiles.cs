namespace Wreckyard.Content.Data;

/// <summary>Where the game's data files are: the content folder copied beside the game's binaries.</summary>
public static class ContentFiles
{
    /// <summary>Another folder to read the data files from (a test's altered copy); null reads the shipped ones.</summary>
    public static string? Override;

    public static string Folder => Override ?? Path.Combine(AppContext.BaseDirectory, "content");

    [Wreckyard.Engine.StaticReset]
    public static void ResetStatics() => Override = null;
}

/// <summary>The loading screen's tips, in the order they cycle.</summary>
public static class TipList
{
    public const string FileName = "tips.json";

    public static IReadOnlyList<string> Load(string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        return JsonFields.Read(Path.Combine(folder, FileName), FileName, root =>
        {
            var tips = new List<string>();
            foreach (var t in root.Array("tips", minLength: 1)) tips.Add(t.AsString());
            return tips;
        });
    }
}
