using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// One rung of the difficulty ladder: what it scales, as factors of the NORMAL game (1 leaves a value as it
/// is), and what a repair costs. Read from the content's difficulty table.
/// </summary>
public sealed record Difficulty(
    string Name,
    float EnginePower,
    float TopSpeed,
    float Braking,
    float SteeringReaction,
    float ChaseRange,
    float RammingShare,
    float DamageToPlayer,
    float DamageToOpponents,
    float WaveSize,
    float WaveHealth,
    float RepairCooldownSeconds,
    int RepairPrice,
    float CoinFactor)
{
    /// <summary>NORMAL as the game is built: every factor 1, the opponents' own range and share, a repair every 20 s for nothing.</summary>
    public static readonly Difficulty Normal = new("NORMAL", 1f, 1f, 1f, 1f, AICarController.ChaseDistance, 1f, 1f, 1f, 1f, 1f, 20f, 0, 1f);
}

/// <summary>
/// The difficulty ladder: EASY, NORMAL, HARD and WRECKER, chosen per mode on the mode's level panel and kept
/// under a key of its own per mode ("Difficulty_" + mode). What each rung scales is the content's table; until
/// one is loaded (or when it cannot be read) every rung plays as NORMAL, and the log says why.
/// </summary>
public static class Difficulties
{
    public static readonly string[] Names = { "EASY", "NORMAL", "HARD", "WRECKER" };
    public const int NormalIndex = 1;

    private static IReadOnlyList<Difficulty> table = Fallback();

    [StaticReset]
    public static void ResetStatics() => table = Fallback();

    private static IReadOnlyList<Difficulty> Fallback()
    {
        var list = new Difficulty[Names.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Difficulty.Normal with { Name = Names[i] };
        return list;
    }

    /// <summary>Puts the content's table in force: one entry per rung, in the order of <see cref="Names"/>.</summary>
    public static void Use(IReadOnlyList<Difficulty> rungs)
    {
        if (rungs.Count != Names.Length) throw new ArgumentException($"the ladder has {Names.Length} rungs, not {rungs.Count}", nameof(rungs));
        table = rungs;
    }

    public static IReadOnlyList<Difficulty> Table => table;

    public static string Key(int mode) => "Difficulty_" + mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rung stored for a mode (NORMAL when none is, or a stored number is out of range).</summary>
    public static int StoredIndex(int mode)
    {
        int i = PlayerPrefs.GetInt(Key(mode), NormalIndex);
        return i >= 0 && i < Names.Length ? i : NormalIndex;
    }

    public static void Store(int mode, int index)
    {
        if (index < 0 || index >= Names.Length) return;
        PlayerPrefs.SetInt(Key(mode), index);
    }

    /// <summary>What the chosen mode is played at now (read from the store).</summary>
    public static Difficulty Current => table[StoredIndex(Constant.modeID)];

    /// <summary>What the level in play was made at: taken once as the level is made, NORMAL outside a level.</summary>
    public static Difficulty InPlay { get; private set; } = Difficulty.Normal;

    /// <summary>The level being made is played at the chosen mode's rung.</summary>
    public static Difficulty TakeForLevel() => InPlay = Current;

    [StaticReset]
    public static void ResetInPlay() => InPlay = Difficulty.Normal;
}
