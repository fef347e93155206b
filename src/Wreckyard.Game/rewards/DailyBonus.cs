using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The daily ladder's panel: one rung a day, coins or a car. At start (and after each collection) it asks
/// the timekeeper how many whole days have passed since the last collection and either waits, offers the
/// next rung, or sends the ladder back to its first rung after a gap of two days or more.
/// </summary>
public class DailyBonus : MonoBehaviour
{
    public enum BonusType { Coins = 0, Truck = 1 }

    /// <summary>One rung: coins (<see cref="integer"/> is the amount) or a car (<see cref="integer"/> is its number).</summary>
    public class Bonus
    {
        public BonusType bonusType;
        public int integer;
#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
        public Button bonusButton;
    }

    public const string TruckRewardText = "Congratulations you are rewarded with new truck";
    /// <summary>What a car rung says when the car is owned already and its price is paid instead ({0}: the coins).</summary>
    public const string OwnedCarRewardText = "You own this car already: you are rewarded with its price, {0} coins";
    public const float PulseScale = 1.1f;

    public Bonus[] dailyBonuses = Array.Empty<Bonus>();
    public GameObject dailyBonusUIObject;
    public GameObject crossButton;
    /// <summary>The front panel's way back to the panel while a rung is on offer and the panel was closed.</summary>
    public GameObject? reopenButton;
    /// <summary>Every car's price by number: what a car rung pays in coins when the car is owned already.</summary>
    public int[] carPrices = Array.Empty<int>();
    /// <summary>Labels that all show how many rungs are still to come.</summary>
    public Text[] remainingDaysText = Array.Empty<Text>();
    /// <summary>Shown when a car rung is paid.</summary>
    public GameObject[] unlockedDialog = Array.Empty<GameObject>();
    public GameObject RewardDialog;
    public Image RewardImage;
    public Text rewardText;
#pragma warning restore CS8618
    /// <summary>Index of the rung offered now.</summary>
    public int currentBonus;

    // Only a rung offered and not yet paid can be paid: a second press, a stale button or a replayed
    // click never pays twice.
    private bool offerOpen;

    /// <summary>Whether a rung is on offer now (offered and not yet paid).</summary>
    public bool Offering => offerOpen;
    private Vector3[] normalScales = Array.Empty<Vector3>();

    protected override void Awake()
    {
        normalScales = new Vector3[dailyBonuses.Length];
        for (int i = 0; i < dailyBonuses.Length; i++)
            normalScales[i] = dailyBonuses[i].bonusButton ? dailyBonuses[i].bonusButton.transform.localScale : Vector3.one;
    }

    protected override void Start() => StartCoroutine(StartTheProcess());

    protected override void Update()
    {
        // A rung on offer can be closed and taken later: the front panel keeps a way back to it.
        bool reopen = offerOpen && dailyBonusUIObject && !dailyBonusUIObject.activeSelf;
        if (reopenButton.Exists() && reopenButton.activeSelf != reopen) reopenButton.SetActive(reopen);
    }

    protected override void OnDisable()
    {
        if (reopenButton.Exists() && reopenButton.activeSelf) reopenButton.SetActive(false);
    }

    /// <summary>Shows or hides the panel (for the panel's own controls).</summary>
    public void DailyBonusToggle(bool value)
    {
        if (dailyBonusUIObject) dailyBonusUIObject.SetActive(value);
    }

    /// <summary>Back to the first rung, then decides again.</summary>
    public void ResetDailyBonus()
    {
        Constants.SetDailyBonusNumber(0);
        PlayerPrefs.DeleteKey(Constants.DailyBonusLastTimeKey);
        StartCoroutine(StartTheProcess());
    }

    private IEnumerator StartTheProcess()
    {
        yield return new WaitForSeconds(1f);
        var keeper = TimeManagement.instance;
        int days = keeper != null ? keeper.Days : 0;

        if (days == 0) ShowWaitingView();
        if (Constants.GetDailyBonusDontShowAgain() != 1) yield break;

        // A stored moment that cannot be read was already dropped by the timekeeper, so it counts as absent here.
        if (!PlayerPrefs.HasKey(Constants.DailyBonusLastTimeKey))
        {
            // A ladder finished less than a day ago (or in the future of a clock set back) waits like any rung.
            if (days <= 0 && PlayerPrefs.HasKey(Constants.DailyBonusFinishedTimeKey)) yield break;
            yield return Offer(0);
        }
        else if (days == 1) yield return Offer(Constants.GetDailyBonusNumber());
        else if (days >= 2) ResetDailyBonus();
        // A clock set back before the last collection (0 days or fewer): nothing is offered.
    }

    private void ShowWaitingView()
    {
        offerOpen = false;
        if (crossButton) crossButton.SetActive(true);
        for (int i = 0; i < dailyBonuses.Length; i++) Arrange(i, clickable: false);
        ShowRemaining(dailyBonuses.Length - Constants.GetDailyBonusNumber());
    }

