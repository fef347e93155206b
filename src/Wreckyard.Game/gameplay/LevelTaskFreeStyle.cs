using System.Collections;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// The task of a free-style level: stunt objectives (points, flips, long jumps) that the stunt scoring counts
/// down; the level is complete when none is left.
/// </summary>
public class LevelTaskFreeStyle : MonoBehaviour
{
    public static LevelTaskFreeStyle? instance;

    public bool isPointLevel;
    public int PointsRequired;
    public bool isFlipLevel;
    /// <summary>Flips still needed.</summary>
    public int FlipRequired;
    public bool IsJumpLevel;
    /// <summary>Long jumps still needed.</summary>
    public int JumpRequired;
    /// <summary>Objective steps: 1 for a points objective, plus every flip and long jump required.</summary>
    public int ObjectiveCount;
    /// <summary>Coins paid when the level is completed.</summary>
    public int EarnedReward;

    public GameObject? MainCamera;
    public GameObject? canvas;
    public GameObject? _player;

    private static readonly WaitForSeconds lookupWait = new(LevelBaseTask.PlayerLookupDelay);

    [StaticReset]
    public static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        // A task left by a level that is gone compares equal to null, so the new level's task takes over.
        if (!instance) instance = this;
    }

    protected override void Start()
    {
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        StartCoroutine(FindPlayerLater());
        Constant.LevelObjectives = ObjectiveCount;
        var hud = GamePlayHud.gph;
        if (hud.Exists() && hud.PointsText.Exists()) hud.PointsText.text = GamePlayHud.PointsLabel(0, isPointLevel ? PointsRequired : 0);
    }

    private IEnumerator FindPlayerLater()
    {
        yield return lookupWait;
        _player = GameObject.FindWithTag("Player");
    }
}
