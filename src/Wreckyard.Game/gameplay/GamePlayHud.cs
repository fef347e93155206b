using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The controller of a gameplay scene, on the HUD canvas (tagged "Menu"). It runs a level from the scene's
/// start until the player leaves: per-level resets, the race countdown, the objective dialog, the first
/// input, pause and the back key, home, restart and next, the health bar, the stunt panels, the complete
/// and fail endings, the hit bonus and the rewarded videos. The other gameplay components reach it through
/// <see cref="gph"/>.
/// </summary>
public partial class GamePlayHud : MonoBehaviour
{
    /// <summary>The HUD of the scene in play.</summary>
    public static GamePlayHud? gph;

    /// <summary>Whose presses work the driving screen's reset, rear view, repair and pause (player one's, with two players).</summary>
    public PlayerInputSource playerInput = PlayerInputSource.SinglePlayer;

    /// <summary>The driving preset every car of the level drives with.</summary>
    public BehaviorType behaviorType = BehaviorType.Fun;
    /// <summary>Copy of the selected level taken at creation.</summary>
    public int SelectedLevel;
    /// <summary>The level number as text, used in event names and the stars key (empty in the mud race).</summary>
    public string levelNo = "";
    /// <summary>The player's car, found at start (and found again once a respawn or a swap replaced it).</summary>
    public GameObject? Player;

    public bool isFirstInput = true;
    public bool isCloseObjective;
    /// <summary>The pause dialog was opened with the back key.</summary>
    public bool isClosePauseDialog;
    public bool isBackMirror;
    /// <summary>Game time when the objective dialog was closed: the level's clock starts there.</summary>
    public float gameStartTime;

    public Text? objective_no;
    public Text? Objective;
    public GameObject? Objectivedialog;
    public GameObject? PauseDialog;
    public GameObject? rateUs;
    public GameObject? LevelupDialog;
    /// <summary>The try-out offer of the objective dialog; its button asks for the video.</summary>
    public GameObject? TryFreeTruckCard;
    /// <summary>The on-screen driving controls.</summary>
    public GameObject? gpControls;
    /// <summary>The player's health bar: an object with a fill image.</summary>
    public GameObject? HealthBar;
    public GameObject? BackMirrorButton;
    public GameObject? BackMirrorButtonTransparent;
    /// <summary>Says how to reset a car that is stuck.</summary>
    public StuckHint? stuckHint;
    /// <summary>The repair button beside the back-view button.</summary>
    public RepairVehcile? RepairButton;

    public Material? DaySkyBox;
    public Material? NightSkyBox;
    /// <summary>Optional weather, on in one level in five on capable machines.</summary>
    public GameObject? rain;
    /// <summary>Free style's trigger plane.</summary>
    public GameObject? TriggerPlane;
    /// <summary>Crowd ambience, on while the level runs.</summary>
    public GameObject? CrodSound;

    /// <summary>The play screen's word for the difficulty the level is played at.</summary>
    public Text? DifficultyLabel;

    // Score boxes of arena level 13.
    public GameObject? HighestScore;
    public GameObject? CurrentScore;
    public Text? CUrrentScore;

    /// <summary>Made as a child of every car when its controller is enabled.</summary>
    public Prefab? indicatorPrefab;
    /// <summary>Made as a child of a car when it is destroyed.</summary>
    public Prefab? boomExplosionEffect;
    /// <summary>The flash shown while a boost pad pushes the player's car.</summary>
    public GameObject? boostEffectImage;

    /// <summary>How often the complete ending and the fail ending were asked for (respawns not counted).</summary>
    public int completeRequests, failDialogs;

    /// <summary>Scale of time while paused: the game crawls but does not stop.</summary>
    public const float PausedTimeScale = 0.0001f;

    [StaticReset]
    public static void ResetStatics() => gph = null;

    // ---- creation ------------------------------------------------------------------------

