using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// One face-down card of the hourly dialog: it shakes idly, and when tapped shakes hard, turns over to a
/// face drawn at random and pays its coins. The first tap picks the card: from then on no card of the
/// dialog takes a click until the dialog opens again, so one hour pays one card.
/// </summary>
public class FlipCard : MonoBehaviour
{
    /// <summary>The turned card stays in view three seconds in all (or until the player closes the dialog), long enough to read.</summary>
    public const float CloseAfterSeconds = 2.75f, CloseExtraSeconds = 0.25f;

    /// <summary>Seconds before the idle shake starts (each card its own, so they shake out of step).</summary>
    public float Delay;
    public AudioClip? shakeClip, flipClip;
    /// <summary>The possible faces; face i pays <see cref="rewardAmounts"/>[i].</summary>
    public Sprite[] flippedSprite = Array.Empty<Sprite>();
    public int[] rewardAmounts = Array.Empty<int>();
    public FlipCardReward flipCardReward;
    public Text? rewardText;

    public Image? targetImage;
#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public RectTransform rectTransform;
    public Button button;
    public AudioSource audioSource;
#pragma warning restore CS8618

    private Action? trigger;

    protected override void OnEnable()
    {
        rectTransform = (RectTransform)transform;
        targetImage = GetComponent<Image>();
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        trigger ??= Trigger;
        button.onClick.RemoveListener(trigger);
        button.onClick.AddListener(trigger);
        button.interactable = true;
        if (rewardText.Exists()) rewardText.text = "";
        rectTransform.DOShakeAnchorPos(2f, 5f, 5, 90f, false, false).SetLoops(-1, LoopType.Yoyo).SetDelay(Delay);
    }

    protected override void OnDisable() => rectTransform.DOKill();

    /// <summary>The card's click action.</summary>
    public void Trigger()
    {
        if (!button.interactable) return;
        SetCardsClickable(false);
        rectTransform.DOKill();
        Shake();
    }

    private void Shake()
    {
        Play(shakeClip);
        rectTransform.DOShakeAnchorPos(1f, 10f, 100, 90f, false, false).OnComplete(Flip);
    }

    private void Flip()
    {
        rectTransform.DOScaleX(0f, 0.1f).OnComplete(() =>
        {
            int faces = Math.Min(flippedSprite.Length, rewardAmounts.Length);
            int face = faces > 0 ? Random.Range(0, faces) : 0;
            if (targetImage.Exists() && face < flippedSprite.Length) targetImage.sprite = flippedSprite[face];
            flipCardReward = (FlipCardReward)face;
            if (rewardText.Exists()) rewardText.text = Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Play(flipClip);
            rectTransform.DOScaleX(1f, 0.1f).OnComplete(GiveReward);
        });
    }

    private int Amount => (int)flipCardReward < rewardAmounts.Length ? rewardAmounts[(int)flipCardReward] : 0;

    private void GiveReward()
    {
        if (trigger is not null) button.onClick.RemoveListener(trigger);
        Constants.SetMoment(Constants.HourlyBonusLastTimeKey, Constants.Now());
        // The hour starts now, not when the dialog closes: closing it early must not leave the card on offer.
        if (HourlyBonus.instance != null) HourlyBonus.instance.GetTheTimeDifference();
        SetCardsClickable(false);
        CustomAnalytics.logDesignEvent("HourlyBonusCollected");
        PlayerPrefs.SetInt(Constant.CoinsKey, PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins) + Amount);
        if (CoinAnimationManager.instance != null) CoinAnimationManager.instance.SpawnCoins(transform.position);
        StartCoroutine(CloseDialog());
    }

    private static IEnumerator CloseDialog()
    {
        yield return new WaitForSecondsRealtime(CloseAfterSeconds);
        yield return new WaitForSecondsRealtime(CloseExtraSeconds);
        var menu = MainMenuScript.instance;
        if (menu != null && menu.hourlyBonusDialog.Exists()) menu.hourlyBonusDialog.SetActive(false);
    }

    private static void SetCardsClickable(bool value)
    {
        foreach (var card in FindObjectsOfType<FlipCard>())
            if (card.button) card.button.interactable = value;
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) audioSource.PlayOneShot(clip);
    }
}
