namespace Wreckyard.Engine;

public static class Application
{
    public static bool isPlaying => true;
    public static bool quitRequested { get; private set; }
    public static int targetFrameRate { get; set; } = -1;
    public static string persistentDataPath { get; set; } = "";
    public static string version { get; set; } = "1.0";
    public static string productName => "Wreckyard";

    /// <summary>Where addresses go to be opened; the platform layer sets the system opener, tests a recorder.</summary>
    public static Action<string>? urlOpener { get; set; }

    public static void Quit() => quitRequested = true;

    /// <summary>Set by <see cref="RequestRestart"/>: the host starts the game over at the end of the frame.</summary>
    public static bool restartRequested { get; private set; }

    /// <summary>
    /// Starts the game over as at a fresh start (its state read again from the store, the first scene
    /// loaded), without closing the window or the store: for after the store's values were replaced.
    /// </summary>
    public static void RequestRestart() => restartRequested = true;

    internal static void RestartDone() => restartRequested = false;

    public static void OpenURL(string url)
    {
        if (urlOpener is null) { Debug.Log($"Open address (no opener set): {url}"); return; }
        urlOpener(url);
    }

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        quitRequested = false;
        restartRequested = false;
        persistentDataPath = "";
        targetFrameRate = -1;
        urlOpener = null;
    }
}

public static class Resources
{
    /// <summary>Our assets are made in code and owned by their scenes; nothing is left to sweep.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();
}
