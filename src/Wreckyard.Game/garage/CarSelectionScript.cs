using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The garage: one car at a time from the row under <see cref="CarContainer"/>, its stat bars and price,
/// browsing, buying with coins, painting, a try-out for a rewarded video, and the start of the level.
/// It opens when its object is shown and tidies up when hidden. Keys: Left/Right browse, Return starts.
/// </summary>
public class CarSelectionScript : MonoBehaviour
{
    /// <summary>A car's three bars, each a fill fraction 0..1.</summary>
    public sealed class VehicleStats
    {
        public float acceraltion;
        public float health;
        public float topSpeed;
    }

    public static CarSelectionScript? instance;

    /// <summary>The bar scales the figures beside the bars are shown in.</summary>
    public const float AccelerationScale = 120f, HealthScale = 220f, SpeedScale = 350f;
    public const float PanelSeconds = 3f;
    public const int VideoCoins = 500;
    private static readonly WaitForSecondsRealtime panelWait = new(PanelSeconds);

    public GameObject? CarContainer;
    public GameObject? CarSelectionCanvas, CarSelectionStuff;
    public GameObject? mainMenuCamera, CarSelectionCamera;
    public GameObject? left_button, rightbutton;
    public GameObject? goButton;
    public GameObject? unlockdialog, UnlockThisCarButton, lockObject;
    public GameObject? tryThisTruckButton;
    public GameObject? CustomizeButton;
    public GameObject? Prices;
    public GameObject? EarnedCoins;
    public GameObject? loadingScreenObject;
    public GameObject? partyPoppers;
    public GameObject? enough_coinsDialoge;
    public GameObject? vehicleSelection, colorPicker;
    public Image? acclFiller, Healthfiller, speedFiller;
    public Text? accText, healthText, speedText;
    public int[] VehiclePrices = Array.Empty<int>();
    public VehicleStats[] vehicleStat = Array.Empty<VehicleStats>();
    public int Body_no;
    public int currentCar;
    public RewardedVideoType rewardedVideoType;
    public Material? currentVehicleMaterial;
    public float acvalue, healthvalue, speedvalue;

    private OnRewardComplete? rewardHandler;
    private Action<Color>? colorHandler;

    [StaticReset]
    public static void ResetStatics() => instance = null;

    /// <summary>How many cars the garage holds: the children of the container.</summary>
    public int CarCount => CarContainer.Exists() ? CarContainer.transform.childCount : 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable()
    {
        rewardHandler ??= RewardedVideoComplete;
        colorHandler ??= OnColorChange;
        GoogleAdMobController.onRewardComplete += rewardHandler;
        ColorPicker.onColorChanged += colorHandler;

        MainMenuScript.SetShown(CarSelectionCanvas, true);
        MainMenuScript.SetShown(CarSelectionCamera, true);
        MainMenuScript.SetShown(mainMenuCamera, false);
        MainMenuScript.SetShown(loadingScreenObject, false);
        // The car the player drives now, so GO starts in it again; one no longer owned (or out of range) gives car 0.
        Body_no = StoredCar();
        currentCar = Body_no;
        UpdateVehicle();
        ShowCoins(MainMenuScript.Balance);
        MainMenuScript.SetShown(vehicleSelection, true);
        MainMenuScript.SetShown(colorPicker, false);
        KeyboardNavigator.horizontalArrowsOwner = this;
    }

    protected override void OnDisable()
    {
        if (rewardHandler is not null) GoogleAdMobController.onRewardComplete -= rewardHandler;
        if (colorHandler is not null) ColorPicker.onColorChanged -= colorHandler;
        if (ReferenceEquals(KeyboardNavigator.horizontalArrowsOwner, this)) KeyboardNavigator.horizontalArrowsOwner = null;
    }

    protected override void Update()
    {
        // The colour panel has the keyboard to itself; the arrows would change the car under the brush.
        if (MainMenuScript.Shown(colorPicker)) return;
        if (MenuKeys.Right) moveRight();
        else if (MenuKeys.Left) moveLeft();
        else if (MenuKeys.Submit && !KeyboardNavigator.HasFocus && MainMenuScript.Shown(goButton))
            NowLoadLevel();
    }

