using System.Diagnostics;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// A screen for the window tests: the one in DISPLAY, or a virtual one (Xvfb) started here and stopped when
/// the test run ends. Where neither can be had the window tests are skipped, saying why.
/// </summary>
internal static class Display
{
    private static readonly object gate = new();
    private static bool probed;
    private static string? display;
    private static string reason = "";
    private static Process? xvfb;

    /// <summary>The display to open windows on, or null with the reason there is none.</summary>
    public static string? Get(out string whyNot)
    {
        lock (gate)
        {
            if (!probed)
            {
                probed = true;
                Probe();
            }
            whyNot = reason;
            return display;
        }
    }

    private static void Probe()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }
        if (!OperatingSystem.IsLinux()) { reason = "no DISPLAY is set"; return; }
        var binary = FindOnPath("Xvfb");
        if (binary is null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (bash .ci/run installs it)";
            return;
        }
        for (int attempt = 0; attempt < 20 && display is null; attempt++)
        {
            int number = 150 + System.Security.Cryptography.RandomNumberGenerator.GetInt32(100);
            // A number with a lock or a socket left behind is taken, or was by a server that died: skip it.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var p = Process.Start(new ProcessStartInfo(binary, $":{number} -screen 0 1920x1080x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The server is up once its socket appears.
            var socket = $"/tmp/.X11-unix/X{number}";
            var sw = Stopwatch.StartNew();
            while (!File.Exists(socket) && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            // A server that lost the number to another program exits just after the other's socket appears.
            if (!p.HasExited) p.WaitForExit(200);
            if (p.HasExited || !File.Exists(socket))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            xvfb = p;
            display = $":{number}";
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }
        if (display is null) reason = "no DISPLAY is set and Xvfb would not start";
    }

    private static void Stop()
    {
        lock (gate)
        {
            if (xvfb is { HasExited: false } p)
            {
                try { p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            }
            xvfb?.Dispose();
            xvfb = null;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a screen: skipped, with the reason, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Get(out var why) is null) Skip = "No screen for the window test: " + why;
    }
}
