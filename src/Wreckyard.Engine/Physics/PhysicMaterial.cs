namespace Wreckyard.Engine.Physics;

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>
/// Surface behaviour of a collider. The identity matters as much as the numbers: the wheels look the
/// material under them up in the ground-material table.
/// </summary>
public class PhysicMaterial : Object, ICopyable<PhysicMaterial>
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) { this.name = name; }

    public PhysicMaterial Copy() => new(name)
    {
        dynamicFriction = dynamicFriction, staticFriction = staticFriction, bounciness = bounciness,
        frictionCombine = frictionCombine, bounceCombine = bounceCombine,
    };

    /// <summary>What a collider without a material behaves as.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    /// <summary>The stronger rule wins: Maximum over Multiply over Minimum over Average.</summary>
    internal static float Combine(float a, float b, PhysicMaterialCombine ra, PhysicMaterialCombine rb)
    {
        var rule = (PhysicMaterialCombine)System.Math.Max((int)ra, (int)rb);
        return rule switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
