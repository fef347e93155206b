using System.Text.Json;

namespace Wreckyard.Engine.Storage;

/// <summary>
/// Changes that could not reach the file yet (another program held it), kept in order. A copy goes to
/// <c>prefs.pending</c> as each change is queued, so a game killed while the lock is held loses none of
/// them: the next start reads the file and saves them. Later changes of one key replace earlier ones.
/// </summary>
internal sealed class PendingChanges : IDisposable
{
    public const string FileName = "prefs.pending";

    private readonly List<PreferenceChange> changes = new();
    private readonly Dictionary<string, int> indexOfKey = new(StringComparer.Ordinal);
    private readonly string? path;
    private FileStream? copy;
    private Utf8JsonWriter? writer;

    /// <param name="folder">Where the copy is kept; null keeps the queue in memory only.</param>
    public PendingChanges(string? folder) => path = folder == null ? null : Path.Combine(folder, FileName);

    public int Count => changes.Count;

    public IReadOnlyList<PreferenceChange> Items => changes;

    /// <summary>Set when the copy on disk could not be written (the queue itself is whole).</summary>
    public string? CopyProblem { get; private set; }

    public void Add(in PreferenceChange change, bool copyToDisk = true)
    {
        Queue(change);
        if (copyToDisk) WriteCopy(change);
    }

    private void Queue(in PreferenceChange change)
    {
        if (change.What == PreferenceChange.Action.DeleteAll)
        {
            changes.Clear();
            indexOfKey.Clear();
            changes.Add(change);
            return;
        }
        if (indexOfKey.TryGetValue(change.Key, out int at)) changes[at] = change;
        else
        {
            indexOfKey[change.Key] = changes.Count;
            changes.Add(change);
        }
    }

    /// <summary>Empties the queue and removes its copy: every change has reached the file.</summary>
    public void Clear()
    {
        changes.Clear();
        indexOfKey.Clear();
        CloseCopy();
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CopyProblem = e.Message; }
    }

    /// <summary>
    /// Queues the changes a previous run left in the folder's copy (without writing them again). Answers how
    /// many were read; a last line cut short by the kill is skipped.
    /// </summary>
    public int ReadLeftOver()
    {
        if (path == null || !File.Exists(path)) return 0;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CopyProblem = e.Message;
            return 0;
        }
        int read = 0;
        foreach (string line in lines)
        {
            if (Parse(line) is not { } change) continue;
            Queue(change);
            read++;
        }
        return read;
    }

    private void WriteCopy(in PreferenceChange change)
    {
        if (path == null || CopyProblem != null) return;
        try
        {
            if (copy == null)
            {
                copy = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                writer = new Utf8JsonWriter(copy);
            }
            Format(writer!, change);
            writer!.Flush();
            copy.WriteByte((byte)'\n');
            // Into the system's hands at once: a killed process keeps what it handed over.
            copy.Flush();
            writer.Reset(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CopyProblem = e.Message;
            CloseCopy();
        }
    }

    private static void Format(Utf8JsonWriter w, in PreferenceChange change)
    {
        w.WriteStartObject();
        switch (change.What)
        {
            case PreferenceChange.Action.Set:
                w.WriteString("set", change.Key);
                switch (change.Value.Kind)
                {
                    case StoredValue.Type.Int: w.WriteNumber(StoredValue.IntTag, change.Value.Int); break;
                    // By its bits, so NaN and -0 come back exactly.
                    case StoredValue.Type.Float: w.WriteNumber(StoredValue.FloatTag, BitConverter.SingleToInt32Bits(change.Value.Float)); break;
                    default: w.WriteString(StoredValue.StringTag, change.Value.String); break;
                }
                break;
            case PreferenceChange.Action.Delete:
                w.WriteString("delete", change.Key);
                break;
            default:
                w.WriteBoolean("deleteAll", true);
                break;
        }
        w.WriteEndObject();
    }

    private static PreferenceChange? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            if (e.TryGetProperty("set", out JsonElement key))
            {
                if (e.TryGetProperty(StoredValue.IntTag, out JsonElement i)) return PreferenceChange.Set(key.GetString()!, new StoredValue(i.GetInt32()));
                if (e.TryGetProperty(StoredValue.FloatTag, out JsonElement f)) return PreferenceChange.Set(key.GetString()!, new StoredValue(BitConverter.Int32BitsToSingle(f.GetInt32())));
                if (e.TryGetProperty(StoredValue.StringTag, out JsonElement s)) return PreferenceChange.Set(key.GetString()!, new StoredValue(s.GetString()!));
                return null;
            }
            if (e.TryGetProperty("delete", out key)) return PreferenceChange.Delete(key.GetString()!);
            if (e.TryGetProperty("deleteAll", out _)) return PreferenceChange.DeleteAll();
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private void CloseCopy()
    {
        writer?.Dispose();
        writer = null;
        copy?.Dispose();
        copy = null;
    }

    public void Dispose() => CloseCopy();
}
