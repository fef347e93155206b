/*
 * Checks that the store treats a locked database as busy and not as damaged: changes queue up and
 * reach the file later, through Save or at the next start. StoreWithProgress first fills the file
 * with known values, then a child process takes the lock. The child's READY line has to be read
 * before the store is opened, or the lock may not be held yet.
 */
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

/// <summary>Another program (a real second process) holding the preferences file while the game runs.</summary>
public class LockTests
{
    private readonly List<string> warnings = [];

    /// <summary>
    /// Disposes its store before returning, because a folder that is still held cannot be opened by
    /// another store.
    /// </summary>
    private static void StoreWithProgress(TempFolder dir)
    {
        using var store = new PreferenceStore(dir.Path, _ => { });
        store.SetInt("Coins", 9000);
        store.SetInt("Level", 7);
    }

    private static string[] MovedAside(TempFolder dir) => Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*");

    [Theory]
    [InlineData("write")]     // the other program writes: the game can read but not write
    [InlineData("exclusive")] // nobody else gets in at all
    public void A_locked_file_is_waited_for_and_written_later_never_moved_aside(string lockKind)
    {
        using var dir = new TempFolder();
        StoreWithProgress(dir);
        using var holder = new PrefsChild("hold", dir.File(PreferenceStore.DatabaseFileName), lockKind);
        Assert.Equal("READY", holder.ReadLine());

        // The block ends the store before the same folder is reopened below.
        using (var store = new PreferenceStore(dir.Path, warnings.Add))
        {
            Assert.Empty(MovedAside(dir));
            if (lockKind == "write")
                Assert.Equal(9000, store.GetInt("Coins"));
            else
                Assert.Contains(warnings, w => w.Contains("in use by another program") && w.Contains("nothing was moved or lost"));

            // Changes wait in memory instead of stalling the caller, and reads see them.
            store.SetInt("Coins", 9050);
            store.SetInt("Coins", 9100);
            store.SetString("Name", "Ann");
            Assert.True(store.QueuedChanges > 0);
            Assert.Equal(9100, store.GetInt("Coins"));
            Assert.Equal("Ann", store.GetString("Name"));

            // The lock has to go before Save, which can empty the queue only once the file is
            // writable.
            holder.Release();
            store.Save();
            Assert.Equal(0, store.QueuedChanges);
            Assert.True(store.IsPersistent);
            Assert.Equal(7, store.GetInt("Level")); // what the file held comes back beside this run's changes
        }

        warnings.Clear();
        using (var reopened = new PreferenceStore(dir.Path, warnings.Add))
        {
            // Coins was set twice while queued, and the later value, 9100, is the one that lasts.
            Assert.Equal((9100, "Ann", 7), (reopened.GetInt("Coins"), reopened.GetString("Name"), reopened.GetInt("Level")));
            Assert.Empty(warnings);
        }
        Assert.Empty(MovedAside(dir));
    }

    [Fact]
    public void A_game_killed_with_changes_queued_loses_none_and_the_next_start_says_so()
    {
        using var dir = new TempFolder();
        StoreWithProgress(dir);
        using var holder = new PrefsChild("hold", dir.File(PreferenceStore.DatabaseFileName), "write");
        Assert.Equal("READY", holder.ReadLine());
        using (var game = new PrefsChild("queue", dir.Path))
        {
            // Waits until the child reports at least one queued change, so the kill lands while
            // work is still unsaved.
            Assert.Matches(@"^QUEUED [1-9]", game.ReadLine());
            game.Kill();
        }
        // Released only after the kill, so the child had no chance to write its queue to the
        // database itself.
        holder.Release();

        using var store = new PreferenceStore(dir.Path, warnings.Add);
        // Coins and Name come from the dead child's queue, while Level 7 was in the file before.
        Assert.Equal((3, "queued", 7), (store.GetInt("Coins"), store.GetString("Name"), store.GetInt("Level")));
        Assert.Equal(0, store.QueuedChanges);
        string said = Assert.Single(warnings);
        Assert.Contains("The last run ended with 4 change(s)", said);
        Assert.Contains("saved now", said);
        // Once its changes are in the database the pending file is gone, so a later start does not
        // apply them again.
        Assert.False(File.Exists(dir.File("prefs.pending")));
    }
}
