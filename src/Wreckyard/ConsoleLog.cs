using Wreckyard.Engine;

namespace Wreckyard;

internal static class ConsoleLog
{
    public static void Write(LogType type, string line)
    {
        if (type == LogType.Log) Console.Out.WriteLine(line);
        else Console.Error.WriteLine($"[{type}] {line}");
    }
}
