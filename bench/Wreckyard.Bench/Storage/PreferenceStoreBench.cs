using BenchmarkDotNet.Attributes;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Bench.Storage;

/// <summary>
/// The preference store's two costs: a write-through Set (one SQLite commit to the WAL journal) and a
/// Get (a dictionary read). Targets: SetInt median under 0.3 ms, GetInt under 1 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferenceStoreBench
{
    private string folder = "";
    private PreferenceStore store = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "wreckyard-bench-" + Guid.NewGuid().ToString("N"));
        store = new PreferenceStore(folder);
        // A store of realistic size: the keys of a well-played install.
        for (int i = 0; i < 200; i++) store.SetInt("STARS_1_" + i, i % 4);
        store.SetInt("Coins", 4500);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A changed value each time, so every call really commits.</summary>
    [Benchmark]
    public void SetInt() => store.SetInt("Coins", ++next);

    [Benchmark]
    public int GetInt() => store.GetInt("Coins", 4500);

    /// <summary>
    /// What a level's end costs the main thread for its backup check: listing the backups (the copy
    /// itself runs on a worker thread and is not in this figure).
    /// </summary>
    [Benchmark]
    public void BackUpCheckAtLevelEnd() => store.BackUpIfOlderThan(TimeSpan.FromHours(1));

    /// <summary>A whole backup of that store as the worker thread makes it: the copy, its check and the pruning.</summary>
    [Benchmark]
    public StoreBackup? WholeBackup() => store.BackUpNow(out _);
}
