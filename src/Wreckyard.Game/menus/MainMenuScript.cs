using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// The main menu's controller: switches its panels (front panel, mode selection, level selection, garage),
/// records the mode the player picks, opens modes by the sums of unlocked levels with their lock animation,
/// shows the coins and pays the store's video, answers the back key, and starts the chosen level.
/// The scene makes every object; the controller makes none. Split by concern: panels and modes here,
/// settings and links, coins and the hourly button, level unlocks and the road into a level beside it.
/// </summary>
public partial class MainMenuScript : MonoBehaviour
{
    public static MainMenuScript? instance;

    public GameObject? menuCanvas;
    public GameObject? ModeSelection;
    public GameObject? levelSelection;
    /// <summary>The two-player setup that MULTIPLAYER opens.</summary>
    public GameObject? twoPlayerSetup;
    /// <summary>One level panel per mode, by mode id.</summary>
    public List<GameObject?> episodes = new();
    public levelContainer? AllLevels;

    // The garage's stage, canvas and two further garage objects, shown and hidden together.
    public GameObject? CarSelectionStuff, carSelectionCanvas, Garge, garage_cheppy;
    public GameObject? VehicleSelection, mainBackground;

    /// <summary>Lock overlays of the mode cards by mode id: the parent carries the card's button, the first child the lock-opening pictures.</summary>
    public List<GameObject?> modeLocks = new();
    /// <summary>What a tap on a locked card flashes, by mode id (null: <see cref="lockedmassege"/>).</summary>
    public List<GameObject?> modeLockedMessages = new();
    /// <summary>The message of a locked card whose mode has none of its own.</summary>
    public GameObject? lockedmassege;

    public GameObject? deadlyLocked => LockOf(GameModes.Deadly);
    public GameObject? deathraceLocked => LockOf(GameModes.DeathRace);
    public GameObject? stuntraceLocked => LockOf(GameModes.StuntRace);
    public GameObject? FreeStyleLocked => LockOf(GameModes.FreeStyle);
    public GameObject? mudRaceLocked => LockOf(GameModes.MudRace);
    public GameObject? deathracemassege => LockedMessageOf(GameModes.DeathRace);
    public GameObject? stuntracemassege => LockedMessageOf(GameModes.StuntRace);
    public GameObject? freestylemassege => LockedMessageOf(GameModes.FreeStyle);

    public GameObject? LockOf(GameMode mode) => mode.Id < modeLocks.Count ? modeLocks[mode.Id] : null;

    public GameObject? LockedMessageOf(GameMode mode) => mode.Id < modeLockedMessages.Count ? modeLockedMessages[mode.Id] : null;

    /// <summary>The scene hands over a mode card's lock overlay and the message its tap flashes.</summary>
    public void SetModeLock(GameMode mode, GameObject overlay, GameObject? message)
    {
        while (modeLocks.Count <= mode.Id) modeLocks.Add(null);
        while (modeLockedMessages.Count <= mode.Id) modeLockedMessages.Add(null);
        modeLocks[mode.Id] = overlay;
        modeLockedMessages[mode.Id] = message;
    }

    public GameObject? Exit_dialoge;
    public GameObject? crowdSound;
    public GameObject? UnlockLevelWatchVideoButton;
    /// <summary>Where a message a level handed back (a missing level, a broken file) is shown for a while.</summary>
    public Text? notice;

    public const float NoticeSeconds = 8f;
    private static readonly WaitForSecondsRealtime noticeWait = new(NoticeSeconds);

    public const string DeathRaceUnlocked = "DeathRaceUnlocked", DeathRaceModeUnlockingVisible = "DeathRaceModeUnlockingVisible";
    public const string StuntRaceUnlocked = "StuntRaceUnlocked", StuntRaceModeUnlockingVisible = "StuntRaceModeUnlockingVisible";
    public const string FreeStyleUnlocked = "FreeStyleUnlocked", FreeStyleModeUnlockingVisible = "FreeStyleModeUnlockingVisible";
    public const string MudRaceUnlocked = "MudRaceUnlocked";

