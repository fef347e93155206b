using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The colour a player painted a car, kept per car as "CarPaint"+n in "#RRGGBB", so the car wears it in
/// every level and after a restart. A stored value that cannot be read leaves the catalogue's paint.
/// </summary>
public static class CarPaint
{
    public const string KeyPrefix = "CarPaint";

    public static string Key(int car) => KeyPrefix + car.ToString(CultureInfo.InvariantCulture);

    public static void Store(int car, Color color) => PlayerPrefs.SetString(Key(car), ToHex(color));

    /// <summary>The stored paint of a car; false when none is stored or it cannot be read (said in the log).</summary>
    public static bool TryRead(int car, out Color color)
    {
        color = default;
        string key = Key(car);
        if (!PlayerPrefs.HasKey(key)) return false;
        string stored = PlayerPrefs.GetString(key, "");
        if (TryParseHex(stored, out color)) return true;
        Debug.LogWarning($"The stored paint of car {car} ('{stored}' in \"{key}\") is not a #RRGGBB colour; the car keeps its own paint.");
        return false;
    }

    /// <summary>Paints a driven or shown car with its stored colour, when it has one.</summary>
    public static void Apply(GameObject car, int number)
    {
        var vehicle = car.GetComponent<Vehicle>();
        if (vehicle?.vehicleMaterial is { } paint && TryRead(number, out var color)) paint.color = color;
    }

    public static string ToHex(Color c) =>
        "#" + Byte(c.r).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.g).ToString("X2", CultureInfo.InvariantCulture)
        + Byte(c.b).ToString("X2", CultureInfo.InvariantCulture);

    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
            return false;
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
