using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Platform;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

public partial class GameCarController
{
    /// <summary>The contact gate: closed for 1 s by any contact, weak or not.</summary>
    public bool isCollisionEnter;

    /// <summary>Speed reading from which the player's car counts as moving into a hit.</summary>
    public const float MovingSpeed = 5f;
    public const float GateSeconds = 1f;
    private float gateOpensAt;
    private Coroutine? gateKeeper;

    /// <summary>
    /// The contact rule. Any contact closes the gate for a second before anything else happens, so a knock
    /// too weak to count still shields the next second. Then sparks; then, for a hard enough contact, the
    /// crash sound; and for the player's car the damage exchange with an opponent (not in the death race),
    /// the flip flag of a "Flip" object, and the dent in its own body.
    /// </summary>
    protected override void OnCarCollision(Collision collision)
    {
        if (isCollisionEnter) return;
        isCollisionEnter = true;
        gateOpensAt = Time.time + GateSeconds;
        // One routine for the car's life watches the gate: a routine per contact was garbage every time.
        if (gateKeeper is null || gateKeeper.isDone) gateKeeper = StartCoroutine(KeepGate());

        EmitSparks(collision);
        if (collision.contactCount == 0 || collision.relativeVelocity.magnitude < minimumCollisionForce) return;
        PlayCrashSound(collision);
        if (!TwoPlayerSession.IsPlayerCar(gameObject)) return;

        var other = collision.gameObject;
        if (GameModes.Chosen is not { CarsDamage: false } && other.CompareTag("Enemy")) ExchangeDamage(collision);
        if (other.CompareTag("Flip")) FlipProp = true;
        DentBody(collision);
    }

    /// <summary>Runs the contact rule on a contact (what the physics calls on a new contact).</summary>
    public void OnContact(Collision collision) => OnCarCollision(collision);

    private IEnumerator KeepGate()
    {
        while (true)
        {
            yield return null;
            if (isCollisionEnter && Time.time >= gateOpensAt) isCollisionEnter = false;
        }
    }

    private Vector3 stepStartVelocity;
    private float stepStartTime = float.NaN;

    protected override void OnGameFixedUpdate()
    {
        if (rigid is null) return;
        stepStartVelocity = rigid.velocity;
        stepStartTime = Time.fixedTime;
    }

    /// <summary>
    /// The velocity the car had when it met what it touched. A contact's message comes after the physics
    /// step that pushed the two apart, so inside that step this is the velocity from before it; outside a
    /// physics step (a contact made by hand), the present one.
    /// </summary>
    public Vector3 impactVelocity
    {
        get
        {
            if (rigid is null) return Vector3.zero;
            return Time.inFixedTimeStep && stepStartTime == Time.fixedTime ? stepStartVelocity : rigid.velocity;
        }
    }

    private static Vector3 ImpactVelocityOf(Collision collision)
    {
        var car = collision.gameObject.GetComponent<GameCarController>();
        if (car.Exists()) return car.impactVelocity;
        var body = collision.rigidbody;
        return body.Exists() ? body.velocity : Vector3.zero;
    }

    // A moving player deals twice what it takes; a standing one rammed takes twice what it deals.
    private void ExchangeDamage(Collision collision)
    {
        var enemy = collision.gameObject.GetComponent<HealthScript>();
        var own = GetComponent<HealthScript>();
        var playerVelocity = impactVelocity;
        // The hit bonus is counted for whoever rammed.
        GamePlayHud.hitter = TwoPlayerSession.PlayerOf(gameObject);
        speed = playerVelocity.magnitude * 3.6f;
        if (!QualityHandler.isLowEndDevice) Handheld.Vibrate();
        if (speed >= MovingSpeed)
        {
            float v = playerVelocity.magnitude;
            if (enemy.Exists()) enemy.Damage(DifficultyRules.ContactDamage(2f * v, toPlayer: false), false);
            if (own.Exists()) own.Damage(DifficultyRules.ContactDamage(v, toPlayer: true), false);
        }
        else
        {
            float v = ImpactVelocityOf(collision).magnitude;
            if (enemy.Exists()) enemy.Damage(DifficultyRules.ContactDamage(0.5f * 5f * v, toPlayer: false), false);
            if (own.Exists()) own.Damage(DifficultyRules.ContactDamage(5f * v, toPlayer: true), false);
        }
        GamePlayHud.hitter = 1;
    }
}
