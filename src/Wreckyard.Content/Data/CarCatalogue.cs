using Wreckyard.Engine;

namespace Wreckyard.Content.Data;

/// <summary>
/// One car of the garage: its look, its price and stats, and how it drives. <see cref="BoostMps"/> is the
/// speed a boost pad adds over its short push, whatever the car weighs.
/// </summary>
public sealed record CarDefinition(
    int Number, string Name, string Body, int Price,
    float Acceleration, float Health, float TopSpeed,
    float StartingHealth, float MassKg, float EngineTorque, float MaxSpeedKmh, float BoostMps, Color Paint);

/// <summary>A car only opponents drive (not in the garage list).</summary>
public sealed record OpponentDefinition(string Name, string Body, float StartingHealth, float MassKg, float EngineTorque, float MaxSpeedKmh, Color Paint);

/// <summary>The car catalogue: cars 0-14 of the garage and the opponents-only cars, read from cars.json.</summary>
public sealed class CarCatalogue
{
    public const string FileName = "cars.json";

    public IReadOnlyList<CarDefinition> Cars { get; }
    public IReadOnlyList<OpponentDefinition> Opponents { get; }

    private CarCatalogue(List<CarDefinition> cars, List<OpponentDefinition> opponents)
    {
        Cars = cars;
        Opponents = opponents;
    }

    public static CarCatalogue Load(string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        return JsonFields.Read(Path.Combine(folder, FileName), FileName, root =>
        {
            var cars = new List<CarDefinition>();
            foreach (var c in root.Array("cars", minLength: 1))
            {
                int number = c.Int("number", 0, 99);
                if (number != cars.Count) throw c.Fail($"cars must be numbered 0, 1, 2… in order; expected {cars.Count}, found {number}");
                cars.Add(new CarDefinition(number, c.String("name"), c.String("body"), c.Int("price", 0),
                    c.Float("acceleration", 0, 1), c.Float("health", 0, 1), c.Float("topSpeed", 0, 1),
                    c.Float("startingHealth", 1), c.Float("massKg", 100), c.Float("engineTorque", 1), c.Float("maxSpeedKmh", 10),
                    c.Float("boostMps", 0, 50), Paint(c, "paint")));
            }
            var opponents = new List<OpponentDefinition>();
            if (root.Has("opponents"))
                foreach (var o in root.Array("opponents"))
                    opponents.Add(new OpponentDefinition(o.String("name"), o.String("body"), o.Float("startingHealth", 1), o.Float("massKg", 100),
                        o.Float("engineTorque", 1), o.Float("maxSpeedKmh", 10), Paint(o, "paint")));
            return new CarCatalogue(cars, opponents);
        });
    }

    /// <summary>True when <paramref name="key"/> names a car an opponent can drive: a garage number or an opponents-only name.</summary>
    public bool IsOpponentCar(string key)
    {
        if (int.TryParse(key, out int n)) return n >= 0 && n < Cars.Count;
        foreach (var o in Opponents) if (o.Name == key) return true;
        return false;
    }

    private static Color Paint(JsonFields f, string field)
    {
        var text = f.String(field);
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out int rgb))
            throw new ContentError(FileName, $"{f.Path}.{field}", $"must be a colour like \"#D83A2E\", not \"{text}\"");
        return new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
    }
}
