using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// The hourly card's timer, one for the whole run: it measures the time since the last card was flipped,
/// keeps the menu's hourly button showing the countdown or "COLLECT BONUS", and answers how long is left.
/// </summary>
public class HourlyBonus : RewardCountdown
{
    public static HourlyBonus? instance;

    public const string CollectText = "COLLECT BONUS";
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>True once a reward moment is stored; the countdown runs only then.</summary>
    public bool isNotFirstTime;

    protected override bool Counting => isNotFirstTime;

    protected override void Start()
    {
        RunLongTimer.Claim(ref instance, this);
        GetTheTimeDifference();
    }

    public void GetTheTimeDifference()
    {
        currentDate = Constants.Now();
        bool stored = Constants.TryGetMoment(Constants.HourlyBonusLastTimeKey, out var last);
        bonusTimeDifference = currentDate - (stored ? last : currentDate);
        if (stored)
        {
            isNotFirstTime = true;
            RefreshNextFrame();
            // Known at once rather than at the next refresh, so the dialog cannot reopen in between.
            bonusTime = last + Interval - currentDate;
        }
        RunLongTimer.RearmDailyIfADayPassed(bonusTimeDifference);
    }

    /// <summary>Seconds still to wait (negative once due; 0 before the first reward).</summary>
    public double RemainingTime() => bonusTime.TotalSeconds;

    protected override void Refresh()
    {
        if (!Constants.TryGetMoment(Constants.HourlyBonusLastTimeKey, out var last))
        {
            // The stored moment went unreadable while running: the card is available again.
            isNotFirstTime = false;
            bonusTime = TimeSpan.Zero;
            return;
        }
        bonusTime = last + Interval - Constants.Now();
        var menu = MainMenuScript.instance;
        if (bonusTime <= TimeSpan.Zero && menu != null)
        {
            if (menu.hourlyBonusTimer.Exists()) menu.hourlyBonusTimer.text = CollectText;
            if (menu.hourlyBonusImageComponent.Exists()) menu.hourlyBonusImageComponent.sprite = menu.hourlyBonusAvailable;
            return;
        }
        // The text is only formed where a menu shows it, so a level in play makes no garbage for it.
        if (menu == null) return;
        nextBonusTimer = Constants.FormatCountdown(bonusTime);
        if (menu.hourlyBonusImageComponent.Exists()) menu.hourlyBonusImageComponent.sprite = menu.hourlyBonusUnAvailable;
        if (menu.hourlyBonusTimer.Exists()) menu.hourlyBonusTimer.text = nextBonusTimer;
    }

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
