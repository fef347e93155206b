using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Wreckyard.Platform;

public sealed class NotificationException : Exception
{
    public NotificationException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Picks the notification service of the machine the game runs on.</summary>
public static class DesktopNotifications
{
    public static INotificationService Create(string dataFolder)
    {
        if (OperatingSystem.IsLinux() && SystemdTimerNotifications.TryCreate(dataFolder, SystemCommandRunner.Instance) is { } timers)
            return timers;
        string? file = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, PendingListNotifications.FileName);
        return new PendingListNotifications(file);
    }
}

/// <summary>
/// Linux desktops: each notification is a per-user systemd timer that runs notify-send when due, named
/// after the data folder and the id, so cancelling stops exactly that timer. Title and message reach
/// notify-send as arguments of the unit's command, never through a shell.
/// </summary>
public sealed class SystemdTimerNotifications : INotificationService
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);

    private readonly ICommandRunner runner;
    private readonly string systemdRun, systemctl, notifySend;
    private readonly string unitPrefix;
    private readonly bool canSwitchOffExpansion;

    public SystemdTimerNotifications(ICommandRunner runner, string dataFolder, string systemdRun, string systemctl, string notifySend, int systemdVersion)
    {
        this.runner = runner;
        this.systemdRun = systemdRun;
        this.systemctl = systemctl;
        this.notifySend = notifySend;
        unitPrefix = "wreckyard-notify-" + FolderTag(dataFolder) + "-";
        // Older versions always expand $VARIABLES in a unit's command; there "$" has to be written "$$".
        canSwitchOffExpansion = systemdVersion >= 254;
    }

    /// <summary>Null when the session has no user service manager or no notifier.</summary>
    public static SystemdTimerNotifications? TryCreate(string dataFolder, ICommandRunner runner)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))) return null;
        var run = SystemCommandRunner.FindOnPath("systemd-run");
        var ctl = SystemCommandRunner.FindOnPath("systemctl");
        var notify = SystemCommandRunner.FindOnPath("notify-send");
        if (run is null || ctl is null || notify is null) return null;
        try
        {
            var version = runner.Run(run, new[] { "--version" }, CommandTimeout);
            var probe = runner.Run(ctl, new[] { "--user", "is-system-running" }, CommandTimeout);
            // "degraded" and the like still run timers; only a missing user manager fails to answer at all.
            if (probe.Output.Length == 0) return null;
            return new SystemdTimerNotifications(runner, dataFolder, run, ctl, notify, ParseVersion(version.Output));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            return null;
        }
    }

    public string UnitName(int id) => unitPrefix + id.ToString(CultureInfo.InvariantCulture);

    public void Cancel(int id)
    {
        var result = runner.Run(systemctl, new[] { "--user", "stop", UnitName(id) + ".timer" }, CommandTimeout);
        // 5 is "unit not loaded": nothing was pending under that id.
        if (result.ExitCode != 0 && result.ExitCode != 5)
            throw new NotificationException($"systemctl could not stop {UnitName(id)}.timer (exit {result.ExitCode}): {result.Error}");
    }

    public void Post(NotificationParams notification)
    {
        var seconds = (long)Math.Ceiling(Math.Max(0, notification.Delay.TotalSeconds));
        var args = seconds == 0 ? NotifyArguments(notification, forUnit: false) : TimerArguments(notification, seconds);
        var file = seconds == 0 ? notifySend : systemdRun;
        if (seconds > 0) Cancel(notification.Id); // a pending timer of the same id would block the new one
        var result = runner.Run(file, args, CommandTimeout);
        if (result.ExitCode != 0)
            throw new NotificationException($"{Path.GetFileName(file)} failed (exit {result.ExitCode}): {result.Error}");
    }

    /// <summary>The systemd-run command that makes the timer.</summary>
    public List<string> TimerArguments(NotificationParams n, long seconds)
    {
        var args = new List<string>
        {
            "--user", "--collect", "--quiet",
            "--unit=" + UnitName(n.Id),
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            // Inexact timing: the system may batch it within a minute.
            "--timer-property=AccuracySec=" + (n.ExecuteMode == NotificationExecuteMode.Inexact ? "1min" : "1s"),
            "--description=Wreckyard reminder " + n.Id.ToString(CultureInfo.InvariantCulture),
        };
        if (canSwitchOffExpansion) args.Add("--expand-environment=no");
        args.Add("--");
        args.Add(notifySend);
        args.AddRange(NotifyArguments(n, forUnit: true));
        return args;
    }

    /// <summary>notify-send's arguments: options, then "--", then title and message as two plain arguments.</summary>
    public List<string> NotifyArguments(NotificationParams n, bool forUnit)
    {
        string Text(string s) => forUnit && !canSwitchOffExpansion ? s.Replace("$", "$$", StringComparison.Ordinal) : s;
        var args = new List<string>
        {
            "--app-name=" + Text(Application(n)),
            // The desktop's "critical" never times out; a reminder pops up like any other notice.
            "--urgency=" + (n.Importance <= NotificationImportance.Low ? "low" : "normal"),
        };
        if (!string.IsNullOrEmpty(n.LargeIcon)) args.Add("--icon=" + Text(n.LargeIcon));
        args.Add("--");
        args.Add(Text(n.Title));
        if (!string.IsNullOrEmpty(n.Message)) args.Add(Text(n.Message));
        return args;
    }

    private static string Application(NotificationParams n) => string.IsNullOrEmpty(n.Title) ? "Wreckyard" : n.Title;

    private static string FolderTag(string folder)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(string.IsNullOrEmpty(folder) ? "." : folder)));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    private static int ParseVersion(string text)
    {
        var m = Regex.Match(text, @"systemd\s+(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }
}
