using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Wreckyard.Engine.Storage;

/// <summary>How an operation on the preferences file went.</summary>
internal enum FileOutcome
{
    Done,
    /// <summary>Another program holds a lock on the file; nothing was done, try again later.</summary>
    Busy,
    /// <summary>SQLite says the file is not a sound preferences database (not a database, malformed, wrong layout).</summary>
    Damaged,
    /// <summary>Anything else (no permission, a full disk, an I/O error): the file itself may be fine.</summary>
    Failed,
}

/// <summary>
/// The SQLite file behind the store. Statements run straight on SQLite, so that one that meets another
/// program's lock answers <see cref="FileOutcome.Busy"/> at once (or after the wait the caller chose)
/// instead of blocking the frame. Every change is its own commit, written before the call returns.
/// </summary>
internal sealed class PreferenceFile : IDisposable
{
    private const string Layout = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;";

    private SqliteConnection? connection;
    private sqlite3? db;
    private sqlite3_stmt? upsert, delete, deleteAll, begin, commit, rollback, checkpoint;

    public PreferenceFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>What SQLite (or the file system) said about the last operation that did not succeed.</summary>
    public string Problem { get; private set; } = "";

    public bool IsOpen => db != null;

    /// <summary>
    /// Opens the file (creating it if missing), waiting up to <paramref name="waitMilliseconds"/> for a lock
    /// another program holds. Fills <paramref name="rows"/> with every readable value; a file with rows it
    /// cannot read answers <see cref="FileOutcome.Damaged"/>, with the readable ones in <paramref name="rows"/>.
    /// Only a <see cref="FileOutcome.Done"/> leaves the file open.
    /// </summary>
    public FileOutcome Open(int waitMilliseconds, Dictionary<string, StoredValue> rows, out int unreadableRows)
    {
        unreadableRows = 0;
        rows.Clear();
        FileOutcome outcome = TryOpen(waitMilliseconds, rows, ref unreadableRows);
        if (outcome != FileOutcome.Done) Close();
        return outcome;
    }

