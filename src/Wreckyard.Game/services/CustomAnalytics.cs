using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>Reports what the player does as named events. Fire-and-forget.</summary>
public static class CustomAnalytics
{
    public static void logDesignEvent(string eventName)
    {
        // A two-player session reports nothing: its levels are not the single player's progress.
        if (TwoPlayerSession.Active) return;
        var name = (eventName ?? "").Replace(" ", "_", StringComparison.Ordinal);
        AnalyticsSdk.LogEvent(name);
        Debug.Log("Analytics: " + name);
    }
}