    protected override void Awake()
    {
        gph = this;
        VehicleSettings.behaviorType = behaviorType;

        // A two-player level leaves every stored value as it found it.
        if (!TwoPlayerSession.Active)
        {
            PlayerPrefs.SetFloat(Constant.FreeStylePointsKey, 0f);
            PlayerPrefs.SetFloat(Constant.TotalAirTime, 0f);
            PlayerPrefs.SetInt(Constant.FlipCount, 0);
            PlayerPrefs.SetInt(Constant.JumpCount, 0);
        }
        Constant.islevelComplete = false;

        SelectedLevel = Constant.Selected_Level;
        if (GameModes.Chosen is { FreeStyle: true }) Constant.isFreeStyleMode = true;
        Time.timeScale = 1f;

        // The draw is made only where rain could show, so the seed's sequence does not depend on the scene's weather object.
        float rainChance = LevelTexts.Get(Constant.modeID, SelectedLevel)?.RainChance ?? Wreckyard.Game.LevelText.DefaultRainChance;
        if (rain.Exists() && !QualityHandler.isLowEndDevice && rainChance > 0f && Random.value < rainChance) rain.SetActive(true);
    }

    protected override void OnEnable()
    {
        GoogleAdMobController.onRewardComplete += RewardedVideoComplete;
        StartHeldRoutines();
    }

    protected override void OnDisable()
    {
        GoogleAdMobController.onRewardComplete -= RewardedVideoComplete;
        HideBigBanner();
    }

    protected override void Start()
    {
        // The steps that need the level and the player's car: the loader made both while the scene woke.
        ApplyLevelSky();
        // Two players each watch their own car through the countdown: no shared start cameras.
        if (GameModes.Chosen is { StartCamerasFromLevel: true } && !TwoPlayerSession.Active)
        {
            var task = LevelTask;
            if (task.Exists()) startCam = new List<GameObject?>(task.startCam);
        }
        ModeSetUp();
        if (DifficultyLabel.Exists())
        {
            DifficultyLabel.text = Difficulties.InPlay.Name;
            // Free style has no opponents for a difficulty to act on.
            DifficultyLabel.gameObject.SetActive(GameModes.Chosen is not { FreeStyle: true });
        }

        Time.timeScale = 1f;
        HideBigBanner();
        ShowSmallBanner();

        Player = GameObject.FindWithTag("Player");
        SetShown(CrodSound, true);

        var sound = SoundManager_Script._instance;
        if (sound.Exists())
        {
            sound.playMusic_Sound(sound.gpSound, 1f);
            var music = sound.Channel(SoundManager_Script.MusicChannel);
            music.loop = true;
            music.volume = 1f;
            var listener = sound.GetComponent<AudioListener>();
            if (listener.Exists()) listener.enabled = false;
        }

        if (GameModes.Chosen is { ScoreBoxLevel: > 0 } scored && SelectedLevel == scored.ScoreBoxLevel)
        {
            SetShown(HighestScore, true);
            SetShown(CurrentScore, true);
            if (CUrrentScore.Exists()) CUrrentScore.text = "0";
        }

        if (GameModes.Chosen?.AnalyticsWord is { } word)
        {
            levelNo = SelectedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            CustomAnalytics.logDesignEvent("User_Started_LevelNo_" + levelNo + word);
        }
    }

    private void ModeSetUp()
    {
        var mode = GameModes.Chosen;
        if (mode is null || mode.Start == LevelStart.Objective)
        {
            ShowObjectiveDialog();
            return;
        }
        if (mode.FreeStyle) SetShown(TriggerPlane, true);
        if (mode.StartCamerasAroundCar) PlaceStartCameras();
        StartCountdown();
        if (mode.RadarHiddenAtStart) SetRadarShown(false);
        if (mode.OpponentsShownAtStart && LevelTask is { } task && task) task.EnableAllInitailEnemies();
    }

    /// <summary>The level word of the start, complete and fail events of a mode; null sends none (the mud race).</summary>
    public static string? ModeWord(int mode) => GameModes.Get(mode)?.AnalyticsWord;

    // ---- every frame ------------------------------------------------------------------------

    private Canvas? radarFrameCanvas;

