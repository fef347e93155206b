namespace Wreckyard.Engine.Hosting;

/// <summary>
/// The run's log file (<c>wreckyard.log</c>; the run before's is kept as <c>wreckyard.previous.log</c>).
/// Logging never stops the game: when the file cannot be written (a full disk, a lost drive) the sink
/// says so once on the console and goes quiet.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "wreckyard.log";
    public const string PreviousFileName = "wreckyard.previous.log";

    private readonly Action<string> sayOnConsole;
    private StreamWriter? writer;

    /// <summary>Opens <paramref name="path"/> afresh for this run's lines.</summary>
    /// <param name="sayOnConsole">Where the one line about a log file that stopped working goes.</param>
    public LogFile(string path, Action<string>? sayOnConsole = null)
    {
        Path = path;
        // A warning reaches the console through the executable's sink; this file has stopped taking lines by then.
        this.sayOnConsole = sayOnConsole ?? (static line => Debug.LogWarning(line));
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Keeps the last run's log as the previous one; the caller must hold the data folder.</summary>
    public static void KeepPrevious(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        if (File.Exists(path)) File.Copy(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
    }

    /// <summary>The sink for <see cref="Debug.AddSink"/>.</summary>
    public void Write(LogType type, string line)
    {
        lock (this)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine(type == LogType.Log ? line : $"[{type}] {line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Stop();
                sayOnConsole($"wreckyard: the log file '{Path}' cannot be written ({e.Message}); nothing more goes into it this run.");
            }
        }
    }

    private void Stop()
    {
        StreamWriter? w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (IOException) { /* the unwritable rest goes with it */ }
    }

    public void Dispose()
    {
        lock (this) Stop();
    }
}
