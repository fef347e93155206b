/*
 * Turns the level file of a wave mode into typed records that are checked while they are read.
 * Load takes the mode and arena from the root, then walks the levels in order and stops at the
 * first broken rule; since the constructor is private and called at the end of Load, a LevelFile
 * exists only once its whole file has passed. Get and Texts then serve the finished list.
 * CountLevels is a separate, lighter way in that opens the same file but needs no car catalogue.
 */
namespace Wreckyard.Content.Data;

/// <summary>One level of a wave mode: the waves, which cars each wave brings, and the props of the arena.</summary>
public sealed record LevelData(int Level, IReadOnlyList<int> Waves, IReadOnlyList<IReadOnlyList<string>> Opponents, int Drums, int Boxes, float OpponentHealth = 1f)
{
    /// <summary>What the level says, and its sky and rain.</summary>
    public required Game.LevelText Text { get; init; }

    /// <summary>
    /// Summed again on each read: waves of 3, 4 and 5 give 12. For levels built by Load this equals
    /// the number of car keys in Opponents, because each list must match its wave's count.
    /// </summary>
    public int TotalEnemies
    {
        get
        {
            int sum = 0;
            foreach (var w in Waves) sum += w;
            return sum;
        }
    }
}

/// <summary>The levels of one mode, read from content/levels/&lt;name&gt;.json and checked against the car catalogue.</summary>
public sealed class LevelFile
{
    public int Mode { get; }
    public string Arena { get; }
    public IReadOnlyList<LevelData> Levels { get; }

    private LevelFile(int mode, string arena, List<LevelData> levels)
    {
        Mode = mode;
        Arena = arena;
        Levels = levels;
    }

    /// <summary>The level numbered <paramref name="level"/> (from 1), or null when the file has no such level.</summary>
    public LevelData? Get(int level) => level >= 1 && level <= Levels.Count ? Levels[level - 1] : null;

    /// <summary>
    /// Builds a new list on each call, in level order, so index 0 holds the text of level 1.
    /// </summary>
    public IReadOnlyList<Game.LevelText> Texts => LevelTextFields.Of(Levels, l => l.Text);

    /// <summary>How many levels a mode's level file lists, without building them; null when the file is missing or unreadable.</summary>
    public static int? CountLevels(string name, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var path = Path.Combine(folder, "levels", name + ".json");
        if (!File.Exists(path)) return null;
        try
        {
            // Counts entries without Load's checks on numbering, waves or cars, so a count does
            // not prove that Load will accept the file.
            return JsonFields.Read(path, $"levels/{name}.json", root => root.Array("levels").Count);
        }
        catch (ContentError)
        {
            // Other exceptions than ContentError still reach the caller.
            return null;
        }
    }

    public static LevelFile Load(string name, CarCatalogue cars, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var file = $"levels/{name}.json";
        return JsonFields.Read(Path.Combine(folder, "levels", name + ".json"), file, root =>
        {
            int mode = root.Int("mode", 0, Game.GameModes.All.Count - 1);
            string arena = root.String("arena");
            if (!Models.ArenaModels.ByName.ContainsKey(arena))
                throw new ContentError(file, "arena", $"there is no arena called \"{arena}\" (arenas: {string.Join(", ", Models.ArenaModels.ByName.Keys)})");
            var levels = new List<LevelData>();
            foreach (var l in root.Array("levels", minLength: 1))
            {
                int number = l.Int("level", 1, 999);
                // Get finds a level at index number - 1, so numbers must match positions: after
                // two levels the next must be 3, and a gap or a repeat is refused.
                if (number != levels.Count + 1) throw l.Fail($"levels must be numbered 1, 2, 3… in order; expected {levels.Count + 1}, found {number}");
                var waves = new List<int>();
                foreach (var w in l.Array("waves", minLength: 1)) waves.Add(w.AsInt(1, 20));
                var opponents = new List<IReadOnlyList<string>>();
                var lists = l.Array("opponents");
                // Must come before the loop, which uses the index of a car list to look up its
                // wave size.
                if (lists.Count != waves.Count) throw new ContentError(file, $"{l.Path}.opponents", $"must have one list per wave ({waves.Count}), not {lists.Count}");
                for (int i = 0; i < lists.Count; i++)
                {
                    var wave = new List<string>();
                    foreach (var car in lists[i].Items())
                    {
                        var key = car.AsString();
                        if (!cars.IsOpponentCar(key)) throw new ContentError(file, car.Path, $"\"{key}\" is not a car of {CarCatalogue.FileName}");
                        wave.Add(key);
                    }
                    // With waves 2 and 3, a second list of two cars fails here as wave 2 needing 3
                    // cars, not 2.
                    if (wave.Count != waves[i]) throw new ContentError(file, lists[i].Path, $"wave {i + 1} has {waves[i]} opponents, so this list needs {waves[i]} cars, not {wave.Count}");
                    opponents.Add(wave);
                }
                // A level without "props" keeps both counts at zero.
                int drums = 0, boxes = 0;
                if (l.Has("props"))
                {
                    var props = l.Object("props");
                    drums = props.Int("drums", 0, 50);
                    boxes = props.Int("boxes", 0, 50);
                }
                // Early levels field softer opponents: the catalogue's health, scaled.
                float opponentHealth = l.Has("opponentHealth") ? l.Float("opponentHealth", 0.1f, 5f) : 1f;
                levels.Add(new LevelData(number, waves, opponents, drums, boxes, opponentHealth) { Text = LevelTextFields.Read(l) });
            }
            return new LevelFile(mode, arena, levels);
        });
    }
}
