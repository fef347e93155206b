using Wreckyard.Content.Tracks;
using Wreckyard.Game;

namespace Wreckyard.Content.Data;

/// <summary>
/// The content the game plays from: the shipped folder with, optionally, a folder of the player's laid over
/// it (<c>--content-dir</c>: a file there takes the place of the shipped one of the same name, a new file is
/// added). A reload copies both layers into a fresh folder, reads and checks every file there, and only when
/// all of them pass hands that folder to the readers; otherwise the content stays what it was.
/// </summary>
public static class ContentSnapshot
{
    /// <summary>The folder laid over the shipped content; null for none.</summary>
    public static string? Overlay;

    private static string? current;
    private static int made;

    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folders a change to which means new content: the shipped one and the overlay.</summary>
    public static IEnumerable<string> Sources()
    {
        yield return Shipped;
        if (Overlay is not null) yield return Overlay;
    }

    /// <summary>
    /// Reads every content file of the layers into a new snapshot and checks it; swaps it in when all pass.
    /// Returns the first error (file, field, what is wrong), or null when the new content is in use.
    /// </summary>
    public static ContentError? Reload()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"wreckyard-content-{Environment.ProcessId}-{++made}");
        try
        {
            CopyLayers(folder);
            Check(folder);
        }
        catch (ContentError e)
        {
            Remove(folder);
            return e;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(folder);
            return new ContentError(Overlay ?? Shipped, "", $"cannot be copied ({e.Message})");
        }
        var old = current;
        current = folder;
        ContentFiles.Override = folder;
        LevelTextFields.LoadAll(folder);
        if (old is not null) Remove(old);
        return null;
    }

    /// <summary>Reads and checks every content file of a folder as the game would use it; throws the first error.</summary>
    public static void Check(string folder)
    {
        var cars = CarCatalogue.Load(folder);
        foreach (var mode in GameModes.All)
        {
            switch (mode.Kind)
            {
                case SceneKind.Arena:
                    LevelFile.Load(mode.LevelFile, cars, folder);
                    break;
                case SceneKind.Race:
                    foreach (var level in RaceLevelFile.Load(mode.LevelFile, cars, folder).Levels) TrackFile.Load(level.Track, folder);
                    break;
                case SceneKind.FreeStyle:
                    FreeStyleLevelFile.Load(mode.LevelFile, folder);
                    break;
            }
        }
        TipList.Load(folder);
        CrossPromotionList.Load(folder);
    }

    private static void CopyLayers(string to)
    {
        foreach (var from in Sources())
        {
            if (!Directory.Exists(from)) throw new ContentError(from, "", "is not a folder");
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Wreckyard.Engine.Debug.LogWarning($"Content: the old snapshot {folder} could not be removed ({e.Message})"); }
    }

    [Wreckyard.Engine.StaticReset]
    public static void ResetStatics()
    {
        if (current is not null) Remove(current);
        current = null;
        Overlay = null;
    }
}
