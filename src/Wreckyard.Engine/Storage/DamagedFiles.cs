using System.Globalization;

namespace Wreckyard.Engine.Storage;

/// <summary>Moves a damaged preferences file (and its journals) out of the way, keeping it for inspection.</summary>
internal static class DamagedFiles
{
    public static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>A free name beside <paramref name="path"/>: path.corrupt-yyyyMMdd-HHmmss[-n].</summary>
    public static string AsideName(string path)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        return target;
    }

    /// <summary>Moves one file or folder aside; answers its new name, or null (with a warning) when it cannot be moved.</summary>
    public static string? MoveOne(string path, Action<string> warn)
    {
        string target = AsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else if (File.Exists(path)) File.Move(path, target);
            else return null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"'{path}' could not be moved aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Moves the database and its journal files aside; answers the new name of the database, or null.</summary>
    public static string? MoveAside(string path, Action<string> warn)
    {
        string? moved = MoveOne(path, warn);
        if (moved == null) return null;

        // The journal files belong with the database they journal: keep them next to it under the
        // names SQLite looks for, so the moved copy can still be opened as it was.
        foreach (string suffix in JournalSuffixes)
        {
            string journal = path + suffix;
            try
            {
                if (File.Exists(journal)) File.Move(journal, moved + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(journal); } catch (Exception) { /* a stale journal is reported by the reopen */ }
                warn($"The preferences journal '{journal}' could not be moved aside: {e.Message}");
            }
        }
        return moved;
    }
}
