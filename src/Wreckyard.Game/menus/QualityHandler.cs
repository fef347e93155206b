using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// Picks the quality level, shadows and view distance from the machine's memory, and publishes the low-end
/// flag that vibration and the costly effects look at.
/// </summary>
public class QualityHandler : MonoBehaviour
{
    /// <summary>True on machines with 1536 MB of memory or less; keeps its last value between scenes.</summary>
    public static bool isLowEndDevice;

    /// <summary>What the machine reports when the platform or the command line says nothing (tests set it).</summary>
    public static int? deviceMemoryOverride;

    /// <summary>The machine's memory in MB, read at creation.</summary>
    public int deviceMem;
    public List<StandInLight?> lights = new();
    public List<StandInCamera?> cameras = new();

    public const int LowEndMemoryMb = 1536;
    public const int MiddleMemoryMb = 2560;

    [StaticReset]
    public static void ResetStatics()
    {
        isLowEndDevice = false;
        deviceMemoryOverride = null;
    }

    /// <summary>The machine's memory in MB.</summary>
    public static int SystemMemoryMb()
    {
        if (deviceMemoryOverride is { } mb) return mb;
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : MiddleMemoryMb + 1;
    }

    /// <summary>Quality level, shadows on, far clip plane and the low-end flag for a memory size.</summary>
    public static (int level, bool shadows, float farClip, bool lowEnd) TierFor(int memoryMb) =>
        memoryMb <= LowEndMemoryMb ? (0, false, 100f, true)
        : memoryMb <= MiddleMemoryMb ? (1, true, 220f, false)
        : (2, true, 400f, false);

    protected override void Awake()
    {
        deviceMem = SystemMemoryMb();
        callMethod();
    }

    // The death-race cameras come from the level, which exists only once the scene has woken.
    protected override void Start()
    {
        if (Constant.modeID != 2) return;
        var hud = GamePlayHud.gph;
        if (!hud) return;
        for (int k = 0; k < 3 && k < hud!.startCam.Count; k++)
        {
            var start = hud.startCam[k];
            if (!start || start!.transform.childCount == 0) continue;
            while (cameras.Count <= 3 + k) cameras.Add(null);
            cameras[3 + k] = start.transform.GetChild(0).GetComponent<StandInCamera>();
        }
        callMethod();
    }

    /// <summary>Applies the memory tier.</summary>
    public void callMethod()
    {
        var tier = TierFor(deviceMem);
        if (StandInQuality.GetQualityLevel() != tier.level) StandInQuality.SetQualityLevel(tier.level);
        for (int i = 0; i < lights.Count; i++)
            if (lights[i]) lights[i]!.shadows = tier.shadows ? StandInShadows.Hard : StandInShadows.None;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i]) cameras[i]!.farClipPlane = tier.farClip;
        isLowEndDevice = tier.lowEnd;
    }
}
