using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// The daily ladder's timekeeper, one for the whole run: it measures how long ago the last rung was
/// collected and re-arms the ladder once a full day has passed. It measures at start and after each
/// collection only, so however the clock moves while the game runs, one start pays at most one rung.
/// </summary>
public class TimeManagement : MonoBehaviour
{
    public static TimeManagement? instance;

    /// <summary>The moment of the last measurement.</summary>
    public DateTime currentDate;
    /// <summary>Measurement moment − last collection.</summary>
    public TimeSpan bonusTimeDifference;

    /// <summary>Whole days since the last collection, cut toward zero (47 h is 1; a clock set back gives 0 or less).</summary>
    public int Days => bonusTimeDifference.Days;

    protected override void Start()
    {
        RunLongTimer.Claim(ref instance, this);
        GetTheTimeDifference();
    }

    public void GetTheTimeDifference()
    {
        currentDate = Constants.Now();
        // A finished ladder has no last time, but its last collection still starts the day's wait.
        var last = Constants.TryGetMoment(Constants.DailyBonusLastTimeKey, out var stored)
            || Constants.TryGetMoment(Constants.DailyBonusFinishedTimeKey, out stored) ? stored : currentDate;
        bonusTimeDifference = currentDate - last;
        RunLongTimer.RearmDailyIfADayPassed(bonusTimeDifference);
    }

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
