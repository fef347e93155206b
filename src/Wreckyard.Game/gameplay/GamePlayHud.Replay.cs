using Wreckyard.Engine;

namespace Wreckyard.Game;

// REPLAY on the complete and fail panels: the theatre over the scene as it ended, and the panel back after.
public partial class GamePlayHud
{
    /// <summary>The scene's replay theatre.</summary>
    public ReplayTheatre? theatre;
    /// <summary>The REPLAY buttons of the complete and fail panels (shown while there is a recording to watch).</summary>
    public List<GameObject?> replayButtons = new();

    /// <summary>REPLAY: the panel on screen makes way for the theatre.</summary>
    public void OnReplayPressed()
    {
        if (!theatre.Exists()) return;
        ClickSound();
        var from = IsUp(LevelComplete) ? LevelComplete : IsUp(LevelFail) ? LevelFail : null;
        playScreenWasShown = PlayScreenRoot.Exists() && PlayScreenRoot!.activeSelf;
        if (!theatre!.Open(from)) return;
        // A photo mode: nothing of the play screen, and no ad, while the replay shows.
        SetShown(PlayScreenRoot, false);
        HideBigBanner();
    }

    /// <summary>The theatre has closed: the panel's large banner, and an interstitial held back meanwhile.</summary>
    public void OnReplayClosed()
    {
        SetShown(PlayScreenRoot, playScreenWasShown);
        if (IsUp(LevelComplete) || IsUp(LevelFail)) ShowBigBannerRight();
        if (ReplayTheatre.interstitialHeld)
        {
            ReplayTheatre.interstitialHeld = false;
            ShowInterstitial();
        }
    }

    /// <summary>The play screen's root (health bar, radar frame, stunt panels): hidden while the theatre shows.</summary>
    public GameObject? PlayScreenRoot;
    private bool playScreenWasShown = true;

    /// <summary>The play screen on or off (the theatre hides it while it shows).</summary>
    public void SetPlayScreenShown(bool shown) => SetShown(PlayScreenRoot, shown);

    /// <summary>A saved replay watched to its end or left: back to the menu.</summary>
    public void OnReplayOfFileClosed()
    {
        Time.timeScale = 1f;
        LevelEntry.carForThisRun = -1;
        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }
}
