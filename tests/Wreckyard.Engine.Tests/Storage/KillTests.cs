/*
 * Starts a PrefsChild process that writes to a store, kills it mid-write and checks what a new
 * store finds in the folder. The child prints READY and then a number for each step it has
 * finished, and the parent reads those lines to choose the moment of the kill. A step is printed
 * after it is written, so the reopened store may be ahead of the last number read but not behind
 * it. The purchase tests also compare two keys that must change together, once directly and once
 * while another process holds the database lock.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

/// <summary>The store in a real second process, killed without warning while it writes.</summary>
public class KillTests
{
    [Fact]
    public void A_killed_writer_loses_nothing_it_set_and_leaves_a_sound_file()
    {
        using var dir = new TempFolder();
        int lastSeen;
        using (var child = new PrefsChild(dir.Path))
        {
            // Has to be read first: it tells that the child holds the folder, and the parsing loop
            // below expects numbers.
            Assert.Equal("READY", child.ReadLine());

            // While the writer runs, it holds the folder.
            Assert.Throws<DataFolderInUseException>(() => new PreferenceStore(dir.Path));

            // Let it get well into its loop, then kill it right after a Set has returned.
            do lastSeen = int.Parse(child.ReadLine(), CultureInfo.InvariantCulture);
            while (lastSeen < 300);
            child.Kill();
        }

        // Checked before a store opens the file, because opening could repair or replace it and
        // hide the damage.
        Assert.Equal("ok", IntegrityCheck(dir.File(PreferenceStore.DatabaseFileName)));

        var warnings = new List<string>();
        using var store = new PreferenceStore(dir.Path, warnings.Add);
        // Silence means that the store opened the file as it was, without moving it aside or
        // recovering anything.
        Assert.Empty(warnings);
        Assert.Equal(5500, store.GetInt("Coins"));
        Assert.Equal(int.MinValue, store.GetInt("Negative"));
        Assert.Equal(12.75f, store.GetFloat("TotalAirTime"));
        Assert.Equal("héllo, wörld", store.GetString("Greeting"));
        Assert.False(store.HasKey("Deleted"));
        int counter = store.GetInt("counter");
        Assert.True(counter >= lastSeen, $"counter {counter} was printed as written up to {lastSeen}");
        // Both keys of one step are written before the step is printed, so the text keeps up too.
        Assert.True(int.Parse(store.GetString("counterText"), CultureInfo.InvariantCulture) >= lastSeen);
    }

    [Fact]
    public void A_writer_killed_while_buying_leaves_each_purchase_whole()
    {
        using var dir = new TempFolder();
        int lastSeen;
        using (var child = new PrefsChild("purchase", dir.Path))
        {
            Assert.Equal("READY", child.ReadLine());
            do lastSeen = int.Parse(child.ReadLine(), CultureInfo.InvariantCulture);
            while (lastSeen < 500);
            child.Kill();
        }

        using var store = new PreferenceStore(dir.Path);
        int bought = store.GetInt("Bought"), paid = store.GetInt("Paid");
        Assert.True(bought >= lastSeen, $"purchase {bought} was printed as made up to {lastSeen}");
        // A kill between the two writes of a purchase would leave these one apart, unless both go
        // in as one unit.
        Assert.Equal(bought, paid);
    }

    /// <summary>Killed rounds per run: a few in CI; set WRECKYARD_KILL_ROUNDS for a long run by hand.</summary>
    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("WRECKYARD_KILL_ROUNDS"), out int n) && n > 0 ? n : 12;

    [Fact]
    public void A_writer_killed_while_buying_behind_a_lock_leaves_each_queued_purchase_whole()
    {
        // The fixed seed gives the same kill points on each run, though the timing of the
        // processes still varies.
        var random = new RandomStream(28);
        for (int round = 0; round < Rounds; round++)
        {
            using var dir = new TempFolder();
            // Creates the database beforehand, so the holder has a file to lock, and closes the
            // store to free the folder for the child.
            using (var store = new PreferenceStore(dir.Path, _ => { })) store.SetInt("Bought", 0);
            int lastSeen;
            // The holder keeps a write lock on the database for the child's whole life, so
            // purchases have to wait in the queue's file.
            using (var holder = new PrefsChild("hold", dir.File(PreferenceStore.DatabaseFileName), "write"))
            {
                Assert.Equal("READY", holder.ReadLine());
                using (var child = new PrefsChild("purchase", dir.Path))
                {
                    Assert.Equal("READY", child.ReadLine());
                    // Kill anywhere from the first queued purchase on, so the cut falls at every point of a write.
                    int killAt = random.Next(40);
                    // The body runs at least once, so lastSeen has a value even when killAt is 0.
                    do lastSeen = int.Parse(child.ReadLine(), CultureInfo.InvariantCulture);
                    while (lastSeen < killAt);
                    // On odd rounds a pause of a few milliseconds moves the kill away from the
                    // moment just after a printed line.
                    if (round % 2 == 1) Thread.Sleep(random.Next(3));
                    child.Kill();
                }
                // The lock goes after the child is dead and before the store reopens; held longer,
                // it would keep the queue from being written into the database.
                holder.Release();
            }

            var warnings = new List<string>();
            using var reopened = new PreferenceStore(dir.Path, warnings.Add);
            int bought = reopened.GetInt("Bought"), paid = reopened.GetInt("Paid");
            Assert.True(bought >= lastSeen, $"round {round}: purchase {bought} was printed as made up to {lastSeen}");
            Assert.True(bought == paid, $"round {round}: {bought} bought but {paid} paid");
            // Opening the store must have moved the queued purchases into the database and then
            // removed their file, so none can be applied twice.
            Assert.Equal(0, reopened.QueuedChanges);
            Assert.False(File.Exists(dir.File("prefs.pending")), $"round {round}: the queue's copy was left behind");
            // A warning about carried-over changes is allowed here; a failed write is not.
            Assert.All(warnings, w => Assert.DoesNotContain("could not", w));
        }
    }

    private static string IntegrityCheck(string db)
    {
        // Without pooling, disposing the connection closes the file, so no handle is left when the
        // store opens it.
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        // SQLite answers a sound file with a single row, "ok", so reading the first row is enough
        // for the comparison.
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
