using System.Diagnostics;

namespace Wreckyard.Tests;

/// <summary>The built game (wreckyard.dll) as a real child process.</summary>
internal static class GameProcess
{
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "wreckyard.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        return Process.Start(info)!;
    }

    public static Process Start(string args) => Start(args.Split(' '));

    /// <summary>Runs the game to its end: its exit code, what it printed on the console, and on its error stream alone.</summary>
    public static (int code, string output, string errors) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        using var p = Start(args, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"wreckyard {string.Join(' ', args)} did not finish"); }
        return (p.ExitCode, stdout.Result + stderr.Result, stderr.Result);
    }

    public static (int code, string output, string errors) Run(string args) => Run(args.Split(' '));

    /// <summary>A file the running game has open for writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>A fresh folder name under the temp folder (not created).</summary>
    public static string NewFolderName() => Path.Combine(Path.GetTempPath(), "wreckyard-cli-" + Guid.NewGuid().ToString("N"));
}
