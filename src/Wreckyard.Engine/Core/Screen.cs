namespace Wreckyard.Engine;

/// <summary>The window's drawable size in pixels and its density; set by the backend or the harness.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; private set; } = 96;
    public static bool fullScreen { get; set; }

    /// <summary>Raised after the size changed (the window was resized or toggled to full screen).</summary>
    public static event Action? resized;

    public static void SetSize(int w, int h, float? density = null)
    {
        bool changed = w != width || h != height;
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        if (density is { } d) dpi = d;
        if (changed) resized?.Invoke();
    }

    /// <summary>True when a backend with a window carries out <see cref="SetResolution"/>; otherwise it applies at once.</summary>
    public static bool WindowApplies { get; set; }

    private static (int width, int height, bool fullScreen)? requested;

    /// <summary>
    /// Asks for a window of this size, or borderless full screen on the window's monitor. A window backend
    /// does it on its next frame (and keeps it for the next run); a window-less run takes the size at once.
    /// </summary>
    public static void SetResolution(int w, int h, bool full)
    {
        if (!WindowApplies)
        {
            fullScreen = full;
            if (!full) SetSize(w, h);
            return;
        }
        requested = (w, h, full);
    }

    /// <summary>The backend's side: the window asked for since the last look, if any.</summary>
    public static (int width, int height, bool fullScreen)? TakeRequest()
    {
        var r = requested;
        requested = null;
        return r;
    }

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        width = 1280; height = 720; dpi = 96; fullScreen = false;
        resized = null;
        requested = null;
        WindowApplies = false;
    }
}
