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

    public static void OpenURL(string url)
    {
        if (urlOpener is null) { Debug.Log($"Open address (no opener set): {url}"); return; }
        urlOpener(url);
    }

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        quitRequested = false;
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
