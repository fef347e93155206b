using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>Told of every dent and repair step a car's body takes (the game's replay recorder listens).</summary>
public interface IDentListener
{
    /// <summary>A dent at a world point along a world vector, in the units the denting car works in.</summary>
    void Dented(Component car, Vector3 worldPoint, Vector3 dent);
    /// <summary>A repair step that closed <paramref name="share"/> of every dent.</summary>
    void Repaired(Component car, float share);
}

/// <summary>The vertex arithmetic of denting and repairing a body mesh, on plain spans (mesh-local space).</summary>
public static class Dents
{
    /// <summary>The one listener to dents and repairs; null: none.</summary>
    public static IDentListener? listener;

    [StaticReset]
    private static void ResetStatics() => listener = null;

    /// <summary>
    /// Pushes every vertex within <paramref name="radius"/> of <paramref name="point"/> along <paramref name="dent"/>,
    /// fully at the point and fading linearly to nothing at the radius, plus a little random jitter so a
    /// dent looks crumpled rather than pressed. No vertex ends further than <paramref name="maximumDamage"/>
    /// from its undamaged place (0 or less: no limit). Returns how many vertices moved.
    /// </summary>
    public static int Dent(Span<Vector3> vertices, ReadOnlySpan<Vector3> original, Vector3 point, Vector3 dent,
        float radius, float maximumDamage, float jitter)
    {
        if (radius <= 0f) return 0;
        int moved = 0;
        float radiusSq = radius * radius;
        int n = Math.Min(vertices.Length, original.Length);
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            float dx = v.x - point.x, dy = v.y - point.y, dz = v.z - point.z;
            float dSq = dx * dx + dy * dy + dz * dz;
            if (dSq >= radiusSq) continue;
            float falloff = (radius - MathF.Sqrt(dSq)) / radius;
            v += dent * falloff;
            if (jitter > 0f) v += Random.onUnitSphere * jitter;
            if (maximumDamage > 0f)
            {
                var o = original[i];
                var offset = v - o;
                float m = offset.magnitude;
                if (m > maximumDamage) v = o + offset * (maximumDamage / m);
            }
            vertices[i] = v;
            moved++;
        }
        return moved;
    }

    /// <summary>
    /// Eases every vertex toward its undamaged place by <paramref name="fraction"/> of the remaining gap.
    /// Returns the largest gap left, so the caller knows when the body is whole again.
    /// </summary>
    public static float Repair(Span<Vector3> vertices, ReadOnlySpan<Vector3> original, float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        float largest = 0f;
        int n = Math.Min(vertices.Length, original.Length);
        for (int i = 0; i < n; i++)
        {
            var o = original[i];
            var v = vertices[i];
            v += (o - v) * fraction;
            vertices[i] = v;
            float gap = (o - v).magnitude;
            if (gap > largest) largest = gap;
        }
        return largest;
    }
}
