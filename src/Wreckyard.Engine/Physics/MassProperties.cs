using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>A symmetric 3×3 inertia tensor, for summing the parts of a body before Jitter2 gets it.</summary>
internal struct Inertia
{
    public float xx, yy, zz, xy, xz, yz;

    public static Inertia Diagonal(float x, float y, float z) => new() { xx = x, yy = y, zz = z };

    public static Inertia operator +(Inertia a, Inertia b) => new()
    {
        xx = a.xx + b.xx, yy = a.yy + b.yy, zz = a.zz + b.zz, xy = a.xy + b.xy, xz = a.xz + b.xz, yz = a.yz + b.yz,
    };

    public static Inertia operator *(Inertia a, float s) => new()
    {
        xx = a.xx * s, yy = a.yy * s, zz = a.zz * s, xy = a.xy * s, xz = a.xz * s, yz = a.yz * s,
    };

    /// <summary>R·I·Rᵀ: the same tensor seen from axes rotated by <paramref name="q"/>.</summary>
    public readonly Inertia Rotated(Quaternion q)
    {
        if (q.IsIdentity()) return this;
        Vector3 c0 = q * Vector3.right, c1 = q * Vector3.up, c2 = q * Vector3.forward;
        // rows of R are (c0.x, c1.x, c2.x) etc.; M = R·I
        float[] r = { c0.x, c1.x, c2.x, c0.y, c1.y, c2.y, c0.z, c1.z, c2.z };
        float[] i = { xx, xy, xz, xy, yy, yz, xz, yz, zz };
        var m = new float[9];
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
                m[a * 3 + b] = r[a * 3] * i[b] + r[a * 3 + 1] * i[3 + b] + r[a * 3 + 2] * i[6 + b];
        float E(int a, int b) => m[a * 3] * r[b * 3] + m[a * 3 + 1] * r[b * 3 + 1] + m[a * 3 + 2] * r[b * 3 + 2];
        return new Inertia { xx = E(0, 0), yy = E(1, 1), zz = E(2, 2), xy = E(0, 1), xz = E(0, 2), yz = E(1, 2) };
    }

    /// <summary>Moves the reference point by <paramref name="d"/> (parallel axis theorem) for a part of mass <paramref name="m"/>.</summary>
    public readonly Inertia Shifted(float m, Vector3 d) => this + new Inertia
    {
        xx = m * (d.y * d.y + d.z * d.z), yy = m * (d.x * d.x + d.z * d.z), zz = m * (d.x * d.x + d.y * d.y),
        xy = -m * d.x * d.y, xz = -m * d.x * d.z, yz = -m * d.y * d.z,
    };

    public readonly JSymmetricMatrix ToJ()
    {
        var s = JSymmetricMatrix.Zero;
        s.M11 = xx; s.M22 = yy; s.M33 = zz; s.M12 = xy; s.M13 = xz; s.M23 = yz;
        return s;
    }
}

/// <summary>Volume, centroid and unit-density inertia of one collider, in the frame of the body it belongs to.</summary>
internal struct PartMass
{
    public float volume;
    public Vector3 centroid;
    public Inertia inertia;
}
