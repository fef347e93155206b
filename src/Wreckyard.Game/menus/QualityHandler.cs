using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// Picks the quality level, shadows and view distance from the machine's memory, and publishes the low-end
/// flag that vibration and the costly effects look at.
/// </summary>
public class QualityHandler : MonoBehaviour
{
    /// <summary>True on machines with 1536 MB of memory or less; keeps its last value between scenes.</summary>
    public static bool isLowEndDevice;

    /// <summary>The machine's memory in MB, read at creation.</summary>
    public int deviceMem;
    public List<Light?> lights = new();
    public List<Camera?> cameras = new();

    public const int LowEndMemoryMb = 1536;
    public const int MiddleMemoryMb = 2560;

    [StaticReset]
    public static void ResetStatics() => isLowEndDevice = false;

    /// <summary>Quality level, shadows on, far clip plane and the low-end flag for a memory size.</summary>
    public static (int level, bool shadows, float farClip, bool lowEnd) TierFor(int memoryMb) =>
        memoryMb <= LowEndMemoryMb ? (0, false, 100f, true)
        : memoryMb <= MiddleMemoryMb ? (1, true, 220f, false)
        : (2, true, 400f, false);

    protected override void Awake()
    {
        deviceMem = SystemInfo.systemMemorySize;
        callMethod();
    }

    // The death-race cameras come from the level, which exists only once the scene has woken.
    protected override void Start()
    {
        if (GameModes.Chosen is not { StartCamerasFromLevel: true }) return;
        var hud = GamePlayHud.gph;
        if (!hud.Exists()) return;
        for (int k = 0; k < 3 && k < hud.startCam.Count; k++)
        {
            var start = hud.startCam[k];
            if (!start.Exists() || start.transform.childCount == 0) continue;
            while (cameras.Count <= 3 + k) cameras.Add(null);
            cameras[3 + k] = start.transform.GetChild(0).GetComponent<Camera>();
        }
        callMethod();
    }

    /// <summary>The memory of each tier, for a tier the player chose by hand.</summary>
    private static readonly int[] TierMemory = { LowEndMemoryMb, MiddleMemoryMb, int.MaxValue };

    /// <summary>
    /// Applies the memory tier, or the tier chosen in the settings: a chosen tier sets the render costs only,
    /// the low-end flag always follows the memory.
    /// </summary>
    public void callMethod()
    {
        int chosen = DisplaySettings.Quality;
        var tier = TierFor(chosen == DisplaySettings.AutoQuality ? deviceMem : TierMemory[chosen]);
        if (QualitySettings.GetQualityLevel() != tier.level) QualitySettings.SetQualityLevel(tier.level);
        for (int i = 0; i < lights.Count; i++)
            if (lights[i]) lights[i]!.shadows = tier.shadows ? LightShadows.Hard : LightShadows.None;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i]) cameras[i]!.farClipPlane = tier.farClip;
        isLowEndDevice = TierFor(deviceMem).lowEnd;
    }
}
