using System.Globalization;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// Lives for the whole run: reads the player's settings at the start and answers the actions that work on
/// every screen (the screenshot).
/// </summary>
public class SettingsKeeper : MonoBehaviour
{
    public static SettingsKeeper? instance;

    protected override void Awake()
    {
        if (instance is not null && instance)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        ControlBindings.Load();
        SoundSettings.Apply();
        DisplaySettings.Apply();
        seenFull = Screen.fullScreen;
        seenWidth = Screen.width;
        seenHeight = Screen.height;
    }

    // The window as last seen: F11 or a dragged edge changes it outside the settings, and the stored
    // settings follow, so the next start does not undo what the player did last.
    private bool seenFull;
    private int seenWidth, seenHeight;

    protected override void Update()
    {
        if (Screen.fullScreen != seenFull || (!Screen.fullScreen && (Screen.width != seenWidth || Screen.height != seenHeight)))
        {
            seenFull = Screen.fullScreen;
            seenWidth = Screen.width;
            seenHeight = Screen.height;
            DisplaySettings.Remember(seenFull, seenWidth, seenHeight);
        }
        if (ControlBindings.Down(ControlAction.Screenshot) && !SettingsControls.Capturing) TakeScreenshot();
    }

    /// <summary>The frame being drawn, into the data folder's screenshots, named by the time.</summary>
    public static string TakeScreenshot()
    {
        var name = "wreckyard-" + Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(Application.persistentDataPath, "screenshots", name);
        ScreenCapture.CaptureScreenshot(path);
        return path;
    }

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
