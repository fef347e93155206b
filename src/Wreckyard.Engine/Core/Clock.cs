namespace Wreckyard.Engine;

/// <summary>The wall clock the game reads for its day and hour timers; tests move it at will.</summary>
public static class Clock
{
    private static Func<DateTime>? source;

    public static DateTime Now => source?.Invoke() ?? DateTime.Now;

    public static void Use(Func<DateTime>? now) => source = now;

    [StaticReset]
    private static void ResetStatics() => source = null;
}
