namespace Wreckyard.Engine.Storage;

/// <summary>
/// A persistent key-value store of 32-bit ints, 32-bit floats and strings, kept in an SQLite file
/// (<c>prefs.db</c>) in a data folder.
/// <para>
/// Reads come from memory, which is always the truth (everything is loaded at open). Every change is
/// written through at once in its own commit, so a process killed right after a Set has lost nothing.
/// Each key holds one typed value; reading it as another type answers the caller's default.
/// </para>
/// <para>
/// Another program holding a lock on the file never stalls the game: at open the store waits briefly,
/// then runs on; a change that cannot land at once is queued (with a copy in <c>prefs.pending</c>, so not
/// even a kill loses it) and written, in order, by <see cref="Pump"/> once the lock goes. Only a file that
/// SQLite calls damaged is moved aside (<c>prefs.db.corrupt-&lt;timestamp&gt;</c>), with its readable values
/// copied into the fresh store. One store per data folder (see <see cref="DataFolderLock"/>).
/// </para>
/// All access is from the main thread; nothing here is guarded.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DatabaseFileName = "prefs.db";
    public const string LockFileName = DataFolderLock.FileName;

    /// <summary>How long the open waits for a lock held by another program before running on without the file.</summary>
    public const int OpenWaitMilliseconds = 1500;

    private const int BusyRetryMilliseconds = 200;
    private const int FailedRetryMilliseconds = 5000;

    private Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private readonly PreferenceFile? file;
    private readonly PendingChanges pending;
    private DataFolderLock? ownLock;
    private FileOutcome lastOutcome = FileOutcome.Done;
    private long nextAttemptAt, nextCopyAttemptAt;
    private bool heldBackReported, copyProblemReported;
    private bool disposed;
    private Task<(StoreBackup?, string)>? backupRun;

    /// <summary>A store that lives in memory only (nothing is written anywhere, nothing is logged).</summary>
    public static PreferenceStore InMemory() => new();

    private PreferenceStore()
    {
        warn = static _ => { };
        pending = new PendingChanges(null);
    }

    /// <summary>
    /// Opens (or creates) the store of <paramref name="folder"/>, which is created if missing.
    /// </summary>
    /// <param name="warn">Receives warnings (a recovered file, a lock held elsewhere, failed writes); defaults to the engine log.</param>
    /// <param name="heldLock">The folder's lock when the caller already holds it; otherwise the store takes it.</param>
    /// <exception cref="DataFolderInUseException">Another store, in this or another process, holds the folder.</exception>
    public PreferenceStore(string folder, Action<string>? warn = null, DataFolderLock? heldLock = null)
    {
        this.warn = warn ?? StorageLog.Warning;
        Folder = Path.GetFullPath(folder);
        DatabasePath = Path.Combine(Folder, DatabaseFileName);
        if (heldLock == null)
        {
            Directory.CreateDirectory(Folder);
            ownLock = DataFolderLock.Acquire(Folder);
        }
        file = new PreferenceFile(DatabasePath);
        pending = new PendingChanges(Folder);
        try
        {
            Open();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The data folder (full path), or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The SQLite file (full path), or null for an in-memory store.</summary>
    public string? DatabasePath { get; }

    /// <summary>True while the file is open for changes.</summary>
    public bool IsPersistent => file?.IsOpen == true;

    /// <summary>Changes made that have not reached the file yet (another program holds it).</summary>
    public int QueuedChanges => pending.Count;

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) => StoredValue.IntOf(values, key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => StoredValue.FloatOf(values, key, defaultValue);

    public string GetString(string key, string defaultValue = "") => StoredValue.StringOf(values, key, defaultValue);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// The value held under a key with its type, as a log line shows it (<c>int 5</c>, <c>float 2.5</c>,
    /// <c>string "five"</c>), or null when there is none: for saying what a damaged value really was.
    /// </summary>
    public string? Describe(string key)
    {
        if (!values.TryGetValue(key, out StoredValue e)) return null;
        return e.Tag + " " + PreferenceSnapshot.Show(e);
    }

    /// <summary>Every key and value held now (a copy): what an export writes.</summary>
    public PreferenceSnapshot Snapshot() => new(new Dictionary<string, StoredValue>(values, StringComparer.Ordinal));

    /// <summary>
    /// Puts <paramref name="replacement"/> in place of everything the store holds, in one commit (or one
    /// whole entry of the queue): a restore or an import is all there or not at all.
    /// </summary>
    public void ReplaceAll(PreferenceSnapshot replacement)
    {
        ThrowIfDisposed();
        var changes = new PreferenceChange[replacement.Count + 1];
        changes[0] = PreferenceChange.DeleteAll();
        int i = 1;
        foreach (string key in replacement.Keys) changes[i++] = PreferenceChange.Set(key, replacement.Values[key]);
        ChangeTogether(changes);
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(value));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(value));

    public void SetString(string key, string value) => Set(key, new StoredValue(value ?? ""));

    /// <summary>
    /// Sets integers that only make sense together (a car bought and the coins paid for it): the file gets
    /// them in one commit, so a crash leaves all of them or none.
    /// </summary>
    public void SetIntsTogether(params (string Key, int Value)[] entries)
    {
        ThrowIfDisposed();
        var changes = new PreferenceChange[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(entries[i].Key);
            changes[i] = PreferenceChange.Set(entries[i].Key, new StoredValue(entries[i].Value));
        }
        ChangeTogether(changes);
    }

    private void ChangeTogether(PreferenceChange[] changes)
    {
        foreach (var change in changes) change.ApplyTo(values);
        if (file == null) return;
        if (pending.Count == 0 && file.IsOpen)
        {
            FileOutcome outcome = file.ApplyAll(changes);
            if (outcome == FileOutcome.Done) return;
            lastOutcome = outcome;
            HeldBack(null);
        }
        pending.AddTogether(changes, Why());
        ReportCopyProblem();
        Pump();
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!values.ContainsKey(key)) return;
        Change(PreferenceChange.Delete(key));
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        Change(PreferenceChange.DeleteAll());
    }

    /// <summary>
    /// Every change is already written when its call returns (or queued behind another program's lock);
    /// this writes the queue if it can and folds the journal back into the main file.
    /// </summary>
    public void Save()
    {
        ThrowIfDisposed();
        if (file == null) return;
        nextAttemptAt = nextCopyAttemptAt = 0;
        Pump();
        if (pending.Count == 0) file.Checkpoint();
    }

    /// <summary>
    /// Retries what another program's lock held back: the open, or the queued changes. Cheap when there is
    /// nothing to do, and never waits; the host calls it once a frame.
    /// </summary>
    public void Pump()
    {
        if (backupRun is { IsCompleted: true }) ReportBackup();
        if (file == null || disposed || (pending.Count == 0 && file.IsOpen)) return;
        long now = Environment.TickCount64;
        if (now < nextAttemptAt) return;
        if (!file.IsOpen) Reopen(waitMilliseconds: 0);
        else Flush();
        if (pending.Count > 0 && pending.CopyProblem != null && now >= nextCopyAttemptAt)
        {
            pending.RetryCopy(Why());
            if (pending.CopyProblem == null && copyProblemReported)
            {
                copyProblemReported = false;
                warn($"The queue of unsaved preference changes is copied to '{Path.Combine(Folder!, PendingChanges.FileName)}' again; a kill no longer loses them.");
            }
        }
        if (pending.Count > 0 || !file.IsOpen)
            nextAttemptAt = now + (lastOutcome == FileOutcome.Busy ? BusyRetryMilliseconds : FailedRetryMilliseconds);
    }

    // ---- backups -------------------------------------------------------------------------------

    /// <summary>The backups of this store, newest first (none for an in-memory store).</summary>
    public IReadOnlyList<StoreBackup> Backups => Folder == null ? [] : StoreBackups.List(Folder);

    /// <summary>
    /// Set when the file was found damaged at open: what the player should be told once, on screen (the
    /// log has the details). The game clears it once shown.
    /// </summary>
    public string? RecoveryNotice { get; set; }

    /// <summary>
    /// Starts a backup on a worker thread (one at a time; a call while one runs is dropped): the frame never
    /// waits for it. Its outcome is logged by <see cref="Pump"/>.
    /// </summary>
    public void BackUpInBackground()
    {
        if (Folder == null || disposed || !IsPersistent || backupRun is { IsCompleted: false }) return;
        string folder = Folder, database = DatabasePath!;
        DateTime utc = Clock.UtcNow;
        backupRun = Task.Run(() => (StoreBackups.Make(folder, database, utc, out string problem), problem));
    }

    /// <summary>A background backup was started and its outcome is not reported yet.</summary>
    internal bool BackupInFlight => backupRun != null;

    /// <summary>A background backup when the newest one is older than <paramref name="age"/> (or there is none).</summary>
    public void BackUpIfOlderThan(TimeSpan age)
    {
        if (Folder == null || !IsPersistent) return;
        List<StoreBackup> all = StoreBackups.List(Folder);
        if (all.Count == 0 || Clock.UtcNow - all[0].MadeUtc > age) BackUpInBackground();
    }

    /// <summary>A backup made now, on this thread (before the store is replaced): the new backup, or null with the problem.</summary>
    public StoreBackup? BackUpNow(out string problem)
    {
        problem = "the store is not kept in a file";
        if (Folder == null || !IsPersistent) return null;
        WaitForBackup();
        return StoreBackups.Make(Folder, DatabasePath!, Clock.UtcNow, out problem);
    }

    /// <summary>Reads a backup (or any store file) whole; null, with the problem, when it is damaged or unreadable.</summary>
    public static PreferenceSnapshot? ReadBackup(string path, out string problem)
    {
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        return PreferenceFile.ReadCopy(path, rows, out problem) == FileOutcome.Done ? new PreferenceSnapshot(rows) : null;
    }

    private void ReportBackup()
    {
        if (backupRun is not { IsCompleted: true } run) return;
        backupRun = null;
#pragma warning disable RS0030 // read only once the task has completed: nothing blocks
        (StoreBackup? made, string problem) = run.Result;
#pragma warning restore RS0030
        if (made == null) warn($"A backup of '{DatabasePath}' could not be made ({problem}); the store itself is unharmed.");
        else StorageLog.Info($"Backed up '{DatabasePath}' as '{made.Path}'.");
    }

    private void WaitForBackup()
    {
        if (backupRun == null) return;
        // Closing the store or replacing it must not race the copy in flight; a copy of a small file takes
        // milliseconds, and the wait is bounded in case the disk hangs.
#pragma warning disable RS0030
        if (!backupRun.Wait(5000)) return;
#pragma warning restore RS0030
        ReportBackup();
    }

    /// <summary>Closes the file and releases the data folder. Later writes throw.</summary>
    public void Dispose()
    {
        if (disposed) return;
        WaitForBackup();
        if (file != null && pending.Count > 0) LastChanceToSave();
        disposed = true;
        file?.Dispose();
        pending.Dispose();
        ownLock?.Dispose();
        ownLock = null;
    }

    // ---- opening -------------------------------------------------------------------------------

    private void Open()
    {
        MoveAsideJournalFolders();
        if (File.Exists(DatabasePath) && new FileInfo(DatabasePath!).Length == 0)
            warn($"The preferences file '{DatabasePath}' was empty (0 bytes), so there was nothing in it to keep; a fresh store was started in it.");

        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        FileOutcome outcome = file!.Open(OpenWaitMilliseconds, rows, out int unreadable);
        switch (outcome)
        {
            case FileOutcome.Done:
                values = rows;
                break;
            case FileOutcome.Damaged:
                Recover(rows, unreadable);
                break;
            default:
                lastOutcome = outcome;
                warn(outcome == FileOutcome.Busy
                    ? $"The preferences file '{DatabasePath}' is in use by another program ({file.Problem}). "
                      + "The game runs on and saves every change as soon as the file is free; nothing was moved or lost."
                    : $"The preferences file '{DatabasePath}' could not be opened ({file.Problem}). "
                      + "The game runs on and keeps trying; changes are held until the file can be written.");
                break;
        }

        int leftOver = pending.ReadLeftOver();
        if (leftOver == 0) return;
        foreach (PreferenceChange change in pending.Items) change.ApplyTo(values);
        Flush();
        string? why = pending.LeftOverReason;
        string cause = why == BusyReason ? $"that another program's lock kept out of '{DatabasePath}'"
            : why != null && why.StartsWith(FailedReason, StringComparison.Ordinal)
                ? $"that could not be written to '{DatabasePath}' then ({why[FailedReason.Length..]})"
                : $"that had not reached '{DatabasePath}'";
        warn($"The last run ended with {leftOver} change(s) {cause}; "
             + (pending.Count == 0 ? "they are saved now." : "they are kept and saved as soon as the file can be written."));
    }

    /// <summary>
    /// A folder where SQLite keeps a journal file makes the database unopenable, though the database itself
    /// is sound: move just that folder out of the way.
    /// </summary>
    private void MoveAsideJournalFolders()
    {
        foreach (string suffix in DamagedFiles.JournalSuffixes)
        {
            string journal = DatabasePath + suffix;
            if (!Directory.Exists(journal)) continue;
            string? moved = DamagedFiles.MoveOne(journal, warn);
            if (moved != null)
                warn($"'{journal}' is a folder where the preferences journal belongs; it was moved aside as '{moved}' and '{DatabasePath}' was kept as it is.");
        }
    }

    /// <summary>
    /// The file is damaged: move it aside and start a fresh one with whatever could still be read from it.
    /// </summary>
    private void Recover(Dictionary<string, StoredValue> readable, int unreadable)
    {
        string problem = file!.Problem;
        string? movedTo = DamagedFiles.MoveAside(DatabasePath!, warn);
        var fresh = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        FileOutcome reopened = movedTo == null ? FileOutcome.Failed : file.Open(OpenWaitMilliseconds, fresh, out _);

        values = readable;
        foreach (PreferenceChange change in pending.Items) change.ApplyTo(values);
        if (reopened != FileOutcome.Done)
        {
            lastOutcome = reopened;
            warn($"The preferences file '{DatabasePath}' is damaged ({problem}) "
                 + (movedTo == null ? "and could not be moved aside" : $"and was moved aside as '{movedTo}', but a fresh one could not be created ({file.Problem})")
                 + ". Progress is kept in memory and saved when the file can be written.");
            var held = new List<PreferenceChange>(readable.Count);
            foreach (KeyValuePair<string, StoredValue> row in readable) held.Add(PreferenceChange.Set(row.Key, row.Value));
            pending.AddTogether(held, Why());
            return;
        }

        // The newest backup that reads whole is the base; what the damaged file still gave goes over it (it is newer).
        (StoreBackup? backup, Dictionary<string, StoredValue>? restored) = NewestGoodBackup();
        if (restored != null)
        {
            foreach (KeyValuePair<string, StoredValue> row in readable) restored[row.Key] = row.Value;
            foreach (PreferenceChange change in pending.Items) change.ApplyTo(restored);
            values = restored;
        }
        warn($"The preferences file '{DatabasePath}' is damaged ({problem}). It was moved aside as '{movedTo}' and "
             + (backup != null ? $"the store was restored from the backup '{backup.Path}'." : "a fresh store was started (there was no sound backup to restore)."));
        RecoveryNotice = "Your progress file was damaged. "
            + (backup != null ? $"Progress was restored from the backup of {backup.MadeUtc.ToLocalTime():yyyy-MM-dd HH:mm}, with everything that could still be read from the damaged file." : "Everything that could still be read from it was kept.")
            + $" The damaged file is kept as {Path.GetFileName(movedTo)}.";
        if (values.Count == 0 && unreadable == 0) return;
        var copied = new List<PreferenceChange>(values.Count);
        foreach (KeyValuePair<string, StoredValue> row in values) copied.Add(PreferenceChange.Set(row.Key, row.Value));
        FileOutcome written = file.ApplyAll(copied);
        if (written != FileOutcome.Done)
        {
            lastOutcome = written;
            pending.AddTogether(copied, Why());
        }
        warn($"{readable.Count} readable value(s) of the damaged file were copied into the fresh '{DatabasePath}'"
             + (backup != null ? " over the backup's values" : "")
             + (unreadable > 0 ? $"; {unreadable} unreadable row(s) stay in '{movedTo}'." : "."));
    }

    private (StoreBackup?, Dictionary<string, StoredValue>?) NewestGoodBackup()
    {
        foreach (StoreBackup backup in StoreBackups.List(Folder!))
        {
            var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            if (PreferenceFile.ReadCopy(backup.Path, rows, out string problem) == FileOutcome.Done) return (backup, rows);
            warn($"The backup '{backup.Path}' cannot be used ({problem}); trying an older one.");
        }
        return (null, null);
    }

    /// <summary>Another try at a file that could not be opened; on success the changes made meanwhile go on top of what it holds.</summary>
    private void Reopen(int waitMilliseconds)
    {
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        FileOutcome outcome = file!.Open(waitMilliseconds, rows, out int unreadable);
        if (outcome == FileOutcome.Damaged) { Recover(rows, unreadable); return; }
        lastOutcome = outcome;
        if (outcome != FileOutcome.Done) return;
        foreach (PreferenceChange change in pending.Items) change.ApplyTo(rows);
        values = rows;
        int held = pending.Count;
        Flush();
        warn($"The preferences file '{DatabasePath}' is free again; its values are loaded"
             + (held > 0 ? $" and the {held} change(s) made meanwhile are " + (pending.Count == 0 ? "saved." : "queued.") : "."));
    }

    // ---- writing -------------------------------------------------------------------------------

    private void Set(string key, in StoredValue value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out StoredValue old) && old.SameAs(value)) return;
        Change(PreferenceChange.Set(key, value));
    }

    private void Change(in PreferenceChange change)
    {
        change.ApplyTo(values);
        if (file == null) return;
        if (pending.Count == 0 && file.IsOpen)
        {
            FileOutcome outcome = file.Apply(change);
            if (outcome == FileOutcome.Done) return;
            lastOutcome = outcome;
            HeldBack(change.What == PreferenceChange.Action.DeleteAll ? null : change.Key);
        }
        Queue(change);
        Pump();
    }

    private void Queue(in PreferenceChange change)
    {
        pending.Add(change, Why());
        ReportCopyProblem();
    }

    private void ReportCopyProblem()
    {
        if (pending.CopyProblem == null || copyProblemReported) return;
        copyProblemReported = true;
        nextCopyAttemptAt = Environment.TickCount64 + FailedRetryMilliseconds;
        warn($"The queue of unsaved preference changes could not be copied to '{Path.Combine(Folder!, PendingChanges.FileName)}' ({pending.CopyProblem}); "
             + "they are held in memory and saved as soon as the file can be written.");
    }

    // Kept with the queue's copy, so the next start can say why changes were left over.
    private const string BusyReason = "busy";
    private const string FailedReason = "failed: ";

    private string Why() => lastOutcome == FileOutcome.Busy ? BusyReason : FailedReason + file!.Problem;

    private void HeldBack(string? key)
    {
        if (heldBackReported) return;
        heldBackReported = true;
        warn(lastOutcome == FileOutcome.Busy
            ? $"The preferences file '{DatabasePath}' is locked by another program; changes are queued and saved as soon as it is free."
            : $"A preference could not be saved to '{DatabasePath}'" + (key != null ? $" (key '{key}')" : "")
              + $": {file!.Problem}. Changes are kept in memory and saved when the file can be written.");
    }

    private void Flush()
    {
        if (pending.Count == 0 || !file!.IsOpen) return;
        FileOutcome outcome = file.ApplyAll(pending.Items);
        lastOutcome = outcome;
        if (outcome != FileOutcome.Done) { HeldBack(null); return; }
        int saved = pending.Count;
        pending.Clear();
        if (heldBackReported)
        {
            heldBackReported = false;
            warn($"The preferences file '{DatabasePath}' can be written again; {saved} queued change(s) were saved.");
        }
    }

    /// <summary>Closing with changes queued: wait a little for the lock, else keep them for the next start.</summary>
    private void LastChanceToSave()
    {
        const int wait = 1000;
        if (!file!.IsOpen) Reopen(wait);
        else
        {
            file.WaitOnLocks(wait);
            Flush();
        }
        if (pending.Count > 0)
            warn($"{pending.Count} preference change(s) could not be written to '{DatabasePath}' before closing; "
                 + (pending.CopyProblem == null ? "they are kept and saved at the next start." : "they are lost."));
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
