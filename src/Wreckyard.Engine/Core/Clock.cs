namespace Wreckyard.Engine;

/// <summary>The wall clock the game reads for its day and hour timers; tests move it at will.</summary>
public static class Clock
{
    private static Func<DateTime>? source;

#pragma warning disable RS0030 // the one place that reads the system's wall clock
    public static DateTime Now => source?.Invoke() ?? DateTime.Now;

    /// <summary>The same clock in universal time, for stamps that must not depend on the time zone.</summary>
    public static DateTime UtcNow => source is null ? DateTime.UtcNow : source().ToUniversalTime();
#pragma warning restore RS0030

    public static void Use(Func<DateTime>? now) => source = now;

    [StaticReset]
    private static void ResetStatics() => source = null;
}
