using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

// Pause and resume, the back key, the back view, and the in-level rate prompt.
public partial class GamePlayHud
{
    public void OnPausePressed()
    {
        CustomAnalytics.logDesignEvent("Pause_GamPlay");
        ClickSound();
        SetRadarShown(false);
        Time.timeScale = PausedTimeScale;
        SetShown(PauseDialog, true);
        ShowBigBannerRight();
        DestroySmallBanner();
        ShowInterstitial();
    }

    /// <summary>
    /// RESUME (or Return): play goes on. A pause that came from the back key is over too, so the next Escape
    /// pauses again instead of closing a dialog that is no longer there.
    /// </summary>
    public void OnResumePressed()
    {
        isClosePauseDialog = false;
        CustomAnalytics.logDesignEvent("Resume_GamPlay");
        SetRadarShown(true);
        ClickSound();
        Time.timeScale = 1f;
        HideBigBanner();
        ShowSmallBanner();
        SetShown(PauseDialog, false);
    }

    /// <summary>
    /// The back key (Escape): pauses, and a second press takes the pause dialog away again and lets time
    /// run, quietly (no event, no click). Play comes back as it looks after a resume: the radar shows, and
    /// the large banner goes with the dialog it stood beside. It does nothing before the objective dialog
    /// is closed, nor once the level has ended.
    /// </summary>
    private void OnDeviceBack()
    {
        if (!isCloseObjective || Ended) return;
        if (isClosePauseDialog)
        {
            isClosePauseDialog = false;
            Time.timeScale = 1f;
            SetShown(PauseDialog, false);
            SetRadarShown(true);
            HideBigBanner();
            ShowSmallBanner();
        }
        else
        {
            OnPausePressed();
            isClosePauseDialog = true;
        }
    }

    /// <summary>A back button with no effect (the back key is handled every frame).</summary>
    public void OnBackPressed() { }

    /// <summary>The back-view button: the player's rear camera on or off, and the button's look with it.</summary>
    public void OnBackCameraPressed()
    {
        var car = PlayerCar;
        if (!car.Exists()) return;
        var health = car.GetComponent<HealthScript>();
        if (health.Exists()) health.OnBackCamera();
        isBackMirror = !isBackMirror;
        SetShown(BackMirrorButton, !isBackMirror);
        SetShown(BackMirrorButtonTransparent, isBackMirror);
    }

    public void RateUs()
    {
        CustomAnalytics.logDesignEvent("RateUs_GamPlay_Yes");
        ClickSound();
        SetShown(rateUs, false);
        PlayerPrefs.SetInt(Constant.RateUs, 1);
        Application.OpenURL("market://details?id=" + Constant.Package_Name);
    }

    public void RateUsLater()
    {
        CustomAnalytics.logDesignEvent("RateUs_GamPlay_No");
        ClickSound();
        SetShown(rateUs, false);
        PlayerPrefs.SetInt(Constant.RateUs, 1);
    }

    public void CloseLevelUpDialog()
    {
        ClickSound();
        SetShown(LevelupDialog, false);
    }
}
