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

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        width = 1280; height = 720; dpi = 96; fullScreen = false;
        resized = null;
    }
}
