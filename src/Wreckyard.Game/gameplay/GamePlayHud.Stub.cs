using System.Collections;
using Wreckyard.Engine;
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

    private static IEnumerator RespawnLater()
    {
        yield return new WaitForSecondsRealtime(LevelResults.RespawnDelay);
        if (LevelLoader.instance) LevelLoader.instance!.SetCar();
    }
}
