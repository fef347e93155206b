namespace Wreckyard.Engine.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>The look of the whole scene: sky, fog, ambient light and the sun.</summary>
public static class RenderSettings
{
    public static Material? skybox { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static FogMode fogMode { get; set; }
    public static float fogDensity { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }
    public static Color ambientLight { get; set; }
    public static float ambientIntensity { get; set; }
    /// <summary>The directional light that stands for the sun (the sky's bright spot follows it).</summary>
    public static Light? sun { get; set; }

    static RenderSettings() => ResetStatics();

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        skybox = null;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.212f, 0.227f, 0.259f, 1f);
        ambientIntensity = 1f;
        sun = null;
    }
}
