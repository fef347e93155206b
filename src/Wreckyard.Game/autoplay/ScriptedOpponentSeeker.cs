using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A stand-in player for play-through runs: added to the player's car, it hunts the nearest live opponent
/// (tagged "Enemy", active, health not spent) at full throttle and rams it; when the car has stalled for a
/// second, or has been nose to nose with its target too long, it backs off with the wheel turned the other
/// way and charges again. It plays the arena as a person who knows it does: a ram costs the rammer half
/// what it deals, so it fetches a shield pick-up first whenever it holds none (the shield wrecks the next
/// opponent hurt), it swerves around drums and crates on its way, and it feels ahead with three rays for
/// walls and the tall backs of ramps. It drives the way a person with a gamepad does: it reports a pad (stick for the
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
    /// <summary>Shortest and longest back-off from a target, seconds.</summary>
    public float backOffMin = 0.8f, backOffMax = 3f;
    /// <summary>A back-off from a target ends early once it is this far (m, give or take a seeded 2 m): room for a run-up.</summary>
    public float runUpDistance = 14f;
    /// <summary>Shortest and longest reverse out of a stall against something else, seconds (seeded in between).</summary>
    public float unstickMin = 1.2f, unstickMax = 2.2f;
    /// <summary>Fetch a shield pick-up before the next ram whenever the car holds none and one is left.</summary>
    public bool collectShields = true;
    /// <summary>Swerve around drums and crates ahead.</summary>
    public bool avoidProps = true;
    /// <summary>How far ahead (m) a prop in the way makes the car swerve, and how wide the way is (m each side).</summary>
    public float propLookAhead = 14f, propClearance = 2.6f;
    /// <summary>Feel ahead for walls and ramps (centre and ±<see cref="feelerAngle"/> degrees) this far, m from the car's centre.</summary>
    public bool avoidObstacles = true;
    public float feelerReach = 9f, feelerAngle = 25f, feelerHeight = 0.7f;
    /// <summary>How far (m) left and right of the centre the two straight corner feelers start.</summary>
    public float cornerOffset = 0.9f;
    /// <summary>Stop once the HUD reports the level over (won or lost).</summary>
    public bool stopWhenLevelEnds = true;
    /// <summary>
    /// Write the car's inputs directly instead of reporting a pad: for a window that may not have the focus
    /// (the window backend lets go of every device while it is unfocused), as under a virtual screen.
    /// </summary>
    public bool writeCarInputs;
    /// <summary>The player it plays as (null: the sure hands of the harness, no delay and no wobble).</summary>
    public ScriptedSkill? skill;

    /// <summary>The opponent or shield pick-up being driven at now (null: no opponent left).</summary>
    public GameObject? target { get; private set; }
    /// <summary>Back-offs so far (a run that backs off all the time is stuck somewhere).</summary>
    public int backOffs { get; private set; }
    /// <summary>REPAIR and R presses so far.</summary>
    public int repairsPressed => habits?.repairsPressed ?? 0;
    public int resetsPressed => habits?.resetsPressed ?? 0;
    /// <summary>True while backing off.</summary>
    public bool reversing => backOffLeft > 0f;
    /// <summary>What the driver reported last: stick x, gas trigger, brake trigger.</summary>
    public float steer { get; private set; }
    public float gas { get; private set; }
    public float brake { get; private set; }

    private static readonly string[] propTags = { "Drum", "WoodBox" };
    private readonly List<GameObject> opponents = new(32);
    private readonly List<GameObject> props = new(32);
    private ShieledCollected[]? shields;
    private RandomStream random = new(1);
    private CarController? car;
    private Rigidbody? body;
    private float stalledFor, pushingFor, backOffLeft, backOffFor, backOffSteer, backOffDistance, lastSteer;
    private bool reporting;
    private ScriptedHands? hands;
    private ScriptedHabits? habits;
    private ScriptedBoostPads? boostPads;
    private readonly ScriptedPad pad = new();

    /// <summary>Boost pads steered for so far (the skills that use them).</summary>
    public int boostPadsSought => boostPads?.padsSought ?? 0;

    protected override void Awake()
    {
        random = new RandomStream((uint)seed);
        car = GetComponent<CarController>();
        body = GetComponent<Rigidbody>();
    }

    /// <summary>Reseeds the driver's choices (call before the first frame for a repeatable run).</summary>
    public void Reseed(int value)
    {
        seed = value;
        random = new RandomStream((uint)value);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var hud = GamePlayHud.gph;
        if (stopWhenLevelEnds && hud.Exists() && hud.Ended)
        {
            Report(0f, 0f, 0f);
            return;
        }
        if (skill is not null && (hands is null || hands.Skill != skill))
        {
            hands = new ScriptedHands(skill, seed);
            habits = new ScriptedHabits(skill);
            collectShields = skill.TakesShields;
            stalledSeconds = skill.BackOutAfterSeconds;
            boostPads = skill.UsesBoostPads ? new ScriptedBoostPads() : null;
        }
        habits?.Tend(gameObject, car);

        var opponent = NearestLiveOpponent();
        if (opponent is null || car is null || !car)
        {
            // Nothing to hunt (between waves, or all done): coast.
            target = null;
            Report(0f, 0f, 0f);
            stalledFor = pushingFor = 0f;
            return;
        }
        var shield = collectShields && !Constant.isShieled ? NearestShield() : null;
        target = shield ?? opponent;

        var local = transform.InverseTransformPoint(target.transform.position);
        float distance = new Vector3(local.x, 0f, local.z).magnitude;
        if (shield is null)
        {
            // A person cuts across to where a driving opponent will be, not where it is: chasing its tail
            // round the arena's ring never closes the gap on a car as fast as this one. On the way, over a
            // pad that lies near it (a shield is itself the detour).
            var aim = InterceptPoint(target, distance);
            if (boostPads is not null) aim = boostPads.Via(transform, aim);
            local = transform.InverseTransformPoint(aim);
        }
        if (backOffLeft > 0f)
        {
            backOffLeft -= dt;
            backOffFor += dt;
            if (backOffDistance > 0f && backOffFor >= backOffMin && distance >= backOffDistance) backOffLeft = 0f;
            Report(backOffSteer, 0f, 1f);
            return;
        }

        float angle = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        float lockAngle = fullLockAngle;
        if (hands is not null && body is not null && body)
        {
            // Late hands steer for the way the car will face by the time they act, and gently, so they do
            // not swing from side to side.
            angle -= body.angularVelocity.y * Mathf.Rad2Deg * hands.Skill.ReactionSeconds;
            lockAngle *= 1f + 3f * hands.Skill.ReactionSeconds;
        }
        float wanted = angle / lockAngle;
        if (avoidProps) wanted += Swerve(distance);
        if (avoidObstacles) wanted += Feel(distance);
        wanted = Math.Clamp(wanted, -1f, 1f);
        lastSteer = wanted;

        // A car held on its spawn point (before the first input lets it go) is not stalled.
        bool held = body is not null && body && body.isKinematic;
        stalledFor = !held && car.speed < stalledSpeed ? stalledFor + dt : 0f;
        pushingFor = !held && shield is null && distance < contactRange ? pushingFor + dt : 0f;

        if (stalledFor >= stalledSeconds || pushingFor >= pushingSeconds)
        {
            BeginBackOff(againstTarget: distance < contactRange);
            Report(backOffSteer, 0f, 1f);
            return;
        }
        Report(wanted, 1f, 0f);
    }

    /// <summary>Seconds ahead, at most, that the driver leads a moving target.</summary>
    public float leadSeconds = 1.5f;

    private Vector3 InterceptPoint(GameObject target, float distance)
    {
        var at = target.transform.position;
        var targetBody = target.GetComponent<Rigidbody>();
        if (targetBody is null || !targetBody || distance < contactRange) return at;
        var velocity = targetBody.velocity;
        velocity.y = 0f;
        float ownSpeed = body is not null && body ? MathF.Max(body.velocity.magnitude, 8f) : 8f;
        float ahead = MathF.Min(leadSeconds, distance / ownSpeed);
        return at + velocity * ahead;
    }

    private void BeginBackOff(bool againstTarget)
    {
        backOffs++;
        stalledFor = pushingFor = 0f;
        backOffFor = 0f;
        if (againstTarget)
        {
            // Back away far enough for a run-up; a ram at speed is what hurts.
            backOffLeft = backOffMax;
            backOffDistance = runUpDistance + (random.NextFloat() * 4f - 2f);
        }
        else
        {
            // Stuck on a wall, a ramp or a prop: reverse a while whatever the distance.
            backOffLeft = unstickMin + random.NextFloat() * (unstickMax - unstickMin);
            backOffDistance = 0f;
        }
        // Reversing with the wheel the other way swings the nose toward the side it was turning to. Dead
        // ahead, a random side: a small swing off a target (so two runs differ), full lock off an obstacle.
        float dead = againstTarget ? 0.4f : 1f;
        backOffSteer = MathF.Abs(lastSteer) >= 0.15f ? -lastSteer : (random.Next(2) == 0 ? -dead : dead);
    }

    /// <summary>Steering to add for the nearest drum or crate in the way (closer than the target), away from its side.</summary>
    private float Swerve(float targetDistance)
    {
        float reach = MathF.Min(propLookAhead, targetDistance - 1f);
        float nearest = float.MaxValue, swerve = 0f;
        for (int t = 0; t < propTags.Length; t++)
        {
            GameObject.FindGameObjectsWithTag(propTags[t], props);
            for (int i = 0; i < props.Count; i++)
            {
                var prop = props[i];
                if (!prop || !prop.activeInHierarchy) continue;
                var p = transform.InverseTransformPoint(prop.transform.position);
                if (p.z <= 0f || p.z > reach || MathF.Abs(p.x) > propClearance || p.z >= nearest) continue;
                nearest = p.z;
                // The closer it is, the harder the swerve; dead ahead, pass it on the right.
                swerve = (p.x > 0f ? -1f : 1f) * (1.2f - p.z / propLookAhead);
            }
        }
        return swerve;
    }

    /// <summary>
    /// Steering to add for a wall or a ramp ahead, nearer than the target: toward the freer side, harder the
    /// nearer it is. Opponents and the target are not obstacles.
    /// </summary>
    private float Feel(float targetDistance)
    {
        float reach = MathF.Min(feelerReach, targetDistance - 2f);
        if (reach <= 1f) return 0f;
        var t = transform;
        var forward = t.forward;
        forward.y = 0f;
        if (forward.sqrMagnitude < 1e-4f) return 0f;
        forward = forward.normalized;
        var origin = t.position + Vector3.up * feelerHeight;
        float centre = Free(origin, forward, reach);
        float left = Free(origin, Quaternion.Euler(0f, -feelerAngle, 0f) * forward, reach);
        float right = Free(origin, Quaternion.Euler(0f, feelerAngle, 0f) * forward, reach);
        // Two more straight ahead from the front corners: a ring's leg or an arch's post is thinner than the
        // gap between the fanned rays at a few metres.
        var across = Vector3.Cross(Vector3.up, forward) * cornerOffset;
        float leftCorner = Free(origin - across, forward, reach);
        float rightCorner = Free(origin + across, forward, reach);
        float blocked = MathF.Min(MathF.Min(centre, MathF.Min(left, right)), MathF.Min(leftCorner, rightCorner));
        if (blocked >= reach) return 0f;
        // Left or right: whichever side runs freer (a tie goes right).
        float side = left + leftCorner > right + rightCorner ? -1f : 1f;
        return side * 2f * (1f - blocked / reach);
    }

    private float Free(Vector3 origin, Vector3 direction, float reach)
    {
        if (!Physics.Raycast(origin, direction, out var hit, reach, Physics.DefaultRaycastLayers, body, QueryTriggerInteraction.Ignore)) return reach;
        var other = hit.transform;
        if (other is not null && other && other.CompareTag("Enemy")) return reach;
        return hit.distance;
    }

    /// <summary>The nearest shield pick-up still out on the floor.</summary>
    private GameObject? NearestShield()
    {
        shields ??= FindObjectsOfType<ShieledCollected>();
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        var here = transform.position;
        for (int i = 0; i < shields.Length; i++)
        {
            var s = shields[i];
            if (!s || !s.gameObject.activeInHierarchy) continue;
            float d = (s.transform.position - here).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s.gameObject;
            }
        }
        return best;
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
        if (hands is not null) (stick, gasTrigger, brakeTrigger) = hands.Filter(stick, gasTrigger, brakeTrigger, car);
        pad.Drive(writeCarInputs, car, gamepadIndex, stick, gasTrigger, brakeTrigger);
        steer = stick;
        gas = gasTrigger;
        brake = brakeTrigger;
        reporting = true;
    }

    protected override void OnDisable()
    {
        // Hands off the pad: a held trigger must not keep driving after the driver is gone.
        pad.Release();
        if (reporting && writeCarInputs && car is not null && car) car.gasInput = car.brakeInput = car.steerInput = 0f;
        reporting = false;
        steer = gas = brake = 0f;
    }
}
