/*
 * Runs the game from the command line and returns the process exit code. Arguments are parsed
 * first; a bad line or a one-off request such as help or the desktop entry ends the run before any
 * backend or host is created. Otherwise the host is booted, with each expected start failure given
 * its own code through Fail, and then runs until Run returns.
 */
using Wreckyard;
using Wreckyard.Content;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;

if (OperatingSystem.IsWindows()) WindowsConsole.Attach();
// Counted before parsing, since both the range check on --car and the help text need it.
int carCount = GameContent.CarCount();
HostOptions? options;
try
{
    options = CommandLine.Parse(args, carCount);
}
catch (CommandLine.UsageException e)
{
    Console.Error.WriteLine($"wreckyard: {e.Message}");
    return 2;
}
if (options is null)
{
    switch (CommandLine.RequestOf(args))
    {
        case CommandLine.Request.Version: Console.WriteLine(CommandLine.VersionText); return 0;
        case CommandLine.Request.InstallDesktopEntry: return DesktopEntryCommand(install: true);
        case CommandLine.Request.UninstallDesktopEntry: return DesktopEntryCommand(install: false);
        default: Console.WriteLine(CommandLine.HelpText(carCount)); return 0;
    }
}

var console = new ConsoleLog(options.Verbose);
Wreckyard.Engine.Debug.AddSink(console.Write);
IBackend backend = WindowBackend.Create(options);

// Being a using declaration, this disposes the host on each return below, failed boots included.
using var host = new GameHost(backend, new GameContent(), options);
try
{
    host.Boot();
}
catch (DataFolderBusyException e)
{
    return Fail(e.Message, 3);
}
catch (DataFolderUnusableException e)
{
    return Fail(e.Message, 4);
}
catch (BackendStartException e)
{
    return Fail(e.Message, 1);
}
host.Run();
Wreckyard.Game.DailyNotification.FinishPending();
if (options.Stats) Console.WriteLine(Wreckyard.Engine.FrameStats.Current.Summary());
return 0;

// The menu entry is the Linux desktop's; elsewhere the archive's own launcher is what the player pins.
static int DesktopEntryCommand(bool install)
{
    if (!OperatingSystem.IsLinux())
    {
        Console.Error.WriteLine("wreckyard: the desktop entry is for Linux; on this system start the game from where it was unpacked");
        return 2;
    }
    try
    {
        string home = DesktopEntry.DataHome();
        var files = install ? DesktopEntry.Install(home) : DesktopEntry.Uninstall(home);
        foreach (var f in files) Console.WriteLine((install ? "wrote " : "removed ") + f);
        // Finding nothing to remove still counts as success, so the code stays 0.
        if (!install && files.Count == 0) Console.WriteLine($"wreckyard: there was no desktop entry in {home} to remove");
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"wreckyard: the desktop entry could not be {(install ? "written" : "removed")}: {e.Message}");
        return 5;
    }
}

// One clear line for a run that cannot start; the log file (when there is one) has it too.
int Fail(string message, int code)
{
    // The sink goes first: ConsoleLog writes errors to stderr even without --verbose, so the
    // player would otherwise read the message twice.
    Wreckyard.Engine.Debug.RemoveSink(console.Write);
    Wreckyard.Engine.Debug.LogError(message);
    Console.Error.WriteLine($"wreckyard: {message}");
    return code;
}
