using System.Globalization;
using System.Text;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>What a saved replay says about itself, before its recording.</summary>
public sealed record ReplayHeader(int Mode, int Level, int Car, string Paint, int Seed, string GameVersion, DateTime Date, int Steps, float StepSeconds)
{
    public float Seconds => Steps * StepSeconds;
}

/// <summary>A saved replay that cannot be opened, with the one line that says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>One file of the replays folder as the list shows it: its header, or why it cannot be read.</summary>
public sealed record ReplayListing(string Path, string Name, ReplayHeader? Header, string? Problem);

/// <summary>
/// Saved replays in the data folder's "replays" folder, one file each: the magic "WYREPLAY", the format
/// number, the game's version, the length and checksum of what follows, then the header and the recording.
/// A file is written whole under a temporary name and then renamed, so a replay is there complete or not at
/// all. A file that is not a replay, is cut short, fails its checksum or comes from another format is named
/// in one line and left as it is.
/// </summary>
public static class ReplayFile
{
    public const string FolderName = "replays";
    public const string Extension = ".wyreplay";
    public const int FormatVersion = 1;
    /// <summary>The folder holds at most this much; a save that would pass it is refused with a message.</summary>
    public const long FolderCapBytes = 256L * 1024 * 1024;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("WYREPLAY");
    private static bool diskFullLogged;

    public static string FolderPath => Path.Combine(Application.persistentDataPath, FolderName);

    [StaticReset]
    private static void ResetStatics() => diskFullLogged = false;

    /// <summary>
    /// Saves a recording; answers the file's path, or null with <paramref name="problem"/> saying why
    /// (the folder full, the disk full, the folder not writable). Never throws.
    /// </summary>
    public static string? Save(ReplayHeader header, ReplayRecording recording, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = Encode(header, recording);
        }
        catch (Exception e)
        {
            problem = "The replay could not be put together: " + e.Message;
            Debug.LogError(problem);
            return null;
        }
        string folder = FolderPath;
        string name = header.Date.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + $"-mode{header.Mode}-level{header.Level}";
        string path = Path.Combine(folder, name + Extension);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            long used = FolderBytes(folder);
            if (used + bytes.Length > FolderCapBytes)
            {
                problem = $"The replays folder is full ({used / (1024 * 1024)} of {FolderCapBytes / (1024 * 1024)} MB): delete some replays to save this one.";
                Debug.LogWarning(problem);
                return null;
            }
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
            temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            Debug.Log($"Replay saved: {path} ({bytes.Length} bytes).");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            problem = "The replay could not be saved: " + e.Message;
            // A full disk is said once; the game goes on without the file.
            if (!diskFullLogged) Debug.LogError(problem);
            diskFullLogged = true;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static long FolderBytes(string folder)
    {
        long total = 0;
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + Extension)) total += f.Length;
        return total;
    }

    public static byte[] Encode(ReplayHeader header, ReplayRecording recording)
    {
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(header.Mode); w.Write(header.Level); w.Write(header.Car); w.Write(header.Paint);
            w.Write(header.Seed); w.Write(header.Date.ToUniversalTime().Ticks); w.Write(header.Steps); w.Write(header.StepSeconds);
            recording.WriteTo(w);
        }
        var body = payload.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(header.GameVersion);
            w.Write(body.Length);
            w.Write(Crc32(body));
            w.Write(body);
        }
        return file.ToArray();
    }

    /// <summary>Reads a saved replay's header (and, given one, its recording into <paramref name="into"/>). Throws <see cref="ReplayFileException"/>.</summary>
    public static ReplayHeader Read(string path, ReplayRecording? into = null)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The replay {name} cannot be read: {e.Message}");
        }
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        try
        {
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new ReplayFileException($"The file {name} is not a replay of this game.");
            int format = r.ReadInt32();
            string version = r.ReadString();
            if (format != FormatVersion)
                throw new ReplayFileException($"The replay {name} was saved by another version of the game ({version}, format {format}; this one reads format {FormatVersion}).");
            int length = r.ReadInt32();
            uint crc = r.ReadUInt32();
            long left = bytes.Length - r.BaseStream.Position;
            if (length < 0 || left < length) throw new ReplayFileException($"The replay {name} is cut short ({left} of its {length} bytes are there).");
            var body = r.ReadBytes(length);
            if (Crc32(body) != crc) throw new ReplayFileException($"The replay {name} is damaged (its checksum does not match).");
            using var b = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var header = new ReplayHeader(b.ReadInt32(), b.ReadInt32(), b.ReadInt32(), b.ReadString(), b.ReadInt32(), version,
                new DateTime(b.ReadInt64(), DateTimeKind.Utc).ToLocalTime(), b.ReadInt32(), b.ReadSingle());
            into?.ReadFrom(b);
            return header;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IOException)
        {
            throw new ReplayFileException($"The replay {name} is damaged ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>Every file of the folder, newest first; a file that cannot be read is listed with its problem.</summary>
    public static List<ReplayListing> List()
    {
        var list = new List<ReplayListing>();
        string folder = FolderPath;
        if (!Directory.Exists(folder)) return list;
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension);
        Array.Sort(files, (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        foreach (var f in files)
        {
            string shown = Path.GetFileNameWithoutExtension(f.Name);
            try
            {
                list.Add(new ReplayListing(f.FullName, shown, Read(f.FullName), null));
            }
            catch (ReplayFileException e)
            {
                Debug.LogWarning(e.Message);
                list.Add(new ReplayListing(f.FullName, shown, null, e.Message));
            }
        }
        return list;
    }

    /// <summary>Gives a replay a new name (letters, digits, spaces, '-' and '_' kept); answers the new path, or null with the reason.</summary>
    public static string? Rename(string path, string newName, out string? problem)
    {
        problem = null;
        var clean = new StringBuilder();
        foreach (char c in newName.Trim())
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_') clean.Append(c);
        if (clean.Length == 0)
        {
            problem = "A replay's name needs a letter or a digit.";
            return null;
        }
        string target = Path.Combine(Path.GetDirectoryName(path)!, clean + Extension);
        try
        {
            if (File.Exists(target)) { problem = $"There is a replay named {clean} already."; return null; }
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The replay could not be renamed: " + e.Message;
            Debug.LogWarning(problem);
            return null;
        }
    }

    public static bool Delete(string path, out string? problem)
    {
        problem = null;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The replay could not be deleted: " + e.Message;
            Debug.LogWarning(problem);
            return false;
        }
    }

    private static uint[]? crcTable;

    private static uint Crc32(byte[] data)
    {
        var table = crcTable ??= MakeTable();
        uint crc = 0xffffffffu;
        foreach (byte b in data) crc = table[(crc ^ b) & 0xff] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }
}
