namespace Wreckyard.Engine;

/// <summary>Screenshots asked for by the game: the backend writes the next drawn frame to the file.</summary>
public static class ScreenCapture
{
    private static string? pending;

    /// <summary>Writes the frame being drawn now to <paramref name="path"/> as a PNG (the folder is made if need be).</summary>
    public static void CaptureScreenshot(string path) => pending = path;

    /// <summary>The backend's side: the file asked for since the last look, if any.</summary>
    public static string? TakePending()
    {
        var path = pending;
        pending = null;
        return path;
    }

    [StaticReset(Order = -80)]
    private static void ResetStatics() => pending = null;
}
