using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// The analytics service on the desktop: each event is appended, with the wall-clock time it was sent,
/// as one JSON line to analytics.jsonl in the data folder. Sending never fails for the caller.
/// </summary>
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static bool writeFailureReported;

    /// <summary>Raised for every event sent, after it was written.</summary>
    public static event Action<string>? eventLogged;

    /// <summary>The file events go to; null when the game has no data folder yet.</summary>
    public static string? FilePath =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Sends a design event: a name with no parameters.</summary>
    public static void LogEvent(string eventName)
    {
        eventName ??= "";
        Append(eventName);
        eventLogged?.Invoke(eventName);
    }

    private static void Append(string eventName)
    {
        var path = FilePath;
        if (path is null) return;
        try
        {
            var buffer = new MemoryStream(96);
            using (var json = new Utf8JsonWriter(buffer, writerOptions))
            {
                json.WriteStartObject();
                json.WriteString("time", Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                json.WriteString("event", eventName);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Events are fire-and-forget; say once that they are being lost, then stay quiet.
            if (writeFailureReported) return;
            writeFailureReported = true;
            Debug.LogWarning($"Analytics events cannot be written to {path} ({e.Message}); they are dropped for this run.");
        }
    }

    /// <summary>Reads back the events of a data folder, oldest first (for tools and tests).</summary>
    public static List<(DateTimeOffset time, string name)> ReadAll(string dataFolder)
    {
        var result = new List<(DateTimeOffset, string)>();
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return result;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            result.Add((DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture),
                        root.GetProperty("event").GetString()!));
        }
        return result;
    }

    [StaticReset]
    private static void ResetStatics()
    {
        eventLogged = null;
        writeFailureReported = false;
    }
}
