namespace Wreckyard.Engine.Storage;

/// <summary>One typed value of the store: a 32-bit int, a 32-bit float or a string.</summary>
internal readonly struct StoredValue
{
    public enum Type : byte { Int, Float, String }

    // The type tags as the file stores them. Shared string instances, so binding them allocates nothing.
    public const string IntTag = "int";
    public const string FloatTag = "float";
    public const string StringTag = "string";

    public readonly Type Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    public StoredValue(int value) { Kind = Type.Int; Int = value; Float = 0f; String = null; }
    public StoredValue(float value) { Kind = Type.Float; Int = 0; Float = value; String = null; }
    public StoredValue(string value) { Kind = Type.String; Int = 0; Float = 0f; String = value; }

    public string Tag => Kind switch { Type.Int => IntTag, Type.Float => FloatTag, _ => StringTag };

    // The typed reads of a set of values (the store's, a snapshot's): another type answers the default.
    public static int IntOf(Dictionary<string, StoredValue> values, string key, int fallback) =>
        values.TryGetValue(key, out StoredValue e) && e.Kind == Type.Int ? e.Int : fallback;

    public static float FloatOf(Dictionary<string, StoredValue> values, string key, float fallback) =>
        values.TryGetValue(key, out StoredValue e) && e.Kind == Type.Float ? e.Float : fallback;

    public static string StringOf(Dictionary<string, StoredValue> values, string key, string fallback) =>
        values.TryGetValue(key, out StoredValue e) && e.Kind == Type.String ? e.String! : fallback;

    /// <summary>Equal in type and value; floats by their bits, so that NaN equals NaN and -0 differs from 0.</summary>
    public bool SameAs(in StoredValue other) => Kind == other.Kind && Kind switch
    {
        Type.Int => Int == other.Int,
        Type.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>One change to the store: a key set or deleted, or everything deleted.</summary>
internal readonly struct PreferenceChange
{
    public enum Action : byte { Set, Delete, DeleteAll }

    public readonly Action What;
    public readonly string Key;
    public readonly StoredValue Value;

    private PreferenceChange(Action what, string key, StoredValue value)
    {
        What = what;
        Key = key;
        Value = value;
    }

    public static PreferenceChange Set(string key, StoredValue value) => new(Action.Set, key, value);
    public static PreferenceChange Delete(string key) => new(Action.Delete, key, default);
    public static PreferenceChange DeleteAll() => new(Action.DeleteAll, "", default);

    /// <summary>Applies the change to an in-memory copy of the store.</summary>
    public void ApplyTo(Dictionary<string, StoredValue> values)
    {
        switch (What)
        {
            case Action.Set: values[Key] = Value; break;
            case Action.Delete: values.Remove(Key); break;
            default: values.Clear(); break;
        }
    }
}
