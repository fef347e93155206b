using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// Brings the player back: every start of its scene drops the pending reminder and sets a new one
/// <see cref="Hours"/> ahead, so it only fires if the player stays away that long.
/// </summary>
public class DailyNotification : MonoBehaviour
{
    public const int ReminderId = 1234;
    public const int EnergyRefillId = 2;

    public int Hours = 24;
    public string MessageText = "";

    /// <summary>
    /// The desktop's reminders run programs and wait for them, so the cancelling and the new reminder go to a
    /// worker, in that order, and log what became of them; a run that ends meanwhile waits for them first
    /// (<see cref="FinishPending"/>), so a reminder is never left half replaced.
    /// </summary>
    protected override void Start() => LocalNotifications.RunInOrder(Renew);

    private void Renew()
    {
        try
        {
            LocalNotifications.CancelNotification(ReminderId);
            LocalNotifications.CancelNotification(EnergyRefillId);
            Debug.Log("Notification: Daily Notification Canceled.");
        }
        catch (Exception e)
        {
            Debug.Log("Notification: Exception in Scheduling..." + e.Message);
        }
        ScheduleCustom();
    }

    /// <summary>At the end of a run: lets the reminders handed to the worker finish (a few seconds at most).</summary>
    public static void FinishPending()
    {
        if (!LocalNotifications.WaitForPending(TimeSpan.FromSeconds(12)))
            Debug.LogWarning("Notification: the reminder was still being set when the game closed; it may not be set.");
    }

    public void ScheduleCustom()
    {
        try
        {
            var reminder = CommonParams(ReminderId);
            reminder.Delay = TimeSpan.FromSeconds(Hours * 3600.0);
            reminder.Message = MessageText;
            reminder.Ticker = MessageText;
            LocalNotifications.SendNotification(reminder);
            Debug.Log("Notification: Scheduled Success.");
        }
        catch (Exception e)
        {
            Debug.Log("Notification: Exception in Creating..." + e.Message);
        }
    }

    public void NotificationOnEngergyRefill()
    {
        try
        {
            LocalNotifications.SendNotification(CommonParams(EnergyRefillId));
            Debug.Log("Notification: Scheduled Success.");
        }
        catch (Exception e)
        {
            Debug.Log("Notification: Exception in Creating..." + e.Message);
        }
    }

    /// <summary>What both notices share: sound, the vibration pattern, the red light, the icons, urgency.</summary>
    private static NotificationParams CommonParams(int id) => new()
    {
        Id = id,
        Delay = TimeSpan.Zero,
        Title = Application.productName,
        Sound = true,
        Vibrate = true,
        Vibration = new[] { 500, 500, 500, 500, 500, 500 },
        Light = true,
        LightColor = Color.red,
        LightOnMs = 1000,
        LightOffMs = 1000,
        SmallIcon = NotificationIcon.Star,
        SmallIconColor = new Color(0f, 0.5f, 0f, 1f),
        LargeIcon = "app_icon",
        ExecuteMode = NotificationExecuteMode.Inexact,
        Importance = NotificationImportance.Max,
        CallbackData = "notification created at " + Clock.Now,
        Repeat = false,
    };
}
