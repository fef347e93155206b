using System.Globalization;
using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public static class SystemInfo
{
    private static int? memoryOverride;
    private static int? measuredMemory;

    /// <summary>The machine's memory in MB (or what the command line or the test says it is).</summary>
    public static int systemMemorySize => memoryOverride ?? (measuredMemory ??= MeasureMemoryMb());

    /// <summary>Makes the device report this much memory; null goes back to the real figure.</summary>
    public static void SetMemoryOverride(int? megabytes) => memoryOverride = megabytes is > 0 ? megabytes : null;

    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>/proc/meminfo on Linux; elsewhere what the runtime says it may use.</summary>
    public static int MeasureMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemInfoMb(File.ReadAllText("/proc/meminfo")) is { } mb) return mb;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>The MemTotal line of /proc/meminfo, in MB; null if it is not there.</summary>
    public static int? ParseMemInfoMb(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line.Substring("MemTotal:".Length).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        return null;
    }

    // The override belongs to a run; the measured figure belongs to the machine and is kept.
    [StaticReset]
    private static void ResetStatics() => memoryOverride = null;
}

/// <summary>The phone's vibration motor; on the desktop a gamepad rumble where the backend has one, else a log line.</summary>
public static class Handheld
{
    /// <summary>Set by a backend that can rumble a gamepad: strength 0..1 and seconds.</summary>
    public static Action<float, float>? rumble { get; set; }

    public static void Vibrate()
    {
        if (rumble is { } r) { r(1f, 0.4f); return; }
        Debug.Log("Device: vibrate");
    }

    [StaticReset]
    private static void ResetStatics() => rumble = null;
}
