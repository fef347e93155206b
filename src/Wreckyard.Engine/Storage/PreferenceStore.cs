using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wreckyard.Engine.Storage;

/// <summary>
/// A persistent key-value store of 32-bit ints, 32-bit floats and strings, kept in an SQLite file
/// (<c>prefs.db</c>) in a data folder.
/// <para>
/// Reads come from memory (everything is loaded at open). Every change is written through at once
/// in its own transaction, so a process that is killed right after a Set has lost nothing. Each key
/// holds one typed value; reading it as another type answers the caller's default.
/// </para>
/// <para>
/// One store per data folder: a second open while another holds the folder throws
/// <see cref="DataFolderInUseException"/>. A file that cannot be read is moved aside
/// (<c>prefs.db.corrupt-&lt;timestamp&gt;</c>) with a warning, and the store starts empty.
/// </para>
/// All access is from the main thread; nothing here is guarded.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DatabaseFileName = "prefs.db";
    public const string LockFileName = "prefs.lock";

    // Stored type tags. Kept as shared string instances so that binding them allocates nothing.
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        public Entry(int value) { Kind = Kind.Int; Int = value; Float = 0f; String = null; }
        public Entry(float value) { Kind = Kind.Float; Int = 0; Float = value; String = null; }
        public Entry(string value) { Kind = Kind.String; Int = 0; Float = 0f; String = value; }
    }

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private FileStream? lockFile;
    private SqliteConnection? connection;
    private SqliteCommand? upsert, delete, deleteAll, checkpoint;
    private SqliteParameter? upsertKey, upsertType, upsertValue, deleteKey;
    private bool writeFailureReported;
    private bool disposed;

    /// <summary>A store that lives in memory only (nothing is written anywhere, nothing is logged).</summary>
    public static PreferenceStore InMemory() => new();

    private PreferenceStore()
    {
        warn = static _ => { };
    }

    /// <summary>
    /// Opens (or creates) the store of <paramref name="folder"/>, which is created if missing.
    /// </summary>
    /// <param name="warn">Receives warnings (a recovered corrupt file, failed writes); defaults to the engine log.</param>
    /// <exception cref="DataFolderInUseException">Another store, in this or another process, holds the folder.</exception>
    public PreferenceStore(string folder, Action<string>? warn = null)
    {
        this.warn = warn ?? StorageLog.Warning;
        Folder = Path.GetFullPath(folder);
        DatabasePath = Path.Combine(Folder, DatabaseFileName);
        Directory.CreateDirectory(Folder);
        lockFile = AcquireLock(Folder);
        try
        {
            OpenOrRecover();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void OpenOrRecover()
    {
        try
        {
            OpenDatabase();
            return;
        }
        catch (Exception first) when (IsUnreadable(first))
        {
            CloseDatabase();
            values.Clear();
            string? movedTo = MoveAside(DatabasePath!);
            try
            {
                OpenDatabase();
                warn($"The preferences file '{DatabasePath}' could not be read ({Describe(first)}). "
                     + (movedTo != null
                         ? $"It was moved aside as '{movedTo}' and a fresh store was started."
                         : "It could not be moved aside; a fresh store was started in its place."));
            }
            catch (Exception second) when (IsUnreadable(second))
            {
                CloseDatabase();
                values.Clear();
                warn($"The preferences file '{DatabasePath}' could not be read ({Describe(first)}) "
                     + $"nor created afresh ({Describe(second)}). Progress is kept in memory only and will be lost when the game closes.");
            }
        }
    }

    /// <summary>The data folder (full path), or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The SQLite file (full path), or null for an in-memory store.</summary>
    public string? DatabasePath { get; }

    /// <summary>True while changes are being written to the file.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (Unchanged(key, out Entry old) && old.Kind == Kind.Int && old.Int == value) return;
        values[key] = new Entry(value);
        Write(key, IntTag, value);
    }

    public void SetFloat(string key, float value)
    {
        // Compared by bits, so that NaN counts as unchanged and -0 as a change.
        if (Unchanged(key, out Entry old) && old.Kind == Kind.Float
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value)) return;
        values[key] = new Entry(value);
        // SQLite has no NaN; it is stored as NULL and read back as NaN.
        Write(key, FloatTag, float.IsNaN(value) ? DBNull.Value : (double)value);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (Unchanged(key, out Entry old) && old.Kind == Kind.String && string.Equals(old.String, value, StringComparison.Ordinal)) return;
        values[key] = new Entry(value);
        Write(key, StringTag, value);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!values.Remove(key) || delete == null) return;
        deleteKey!.Value = key;
        Execute(delete, key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        if (deleteAll != null) Execute(deleteAll, null);
    }

    /// <summary>
    /// Every change is already written when its call returns; this only folds the journal back into
    /// the main file, which keeps the journal short.
    /// </summary>
    public void Save()
    {
        ThrowIfDisposed();
        if (checkpoint != null) Execute(checkpoint, null);
    }

    /// <summary>Closes the file and releases the data folder. Later writes throw.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseDatabase();
        lockFile?.Dispose();
        lockFile = null;
    }

    // ---- opening -------------------------------------------------------------------------------

    private static FileStream AcquireLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an exclusive lock (flock on Unix), which the system drops when the
            // holder dies, so a crashed game never leaves the folder locked.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None,
                bufferSize: 1, FileOptions.None);
            return stream;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    private static bool IsSharingViolation(IOException e)
    {
        // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: .NET reports a flock held
        // elsewhere with the errno as HResult, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    private void OpenDatabase()
    {
        // Refuse a file that is not SQLite at all before SQLite sees it: on such a file SQLite may
        // discard the journal next to it, which is better kept with the damaged file.
        if (File.Exists(DatabasePath))
        {
            Span<byte> header = stackalloc byte[16];
            using (var file = new FileStream(DatabasePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
                if (read > 0 && (read < header.Length || !header.SequenceEqual(SqliteHeader)))
                    throw new InvalidDataException("file is not a database");
            }
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, so a reopen or a move aside would see a stale handle.
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();

        string mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"the journal could not be switched to WAL (got '{mode}')");
        // With WAL, NORMAL still writes every commit to the journal before it returns; only a power
        // cut (not a killed process) can lose the last commits.
        Scalar("PRAGMA synchronous=NORMAL;");
        string check = Scalar("PRAGMA quick_check;");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new InvalidDataException($"integrity check failed: {check}");

        NonQuery("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;");
        Load();

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        upsertKey = upsert.Parameters.AddWithValue("$key", "");
        upsertType = upsert.Parameters.AddWithValue("$type", "");
        // No declared type: each value binds as what it is (integer, real or text).
        upsertValue = upsert.Parameters.AddWithValue("$value", "");
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        deleteKey = delete.Parameters.AddWithValue("$key", "");
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
        deleteAll.Prepare();

        checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
    }

    private void Load()
    {
        using SqliteCommand select = connection!.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs;";
        using SqliteDataReader reader = select.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string type = reader.GetString(1);
            object raw = reader.GetValue(2);
            switch (type)
            {
                case IntTag when raw is long l && l >= int.MinValue && l <= int.MaxValue:
                    values[key] = new Entry((int)l);
                    break;
                case FloatTag when raw is double or long:
                    values[key] = new Entry((float)Convert.ToDouble(raw, CultureInfo.InvariantCulture));
                    break;
                case FloatTag when raw is DBNull:
                    values[key] = new Entry(float.NaN); // SQLite stores NaN as NULL
                    break;
                case StringTag when raw is string s:
                    values[key] = new Entry(s);
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0)
            warn($"The preferences file '{DatabasePath}' holds {skipped} value(s) of an unknown type; they are ignored.");
    }

    private string Scalar(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private void NonQuery(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsUnreadable(Exception e) =>
        e is SqliteException or InvalidDataException or InvalidCastException or FormatException
            or UnauthorizedAccessException || e is IOException and not DataFolderInUseException;

    private static string Describe(Exception e) => e is SqliteException s
        ? $"SQLite error {s.SqliteErrorCode}: {s.Message}"
        : e.Message;

    /// <summary>Moves the database and its journal files aside; answers the new name of the database, or null.</summary>
    private string? MoveAside(string path)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        string? moved = null;
        try
        {
            if (Directory.Exists(path)) { Directory.Move(path, target); moved = target; }
            else if (File.Exists(path)) { File.Move(path, target); moved = target; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The unreadable preferences file '{path}' could not be moved aside: {e.Message}");
            return null;
        }

        // The journal files belong with the database they journal: keep them next to it under the
        // names SQLite looks for, so the moved copy can still be opened as it was.
        foreach (string suffix in JournalSuffixes)
        {
            string journal = path + suffix;
            try
            {
                if (File.Exists(journal)) File.Move(journal, (moved ?? target) + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(journal); } catch (Exception) { /* a stale journal is reported by the reopen */ }
                warn($"The preferences journal '{journal}' could not be moved aside: {e.Message}");
            }
        }
        return moved;
    }

    private static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    private void CloseDatabase()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        checkpoint?.Dispose();
        upsert = delete = deleteAll = checkpoint = null;
        upsertKey = upsertType = upsertValue = deleteKey = null;
        connection?.Dispose();
        connection = null;
    }

    // ---- writing -------------------------------------------------------------------------------

    private bool Unchanged(string key, out Entry old)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out old);
    }

    private void Write(string key, string type, object value)
    {
        if (upsert == null) return;
        upsertKey!.Value = key;
        upsertType!.Value = type;
        upsertValue!.Value = value;
        Execute(upsert, key);
    }

    private void Execute(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; say so once rather than on every frame.
            if (writeFailureReported) return;
            writeFailureReported = true;
            warn($"A preference could not be saved to '{DatabasePath}'" + (key != null ? $" (key '{key}')" : "")
                 + $": {Describe(e)}. Changes are kept in memory for this run.");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
