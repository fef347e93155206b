/*
 * Runs the reminder services without touching the desktop. Most tests give the systemd service a
 * runner that records each command and returns a chosen result, then check the program, its
 * arguments and how exit codes are treated. The last test covers the file-backed list instead,
 * using a temporary folder and two instances in turn.
 */
namespace Wreckyard.Platform.Tests;

/// <summary>The Linux timer service, checked through the commands it would run (no real timer is made).</summary>
public sealed class NotificationServiceTests
{
    private sealed class RecordingRunner : ICommandRunner
    {
        public readonly List<(string file, string[] args)> Ran = new();
        /// <summary>
        /// Success by default. A test replaces this to make commands fail, and may swap it midway
        /// because Run looks it up on each call.
        /// </summary>
        public Func<string, CommandResult> Answer = _ => new CommandResult(0, "", "");
        public CommandResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout)
        {
            Ran.Add((fileName, arguments.ToArray()));
            return Answer(fileName);
        }
        /// <summary>
        /// The service is expected to wait for results through Run, so a call to Start fails the
        /// test.
        /// </summary>
        public void Start(string fileName, IReadOnlyList<string> arguments) => throw new NotSupportedException();
    }

    /// <summary>
    /// Version 255 takes the path that turns expansion off with an option; the test with 249 takes
    /// the escaping path.
    /// </summary>
    private static SystemdTimerNotifications Service(RecordingRunner runner, int version = 255) =>
        new(runner, "/tmp/wreckyard-data", "systemd-run", "systemctl", "notify-send", version);

    /// <summary>
    /// Holds command substitution, quotes, a variable and something shaped like an option, so any
    /// shell parsing or splitting on the way would alter it.
    /// </summary>
    private const string Hostile = "Come back! $(rm -rf ~); `id` | \"quoted\" 'single' $HOME --urgency=low";

    [Fact]
    public void A_reminder_is_a_user_timer_that_runs_the_notifier_with_the_message_as_one_argument()
    {
        var runner = new RecordingRunner();
        var service = Service(runner);
        service.Post(new NotificationParams { Id = 1234, Delay = TimeSpan.FromHours(24), Title = "Wreckyard", Message = Hostile });

        // Posting first stops a timer of the same unit name, so a repeated id replaces the earlier
        // reminder. The new timer is therefore the second command.
        Assert.Equal("systemctl", runner.Ran[0].file);
        Assert.Equal(new[] { "--user", "stop", service.UnitName(1234) + ".timer" }, runner.Ran[0].args);
        var (file, args) = runner.Ran[1];
        Assert.Equal("systemd-run", file);
        Assert.Contains("--user", args);
        // The delay is passed in whole seconds: 24 hours is 24 * 3600 = 86400.
        Assert.Contains("--on-active=86400s", args);
        Assert.Contains("--unit=" + service.UnitName(1234), args);
        Assert.Contains("--expand-environment=no", args);
        // After the command comes notify-send, its options, "--", then title and message untouched.
        int command = Array.IndexOf(args, "notify-send");
        // This earlier separator ends systemd-run's own options; the one checked below ends those
        // of notify-send.
        Assert.Equal("--", args[command - 1]);
        Assert.Equal(new[] { "--", "Wreckyard", Hostile }, args[^3..]);
    }

    [Fact]
    public void Older_systemd_gets_dollar_signs_escaped_and_a_due_notice_goes_straight_to_the_notifier()
    {
        var runner = new RecordingRunner();
        var service = Service(runner, version: 249);
        service.Post(new NotificationParams { Id = 1234, Delay = TimeSpan.FromMinutes(1), Title = "W", Message = "cost $5" });
        // Each dollar sign is doubled so that systemd's expansion turns it back into one.
        Assert.Equal("cost $$5", runner.Ran[^1].args[^1]);
        Assert.DoesNotContain("--expand-environment=no", runner.Ran[^1].args);

        // With no Delay set the notice is due at once and needs no timer, so the text keeps its
        // single dollar sign.
        service.Post(new NotificationParams { Id = 2, Title = "W", Message = "cost $5" });
        Assert.Equal("notify-send", runner.Ran[^1].file);
        Assert.Equal(new[] { "--", "W", "cost $5" }, runner.Ran[^1].args[^3..]);
    }

    [Fact]
    public void Cancelling_what_is_not_pending_is_fine_and_a_real_failure_is_thrown()
    {
        // Exit code 5 for a unit that is not loaded means there was nothing to cancel, so Cancel
        // must return normally.
        var runner = new RecordingRunner { Answer = _ => new CommandResult(5, "", "Unit not loaded.") };
        var service = Service(runner);
        service.Cancel(1234);

        runner.Answer = _ => new CommandResult(1, "", "Failed to connect to bus");
        var e = Assert.Throws<NotificationException>(() => service.Cancel(1234));
        Assert.Contains("Failed to connect to bus", e.Message);
        // The runner still answers 1, so Post must report the failure too and not leave the caller
        // believing a reminder was set.
        Assert.Throws<NotificationException>(() => service.Post(new NotificationParams { Id = 1, Title = "W" }));
    }

    [Fact]
    public void The_fallback_list_keeps_pending_notifications_across_runs()
    {
        var folder = Directory.CreateTempSubdirectory("wreckyard-notify-").FullName;
        try
        {
            var file = Path.Combine(folder, PendingListNotifications.FileName);
            var first = new PendingListNotifications(file);
            first.Post(new NotificationParams { Id = 1234, Delay = TimeSpan.FromHours(5), Message = "a" });
            first.Post(new NotificationParams { Id = 2, Message = "b" });
            first.Cancel(2);

            // A second instance on the same file stands for the next run: it must find id 1234,
            // and not id 2, which was cancelled.
            var again = new PendingListNotifications(file);
            var p = Assert.Single(again.Pending);
            Assert.Equal((1234, "a"), (p.Id, p.Message));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
