using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The finish line of a race: the player crossing first completes the level after a second of slow motion;
/// an opponent crossing first fails it.
/// </summary>
public class LevelCompleteTriger : MonoBehaviour
{
    /// <summary>The car skids to a stop after the finish.</summary>
    public bool isSkidding;
    /// <summary>Shown at the finish; may be empty.</summary>
    public GameObject? particles;

    public const float SlowMotionScale = 0.4f;
    public const float SlowMotionSeconds = 1f;
    public const float SkidDelay = 0.9f;
    public const float SkidSeconds = 1.5f;

    private static readonly WaitForSecondsRealtime slowMotionWait = new(SlowMotionSeconds);
    private static readonly WaitForSecondsRealtime skidWait = new(SkidDelay);

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = Triggers.Entering(other);
        if (TwoPlayerSession.Active)
        {
            // Head to head the line only tells the HUD who crossed; the first across wins.
            int player = TwoPlayerSession.PlayerOf(entering);
            if (player != 0 && GamePlayHud.gph.Exists()) GamePlayHud.gph.PlayerFinished(player);
            return;
        }
        if (entering.CompareTag("Player"))
        {
            Constant.islevelComplete = true;
            if (particles.Exists()) particles.SetActive(true);
            StartCoroutine(Finish());
            if (isSkidding)
            {
                var car = entering.GetComponent<CarController>();
                if (car) StartCoroutine(SkidToStop(car!));
            }
        }
        else if (entering.CompareTag("Enemy") && !Constant.islevelComplete)
        {
            if (GamePlayHud.gph.Exists()) GamePlayHud.gph.ShowRaceLost();
        }
    }

    private static IEnumerator Finish()
    {
        Time.timeScale = SlowMotionScale;
        yield return slowMotionWait;
        Time.timeScale = 1f;
        if (GamePlayHud.gph.Exists()) GamePlayHud.gph.ShowLevelCompleteDialog();
    }

    private static IEnumerator SkidToStop(CarController car)
    {
        yield return skidWait;
        float steer = Random.Range(0, 2) == 0 ? -1f : 1f;
        float elapsed = 0f;
        while (elapsed < SkidSeconds && car)
        {
            car.handbrakeInput = 1f;
            car.steerInput = steer;
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
    }
}
