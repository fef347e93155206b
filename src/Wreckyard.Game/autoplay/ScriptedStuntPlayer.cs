using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A stand-in player for the free-style park: added to the player's car, it does what a person does there
/// for the level's objectives — from the start it drives flat out along the run-up it faces, off the big
/// kicker at its end and over the canyon, on straight through whatever follows the landing (the loop), then
/// stops and presses R to be put back at the start, and again. For a flip it takes the run-up in the lane of
/// a striped balloon that hangs over the line of flight; otherwise it keeps to the middle for a clean long
/// jump. Its hands are its skill's (late, wobbling, held to its share of the car's speed); it reports a
/// gamepad, so every press goes through the driving controls and the first-input rule as a player's would.
/// </summary>
public sealed class ScriptedStuntPlayer : MonoBehaviour
{
    public int seed = 1;
    public int gamepadIndex;
    /// <summary>The player it plays as (null: the sure hands of the harness).</summary>
    public ScriptedSkill? skill;
    /// <summary>How far either side of the run-up's line (m) a balloon may hang to be flown at, and how far ahead.</summary>
    public float balloonReach = 8f, balloonAhead = 250f;
    /// <summary>Seconds driven on after the landing (round the loop), and the longest a run may take before R.</summary>
    public float driveOnSeconds = 6f, runSeconds = 40f;
    /// <summary>Stop once the HUD reports the level over.</summary>
    public bool stopWhenLevelEnds = true;

    /// <summary>Runs started, jumps landed, and runs flown at a balloon.</summary>
    public int runs { get; private set; }
    public int landings { get; private set; }
    public int balloonRuns { get; private set; }
    /// <summary>The lane (m across the run-up's line) of the run in progress.</summary>
    public float lane { get; private set; }

    private enum Phase { RunUp, Flying, DrivingOn, Stopping }

    private readonly List<GameObject> balloons = new(8);
    private GameCarController? car;
    private Rigidbody? body;
    private ScriptedHands? hands;
    private RandomStream random = new(1);
    private Phase phase;
    private Vector3 start, along = Vector3.forward;
    private readonly ScriptedPad pad = new();
    private bool started, wentOver;
    private float phaseFor, runFor, readyFor;

    protected override void Awake()
    {
        car = GetComponent<GameCarController>();
        body = GetComponent<Rigidbody>();
        random = new RandomStream((uint)seed);
    }

    /// <summary>Reseeds the player's choices (call before the first frame for a repeatable run).</summary>
    public void Reseed(int value)
    {
        seed = value;
        random = new RandomStream((uint)value);
    }

    protected override void Update()
    {
        var hud = GamePlayHud.gph;
        if (car is null || !car || !hud.Exists() || (stopWhenLevelEnds && hud.Ended))
        {
            Report(0f, 0f, 0f);
            return;
        }
        if (skill is not null && (hands is null || hands.Skill != skill)) hands = new ScriptedHands(skill, seed);
        if (!started)
        {
            // The start faces the run-up: its line is the way the car stands there.
            started = true;
            start = transform.position;
            along = Flat(transform.forward);
            BeginRun();
        }
        float dt = Time.deltaTime;
        phaseFor += dt;
        runFor += dt;
        var offset = transform.position - start;
        float ahead = Vector3.Dot(offset, along);

        // Caught after a fall, or put back by R: a new run from the start.
        if (phase != Phase.RunUp && ahead < 2f && offset.sqrMagnitude < 9f)
        {
            BeginRun();
            ahead = 0f;
        }
        switch (phase)
        {
            case Phase.RunUp:
                // A breath before the gas, each run a little different, as a person's is.
                if (phaseFor < readyFor)
                {
                    Report(0f, 0f, 0f);
                    break;
                }
                if (car.InAir && phaseFor > 1f && ahead > 20f) Enter(Phase.Flying);
                Report(LaneStick(ahead), 1f, 0f);
                break;
            case Phase.Flying:
                if (car.OnGround && !car.InAir)
                {
                    landings++;
                    Enter(Phase.DrivingOn);
                }
                Report(0f, 1f, 0f);
                break;
            case Phase.DrivingOn:
                // The wheel held straight: the loop takes a car round that does not fight it. Once round
                // (over on its roof, then back on its wheels) there is nothing more ahead but the end wall.
                wentOver |= transform.up.y < -0.5f;
                if (phaseFor > driveOnSeconds || (wentOver && transform.up.y > 0.9f && car.OnGround)) Enter(Phase.Stopping);
                Report(0f, 1f, 0f);
                break;
            case Phase.Stopping:
                Report(0f, 0f, 1f);
                if (phaseFor > 4f || (phaseFor > 0.5f && car.speed < 5f)) PressR(hud);
                break;
        }
        if (runFor > runSeconds) PressR(hud);
    }

