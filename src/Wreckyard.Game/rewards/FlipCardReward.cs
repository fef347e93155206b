namespace Wreckyard.Game;

/// <summary>The face a flip card drew, by index into its faces and amounts.</summary>
public enum FlipCardReward
{
    LessMoney = 0,
    Money = 1,
    MoreMoney = 2,
}
