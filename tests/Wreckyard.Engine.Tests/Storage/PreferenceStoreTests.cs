/*
 * Checks what PreferenceStore promises its callers: typed reads, exact values after a reopen, and
 * a usable store whatever lies in its folder. The usual pattern is to prepare or damage files
 * while no store is open, open one, check values and warnings, then open again to see that the
 * repair lasted. One store at a time may hold a folder, so each is disposed before the next opens.
 * Warnings from the stores of a test collect in one list, and their number matters as much as
 * their text.
 */
using Microsoft.Data.Sqlite;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// A fresh list for each test case, since xUnit makes a new instance for each. Asserting that
    /// it is empty or has one entry covers every store opened since the last Clear.
    /// </summary>
    private readonly List<string> warnings = [];

    private PreferenceStore Open(TempFolder dir) => new(dir.Path, warnings.Add);

    /// <summary>
    /// Each type is tried on the store that wrote it and on a reopened one, so answers from memory
    /// and answers loaded from disk must agree.
    /// </summary>
    [Theory]
    [InlineData("int", false)]
    [InlineData("float", false)]
    [InlineData("string", false)]
    [InlineData("int", true)]
    [InlineData("float", true)]
    [InlineData("string", true)]
    public void A_key_answers_only_reads_of_its_own_type(string storedAs, bool afterReopen)
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        switch (storedAs)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "seven"); break;
        }
        if (afterReopen)
        {
            // The first store must let go of the folder before a second may open it.
            store.Dispose();
            store = Open(dir);
        }

        // Takes over disposal of whichever store the variable now holds.
        using (store)
        {
            // No conversion takes place: with 2.5 stored as a float, GetInt gives the fallback -1
            // and not 2.
            Assert.Equal(storedAs == "int" ? 7 : -1, store.GetInt("k", -1));
            Assert.Equal(storedAs == "float" ? 2.5f : -1f, store.GetFloat("k", -1f));
            Assert.Equal(storedAs == "string" ? "seven" : "fallback", store.GetString("k", "fallback"));
            // HasKey looks at the name alone, so it is true even where the typed reads above fell
            // back.
            Assert.True(store.HasKey("k"));

            Assert.False(store.HasKey("absent"));
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal(0f, store.GetFloat("absent"));
            Assert.Equal("", store.GetString("absent"));
            Assert.Equal(4500, store.GetInt("absent", 4500));
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void Values_changes_and_deletions_survive_a_reopen_exactly()
    {
        using var dir = new TempFolder();
        using (var store = Open(dir))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            // 0.1 has no exact binary form, so it shows up any rounding on the way to disk and
            // back. The next three are values that text or plain number columns easily lose.
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("negZero", -0f);
            store.SetFloat("inf", float.PositiveInfinity);
            store.SetString("empty", "");
            store.SetString("unicode", "Ünïcødé ✓ 'quoted' \"too\"");
            store.SetInt("retyped", 3);
            // Setting a key as another type replaces the old entry, so one key never holds two
            // values.
            store.SetString("retyped", "now text");
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
            store.SetInt("gone", 9);
            store.DeleteKey("gone");
            // Deleting an absent key does nothing and raises no warning.
            store.DeleteKey("never there");
        }

        using (var store = Open(dir))
        {
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(0.1f, store.GetFloat("tenth"));
            Assert.True(float.IsNaN(store.GetFloat("nan", 1f)));
            // Negative zero equals zero, so an equality check would miss a lost sign.
            Assert.True(float.IsNegative(store.GetFloat("negZero", 1f)));
            Assert.Equal(float.PositiveInfinity, store.GetFloat("inf"));
            // The fallback "x" tells a stored empty string from a missing key.
            Assert.Equal("", store.GetString("empty", "x"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("Ünïcødé ✓ 'quoted' \"too\"", store.GetString("unicode"));
            Assert.Equal("now text", store.GetString("retyped"));
            Assert.Equal(-1, store.GetInt("retyped", -1));
            Assert.Equal(2, store.GetInt("overwritten"));
            Assert.False(store.HasKey("gone"));
            // Twelve distinct names were touched; "gone" was deleted and "never there" was never
            // set, which leaves ten. The retyped and overwritten keys count once each.
            Assert.Equal(10, store.Count);

            store.DeleteAll();
            // Written after DeleteAll in the same session, so the next opening must find both the
            // deletion and this later value, in that order.
            store.SetInt("after", 1);
        }

        using (var store = Open(dir))
        {
            Assert.Equal(1, store.Count);
            Assert.Equal(1, store.GetInt("after"));
        }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Each name selects a case in the switch below; a name without a case would leave the folder
    /// undamaged.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "truncated", "wrong table", "directory" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempFolder();
        string db = dir.File(PreferenceStore.DatabaseFileName);
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(db, "this is not a database, just some text that happens to be long enough to fill a header page....");
                // A journal beside the bad file has to move with it, or it would lie next to the
                // fresh database under the name SQLite looks for.
                File.WriteAllText(db + "-wal", "stale journal");
                break;
            case "truncated":
                using (var store = Open(dir))
                    for (int i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 100));
                // The 2000 rows spread over many pages, so halving the file cuts off data while
                // the header at the front stays valid.
                using (var file = new FileStream(db, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            // A valid SQLite file whose prefs table has other columns, so the fault shows when the
            // table is used and not when the file is opened.
            case "wrong table":
                using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    other.Open();
                    using var cmd = other.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('Coins', 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
            // Nothing can be opened as a file here, yet the folder must be renamed in the same
            // way. The search below therefore lists file system entries and not just files.
            case "directory":
                Directory.CreateDirectory(db);
                break;
        }

        using (var store = Open(dir))
        {
            // Falling back to memory would also give an empty store, so persistence is checked
            // separately.
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("Coins", 4600);
        }

        string warning = Assert.Single(warnings);
        Assert.Contains(db, warning);
        Assert.Contains("moved aside", warning);
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.DatabaseFileName + ".corrupt-*"),
            p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Contains(Path.GetFileName(aside), warning);
        // The name ends in a stamp of eight and six digits; the end anchor makes sure that the
        // main file was picked and not a side file.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        if (damage == "garbage")
        {
            Assert.StartsWith("this is not a database", File.ReadAllText(aside));
            // The journal takes the new name of its database plus its own suffix, so the pair can
            // still be opened together.
            Assert.Equal("stale journal", File.ReadAllText(aside + "-wal"));
        }

        // The fresh store is a normal one.
        using (var store = Open(dir))
            Assert.Equal(4600, store.GetInt("Coins"));
        // Still the one warning from the first opening; the second added none.
        Assert.Single(warnings);
    }

    [Fact]
    public void Unreadable_rows_move_the_file_aside_and_the_readable_ones_go_into_a_fresh_store()
    {
        using var dir = new TempFolder();
        string db = dir.File(PreferenceStore.DatabaseFileName);
        using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // Two rows are good and two are not: one lacks a key, the other a type. These give the
            // 2 and 2 in the second warning.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT, type TEXT, value); "
                              + "INSERT INTO prefs VALUES ('Coins', 'int', 9000), (NULL, 'int', 1), ('Level', NULL, 3), ('Name', 'string', 'Ann');";
            cmd.ExecuteNonQuery();
        }

        using (var store = Open(dir))
            Assert.Equal((9000, "Ann", false), (store.GetInt("Coins"), store.GetString("Name"), store.HasKey("Level")));
        // The order is fixed: first that the file was moved, then what was saved from it.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("moved aside", warnings[0]);
        Assert.Contains("2 readable value(s)", warnings[1]);
        Assert.Contains("2 unreadable row(s)", warnings[1]);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));

        warnings.Clear();
        using (var store = Open(dir))
            Assert.Equal((9000, "Ann"), (store.GetInt("Coins"), store.GetString("Name")));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_folder_in_the_journal_place_is_moved_aside_and_the_sound_file_kept(string journal)
    {
        using var dir = new TempFolder();
        using (var store = Open(dir)) store.SetInt("Coins", 9000);
        string db = dir.File(PreferenceStore.DatabaseFileName);
        // SQLite would create its journal at this path, and a folder there blocks it although the
        // database itself is sound.
        Directory.CreateDirectory(db + journal);

        using (var store = Open(dir))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(9000, store.GetInt("Coins"));
        }
        Assert.True(File.Exists(db));
        Assert.Single(Directory.GetDirectories(dir.Path, $"prefs.db{journal}.corrupt-*"));
        // Moving the database too would lose nothing on disk but would start the player from zero,
        // so it must stay in place.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*"));
        Assert.Contains(db + journal, Assert.Single(warnings));
    }

    [Fact]
    public void An_empty_file_is_used_afresh_and_said_so()
    {
        using var dir = new TempFolder();
        // SQLite accepts a file of zero bytes as a new database, so there is nothing to move
        // aside, but the warning still tells that the contents are gone.
        File.WriteAllBytes(dir.File(PreferenceStore.DatabaseFileName), []);
        using (var store = Open(dir)) store.SetInt("Coins", 1);
        Assert.Contains("was empty (0 bytes)", Assert.Single(warnings));
        using (var store = Open(dir)) Assert.Equal(1, store.GetInt("Coins"));
    }

    [Fact]
    public void A_store_that_can_write_nothing_plays_on_in_memory_and_the_next_start_says_what_happened()
    {
        using var dir = new TempFolder();
        string db = dir.File(PreferenceStore.DatabaseFileName), queue = dir.File("prefs.pending");
        // A fresh data folder on a full disk: the database cannot be created and the queue's copy cannot be written.
        File.CreateSymbolicLink(db, Path.Combine(dir.Path, "missing", "prefs.db"));
        using (var store = Open(dir))
        {
            Assert.False(store.IsPersistent);
            // Writes to this Linux device fail as on a full disk. The link is made after the store
            // opens, so that opening does not meet it.
            File.CreateSymbolicLink(queue, "/dev/full");
            store.SetInt("Coins", 100);
            store.SetIntsTogether(("CarBought", 1), ("Coins", 40));
            store.SetString("Name", "Ann");
            // Reads come from memory, with the later 40 coins over the earlier 100.
            Assert.Equal((40, 1, "Ann"), (store.GetInt("Coins"), store.GetInt("CarBought"), store.GetString("Name")));
            // Three calls fail to write the queue, but the warning about it comes once.
            Assert.Single(warnings, w => w.Contains(queue) && w.Contains("held in memory"));

            // Room on the disk again: the queue's copy is written whole at the next try.
            File.Delete(queue);
            // Save tries the whole queue again, including changes whose earlier write failed.
            store.Save();
            Assert.True(File.Exists(queue));
        }
        // The messages must not blame another process's lock, since none was involved.
        Assert.DoesNotContain(warnings, w => w.Contains("lock"));
        Assert.Contains(warnings, w => w.Contains("kept and saved at the next start"));

        warnings.Clear();
        // Removes the link itself, which frees the path for a real database at the next start.
        File.Delete(db);
        using (var store = Open(dir))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal((40, 1, "Ann"), (store.GetInt("Coins"), store.GetInt("CarBought"), store.GetString("Name")));
        }
        string said = Assert.Single(warnings);
        Assert.DoesNotContain("lock", said);
        Assert.Contains("3 change(s) that could not be written to", said);
        // The queue's file goes once its changes are in the database; left behind, it would be
        // applied again and could undo newer values.
        Assert.False(File.Exists(queue));
    }

    [Fact]
    public void A_second_store_on_a_held_folder_is_refused_until_the_first_closes()
    {
        using var dir = new TempFolder();
        // Opened without using because it is disposed halfway through, which is the event under
        // test.
        var first = Open(dir);
        first.SetInt("Coins", 1);

        var refused = Assert.Throws<DataFolderInUseException>(() => Open(dir));
        Assert.Contains(dir.Path, refused.Message);
        Assert.Equal(dir.Path, refused.Folder);
        // The refused opening must not have closed or changed the store that holds the folder.
        Assert.Equal(1, first.GetInt("Coins")); // the holder is unharmed

        first.Dispose();
        using var second = Open(dir);
        Assert.Equal(1, second.GetInt("Coins"));
    }

    [Fact]
    public void Writes_after_dispose_throw_rather_than_vanish()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        store.Dispose();
        // A write accepted here could not reach the disk any more, so the caller gets an
        // exception.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }
}
