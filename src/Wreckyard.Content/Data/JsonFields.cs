using System.Text.Json;

namespace Wreckyard.Content.Data;

/// <summary>Reads required fields of a JSON data file, naming the exact field when one is wrong.</summary>
internal readonly struct JsonFields
{
    private readonly string file;
    private readonly string path;
    private readonly JsonElement element;

    private JsonFields(string file, string path, JsonElement element)
    {
        this.file = file;
        this.path = path;
        this.element = element;
    }

    /// <summary>Opens a data file under the content folder; <paramref name="name"/> is how errors name it.</summary>
    public static T Read<T>(string fullPath, string name, Func<JsonFields, T> read)
    {
        string text;
        try { text = System.IO.File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(name, "", $"cannot be read ({e.Message})");
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            throw new ContentError(name, "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }
        // A JsonElement throws once its document is disposed, so the callback has to finish
        // reading before it returns; a lazy sequence over the fields would fail later.
        using (doc)
        {
            var root = new JsonFields(name, "", doc.RootElement);
            root.Expect(JsonValueKind.Object, "an object");
            return read(root);
        }
    }

    /// <summary>
    /// Grows the path by one step: "level" under "levels[0]" becomes "levels[0].level", while a
    /// field of the root keeps its bare name.
    /// </summary>
    private string Name(string field) => path.Length == 0 ? field : $"{path}.{field}";

    private ContentError Error(string field, string problem) => new(file, field, problem);

    public ContentError Fail(string problem) => Error(path, problem);

    /// <summary>An error about one field of this object, named by its whole path.</summary>
    public ContentError FailAt(string field, string problem) => Error(Name(field), problem);

    private void Expect(JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind) throw Error(path, $"must be {what}, not {Describe(element)}");
    }

    /// <summary>
    /// An explicit null counts as missing. Has follows the same rule, so an optional field that Has
    /// accepts cannot be reported as missing here.
    /// </summary>
    private JsonElement Get(string field)
    {
        ExpectObject();
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            throw Error(Name(field), "is missing");
        return value;
    }

    public bool Has(string field)
    {
        ExpectObject();
        return element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    // A list entry where an object belongs (a string in place of a car or a wave) is named as such, not failed on.
    private void ExpectObject() => Expect(JsonValueKind.Object, "an object");

    public JsonFields Object(string field)
    {
        var f = new JsonFields(file, Name(field), Get(field));
        f.Expect(JsonValueKind.Object, "an object");
        return f;
    }

    /// <summary>A whole number within its range; every number a data file gives has one.</summary>
    public int Int(string field, int min, int max) => AsInt(new JsonFields(file, Name(field), Get(field)), min, max);

    /// <summary>A number within its range; every number a data file gives has one, so no value can break the physics.</summary>
    public float Float(string field, float min, float max)
    {
        var f = new JsonFields(file, Name(field), Get(field));
        // The kind is tested first because TryGetSingle throws on a value that is not a number. A
        // literal too large for a float, such as 1e999, can come back as infinity, which the
        // finite test refuses before the range is looked at.
        if (f.element.ValueKind != JsonValueKind.Number || !f.element.TryGetSingle(out float v) || !float.IsFinite(v))
            throw Error(f.path, $"must be a number, not {Describe(f.element)}");
        if (v < min || v > max) throw Error(f.path, $"must be between {min} and {max}, not {v}");
        return v;
    }

    public bool Bool(string field)
    {
        var f = new JsonFields(file, Name(field), Get(field));
        if (f.element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(f.path, $"must be true or false, not {Describe(f.element)}");
        return f.element.GetBoolean();
    }

    public string String(string field)
    {
        var f = new JsonFields(file, Name(field), Get(field));
        if (f.element.ValueKind != JsonValueKind.String) throw Error(f.path, $"must be text, not {Describe(f.element)}");
        var s = f.element.GetString()!;
        if (s.Length == 0) throw Error(f.path, "must not be empty");
        return s;
    }

    /// <summary>
    /// The field must be present even when minLength is 0: an empty list then passes, an absent one
    /// does not.
    /// </summary>
    public List<JsonFields> Array(string field, int minLength = 0) => new JsonFields(file, Name(field), Get(field)).Items(minLength);

    /// <summary>The entries of this value, which must be a list.</summary>
    public List<JsonFields> Items(int minLength = 0)
    {
        Expect(JsonValueKind.Array, "a list");
        var items = new List<JsonFields>();
        int i = 0;
        // Entry paths count from zero, so the third entry of "waves" is named "waves[2]" in
        // errors.
        foreach (var item in element.EnumerateArray()) items.Add(new JsonFields(file, $"{path}[{i++}]", item));
        if (items.Count < minLength) throw Error(path, $"must have at least {minLength} entr{(minLength == 1 ? "y" : "ies")}");
        return items;
    }

    public int AsInt(int min, int max) => AsInt(this, min, max);

    public string AsString()
    {
        // An empty string fails the same test as a wrong kind, so it is reported as "must be text"
        // followed by a pair of empty quotes.
        if (element.ValueKind != JsonValueKind.String || element.GetString() is not { Length: > 0 } s)
            throw Error(path, $"must be text, not {Describe(element)}");
        return s;
    }

    public string Path => path;

    private static int AsInt(JsonFields f, int min, int max)
    {
        // TryGetInt32 refuses fractions such as 2.5 and values beyond 32 bits such as 3000000000,
        // so these are reported as not whole rather than as out of range. Both limits below are
        // inclusive.
        if (f.element.ValueKind != JsonValueKind.Number || !f.element.TryGetInt32(out int v))
            throw new ContentError(f.file, f.path, $"must be a whole number, not {Describe(f.element)}");
        if (v < min || v > max) throw new ContentError(f.file, f.path, $"must be between {min} and {max}, not {v}");
        return v;
    }

    /// <summary>
    /// Numbers are shown as the file writes them, not as parsed, so the text in the error can be
    /// searched for in the file. A null reads as "nothing".
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };
}
