using System.Globalization;

namespace Wreckyard.Engine.Storage;

/// <summary>The type a stored value has.</summary>
public enum PreferenceType { Int, Float, String }

/// <summary>
/// Every key and typed value of a store at one moment, read-only: the running store's values, a backup's
/// or an export file's. What a restore or an import puts in place of the store's values.
/// </summary>
public sealed class PreferenceSnapshot
{
    internal readonly Dictionary<string, StoredValue> Values;

    internal PreferenceSnapshot(Dictionary<string, StoredValue> values) => Values = values;

    /// <summary>An empty snapshot to fill (an export file being read, a test's fixture).</summary>
    public PreferenceSnapshot() => Values = new(StringComparer.Ordinal);

    public int Count => Values.Count;

    /// <summary>The keys in ordinal order, so a file written from them reads the same every time.</summary>
    public IEnumerable<string> Keys => Values.Keys.Order(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public PreferenceType? TypeOf(string key) => Values.TryGetValue(key, out StoredValue v)
        ? v.Kind switch { StoredValue.Type.Int => PreferenceType.Int, StoredValue.Type.Float => PreferenceType.Float, _ => PreferenceType.String }
        : null;

    public int GetInt(string key, int defaultValue = 0) => StoredValue.IntOf(Values, key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => StoredValue.FloatOf(Values, key, defaultValue);

    public string GetString(string key, string defaultValue = "") => StoredValue.StringOf(Values, key, defaultValue);

    public void SetInt(string key, int value) => Values[key] = new StoredValue(value);
    public void SetFloat(string key, float value) => Values[key] = new StoredValue(value);
    public void SetString(string key, string value) => Values[key] = new StoredValue(value ?? "");

    /// <summary>The value as a person reads it: <c>5</c>, <c>2.5</c>, <c>"text"</c>.</summary>
    public string Show(string key) => Values.TryGetValue(key, out StoredValue e) ? Show(e) : "nothing";

    internal static string Show(in StoredValue e) => e.Kind switch
    {
        StoredValue.Type.Int => e.Int.ToString(CultureInfo.InvariantCulture),
        StoredValue.Type.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + e.String + "\"",
    };
}
