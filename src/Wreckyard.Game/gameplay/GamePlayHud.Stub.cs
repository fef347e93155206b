using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// Stand-in for the gameplay HUD until the real one lands on main: only the members that the level loader,
// the level tasks and the finish and fail lines call, with the behaviour those callers rely on.
// Delete this file when the real HUD arrives.
public partial class GamePlayHud : MonoBehaviour
{
    public static GamePlayHud? gph;

    /// <summary>No first input yet.</summary>
    public bool isFirstInput = true;
    /// <summary>The player's health bar: an object with a fill image.</summary>
    public GameObject? HealthBar;
    /// <summary>Free style's points label.</summary>
    public Text? PointsText;
    public int failureCount;
    /// <summary>The race start cameras (taken from the level task in the death race).</summary>
    public List<GameObject?> startCam = new();

    /// <summary>How often the complete ending and the fail dialog were asked for.</summary>
    public int completeRequests, failDialogs;

    [StaticReset]
    public static void ResetStatics() => gph = null;

    protected override void Awake() => gph = this;

    public void UpdateHeealth(float health)
    {
        var image = HealthBar ? HealthBar!.GetComponent<Image>() : null;
        if (image) image!.fillAmount = health;
    }

    public void ShowLevelCompleteDialog() => completeRequests++;

    public void ShowFailedDialog()
    {
        if (LevelResults.TakeRespawn(Constant.modeID, ref failureCount))
        {
            StartCoroutine(RespawnLater());
            return;
        }
        failDialogs++;
    }

    // ---- what the car-side components call (stand-ins with the behaviour they rely on) ----

    /// <summary>Made as a child of every car when its controller is enabled.</summary>
    public Prefab? indicatorPrefab;
    /// <summary>Made as a child of a car when it is destroyed.</summary>
    public Prefab? boomExplosionEffect;
    /// <summary>The flash shown while a boost pad pushes the player's car.</summary>
    public GameObject? boostEffectImage;
    /// <summary>Counted hits.</summary>
    public int hits_Nmbr;
    /// <summary>Free style's stat panels: [0] flip, [1] air time (child 1: its points label), [2] long jump.</summary>
    public List<GameObject?> FreeStyleStats = new();
    public Text? AirTimeText;
    public float TotalPoints;
    public bool once = true;

    /// <summary>One counted hit on an opponent.</summary>
    public void Extra_Points() => StartCoroutine(Hit_Points());

    public IEnumerator Hit_Points()
    {
        yield return new WaitForSeconds(0.2f);
        hits_Nmbr++;
    }

    public void ShowAirTime()
    {
        var panel = Stat(1);
        if (!panel || panel!.activeSelf) return;
        panel.SetActive(true);
        once = true;
    }

    public void DisAbleAirTime()
    {
        var panel = Stat(1);
        if (panel && panel!.activeSelf) StartCoroutine(PayAirTime(panel));
    }

    private IEnumerator PayAirTime(GameObject panel)
    {
        yield return new WaitForSecondsRealtime(1f);
        if (once)
        {
            StartCoroutine(CalculatePoints(200f, 5f, null));
            once = false;
        }
        if (panel.transform.childCount > 1) panel.transform.GetChild(1).gameObject.SetActive(true);
    }

    public void showLongJumpStats()
    {
        if (Stat(2) is { } panel && panel) panel.SetActive(true);
        StartCoroutine(CalculatePoints(300f, 5f, null));
    }

    public void showflipStats()
    {
        if (Stat(0) is { } panel && panel) panel.SetActive(true);
        PlayerPrefs.SetInt(Constant.FlipCount, PlayerPrefs.GetInt(Constant.FlipCount, 0) + 1);
        StartCoroutine(CalculatePoints(500f, 5f, null));
    }

    public IEnumerator CalculatePoints(float earnedPoints, float time, GameObject? HideObject)
    {
        yield return new WaitForSecondsRealtime(time);
        TotalPoints = PlayerPrefs.GetFloat("FreeStylePoints", 0f) + earnedPoints;
        PlayerPrefs.SetFloat("FreeStylePoints", TotalPoints);
    }

    private GameObject? Stat(int index) => index < FreeStyleStats.Count ? FreeStyleStats[index] : null;

    private static IEnumerator RespawnLater()
    {
        yield return new WaitForSecondsRealtime(LevelResults.RespawnDelay);
        if (LevelLoader.instance) LevelLoader.instance!.SetCar();
    }
}
