using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>What two players on one machine play.</summary>
public enum TwoPlayerGame
{
    /// <summary>Both against the arena level's waves.</summary>
    ArenaCoop,
    /// <summary>Both in the whirlpool, sharing its spare cars.</summary>
    WhirlpoolCoop,
    /// <summary>Player against player on a death-race track, no opponents.</summary>
    DeathRace,
}

/// <summary>One player's seat: the car (its number in the car list), its paint and the hands that drive it.</summary>
public sealed record TwoPlayerSeat(int Car, Color Paint, PlayerInputSource Input);

/// <summary>Everything a two-player session needs to start, as the setup panel chose it.</summary>
public sealed record TwoPlayerSessionSetup(TwoPlayerGame Game, int Level, TwoPlayerSeat PlayerOne, TwoPlayerSeat PlayerTwo)
{
    /// <summary>The mode whose levels, scene and rules the game plays in (0 arena, 1 whirlpool, 2 death race).</summary>
    public int Mode => ModeOf(Game);

    public static int ModeOf(TwoPlayerGame game) => game switch
    {
        TwoPlayerGame.ArenaCoop => GameModes.Arena.Id,
        TwoPlayerGame.WhirlpoolCoop => GameModes.Deadly.Id,
        _ => GameModes.DeathRace.Id,
    };

    /// <summary>What the setup calls a game.</summary>
    public static string Title(TwoPlayerGame game) => game switch
    {
        TwoPlayerGame.ArenaCoop => "ARENA CO-OP",
        TwoPlayerGame.WhirlpoolCoop => "WHIRLPOOL CO-OP",
        _ => "DEATH RACE HEAD TO HEAD",
    };
}
