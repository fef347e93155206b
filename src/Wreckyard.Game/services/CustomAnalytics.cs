using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>Reports what the player does as named events. Fire-and-forget.</summary>
public static class CustomAnalytics
{
    public static void logDesignEvent(string eventName)
    {
        var name = (eventName ?? "").Replace(" ", "_", StringComparison.Ordinal);
        AnalyticsSdk.LogEvent(name);
        Debug.Log("Analytics: " + name);
    }
}
