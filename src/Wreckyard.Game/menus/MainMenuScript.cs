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
    /// <summary>One level panel per mode, by mode id.</summary>
    public List<GameObject?> episodes = new();
    public levelContainer? AllLevels;

    // The garage's stage, canvas and two further garage objects, shown and hidden together.
    public GameObject? CarSelectionStuff, carSelectionCanvas, Garge, garage_cheppy;
    public GameObject? VehicleSelection, mainBackground;

    /// <summary>Lock overlays of the mode cards: the parent carries the card's button, the first child the lock-opening pictures.</summary>
    public GameObject? deadlyLocked, deathraceLocked, stuntraceLocked, FreeStyleLocked, mudRaceLocked;
    public GameObject? lockedmassege, deathracemassege, stuntracemassege, freestylemassege;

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
        PlayerPrefs.SetInt("CarLock0", 1);
        LevelEntry.LoadStoredArenaLevel();
        if (Constant.currentLevel > LastArenaLevel - 1) SetShown(UnlockLevelWatchVideoButton, false);
        if (PlayerPrefs.GetInt(MudRaceUnlocked, 0) == 1) OpenMode(mudRaceLocked);
        // The mud race's day counts from the first visit, before its card has ever been shown.
        else DayUnlock.StartUpCheck(Constants.Now());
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

        int a = PlayerPrefs.GetInt(Constant.level, 1);
        int d = Constant.getDeadlyUnlockedLevels();
        int r = Constant.getDeathRaceUnlockedLevels();
        int s = Constant.getStuntRaceUnlockedLevels();
        OpeningRule(deathraceLocked, DeathRaceModeUnlockingVisible, DeathRaceUnlocked, a + r >= DeathRaceSum);
        OpeningRule(stuntraceLocked, StuntRaceModeUnlockingVisible, StuntRaceUnlocked, a + d + r >= StuntRaceSum);
        OpeningRule(FreeStyleLocked, FreeStyleModeUnlockingVisible, FreeStyleUnlocked, a + d + s + r >= FreeStyleSum);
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

    public void SingleMode() => ChooseMode(0, null);
    public void DeadlyMode() => ChooseMode(1, "DeadlyMode_Select");
    public void DeathRaceMode() => ChooseMode(2, "DeadlyMode_Select");
    public void StuntRaceMode() => ChooseMode(3, "StuntRaceMode_Select");
    public void MudRaceMode() => ChooseMode(4, "MudRaceMode_Select");
    public void FreeStyleMode() => ChooseMode(5, "MudRaceMode_Select");

    public void MultiMode()
    {
        Click();
        CustomAnalytics.logDesignEvent("Multiplayer_Select");
        Interstitial();
    }

    private void ChooseMode(int mode, string? analyticsEvent)
    {
        Click();
        Constant.modeID = mode;
        LevelSelectionManager(mode);
        SetShown(levelSelection, true);
        SetShown(ModeSelection, false);
        if (analyticsEvent is not null) CustomAnalytics.logDesignEvent(analyticsEvent);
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
    public void DeathRacemessage() => StartCoroutine(FlashMessage(deathracemassege));
    public void StuntRacemessage() => StartCoroutine(FlashMessage(stuntracemassege));
    public void FreeStylemessage() => StartCoroutine(FlashMessage(freestylemassege));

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
        LevelSelectionManager(0);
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
