using System.Collections;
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
    private static readonly WaitForSecondsRealtime stepWait = new(0.3f), burnWait = new(3f), smokeWait = new(3f);

    protected override void OnTriggerEnter(Collider other) => Enter(other.attachedRigidbody.Exists() ? other.attachedRigidbody.gameObject : other.gameObject);

    public void Enter(GameObject car)
    {
        if (!car.CompareTag("Player")) return;
        var health = car.GetComponent<HealthScript>();
        if (!health.Exists()) return;
        FireObject = health.FireParticle;
        smokeEffect = health.FireSmoke;
        if (FireObject.Exists()) FireObject.SetActive(true);
        StartCoroutine(Burn(FireObject, smokeEffect));
    }

    private static void SetRate(GameObject? fire, float rate)
    {
        var ps = fire.Exists() ? fire.GetComponentInChildren<ParticleSystem>(true) : null;
        if (!ps.Exists()) return;
        var emission = ps.emission;
        emission.rateOverTime = rate;
    }

    // The fire builds from 50 to 550 particles a second over 3 s, burns 3 s more, then smokes for 3 s.
    private static IEnumerator Burn(GameObject? fire, GameObject? smoke)
    {
        float rate = StartRate;
        SetRate(fire, rate);
        yield return stepWait;
        while (true)
        {
            rate += RateStep;
            SetRate(fire, rate);
            if (rate > MaxRate) break;
            yield return stepWait;
        }
        yield return burnWait;
        if (fire.Exists()) fire.SetActive(false);
        if (smoke.Exists()) smoke.SetActive(true);
        yield return smokeWait;
        if (smoke.Exists()) smoke.SetActive(false);
    }
}
