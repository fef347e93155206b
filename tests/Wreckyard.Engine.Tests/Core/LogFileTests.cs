/*
 * Checks that an I/O failure in log output stays contained. A LogFile reports an unwritable path
 * once through the console callback it was given, and Debug keeps serving its other sinks when one
 * throws. Sinks live on the static Debug class, so they are removed in a finally block.
 */
using Wreckyard.Engine.Hosting;

namespace Wreckyard.Engine.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void A_log_on_a_full_disk_says_so_once_on_the_console_and_goes_quiet()
    {
        if (!File.Exists("/dev/full")) return; // a real full device is what this needs; Linux has one
        var console = new List<string>();
        using var log = new LogFile("/dev/full", console.Add);

        for (int i = 0; i < 3; i++) log.Write(LogType.Warning, "a line the disk has no room for");

        // Single fails on no message as well as on a second one, so three failed writes must give
        // exactly one.
        string said = Assert.Single(console);
        Assert.Contains("/dev/full", said);
        Assert.Contains("cannot be written", said);
    }

    [Fact]
    public void A_sink_that_throws_an_io_error_does_not_reach_the_caller_nor_keep_the_others_from_their_line()
    {
        var heard = new List<string>();
        Action<LogType, string> broken = (_, _) => throw new IOException("the pipe is closed");
        Action<LogType, string> listener = (_, line) => heard.Add(line);
        Debug.AddSink(broken);
        Debug.AddSink(listener);
        try
        {
            Debug.LogWarning("still heard");
        }
        finally
        {
            Debug.RemoveSink(broken);
            Debug.RemoveSink(listener);
        }
        Assert.Contains("still heard", heard);
    }
}
