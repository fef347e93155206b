namespace Wreckyard.Vehicles;

/// <summary>
/// How much grip a tyre gives for how much it slips: it rises to a peak (the extremum), then falls to a
/// lower, steady value once the tyre slides (the asymptote). Values are friction coefficients: force is
/// the value times the load on the wheel.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    /// <summary>Scales the whole curve (surfaces and driving presets change this).</summary>
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>A road tyre's grip along its rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.2f, 1.1f, 0.8f, 0.8f);

    /// <summary>A road tyre's grip across its rolling direction (slip is the slip angle in radians).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.3f, 1.05f, 1.0f, 0.75f);

    /// <summary>The friction coefficient at this slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (extremumSlip <= 0f) value = slip >= asymptoteSlip ? asymptoteValue : extremumValue;
        else if (slip <= extremumSlip)
        {
            // A smooth rise that leaves the origin with twice the average slope and arrives flat at the peak.
            float t = slip / extremumSlip;
            value = extremumValue * t * (2f - t);
        }
        else if (slip < asymptoteSlip)
        {
            float t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        else value = asymptoteValue;
        return value * stiffness;
    }

    /// <summary>The highest grip anywhere on the curve.</summary>
    public readonly float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}
