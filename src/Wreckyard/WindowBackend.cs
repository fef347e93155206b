using Wreckyard.Backend.Raylib;
using Wreckyard.Engine.Hosting;

namespace Wreckyard;

internal static class WindowBackend
{
    /// <summary>The backend for this run: the window, or the headless one with --headless.</summary>
    public static IBackend Create(HostOptions options) => options.Headless ? new HeadlessBackend() : new RaylibBackend();
}
