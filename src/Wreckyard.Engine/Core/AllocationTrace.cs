namespace Wreckyard.Engine;

/// <summary>
/// Names what allocates during a frame: while switched on, every behaviour callback, routine resumption and
/// frame-system hook adds what it allocated on the main thread to a total under its own name
/// ("CarController.FixedUpdate", "coroutine Flash in HealthScript", "ParticleSimulation.OnPreRender").
/// Off, it costs one test of a field per call.
/// </summary>
public static class AllocationTrace
{
    private static Dictionary<string, long>? totals;
    private static readonly Dictionary<(Type, string), string> names = new();

    public static bool Enabled => totals is not null;

    private static List<string>? events;

    public static void Begin()
    {
        totals = new Dictionary<string, long>(256);
        events = new List<string>(64);
    }

    /// <summary>The first allocations seen, in order: "frame N: bytes B in source".</summary>
    public static IReadOnlyList<string> FirstEvents => events ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Stops tracing and answers the bytes per source, largest first.</summary>
    public static List<KeyValuePair<string, long>> End()
    {
        var list = totals is null ? new List<KeyValuePair<string, long>>() : new List<KeyValuePair<string, long>>(totals);
        totals = null;
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        return list;
    }

    internal static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    internal static void Add(Type type, string what, long since)
    {
        if (totals is null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (bytes <= 0) return;
        if (!names.TryGetValue((type, what), out var name)) names[(type, what)] = name = type.Name + "." + what;
        totals[name] = totals.GetValueOrDefault(name) + bytes;
        if (events is not null && events.Count < 60) events.Add($"frame {Time.frameCount}: {bytes} B in {name}");
        // what the bookkeeping itself allocated (a new name) must not count against the next source
    }
}
