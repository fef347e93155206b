using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// A prop that hurts the cars that hit it: an explosive drum ("Drum") blows up and vanishes, a wooden box
/// ("WoodBox") bursts into pieces, anything else just hurts. Prop damage pays no hit bonus.
/// </summary>
public class ProbesDamage : MonoBehaviour
{
    public float damage = 5f;
    /// <summary>The drum's explosion (a hidden child).</summary>
    public GameObject? Explosion;
    /// <summary>Closed for 2 s by a counted contact: the player's car is not hurt twice by one knock.</summary>
    public bool isCollision;
    /// <summary>Whether driving into the prop's trigger volume counts.</summary>
    public bool isTrigger;

    public const float GateSeconds = 2f, DrumHideSeconds = 3f, BoxBreakSeconds = 0.2f, PiecesSeconds = 7f;

    // What the prop still has to do, in game time (NaN: nothing). Timers in fields rather than routines: a
    // pile-up hits dozens of props at once, and a routine per hit was garbage in the middle of the fight.
    // The behaviour switches itself on while one is pending and off again when none is.
    private double gateOpensAt = double.NaN, hideAt = double.NaN, breakAt = double.NaN, piecesGoAt = double.NaN;

    private static GameObject Owner(Collider c) => c.attachedRigidbody.Exists() ? c.attachedRigidbody.gameObject : c.gameObject;

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger) OnEnter(Owner(other));
    }

    /// <summary>A car's body hit the prop.</summary>
    public void OnContact(GameObject other)
    {
        // Opponents always count; the player's car only while the gate is open.
        if (!other.CompareTag("Enemy") && !(TwoPlayerSession.IsPlayerCar(other) && !isCollision)) return;
        isCollision = true;
        Hurt(other);
        bool drum = CompareTag("Drum"), box = CompareTag("WoodBox");
        if (drum)
        {
            ShowExplosion();
            HideLater();
        }
        else if (box && double.IsNaN(breakAt) && double.IsNaN(piecesGoAt)) Arm(ref breakAt, BoxBreakSeconds);
        // the gate stays shut for two seconds after the latest counted knock
        gateOpensAt = Time.timeAsDouble + GateSeconds;
        enabled = true;
        if (TwoPlayerSession.IsPlayerCar(other) && (drum || box) && !QualityHandler.isLowEndDevice) Handheld.Vibrate();
    }

    /// <summary>A car drove into the prop's trigger volume (only counted when <see cref="isTrigger"/> is set).</summary>
    public void OnEnter(GameObject other)
    {
        if (!TwoPlayerSession.IsPlayerCar(other) && !other.CompareTag("Enemy")) return;
        if (CompareTag("Drum"))
        {
            ShowExplosion();
            Hurt(other);
            HideLater();
        }
        else Hurt(other);
    }

    private void Hurt(GameObject car)
    {
        var health = car.GetComponent<HealthScript>();
        if (health.Exists()) health.Damage(damage, true);
    }

    private void ShowExplosion()
    {
        if (!QualityHandler.isLowEndDevice && Explosion.Exists()) Explosion.SetActive(true);
    }

    /// <summary>The first blast decides when the drum goes; later knocks do not put it off.</summary>
    private void HideLater()
    {
        if (double.IsNaN(hideAt)) Arm(ref hideAt, DrumHideSeconds);
    }

    private void Arm(ref double at, float seconds)
    {
        at = Time.timeAsDouble + seconds;
        enabled = true;
    }

    private static bool Due(ref double at, double now)
    {
        if (double.IsNaN(at) || now + 1e-6 < at) return false;
        at = double.NaN;
        return true;
    }

    protected override void Update()
    {
        double now = Time.timeAsDouble;
        if (Due(ref gateOpensAt, now)) isCollision = false;
        // Child 0 is the pieces, child 1 the whole box.
        var t = transform;
        if (Due(ref breakAt, now))
        {
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
            var volume = GetComponent<BoxCollider>();
            if (volume.Exists()) volume.enabled = false;
            piecesGoAt = now + (PiecesSeconds - BoxBreakSeconds);
        }
        if (Due(ref piecesGoAt, now) && t.childCount > 0) t.GetChild(0).gameObject.SetActive(false);
        if (Due(ref hideAt, now)) gameObject.SetActive(false);
        if (double.IsNaN(gateOpensAt) && double.IsNaN(breakAt) && double.IsNaN(piecesGoAt) && double.IsNaN(hideAt)) enabled = false;
    }

    protected override void OnDisable()
    {
        // Hidden, the prop forgets what it had left to do (it switches itself off only when nothing is left).
        if (!gameObject.activeInHierarchy) gateOpensAt = hideAt = breakAt = piecesGoAt = double.NaN;
    }
}
