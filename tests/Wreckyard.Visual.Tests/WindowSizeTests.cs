/*
 * Starts the real game as a child process on the test display, shrinks its window from outside
 * with xdotool and polls until the size is back at the minimum. The order matters: find the
 * window, wait for the start line in the game's log, resize, then measure. The temporary data
 * folder links the two sides, since the game gets it as an argument and Started reads the log
 * there.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wreckyard.Visual.Tests;

/// <summary>The window on a screen without a window manager (the minimum size is only a hint to one).</summary>
public class WindowSizeTests
{
    [WindowFact]
    public void A_window_made_smaller_than_the_minimum_is_held_at_the_minimum()
    {
        if (Xdotool() is not { } xdotool) return; // nothing here can resize a window from outside
        string display = Display.Get(out _)!;
        var data = Child.TempFolder("wreckyard-window");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wreckyard.dll"));
        foreach (var a in new[] { "--frames", "3600", "--data-dir", data, "--scene", "DriveTest" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        // Both streams are redirected, so they must be drained even though the text is dropped; a
        // full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // --sync waits until a matching window exists. The output can hold several ids, one
            // per line, and the first is used.
            string window = Tool(xdotool, display, $"search --sync --pid {game.Id} --name Wreckyard").Split('\n')[0].Trim();
            // The window shows before the window library has hooked its size events; a resize in between
            // would go unseen by any game, so the resize waits for the game to be running.
            var clock = Stopwatch.StartNew();
            while (!Started(data) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
            // The loop also ends when the game exits or 60 seconds pass, so the log is checked
            // once more.
            Assert.True(Started(data), "the game never started");
            Tool(xdotool, display, $"windowsize {window} 700 400");
            (int w, int h) size = (0, 0);
            clock.Restart();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                var m = Regex.Match(Tool(xdotool, display, $"getwindowgeometry {window}"), @"Geometry: (\d+)x(\d+)");
                size = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
                // The resize may not show in the first readings, and the old size could pass this
                // check too, so nothing is accepted during the first second. A window still at
                // 1280 by 720 would leave the loop here and fail the exact comparison below.
                if (size.w >= 1024 && size.h >= 600 && clock.Elapsed > TimeSpan.FromSeconds(1)) break;
                Thread.Sleep(100);
            }
            Assert.Equal((1024, 600), size);
        }
        finally
        {
            // The game is normally still running here. Waiting for its exit before the delete
            // means it no longer holds files in the folder.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static bool Started(string data)
    {
        var log = Path.Combine(data, "wreckyard.log");
        if (!File.Exists(log)) return false;
        // The game may still have the log open for writing, so the sharing mode allows that.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains("Wreckyard started");
    }

    private static string? Xdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);

    private static string Tool(string tool, string display, string args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Arguments are split at spaces, so none may contain one: "windowsize 42 700 400" becomes
        // four arguments.
        foreach (var a in args.Split(' ')) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"xdotool {args}"); }
        return output;
    }
}