    private IEnumerator Offer(int rung)
    {
        if (rung < 0 || rung >= dailyBonuses.Length)
        {
            Debug.LogWarning($"Daily bonus: stored rung {rung} is not on the ladder of {dailyBonuses.Length}; starting again from the first rung.");
            Constants.SetDailyBonusNumber(0);
            rung = 0;
            if (dailyBonuses.Length == 0) yield break;
        }
        currentBonus = rung;
        offerOpen = true;
        if (crossButton) crossButton.SetActive(true);
        ShowRemaining(dailyBonuses.Length - rung - 1);
        yield return null;
        if (dailyBonusUIObject) dailyBonusUIObject.SetActive(true);
        for (int i = 0; i < dailyBonuses.Length; i++) Arrange(i, clickable: i == currentBonus && offerOpen);
    }

    /// <summary>A rung's button: clickable and pulsing, or still at its normal size.</summary>
    private void Arrange(int index, bool clickable)
    {
        var button = dailyBonuses[index].bonusButton;
        if (!button) return;
        button.interactable = clickable;
        var t = button.transform;
        t.DOKill();
        t.localScale = normalScales[index];
        if (clickable) t.DOScale(normalScales[index] * PulseScale, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    private void ShowRemaining(int days)
    {
        string text = days.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var label in remainingDaysText)
            if (label) label.text = text;
    }

    /// <summary>Pays the rung of the button pressed, then starts the wait for the next day.</summary>
    public void GiveBonus(int bonusID)
    {
        if (!offerOpen || bonusID != currentBonus || bonusID < 0 || bonusID >= dailyBonuses.Length) return;
        offerOpen = false;
        if (SoundManager_Script._instance != null) SoundManager_Script._instance.buttonClickSound();

        var bonus = dailyBonuses[bonusID];
        bool owned = bonus.bonusType == BonusType.Truck && PlayerPrefs.GetInt(Constant.CarLockPrefix + bonus.integer, 0) == 1
            && bonus.integer >= 0 && bonus.integer < carPrices.Length;
        if (owned)
        {
            // A car that is owned already is worth its price: paid in coins, and said so.
            int price = carPrices[bonus.integer];
            PlayerPrefs.SetInt(Constant.CoinsKey, PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins) + price);
            if (CoinAnimationManager.instance != null && bonus.bonusButton)
                CoinAnimationManager.instance.SpawnCoins(((RectTransform)bonus.bonusButton.transform).anchoredPosition3D);
            SetRewardText(string.Format(System.Globalization.CultureInfo.InvariantCulture, OwnedCarRewardText, price));
        }
        else if (bonus.bonusType == BonusType.Truck)
        {
            PlayerPrefs.SetInt(Constant.CarLockPrefix + bonus.integer, 1);
            foreach (var dialog in unlockedDialog)
                if (dialog) dialog.SetActive(true);
            SetRewardText(TruckRewardText);
        }
        else
        {
            PlayerPrefs.SetInt(Constant.CoinsKey, PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins) + bonus.integer);
            if (CoinAnimationManager.instance != null && bonus.bonusButton)
                CoinAnimationManager.instance.SpawnCoins(((RectTransform)bonus.bonusButton.transform).anchoredPosition3D);
            SetRewardText("Congratulations you are rewarded with " + bonus.integer.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins");
        }

        if (bonus.bonusButton)
        {
            bonus.bonusButton.interactable = false;
            bonus.bonusButton.transform.DOKill();
            bonus.bonusButton.transform.localScale = normalScales[bonusID];
        }
        Constants.SetDailyBonusDontShowAgain(0);
        Constants.SetMoment(Constants.DailyBonusLastTimeKey, Constants.Now());
        if (RewardImage && bonus.bonusButton && bonus.bonusButton.image) RewardImage.sprite = bonus.bonusButton.image!.sprite;

        if (bonusID + 1 < dailyBonuses.Length)
        {
            Constants.SetDailyBonusNumber(bonusID + 1);
            PlayerPrefs.DeleteKey(Constants.DailyBonusFinishedTimeKey);
        }
        else
        {
            // The ladder is finished: no last time, but the moment is kept for the day's wait.
            PlayerPrefs.DeleteKey(Constants.DailyBonusLastTimeKey);
            Constants.SetMoment(Constants.DailyBonusFinishedTimeKey, Constants.Now());
        }

        if (TimeManagement.instance != null) TimeManagement.instance.GetTheTimeDifference();
        StartCoroutine(StartTheProcess());
        if (RewardDialog) RewardDialog.SetActive(true);
    }

    private void SetRewardText(string text)
    {
        if (rewardText) rewardText.text = text;
    }
}
