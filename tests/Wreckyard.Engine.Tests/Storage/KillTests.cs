using System.Globalization;
using Microsoft.Data.Sqlite;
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
            Assert.Equal("READY", child.ReadLine());

            // While the writer runs, it holds the folder.
            Assert.Throws<DataFolderInUseException>(() => new PreferenceStore(dir.Path));

            // Let it get well into its loop, then kill it right after a Set has returned.
            do lastSeen = int.Parse(child.ReadLine(), CultureInfo.InvariantCulture);
            while (lastSeen < 300);
            child.Kill();
        }

        Assert.Equal("ok", IntegrityCheck(dir.File(PreferenceStore.DatabaseFileName)));

        var warnings = new List<string>();
        using var store = new PreferenceStore(dir.Path, warnings.Add);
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
        Assert.Equal(bought, paid);
    }

    private static string IntegrityCheck(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
