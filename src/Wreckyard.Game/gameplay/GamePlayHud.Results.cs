using System.Collections;
using System.Globalization;
using System.Text;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// How a level ends: the complete ending (camera orbit, results, coins typed out) and the fail ending (or,
// in the deadly mode, a fresh car). What is stored and paid is decided by LevelResults.
public partial class GamePlayHud
{
    public GameObject? LevelComplete;
    public GameObject? LevelFail;
    /// <summary>The complete dialog's stars, first to third; as many show as the level earned.</summary>
    public List<GameObject?> resultStars = new();
    /// <summary>The balance (or free style's reward) typed out, character by character.</summary>
    public Text? totalCash;
    /// <summary>The results' difficulty line: the rung's name, and its own coins on HARD and WRECKER.</summary>
    public Text? DifficultyName, DifficultyBonus;
    /// <summary>The coin beside the difficulty line's amount: shown only when the rung pays coins of its own.</summary>
    public GameObject? DifficultyCoin;
    public Text? totalHits;
    /// <summary>Opponents destroyed, a race's time, or free style's air time.</summary>
    public Text? LevelEmimies;
    public Text? pointsCount;
    public Text? TotalJumps;
    /// <summary>The radar's frame.</summary>
    public GameObject? minimap;
    /// <summary>The main follow camera; the results swing it round the car.</summary>
    public GameObject? farControl;

    /// <summary>Counted hits on opponents.</summary>
    public int hits_Nmbr;
    /// <summary>Cars the player has lost in a deadly level.</summary>
    public int failureCount;
    /// <summary>The level's playing time in seconds, taken when the results begin.</summary>
    public float timeDuration;

    public const float OrbitSeconds = 5f;
    /// <summary>Game seconds between typed characters and counted hits.</summary>
    public const float TypingStep = 0.16f;

    private bool completing, failing;
    private Coroutine? printing, hitCounting, failRoutine;

    private static readonly WaitForSecondsRealtime wait2Real = new(2f), wait3Real = new(3f), wait4_5Real = new(4.5f);
    private static readonly WaitForSeconds typingWait = new(TypingStep), wait0_5 = new(0.5f), wait1 = new(1f), wait2 = new(2f);

    /// <summary>The level has been won or lost: the driving screen's keys stop, and a second ending is not started.</summary>
    public bool Ended => completing || failing;

    /// <summary>The fail dialog's title, said by how the level was lost.</summary>
    public Text? failTitle;
    public Text? failMessage;
    public const string WreckedTitle = "WRECKED!";
    public const string WreckedMessage = "Revive with a video, or try again.";
    public const string RaceLostMessage = "Your opponent crossed the line first.";

    /// <summary>The level has been won (its completion has begun).</summary>
    public bool Won => completing;

    /// <summary>
    /// An opponent crossed the line first: the race is lost for good. A revive brings back a wrecked car, it
    /// does not undo a lost race, so none is offered and a later crossing by the player completes nothing.
    /// </summary>
    public bool raceLost;

    /// <summary>
    /// The level is won: the camera swings round the car, then the results. A level ends once: a later
    /// completion, or one after the fail dialog, is ignored.
    /// </summary>
    public void ShowLevelCompleteDialog()
    {
        if (TwoPlayerSession.Active)
        {
            CompleteTwoPlayer();
            return;
        }
        completeRequests++;
        if (completing || failing || raceLost) return;
        completing = true;
        SetRadarShown(false);
        SetShown(minimap, false);
        CameraOrbit();
        StartCoroutine(CompleteEnding());
    }

    /// <summary>The results straight away, without the camera orbit.</summary>
    public void ShowLevelCompleteAfterPickup()
    {
        completeRequests++;
        if (completing || failing || raceLost) return;
        completing = true;
        SetPlayReadoutsShown(false);
        StartCoroutine(ResultsSequence());
    }

    private IEnumerator CompleteEnding()
    {
        yield return wait3Real;
        SetShown(CrodSound, false);
        yield return ResultsSequence();
    }

    private void CameraOrbit()
    {
        SetShown(gpControls, false);
        SetPlayReadoutsShown(false);
        var car = PlayerCar;
        // A scene that named no follow camera swings its main camera.
        if (!farControl) farControl = GameObject.FindWithTag("MainCamera");
        if (!car || !farControl) return;

        var pivot = new GameObject("FinalCameraPivot");
        pivot.transform.SetParent(car!.transform, false);
        pivot.transform.localPosition = Vector3.zero;
        pivot.transform.localRotation = Quaternion.identity;

        var cameraTransform = farControl!.transform;
        var rigRoot = cameraTransform.parent.Exists() ? cameraTransform.parent.parent : null;
        cameraTransform.SetParent(pivot.transform, true);
        if (rigRoot.Exists()) rigRoot.gameObject.SetActive(false);

        pivot.transform.DOLocalRotate(new Vector3(0f, 180f, 0f), OrbitSeconds, RotateMode.FastBeyond360).SetUpdate(true);
        orbitPivot = pivot.transform;
    }

