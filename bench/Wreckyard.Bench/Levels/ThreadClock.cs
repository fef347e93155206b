using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wreckyard.Bench.Levels;

/// <summary>
/// The CPU time the calling thread has used: on a machine shared with other builds, the wall clock
/// also counts the time the scheduler gave to someone else. Falls back to the wall clock off Linux.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    // The C library's seconds-and-nanoseconds pair, laid out as clock_gettime fills it.
    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out ClockReading time);

    private static readonly bool available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static string Kind => available ? "thread CPU" : "wall clock";

    /// <summary>Milliseconds of this thread's CPU time (or of the wall clock) since some fixed point.</summary>
    public static double NowMs()
    {
        if (available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
