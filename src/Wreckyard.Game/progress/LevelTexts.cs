using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// What one level says and the weather it brings, as its row in the mode's level file gives them.
/// </summary>
/// <param name="Objective">The objective dialog's text.</param>
/// <param name="Night">True: the night sky, false: the day sky, null: the sky the scene has (free style).</param>
/// <param name="RainChance">The chance, 0 to 1, that it rains in the level (where the device can show rain).</param>
public sealed record LevelText(string Objective, bool? Night, float RainChance = LevelText.DefaultRainChance)
{
    /// <summary>One level in five.</summary>
    public const float DefaultRainChance = 0.2f;
}

/// <summary>
/// The level texts of every mode, from the level files. The content sets a mode's list whenever it reads the
/// mode's file (at boot, for each level it builds, at a reload), so what a level shows is what its file says
/// now; the named objective fields of <see cref="Constant"/> follow the arena's and free style's lists.
/// </summary>
public static class LevelTexts
{
    private static readonly Dictionary<int, IReadOnlyList<LevelText>> byMode = new();

    /// <summary>The text of a level (from 1) of a mode; null where the mode's file has no such level.</summary>
    public static LevelText? Get(int mode, int level) =>
        byMode.TryGetValue(mode, out var levels) && level >= 1 && level <= levels.Count ? levels[level - 1] : null;

    /// <summary>The texts of a mode's levels, in level order, as its file gives them now.</summary>
    public static void Set(GameMode mode, IReadOnlyList<LevelText> levels)
    {
        byMode[mode.Id] = levels;
        if (mode.FreeStyle) FillFreeStyleFields(levels);
        else if (ReferenceEquals(mode, GameModes.Arena)) FillArenaFields(levels);
    }

    private static string At(IReadOnlyList<LevelText> levels, int level) => level <= levels.Count ? levels[level - 1].Objective : "";

    private static void FillArenaFields(IReadOnlyList<LevelText> l)
    {
        Constant.ObjectiveLvl1 = At(l, 1);
        Constant.ObjectiveLvl2 = At(l, 2);
        Constant.ObjectiveLvl3 = At(l, 3);
        Constant.ObjectiveLvl4 = At(l, 4);
        Constant.ObjectiveLvl5 = At(l, 5);
        Constant.ObjectiveLvl6 = At(l, 6);
        Constant.ObjectiveLvl7 = At(l, 7);
        Constant.ObjectiveLvl8 = At(l, 8);
        Constant.ObjectiveLvl9 = At(l, 9);
        Constant.ObjectiveLvl10 = At(l, 10);
        // The survival level, the arena's thirteenth, has the eleventh text.
        Constant.ObjectiveLvl11 = At(l, 13);
    }

    private static void FillFreeStyleFields(IReadOnlyList<LevelText> l)
    {
        Constant.ObjectiveFreeLvl1 = At(l, 1);
        Constant.ObjectiveFreeLvl2 = At(l, 2);
        Constant.ObjectiveFreeLvl3 = At(l, 3);
        Constant.ObjectiveFreeLvl4 = At(l, 4);
        Constant.ObjectiveFreeLvl5 = At(l, 5);
        Constant.ObjectiveFreeLvl6 = At(l, 6);
        Constant.ObjectiveFreeLvl7 = At(l, 7);
        Constant.ObjectiveFreeLvl8 = At(l, 8);
        Constant.ObjectiveFreeLvl9 = At(l, 9);
        Constant.ObjectiveFreeLvl10 = At(l, 10);
    }

    [StaticReset]
    public static void ResetStatics()
    {
        byMode.Clear();
        FillArenaFields(System.Array.Empty<LevelText>());
        FillFreeStyleFields(System.Array.Empty<LevelText>());
    }
}
