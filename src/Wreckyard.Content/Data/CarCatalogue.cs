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
                cars.Add(new CarDefinition(number, c.String("name"), Body(c), c.Int("price", 0, MaxPrice),
                    c.Float("acceleration", 0, 1), c.Float("health", 0, 1), c.Float("topSpeed", 0, 1),
                    StartingHealth(c), MassKg(c), EngineTorque(c), MaxSpeedKmh(c),
                    c.Float("boostMps", 0, 50), Paint(c, "paint")));
            }
            var opponents = new List<OpponentDefinition>();
            if (root.Has("opponents"))
                foreach (var o in root.Array("opponents"))
                    opponents.Add(new OpponentDefinition(o.String("name"), Body(o), StartingHealth(o), MassKg(o),
                        EngineTorque(o), MaxSpeedKmh(o), Paint(o, "paint")));
            return new CarCatalogue(cars, opponents);
        });
    }

    /// <summary>True when <paramref name="key"/> names a car an opponent can drive: a garage number or an opponents-only name.</summary>
    public bool IsOpponentCar(string key)
    {
        // A garage number is written as its digits alone: "1 ", "+1" or "01" name no car.
        if (key.Length > 0 && key.All(char.IsAsciiDigit))
            return (key.Length == 1 || key[0] != '0') && int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < Cars.Count;
        foreach (var o in Opponents) if (o.Name == key) return true;
        return false;
    }

    // Wide enough for any car a designer means, narrow enough that the physics stays finite.
    private const int MaxPrice = 10_000_000;
    private static float StartingHealth(JsonFields f) => f.Float("startingHealth", 1, 100_000);
    private static float MassKg(JsonFields f) => f.Float("massKg", 100, 50_000);
    private static float EngineTorque(JsonFields f) => f.Float("engineTorque", 1, 100_000);
    private static float MaxSpeedKmh(JsonFields f) => f.Float("maxSpeedKmh", 10, 600);

    /// <summary>The car's body, which must be one the car models can build (else the level build would fail half-way).</summary>
    private static string Body(JsonFields f)
    {
        var body = f.String("body");
        if (!Models.CarModels.Exists(body))
            throw new ContentError(FileName, $"{f.Path}.body", $"there is no car body called \"{body}\" (bodies: {string.Join(", ", Models.CarModels.Bodies)})");
        return body;
    }

    private static Color Paint(JsonFields f, string field)
    {
        var text = f.String(field);
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out int rgb))
            throw new ContentError(FileName, $"{f.Path}.{field}", $"must be a colour like \"#D83A2E\", not \"{text}\"");
        return new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
    }
}
