using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Hosting;

/// <summary>
/// Whether frames wait for the screen and how many a second at most: the game's own choice
/// (<see cref="QualitySettings.vSyncCount"/>, <see cref="Application.targetFrameRate"/>: 0 no cap, below 0 the
/// host's), unless the command line turned both off (--no-vsync), which always wins.
/// </summary>
public static class FramePacing
{
    public static (bool vsync, int cap) Resolve(HostOptions options, int vSyncCount, int targetFrameRate)
    {
        bool vsync = options.VSync && vSyncCount > 0;
        if (options.FrameCap <= 0) return (vsync, 0);
        return (vsync, Cap(options, targetFrameRate));
    }

    private static int Cap(HostOptions options, int targetFrameRate) => targetFrameRate switch
    {
        0 => 0,
        > 0 => targetFrameRate,
        _ => options.FrameCap,
    };
}
