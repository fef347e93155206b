using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// Reading the player's settings from the store: a value of the wrong kind or out of its range is replaced by
/// its default, and the log says which setting and what was found, so a damaged store never stops the game.
/// The log says it once a run, however many places read the setting.
/// </summary>
public static class StoredSettings
{
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static float ReadFloat(string key, float fallback, float min, float max, string what)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        float v = PlayerPrefs.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        // Said once: later reads of the same damage make no text, so no garbage either.
        if (!reported.Contains(key)) Garbage(key, what, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public static int ReadInt(string key, int fallback, int min, int max, string what)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        const int missing = int.MinValue;
        int v = PlayerPrefs.GetInt(key, missing);
        if (v != missing && v >= min && v <= max) return v;
        // Said once: later reads of the same damage make no text, so no garbage either.
        if (!reported.Contains(key)) Garbage(key, what, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public static bool ReadBool(string key, bool fallback, string what) => ReadInt(key, fallback ? 1 : 0, 0, 1, what) == 1;

    private static void Garbage(string key, string what, string fallback)
    {
        if (!reported.Add(key)) return;
        Debug.LogWarning($"Settings: {what} (\"{key}\") holds {PlayerPrefs.Describe(key)}, which cannot be used; it is back to its default ({fallback}).");
    }

    /// <summary>A new run (or a reloaded store) says again what is damaged.</summary>
    [StaticReset]
    public static void ResetStatics() => reported.Clear();
}
