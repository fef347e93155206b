/*
 * Starts a built program under dotnet, gathers both its output streams into one text and returns
 * that with the exit code. A run that outlasts its timeout is killed with its descendants and
 * reported as -1, keeping the output so far.
 */
using System.Diagnostics;
using System.Text;

namespace Wreckyard.Visual.Tests;

/// <summary>Runs a program of the build (the game, or this assembly's own checks) as a child process.</summary>
public static class Child
{
    public sealed record Result(int ExitCode, string Output)
    {
        public override string ToString() => $"exit code {ExitCode}\n{Output}";
    }

    /// <summary>Runs <c>dotnet dll args</c> with extra environment, killing it after <paramref name="timeout"/>.</summary>
    public static Result Run(string dll, IEnumerable<string> args, IDictionary<string, string> env, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Adds to the inherited environment, replacing variables of the same name.
        foreach (var (k, v) in env) start.Environment[k] = v;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = start };
        // The two streams are read on other threads, hence the lock; null data marks a stream's
        // end.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return new Result(-1, "(killed after " + timeout.TotalSeconds + " s)\n" + output);
        }
        // The timed wait can return before the last output events have run. This one also waits
        // for both streams to end, so no lines are lost.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    public static string TempFolder(string prefix)
    {
        // The random part keeps runs apart; the caller deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
