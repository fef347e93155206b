using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

// The game's righting of an overturned car and its rule for the wheels' slip particles.
public partial class GameCarController
{
    /// <summary>Below this speed reading an overturned car counts as stuck.</summary>
    public const float RightingSpeed = 5f;
    /// <summary>Roll angles (degrees, 0..360) outside this open band count as upright enough.</summary>
    public const float RollLow = 60f, RollHigh = 300f;
    /// <summary>Seconds overturned (added over separate spells) before the car is set upright.</summary>
    public const float RightingSeconds = 1f;
    public const float RightingLift = 3f;

    /// <summary>
    /// A slow car lying on its side or roof is set upright (facing world forward) 3 m higher once it has
    /// spent a second so. Never in free style, where landing on the roof is part of the fun.
    /// </summary>
    protected override void CheckOverturned(float dt)
    {
        if (Constant.isFreeStyleMode) return;
        if (speed >= RightingSpeed || rigid is null || rigid.isKinematic) return;
        float z = transform.eulerAngles.z;
        if (z >= RollHigh || z <= RollLow) return;
        resetTime += dt;
        if (resetTime <= RightingSeconds) return;
        var t = transform;
        t.SetPositionAndRotation(t.position + new Vector3(0f, RightingLift, 0f), Quaternion.identity);
        // Put down at rest, so it does not tumble straight back over.
        rigid.velocity = Vector3.zero;
        rigid.angularVelocity = Vector3.zero;
        resetTime = 0f;
    }

    /// <summary>
    /// Only the player's car raises slip smoke on the ground materials, and not on a low-end machine
    /// (where whatever it shows is left as it is); opponents never do.
    /// </summary>
    protected override void UpdateWheelSlipEmission(Wheel wheel)
    {
        var table = GroundMaterials.frictions;
        for (int i = 0; i < table.Count; i++)
        {
            var ground = table[i];
            if (!ReferenceEquals(ground.physicMaterial, wheel.groundMaterial)) continue;
            float s = ground.slip;
            if (wheel.sidewaysSlip > s || wheel.forwardSlip > 2f * s)
            {
                if (!CompareTag("Player")) wheel.SetSlipEmission(false);
                else if (!QualityHandler.isLowEndDevice) wheel.SetSlipEmission(true);
            }
            else wheel.SetSlipEmission(false);
        }
    }
}
