namespace Wreckyard.Game;

/// <summary>What the game's own house ads say while a mode is played: that mode's pitch, not another's.</summary>
public static class HouseAdLines
{
    public static string? ForMode(int mode) => mode switch
    {
        0 => "Smash the arena. Be the last car running!",
        1 => "Survive the whirlpool: two spare cars, no mercy!",
        2 => "One on one: ram your rival off the road!",
        3 => "Beat the clock on impossible tracks!",
        4 => "Churn through the mud and take the flag!",
        5 => "Fly, flip and score: the park is yours!",
        _ => null,
    };
}
