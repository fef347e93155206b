using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>A ring of fire: the player's car driven through it burns for a few seconds (harmlessly) and then smokes.</summary>
public class fireRing : MonoBehaviour
{
    public GameObject? FireObject;
    public GameObject? smokeEffect;

    public const float StartRate = 50f, RateStep = 50f, MaxRate = 500f;
    public const float StepSeconds = 0.3f, BurnSeconds = 3f, SmokeSeconds = 3f;

    private enum Stage { Idle, Building, Burning, Smoking }

    // One fire at a time, kept by the ring itself: a routine per pass was garbage on every pass.
    private Stage stage;
    private float rate, nextAt;
    private GameObject? burningFire, burningSmoke;

    protected override void OnTriggerEnter(Collider other) => Enter(other.attachedRigidbody.Exists() ? other.attachedRigidbody.gameObject : other.gameObject);

    /// <summary>A car drove through: the player's car catches fire (a second pass while it burns lights it again).</summary>
    public void Enter(GameObject car)
    {
        if (!TwoPlayerSession.IsPlayerCar(car)) return;
        var health = car.GetComponent<HealthScript>();
        if (!health.Exists()) return;
        FireObject = health.FireParticle;
        smokeEffect = health.FireSmoke;
        if (FireObject.Exists()) FireObject.SetActive(true);
        burningFire = FireObject;
        burningSmoke = smokeEffect;
        rate = StartRate;
        SetRate(burningFire, rate);
        stage = Stage.Building;
        nextAt = Time.unscaledTime + StepSeconds;
    }

    private static void SetRate(GameObject? fire, float rate)
    {
        var ps = fire.Exists() ? fire.GetComponentInChildren<ParticleSystem>(true) : null;
        if (!ps.Exists()) return;
        var emission = ps.emission;
        emission.rateOverTime = rate;
    }

    // The fire builds from 50 to 550 particles a second over 3 s (in real time), burns 3 s more, then smokes for 3 s.
    protected override void Update()
    {
        if (stage == Stage.Idle) return;
        float now = Time.unscaledTime;
        if (now + 1e-6f < nextAt) return;
        switch (stage)
        {
            case Stage.Building:
                rate += RateStep;
                SetRate(burningFire, rate);
                if (rate > MaxRate) { stage = Stage.Burning; nextAt = now + BurnSeconds; }
                else nextAt = now + StepSeconds;
                break;
            case Stage.Burning:
                if (burningFire.Exists()) burningFire.SetActive(false);
                if (burningSmoke.Exists()) burningSmoke.SetActive(true);
                stage = Stage.Smoking;
                nextAt = now + SmokeSeconds;
                break;
            default:
                if (burningSmoke.Exists()) burningSmoke.SetActive(false);
                stage = Stage.Idle;
                break;
        }
    }
}
