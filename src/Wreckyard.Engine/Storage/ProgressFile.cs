using System.Globalization;
using System.Text.Json;

namespace Wreckyard.Engine.Storage;

/// <summary>
/// The readable export of a store: one JSON file with the game's name, the version that wrote it, the
/// moment, and every key with its type and value:
/// <code>
/// { "game": "Wreckyard", "version": "1.2.0", "exported": "2027-01-04T15:10:00Z",
///   "values": { "Coins": { "int": 5500 }, "Display_UiScale": { "float": 1.25 }, "Name": { "string": "Ann" } } }
/// </code>
/// A float that is not finite is written as the text "NaN", "Infinity" or "-Infinity".
/// </summary>
public static class ProgressFile
{
    public const string GameName = "Wreckyard";
    public const string FolderName = "exports";

    /// <summary>Writes the file (whole, or not at all: it is written beside and then moved into place).</summary>
    public static void Write(string path, PreferenceSnapshot values, string version, DateTime utc)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string fresh = path + ".new";
        using (var stream = new FileStream(fresh, FileMode.Create, FileAccess.Write))
        // Relaxed escaping keeps the file readable ("1.0+abc", "Ünï"); it is never put into a web page.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("game", GameName);
            w.WriteString("version", version);
            w.WriteString("exported", utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("values");
            foreach (string key in values.Keys)
            {
                w.WriteStartObject(key);
                StoredValue v = values.Values[key];
                switch (v.Kind)
                {
                    case StoredValue.Type.Int: w.WriteNumber(StoredValue.IntTag, v.Int); break;
                    case StoredValue.Type.Float when float.IsFinite(v.Float): w.WriteNumber(StoredValue.FloatTag, v.Float); break;
                    case StoredValue.Type.Float: w.WriteString(StoredValue.FloatTag, v.Float.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(StoredValue.StringTag, v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        File.Move(fresh, path, overwrite: true);
    }

    /// <summary>
    /// Reads an export. Null, with the problem in words, for a file that is not one (not JSON, another
    /// game's, a value of no known type); <paramref name="version"/> is what the file says wrote it.
    /// </summary>
    public static PreferenceSnapshot? Read(string path, out string version, out string problem)
    {
        version = "";
        problem = "";
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("game", out JsonElement game)
                || game.ValueKind != JsonValueKind.String || game.GetString() != GameName)
            {
                problem = $"it is not a {GameName} progress file (no \"game\": \"{GameName}\")";
                return null;
            }
            if (!root.TryGetProperty("version", out JsonElement v) || v.ValueKind != JsonValueKind.String)
            {
                problem = "it does not say which version of the game wrote it";
                return null;
            }
            version = v.GetString()!;
            if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds no \"values\"";
                return null;
            }
            var snapshot = new PreferenceSnapshot();
            foreach (JsonProperty entry in values.EnumerateObject())
            {
                if (ReadValue(entry.Value) is not { } value)
                {
                    problem = $"the value of \"{entry.Name}\" is not an int, a float or a string ({entry.Value.GetRawText()})";
                    return null;
                }
                if (!snapshot.Values.TryAdd(entry.Name, value))
                {
                    problem = $"\"{entry.Name}\" is given twice";
                    return null;
                }
            }
            return snapshot;
        }
        catch (JsonException e)
        {
            problem = $"it is not readable JSON ({e.Message})";
            return null;
        }
    }

    private static StoredValue? ReadValue(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        int fields = 0;
        StoredValue? value = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            fields++;
            value = p.Name switch
            {
                StoredValue.IntTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) => new StoredValue(i),
                StoredValue.FloatTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f) => new StoredValue(f),
                StoredValue.FloatTag when p.Value.ValueKind == JsonValueKind.String
                    && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g) && !float.IsFinite(g) => new StoredValue(g),
                StoredValue.StringTag when p.Value.ValueKind == JsonValueKind.String => new StoredValue(p.Value.GetString()!),
                _ => null,
            };
        }
        return fields == 1 ? value : null;
    }

    /// <summary>
    /// Compares two versions as dotted numbers ("1.10" is after "1.9"); anything after a '+' or '-' (a
    /// build or a pre-release) is ignored. Answers false when either is not a version at all.
    /// </summary>
    public static bool TryCompareVersions(string a, string b, out int order)
    {
        order = 0;
        if (!TryParts(a, out int[] x) || !TryParts(b, out int[] y)) return false;
        for (int i = 0; i < Math.Max(x.Length, y.Length) && order == 0; i++)
            order = (i < x.Length ? x[i] : 0).CompareTo(i < y.Length ? y[i] : 0);
        return true;
    }

    private static bool TryParts(string version, out int[] parts)
    {
        int cut = version.IndexOfAny(['+', '-']);
        string[] texts = (cut >= 0 ? version[..cut] : version).Split('.');
        parts = new int[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            if (!int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        return texts.Length > 0;
    }
}
