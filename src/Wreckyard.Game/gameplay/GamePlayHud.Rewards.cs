using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// What play pays beyond the completion: 50 coins a hit, the double reward and the car on loan from a
// rewarded video, and the revive of a lost car.
public partial class GamePlayHud
{
    /// <summary>The "+50" label that flashes on a hit.</summary>
    public GameObject? extraPoints;
    /// <summary>The double-reward button of the complete dialog.</summary>
    public Button? WatchVideoButton;
    /// <summary>What the rewarded video on screen pays for.</summary>
    public RewardedVideoType rewardedVideoType = RewardedVideoType.MoreCoins;
    /// <summary>The fail dialog's REVIVE button: one revive a fail dialog, paid for with a rewarded video.</summary>
    public Button? ReviveButton;
    /// <summary>The rewarded video asked for pays a revive (beside <see cref="rewardedVideoType"/>, which keeps its three kinds).</summary>
    public bool reviveRequested;

    /// <summary>Draws of a random car for the try-out offer before giving up.</summary>
    public const int TryOutDraws = 15;
    /// <summary>The highest car number the try-out offer draws.</summary>
    public const int TryOutHighestCar = 14;

    public const float HitLabelSeconds = 1.5f, HitPaySeconds = 0.2f;

    // Every hit keeps its own pay time, kept here rather than in a routine per hit (garbage on every hit).
    private readonly List<float> hitPayTimes = new(32);
    private float hitLabelHidesAt = float.PositiveInfinity;

    /// <summary>
    /// One counted hit on an opponent: the "+50" label flashes for 1.5 s (a hit while it is up skips it), then
    /// 0.2 s later the hit's coins are paid and the hit is counted. A hit while the HUD is hidden (the level
    /// ending around it) is paid at once, without its flash.
    /// </summary>
    public void Extra_Points()
    {
        if (TwoPlayerSession.Active)
        {
            CountTwoPlayerHit();
            return;
        }
        if (!gameObject.activeInHierarchy)
        {
            PayCountedHit();
            return;
        }
        float now = Time.time;
        float payAt = now + HitPaySeconds;
        if (extraPoints.Exists() && !extraPoints.activeSelf && !AccessibilitySettings.NoFlashes)
        {
            extraPoints.SetActive(true);
            extraPoints.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            extraPoints.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
            hitLabelHidesAt = now + HitLabelSeconds;
            payAt = hitLabelHidesAt + HitPaySeconds;
        }
        hitPayTimes.Add(payAt);
    }

    /// <summary>Each frame of the HUD: hides the hit label and pays the hits whose time has come.</summary>
    private void KeepHitBonus()
    {
        float now = Time.time;
        if (now >= hitLabelHidesAt)
        {
            hitLabelHidesAt = float.PositiveInfinity;
            if (extraPoints.Exists()) extraPoints.SetActive(false);
        }
        for (int i = hitPayTimes.Count - 1; i >= 0; i--)
        {
            if (now < hitPayTimes[i]) continue;
            hitPayTimes.RemoveAt(i);
            PayCountedHit();
        }
    }

    private void PayCountedHit()
    {
        LevelResults.PayHit();
        hits_Nmbr++;
    }

    /// <summary>The complete dialog's double-reward button.</summary>
    public void WatchVideoPressed()
    {
        reviveRequested = false;
        rewardedVideoType = RewardedVideoType.DoubleReward;
        ShowRewarded(WatchVideoButton);
    }

    /// <summary>The try-out card's button: a locked car for this level.</summary>
    public void TryFreeTruck()
    {
        reviveRequested = false;
        rewardedVideoType = RewardedVideoType.TryFreeTruck;
        ShowRewarded(TryFreeTruckCard);
    }

    /// <summary>The fail dialog's REVIVE: a rewarded video watched to its end brings the car back, once a dialog.</summary>
    public void RevivePressed()
    {
        if (raceLost || (ReviveButton && !ReviveButton!.interactable)) return;
        reviveRequested = true;
        ShowRewarded(ReviveButton);
    }