    /// <summary>Player one's part of the window and the scale its play screen is drawn at (the whole window, 1, with one player).</summary>
    public Rect playScreenView = new(0f, 0f, 1f, 1f);
    public float playScreenScale = 1f;

    /// <summary>
    /// Puts the radar's frame round the square the radar paints, wherever the radar laid itself out for this
    /// screen: the radar scales with the screen's width, the canvas with its own rule, and on a wide screen
    /// the two parted.
    /// </summary>
    private void FitRadarFrame(RadarSystem radar) => FitRadarFrame(radar, minimap!, playScreenView);

    /// <summary>A radar's frame in the play screen of the view it belongs to.</summary>
    private void FitRadarFrame(RadarSystem radar, GameObject frameObject, Rect view)
    {
        if (frameObject.transform is not RectTransform frame) return;
        // The radar may not have placed itself yet this frame (the first frame of a level): an unplaced radar
        // sits at the screen's corner, and the frame with it would be an empty box over the health bar.
        radar.Place();
        if (!radarFrameCanvas.Exists()) radarFrameCanvas = frame.GetComponentInParent<Canvas>();
        float scale = radarFrameCanvas.Exists() && radarFrameCanvas.scaleFactor > 0f ? radarFrameCanvas.scaleFactor : 1f;
        var topLeft = new Vector2(0f, 1f);
        // The frame sits in the play screen, which stands in player one's view when two play.
        scale *= playScreenScale;
        float left = view.x * Screen.width, top = (1f - view.yMax) * Screen.height;
        var at = new Vector2((radar.inposition.x - left) / scale, -(radar.inposition.y - top) / scale);
        var size = new Vector2(radar.Size / scale, radar.Size / scale);
        if (frame.anchorMin != topLeft) frame.anchorMin = topLeft;
        if (frame.anchorMax != topLeft) frame.anchorMax = topLeft;
        if (frame.pivot != topLeft) frame.pivot = topLeft;
        if (frame.anchoredPosition != at) frame.anchoredPosition = at;
        if (frame.sizeDelta != size) frame.sizeDelta = size;
    }

    protected override void Update()
    {
        // The radar's frame goes with the radar, whatever hid it (the rear view, a pause, the ending).
        var radar = Radar;
        if (minimap.Exists() && radar.Exists() && minimap.activeSelf != radar.Show) minimap.SetActive(radar.Show);
        if (minimap && radar.Exists() && radar.Show) FitRadarFrame(radar);
        if (TwoPlayerSession.Active) KeepRadarFrameTwo();
        // A full-screen ad on top takes Escape and Return itself.
        bool keysFree = !HouseAdPacing.HoldsInput;
        if (keysFree && Input.GetKeyDown(KeyCode.Escape)) OnDeviceBack();
        if (keysFree && Input.GetKeyDown(KeyCode.Return)) ConfirmShownDialog();
        // Reset, the back view, the repair and the pause are controls of the driving screen: their bindings
        // work while it is up.
        if (gpControls.Exists() && gpControls.activeInHierarchy && !Ended)
        {
            if (playerInput.Down(ControlAction.Reset)) Reset();
            if (playerInput.Down(ControlAction.RearView)) OnBackCameraPressed();
            if (playerInput.Down(ControlAction.Repair) && RepairButton.Exists()) RepairButton.ondownRepair();
            if (playerInput.Down(ControlAction.Pause) && !IsUp(PauseDialog)) OnPausePressed();
        }
        KeepHitBonus();
    }

    /// <summary>
    /// Return answers the dialog on screen with its main button, so a keyboard player never needs the
    /// mouse: start the level, resume, next level, or try again.
    /// </summary>
    private void ConfirmShownDialog()
    {
        if (IsUp(Objectivedialog)) CloseObjectiveDialog();
        else if (IsUp(PauseDialog)) OnResumePressed();
        else if (IsUp(LevelComplete)) OnNextPressed();
        else if (IsUp(LevelFail) || IsUp(TwoPlayerResults)) OnRestartPressed();
    }

