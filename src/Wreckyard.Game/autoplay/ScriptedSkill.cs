using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// How one kind of scripted player plays: how late its hands follow what it sees, how much of the car's
/// speed it dares, how much its steering wobbles, and which of the game's tools it knows to use. The balance
/// bench plays every level with each; <c>--autoplay</c> puts the median one on the player's car.
/// </summary>
/// <param name="ReactionSeconds">Seconds between a change in what the driver wants and its hands doing it (steering late, braking late).</param>
/// <param name="SpeedShare">The share of the car's top speed it drives at, at most.</param>
/// <param name="TurnSpeedShare">The share of its straight-line speed it slows to for a turn (lower brakes earlier and harder).</param>
/// <param name="SteeringNoise">How far (stick, 0-1) its steering wanders off what it means to do, changing a few times a second.</param>
/// <param name="BackOutAfterSeconds">Seconds stalled against something before it backs out.</param>
/// <param name="TakesShields">Fetches a shield pick-up before a ram.</param>
/// <param name="RepairBelow">Repairs when its health falls below this share (0: never repairs).</param>
/// <param name="UsesBoostPads">Steers over a boost pad near its way.</param>
/// <param name="ResetAfterSeconds">Presses R after this many seconds stuck in one place (0: never).</param>
public sealed record ScriptedSkill(
    string Name,
    float ReactionSeconds,
    float SpeedShare,
    float TurnSpeedShare,
    float SteeringNoise,
    float BackOutAfterSeconds,
    bool TakesShields,
    float RepairBelow,
    bool UsesBoostPads,
    float ResetAfterSeconds)
{
    public static readonly ScriptedSkill Novice = new("novice", ReactionSeconds: 0.45f, SpeedShare: 0.70f, TurnSpeedShare: 0.40f,
        SteeringNoise: 0.15f, BackOutAfterSeconds: 2.5f, TakesShields: false, RepairBelow: 0f, UsesBoostPads: false, ResetAfterSeconds: 0f);

    public static readonly ScriptedSkill Median = new("median", ReactionSeconds: 0.25f, SpeedShare: 0.85f, TurnSpeedShare: 0.50f,
        SteeringNoise: 0.08f, BackOutAfterSeconds: 1.5f, TakesShields: true, RepairBelow: 0.25f, UsesBoostPads: false, ResetAfterSeconds: 0f);

    public static readonly ScriptedSkill Expert = new("expert", ReactionSeconds: 0.12f, SpeedShare: 1.00f, TurnSpeedShare: 0.55f,
        SteeringNoise: 0.02f, BackOutAfterSeconds: 1.0f, TakesShields: true, RepairBelow: 0.45f, UsesBoostPads: true, ResetAfterSeconds: 3f);

    /// <summary>The three, from the least to the most able.</summary>
    public static readonly IReadOnlyList<ScriptedSkill> All = new[] { Novice, Median, Expert };

    /// <summary>The skill of this name (novice, median, expert); null for another.</summary>
    public static ScriptedSkill? Named(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>The table as a Markdown table, for the balance notes.</summary>
    public static string MarkdownTable()
    {
        var lines = new List<string>
        {
            "| player | reaction (s) | speed share | turn speed share | steering noise | backs out after (s) | takes shields | repairs below | boost pads | R after stuck (s) |",
            "|---|---|---|---|---|---|---|---|---|---|",
        };
        foreach (var s in All)
            lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"| {s.Name} | {s.ReactionSeconds:0.00} | {s.SpeedShare:0.00} | {s.TurnSpeedShare:0.00} | {s.SteeringNoise:0.00} | {s.BackOutAfterSeconds:0.0} | {(s.TakesShields ? "yes" : "no")} | {(s.RepairBelow > 0f ? s.RepairBelow.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "never")} | {(s.UsesBoostPads ? "yes" : "no")} | {(s.ResetAfterSeconds > 0f ? s.ResetAfterSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : "never")} |"));
        return string.Join("\n", lines);
    }
}

/// <summary>
/// A scripted player's hands: what its driver wants goes through them before it reaches the pad — late by the
/// skill's reaction time, the stick wobbling by its noise, the throttle let off above its share of the car's
/// top speed. Both scripted drivers use one, so a skill means the same in the arena and on a track.
/// </summary>
public sealed class ScriptedHands
{
    private const int Capacity = 128;
    private readonly float[] times = new float[Capacity], sticks = new float[Capacity], gases = new float[Capacity], brakes = new float[Capacity];
    private int head, count;
    private RandomStream random;
    private float wobble, wobbleTarget, nextWobbleAt;

    public ScriptedSkill Skill { get; }

    public ScriptedHands(ScriptedSkill skill, int seed)
    {
        Skill = skill;
        random = new RandomStream((uint)(seed * 7919 + 17));
    }

