using Wreckyard;
using Wreckyard.Content;
using Wreckyard.Engine.Hosting;

HostOptions? options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLine.UsageException e)
{
    Console.Error.WriteLine($"wreckyard: {e.Message}");
    return 2;
}
if (options is null)
{
    Console.WriteLine(CommandLine.HelpText());
    return 0;
}

Wreckyard.Engine.Debug.AddSink(ConsoleLog.Write);
IBackend? backend = WindowBackend.Create(options);
if (backend is null) return 1;

using var host = new GameHost(backend, new GameContent(), options);
try
{
    host.Boot();
}
catch (DataFolderBusyException e)
{
    Console.Error.WriteLine($"wreckyard: {e.Message}");
    return 3;
}
catch (BackendStartException e)
{
    Console.Error.WriteLine($"wreckyard: {e.Message}");
    return 1;
}
host.Run();
if (options.Stats) Console.WriteLine(Wreckyard.Engine.FrameStats.Current.Summary());
return 0;