    private Transform? orbitPivot;

    // The orbit's pivot turns with the car: a car that finished on its side or roof would tip the picture
    // over with it. The camera keeps the horizon level and the car in the middle.
    protected override void LateUpdate()
    {
        if (!orbitPivot.Exists() || !farControl.Exists()) return;
        farControl.transform.LookAt(orbitPivot.position + Vector3.up * 0.8f, Vector3.up);
    }

    private IEnumerator ResultsSequence()
    {
        int mode = Constant.modeID;
        timeDuration = Time.time - gameStartTime;
        SetRadarShown(false);

        int stars = LevelResults.RecordCompletion(mode, SelectedLevel, levelNo, timeDuration, LevelCount);
        ProgressTransfer.BackUpAtLevelEnd();
        if (ModeWord(mode) is { } word) CustomAnalytics.logDesignEvent("User_Completed_LevelNo_" + levelNo + word);
        SetShown(LevelComplete, true);
        ShowStars(stars);

        PlayEndingJingle(complete: true);

        var freeStyle = LevelTaskFreeStyle.instance;
        int shown = LevelResults.PayCompletion(mode, freeStyle.Exists() ? freeStyle.EarnedReward : 0);
        shown += PayDifficultyBonus(freeStyle.Exists() ? freeStyle.EarnedReward : LevelResults.CompletionCoins, addsToShown: !freeStyle.Exists());
        StartResultsText(shown.ToString(CultureInfo.InvariantCulture), instant: false);

        ShowBigBannerRight();
        DestroySmallBanner();

        yield return wait2Real;
        SetShown(CrodSound, true);
        yield return wait2Real;
        ShowInterstitial();
    }

