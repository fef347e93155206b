using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

// Leaving a level: home, restart and next all go through the loading scene; and the car reset.
public partial class GamePlayHud
{
    public void OnHomePressed()
    {
        CustomAnalytics.logDesignEvent("Back_To_MainMenu");
        ClickSound();
        Time.timeScale = 1f;
        SetShown(PauseDialog, false);
        HideBigBanner();
        ShowSmallBanner();
        Constant.CurrentScene = Constant.HomeScreen;
        TwoPlayerSession.End();
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    public void OnRestartPressed()
    {
        CustomAnalytics.logDesignEvent("Level_ReStart" + Constant.Selected_Level.ToString(CultureInfo.InvariantCulture));
        ClickSound();
        Time.timeScale = 1f;
        SetShown(PauseDialog, false);
        HideBigBanner();
        Constant.Selected_Level = SelectedLevel;
        // The mud race and free style leave the loading scene's target as it is: it still names the scene in play.
        if (GameModes.Chosen is { ReplayNamesScene: true } mode) Constant.CurrentScene = mode.Scene;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>
    /// The complete dialog's next button: the level after the one just played, while the arena's newest open
    /// level is below 5, else (and after a try-out level) the menu, opened on mode selection. The newest open
    /// levels are read back from the stored progress (the results have just stored this win's unlock), so
    /// going on from a replayed older level neither skips nor loses an unlock.
    /// </summary>
    public void OnNextPressed()
    {
        ClickSound();
        if (SelectedLevel >= LevelCount)
        {
            LeaveAfterLastLevel();
            return;
        }
        Constant.Selected_Level = SelectedLevel + 1;
        LevelEntry.LoadStoredProgress();
        if (Constant.currentLevel < 5)
        {
            // The mud race and free style leave the loading scene's target as it is: it still names the scene in play.
            if (GameModes.Chosen is { ReplayNamesScene: true } mode) Constant.CurrentScene = mode.Scene;
        }
        else
        {
            Constant.Isnext = true;
            Constant.CurrentScene = Constant.HomeScreen;
        }
        HideBigBanner();
        if (PlayerPrefs.GetInt(Constant.TrialLevelKey, 0) == 1)
        {
            Constant.Isnext = true;
            Constant.CurrentScene = Constant.HomeScreen;
            PlayerPrefs.SetInt(Constant.TrialLevelKey, 0);
        }
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>Levels in the mode's level file (the loader's list); no loader counts no end.</summary>
    private static int LevelCount
    {
        get
        {
            var loader = LevelLoader.instance;
            return loader.Exists() && loader.levelsArray.Count > 0 ? loader.levelsArray.Count : int.MaxValue;
        }
    }

    /// <summary>After a mode's last level there is no next one: to the mode's level panel, with a word that it is done.</summary>
    private void LeaveAfterLastLevel()
    {
        Constant.Selected_Level = SelectedLevel;
        HideBigBanner();
        if (PlayerPrefs.GetInt(Constant.TrialLevelKey, 0) == 1) PlayerPrefs.SetInt(Constant.TrialLevelKey, 0);
        MenuNotice.ModeDone(Constant.modeID);
        Constant.Isnext = true;
        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>Puts the player's car upright at the last checkpoint (R on the keyboard).</summary>
    public void Reset()
    {
        var loader = LevelLoader.instance;
        if (loader.Exists()) loader.ResetPlayerCar();
        ClearAirTime();
    }
}
