using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// The display settings: windowed or borderless full screen, the window size, vsync, the frame cap, the
/// quality tier (auto by the machine's memory unless chosen) and the UI scale. Each applies at once and is
/// read again at the next start; --no-vsync on the command line still wins over the stored vsync and cap.
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "Display_FullScreen", WidthKey = "Display_Width", HeightKey = "Display_Height";
    public const string VSyncKey = "Display_VSync", FrameCapKey = "Display_FrameCap", QualityKey = "Display_Quality", UiScaleKey = "Display_UiScale";

    /// <summary>The window sizes offered (the window never grows past its monitor).</summary>
    public static readonly (int width, int height)[] Sizes = { (1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    public const int DefaultFrameCap = 60;
    /// <summary>-1 picks the tier by memory.</summary>
    public const int AutoQuality = -1;
    public const float MinUiScale = 0.8f, MaxUiScale = 1.5f;

    /// <summary>Raised when the UI scale changed, so every scaled panel re-lays at once.</summary>
    public static event Action? uiScaleChanged;

    public static bool FullScreen => StoredSettings.ReadBool(FullScreenKey, Screen.fullScreen, "the full-screen switch");
    public static bool VSync => StoredSettings.ReadBool(VSyncKey, true, "vsync");
    public static int FrameCap
    {
        get
        {
            int cap = StoredSettings.ReadInt(FrameCapKey, DefaultFrameCap, 0, 1000, "the frame cap");
            return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
        }
    }
    public static int Quality => StoredSettings.ReadInt(QualityKey, AutoQuality, AutoQuality, 2, "the quality tier");
    public static float UiScale => StoredSettings.ReadFloat(UiScaleKey, 1f, MinUiScale, MaxUiScale, "the UI scale");

    /// <summary>The window size to keep: the stored one, else the window's now.</summary>
    public static (int width, int height) WindowSize
    {
        get
        {
            int w = StoredSettings.ReadInt(WidthKey, 0, 320, 16384, "the window width");
            int h = StoredSettings.ReadInt(HeightKey, 0, 240, 16384, "the window height");
            return w > 0 && h > 0 ? (w, h) : (Screen.width, Screen.height);
        }
    }

    /// <summary>Applies what is stored (at the start of a run); a setting never stored leaves the run as it is.</summary>
    public static void Apply()
    {
        if (PlayerPrefs.HasKey(FullScreenKey) || PlayerPrefs.HasKey(WidthKey))
        {
            var (w, h) = WindowSize;
            Screen.SetResolution(w, h, FullScreen);
        }
        ApplyPacing();
    }

    public static void SetFullScreen(bool full)
    {
        PlayerPrefs.SetInt(FullScreenKey, full ? 1 : 0);
        var (w, h) = WindowSize;
        Screen.SetResolution(w, h, full);
    }

    public static void SetWindowSize(int width, int height)
    {
        PlayerPrefs.SetInt(WidthKey, width);
        PlayerPrefs.SetInt(HeightKey, height);
        PlayerPrefs.SetInt(FullScreenKey, 0);
        Screen.SetResolution(width, height, false);
    }

    /// <summary>Keeps the window as it now is (changed by F11 or by its edges) as the stored choice.</summary>
    public static void Remember(bool full, int width, int height)
    {
        PlayerPrefs.SetInt(FullScreenKey, full ? 1 : 0);
        if (full) return;
        PlayerPrefs.SetInt(WidthKey, width);
        PlayerPrefs.SetInt(HeightKey, height);
    }

    public static void SetVSync(bool on)
    {
        PlayerPrefs.SetInt(VSyncKey, on ? 1 : 0);
        ApplyPacing();
    }

    public static void SetFrameCap(int cap)
    {
        PlayerPrefs.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap);
        ApplyPacing();
    }

    public static void SetQuality(int tier)
    {
        PlayerPrefs.SetInt(QualityKey, Math.Clamp(tier, AutoQuality, 2));
        foreach (var quality in Object.FindObjectsOfType<QualityHandler>()) quality.callMethod();
    }

    public static void SetUiScale(float scale)
    {
        PlayerPrefs.SetFloat(UiScaleKey, float.IsFinite(scale) ? Math.Clamp(scale, MinUiScale, MaxUiScale) : 1f);
        uiScaleChanged?.Invoke();
    }

    // The host turns both off when the command line says --no-vsync, whatever these say.
    private static void ApplyPacing()
    {
        QualitySettings.vSyncCount = VSync ? 1 : 0;
        Application.targetFrameRate = FrameCap;
    }

    [StaticReset]
    private static void ResetStatics() => uiScaleChanged = null;
}
