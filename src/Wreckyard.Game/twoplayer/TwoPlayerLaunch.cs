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
        Debug.Log($"Two players: {TwoPlayerSessionSetup.Title(setup.Game)}, level {setup.Level}");
        // The menu's banner would stay over the players' column heads: a session shows no ads at all.
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.DestroyBannerAd();
        TwoPlayerSession.Start(setup);
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    [StaticReset]
    internal static void ResetStatics() => Last = null;
}
