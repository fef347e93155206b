using Microsoft.Data.Sqlite;
using Wreckyard.Engine.Storage;

// A child process for the store's crash and lock tests.
//   Wreckyard.PrefsWriter <data folder>
//     Opens the folder's store, writes a fixed set of typed values, prints "READY", then keeps counting:
//     each number is printed only after SetInt("counter", n) has returned. The parent kills this process
//     at some point and checks that every printed value survived.
//   Wreckyard.PrefsWriter hold <prefs.db> write|exclusive
//     Another program holding the file: a write lock (readers go on) or an exclusive one (nobody else gets
//     in). Prints "READY" once it holds it and lets go when a line (or the end) arrives on its input.
//   Wreckyard.PrefsWriter queue <data folder>
//     Opens the store while another program holds the file, sets "Coins" to 1..3 and "Name" to "queued",
//     prints "QUEUED n" with the count of changes held back, then waits to be killed.
//   Wreckyard.PrefsWriter purchase <data folder>
//     Keeps buying: each step n stores "Bought" = n and "Paid" = n together, then prints n.
if (args is ["hold", string db, "write" or "exclusive"])
    return Hold(db, exclusive: args[2] == "exclusive");
if (args is ["queue", string queueFolder])
    return QueueBehindLock(queueFolder);
if (args is ["purchase", string shopFolder])
    return KeepBuying(shopFolder);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Wreckyard.PrefsWriter <data folder> | hold <prefs.db> write|exclusive | queue <data folder>");
    return 2;
}

PlayerPrefs.Open(args[0]);
PlayerPrefs.SetInt("Coins", 5500);
PlayerPrefs.SetInt("Negative", int.MinValue);
PlayerPrefs.SetFloat("TotalAirTime", 12.75f);
PlayerPrefs.SetString("Greeting", "héllo, wörld");
PlayerPrefs.SetInt("Deleted", 1);
PlayerPrefs.DeleteKey("Deleted");
Console.Out.WriteLine("READY");
Console.Out.Flush();

for (int n = 1; ; n++)
{
    PlayerPrefs.SetInt("counter", n);
    PlayerPrefs.SetString("counterText", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Console.Out.WriteLine(n);
    Console.Out.Flush();
    if (n % 1000 == 0) Thread.Sleep(1); // don't outrun the parent by millions
}

static int Hold(string db, bool exclusive)
{
    using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
    connection.Open();
    void Run(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
    if (exclusive)
    {
        // In WAL mode an exclusive locking mode keeps the lock from the first write on: no reader gets in.
        Run("PRAGMA locking_mode=EXCLUSIVE;");
        Run("BEGIN IMMEDIATE; CREATE TABLE IF NOT EXISTS holder (x); INSERT INTO holder VALUES (1); COMMIT;");
    }
    else
    {
        Run("BEGIN IMMEDIATE;");
    }
    Console.Out.WriteLine("READY");
    Console.Out.Flush();
    Console.In.ReadLine();
    return 0;
}

static int QueueBehindLock(string folder)
{
    PlayerPrefs.Open(folder);
    for (int coins = 1; coins <= 3; coins++) PlayerPrefs.SetInt("Coins", coins);
    PlayerPrefs.SetString("Name", "queued");
    Console.Out.WriteLine($"QUEUED {PlayerPrefs.Store.QueuedChanges}");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

static int KeepBuying(string folder)
{
    PlayerPrefs.Open(folder);
    Console.Out.WriteLine("READY");
    Console.Out.Flush();
    for (int n = 1; ; n++)
    {
        PlayerPrefs.SetIntsTogether(("Bought", n), ("Paid", n));
        Console.Out.WriteLine(n);
        Console.Out.Flush();
    }
}
