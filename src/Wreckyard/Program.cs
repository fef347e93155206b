using Wreckyard;
using Wreckyard.Content;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Storage;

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
    Console.WriteLine(CommandLine.Answer(args, carCount));
    return 0;
}

var console = new ConsoleLog(options.Verbose);
Wreckyard.Engine.Debug.AddSink(console.Write);
IBackend backend = WindowBackend.Create(options);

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

// One clear line for a run that cannot start; the log file (when there is one) has it too.
int Fail(string message, int code)
{
    Wreckyard.Engine.Debug.RemoveSink(console.Write);
    Wreckyard.Engine.Debug.LogError(message);
    Console.Error.WriteLine($"wreckyard: {message}");
    return code;
}
