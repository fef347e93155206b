namespace Wreckyard.Content.Data;

/// <summary>
/// One free-style level: the points to earn, the flips and long jumps to land, the coins it pays, and its
/// objective steps (one for the points, one for every flip and long jump).
/// </summary>
public sealed record FreeStyleLevelData(int Level, int PointsRequired, int FlipRequired, int JumpRequired, int ObjectiveCount, int EarnedReward)
{
    /// <summary>What the level says, and its rain.</summary>
    public required Game.LevelText Text { get; init; }
}

/// <summary>The free-style levels, read from content/levels/&lt;name&gt;.json.</summary>
public sealed class FreeStyleLevelFile
{
    public IReadOnlyList<FreeStyleLevelData> Levels { get; }

    private FreeStyleLevelFile(List<FreeStyleLevelData> levels) => Levels = levels;

    public FreeStyleLevelData? Get(int level) => level >= 1 && level <= Levels.Count ? Levels[level - 1] : null;

    public IReadOnlyList<Game.LevelText> Texts => LevelTextFields.Of(Levels, l => l.Text);

    public static FreeStyleLevelFile Load(string name, string? contentFolder = null)
    {
        var folder = contentFolder ?? ContentFiles.Folder;
        var file = $"levels/{name}.json";
        return JsonFields.Read(Path.Combine(folder, "levels", name + ".json"), file, root =>
        {
            // Read strictly like every level file's, though nothing here depends on it.
            root.Int("mode", 0, Game.GameModes.All.Count - 1);
            var levels = new List<FreeStyleLevelData>();
            foreach (var l in root.Array("levels", minLength: 1))
            {
                int number = l.Int("level", 1, 999);
                if (number != levels.Count + 1) throw l.Fail($"levels must be numbered 1, 2, 3… in order; expected {levels.Count + 1}, found {number}");
                int points = l.Int("pointsRequired", 0, 1_000_000);
                int flips = l.Has("flipRequired") ? l.Int("flipRequired", 0, 50) : 0;
                int jumps = l.Has("jumpRequired") ? l.Int("jumpRequired", 0, 50) : 0;
                int steps = l.Int("objectiveCount", 1, 101);
                // Every counted flip and long jump is one step, and the points one more: a count that disagrees
                // would leave the level uncompletable or complete it early.
                int expected = (points > 0 ? 1 : 0) + flips + jumps;
                if (steps != expected)
                    throw new ContentError(file, $"{l.Path}.objectiveCount", $"must be {expected} (1 for the points, plus {flips} flips and {jumps} long jumps), not {steps}");
                levels.Add(new FreeStyleLevelData(number, points, flips, jumps, steps, l.Int("earnedReward", 0, 1_000_000)) { Text = LevelTextFields.Read(l) });
            }
            return new FreeStyleLevelFile(levels);
        });
    }
}