    // The button says when the video is still on its way or cannot come; a bare button just asks the facade.
    private static void ShowRewarded(Component? button) => ShowRewarded(button.Exists() ? button.gameObject : null);

    private static void ShowRewarded(GameObject? button)
    {
        var asker = button.Exists() ? button.GetComponentInChildren<RewardedVideoButton>(includeInactive: true) : null;
        if (asker)
        {
            asker!.Request();
            return;
        }
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowRewardedAd();
    }

    /// <summary>A new fail dialog offers its one revive, where the car was wrecked; a lost race offers none.</summary>
    private void OfferRevive()
    {
        reviveRequested = false;
        if (!ReviveButton.Exists()) return;
        ReviveButton.interactable = !raceLost;
        ReviveButton.gameObject.SetActive(!raceLost);
    }

    /// <summary>The ad facade's reward notification: pays what this HUD asked for.</summary>
    public void RewardedVideoComplete()
    {
        if (reviveRequested)
        {
            reviveRequested = false;
            if (ReviveButton.Exists()) ReviveButton.interactable = false;
            onRewardedVideoCompleted();
            return;
        }
        switch (rewardedVideoType)
        {
            case RewardedVideoType.DoubleReward:
                int balance = LevelResults.PayDoubleReward();
                StartResultsText(balance.ToString(CultureInfo.InvariantCulture), instant: true);
                if (WatchVideoButton.Exists()) WatchVideoButton.interactable = false;
                break;
            case RewardedVideoType.TryFreeTruck:
                LendCar();
                break;
        }
    }

    // A random locked car is stored as the car on loan; switching the loader off and on swaps it in.
    private void LendCar()
    {
        var loader = LevelLoader.instance;
        int highest = loader ? Math.Min(TryOutHighestCar, loader!.PlayerCars.Count - 1) : TryOutHighestCar;
        if (highest >= 1)
        {
            for (int draw = 0; draw < TryOutDraws; draw++)
            {
                int car = Random.Range(1, highest + 1);
                if (loader.Exists() && loader.PlayerCars[car] is null) continue;
                if (PlayerPrefs.GetInt(Constant.CarLockPrefix + car.ToString(CultureInfo.InvariantCulture), 0) != 0) continue;
                PlayerPrefs.SetInt(Constant.TryFreeTruckKey, car);
                break;
            }
        }
        if (loader)
        {
            loader!.enabled = false;
            loader.enabled = true;
        }
        var button = TryFreeTruckCard.Exists() ? TryFreeTruckCard.GetComponentInChildren<Button>(includeInactive: true) : null;
        if (button.Exists()) button.interactable = false;
    }

    /// <summary>
    /// The fail dialog's revive: the lost car comes back at half health, upright and a little higher, and
    /// play goes on; the fail dialog goes a second later.
    /// </summary>
    public void onRewardedVideoCompleted()
    {
        if (raceLost) return;
        var car = PlayerCar;
        var health = car.Exists() ? car.GetComponent<HealthScript>() : null;
        if (health)
        {
            health!.reSpawnPlayerCar();
            // The revived car plays on, so losing it again must end the level again.
            health.show_fail_once = false;
        }

        // The fail ending is over: its interstitial must not follow the player back into play.
        if (failRoutine is not null) StopCoroutine(failRoutine);
        failRoutine = null;
        failing = false;
        SetRadarShown(true);
        SetPlayReadoutsShown(true);
        SetShown(CrodSound, true);
        var sound = SoundManager_Script._instance;
        if (sound.Exists())
        {
            sound.Stop_levelFail_Or_CompleteSound();
            sound.gp_Sound_Resume();
        }
        HideBigBanner();
        ShowSmallBanner();
        StartCoroutine(HideFailLater());
    }

    private IEnumerator HideFailLater()
    {
        yield return wait1;
        SetShown(LevelFail, false);
    }
}