    /// <summary>What the hands do now, given what the driver wants now.</summary>
    public (float stick, float gas, float brake) Filter(float stick, float gas, float brake, CarController? car)
    {
        float now = Time.time;
        int slot = (head + count) % Capacity;
        if (count == Capacity) head = (head + 1) % Capacity; else count++;
        times[slot] = now;
        sticks[slot] = stick;
        gases[slot] = gas;
        brakes[slot] = brake;
        // The newest wish that is at least the reaction time old.
        while (count > 1 && now - times[(head + 1) % Capacity] >= Skill.ReactionSeconds)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        float s = sticks[head], g = gases[head], b = brakes[head];

        if (Skill.SteeringNoise > 0f)
        {
            if (now >= nextWobbleAt)
            {
                wobbleTarget = (random.NextFloat() * 2f - 1f) * Skill.SteeringNoise;
                nextWobbleAt = now + 0.2f + random.NextFloat() * 0.4f;
            }
            wobble += (wobbleTarget - wobble) * Math.Clamp(Time.deltaTime * 6f, 0f, 1f);
            s = Math.Clamp(s + wobble, -1f, 1f);
        }
        if (car is not null && car && Skill.SpeedShare < 1f && car.speed > car.maxspeed * Skill.SpeedShare) g = 0f;
        return (s, g, b);
    }
}

/// <summary>
/// What a scripted player does besides driving, as its skill knows to: presses REPAIR when its health runs
/// low, and R when it has been stuck in one place a while.
/// </summary>
public sealed class ScriptedHabits
{
    private readonly ScriptedSkill skill;
    private HealthScript? health;
    private GameObject? healthOf;
    private Vector3 anchor;
    private float stillFor, nextRepairAt;

    public ScriptedHabits(ScriptedSkill skill) => this.skill = skill;

    /// <summary>Presses made so far (for the bench's counts).</summary>
    public int repairsPressed { get; private set; }
    public int resetsPressed { get; private set; }

    public void Tend(GameObject car, CarController? controller)
    {
        var hud = GamePlayHud.gph;
        if (!hud.Exists() || !hud.isCloseObjective || hud.isFirstInput || hud.Ended) return;
        if (skill.RepairBelow > 0f && Time.time >= nextRepairAt)
        {
            if (!ReferenceEquals(healthOf, car))
            {
                health = car.GetComponent<HealthScript>();
                healthOf = car;
            }
            if (health.Exists() && health.startingHealth > 0f && health.currentHealth / health.startingHealth < skill.RepairBelow && hud.RepairButton.Exists())
            {
                // A person presses now and then, not every frame.
                nextRepairAt = Time.time + 1f;
                repairsPressed++;
                hud.RepairButton.ondownRepair();
            }
        }
        if (skill.ResetAfterSeconds > 0f && controller is not null && controller)
        {
            var here = car.transform.position;
            if ((here - anchor).sqrMagnitude > 4f)
            {
                anchor = here;
                stillFor = 0f;
            }
            else if ((stillFor += Time.deltaTime) >= skill.ResetAfterSeconds)
            {
                stillFor = 0f;
                resetsPressed++;
                hud.Reset();
            }
        }
    }
}

/// <summary>
/// The gamepad a scripted player holds: what it presses goes to the input feed (only when it changes), so it
/// drives through the on-screen driving controls and the first-input rule as a player's pad would.
/// </summary>
public sealed class ScriptedPad
{
    public int index;
    /// <summary>What was reported last: stick x, gas trigger, brake trigger.</summary>
    public float steer { get; private set; }
    public float gas { get; private set; }
    public float brake { get; private set; }
    public bool reporting { get; private set; }

    public void Report(float stick, float gasTrigger, float brakeTrigger)
    {
        if (!reporting || stick != steer || gasTrigger != gas || brakeTrigger != brake)
            InputFeed.Gamepad(index, new GamepadState(true, new Vector2(stick, 0f), Vector2.zero, brakeTrigger, gasTrigger, 0u));
        steer = stick;
        gas = gasTrigger;
        brake = brakeTrigger;
        reporting = true;
    }

    /// <summary>
    /// Drives <paramref name="car"/>'s inputs straight when <paramref name="direct"/>, or else reports on pad
    /// <paramref name="padIndex"/>. The car's inputs are written every frame: nothing else may have set them meanwhile.
    /// </summary>
    public void Drive(bool direct, CarController? car, int padIndex, float stick, float gasTrigger, float brakeTrigger)
    {
        if (!direct)
        {
            index = padIndex;
            Report(stick, gasTrigger, brakeTrigger);
        }
        else if (car is not null && car)
        {
            car.steerInput = stick;
            car.gasInput = gasTrigger;
            car.brakeInput = brakeTrigger;
        }
    }

    /// <summary>Hands off: a held trigger must not keep driving after the player is gone.</summary>
    public void Release()
    {
        if (reporting) InputFeed.Gamepad(index, GamepadState.Disconnected);
        reporting = false;
        steer = gas = brake = 0f;
    }
}
