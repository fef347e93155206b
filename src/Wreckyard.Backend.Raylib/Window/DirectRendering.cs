using System.Runtime.InteropServices;

namespace Wreckyard.Backend.Raylib.Window;

/// <summary>
/// Whether the window will be drawn by a GPU, asked before the window opens. An X server that offers
/// neither DRI3 nor DRI2 (a virtual screen, a forwarded display) cannot hand GL to a GPU, so Mesa draws on
/// the CPU. There a multisampled window is only cost: its four-sample colour and depth buffers sit in the
/// process's own memory (some 65 MB at 1920×1080) while the software renderer draws with multisampling off.
/// </summary>
internal static partial class DirectRendering
{
    /// <summary>False when the window is sure to be drawn in software; true when it may have a GPU (or the platform cannot tell).</summary>
    public static bool Possible()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return true;
            try
            {
                return HasExtension(display, "DRI3") || HasExtension(display, "DRI2");
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static bool HasExtension(nint display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
