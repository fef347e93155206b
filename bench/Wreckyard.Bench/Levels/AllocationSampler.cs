using System.Diagnostics.Tracing;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// Names what a run allocates: the runtime reports an allocation tick about every 100 KB with the type that
/// crossed the mark, so over a long enough run the counts show where the garbage comes from.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, int> ticks = new();
    private bool listening;

    public void Begin() => listening = true;
    public void End() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
        lock (ticks) ticks[type] = ticks.GetValueOrDefault(type) + 1;
    }

    public string Report(int top = 12)
    {
        lock (ticks)
        {
            var list = new List<KeyValuePair<string, int>>(ticks);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            var lines = new List<string>();
            for (int i = 0; i < Math.Min(top, list.Count); i++) lines.Add($"    {list[i].Value,4} × ~100 KB ticks: {list[i].Key}");
            return lines.Count == 0 ? "    (no allocation ticks)" : string.Join(Environment.NewLine, lines);
        }
    }
}
