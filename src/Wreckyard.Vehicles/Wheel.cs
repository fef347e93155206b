using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>Where and how a wheel touched the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The tyre's rolling and sideways directions on the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force, newtons.</summary>
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider? collider;
}

/// <summary>
/// A raycast wheel. Its object sits at the top of the suspension's travel; each physics step its car casts
/// a ray down by <see cref="suspensionDistance"/> + <see cref="radius"/>, springs and damps the body on
/// what it finds, and works out the tyre's forces. The wheel's model (a separate transform) is moved to
/// the wheel's centre, steered and spun every frame.
/// </summary>
public class Wheel : MonoBehaviour
{
    /// <summary>The visible wheel, posed every frame (may be null).</summary>
    public Transform? wheelModel;
    public float radius = 0.34f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.22f;
    /// <summary>Spring rate N/m and damper N·s/m; 0 lets the car size them from its mass.</summary>
    public float spring;
    public float damper;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    public bool canSteer;
    public bool canPower;
    public bool canBrake = true;
    public bool canHandbrake;
    /// <summary>Particles thrown up while the wheel slides; whether they emit is decided per frame.</summary>
    public ParticleSystem? slipParticles;

    // State of the last physics step.
    public bool isGrounded;
    public WheelHit hit;
    public float forwardSlip;
    public float sidewaysSlip;
    /// <summary>The physics material under the wheel (null when airborne or on a collider without one).</summary>
    public PhysicMaterial? groundMaterial;
    /// <summary>Row of the ground-material table under the wheel, −1 when airborne or not listed.</summary>
    public int groundMaterialIndex = -1;
    /// <summary>How far the spring is compressed, 0 (hanging) to 1 (bottomed out).</summary>
    public float compression;
    /// <summary>Force pressing the tyre onto the ground, newtons.</summary>
    public float load;
    public float steerAngle;
    /// <summary>Drive force requested at the contact patch and the brake force available, newtons.</summary>
    public float driveForce;
    public float brakeForce;
    public bool handbrake;
    /// <summary>Wheel speed in revolutions per minute (signed: positive rolling forward).</summary>
    public float rpm;
    /// <summary>Spin angle of the model, degrees.</summary>
    public float rotation;
    /// <summary>Last skid-mark section this wheel laid, −1 when not marking.</summary>
    public int lastSkidmark = -1;
    /// <summary>Whether the slip particles are meant to emit (set by the car's slip-emission step).</summary>
    public bool slipEmission;
    /// <summary>The ground kind whose look the slip particles wear (they are built as tyre smoke).</summary>
    public SlipParticleKind slipLook = SlipParticleKind.Smoke;

    internal float hitDistance;
    internal float treadSpeed;
    internal Vector3 forcePoint;

    /// <summary>Distance from the wheel's object down to the wheel's centre, for posing the model.</summary>
    public float currentLength => isGrounded ? Math.Clamp(hitDistance - radius, 0f, suspensionDistance) : suspensionDistance;

    /// <summary>Switches the slip particles' emission on or off (nothing when the wheel has none).</summary>
    public void SetSlipEmission(bool on)
    {
        slipEmission = on;
        if (slipParticles is null || !slipParticles) return;
        var emission = slipParticles.emission;
        if (emission.enabled != on) emission.enabled = on;
    }

    /// <summary>Gives the slip particles the look of the ground under the wheel when that kind changes.</summary>
    public void MatchSlipLook()
    {
        if (!isGrounded || groundMaterialIndex < 0 || groundMaterialIndex >= GroundMaterials.frictions.Count) return;
        var kind = GroundMaterials.frictions[groundMaterialIndex].particleKind;
        if (kind == slipLook || SlipParticleLooks.Of(kind) is not { } look) return;
        slipLook = kind;
        if (slipParticles is not null && slipParticles) SlipParticleLooks.Apply(slipParticles, look);
    }

    /// <summary>Poses the model at the wheel's centre with steer and spin.</summary>
    internal void PoseModel(Transform car, float dt)
    {
        rotation = (rotation + rpm * 6f * dt) % 360f;
        ShowPose(car, rotation, steerAngle, currentLength);
    }

    /// <summary>
    /// Poses the model as a wheel turned <paramref name="spin"/> degrees about its axle, steered
    /// <paramref name="steer"/> degrees and hanging <paramref name="length"/> metres down its suspension
    /// (what a replay shows; the wheel's own state is left alone).
    /// </summary>
    public void ShowPose(Transform car, float spin, float steer, float length)
    {
        if (wheelModel is null || !wheelModel) return;
        var pose = Quaternion.Euler(0f, steer, 0f) * Quaternion.Euler(spin, 0f, 0f);
        if (wheelModel.parent == car && transform.parent == car)
        {
            // Posed in the car's own axes, the model moves with the body however the body is drawn.
            wheelModel.SetLocalPositionAndRotation(transform.localPosition - Vector3.up * length, pose);
            return;
        }
        var centre = transform.position - car.up * length;
        wheelModel.SetPositionAndRotation(centre, car.rotation * pose);
    }
}
