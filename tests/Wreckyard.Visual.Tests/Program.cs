namespace Wreckyard.Visual.Tests;

/// <summary>The checks this assembly runs as a child process of its own tests (see <see cref="SoundCheck"/>, <see cref="TheatrePictures"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SoundCheck.Command) return SoundCheck.Run(args[1]);
        if (args.Length == 2 && args[0] == TwoPlayerShot.Command) return TwoPlayerShot.Run(args[1]);
        if (args.Length == 2 && args[0] == TheatrePictures.Command) return TheatrePictures.Run(args[1]);
        Console.Error.WriteLine($"usage: Wreckyard.Visual.Tests {SoundCheck.Command}|{TheatrePictures.Command} <folder>");
        return 2;
    }
}
