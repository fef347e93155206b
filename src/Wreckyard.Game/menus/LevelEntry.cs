using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// The road from the menu into a level: the stored progress that the menu loads into the game-wide state,
/// the scene of each mode (from the mode table), and the menu's loading routine that brings in the loading scene.
/// </summary>
public static class LevelEntry
{
    /// <summary>Progress a load reports once it waits only for its switch (the engine holds it at 0.9).</summary>
    public const float ReadyProgress = 0.85f;

    /// <summary>
    /// A car to drive for this run only, owned or not (the command line's test entry), or -1 for the stored
    /// choice. Never written to the store; a level started from the menu goes back to the stored choice.
    /// </summary>
    public static int carForThisRun = -1;

    [StaticReset]
    public static void ResetStatics() => carForThisRun = -1;

    /// <summary>
    /// The stored progress into the game-wide state, as the main menu does at its creation and first frame:
    /// every mode's newest open level, and the arena's when it is past level 1. Any start of a level runs
    /// this first, so completing a level counts right however the game was started.
    /// </summary>
    public static void LoadStoredProgress()
    {
        LoadStoredModeLevels();
        LoadStoredArenaLevel();
    }

    /// <summary>What the menu loads at its creation: every mode's newest open level but the arena's.</summary>
    public static void LoadStoredModeLevels()
    {
        carForThisRun = -1;
        Constant.isFreeStyleMode = false;
        Constant.currentLevelDeadly = Constant.getDeadlyUnlockedLevels();
        Constant.currentLevelDeathRace = Constant.getDeathRaceUnlockedLevels();
        Constant.currentLevelStuntRace = Constant.getStuntRaceUnlockedLevels();
        Constant.currentLevelMudRace = Constant.getMudRaceUnlockedLevels();
        Constant.currentLevelFreeStyle = Constant.getFreeStyleUnlockedLevels();
    }

    /// <summary>What the menu loads before its first frame: the arena's newest open level, once it is past level 1.</summary>
    public static void LoadStoredArenaLevel()
    {
        int arena = PlayerPrefs.GetInt(Constant.level, 0);
        if (arena > 1) Constant.currentLevel = arena;
    }

    /// <summary>The gameplay scene of a mode; null for a number that is no mode.</summary>
    public static string? SceneOfMode(int mode) => GameModes.Get(mode)?.Scene;

    /// <summary>
    /// The menu's part of starting a level once mode and level are chosen: names the mode's scene for the
    /// loading scene (a number that is no mode keeps the last one) and puts up the large banner. The caller
    /// then runs <see cref="SceneLoader"/>.
    /// </summary>
    public static void loadGameplayScene()
    {
        Constant.Isnext = false;
        if (SceneOfMode(Constant.modeID) is { } scene) Constant.CurrentScene = scene;
        CardAdPresenter.featuredLine = HouseAdLines.ForMode(Constant.modeID);
        var banner = AdmobBigBannerAd.Instance;
        if (banner.Exists()) banner.showBigBanner(BigBannerPosition.Right);
    }

    /// <summary>
    /// The menu's loading routine: lets the last frame show, then brings in the loading scene in the
    /// background and switches to it without a visible stall.
    /// </summary>
    public static IEnumerator SceneLoader()
    {
        yield return new WaitForSecondsRealtime(3f * Time.unscaledDeltaTime);
        if (GoogleAdMobController.AdUtility.Exists()) GoogleAdMobController.AdUtility.ShowInterstitialAd();
        yield return new WaitForSecondsRealtime(0.25f);
        var operation = SceneManager.LoadSceneAsync(Constant.LoadingScreen);
        operation.allowSceneActivation = false;
        while (operation.progress < ReadyProgress) yield return null;
        yield return new WaitForSecondsRealtime(0.5f);
        operation.allowSceneActivation = true;
    }
}
