/*
 * Starts a .NET program from the test output folder with its input, output and error streams
 * redirected, so a test can talk with it line by line. ReadLine takes its answers, Release lets it
 * finish by itself and Kill ends it by force. Dispose kills a child that is still running, because
 * disposing a Process alone would leave it alive.
 */
using System.Diagnostics;

namespace Wreckyard.Engine.Tests.Storage;

/// <summary>The store's helper program (Wreckyard.PrefsWriter) as a real child process.</summary>
internal sealed class PrefsChild : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;

    public PrefsChild(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wreckyard.PrefsWriter.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException("the helper process did not start");
    }

    public string ReadLine()
    {
        // The wait has a limit, so a silent child fails the test after 60 seconds instead of
        // blocking it. A null line means the output has ended, and the child's error text then
        // goes into the exception.
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience))
            throw new TimeoutException("the helper process printed nothing for " + Patience);
        return line.Result ?? throw new InvalidOperationException(
            "the helper process ended early: " + process.StandardError.ReadToEnd());
    }

    /// <summary>Tells a lock holder to let go, and waits until it has.</summary>
    public void Release()
    {
        process.StandardInput.WriteLine("go");
        process.StandardInput.Flush();
        if (!process.WaitForExit(Patience)) throw new TimeoutException("the lock holder did not let go");
    }

    /// <summary>SIGKILL on Unix: no handlers, no flush, no close.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        // Kill only requests the end; waiting makes sure the process is gone when this returns.
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
