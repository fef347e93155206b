using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Platform;

namespace Wreckyard.Game;

// Level unlocks by video, the road into the chosen level, and the back key.
public partial class MainMenuScript
{
    /// <summary>Every mode's level list by mode id (the arena's is also <see cref="AllLevels"/>).</summary>
    public List<levelContainer?> levelLists = new();

    /// <summary>Each mode's offer to open its next level for a video, by mode id (none for a mode without one).</summary>
    public List<GameObject?> levelVideoOffers = new();

    /// <summary>The mode whose next level the rewarded video on screen is to open; -1 for none.</summary>
    private int levelUnlockVideoMode = -1;
    private RewardedAd? levelVideo;
    private bool loadingLevel;

    private readonly List<(GameObject panel, Action back)> backSteps = new();

    /// <summary>Levels in the arena's list; its video button goes once the last one is open.</summary>
    public int LastArenaLevel => AllLevels.Exists() ? AllLevels.CardCount : 10;

    public void VideoWatchedForNextLevelDeadly() => OpenNextLevelForVideo(GameModes.Deadly);
    public void VideoWatchedForNextLevelDeathRace() => OpenNextLevelForVideo(GameModes.DeathRace);
    public void VideoWatchedForNextLevelStuntRace() => OpenNextLevelForVideo(GameModes.StuntRace);

    /// <summary>A level opened for a video: the mode's newest level moves on, the store counts one more, and the mode's cards replay their reveal.</summary>
    public void OpenNextLevelForVideo(GameMode mode)
    {
        mode.AdvanceCurrentLevel();
        mode.OpenNextLevel();
        LevelsOf(mode.Id)?.RefreshCards(mode.Id);
    }

    public void UnlockNextLevel()
    {
        Click();
        PlayerPrefs.SetInt(Constant.level, Constant.currentLevel + 1);
        Constant.currentLevel++;
        // The newly opened card plays its reveal, and the offer goes once nothing is left to open.
        if (AllLevels.Exists()) AllLevels.RefreshLevelIntractability();
        if (Constant.currentLevel > LastArenaLevel - 1) SetShown(UnlockLevelWatchVideoButton, false);
    }

    /// <summary>The level panel's video button: a rewarded video that opens the next level of the mode shown.</summary>
    public void WatchVideoForNextLevel()
    {
        Click();
        int mode = Constant.modeID;
        if (AllLevelsOpen(mode))
        {
            RefreshLevelVideoOffers();
            return;
        }
        levelUnlockVideoMode = mode;
        RequestRewardedVideo();
        // Only this video's own completion opens the level: closed early, or never shown, it opens nothing
        // later either, whichever video the player watches next.
        ForgetLevelVideo();
        if (levelUnlockVideoMode >= 0 && AdsSdk.RewardedOnScreen is { } video)
        {
            levelVideo = video;
            video.OnAdClosed += LevelVideoClosed;
        }
        else levelUnlockVideoMode = -1;
    }

    private void LevelVideoClosed(object? sender, EventArgs args)
    {
        ForgetLevelVideo();
        levelUnlockVideoMode = -1;
    }

    private void ForgetLevelVideo()
    {
        if (levelVideo is not null) levelVideo.OnAdClosed -= LevelVideoClosed;
        levelVideo = null;
    }

    /// <summary>Whether every level of the mode's level file is open already (a mode without levels has none to open).</summary>
    private bool AllLevelsOpen(int mode)
    {
        var list = LevelsOf(mode);
        if (list is null || GameModes.Get(mode) is not { } m) return true;
        return m.CurrentLevel() >= list.CardCount;
    }

    /// <summary>The video offers stay only where a level is left to open.</summary>
    public void RefreshLevelVideoOffers()
    {
        for (int mode = 0; mode < levelVideoOffers.Count; mode++)
            if (levelVideoOffers[mode] is { } offer && offer) SetShown(offer, !AllLevelsOpen(mode));
    }

    private void UnlockLevelForVideo()
    {
        int mode = levelUnlockVideoMode;
        levelUnlockVideoMode = -1;
        ForgetLevelVideo();
        // A count past the level file would name levels that do not exist.
        if (mode < 0 || AllLevelsOpen(mode)) return;
        if (MenuModes.Get(mode) is not { OffersLevelVideo: true } row) return;
        if (row.OpensLevelByVideo is { } open) open(this);
        else OpenNextLevelForVideo(row.Mode);
        RefreshLevelVideoOffers();
    }

    private levelContainer? LevelsOf(int mode)
    {
        if (mode < levelLists.Count && levelLists[mode] is { } list && list) return list;
        return mode == GameModes.Arena.Id ? AllLevels : null;
    }

    /// <summary>Starts the chosen level: names its scene for the loading scene and brings the loading scene in.</summary>
    public void loadGameplayScene()
    {
        // A second press while the first is on its way would start a second load.
        if (loadingLevel) return;
        loadingLevel = true;
        LevelEntry.loadGameplayScene();
        StartCoroutine(LevelEntry.SceneLoader());
    }

    // ---- the back key -----------------------------------------------------------------------------

    /// <summary>
    /// Lets a panel answer the back key while it is shown (a dialog closes, the garage goes back to its
    /// levels). Panels added later are asked first, as they lie on top.
    /// </summary>
    public void AddBackStep(GameObject panel, Action back) => backSteps.Add((panel, back));

    /// <summary>
    /// Escape: one panel back — a dialog closes, the garage goes to its level panel, the levels to the mode
    /// cards, the mode cards to the front panel. Only on the front panel does it offer to quit.
    /// </summary>
    public void OnBackKey()
    {
        for (int i = backSteps.Count - 1; i >= 0; i--)
        {
            if (!Shown(backSteps[i].panel)) continue;
            backSteps[i].back();
            return;
        }
        if (Shown(Exit_dialoge)) SetShown(Exit_dialoge, false);
        else if (Shown(store)) ShowStore(false);
        else if (Shown(rateUs)) RateUsLater();
        else if (Shown(Setting)) OnSettingBackPressed();
        else if (Shown(carSelectionCanvas)) BackToLevels();
        else if (Shown(levelSelection)) BackToModes();
        else if (Shown(ModeSelection)) BackToFrontPanel();
        else
        {
            Interstitial();
            SetShown(Exit_dialoge, true);
        }
    }

    /// <summary>From the garage back to the level panel of the chosen mode.</summary>
    public void BackToLevels()
    {
        Click();
        SetShown(CarSelectionStuff, false);
        SetShown(carSelectionCanvas, false);
        SetShown(Garge, false);
        SetShown(garage_cheppy, false);
        SetShown(levelSelection, true);
        LevelSelectionManager(Constant.modeID);
    }
}
