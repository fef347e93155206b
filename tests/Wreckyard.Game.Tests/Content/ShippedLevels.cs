using Wreckyard.Content.Data;

namespace Wreckyard.Game.Tests.Content;

/// <summary>Test cases taken from the shipped level files: every level of the modes asked for, as the files list them.</summary>
public static class ShippedLevels
{
    /// <summary>How many levels a mode's file lists.</summary>
    public static int Count(GameMode mode) =>
        LevelFile.CountLevels(mode.LevelFile) ?? throw new InvalidOperationException($"levels/{mode.LevelFile}.json cannot be read");

    /// <summary>(mode id, level) for every level of every mode that <paramref name="which"/> takes.</summary>
    public static IEnumerable<object[]> Of(Func<GameMode, bool> which)
    {
        foreach (var mode in GameModes.All)
        {
            if (!which(mode)) continue;
            for (int level = 1; level <= Count(mode); level++) yield return new object[] { mode.Id, level };
        }
    }

    /// <summary>The level's text as its file says it now.</summary>
    public static LevelText Text(int mode, int level) => LevelTextFields.Load(GameModes.Get(mode)!)[level - 1];
}
