/*
 * Runs the store's backup, restore, recovery and export paths against real files in temporary
 * folders. Values go in through PreferenceStore, come back from a backup as a PreferenceSnapshot,
 * and are put in place with ReplaceAll or by the recovery at opening. Stores are closed and
 * reopened to prove that results reached the disk, and the shared warnings list shows whether an
 * opening was quiet. The retention rule and the progress file are tested without a store. Tests
 * that depend on age replace the static Clock and must put it back.
 */
using Microsoft.Data.Sqlite;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

/// <summary>The store's rolling backups, a restore from one, the recovery of a damaged store, and the export file.</summary>
public class BackupTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty. Stores opened in turn
    /// within one test add to the same list, which is why it is cleared between openings.
    /// </summary>
    private readonly List<string> warnings = [];

    private PreferenceStore Open(TempFolder dir) => new(dir.Path, warnings.Add);

    /// <summary>
    /// Polls for about 5 seconds at most (500 rounds of 10 ms), pumping the store each round. It
    /// returns quietly when time runs out, so the caller must assert the count itself.
    /// </summary>
    private static void WaitForBackground(PreferenceStore store, int count)
    {
        for (int i = 0; i < 500 && (store.BackupInFlight || store.Backups.Count < count); i++) { Thread.Sleep(10); store.Pump(); }
    }

    [Fact]
    public void A_background_backup_is_a_sound_copy_and_a_restore_puts_it_back_whole_keeping_the_store_before_it()
    {
        using var dir = new TempFolder();
        using (var store = Open(dir))
        {
            store.SetInt("Coins", 9000);
            store.SetFloat("Volume_Music", 0.5f);
            store.SetString("Name", "Ann");
            store.BackUpInBackground();
            WaitForBackground(store, 1);
            StoreBackup backup = Assert.Single(store.Backups);
            Assert.StartsWith(Path.Combine(dir.Path, "backups", "prefs-"), backup.Path);
            // SQLite can hold committed data in a -wal file; a backup without one beside it stands
            // complete on its own.
            Assert.False(File.Exists(backup.Path + "-wal"));

            store.SetInt("Coins", 10);
            // This key is not in the first backup, so it must disappear on restore. Merging the
            // backup into the store instead of replacing the contents would leave it behind.
            store.SetInt("CarLock3", 1);
            // Saves the state with 10 coins and the lock before ReplaceAll overwrites it; the
            // reopened store reads it back below.
            Assert.NotNull(store.BackUpNow(out _));
            PreferenceSnapshot old = PreferenceStore.ReadBackup(backup.Path, out string problem)!;
            Assert.Equal("", problem);
            store.ReplaceAll(old);
            Assert.Equal((9000, 0.5f, "Ann", false), (store.GetInt("Coins"), store.GetFloat("Volume_Music"), store.GetString("Name"), store.HasKey("CarLock3")));
        }
        using (var store = Open(dir))
        {
            Assert.Equal((9000, "Ann", false), (store.GetInt("Coins"), store.GetString("Name"), store.HasKey("CarLock3")));
            // The store as it was before the restore is a backup too.
            var newest = PreferenceStore.ReadBackup(store.Backups[0].Path, out _)!;
            // Backups lists the newest first, so index 0 holds the later state and not the 9000
            // coins.
            Assert.Equal((10, 1), (newest.GetInt("Coins"), newest.GetInt("CarLock3")));
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_backup_when_the_newest_is_too_old_is_made_only_then()
    {
        using var dir = new TempFolder();
        DateTime now = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable itself, so assigning to now later moves the store's
        // clock.
        Clock.Use(() => now);
        try
        {
            using var store = Open(dir);
            store.SetInt("Coins", 1);
            store.BackUpIfOlderThan(TimeSpan.FromHours(1)); // none yet
            WaitForBackground(store, 1);
            now = now.AddMinutes(59);
            store.BackUpIfOlderThan(TimeSpan.FromHours(1));
            // The count alone could still read 1 while a second backup was being written, so the
            // flag is checked too.
            Assert.False(store.BackupInFlight);
            Assert.Single(store.Backups);
            // 59 + 2 = 61 minutes, just past the limit of one hour.
            now = now.AddMinutes(2);
            store.BackUpIfOlderThan(TimeSpan.FromHours(1));
            WaitForBackground(store, 2);
            Assert.Equal(2, store.Backups.Count);
        }
        finally
        {
            // The clock is static; left in place, the fixed time would leak into other tests, even
            // after a failed assertion here.
            Clock.Use(null);
        }
    }

    [Fact]
    public void The_newest_ten_and_the_newest_of_each_of_the_last_seven_days_are_kept()
    {
        // Noon local time keeps the twelve half-hourly entries, from 12:00 back to 06:30, within
        // one local day in whatever time zone the test runs.
        DateTime now = new DateTime(2027, 1, 20, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();
        var backups = new List<StoreBackup>();
        for (int h = 0; h < 12; h++) backups.Add(new StoreBackup($"today-{h}", now.AddHours(-h * 0.5)));
        for (int d = 1; d <= 9; d++)
            for (int k = 0; k < 2; k++) backups.Add(new StoreBackup($"day-{d}-{k}", now.AddDays(-d).AddHours(-k)));

        // The flags run parallel to the input list, so they are matched to names by index.
        bool[] kept = StoreBackups.Kept(backups, now);

        var names = backups.Where((_, i) => kept[i]).Select(b => b.Path).ToList();
        // The ten newest are today-0 to today-9, so today-10 and today-11 go. Today counts as the
        // first of the seven days, which leaves days 1 to 6 with the noon entry of each; the 11:00
        // entries and days 7 to 9 go.
        Assert.Equal(Enumerable.Range(0, 10).Select(h => $"today-{h}").Concat(Enumerable.Range(1, 6).Select(d => $"day-{d}-0")), names);
    }

    [Fact]
    public void A_damaged_store_is_restored_from_the_newest_sound_backup_with_what_it_still_held_on_top()
    {
        using var dir = new TempFolder();
        string db = dir.File(PreferenceStore.DatabaseFileName);
        using (var store = Open(dir))
        {
            store.SetInt("Coins", 100);
            store.SetInt("Level", 4);
            store.SetInt("CarLock2", 1);
            Assert.NotNull(store.BackUpNow(out _));
        }
        // A newer backup that is itself damaged is passed over.
        string newer = Path.Combine(dir.Path, "backups", $"prefs-{Clock.UtcNow.AddMinutes(5):yyyyMMdd-HHmmss}.db");
        // The name is stamped five minutes ahead, which makes this the first candidate for the
        // restore.
        File.WriteAllText(newer, "not a database at all, whatever its name says .......");
        File.Delete(db);
        using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The table has no key constraint, so it can hold a row with a NULL key. That row
            // makes the store count as damaged while the other two stay readable.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT, type TEXT, value); "
                              + "INSERT INTO prefs VALUES ('Coins', 'int', 300), (NULL, 'int', 1), ('Name', 'string', 'Ann');";
            cmd.ExecuteNonQuery();
        }

        using (var store = Open(dir))
        {
            // Coins is 300 because the damaged file's value wins over the backup's 100. Level and
            // CarLock2 come from the backup, and Name from the damaged file.
            Assert.Equal((300, 4, 1, "Ann"), (store.GetInt("Coins"), store.GetInt("Level"), store.GetInt("CarLock2"), store.GetString("Name")));
            Assert.Contains("restored from the backup of", store.RecoveryNotice);
        }
        Assert.Contains(warnings, w => w.Contains("cannot be used") && w.Contains("trying an older one"));
        Assert.Contains(warnings, w => w.Contains("moved aside") && w.Contains("restored from the backup"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));

        // Recovery has to be finished after one start: the next opening finds a sound store and
        // says nothing.
        warnings.Clear();
        using (var store = Open(dir))
        {
            Assert.Equal((300, 4), (store.GetInt("Coins"), store.GetInt("Level")));
            Assert.Null(store.RecoveryNotice);
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void An_export_reads_back_exactly_and_a_file_that_is_not_one_is_refused_saying_why()
    {
        using var dir = new TempFolder();
        var values = new PreferenceSnapshot();
        values.SetInt("Coins", int.MinValue);
        values.SetFloat("Air", 12.75f);
        // JSON has no number for NaN, so this value checks that the format carries it some other
        // way.
        values.SetFloat("Odd", float.NaN);
        values.SetString("Name", "Ünï \"quoted\"");
        string path = dir.File("exports/progress.json");
        ProgressFile.Write(path, values, "1.4.0", Clock.UtcNow);

        var back = ProgressFile.Read(path, out string version, out string problem)!;
        Assert.Equal(("1.4.0", ""), (version, problem));
        Assert.Equal(values.Keys, back.Keys);
        Assert.Equal((int.MinValue, 12.75f, "Ünï \"quoted\""), (back.GetInt("Coins"), back.GetFloat("Air"), back.GetString("Name")));
        // The fallback is 0, so a missing key or one of another type would fail here.
        Assert.True(float.IsNaN(back.GetFloat("Odd", 0f)));
        Assert.Contains("\"Coins\": {", File.ReadAllText(path)); // readable: one key a line

        // Each text gets one step further than the one before: not JSON, another game, no version,
        // and finally a fraction stored as an int. The reason given must name that very step.
        foreach (var (text, why) in new[]
        {
            ("not json", "not readable JSON"),
            ("{\"game\": \"Other\", \"version\": \"1\", \"values\": {}}", "not a Wreckyard progress file"),
            ("{\"game\": \"Wreckyard\", \"values\": {}}", "which version"),
            ("{\"game\": \"Wreckyard\", \"version\": \"1\", \"values\": {\"Coins\": {\"int\": 1.5}}}", "\"Coins\""),
        })
        {
            File.WriteAllText(path, text);
            Assert.Null(ProgressFile.Read(path, out _, out problem));
            Assert.Contains(why, problem);
        }
        // Parts compare as numbers, so 10 is above 9 although it sorts lower as text, and the +abc
        // suffix does not stop the parsing.
        Assert.True(ProgressFile.TryCompareVersions("1.10.0+abc", "1.9", out int order) && order > 0);
    }
}
