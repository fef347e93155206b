using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles;

public partial class CarController
{
    /// <summary>Sparks thrown by the hardest contacts; lighter ones throw fewer.</summary>
    public int maxSparks = 24;

    /// <summary>
    /// The car's contact handling, called when its body starts touching another. The default throws sparks
    /// at the first contact point and, when the contact is at least <see cref="minimumCollisionForce"/>,
    /// plays the crash sound and dents the body. Override it to add rules; call the three operations in
    /// whatever order the rules need.
    /// </summary>
    protected virtual void OnCarCollision(Collision collision)
    {
        EmitSparks(collision);
        if (collision.contactCount == 0 || collision.relativeVelocity.magnitude < minimumCollisionForce) return;
        PlayCrashSound(collision);
        DentBody(collision);
    }

    /// <summary>Throws sparks at the contact's first point (nothing for a contact without points or a car without sparks).</summary>
    public void EmitSparks(Collision collision)
    {
        if (collision.contactCount == 0) return;
        EmitSparks(collision.GetContact(0).point, collision.relativeVelocity.magnitude);
    }

    /// <summary>Throws sparks at a point, more the harder the impact (m/s).</summary>
    public void EmitSparks(Vector3 point, float impact)
    {
        if (sparks is null || !sparks) return;
        float strength = minimumCollisionForce > 0f ? impact / (minimumCollisionForce * 4f) : 1f;
        int count = Math.Max(2, (int)(maxSparks * Math.Clamp(strength, 0.1f, 1f)));
        sparks.EmitAt(point, count);
    }

    /// <summary>The crash grade of an impact of this strength (m/s): light under twice the minimum collision force, heavy from four times it.</summary>
    public CrashGrade GradeImpact(float impact)
    {
        float min = MathF.Max(0.01f, minimumCollisionForce);
        if (impact >= min * 4f) return CrashGrade.Heavy;
        if (impact >= min * 2f) return CrashGrade.Medium;
        return CrashGrade.Light;
    }

    /// <summary>
    /// Plays the crash sound graded by the contact's relative speed; against another car, metal on metal, the
    /// ringing panels of a metal hit of the same grade sound over it.
    /// </summary>
    public void PlayCrashSound(Collision collision)
    {
        float impact = collision.relativeVelocity.magnitude;
        PlayCrashSound(impact);
        var other = collision.gameObject;
        if (other && other.GetComponent<CarController>()) PlayMetalHitSound(impact);
    }

    /// <summary>Plays the crash sound for an impact of this strength (m/s); louder the harder.</summary>
    public void PlayCrashSound(float impact) => PlayGraded(impact, VehicleSounds.CrashLight, VehicleSounds.CrashMedium, VehicleSounds.CrashHeavy, 1f);

    /// <summary>Plays the metal hit for an impact of this strength (m/s), graded as the crash sounds are.</summary>
    public void PlayMetalHitSound(float impact) => PlayGraded(impact, VehicleSounds.MetalHitLight, VehicleSounds.MetalHitMedium, VehicleSounds.MetalHitHeavy, 0.8f);

    private void PlayGraded(float impact, string light, string medium, string heavy, float scale)
    {
        var clip = VehicleSounds.Clip(GradeImpact(impact) switch
        {
            CrashGrade.Heavy => heavy,
            CrashGrade.Medium => medium,
            _ => light,
        });
        if (clip is null || crashSound is null || !crashSound) return;
        float min = MathF.Max(0.01f, minimumCollisionForce);
        crashSound.PlayOneShot(clip, scale * Math.Clamp(0.5f + impact / (min * 8f), 0.5f, 1f));
    }

    /// <summary>Plays a clip once from the car's own place (the source its crashes sound from), over whatever it plays.</summary>
    public void PlayCarSound(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || crashSound is null || !crashSound) return;
        crashSound.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Dents the body around the contact's points (nothing for a car without deformation).</summary>
    public void DentBody(Collision collision)
    {
        if (deformation is null || !deformation) return;
        deformation.Dent(collision, minimumCollisionForce);
    }
}
