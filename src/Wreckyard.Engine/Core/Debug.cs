using System.Text;

namespace Wreckyard.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>The engine's log: plain lines, fanned out to whatever sinks the host attached (console, file, harness).</summary>
public static class Debug
{
    private static readonly List<Action<LogType, string>> sinks = new();

    public static void AddSink(Action<LogType, string> sink) { lock (sinks) sinks.Add(sink); }
    public static void RemoveSink(Action<LogType, string> sink) { lock (sinks) sinks.Remove(sink); }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception exception, Object? context = null)
    {
        var text = new StringBuilder();
        if (context is Component c && !ReferenceEquals(c.gameObjectOrNull, null))
            text.Append("Exception in ").Append(c.GetType().Name).Append(" on '").Append(c.gameObjectOrNull.name).Append("': ");
        else if (context is not null)
            text.Append("Exception in '").Append(context.name).Append("': ");
        text.Append(exception.GetType().Name).Append(": ").Append(exception.Message);
        if (exception.StackTrace is { } trace) text.Append('\n').Append(trace);
        Write(LogType.Exception, text.ToString());
    }

    /// <summary>An exception thrown by a component callback or coroutine, named by its object and component.</summary>
    internal static void LogCallbackFault(Exception exception, Component component, string callback)
    {
        var go = component.gameObjectOrNull;
        var text = $"Exception in {component.GetType().Name}.{callback} on '{(ReferenceEquals(go, null) ? "?" : go.name)}': " +
                   $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}";
        Write(LogType.Exception, text);
    }

    private static readonly object writeGate = new();

    private static void Write(LogType type, string line)
    {
        Action<LogType, string>[] snapshot;
        lock (sinks)
        {
            if (sinks.Count == 0) return;
            snapshot = sinks.ToArray();
        }
        // One line at a time: a worker thread's line (a reminder's result) never interleaves with the frame's.
        lock (writeGate)
        {
            foreach (var sink in snapshot)
            {
                // A console on a closed pipe must not take the game down with it, nor keep the other sinks from their line.
                try { sink(type, line); }
                catch (IOException) { }
            }
        }
    }
}
