using Wreckyard.Engine;

namespace Wreckyard;

/// <summary>
/// The console's share of the log: warnings and errors, or every line with --verbose. The log file in the
/// data folder always keeps everything.
/// </summary>
internal sealed class ConsoleLog
{
    private readonly bool verbose;

    public ConsoleLog(bool verbose) => this.verbose = verbose;

    public void Write(LogType type, string line)
    {
        if (type == LogType.Log)
        {
            if (verbose) Console.Out.WriteLine(line);
        }
        else Console.Error.WriteLine($"[{type}] {line}");
    }
}
