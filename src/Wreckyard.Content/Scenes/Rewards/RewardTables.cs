using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.Rewards;

/// <summary>The designer's numbers of the bonus panels: tune them here.</summary>
internal static class RewardTables
{
    /// <summary>One rung of the daily ladder: coins (the amount) or a car (its number), and its card's caption.</summary>
    public readonly record struct Rung(DailyBonus.BonusType Type, int Value, string Caption);

    public static readonly Rung[] DailyLadder =
    {
        new(DailyBonus.BonusType.Coins, 500, "500"),
        new(DailyBonus.BonusType.Coins, 750, "750"),
        new(DailyBonus.BonusType.Coins, 1000, "1000"),
        new(DailyBonus.BonusType.Truck, 3, "PICKUP"),
        new(DailyBonus.BonusType.Coins, 1500, "1500"),
        new(DailyBonus.BonusType.Coins, 2000, "2000"),
        new(DailyBonus.BonusType.Truck, 7, "MUSCLE CAR"),
    };

    /// <summary>The flip cards' faces by <see cref="FlipCardReward"/>: coins paid, and coins drawn on the face.</summary>
    public static readonly int[] FlipCardAmounts = { 100, 250, 500 };

    /// <summary>Seconds before each card's idle shake starts, so the three shake out of step.</summary>
    public static readonly float[] FlipCardDelays = { 0f, 0.3f, 0.6f };
}
