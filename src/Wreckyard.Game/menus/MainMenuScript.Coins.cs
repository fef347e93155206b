using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Platform;

namespace Wreckyard.Game;

// Coins on the front panel and in the store, the store's rewarded video, and the hourly-bonus button.
public partial class MainMenuScript
{
    public GameObject? store;
    public Text? StoreCash;
    public Text? PlayerCoinsMainmenu;
    public GameObject? cashAnimation;

    /// <summary>Coins a completed rewarded video pays in the menu.</summary>
    public const int VideoCoins = 1000;
    public const float CashAnimationSeconds = 1.5f;
    private static readonly WaitForSeconds cashWait = new(CashAnimationSeconds);

    // The hourly bonus writes the button's timer and picture and hides the dialog after a collection.
    public GameObject? hourlyBonusDialog;
    public Image? hourlyBonusImageComponent;
    public Sprite? hourlyBonusAvailable, hourlyBonusUnAvailable;
    public Text? hourlyBonusTimer;

    public static int Balance => PlayerPrefs.GetInt(Constant.CoinsKey, Constant.defaultPlayerCoins);

    public void ShowStore(bool flag)
    {
        if (flag)
        {
            Click();
            SetShown(menuCanvas, false);
            SetShown(store, true);
            ShowBalance(StoreCash);
        }
        else
        {
            SetShown(menuCanvas, true);
            SetShown(store, false);
            ShowBalance(PlayerCoinsMainmenu);
        }
    }

    public void showRewardedVideo()
    {
        levelUnlockVideoMode = -1;
        RequestRewardedVideo();
    }

    /// <summary>Pays every completed rewarded video while the menu is up, then counts the coins in.</summary>
    public void RewardedVideoComplete()
    {
        PlayerPrefs.SetInt(Constant.CoinsKey, Balance + VideoCoins);
        StartCoroutine(CoinGain());
        UnlockLevelForVideo();
    }

    private IEnumerator CoinGain()
    {
        HouseAdPacing.QuietFor(CashAnimationSeconds + 0.5f);
        SetShown(cashAnimation, true);
        yield return cashWait;
        ShowBalance(StoreCash);
        ShowBalance(PlayerCoinsMainmenu);
        SetShown(cashAnimation, false);
    }

    public void GiveHourlyBonus()
    {
        Click();
        var hourly = HourlyBonus.instance;
        if (hourly != null && hourly.RemainingTime() <= 0) SetShown(hourlyBonusDialog, true);
    }

    private static void ShowBalance(Text? label)
    {
        if (label.Exists()) label.text = Balance.ToString(CultureInfo.InvariantCulture);
    }

    private static void RequestRewardedVideo()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowRewardedAd();
    }
}
