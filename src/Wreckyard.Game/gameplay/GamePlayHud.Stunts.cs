using System.Collections;
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// Free style's stunt panels and points: the player's car reports air phases, long jumps and flips; the
// HUD shows them, pays their points a few seconds later and counts down the level's objectives.
public partial class GamePlayHud
{
    /// <summary>The stat panels: [0] flip, [1] air time (its child 1 is the panel's points label), [2] long jump.</summary>
    public List<GameObject?> FreeStyleStats = new();
    /// <summary>Live air time of the phase in progress.</summary>
    public Text? AirTimeText;
    /// <summary>Points against the level's target.</summary>
    public Text? PointsText;
    /// <summary>Plays when an air phase is shown.</summary>
    public Animation? inAirTextAnimation;
    /// <summary>The running points total.</summary>
    public float TotalPoints;
    /// <summary>The air-time points of the panel on screen are still to be paid.</summary>
    public bool once = true;

    /// <summary>Each stat panel's own clip.</summary>
    public const string StatsClip = "air time anim reverse";
    public const float AirTimePoints = 200f, LongJumpPoints = 300f, FlipPoints = 500f;
    /// <summary>Real seconds from a stunt to its points.</summary>
    public const float PointsDelay = 5f;

    private static readonly WaitForSecondsRealtime wait1Real = new(1f), objectiveCheckWait = new(2.2f);

    private GameObject? StatPanel(int i) => i < FreeStyleStats.Count ? FreeStyleStats[i] : null;

    private static void PlayPanel(GameObject panel)
    {
        panel.SetActive(true);
        var animation = panel.GetComponent<Animation>();
        if (!animation.Exists()) return;
        animation.enabled = true;
        animation.Play(StatsClip);
    }

    /// <summary>An air phase has lasted past its grace time: the air-time panel comes up (once per appearance).</summary>
    public void ShowAirTime()
    {
        var panel = StatPanel(1);
        if (!panel.Exists() || panel.activeSelf) return;
        PlayPanel(panel);
        once = true;
        if (inAirTextAnimation.Exists()) inAirTextAnimation.Play();
    }

    /// <summary>The car is down again: the air-time panel's points are paid a little later.</summary>
    public void DisAbleAirTime()
    {
        var panel = StatPanel(1);
        if (panel.Exists() && panel.activeSelf) StartCoroutine(AirTimeLanded(panel));
    }

    private IEnumerator AirTimeLanded(GameObject panel)
    {
        yield return wait1Real;
        if (once)
        {
            StartCoroutine(CalculatePoints(AirTimePoints, PointsDelay, null));
            once = false;
        }
        if (panel && panel.transform.childCount > 1) panel.transform.GetChild(1).gameObject.SetActive(true);
    }

    public void showLongJumpStats()
    {
        var panel = StatPanel(2);
        if (panel) PlayPanel(panel!);
        StartCoroutine(CalculatePoints(LongJumpPoints, PointsDelay, null));
        StartCoroutine(JumpObjtiveCheck());
    }

    public void showflipStats()
    {
        var panel = StatPanel(0);
        if (panel) PlayPanel(panel!);
        PlayerPrefs.SetInt(Constant.FlipCount, PlayerPrefs.GetInt(Constant.FlipCount, 0) + 1);
        StartCoroutine(CalculatePoints(FlipPoints, PointsDelay, null));
        StartCoroutine(FlipObjtiveCheck());
    }

    /// <summary>
    /// Adds a stunt's points after <paramref name="time"/> real seconds, to the stored total as it is then
    /// (so routines that overlap lose nothing), and a second later closes the points objective if it is met.
    /// </summary>
#pragma warning disable IDE1006 // the name the rest of the game knows it by
    public IEnumerator CalculatePoints(float earnedPoints, float time, GameObject? HideObject)
#pragma warning restore IDE1006
    {
        yield return new WaitForSecondsRealtime(time);
        var task = LevelTaskFreeStyle.instance;
        int required = task.Exists() ? task.PointsRequired : 0;
        TotalPoints = PlayerPrefs.GetFloat(Constant.FreeStylePointsKey, 0f) + earnedPoints;
        if (PointsText.Exists()) PointsText.text = PointsLabel((long)TotalPoints, task.Exists() && task.isPointLevel ? required : 0);
        PlayerPrefs.SetFloat(Constant.FreeStylePointsKey, TotalPoints);

        yield return wait1Real;
        task = LevelTaskFreeStyle.instance;
        if (task.Exists() && task.isPointLevel && TotalPoints >= task.PointsRequired)
        {
            task.isPointLevel = false;
            ObjectiveMet();
        }
    }

    public IEnumerator FlipObjtiveCheck()
    {
        yield return objectiveCheckWait;
        var task = LevelTaskFreeStyle.instance;
        if (!task.Exists() || !task.isFlipLevel) yield break;
        if (task.FlipRequired <= 1) task.isFlipLevel = false;
        else task.FlipRequired--;
        ObjectiveMet();
    }

    public IEnumerator JumpObjtiveCheck()
    {
        yield return objectiveCheckWait;
        var task = LevelTaskFreeStyle.instance;
        if (!task.Exists() || !task.IsJumpLevel) yield break;
        if (task.JumpRequired <= 1) task.IsJumpLevel = false;
        else task.JumpRequired--;
        ObjectiveMet();
    }

    /// <summary>
    /// The running total: "POINTS 700 / 1500" while a points goal is open, "POINTS 2000" once it is met or
    /// where the level sets none, so the figure never runs on past a goal that is done.
    /// </summary>
    public static string PointsLabel(long points, int required) =>
        "POINTS " + points.ToString(CultureInfo.InvariantCulture) + (required > 0 ? " / " + required.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>The live air time goes with the air phase: on landing, after a flip, and on a reset.</summary>
    public void ClearAirTime()
    {
        if (AirTimeText.Exists() && AirTimeText.text.Length > 0) AirTimeText.text = "";
        if (airTimeBox.Exists() && airTimeBox.activeSelf) airTimeBox.SetActive(false);
    }

    /// <summary>The air-time readout counts: its box shows, so the figure reads over any ground (the loop's white stripes).</summary>
    public void ShowAirTimeFigure(string figure)
    {
        if (AirTimeText.Exists()) AirTimeText.text = figure;
        if (airTimeBox.Exists() && !airTimeBox.activeSelf) airTimeBox.SetActive(true);
    }

    /// <summary>The dark box behind the live air time; the text's parent.</summary>
    private GameObject? airTimeBox => AirTimeText.Exists() && AirTimeText.transform.parent is { } box && box.GetComponent<Canvas>() is null && box.name == "AirTimeBox" ? box.gameObject : null;

    private void ObjectiveMet()
    {
        Constant.LevelObjectives--;
        if (Constant.LevelObjectives == 0) ShowLevelCompleteDialog();
    }
}
