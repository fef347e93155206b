namespace Wreckyard.Vehicles;

/// <summary>What one tyre works with in one physics step.</summary>
public struct TyreInput
{
    /// <summary>Force pressing the tyre onto the ground, newtons.</summary>
    public float load;
    /// <summary>Ground speed of the contact patch along and across the tyre, m/s.</summary>
    public float forwardSpeed;
    public float sidewaysSpeed;
    /// <summary>The share of the car's mass this wheel carries: what its forces have to move in one step.</summary>
    public float massShare;
    public float dt;
    /// <summary>Engine force at the contact patch, signed along the tyre.</summary>
    public float driveForce;
    /// <summary>Largest brake force the brake can give, newtons (always opposing the motion).</summary>
    public float brakeForce;
    public bool handbrake;
    public bool antiLock;
    /// <summary>Rear grip left while the handbrake locks the wheel.</summary>
    public float handbrakeSidewaysGrip;
    public WheelFrictionCurve forwardFriction;
    public WheelFrictionCurve sidewaysFriction;
}

/// <summary>What the tyre gives back: forces along and across it, and how much it slips.</summary>
public struct TyreOutput
{
    public float forwardForce;
    public float sidewaysForce;
    /// <summary>Slip along the tyre, ≥ 0: wheel spin or lock-up relative to the ground speed.</summary>
    public float forwardSlip;
    /// <summary>Slip across the tyre, ≥ 0: the slip angle in radians, faded out near a standstill.</summary>
    public float sidewaysSlip;
    /// <summary>Speed of the tyre's tread, m/s (the ground speed when it rolls, more when it spins, 0 when locked).</summary>
    public float treadSpeed;
}

/// <summary>
/// A quasi-static tyre. Across the tyre the force follows the sideways friction curve by slip angle; along
/// it the tyre passes the requested drive and brake force until the request exceeds its peak grip, then
/// spins or locks and slides on the curve's lower tail. Forces never ask for more than would stop the
/// wheel's share of the car in one step, so a parked car rests without jitter at any step size.
/// </summary>
public static class TyreModel
{
    /// <summary>Part of the one-step stopping force a tyre may use: less than all keeps four coupled wheels from overshooting.</summary>
    public const float StepResponse = 0.6f;
    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public const float RollingResistance = 0.012f;
    /// <summary>Below this ground speed (m/s) slip readings fade out, so a parked car reads no slip.</summary>
    public const float SlipFadeSpeed = 1f;

    public static void Solve(in TyreInput input, out TyreOutput output)
    {
        output = default;
        float load = input.load;
        float vLong = input.forwardSpeed, vLat = input.sidewaysSpeed;
        float planeSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        float fade = MathF.Min(1f, planeSpeed / SlipFadeSpeed);
        output.treadSpeed = vLong;
        if (load <= 0f || input.dt <= 0f) return;
        float stopScale = input.massShare / input.dt * StepResponse;

        // Across the tyre.
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Abs(vLong)) * fade;
        float sideMu = input.sidewaysFriction.Evaluate(slipAngle);
        if (input.handbrake) sideMu *= input.handbrakeSidewaysGrip;
        float sideLimit = sideMu * load;
        float lateral = Math.Clamp(-vLat * stopScale, -sideLimit, sideLimit);
        output.sidewaysSlip = slipAngle;

        // Along the tyre.
        var fwd = input.forwardFriction;
        float stopLong = -vLong * stopScale;
        float longitudinal;
        if (input.handbrake)
        {
            float slideMu = fwd.Evaluate(fwd.asymptoteSlip);
            longitudinal = Math.Clamp(stopLong, -slideMu * load, slideMu * load);
            output.forwardSlip = fade;
            output.treadSpeed = 0f;
        }
        else
        {
            float brake = Math.Clamp(stopLong, -input.brakeForce, input.brakeForce);
            float roll = Math.Clamp(stopLong, -RollingResistance * load, RollingResistance * load);
            float request = input.driveForce + brake + (input.driveForce == 0f && input.brakeForce == 0f ? roll : 0f);
            float grip = fwd.extremumValue * fwd.stiffness * load;
            float magnitude = MathF.Abs(request);
            if (magnitude <= grip || grip <= 0f)
            {
                longitudinal = grip > 0f ? request : 0f;
                output.forwardSlip = grip > 0f ? magnitude / grip * fwd.extremumSlip : 0f;
            }
            else
            {
                bool braking = MathF.Abs(brake) > MathF.Abs(input.driveForce);
                if (braking && input.antiLock)
                {
                    // The brake is eased just short of locking: peak grip, peak slip.
                    longitudinal = MathF.Sign(request) * grip;
                    output.forwardSlip = fwd.extremumSlip;
                }
                else
                {
                    float excess = (magnitude - grip) / grip;
                    float slip = fwd.extremumSlip + excess * (fwd.asymptoteSlip - fwd.extremumSlip);
                    longitudinal = MathF.Sign(request) * fwd.Evaluate(slip) * load;
                    output.forwardSlip = slip;
                    if (braking) output.treadSpeed = vLong * MathF.Max(0f, 1f - slip);
                    else output.treadSpeed = vLong + MathF.Sign(request) * slip * MathF.Max(MathF.Abs(vLong), 1f);
                }
            }
        }

        // One tyre, one patch of grip: what it gives along the tyre it cannot also give across it.
        float limit = MathF.Max(fwd.Peak, input.sidewaysFriction.Peak) * load;
        float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > limit && total > 0f)
        {
            float k = limit / total;
            longitudinal *= k;
            lateral *= k;
        }
        output.forwardForce = longitudinal;
        output.sidewaysForce = lateral;
    }
}
