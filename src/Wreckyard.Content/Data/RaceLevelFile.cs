namespace Wreckyard.Content.Data;

/// <summary>
/// One race level: its track file and the opponents on the grid, with how hard they drive (their engine and
/// top speed scaled from the catalogue's car) and how heavy they are.
/// </summary>
public sealed record RaceLevelData(int Level, string Track, IReadOnlyList<string> Opponents, float OpponentPower, float OpponentMassKg)
{
    /// <summary>What the level says, and its sky and rain.</summary>
    public required Game.LevelText Text { get; init; }
}

/// <summary>The levels of a race mode (death race, stunt race…), read from content/levels/&lt;name&gt;.json.</summary>
public sealed class RaceLevelFile
{
    public int Mode { get; }
    public IReadOnlyList<RaceLevelData> Levels { get; }

    private RaceLevelFile(int mode, List<RaceLevelData> levels)
    {
        Mode = mode;
        Levels = levels;
    }

    public RaceLevelData? Get(int level) => level >= 1 && level <= Levels.Count ? Levels[level - 1] : null;

    public IReadOnlyList<Game.LevelText> Texts => LevelTextFields.Of(Levels, l => l.Text);

    /// <summary>
    /// The level's track: a plain file name of content/tracks/ (no folders, no "..", no extension), which must
    /// be there — a name from outside the game never reads another file.
    /// </summary>
    private static string Track(JsonFields level, string folder)
    {
        var name = level.String("track");
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.Contains(':') || name.Trim() != name || name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw level.FailAt("track", $"must be the plain name of a file in tracks/ (without folders or \".json\"), not \"{name}\"");
        if (!File.Exists(Path.Combine(folder, "tracks", name + ".json")))
            throw level.FailAt("track", $"there is no track \"{name}\" (no file tracks/{name}.json)");
        return name;
    }

    public static RaceLevelFile Load(string name, CarCatalogue cars, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var file = $"levels/{name}.json";
        return JsonFields.Read(Path.Combine(folder, "levels", name + ".json"), file, root =>
        {
            int mode = root.Int("mode", 0, Game.GameModes.All.Count - 1);
            var levels = new List<RaceLevelData>();
            foreach (var l in root.Array("levels", minLength: 1))
            {
                int number = l.Int("level", 1, 999);
                if (number != levels.Count + 1) throw l.Fail($"levels must be numbered 1, 2, 3… in order; expected {levels.Count + 1}, found {number}");
                var opponents = new List<string>();
                foreach (var car in l.Array("opponents", minLength: 1))
                {
                    var key = car.AsString();
                    if (!cars.IsOpponentCar(key)) throw new ContentError(file, car.Path, $"\"{key}\" is not a car of {CarCatalogue.FileName}");
                    opponents.Add(key);
                }
                if (opponents.Count > 5) throw new ContentError(file, $"{l.Path}.opponents", "the start grid holds the player and at most 5 opponents");
                levels.Add(new RaceLevelData(number, Track(l, folder), opponents,
                    l.Has("opponentPower") ? l.Float("opponentPower", 0.2f, 3f) : 1f,
                    l.Has("opponentMassKg") ? l.Float("opponentMassKg", 300f, 20000f) : 1350f)
                { Text = LevelTextFields.Read(l) });
            }
            return new RaceLevelFile(mode, levels);
        });
    }
}
