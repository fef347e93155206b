/*
 * Tests how the daily reminder is cancelled, scheduled and logged. A small scene holding only the
 * reminder component is registered once, and loading it triggers the scheduling. Some tests read
 * what the harness's own notification service recorded; others put in a service that blocks or
 * throws, which must happen before the scene loads. The blocking one shows that the calls run in
 * order on another thread while frames go on.
 */
using Wreckyard.Engine;
using Wreckyard.Platform;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Services;

public sealed class DailyNotificationTests
{
    private const string ReminderScene = "ReminderTestScene";

    /// <summary>
    /// Runs once, before the first test of this class, so the scene is registered before any test
    /// loads it. Each load builds a fresh component set to 20 hours.
    /// </summary>
    static DailyNotificationTests()
    {
        SceneCatalog.Register(ReminderScene, () =>
        {
            var reminder = new GameObject("Notifications").AddComponent<DailyNotification>();
            reminder.Hours = 20;
            reminder.MessageText = "Your cars are waiting!";
        });
    }

    [Fact]
    public void Starting_the_scene_twice_leaves_one_reminder_due_Hours_after_the_second_start()
    {
        using var game = GameHarness.Start();
        game.LoadScene(ReminderScene);
        game.Now += TimeSpan.FromHours(3);
        // Taken after the clock has moved, so the due time is 20 hours from the second start, 23
        // from the first.
        var secondStart = game.Now;
        game.LoadScene(ReminderScene);

        var pending = Assert.Single(game.Notifications.Pending);
        Assert.Equal((1234, secondStart.AddHours(20)), (pending.Id, pending.Due));
        // Each start cancels 1234, the reminder, and then 2, the energy notice, before it posts.
        // That is why two starts leave a single reminder pending.
        Assert.Equal(new[] { 1234, 2, 1234, 2 }, game.Notifications.Cancelled);
        Assert.Equal(2, game.Log.Count(l => l == "Notification: Daily Notification Canceled."));
        Assert.Equal(2, game.Log.Count(l => l == "Notification: Scheduled Success."));

        var posted = game.Notifications.Posted[^1];
        Assert.Equal(("Wreckyard", "Your cars are waiting!", "Your cars are waiting!"), (posted.Title, posted.Message, posted.Ticker));
        Assert.Equal(new[] { 500, 500, 500, 500, 500, 500 }, posted.Vibration);
        Assert.Equal((NotificationIcon.Star, new Color(0, 0.5f, 0, 1), "app_icon"), (posted.SmallIcon, posted.SmallIconColor, posted.LargeIcon));
        Assert.Equal((Color.red, 1000, 1000), (posted.LightColor, posted.LightOnMs, posted.LightOffMs));
        Assert.Equal((NotificationImportance.Max, NotificationExecuteMode.Inexact, false), (posted.Importance, posted.ExecuteMode, posted.Repeat));
        // Only the fixed beginning of the callback text is compared.
        Assert.StartsWith("notification created at ", posted.CallbackData);
    }

    [Fact]
    public void Zero_hours_posts_at_once_and_the_energy_notice_has_no_delay_or_message()
    {
        using var game = GameHarness.Start();
        var reminder = new GameObject("Notifications").AddComponent<DailyNotification>();
        reminder.Hours = 0;
        reminder.ScheduleCustom();
        reminder.NotificationOnEngergyRefill();

        // Zero hours and the energy notice's zero delay both fall due at the current wall-clock
        // time.
        Assert.All(game.Notifications.Pending, p => Assert.Equal(game.Now, p.Due));
        var energy = game.Notifications.Posted[^1];
        Assert.Equal((2, TimeSpan.Zero, ""), (energy.Id, energy.Delay, energy.Message));
    }

    /// <summary>
    /// Each call throws its own message, so the log shows which of the two failed.
    /// </summary>
    private sealed class BrokenService : INotificationService
    {
        public void Cancel(int id) => throw new NotificationException("no service");
        public void Post(NotificationParams notification) => throw new NotificationException("quota");
    }

    /// <summary>A desktop service that holds its first call until let go, noting each call and its thread.</summary>
    private sealed class HeldService : INotificationService
    {
        /// <summary>
        /// Once set it stays open, so a single release lets the held call and those after it
        /// through.
        /// </summary>
        public readonly ManualResetEventSlim release = new(false);
        public readonly List<(string call, int thread)> calls = new();

        public void Cancel(int id) => Note("cancel " + id);
        public void Post(NotificationParams notification) => Note("post " + notification.Id);

        private void Note(string call)
        {
            // The limit of ten seconds keeps a failed test from leaving the worker blocked for
            // good.
            release.Wait(TimeSpan.FromSeconds(10));
            // The calls arrive on another thread while the test may be reading the list, so both
            // sides take this lock.
            lock (calls) calls.Add((call, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void The_reminder_is_renewed_off_the_frame_in_order_and_the_end_of_a_run_waits_for_it()
    {
        using var game = GameHarness.Start();
        var service = new HeldService();
        LocalNotifications.Service = service;
        game.LoadScene(ReminderScene);
        game.Step(3); // the frames go on while the service is busy
        // Still empty after three frames: the first call is being held, yet the frames were not.
        lock (service.calls) Assert.Empty(service.calls);

        // Release comes before FinishPending, which waits for the outstanding calls; the other way
        // round it would wait on a service nobody has let go. Once it returns, the list is
        // complete and can be read without the lock.
        service.release.Set();
        DailyNotification.FinishPending();
        Assert.Equal(new[] { "cancel 1234", "cancel 2", "post 1234" }, service.calls.Select(c => c.call));
        // The test's own thread runs the frames, so no service call may carry its id.
        Assert.DoesNotContain(service.calls, c => c.thread == Environment.CurrentManagedThreadId);
        Assert.Contains("Notification: Scheduled Success.", game.Log);
    }

    [Fact]
    public void Failures_of_the_service_are_logged_and_the_game_goes_on()
    {
        using var game = GameHarness.Start();
        LocalNotifications.Service = new BrokenService();
        game.LoadScene(ReminderScene);
        game.Step();

        // Both messages appear in one run, so a failed cancel does not stop the post from being
        // tried.
        Assert.Contains("Notification: Exception in Scheduling...no service", game.Log);
        Assert.Contains("Notification: Exception in Creating...quota", game.Log);
        // The success line must be missing when the cancel threw.
        Assert.DoesNotContain("Notification: Daily Notification Canceled.", game.Log);
    }
}