    private int StoredCar()
    {
        int stored = PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0);
        return stored > 0 && stored < CarCount && PlayerPrefs.GetInt(Constant.CarLockPrefix + stored, 0) == 1 ? stored : 0;
    }

    public void UpdateVehicle()
    {
        int count = CarCount;
        for (int i = 0; i < count; i++)
        {
            var car = CarContainer!.transform.GetChild(i).gameObject;
            if (car.activeSelf != (i == Body_no)) car.SetActive(i == Body_no);
        }
        MainMenuScript.SetShown(rightbutton, Body_no < count - 1);
        MainMenuScript.SetShown(left_button, Body_no > 0);
        bool unlocked = PlayerPrefs.GetInt(Constant.CarLockPrefix + Body_no, 0) == 1;
        SetUI(!unlocked);
        if (Prices.Exists() && Prices.GetComponentInChildren<Text>(includeInactive: true) is { } price)
            price.text = PriceOf(Body_no).ToString(CultureInfo.InvariantCulture);
        if (unlocked) PlayerPrefs.SetInt(Constant.SelectedCar, Body_no);
        setStats(Body_no);
        currentCar = Body_no;
        currentVehicleMaterial = count > currentCar ? CarContainer!.transform.GetChild(currentCar).GetComponent<Vehicle>()?.vehicleMaterial : null;
        // The turntable wears the paint the levels will show.
        if (count > currentCar) CarPaint.Apply(CarContainer!.transform.GetChild(currentCar).gameObject, currentCar);
    }

    public void SetUI(bool isLocked)
    {
        MainMenuScript.SetShown(unlockdialog, isLocked);
        MainMenuScript.SetShown(UnlockThisCarButton, isLocked);
        MainMenuScript.SetShown(lockObject, isLocked);
        MainMenuScript.SetShown(tryThisTruckButton, isLocked);
        MainMenuScript.SetShown(Prices, isLocked);
        MainMenuScript.SetShown(goButton, !isLocked);
        MainMenuScript.SetShown(CustomizeButton, !isLocked);
    }

    public void setStats(int input)
    {
        var stats = input >= 0 && input < vehicleStat.Length ? vehicleStat[input] : null;
        acvalue = Fill(acclFiller, stats?.acceraltion ?? 0f) * AccelerationScale;
        healthvalue = Fill(Healthfiller, stats?.health ?? 0f) * HealthScale;
        speedvalue = Fill(speedFiller, stats?.topSpeed ?? 0f) * SpeedScale;
        Show(accText, acvalue);
        Show(healthText, healthvalue);
        Show(speedText, speedvalue);
    }

    // A figure that types itself is handed over to type; a plain one is written at once.
    private static void Show(Text? label, float value)
    {
        if (!label.Exists()) return;
        string figure = Figure(value);
        label.text = figure;
        if (label.GetComponent<StatsPointsAnimHandler>() is { } typing) typing.Retype(figure);
    }

    // A bar keeps its fill within 0..1; the figure beside it is read back from the bar.
    private static float Fill(Image? bar, float value)
    {
        float clamped = Mathf.Clamp01(value);
        if (bar.Exists()) { bar.fillAmount = clamped; return bar.fillAmount; }
        return clamped;
    }

    /// <summary>
    /// A figure as the bars show it: the scaled value rounded to a whole number, so a value such as 92.39999
    /// never shows its float noise and the figure always fits beside its bar.
    /// </summary>
    public static string Figure(float value) =>
        ((int)MathF.Round(value, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    public void moveRight()
    {
        MainMenuScript.Click();
        if (Body_no >= CarCount - 1) return;
        Body_no++;
        UpdateVehicle();
    }

    public void moveLeft()
    {
        MainMenuScript.Click();
        if (Body_no <= 0) return;
        Body_no--;
        UpdateVehicle();
    }

    /// <summary>Buys the shown car when the balance covers its price; the car and the payment are stored together.</summary>
    public void UnlockThisTruck()
    {
        MainMenuScript.Click();
        int balance = MainMenuScript.Balance;
        int price = PriceOf(currentCar);
        if (balance < price)
        {
            StartCoroutine(ShowFor(enough_coinsDialoge));
            return;
        }
        PlayerPrefs.SetIntsTogether(("CarLock" + currentCar, 1), ("Coins", balance - price));
        StartCoroutine(ShowFor(partyPoppers));
        ShowCoins(balance - price);
        SetUI(false);
    }

    private int PriceOf(int car) => car >= 0 && car < VehiclePrices.Length ? Math.Max(0, VehiclePrices[car]) : 0;

    private static IEnumerator ShowFor(GameObject? panel)
    {
        MainMenuScript.SetShown(panel, true);
        yield return panelWait;
        MainMenuScript.SetShown(panel, false);
    }

    public void TryFreeTruck()
    {
        rewardedVideoType = RewardedVideoType.TryFreeTruck;
        RequestVideo(tryThisTruckButton);
    }

    public void ShowRewardedVideoToEarnCoins()
    {
        rewardedVideoType = RewardedVideoType.MoreCoins;
        RequestVideo(EarnedCoins);
    }

    // Through the button's own video helper when it has one, so the player is told when the video is on its way.
    private static void RequestVideo(GameObject? from)
    {
        var button = from.Exists() ? from.GetComponentInChildren<RewardedVideoButton>(includeInactive: true) : null;
        if (button.Exists()) { button.Request(); return; }
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.ShowRewardedAd();
    }

    public void RewardedVideoComplete()
    {
        switch (rewardedVideoType)
        {
            case RewardedVideoType.TryFreeTruck:
                // The level loader hands the choice back to this car once it takes the one on loan.
                PlayerPrefs.SetIntsTogether(("TryFreeTruck", currentCar), (LevelLoader.CarBeforeTrialKey, PlayerPrefs.GetInt(Constant.SelectedCarNoKey, 0)));
                NowLoadLevel();
                break;
            case RewardedVideoType.MoreCoins:
                int balance = MainMenuScript.Balance + VideoCoins;
                PlayerPrefs.SetInt(Constant.CoinsKey, balance);
                ShowCoins(balance);
                break;
        }
    }

    public void NowLoadLevel()
    {
        var ads = GoogleAdMobController.AdUtility;
        if (ads.Exists()) ads.DestroyBannerAd();
        MainMenuScript.Click();
        MainMenuScript.SetShown(loadingScreenObject, true);
        PlayerPrefs.SetInt(Constant.SelectedCarNoKey, currentCar);
        var menu = MainMenuScript.instance;
        if (menu.Exists()) menu.loadGameplayScene();
    }

    public void Customize()
    {
        MainMenuScript.Click();
        MainMenuScript.SetShown(colorPicker, true);
        MainMenuScript.SetShown(vehicleSelection, false);
    }

    public void DoneCustomize()
    {
        MainMenuScript.Click();
        MainMenuScript.SetShown(colorPicker, false);
        MainMenuScript.SetShown(vehicleSelection, true);
    }

    /// <summary>Paints the shown car and keeps the colour for it, so the levels paint it the same.</summary>
    public void OnColorChange(Color newColor)
    {
        if (currentVehicleMaterial is null) return;
        // The picker tells pure red as it first wakes; taking that would repaint the car red the moment the
        // colour panel opens. Only a colour chosen while the panel is open paints the car and is kept.
        if (!MainMenuScript.Shown(colorPicker) || colorPicker!.GetComponentInChildren<ColorPicker>() is { isWaking: true }) return;
        currentVehicleMaterial.color = newColor;
        CarPaint.Store(currentCar, newColor);
    }

    public void BackButton()
    {
        MainMenuScript.Click();
        ShowCoins(MainMenuScript.Balance);
        MainMenuScript.SetShown(CarSelectionCamera, false);
        MainMenuScript.SetShown(mainMenuCamera, true);
        MainMenuScript.SetShown(CarSelectionCanvas, false);
        MainMenuScript.SetShown(CarSelectionStuff, false);
        var menu = MainMenuScript.instance;
        if (menu.Exists()) MainMenuScript.SetShown(menu.mainBackground, true);
    }

    /// <summary>To the mode cards: the menu's own mode selection, since the garage lives in the menu scene.</summary>
    public void Home()
    {
        MainMenuScript.Click();
        var menu = MainMenuScript.instance;
        if (!menu.Exists()) return;
        menu.BackToModeSelection();
        MainMenuScript.SetShown(menu.menuCanvas, false);
        MainMenuScript.SetShown(CarSelectionCamera, false);
        MainMenuScript.SetShown(mainMenuCamera, true);
    }

    private void ShowCoins(int balance)
    {
        if (EarnedCoins.Exists() && EarnedCoins.transform.childCount > 0
            && EarnedCoins.transform.GetChild(0).GetComponent<Text>() is { } label)
            label.text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
