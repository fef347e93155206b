using System.Globalization;

namespace Wreckyard.Engine.Storage;

/// <summary>One backup of the store: its file and when it was made (universal time).</summary>
public sealed record StoreBackup(string Path, DateTime MadeUtc);

/// <summary>
/// The store's rolling backups in the data folder's <c>backups/</c>: each a whole SQLite copy named by the
/// moment it was made (<c>prefs-yyyyMMdd-HHmmss.db</c>, universal time). Kept: the newest
/// <see cref="KeepNewest"/>, and the newest of each of the last <see cref="KeepDays"/> days.
/// </summary>
public static class StoreBackups
{
    public const string FolderName = "backups";
    public const int KeepNewest = 10;
    public const int KeepDays = 7;

    private const string Prefix = "prefs-", Suffix = ".db", StampFormat = "yyyyMMdd-HHmmss";

    public static string FolderOf(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>Every backup in the folder, newest first (files not named as backups are left alone).</summary>
    public static List<StoreBackup> List(string dataFolder)
    {
        var found = new List<(StoreBackup Backup, int Sequence)>();
        string folder = FolderOf(dataFolder);
        if (Directory.Exists(folder))
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                {
                    string stamp = System.IO.Path.GetFileName(file)[Prefix.Length..^Suffix.Length];
                    int sequence = 1;
                    // Two made within one second: the second is -2, the third -3.
                    if (stamp.Length > StampFormat.Length + 1 && stamp[StampFormat.Length] == '-'
                        && int.TryParse(stamp[(StampFormat.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out sequence))
                        stamp = stamp[..StampFormat.Length];
                    if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime made))
                        found.Add((new StoreBackup(file, made), sequence));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        found.Sort((a, b) => a.Backup.MadeUtc != b.Backup.MadeUtc ? b.Backup.MadeUtc.CompareTo(a.Backup.MadeUtc) : b.Sequence.CompareTo(a.Sequence));
        return found.ConvertAll(f => f.Backup);
    }

    /// <summary>A free file name for a backup made at <paramref name="utc"/>.</summary>
    internal static string NewPath(string dataFolder, DateTime utc)
    {
        string folder = FolderOf(dataFolder);
        string stamp = utc.ToString(StampFormat, CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(folder, Prefix + stamp + Suffix);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{Prefix}{stamp}-{n}{Suffix}");
        return path;
    }

    /// <summary>
    /// Makes a backup of <paramref name="database"/> into the data folder's backups, checks it, then drops
    /// the backups no longer kept. Any thread may call it. Answers the new backup, or null with the problem.
    /// </summary>
    internal static StoreBackup? Make(string dataFolder, string database, DateTime utc, out string problem)
    {
        try { Directory.CreateDirectory(FolderOf(dataFolder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the folder '{FolderOf(dataFolder)}' cannot be created ({e.Message})";
            return null;
        }
        string target = NewPath(dataFolder, utc);
        if (PreferenceFile.BackUp(database, target, out problem) != FileOutcome.Done) return null;
        Prune(dataFolder, utc);
        return new StoreBackup(target, new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc));
    }

    /// <summary>Which backups are kept: the newest ten, and the newest of each of the last seven days (by the local calendar).</summary>
    public static bool[] Kept(IReadOnlyList<StoreBackup> newestFirst, DateTime nowUtc)
    {
        var keep = new bool[newestFirst.Count];
        var days = new HashSet<DateTime>();
        DateTime today = nowUtc.ToLocalTime().Date;
        for (int i = 0; i < newestFirst.Count; i++)
        {
            if (i < KeepNewest) keep[i] = true;
            DateTime day = newestFirst[i].MadeUtc.ToLocalTime().Date;
            if ((today - day).TotalDays < KeepDays && days.Add(day)) keep[i] = true;
        }
        return keep;
    }

    internal static void Prune(string dataFolder, DateTime nowUtc)
    {
        List<StoreBackup> all = List(dataFolder);
        bool[] keep = Kept(all, nowUtc);
        for (int i = 0; i < all.Count; i++)
        {
            if (keep[i]) continue;
            try { File.Delete(all[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
