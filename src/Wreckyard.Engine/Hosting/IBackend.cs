namespace Wreckyard.Engine.Hosting;

/// <summary>
/// What the host needs from a platform layer: a place to draw, sound, and devices to read. The backend
/// plugs its per-frame work into the frame as <see cref="IFrameSystem"/>s when it starts.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Opens the window and devices and registers the backend's frame systems.</summary>
    void Start(HostOptions options);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds the frame that just ended took (measured, or fixed for deterministic runs).</summary>
    double WaitForNextFrame();

    /// <summary>Writes a PNG of the last drawn frame; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>The backend could not start (no display, no graphics): the run cannot go on, and says why.</summary>
public sealed class BackendStartException : Exception
{
    public BackendStartException(string message) : base(message) { }
}
