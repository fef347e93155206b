using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The mud race opens one full day after the player first saw the main menu. Sits on the locked mode's
/// card, shows "UNLOCKS IN" with the time left, and when the day is over stores the mode as open (one way),
/// makes the card's button usable and announces it.
/// </summary>
public class DayUnlock : RewardCountdown
{
    public static DayUnlock? instance;

    public const string Caption = "UNLOCKS IN\n";
    public static readonly TimeSpan Wait = TimeSpan.FromDays(1);

    /// <summary>The countdown label.</summary>
    public Text? timerText;
    /// <summary>Announces that the mode is open.</summary>
    public GameObject? MudUnlockDialog;

    protected override void Start()
    {
        RunLongTimer.Claim(ref instance, this);
        currentDate = Constants.Now();
        bonusTimeDifference = StartUpCheck(currentDate);
        RefreshNextFrame();
    }

    /// <summary>
    /// The check of every start: the first fixes the moment the countdown began (every start writes it
    /// back unchanged, so only an unreadable one starts the day again), and from the second day on each
    /// start re-arms the daily ladder. The menu makes it as it opens, so the day counts from the first
    /// visit even when the mode cards are not shown yet. Returns now − that moment.
    /// </summary>
    public static TimeSpan StartUpCheck(DateTime now)
    {
        var start = StartMoment(now);
        var since = now - start;
        RunLongTimer.RearmDailyIfADayPassed(since);
        return since;
    }

    private static DateTime StartMoment(DateTime now)
    {
        var start = Constants.TryGetMoment(Constants.MudRaceUnlockTimeKey, out var stored) ? stored : now;
        Constants.SetMoment(Constants.MudRaceUnlockTimeKey, start);
        return start;
    }

    protected override void Refresh()
    {
        var start = Constants.TryGetMoment(Constants.MudRaceUnlockTimeKey, out var stored) ? stored : StartMoment(Constants.Now());
        bonusTime = start + Wait - Constants.Now();
        if (bonusTime <= TimeSpan.Zero && MainMenuScript.instance != null)
        {
            Unlock();
            return;
        }
        nextBonusTimer = Caption + Constants.FormatCountdown(bonusTime);
        if (timerText.Exists()) timerText.text = nextBonusTimer;
    }

    private void Unlock()
    {
        PlayerPrefs.SetInt(Constants.MudRaceUnlockedKey, 1);
        var button = transform.parent != null ? transform.parent.GetComponent<Button>() : null;
        if (button.Exists()) button.interactable = true;
        if (MudUnlockDialog.Exists()) MudUnlockDialog.SetActive(true);
        gameObject.SetActive(false);
    }

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