    private void PressR(GamePlayHud hud)
    {
        hud.Reset();
        BeginRun();
    }

    private void BeginRun()
    {
        runs++;
        runFor = 0f;
        wentOver = false;
        readyFor = hands is not null ? 0.2f + random.NextFloat() * 1.2f : 0f;
        Enter(Phase.RunUp);
        lane = 0f;
        var task = LevelTaskFreeStyle.instance;
        if (task.Exists() && task.isFlipLevel && NearestBalloonLane() is { } x)
        {
            lane = x;
            balloonRuns++;
        }
        else
        {
            // A little off the middle now and then, as a person's line is.
            lane = (random.NextFloat() - 0.5f) * 1.5f;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFor = 0f;
    }

    // The lane of a balloon over the line of flight, the one nearest the middle (a seeded pick between equals).
    private float? NearestBalloonLane()
    {
        GameObject.FindGameObjectsWithTag("Flip", balloons);
        var across = Vector3.Cross(Vector3.up, along);
        float? best = null;
        float bestAbs = float.MaxValue;
        bool left = random.Next(2) == 0;
        for (int i = 0; i < balloons.Count; i++)
        {
            var b = balloons[i];
            if (!b || !b.activeInHierarchy) continue;
            var d = b.transform.position - start;
            float forward = Vector3.Dot(d, along), side = Vector3.Dot(d, across);
            if (forward < 0f || forward > balloonAhead || MathF.Abs(side) > balloonReach) continue;
            float score = MathF.Abs(side) + (side < 0f == left ? 0f : 0.01f);
            if (score < bestAbs)
            {
                bestAbs = score;
                best = side;
            }
        }
        return best;
    }

    // Along the run-up's line, this far across it: it aims at a point on its lane a way ahead (farther the
    // faster it goes), as the track driver aims along its road, so it settles on the lane instead of weaving.
    private float LaneStick(float ahead)
    {
        var across = Vector3.Cross(Vector3.up, along);
        float speed = body is not null && body ? body.velocity.magnitude : 0f;
        var aim = start + along * (ahead + 12f + 0.5f * speed) + across * lane;
        var from = transform.position;
        float reaction = hands?.Skill.ReactionSeconds ?? 0f;
        // It steers for where the car will be, and the way it will face, a moment on (by the time late hands
        // act, and never less than the car takes to answer the wheel): without that it swings past its lane.
        float lead = MathF.Max(reaction, 0.15f);
        if (body is not null && body) from += body.velocity * lead;
        var local = transform.InverseTransformDirection(aim - from);
        float angle = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        if (body is not null && body) angle -= body.angularVelocity.y * Mathf.Rad2Deg * lead;
        return Math.Clamp(angle / (FullLockAngle * (1f + 3f * reaction)), -1f, 1f);
    }

    private const float FullLockAngle = 20f;

    private static Vector3 Flat(Vector3 v)
    {
        v.y = 0f;
        return v.sqrMagnitude > 1e-6f ? v.normalized : Vector3.forward;
    }

    private void Report(float stick, float gasTrigger, float brakeTrigger)
    {
        if (hands is not null) (stick, gasTrigger, brakeTrigger) = hands.Filter(stick, gasTrigger, brakeTrigger, car);
        else
        {
            // The harness's sure hands push a nudge past the stick's dead zone: the fine corrections that
            // hold a lane two metres from a kicker's edge are all under it. (A person's late, wobbling hands
            // do not: pushed past it a nudge is a jolt, and late jolts swing the car from side to side.)
            float dead = ControlBindings.DeadZone;
            stick = MathF.Abs(stick) < 0.02f ? 0f : MathF.Sign(stick) * MathF.Min(1f, dead + 0.01f + (1f - dead) * MathF.Abs(stick));
        }
        pad.index = gamepadIndex;
        pad.Report(stick, gasTrigger, brakeTrigger);
    }

    protected override void OnDisable() => pad.Release();
}
