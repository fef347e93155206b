using Wreckyard.Engine;

namespace Wreckyard.Platform;

public enum NotificationIcon { Bell, Clock, Event, Heart, Message, Star }

public enum NotificationExecuteMode { Inexact, Exact, ExactAndAllowWhileIdle }

public enum NotificationImportance { Min, Low, Default, High, Max }

/// <summary>
/// Everything a local notification carries. Fields left alone keep the package's defaults; the desktop
/// services use what a desktop can show (title, message, due time, urgency) and keep the rest on record.
/// </summary>
public sealed class NotificationParams
{
    public int Id;
    /// <summary>How long from now it is due; zero posts it at once.</summary>
    public TimeSpan Delay = TimeSpan.Zero;
    public string Title = "";
    public string Message = "";
    public string Ticker = "";
    public bool Sound = true;
    public bool Vibrate;
    /// <summary>Vibration pattern in milliseconds, alternating off and on.</summary>
    public int[] Vibration = Array.Empty<int>();
    public bool Light;
    public Color LightColor = Color.white;
    public int LightOnMs = 1000;
    public int LightOffMs = 1000;
    public NotificationIcon SmallIcon = NotificationIcon.Bell;
    public Color SmallIconColor = Color.white;
    public string LargeIcon = "";
    public NotificationExecuteMode ExecuteMode = NotificationExecuteMode.Inexact;
    public NotificationImportance Importance = NotificationImportance.Default;
    public string CallbackData = "";
    public bool Repeat;
    public TimeSpan RepeatInterval = TimeSpan.Zero;
}

/// <summary>A notification waiting to be shown.</summary>
public sealed record PendingNotification(int Id, DateTime Due, string Title, string Message);

/// <summary>Posts and cancels local notifications. Failures are thrown; the game decides what to do with them.</summary>
public interface INotificationService
{
    /// <summary>Removes a pending notification by id; cancelling one that is not pending is not an error.</summary>
    void Cancel(int id);

    /// <summary>Posts now (no delay) or schedules; a pending one with the same id is replaced.</summary>
    void Post(NotificationParams notification);
}

/// <summary>The notification package as the game calls it.</summary>
public static class LocalNotifications
{
    private static INotificationService? service;

    /// <summary>The service in use: the desktop's own where there is one, else a pending list in the data folder.</summary>
    public static INotificationService Service
    {
        get => service ??= DesktopNotifications.Create(Application.persistentDataPath);
        set => service = value;
    }

    public static void CancelNotification(int id) => Service.Cancel(id);

    public static void SendNotification(NotificationParams notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Service.Post(notification);
    }

    private static readonly object queueGate = new();
    private static readonly Queue<Action> queue = new();
    private static int outstanding;
    private static bool draining;

    /// <summary>
    /// Runs the work on a worker thread, after all the work handed over before it: the desktop's service runs
    /// programs and waits for them, which no frame should wait for. The work catches and reports its own failures.
    /// </summary>
    public static void RunInOrder(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (queueGate)
        {
            queue.Enqueue(work);
            outstanding++;
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
    }

    private static void Drain()
    {
        while (true)
        {
            Action work;
            lock (queueGate)
            {
                if (queue.Count == 0) { draining = false; return; }
                work = queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { Debug.LogWarning("Notification: " + e.Message); }
            lock (queueGate)
            {
                outstanding--;
                Monitor.PulseAll(queueGate);
            }
        }
    }

    /// <summary>Waits until the work handed over so far is done; false if it took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        // a real wait, not game time: the game's clock may stand still in tests
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (queueGate)
        {
            while (outstanding > 0)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(queueGate, left)) return outstanding == 0;
            }
        }
        return true;
    }

    [StaticReset]
    private static void ResetStatics()
    {
        WaitForPending(TimeSpan.FromSeconds(10)); // nothing of one run reaches into the next
        service = null;
    }
}
