namespace Wreckyard.Engine.Rendering;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>
/// The quality level: 0 "Low" (no shadows), 1 "Medium", 2 "High". Choosing a level applies its shadow,
/// shadow distance and anti-aliasing settings; each can be changed on its own afterwards.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] levelNames = { "Low", "Medium", "High" };
    private static int level;

    public const int DefaultLevel = 2;

    public static string[] names => (string[])levelNames.Clone();

    public static ShadowQuality shadows { get; set; }
    public static float shadowDistance { get; set; }
    /// <summary>Multisample count: 0 (off), 2, 4 or 8.</summary>
    public static int antiAliasing { get; set; }
    /// <summary>0 draws as fast as possible; 1 waits for every screen refresh.</summary>
    public static int vSyncCount { get; set; }

    /// <summary>Raised after the level changed.</summary>
    public static event Action<int>? levelChanged;

    static QualitySettings() => ResetStatics();

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index) => SetQualityLevel(index, true);

    public static void SetQualityLevel(int index, bool applyExpensiveChanges)
    {
        index = Math.Clamp(index, 0, levelNames.Length - 1);
        bool changed = index != level;
        level = index;
        ApplyLevel(index);
        if (changed) levelChanged?.Invoke(index);
    }

    private static void ApplyLevel(int index)
    {
        switch (index)
        {
            case 0: shadows = ShadowQuality.Disable; shadowDistance = 0f; antiAliasing = 0; break;
            case 1: shadows = ShadowQuality.HardOnly; shadowDistance = 60f; antiAliasing = 0; break;
            default: shadows = ShadowQuality.All; shadowDistance = 120f; antiAliasing = 4; break;
        }
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        level = DefaultLevel;
        ApplyLevel(DefaultLevel);
        vSyncCount = 1;
        levelChanged = null;
    }
}
