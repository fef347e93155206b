using System.Buffers;
using System.Text.Json;

namespace Wreckyard.Engine.Storage;

/// <summary>
/// Changes that could not reach the file yet, kept in order. A copy goes to <c>prefs.pending</c> as each
/// change is queued, so a game killed meanwhile loses none of them: the next start reads the copy and saves
/// them. Each line of the copy is one whole change — a single value, or values that belong together (a
/// purchase, a level's results) — so a line cut short by a kill drops that change whole, never half of it.
/// The first line says why the queue was started, so the next start can say what really happened. Later
/// changes of one key replace earlier ones in memory; the queue reaches the file in one commit.
/// </summary>
internal sealed class PendingChanges : IDisposable
{
    public const string FileName = "prefs.pending";

    private readonly List<PreferenceChange> changes = new();
    private readonly Dictionary<string, int> indexOfKey = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private FileStream? copy;

    /// <param name="folder">Where the copy is kept; null keeps the queue in memory only.</param>
    public PendingChanges(string? folder) => path = folder == null ? null : Path.Combine(folder, FileName);

    public int Count => changes.Count;

    public IReadOnlyList<PreferenceChange> Items => changes;

    /// <summary>Set while the copy on disk cannot be written (the queue in memory is whole); <see cref="RetryCopy"/> tries again.</summary>
    public string? CopyProblem { get; private set; }

    /// <summary>Why the previous run's queue was started, as its copy says (null when it does not say).</summary>
    public string? LeftOverReason { get; private set; }

    /// <param name="why">Why the file could not take the change; kept with the copy for the next start.</param>
    public void Add(in PreferenceChange change, string why)
    {
        Queue(change);
        if (!CanCopy()) return;
        line.Clear();
        using (var w = new Utf8JsonWriter(line))
        {
            w.WriteStartArray();
            Format(w, change);
            w.WriteEndArray();
        }
        AppendLine(why);
    }

    /// <summary>Queues values that belong together: they are one line of the copy, so they survive a kill together or not at all.</summary>
    public void AddTogether(IReadOnlyList<PreferenceChange> group, string why)
    {
        foreach (PreferenceChange change in group) Queue(change);
        if (!CanCopy()) return;
        line.Clear();
        using (var w = new Utf8JsonWriter(line)) FormatGroup(w, group);
        AppendLine(why);
    }

    private bool CanCopy() => path != null && CopyProblem == null;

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
        CopyProblem = null;
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CopyProblem = e.Message; }
    }

    /// <summary>
    /// Queues the changes a previous run left in the folder's copy (without writing them again). Answers how
    /// many were read; a line cut short by a kill is dropped whole. The copy is then rewritten clean (or
    /// removed when it held nothing), so nothing is later appended to a half line.
    /// </summary>
    public int ReadLeftOver()
    {
        if (path == null) return 0;
        TryDelete(path + ".new");
        if (!File.Exists(path)) return 0;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CopyProblem = e.Message;
            return 0;
        }
        int read = 0;
        var group = new List<PreferenceChange>();
        foreach (string text in lines)
        {
            if (!Parse(text, group, out string? why)) continue;
            if (why != null) { LeftOverReason ??= why; continue; }
            foreach (PreferenceChange change in group) Queue(change);
            read += group.Count;
        }
        if (changes.Count == 0) TryDelete(path);
        else RewriteCopy(LeftOverReason ?? "");
        return read;
    }

    /// <summary>After the copy could not be written: writes the whole queue again, when the disk takes it.</summary>
    public void RetryCopy(string why)
    {
        if (path == null || CopyProblem == null || changes.Count == 0) return;
        CopyProblem = null;
        RewriteCopy(why);
    }

    private void RewriteCopy(string why)
    {
        CloseCopy();
        string fresh = path + ".new";
        try
        {
            using (var file = new FileStream(fresh, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                WriteReason(file, why);
                line.Clear();
                using (var w = new Utf8JsonWriter(line)) FormatGroup(w, changes);
                line.Write("\n"u8);
                file.Write(line.WrittenSpan);
            }
            // The old copy stays whole until the new one replaces it in one step.
            File.Move(fresh, path!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CopyProblem = e.Message;
            TryDelete(fresh);
        }
    }

    private void AppendLine(string why)
    {
        line.Write("\n"u8);
        try
        {
            if (copy == null)
            {
                bool fresh = !File.Exists(path);
                // Unbuffered: each line goes to the system in one write, and closing has nothing left to flush.
                copy = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                if (fresh) WriteReason(copy, why);
            }
            copy.Write(line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CopyProblem = e.Message;
            CloseCopy();
        }
    }

    private static void WriteReason(FileStream file, string why)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("why", why);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        file.Write(buffer.WrittenSpan);
    }

    private static void FormatGroup(Utf8JsonWriter w, IReadOnlyList<PreferenceChange> group)
    {
        w.WriteStartArray();
        for (int i = 0; i < group.Count; i++) Format(w, group[i]);
        w.WriteEndArray();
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

    /// <summary>
    /// One line of the copy: a whole change (into <paramref name="group"/>) or the reason line (into
    /// <paramref name="why"/>). False for a line that is not whole; a single change on its own line is how
    /// earlier versions wrote the copy.
    /// </summary>
    private static bool Parse(string text, List<PreferenceChange> group, out string? why)
    {
        group.Clear();
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            JsonElement e = doc.RootElement;
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in e.EnumerateArray())
                {
                    if (ParseOne(item) is not { } change) { group.Clear(); return false; }
                    group.Add(change);
                }
                return true;
            }
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("why", out JsonElement reason) && reason.ValueKind == JsonValueKind.String)
            {
                why = reason.GetString();
                return true;
            }
            if (ParseOne(e) is not { } single) return false;
            group.Add(single);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            group.Clear();
            return false;
        }
    }

    private static PreferenceChange? ParseOne(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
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

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void CloseCopy()
    {
        FileStream? closing = copy;
        copy = null;
        // Unbuffered, so closing writes nothing; a failing close must still not take the game down.
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CopyProblem ??= e.Message; }
    }

    public void Dispose() => CloseCopy();
}
