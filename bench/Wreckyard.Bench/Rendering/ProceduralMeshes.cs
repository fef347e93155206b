/*
 * Builds the ground and the car as flat lists of coloured triangles that both renderers copy into
 * their own mesh types. Box, Wheel and Ground work out corner points and an outward direction;
 * Triangle appends them and settles the winding. Triangles don't share vertices, so there are
 * three vertices to a triangle.
 */
using Wreckyard.Engine;

namespace Wreckyard.Bench.Rendering;

/// <summary>Plain vertex lists for the rendering benchmark: boxes and wheels wound clockwise seen from outside.</summary>
internal sealed class MeshLists
{
    /// <summary>
    /// Vertices and Colors run in parallel, one colour per vertex; Triangles holds indices into
    /// them.
    /// </summary>
    public readonly List<Vector3> Vertices = new();
    public readonly List<Color32> Colors = new();
    public readonly List<int> Triangles = new();

    public int TriangleCount => Triangles.Count / 3;

    /// <summary>A triangle whose front faces <paramref name="outward"/>; the winding is fixed to match.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color)
    {
        // The cross product gives the side the triangle faces, and swapping b and c turns it
        // round. With a = (0,0,0), b = (4,0,0), c = (0,0,4) it is (0,-16,0), so an upward triangle
        // is swapped. A dot of zero leaves the order alone.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        int i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c);
        Colors.Add(color); Colors.Add(color); Colors.Add(color);
        Triangles.Add(i); Triangles.Add(i + 1); Triangles.Add(i + 2);
    }

    /// <summary>A box whose faces are split into <paramref name="div"/>² quads (more triangles, same shape).</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, int div = 1)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        foreach (var n in normals)
        {
            // v has to be at right angles to n, so top and bottom can't use up. For the right face
            // of the car body, half size (0.9, 0.3, 2), v is up and u is forward, giving hn 0.9,
            // hu 2 and hv 0.3.
            var v = MathF.Abs(n.y) > 0.5f ? Vector3.forward : Vector3.up;
            var u = Vector3.Cross(v, -n);
            var hn = Vector3.Scale(n, h).magnitude;
            var hu = MathF.Abs(Vector3.Dot(u, h));
            var hv = MathF.Abs(Vector3.Dot(v, h));
            var faceCenter = center + n * hn;
            for (int i = 0; i < div; i++)
                for (int j = 0; j < div; j++)
                {
                    // The product is already a float when it is divided, so no fraction is lost.
                    // With hu 2 and div 9 a cell is 4 / 9 ≈ 0.444 wide.
                    float u0 = -hu + 2 * hu * i / div, u1 = -hu + 2 * hu * (i + 1) / div;
                    float v0 = -hv + 2 * hv * j / div, v1 = -hv + 2 * hv * (j + 1) / div;
                    var p00 = faceCenter + u * u0 + v * v0;
                    var p10 = faceCenter + u * u1 + v * v0;
                    var p01 = faceCenter + u * u0 + v * v1;
                    var p11 = faceCenter + u * u1 + v * v1;
                    Triangle(p00, p01, p11, n, color);
                    Triangle(p00, p11, p10, n, color);
                }
        }
    }

    /// <summary>A wheel: a cylinder along X.</summary>
    public void Wheel(Vector3 center, float radius, float width, int segments, Color32 tyre, Color32 hub)
    {
        float hw = width * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * 2 * s / segments, a1 = MathF.PI * 2 * (s + 1) / segments;
            var r0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var r1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var o0 = center + r0 * radius; var o1 = center + r1 * radius;
            var l = new Vector3(-hw, 0, 0); var r = new Vector3(hw, 0, 0);
            // Midway between the two rim directions is the tread's outward normal. This needs at
            // least three segments: with two, r0 and r1 are opposite and cancel out.
            var mid = (r0 + r1).normalized;
            Triangle(o0 + l, o1 + l, o1 + r, mid, tyre);
            Triangle(o0 + l, o1 + r, o0 + r, mid, tyre);
            Triangle(center + r, o0 + r, o1 + r, Vector3.right, hub);
            Triangle(center + l, o1 + l, o0 + l, Vector3.left, hub);
        }
    }

    /// <summary>About two thousand triangles of car: a split body, a cabin, four wheels.</summary>
    public static MeshLists Car(Color32 paint)
    {
        var m = new MeshLists();
        var glass = new Color32(40, 55, 70, 255);
        var dark = new Color32(30, 30, 32, 255);
        // A box has 12 × div² triangles and a wheel four per segment, so the car comes to 972 +
        // 432 + 48 + 48 + 4 × 80 = 1,820.
        m.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.0f), paint, 9);
        m.Box(new Vector3(0, 1.1f, -0.3f), new Vector3(1.5f, 0.55f, 2.0f), glass, 6);
        m.Box(new Vector3(0, 0.35f, 2.05f), new Vector3(1.9f, 0.25f, 0.2f), dark, 2);
        m.Box(new Vector3(0, 0.35f, -2.05f), new Vector3(1.9f, 0.25f, 0.2f), dark, 2);
        // Centre height and radius are both 0.38, so the tyres rest on y = 0.
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            m.Wheel(new Vector3(x, 0.38f, z), 0.38f, 0.32f, 20, dark, new Color32(180, 180, 185, 255));
        return m;
    }

    /// <summary>A flat ground of <paramref name="cells"/>² quads with a faint checker, so shading shows.</summary>
    public static MeshLists Ground(float size, int cells)
    {
        var m = new MeshLists();
        // For size 160 and 40 cells, step is 4 and o is -80, which centres the ground on the
        // origin.
        float step = size / cells, o = -size * 0.5f;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                var c = ((i + j) & 1) == 0 ? new Color32(196, 170, 122, 255) : new Color32(188, 162, 116, 255);
                var p00 = new Vector3(o + i * step, 0, o + j * step);
                var p10 = p00 + new Vector3(step, 0, 0);
                var p01 = p00 + new Vector3(0, 0, step);
                var p11 = p00 + new Vector3(step, 0, step);
                m.Triangle(p00, p01, p11, Vector3.up, c);
                m.Triangle(p00, p11, p10, Vector3.up, c);
            }
        return m;
    }
}
