using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles;

/// <summary>What a wheel kicks up when it slides on a surface (looks in <see cref="SlipParticleLooks"/>).</summary>
public enum SlipParticleKind
{
    None = 0,
    Smoke = 1,
    Dust = 2,
    Mud = 3,
    Grass = 4,
}

/// <summary>One row of the ground-material table: how a surface grips and what sliding on it shows.</summary>
public sealed class GroundMaterial
{
    public string name = "";
    /// <summary>The physics material that marks the surface (null: colliders without one).</summary>
    public PhysicMaterial? physicMaterial;
    public float forwardStiffness = 1f;
    public float sidewaysStiffness = 1f;
    /// <summary>
    /// Slip threshold: a wheel counts as sliding when its sideways slip exceeds this, or its forward slip
    /// exceeds twice this.
    /// </summary>
    public float slip = 0.25f;
    /// <summary>Extra rolling drag of a soft surface, as a fraction of the load (sand, mud).</summary>
    public float rollingDrag;
    public SlipParticleKind particleKind = SlipParticleKind.Smoke;
    /// <summary>Whether sliding leaves tyre marks.</summary>
    public bool skidmark = true;
    /// <summary>Width of the marks on this surface, metres; 0 keeps the skid marks' own (soft ground leaves wide ruts).</summary>
    public float markWidth;
    /// <summary>Colour of the marks on this surface; null keeps the skid marks' own.</summary>
    public Color32? markColor;

    /// <summary>The slide test of the table: sideways past the threshold, or forward past twice it.</summary>
    public bool IsSlipping(float forwardSlip, float sidewaysSlip) => sidewaysSlip > slip || forwardSlip > 2f * slip;
}

/// <summary>
/// The ground-material table: physics material → grip, slip threshold and particle kind. The first row
/// also serves any surface the table does not list.
/// </summary>
public static class GroundMaterials
{
    public static readonly List<GroundMaterial> frictions = new();

    static GroundMaterials() => ResetStatics();

    [StaticReset(Order = 10)]
    internal static void ResetStatics()
    {
        frictions.Clear();
        frictions.Add(new GroundMaterial { name = "Asphalt", physicMaterial = null, slip = 0.25f, particleKind = SlipParticleKind.Smoke });
    }

    /// <summary>The row whose physics material is <paramref name="material"/>, or −1 when the table does not list it.</summary>
    public static int IndexOf(PhysicMaterial? material)
    {
        for (int i = 0; i < frictions.Count; i++)
            if (ReferenceEquals(frictions[i].physicMaterial, material)) return i;
        return -1;
    }

    /// <summary>The row for this material, falling back to the first row.</summary>
    public static GroundMaterial? For(PhysicMaterial? material)
    {
        int i = IndexOf(material);
        if (i >= 0) return frictions[i];
        return frictions.Count > 0 ? frictions[0] : null;
    }

    /// <summary>Adds a row, or replaces the one with the same physics material.</summary>
    public static GroundMaterial Add(GroundMaterial material)
    {
        int i = IndexOf(material.physicMaterial);
        if (i >= 0) frictions[i] = material;
        else frictions.Add(material);
        return material;
    }
}