    // HARD and WRECKER pay the completion's coins again by their factor, as a line of its own.
    private int PayDifficultyBonus(int paid, bool addsToShown)
    {
        var d = Difficulties.InPlay;
        int bonus = DifficultyRules.CoinBonus(paid);
        if (bonus > 0) PlayerPrefs.SetInt(Constant.CoinsKey, PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins) + bonus);
        if (DifficultyName.Exists())
            DifficultyName.text = d.CoinFactor > 1f ? d.Name + " x" + d.CoinFactor.ToString("0.##", CultureInfo.InvariantCulture) : d.Name;
        if (DifficultyBonus.Exists()) DifficultyBonus.text = bonus > 0 ? "+" + bonus.ToString(CultureInfo.InvariantCulture) : "";
        // A coin with no amount beside it reads as a fault: EASY and NORMAL pay nothing extra.
        SetShown(DifficultyCoin, bonus > 0);
        return addsToShown ? bonus : 0;
    }

    // The stars pop in one after another while the dialog opens.
    private void ShowStars(int stars)
    {
        for (int i = 0; i < resultStars.Count; i++)
        {
            var star = resultStars[i];
            if (!star.Exists()) continue;
            bool earned = i < stars;
            star.SetActive(earned);
            if (!earned) continue;
            star.transform.localScale = Vector3.zero;
            star.transform.DOScale(1f, 0.35f).SetDelay(0.3f + 0.25f * i).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    /// <summary>Runs the results text animation, ending one that is still typing so two never type at once.</summary>
    private void StartResultsText(string text, bool instant)
    {
        if (printing is not null) StopCoroutine(printing);
        if (hitCounting is not null) StopCoroutine(hitCounting);
        printing = StartCoroutine(startPrinting(text, instant));
    }

    /// <summary>
    /// The results text animation: the hit counter, the results line (opponents, a race's time, or free
    /// style's air time, jumps and points), then <paramref name="text"/> typed into the cash line. The instant
    /// run (after the double reward) skips the opening waits.
    /// </summary>
    public IEnumerator startPrinting(string text, bool instant)
    {
        if (!instant) yield return wait4_5Real;
        hitCounting = StartCoroutine(HitCounter());
        if (!instant) yield return wait1Real;

        var loader = LevelLoader.instance;
        int sceneMode = loader.Exists() ? loader.modeID : Constant.modeID;
        if (GameModes.Get(sceneMode) is { Race: true })
        {
            if (LevelEmimies.Exists()) LevelEmimies.text = LevelResults.RaceTimeText(timeDuration);
        }
        else if (GameModes.Chosen is { FreeStyle: true })
        {
            if (LevelEmimies.Exists()) LevelEmimies.text = LevelResults.AirTimeText(PlayerPrefs.GetFloat(Constant.TotalAirTime, 0f));
            if (TotalJumps.Exists()) TotalJumps.text = PlayerPrefs.GetInt(Constant.JumpCount, 0).ToString(CultureInfo.InvariantCulture);
            if (pointsCount)
            {
                pointsCount!.text = "";
                string points = ((long)PlayerPrefs.GetFloat(Constant.FreeStylePointsKey, 0f)).ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < points.Length; i++)
                {
                    pointsCount.text += points[i];
                    TypingSound();
                    yield return typingWait;
                }
            }
        }
        else
        {
            var task = LevelTask;
            if (LevelEmimies.Exists() && task.Exists()) LevelEmimies.text = task.TotalEnemies.ToString(CultureInfo.InvariantCulture);
        }

        if (!instant) yield return wait0_5;
        if (totalCash.Exists()) totalCash.text = "";
        if (!instant) yield return wait1;

        var typed = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            typed.Append(text[i]);
            if (totalCash.Exists()) totalCash.text = typed.ToString();
            CoinSound();
            yield return typingWait;
        }
    }

    /// <summary>Counts the hits up on the results, a coin tick each (free style counts its flips).</summary>
    private IEnumerator HitCounter()
    {
        yield return wait0_5;
        if (GameModes.Chosen is { FreeStyle: true }) hits_Nmbr = PlayerPrefs.GetInt(Constant.FlipCount, 0);
        int hits = hits_Nmbr;
        for (int i = 1; i <= hits; i++)
        {
            if (totalHits.Exists()) totalHits.text = i.ToString(CultureInfo.InvariantCulture);
            CoinSound();
            yield return typingWait;
        }
    }

    // Either ending silences the crowd and the gameplay music before its jingle.
    private void PlayEndingJingle(bool complete)
    {
        SetShown(CrodSound, false);
        var sound = SoundManager_Script._instance;
        if (!sound.Exists()) return;
        sound.gp_Sound_Stop();
        sound.levelFail_Or_CompleteSound(complete ? sound.levelComplete : sound.levelFail);
    }

    private static void CoinSound()
    {
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound.CoinAddupSound();
    }

    // The free-style points type in with the id-driven manager's typing tick (it rides on the sound manager).
    private static void TypingSound()
    {
        var sound = SoundManager_Script._instance;
        var byId = sound.Exists() ? sound.GetComponent<SoundManager>() : null;
        if (byId.Exists()) byId.PlaySound(SoundManager.TypingSoundId);
    }

    /// <summary>
    /// The player's car is lost: in the deadly mode the first two losses bring a fresh car after 2 s;
    /// otherwise the fail dialog. A won level stays won, and the fail ending does not start twice.
    /// </summary>
    public void ShowFailedDialog()
    {
        if (completing) return;
        if (TwoPlayerSession.Active)
        {
            EndTwoPlayer(BothDownTitle, CoopLines());
            return;
        }
        if (LevelResults.TakeRespawn(Constant.modeID, ref failureCount))
        {
            StartWhenShown(RespawnLater(), isFail: false);
            return;
        }
        failDialogs++;
        if (failing) return;
        failing = true;
        failRoutine = StartWhenShown(FailSequence(), isFail: true);
        SetRadarShown(false);
    }

    /// <summary>
    /// An opponent reached the finish or a fail line before the player: the fail ending, with no revive
    /// (also when the dialog is already up for a wreck).
    /// </summary>
    public void ShowRaceLost()
    {
        if (completing) return;
        raceLost = true;
        OfferRevive();
        ShowFailedDialog();
    }

    private readonly List<(IEnumerator routine, bool isFail)> heldUntilShown = new();

    /// <summary>
    /// Starts a routine of the level's ending. One asked for while the HUD is hidden (a car wrecked as the
    /// level ends) waits and starts when the HUD shows again, rather than being lost.
    /// </summary>
    private Coroutine? StartWhenShown(IEnumerator routine, bool isFail)
    {
        if (gameObject.activeInHierarchy) return StartCoroutine(routine);
        heldUntilShown.Add((routine, isFail));
        return null;
    }

    private void StartHeldRoutines()
    {
        if (heldUntilShown.Count == 0) return;
        var held = heldUntilShown.ToArray();
        heldUntilShown.Clear();
        foreach (var (routine, isFail) in held)
        {
            var started = StartCoroutine(routine);
            if (isFail) failRoutine = started;
        }
    }

    private static IEnumerator RespawnLater()
    {
        yield return new WaitForSecondsRealtime(LevelResults.RespawnDelay);
        var loader = LevelLoader.instance;
        if (loader.Exists()) loader.SetCar();
    }

    private IEnumerator FailSequence()
    {
        ShowBigBannerRight();
        DestroySmallBanner();
        yield return wait2;

        PlayEndingJingle(complete: false);
        ProgressTransfer.BackUpAtLevelEnd();
        if (ModeWord(Constant.modeID) is { } word) CustomAnalytics.logDesignEvent("User_Failed_LevelNo_" + levelNo + word);
        OfferRevive();
        SetPlayReadoutsShown(false);
        // A race can end either way now: lost at the line, or with the car wrecked on the way.
        if (failTitle.Exists()) failTitle.text = raceLost ? GameModes.Chosen?.FailTitle ?? WreckedTitle : WreckedTitle;
        // A lost race offers no revive, so its message must not ask for one.
        if (failMessage.Exists()) failMessage.text = raceLost ? RaceLostMessage : WreckedMessage;
        SetShown(LevelFail, true);
        yield return wait2;

        SetShown(CrodSound, true);
        ShowInterstitial();
        failRoutine = null;
    }
}
