namespace Wreckyard.Vehicles;

/// <summary>
/// An automatic gearbox. Each forward gear covers speeds up to its top speed and multiplies the engine's
/// torque by its ratio; the box shifts up near the top of a gear and down when the car has slowed well
/// into the gear below. A shift takes <see cref="shiftTime"/> seconds, during which no torque reaches the
/// wheels and <see cref="changingGear"/> is true.
/// </summary>
public sealed class Gearbox
{
    /// <summary>Top speed of each gear in km/h.</summary>
    public readonly float[] gearTopSpeed;
    /// <summary>Torque multiplier of each gear; first gear pulls hardest.</summary>
    public readonly float[] gearRatio;

    public float shiftTime = 0.25f;
    /// <summary>Fraction of a gear's top speed at which the box shifts up.</summary>
    public float upshiftAt = 0.92f;
    /// <summary>Fraction of the lower gear's top speed under which the box shifts down.</summary>
    public float downshiftAt = 0.7f;

    public int currentGear { get; private set; }
    public bool changingGear { get; private set; }
    private int targetGear;
    private float shiftTimer;
    private float builtForSpeed = float.NaN;

    public Gearbox(int gears = 6)
    {
        if (gears < 1) throw new ArgumentOutOfRangeException(nameof(gears), "A gearbox needs at least one gear");
        gearTopSpeed = new float[gears];
        gearRatio = new float[gears];
    }

    public int gearCount => gearTopSpeed.Length;

    /// <summary>Spreads the gears over 0..maximum speed: short low gears, long high ones.</summary>
    public void Build(float maximumSpeed)
    {
        if (maximumSpeed == builtForSpeed) return;
        builtForSpeed = maximumSpeed;
        int n = gearTopSpeed.Length;
        // The top gear reaches a little past the car's maximum speed, so the limiter, not the engine's
        // rev ceiling, sets the speed at which the car stops accelerating.
        float top = MathF.Max(maximumSpeed, 1f) * 1.08f;
        for (int i = 0; i < n; i++)
        {
            float f = MathF.Pow((i + 1) / (float)n, 0.8f);
            gearTopSpeed[i] = top * f;
            gearRatio[i] = 0.95f / MathF.Pow(f, 0.55f);
        }
    }

    public float ratio => gearRatio[currentGear];

    /// <summary>How far through the current gear the car is, 0..1 (the engine's speed between idle and its top).</summary>
    public float GearFraction(float speedKmh) => Math.Clamp(speedKmh / gearTopSpeed[currentGear], 0f, 1f);

    /// <summary>Puts the box straight into first with no shift pending (a respawned or righted car).</summary>
    public void Reset()
    {
        currentGear = targetGear = 0;
        changingGear = false;
        shiftTimer = 0f;
    }

    /// <summary>One physics step: picks the gear for this speed and runs a shift in progress.</summary>
    public void Step(float speedKmh, float dt)
    {
        if (changingGear)
        {
            shiftTimer -= dt;
            // A small tolerance keeps a shift of n steps from running n + 1 through float rounding.
            if (shiftTimer > 1e-4f) return;
            changingGear = false;
            currentGear = targetGear;
        }
        int wanted = currentGear;
        if (currentGear < gearTopSpeed.Length - 1 && speedKmh > gearTopSpeed[currentGear] * upshiftAt) wanted = currentGear + 1;
        else if (currentGear > 0 && speedKmh < gearTopSpeed[currentGear - 1] * downshiftAt) wanted = currentGear - 1;
        if (wanted == currentGear) return;
        targetGear = wanted;
        if (shiftTime <= 0f) { currentGear = wanted; return; }
        changingGear = true;
        shiftTimer = shiftTime;
    }
}
