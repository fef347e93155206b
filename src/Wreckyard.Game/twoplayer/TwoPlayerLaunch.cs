using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>Where the two-player setup's START hands its choices over.</summary>
public static class TwoPlayerLaunch
{
    /// <summary>The last session handed over (for the session itself, and for a look in a test).</summary>
    public static TwoPlayerSessionSetup? Last { get; private set; }

    /// <summary>Starts a two-player session with these choices.</summary>
    public static void Start(TwoPlayerSessionSetup setup)
    {
        Last = setup;
        // The split-screen session is built apart from the setup; until it is in, START says so.
        Debug.LogWarning($"Two players: the split-screen session is not in the game yet ({TwoPlayerSessionSetup.Title(setup.Game)}, level {setup.Level}).");
    }

    [StaticReset]
    internal static void ResetStatics() => Last = null;
}