    /// <summary>Sums of unlocked levels that open death race (A + R), stunt race (A + D + R) and free style (A + D + S + R).</summary>
    public const int DeathRaceSum = 6, StuntRaceSum = 9, FreeStyleSum = 12;
    public const float UnlockWaitSeconds = 2f, LockOpenSeconds = 1f, MessageSeconds = 3f;

    private static readonly WaitForSecondsRealtime unlockWait = new(UnlockWaitSeconds);
    private static readonly WaitForSecondsRealtime lockOpenWait = new(LockOpenSeconds);
    private static readonly WaitForSeconds messageWait = new(MessageSeconds);

    private OnRewardComplete? rewardHandler;
    private Action<string>? linkProblem;

    [StaticReset]
    public static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        // Back at the menu, whatever way: a two-player session is over.
        TwoPlayerSession.End();
        Time.timeScale = 1f;
        CardAdPresenter.featuredLine = null; // the menu's house ads take turns through every line
        LevelEntry.LoadStoredModeLevels();
        PlayerPrefs.SetInt(DeathRaceUnlocked, 1);
    }

    protected override void OnEnable()
    {
        rewardHandler ??= RewardedVideoComplete;
        GoogleAdMobController.onRewardComplete += rewardHandler;
        linkProblem ??= SayLinkProblem;
        SystemOpener.failed += linkProblem;
    }

    protected override void OnDisable()
    {
        if (rewardHandler is not null) GoogleAdMobController.onRewardComplete -= rewardHandler;
        if (linkProblem is not null) SystemOpener.failed -= linkProblem;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var sounds = SoundManager_Script._instance;
        if (sounds.Exists())
        {
            var listener = sounds.GetComponent<AudioListener>();
            if (listener.Exists()) listener.enabled = true;
            sounds.playMusic_Sound(sounds.mmSound, 1f);
            // The music switch starts and stops the channel the menu music plays on, unless the scene names another.
            if (!MenuMusic) MenuMusic = sounds.Channel(SoundManager_Script.MusicChannel).gameObject;
        }
        SetShown(crowdSound, true);
        CustomAnalytics.logDesignEvent("MainMenu");
        if (Constant.Isnext) Play();
        if (MenuNotice.TakeLevelPanel() is var done and >= 0) OpenLevelPanel(done);
        PlayerPrefs.SetInt(Constant.CarLockPrefix + 0, 1);
        LevelEntry.LoadStoredArenaLevel();
        if (Constant.currentLevel > LastArenaLevel - 1) SetShown(UnlockLevelWatchVideoButton, false);
        foreach (var row in MenuModes.All)
        {
            if (row.Lock != ModeLock.Day) continue;
            if (PlayerPrefs.GetInt(row.Mode.UnlockKey ?? MudRaceUnlocked, 0) == 1) OpenMode(LockOf(row.Mode));
            // The mud race's day counts from the first visit, before its card has ever been shown.
            else DayUnlock.StartUpCheck(Constants.Now());
        }
        ShowBalance(PlayerCoinsMainmenu);
        if (notice && MenuNotice.Take() is { } message) StartCoroutine(ShowNotice(message));
    }

    private IEnumerator ShowNotice(string message)
    {
        notice!.text = message;
        var box = notice.transform.parent is { } parent && parent.GetComponent<Image>() is not null ? parent.gameObject : notice.gameObject;
        SetShown(box, true);
        yield return noticeWait;
        SetShown(box, false);
    }

    protected override void Update()
    {
        // A binding waiting for its key or button takes Escape and B as that press, or as "never mind".
        if (MenuKeys.Back && !SettingsControls.Capturing) OnBackKey();
    }

    // ---- Play and the opening rules -----------------------------------------------------------

    public void Play()
    {
        CustomAnalytics.logDesignEvent("PlayBTN");
        Click();
        SetShown(ModeSelection, true);
        SetShown(menuCanvas, false);

        foreach (var row in MenuModes.All)
            if (row.Lock == ModeLock.LevelSum && row.Mode.UnlockKey is { } unlocked && row.Mode.UnlockShownKey is { } shown)
                OpeningRule(LockOf(row.Mode), shown, unlocked, row.LevelSum() >= row.OpeningSum);
        // After the opening rules, so a lock about to open has already asked the house ads to wait.
        if (!Constant.Isnext) Interstitial();
    }

    private void OpeningRule(GameObject? overlay, string visibleKey, string unlockedKey, bool ruleMet)
    {
        if (PlayerPrefs.GetInt(visibleKey, 0) != 0)
        {
            OpenMode(overlay);
            return;
        }
        if (!ruleMet) return;
        HouseAdPacing.QuietFor(UnlockWaitSeconds + LockOpenSeconds + 1f);
        StartCoroutine(UnlockMode(overlay, unlockedKey, visibleKey));
        if (PlayerPrefs.GetInt(unlockedKey, 0) == 1) SetShown(overlay, false);
    }

    /// <summary>The lock-opening moment: a pause, the lock's picture sequence, then the mode opens for good.</summary>
    private IEnumerator UnlockMode(GameObject? overlay, string unlockedKey, string visibleKey)
    {
        yield return unlockWait;
        if (overlay.Exists() && overlay.transform.childCount > 0 && overlay.transform.GetChild(0).GetComponent<SpriteAnimation>() is { } opening)
            opening.enabled = true;
        yield return lockOpenWait;
        OpenMode(overlay);
        PlayerPrefs.SetInt(unlockedKey, 1);
        PlayerPrefs.SetInt(visibleKey, 1);
    }

    /// <summary>Makes the mode's card pressable and takes its lock away.</summary>
    private static void OpenMode(GameObject? overlay)
    {
        if (!overlay.Exists()) return;
        var card = overlay.transform.parent;
        if (card is not null && card.GetComponent<Button>() is { } button) button.interactable = true;
        overlay.SetActive(false);
    }

    // ---- mode buttons ---------------------------------------------------------------------------

    public void SingleMode() => ChooseMode(MenuModes.Of(GameModes.Arena));
    public void DeadlyMode() => ChooseMode(MenuModes.Of(GameModes.Deadly));
    public void DeathRaceMode() => ChooseMode(MenuModes.Of(GameModes.DeathRace));
    public void StuntRaceMode() => ChooseMode(MenuModes.Of(GameModes.StuntRace));
    public void MudRaceMode() => ChooseMode(MenuModes.Of(GameModes.MudRace));
    public void FreeStyleMode() => ChooseMode(MenuModes.Of(GameModes.FreeStyle));

    public void MultiMode()
    {
        Click();
        CustomAnalytics.logDesignEvent("Multiplayer_Select");
        Interstitial();
        SetShown(twoPlayerSetup, true);
        SetShown(ModeSelection, false);
    }

    /// <summary>The two-player setup's BACK (and Escape there): the mode cards again.</summary>
    public void BackFromTwoPlayerSetup()
    {
        Click();
        SetShown(twoPlayerSetup, false);
        SetShown(ModeSelection, true);
    }

    /// <summary>A mode card's press: the mode is chosen and its level panel opens.</summary>
    public void ChooseMode(MenuMode mode)
    {
        Click();
        Constant.modeID = mode.Id;
        LevelSelectionManager(mode.Id);
        SetShown(levelSelection, true);
        SetShown(ModeSelection, false);
        if (mode.ChosenEvent is { } analyticsEvent) CustomAnalytics.logDesignEvent(analyticsEvent);
        Interstitial();
    }

    /// <summary>Straight on to a mode's level panel, as its card would, without the card's click and ad.</summary>
    private void OpenLevelPanel(int mode)
    {
        Constant.modeID = mode;
        LevelSelectionManager(mode);
        SetShown(levelSelection, true);
        SetShown(ModeSelection, false);
        SetShown(menuCanvas, false);
    }

    /// <summary>Shows the level panel at <paramref name="index"/> and hides the others; an index out of range hides them all.</summary>
    public void LevelSelectionManager(int index)
    {
        for (int i = 0; i < episodes.Count; i++) SetShown(episodes[i], i == index);
        RefreshLevelVideoOffers();
    }

    // ---- locked-mode messages -------------------------------------------------------------------

    public void lockedmessage() => StartCoroutine(FlashMessage(lockedmassege));
    public void DeathRacemessage() => LockedCardTapped(GameModes.DeathRace);
    public void StuntRacemessage() => LockedCardTapped(GameModes.StuntRace);
    public void FreeStylemessage() => LockedCardTapped(GameModes.FreeStyle);

    /// <summary>A tap on a locked mode card: its own message, or the general one.</summary>
    public void LockedCardTapped(GameMode mode) => StartCoroutine(FlashMessage(LockedMessageOf(mode) ?? lockedmassege));

    private static IEnumerator FlashMessage(GameObject? message)
    {
        SetShown(message, true);
        yield return messageWait;
        SetShown(message, false);
    }

    // ---- panel switches -------------------------------------------------------------------------

    /// <summary>A level was picked: the garage opens (a menu without a garage starts the level straight away).</summary>
    public void activeCarSelection()
    {
        if (!carSelectionCanvas)
        {
            loadGameplayScene();
            return;
        }
        SetShown(CarSelectionStuff, true);
        SetShown(carSelectionCanvas, true);
        SetShown(Garge, true);
        SetShown(garage_cheppy, true);
        SetShown(menuCanvas, false);
        SetShown(levelSelection, false);
        for (int i = 0; i < episodes.Count; i++) SetShown(episodes[i], false);
    }

    public void BackToModeSelection()
    {
        SetShown(ModeSelection, true);
        SetShown(CarSelectionStuff, false);
        SetShown(carSelectionCanvas, false);
        SetShown(Garge, false);
        SetShown(garage_cheppy, false);
    }

    public void BackToMainMenu()
    {
        SetShown(menuCanvas, true);
        SetShown(ModeSelection, false);
        SetShown(garage_cheppy, false);
        ShowBalance(PlayerCoinsMainmenu);
    }

    public void LoadVehicleSelection()
    {
        SetShown(VehicleSelection, true);
        SetShown(menuCanvas, false);
    }

    public void UnLoadVehicleSelection()
    {
        Click();
        SetShown(mainBackground, true);
        SetShown(menuCanvas, true);
        SetShown(carSelectionCanvas, false);
        SetShown(Garge, false);
        SetShown(VehicleSelection, false);
    }

    public void BackFromGarage() => UnLoadVehicleSelection();

    public void ShowLevelSelection()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.DestroyBannerAd();
        Click();
        SetShown(levelSelection, true);
        LevelSelectionManager(GameModes.Arena.Id);
    }

    public void OnEpisode1Click() => HideLevelSelection();
    public void OnEpisode2Click() => HideLevelSelection();
    public void OnEpisode3Click() => HideLevelSelection();

    private void HideLevelSelection()
    {
        Click();
        SetShown(levelSelection, false);
    }

    /// <summary>The level panel's back button: from the levels of a mode to the mode cards.</summary>
    public void BackToModes()
    {
        Click();
        SetShown(levelSelection, false);
        LevelSelectionManager(-1);
        SetShown(ModeSelection, true);
    }

    /// <summary>Mode selection's back button: to the front panel, and the menu no longer counts as reached by "next".</summary>
    public void BackToFrontPanel()
    {
        OnBackPressed();
        BackToMainMenu();
    }

    public void OnBackPressed()
    {
        Click();
        if (Constant.Isnext) Constant.Isnext = false;
    }

    public void application_quit() => Application.Quit();

    // ---- helpers --------------------------------------------------------------------------------

    public static void SetShown(GameObject? go, bool shown)
    {
        if (go.Exists() && go.activeSelf != shown) go.SetActive(shown);
    }

    public static bool Shown(GameObject? go) => go.Exists() && go.activeInHierarchy;

    /// <summary>The button click, when there is a sound manager.</summary>
    public static void Click()
    {
        var sounds = SoundManager_Script._instance;
        if (sounds.Exists()) sounds.buttonClickSound();
    }

    public static void Interstitial()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowInterstitialAd();
    }
}
