namespace Wreckyard.Visual.Tests;

/// <summary>The checks this assembly runs as a child process of its own tests (see <see cref="SoundCheck"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SoundCheck.Command) return SoundCheck.Run(args[1]);
        Console.Error.WriteLine($"usage: Wreckyard.Visual.Tests {SoundCheck.Command} <data folder>");
        return 2;
    }
}
