using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A stand-in player for race runs: added to the player's car, it follows the track's centre line (the
/// waypoints along it) by aiming a little way ahead, slows for the turns it sees coming, and backs out when
/// it has been stuck a moment (against a wall, or pushed by an opponent). Like the arena's scripted driver it
/// reports a gamepad, so its presses go through the on-screen driving controls and the first-input rule as a
/// player's would. Its few random choices come from its own seed, so a run repeats exactly under the harness.
/// </summary>
public sealed class ScriptedTrackDriver : MonoBehaviour
{
    public int seed = 1;
    public int gamepadIndex;
    /// <summary>Write the car's inputs directly instead of reporting a pad (a car no pad drives, as player two's in a run without one).</summary>
    public bool writeCarInputs;
    /// <summary>Waypoints ahead of the nearest one that the car aims at.</summary>
    public int lookAhead = 2;
    /// <summary>Degrees off the nose at which the stick is fully over.</summary>
    public float fullLockAngle = 22f;
    /// <summary>Speed reading (km/h) on a straight, and the least it slows to in a turn.</summary>
    public float topSpeed = 125f, turnSpeed = 60f;
    /// <summary>Stop once the HUD reports the level over (won or lost).</summary>
    public bool stopWhenLevelEnds = true;
    /// <summary>The player it plays as (null: the sure hands of the harness at the speeds above).</summary>
    public ScriptedSkill? skill;
    /// <summary>With a skill: the speed (km/h) its share is taken of, at most (a faster car is not driven faster).</summary>
    public float skillTopSpeed = 135f;

    /// <summary>The waypoint the car is nearest to now (its progress along the track).</summary>
    public int progress { get; private set; }
    public int backOffs { get; private set; }

    private AIWaypointsContainer? route;
    private CarController? car;
    private Rigidbody? body;
    private RandomStream random = new(1);
    private float stuckFor, backOffLeft, backOffSteer;
    private readonly ScriptedPad pad = new();
    private ScriptedHands? hands;
    private ScriptedHabits? habits;
    private ScriptedBoostPads? boostPads;
    private float backOutAfter = 1.5f;
    private ScriptedSkill? Skill => hands?.Skill;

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
        var hud = GamePlayHud.gph;
        if (stopWhenLevelEnds && hud.Exists() && hud.Ended)
        {
            Report(0f, 0f, 0f);
            return;
        }
        if (route is null || !route) route = FindObjectOfType<AIWaypointsContainer>();
        if (route is null || !route || route.waypoints.Count < 2 || car is null || !car)
        {
            Report(0f, 0f, 0f);
            return;
        }
        if (skill is not null && (hands is null || hands.Skill != skill))
        {
            hands = new ScriptedHands(skill, seed);
            habits = new ScriptedHabits(skill);
            topSpeed = MathF.Min(car.maxspeed, skillTopSpeed) * skill.SpeedShare;
            turnSpeed = topSpeed * skill.TurnSpeedShare;
            backOutAfter = skill.BackOutAfterSeconds;
            boostPads = skill.UsesBoostPads ? new ScriptedBoostPads() : null;
        }
        habits?.Tend(gameObject, car);
        float dt = Time.deltaTime;
        var points = route.waypoints;
        progress = NearestFrom(points, progress);

        if (backOffLeft > 0f)
        {
            backOffLeft -= dt;
            Report(backOffSteer, 0f, 1f);
            return;
        }

        var aim = points[Math.Min(points.Count - 1, progress + lookAhead)].position;
        if (boostPads is not null) aim = boostPads.Via(transform, aim);
        var local = transform.InverseTransformPoint(aim);
        if (hands is not null && body is not null && body && Skill!.ReactionSeconds > 0f)
        {
            // A person who reacts late steers for where the car will be by then, not where it is: aim from
            // there (without it the late hands weave from kerb to kerb).
            var ahead = transform.position + body.velocity * Skill.ReactionSeconds;
            local = transform.InverseTransformDirection(aim - ahead);
        }
        float angle = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        // ...and for the way the car will be facing by then, as it is turning now.
        if (hands is not null && body is not null && body) angle -= body.angularVelocity.y * Mathf.Rad2Deg * Skill!.ReactionSeconds;
        // Late hands steer gently: a full turn of the wheel for a bigger angle, so they do not overshoot. Later
        // than a quarter of a second, gentler in proportion to the lateness: a correction steered as hard as a
        // quick one arrives after the car has swung past, and it weaves at full lock, scrubbing off its speed.
        float lockAngle = hands is not null
            ? fullLockAngle * MathF.Max(1f + 3f * Skill!.ReactionSeconds, Skill.ReactionSeconds * 7f)
            : fullLockAngle;
        float stick = Math.Clamp(angle / lockAngle, -1f, 1f);

        // How sharply the road bends over the next few waypoints sets the speed.
        float bend = Bend(points, progress + 1, progress + 4);
        float wanted = Mathf.Lerp(topSpeed, turnSpeed, Mathf.Clamp01(bend / 60f));
        float speed = car.speed;
        bool held = body is not null && body && body.isKinematic;
        stuckFor = !held && speed < 4f && hud.Exists() && hud.isCloseObjective && !hud.isFirstInput ? stuckFor + dt : 0f;
        if (stuckFor > backOutAfter)
        {
            stuckFor = 0f;
            backOffs++;
            backOffLeft = 1f + random.NextFloat() * 0.6f;
            backOffSteer = MathF.Abs(stick) > 0.1f ? -stick : (random.Next(2) == 0 ? -1f : 1f);
            Report(backOffSteer, 0f, 1f);
            return;
        }
        if (speed < wanted) Report(stick, 1f, 0f);
        else Report(stick, 0f, speed > wanted + 15f ? 0.6f : 0f);
    }

    private int NearestFrom(List<Transform> points, int from)
    {
        int best = from;
        float bestDistance = float.MaxValue;
        var here = transform.position;
        // Only a short way back and forth: a track that doubles back must not pull the car's progress across.
        for (int i = Math.Max(0, from - 2); i < Math.Min(points.Count, from + 6); i++)
        {
            float d = (points[i].position - here).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static float Bend(List<Transform> points, int from, int to)
    {
        from = Math.Min(from, points.Count - 2);
        to = Math.Min(to, points.Count - 1);
        if (to <= from) return 0f;
        var a = points[from + 1].position - points[from].position;
        var b = points[to].position - points[to - 1].position;
        a.y = b.y = 0f;
        return Vector3.Angle(a, b);
    }

    private void Report(float stick, float gasTrigger, float brakeTrigger)
    {
        if (hands is not null) (stick, gasTrigger, brakeTrigger) = hands.Filter(stick, gasTrigger, brakeTrigger, car);
        pad.Drive(writeCarInputs, car, gamepadIndex, stick, gasTrigger, brakeTrigger);
    }

    protected override void OnDisable() => pad.Release();
}
