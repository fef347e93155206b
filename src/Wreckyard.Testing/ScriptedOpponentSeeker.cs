using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Testing;

/// <summary>
/// A stand-in player for play-through runs: added to the player's car, it hunts the nearest live opponent
/// (tagged "Enemy", active, health not spent) at full throttle and rams it; when the car has stalled for a
/// second, or has been nose to nose with its target too long, it backs off with the wheel turned the other
/// way and charges again. It drives the way a person with a gamepad does: it reports a pad (stick for the
/// steering, triggers for gas and brake) to the input feed, so every push goes through the on-screen driving
/// controls, the control-press hooks and the first-input rule exactly as a player's would. Its few random
/// choices come from its own seed, so a run repeats exactly under the harness.
/// </summary>
public sealed class ScriptedOpponentSeeker : MonoBehaviour
{
    /// <summary>Seed of the driver's own choices (how long to back off, which way when dead ahead).</summary>
    public int seed = 1;
    /// <summary>The pad the driving buttons read.</summary>
    public int gamepadIndex;
    /// <summary>Degrees off the nose at which the stick is fully over.</summary>
    public float fullLockAngle = 25f;
    /// <summary>Below this speed reading (km/h) the car counts as stalled.</summary>
    public float stalledSpeed = 3f;
    /// <summary>Seconds stalled before backing off.</summary>
    public float stalledSeconds = 1f;
    /// <summary>Centre-to-centre distance (m) that counts as nose to nose with the target.</summary>
    public float contactRange = 5.5f;
    /// <summary>Seconds nose to nose before backing off for another run-up.</summary>
    public float pushingSeconds = 1.5f;
    /// <summary>Shortest and longest back-off, seconds.</summary>
    public float backOffMin = 0.8f, backOffMax = 3f;
    /// <summary>A back-off ends early once the target is this far (m, give or take a seeded 2 m): room for a run-up.</summary>
    public float runUpDistance = 14f;
    /// <summary>Stop once the HUD reports the level over (won or lost).</summary>
    public bool stopWhenLevelEnds = true;
    /// <summary>
    /// Write the car's inputs directly instead of reporting a pad: for a window that may not have the focus
    /// (the window backend lets go of every device while it is unfocused), as under a virtual screen.
    /// </summary>
    public bool writeCarInputs;

    /// <summary>The opponent being hunted now (null: none left).</summary>
    public GameObject? target { get; private set; }
    /// <summary>Back-offs so far (a run that backs off all the time is stuck somewhere).</summary>
    public int backOffs { get; private set; }
    /// <summary>True while backing off.</summary>
    public bool reversing => backOffLeft > 0f;
    /// <summary>What the driver reported last: stick x, gas trigger, brake trigger.</summary>
    public float steer { get; private set; }
    public float gas { get; private set; }
    public float brake { get; private set; }

    private readonly List<GameObject> opponents = new(32);
    private System.Random random = new(1);
    private CarController? car;
    private Rigidbody? body;
    private float stalledFor, pushingFor, backOffLeft, backOffFor, backOffSteer, backOffDistance, lastSteer;
    private bool reporting;

    protected override void Awake()
    {
        random = new System.Random(seed);
        car = GetComponent<CarController>();
        body = GetComponent<Rigidbody>();
    }

    /// <summary>Reseeds the driver's choices (call before the first frame for a repeatable run).</summary>
    public void Reseed(int value)
    {
        seed = value;
        random = new System.Random(value);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var hud = GamePlayHud.gph;
        if (stopWhenLevelEnds && hud && hud!.Ended)
        {
            Report(0f, 0f, 0f);
            return;
        }

        target = NearestLiveOpponent();
        if (target is null || car is null || !car)
        {
            // Nothing to hunt (between waves, or all done): coast.
            Report(0f, 0f, 0f);
            stalledFor = pushingFor = 0f;
            return;
        }

        var local = transform.InverseTransformPoint(target.transform.position);
        float distance = new Vector3(local.x, 0f, local.z).magnitude;
        if (backOffLeft > 0f)
        {
            backOffLeft -= dt;
            backOffFor += dt;
            if (backOffFor >= backOffMin && distance >= backOffDistance) backOffLeft = 0f;
            Report(backOffSteer, 0f, 1f);
            return;
        }

        float angle = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        float wanted = Math.Clamp(angle / fullLockAngle, -1f, 1f);
        lastSteer = wanted;

        // A car held on its spawn point (before the first input lets it go) is not stalled.
        bool held = body is not null && body && body.isKinematic;
        stalledFor = !held && car.speed < stalledSpeed ? stalledFor + dt : 0f;
        pushingFor = !held && distance < contactRange ? pushingFor + dt : 0f;

        if (stalledFor >= stalledSeconds || pushingFor >= pushingSeconds)
        {
            BeginBackOff();
            Report(backOffSteer, 0f, 1f);
            return;
        }
        Report(wanted, 1f, 0f);
    }

    private void BeginBackOff()
    {
        backOffs++;
        stalledFor = pushingFor = 0f;
        backOffLeft = backOffMax;
        backOffFor = 0f;
        backOffDistance = runUpDistance + ((float)random.NextDouble() * 4f - 2f);
        // Reversing with the wheel the other way swings the nose toward the side it was turning to; dead
        // ahead (nose to nose, or into a wall) a small random swing keeps two runs from repeating.
        backOffSteer = MathF.Abs(lastSteer) >= 0.15f ? -lastSteer : (random.Next(2) == 0 ? -0.4f : 0.4f);
    }

    /// <summary>The nearest opponent that is active and still alive (its health on and not spent).</summary>
    private GameObject? NearestLiveOpponent()
    {
        GameObject.FindGameObjectsWithTag("Enemy", opponents);
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        var here = transform.position;
        for (int i = 0; i < opponents.Count; i++)
        {
            var o = opponents[i];
            if (!o || !o.activeInHierarchy || !IsAlive(o)) continue;
            float d = (o.transform.position - here).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        return best;
    }

    /// <summary>An opponent counts as alive while its health component is on and not below zero.</summary>
    public static bool IsAlive(GameObject opponent)
    {
        var health = opponent.GetComponent<HealthScript>();
        return health is null || (health.enabled && health.currentHealth >= 0f);
    }

    private void Report(float stick, float gasTrigger, float brakeTrigger)
    {
        if (writeCarInputs)
        {
            // Written every frame: nothing else may have set them meanwhile.
            if (car is not null && car)
            {
                car.steerInput = stick;
                car.gasInput = gasTrigger;
                car.brakeInput = brakeTrigger;
            }
        }
        else if (!reporting || stick != steer || gasTrigger != gas || brakeTrigger != brake)
        {
            InputFeed.Gamepad(gamepadIndex, new GamepadState(true, new Vector2(stick, 0f), Vector2.zero, brakeTrigger, gasTrigger, 0u));
        }
        steer = stick;
        gas = gasTrigger;
        brake = brakeTrigger;
        reporting = true;
    }

    protected override void OnDisable()
    {
        // Hands off the pad: a held trigger must not keep driving after the driver is gone.
        if (reporting && !writeCarInputs) InputFeed.Gamepad(gamepadIndex, GamepadState.Disconnected);
        if (reporting && writeCarInputs && car is not null && car) car.gasInput = car.brakeInput = car.steerInput = 0f;
        reporting = false;
        steer = gas = brake = 0f;
    }
}