    private static bool IsUp(GameObject? dialog) => dialog.Exists() && dialog.activeInHierarchy;

    // ---- health bar --------------------------------------------------------------------------

    /// <summary>The health bar's fill: 1 is full health.</summary>
    public void UpdateHeealth(float health)
    {
        var image = HealthBar.Exists() ? HealthBar.GetComponent<Image>() : null;
        if (image.Exists()) image.fillAmount = health;
    }

    /// <summary>
    /// The play screen's readouts (the controls, the health bar with its frame, free style's points and air time), off while
    /// a level's ending dialog is up (they would show through behind the dialog's title) and back when a
    /// revive returns to play.
    /// </summary>
    private void SetPlayReadoutsShown(bool shown)
    {
        // Nothing is driven under an ending dialog: the controls (or their key hints) go with it.
        SetShown(gpControls, shown);
        if (HealthBar.Exists())
        {
            var frame = HealthBar.transform.parent;
            SetShown(frame.Exists() && frame.GetComponent<Canvas>() is null ? frame.gameObject : HealthBar, shown);
        }
        // The race readout and the difficulty sit at the top left, where the ending dialogs stand.
        if (DifficultyLabel.Exists()) SetShown(DifficultyLabel!.gameObject, shown && GameModes.Chosen is not { FreeStyle: true });
        foreach (var race in GetComponentsInChildren<RaceHud>(includeInactive: true)) SetShown(race.gameObject, shown);
        if (GameModes.Chosen is not { FreeStyle: true }) return;
        if (PointsText.Exists()) SetShown(PointsText.gameObject, shown);
        if (!shown) ClearAirTime();
    }

    // ---- shared helpers ----------------------------------------------------------------------

    /// <summary>The level task of the loader's level, if it has one.</summary>
    private static LevelBaseTask? LevelTask
    {
        get
        {
            var loader = LevelLoader.instance;
            if (!loader.Exists() || !loader.levelObject) return null;
            return loader.levelObject!.GetComponentInChildren<LevelBaseTask>(includeInactive: true);
        }
    }

    /// <summary>The player's car now: a respawn or a try-out swap replaces the one found at start.</summary>
    private GameObject? PlayerCar
    {
        get
        {
            if (!Player) Player = GameObject.FindWithTag("Player");
            return Player ? Player : null;
        }
    }

    private RadarSystem? Radar
    {
        get
        {
            var car = PlayerCar;
            return car.Exists() ? car.GetComponent<RadarSystem>() : null;
        }
    }

    private void SetRadarShown(bool shown)
    {
        var radar = Radar;
        if (radar.Exists()) radar.Show = shown;
        var two = LevelLoader.instance.Exists() ? LevelLoader.instance.PlayerCarTwo : null;
        var radarTwo = two.Exists() ? two.GetComponent<RadarSystem>() : null;
        if (radarTwo.Exists()) radarTwo.Show = shown;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.Exists()) go.SetActive(shown);
    }

    private static void ClickSound()
    {
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound.buttonClickSound();
    }

    private static void ShowSmallBanner()
    {
        // No ads inside a two-player session.
        if (TwoPlayerSession.Active) return;
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
    }

    private static void DestroySmallBanner()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.DestroyBannerAd();
    }

    private static void ShowBigBannerRight()
    {
        if (TwoPlayerSession.Active) return;
        var banner = AdmobBigBannerAd.Instance;
        if (banner.Exists()) banner.showBigBanner(BigBannerPosition.Right);
    }

    private static void HideBigBanner()
    {
        var banner = AdmobBigBannerAd.Instance;
        if (banner.Exists()) banner.hideBigBanner();
    }

    private static void ShowInterstitial()
    {
        if (TwoPlayerSession.Active) return;
        // No ad inside the replay: one that comes due there waits for the theatre to close.
        if (ReplayTheatre.current is { IsOpen: true })
        {
            ReplayTheatre.interstitialHeld = true;
            return;
        }
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowInterstitialAd();
    }
}
