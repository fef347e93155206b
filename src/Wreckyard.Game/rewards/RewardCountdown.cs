using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// What the hourly and the mud-race countdowns share: the moments they measured and a refresh paced to
/// once per second of game time.
/// </summary>
public abstract class RewardCountdown : MonoBehaviour
{
    /// <summary>Game time of the last countdown refresh.</summary>
    public float timespent;
    /// <summary>Moment of the start-up measurement.</summary>
    public DateTime currentDate;
    /// <summary>Measurement moment − the moment the countdown counts from.</summary>
    public TimeSpan bonusTimeDifference;
    /// <summary>Time still to wait.</summary>
    public TimeSpan bonusTime;
    /// <summary>The countdown text last formed.</summary>
    public string nextBonusTimer = "";

    /// <summary>False while there is nothing to count down.</summary>
    protected virtual bool Counting => true;

    protected override void Update()
    {
        if (!Counting || Time.time - timespent < 1f) return;
        timespent = Time.time;
        Refresh();
    }

    /// <summary>The next frame refreshes at once.</summary>
    protected void RefreshNextFrame() => timespent = Time.time - 1f;

    protected abstract void Refresh();
}