    private FileOutcome TryOpen(int waitMilliseconds, Dictionary<string, StoredValue> rows, ref int unreadableRows)
    {
        if (Directory.Exists(Path)) return Say(FileOutcome.Damaged, "it is a folder, not a file");
        try
        {
            // Refuse a file that is not SQLite at all before SQLite sees it: on such a file SQLite may
            // discard the journal next to it, which is better kept with the damaged file.
            if (!LooksLikeSqlite()) return Say(FileOutcome.Damaged, "file is not a database");
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose, so a reopen or a move aside would see a stale handle.
                Pooling = false,
            }.ToString());
            connection.Open();
        }
        catch (SqliteException e)
        {
            return Say(Classify(e.SqliteErrorCode), $"SQLite error {e.SqliteErrorCode}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Say(FileOutcome.Failed, e.Message);
        }
        db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, waitMilliseconds);

        FileOutcome o = Scalar("PRAGMA journal_mode=WAL;", out string mode);
        if (o != FileOutcome.Done) return o;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            return Say(FileOutcome.Failed, $"the journal could not be switched to WAL (got '{mode}')");
        // With WAL, NORMAL still writes every commit to the journal before it returns; only a power
        // cut (not a killed process) can lose the last commits.
        if ((o = Scalar("PRAGMA synchronous=NORMAL;", out _)) != FileOutcome.Done) return o;
        if ((o = Scalar("PRAGMA quick_check;", out string check)) != FileOutcome.Done) return o;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return Say(FileOutcome.Damaged, $"integrity check failed: {check}");
        if ((o = Scalar(Layout, out _)) != FileOutcome.Done) return o;
        if ((o = Load(rows, ref unreadableRows)) != FileOutcome.Done) return o;

        if ((o = Prepare("INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                         "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;", out upsert)) != FileOutcome.Done
            || (o = Prepare("DELETE FROM prefs WHERE key = ?1;", out delete)) != FileOutcome.Done)
            // A table of that name that lacks the key column or its uniqueness is not the game's.
            return o == FileOutcome.Failed ? Say(FileOutcome.Damaged, $"the prefs table is not laid out as the game's ({Problem})") : o;
        if ((o = Prepare("DELETE FROM prefs;", out deleteAll)) != FileOutcome.Done
            || (o = Prepare("BEGIN IMMEDIATE;", out begin)) != FileOutcome.Done
            || (o = Prepare("COMMIT;", out commit)) != FileOutcome.Done
            || (o = Prepare("ROLLBACK;", out rollback)) != FileOutcome.Done
            || (o = Prepare("PRAGMA wal_checkpoint(PASSIVE);", out checkpoint)) != FileOutcome.Done)
            return o;

        if (unreadableRows > 0) return Say(FileOutcome.Damaged, $"{unreadableRows} row(s) of the prefs table cannot be read");
        // From here on a lock held elsewhere answers at once: the store queues the change instead of waiting.
        raw.sqlite3_busy_timeout(db, 0);
        return FileOutcome.Done;
    }

    /// <summary>
    /// Reads another preferences file (a backup) without changing it: checks its integrity and answers its
    /// rows. Anything but <see cref="FileOutcome.Done"/> means it cannot be trusted whole; <paramref name="problem"/> says why.
    /// </summary>
    public static FileOutcome ReadCopy(string path, Dictionary<string, StoredValue> rows, out string problem)
    {
        rows.Clear();
        var copy = new PreferenceFile(path);
        try
        {
            if (!File.Exists(path)) return Fail(copy.Say(FileOutcome.Failed, "the file is missing"), copy, out problem);
            if (!copy.LooksLikeSqlite()) return Fail(copy.Say(FileOutcome.Damaged, "file is not a database"), copy, out problem);
            copy.connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            copy.connection.Open();
            copy.db = copy.connection.Handle!;
            raw.sqlite3_busy_timeout(copy.db, 1000);
            FileOutcome o = copy.Scalar("PRAGMA integrity_check;", out string check);
            if (o == FileOutcome.Done && !string.Equals(check, "ok", StringComparison.Ordinal))
                o = copy.Say(FileOutcome.Damaged, $"integrity check failed: {check}");
            int unreadable = 0;
            if (o == FileOutcome.Done) o = copy.Load(rows, ref unreadable);
            if (o == FileOutcome.Done && unreadable > 0) o = copy.Say(FileOutcome.Damaged, $"{unreadable} row(s) of the prefs table cannot be read");
            return Fail(o, copy, out problem);
        }
        catch (SqliteException e)
        {
            return Fail(copy.Say(Classify(e.SqliteErrorCode), $"SQLite error {e.SqliteErrorCode}: {e.Message}"), copy, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(copy.Say(FileOutcome.Failed, e.Message), copy, out problem);
        }
        finally
        {
            copy.Close();
        }

        static FileOutcome Fail(FileOutcome o, PreferenceFile copy, out string problem)
        {
            problem = o == FileOutcome.Done ? "" : copy.Problem;
            return o;
        }
    }

    /// <summary>
    /// Copies a preferences file page by page with SQLite's online backup (safe while the game writes it in
    /// WAL mode), on a connection of its own so any thread may call it, then checks the copy's integrity.
    /// A copy that fails its check is deleted.
    /// </summary>
    public static FileOutcome BackUp(string source, string target, out string problem)
    {
        try
        {
            // Read-write (never create): a read-only connection cannot make the shared-memory file a WAL database needs.
            using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                from.Open();
                raw.sqlite3_busy_timeout(from.Handle, 1000);
                to.Open();
                from.BackupDatabase(to);
                // One file, not a WAL journal beside it: a backup is only ever read.
                using (SqliteCommand single = to.CreateCommand())
                {
                    single.CommandText = "PRAGMA journal_mode=DELETE;";
                    single.ExecuteScalar();
                }
                using SqliteCommand check = to.CreateCommand();
                check.CommandText = "PRAGMA integrity_check;";
                string result = Convert.ToString(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
                if (!string.Equals(result, "ok", StringComparison.Ordinal))
                {
                    problem = $"the copy failed its integrity check: {result}";
                    to.Close();
                    DeleteQuietly(target);
                    return FileOutcome.Damaged;
                }
            }
            problem = "";
            return FileOutcome.Done;
        }
        catch (SqliteException e)
        {
            problem = $"SQLite error {e.SqliteErrorCode}: {e.Message}";
            DeleteQuietly(target);
            return Classify(e.SqliteErrorCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            DeleteQuietly(target);
            return FileOutcome.Failed;
        }
    }

    private static void DeleteQuietly(string file)
    {
        foreach (string f in (ReadOnlySpan<string>)[file, file + "-journal", file + "-wal", file + "-shm"])
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private bool LooksLikeSqlite()
    {
        if (!File.Exists(Path)) return true;
        Span<byte> header = stackalloc byte[16];
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == 0 || (read == header.Length && header.SequenceEqual("SQLite format 3\0"u8));
    }

    private FileOutcome Load(Dictionary<string, StoredValue> rows, ref int unreadable)
    {
        FileOutcome o = Prepare("SELECT key, type, value FROM prefs;", out sqlite3_stmt? select);
        if (o != FileOutcome.Done)
            return o == FileOutcome.Failed ? Say(FileOutcome.Damaged, $"the prefs table is not laid out as the game's ({Problem})") : o;
        using (select)
        {
            int rc;
            while ((rc = raw.sqlite3_step(select)) == raw.SQLITE_ROW)
            {
                if (Read(select!) is (string key, StoredValue value)) rows[key] = value;
                else unreadable++;
            }
            return rc == raw.SQLITE_DONE ? FileOutcome.Done : Say(Classify(rc), ErrorMessage(rc));
        }
    }

    private static (string, StoredValue)? Read(sqlite3_stmt row)
    {
        if (raw.sqlite3_column_type(row, 0) != raw.SQLITE_TEXT || raw.sqlite3_column_type(row, 1) != raw.SQLITE_TEXT) return null;
        string key = raw.sqlite3_column_text(row, 0).utf8_to_string();
        string type = raw.sqlite3_column_text(row, 1).utf8_to_string();
        int valueType = raw.sqlite3_column_type(row, 2);
        switch (type)
        {
            case StoredValue.IntTag when valueType == raw.SQLITE_INTEGER:
                long l = raw.sqlite3_column_int64(row, 2);
                return l is >= int.MinValue and <= int.MaxValue ? (key, new StoredValue((int)l)) : null;
            case StoredValue.FloatTag when valueType is raw.SQLITE_FLOAT or raw.SQLITE_INTEGER:
                return (key, new StoredValue((float)raw.sqlite3_column_double(row, 2)));
            case StoredValue.FloatTag when valueType == raw.SQLITE_NULL:
                return (key, new StoredValue(float.NaN)); // SQLite has no NaN: it is stored as NULL
            case StoredValue.StringTag when valueType == raw.SQLITE_TEXT:
                return (key, new StoredValue(raw.sqlite3_column_text(row, 2).utf8_to_string()));
            default:
                return null;
        }
    }

    // ---- changes -------------------------------------------------------------------------------

    /// <summary>Writes one change in its own commit.</summary>
    public FileOutcome Apply(in PreferenceChange change)
    {
        if (db == null) return Say(FileOutcome.Failed, "the file is not open");
        switch (change.What)
        {
            case PreferenceChange.Action.Set:
                raw.sqlite3_bind_text(upsert, 1, change.Key);
                raw.sqlite3_bind_text(upsert, 2, change.Value.Tag);
                switch (change.Value.Kind)
                {
                    case StoredValue.Type.Int: raw.sqlite3_bind_int64(upsert, 3, change.Value.Int); break;
                    case StoredValue.Type.Float when float.IsNaN(change.Value.Float): raw.sqlite3_bind_null(upsert, 3); break;
                    case StoredValue.Type.Float: raw.sqlite3_bind_double(upsert, 3, change.Value.Float); break;
                    default: raw.sqlite3_bind_text(upsert, 3, change.Value.String); break;
                }
                return Run(upsert!);
            case PreferenceChange.Action.Delete:
                raw.sqlite3_bind_text(delete, 1, change.Key);
                return Run(delete!);
            default:
                return Run(deleteAll!);
        }
    }

    /// <summary>Writes every change, in order, in one commit: all of them land or none.</summary>
    public FileOutcome ApplyAll(IReadOnlyList<PreferenceChange> changes)
    {
        if (db == null) return Say(FileOutcome.Failed, "the file is not open");
        FileOutcome o = Run(begin!);
        if (o != FileOutcome.Done) return o;
        for (int i = 0; i < changes.Count && o == FileOutcome.Done; i++) o = Apply(changes[i]);
        if (o == FileOutcome.Done) o = Run(commit!);
        if (o != FileOutcome.Done)
        {
            string problem = Problem;
            Run(rollback!);
            Problem = problem;
        }
        return o;
    }

    /// <summary>From now on, wait up to that long for another program's lock (0: answer Busy at once).</summary>
    public void WaitOnLocks(int milliseconds)
    {
        if (db != null) raw.sqlite3_busy_timeout(db, milliseconds);
    }

    /// <summary>Folds the journal back into the main file, which keeps the journal short.</summary>
    public FileOutcome Checkpoint() => db == null ? FileOutcome.Done : Run(checkpoint!);

    // ---- plumbing ------------------------------------------------------------------------------

    private FileOutcome Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return rc is raw.SQLITE_DONE or raw.SQLITE_ROW ? FileOutcome.Done : Say(Classify(rc), ErrorMessage(rc));
    }

    private FileOutcome Scalar(string sql, out string first)
    {
        first = "";
        FileOutcome o = Prepare(sql, out sqlite3_stmt? statement);
        if (o != FileOutcome.Done) return o;
        using (statement)
        {
            int rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW)
                first = raw.sqlite3_column_type(statement, 0) == raw.SQLITE_NULL ? ""
                    : raw.sqlite3_column_text(statement, 0).utf8_to_string();
            while (rc == raw.SQLITE_ROW) rc = raw.sqlite3_step(statement);
            return rc == raw.SQLITE_DONE ? FileOutcome.Done : Say(Classify(rc), ErrorMessage(rc));
        }
    }

    private FileOutcome Prepare(string sql, out sqlite3_stmt? statement)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out statement);
        if (rc == raw.SQLITE_OK) return FileOutcome.Done;
        statement?.Dispose();
        statement = null;
        return Say(Classify(rc), ErrorMessage(rc));
    }

    private string ErrorMessage(int rc) =>
        $"SQLite error {rc}: {(db == null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string())}";

    private FileOutcome Say(FileOutcome outcome, string problem)
    {
        Problem = problem;
        return outcome;
    }

    private static FileOutcome Classify(int rc) => (rc & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => FileOutcome.Busy,
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => FileOutcome.Damaged,
        _ => FileOutcome.Failed,
    };

    public void Close()
    {
        foreach (sqlite3_stmt? s in (ReadOnlySpan<sqlite3_stmt?>)[upsert, delete, deleteAll, begin, commit, rollback, checkpoint]) s?.Dispose();
        upsert = delete = deleteAll = begin = commit = rollback = checkpoint = null;
        db = null;
        connection?.Dispose();
        connection = null;
    }

    public void Dispose() => Close();
}
