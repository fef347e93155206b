using System.Collections;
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
    private static readonly WaitForSeconds gateWait = new(GateSeconds), drumWait = new(DrumHideSeconds),
        breakWait = new(BoxBreakSeconds), piecesWait = new(PiecesSeconds - BoxBreakSeconds);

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
            StartCoroutine(HideLater());
        }
        else if (box) StartCoroutine(Break());
        StartCoroutine(OpenGate());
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
            StartCoroutine(HideLater());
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

    private IEnumerator HideLater()
    {
        yield return drumWait;
        gameObject.SetActive(false);
    }

    private IEnumerator OpenGate()
    {
        yield return gateWait;
        isCollision = false;
    }

    // Child 0 is the pieces, child 1 the whole box.
    private IEnumerator Break()
    {
        yield return breakWait;
        var t = transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
        var volume = GetComponent<BoxCollider>();
        if (volume.Exists()) volume.enabled = false;
        yield return piecesWait;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(false);
    }
}
