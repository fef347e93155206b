using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Models;

/// <summary>
/// Collects faceted low-poly geometry with vertex colours: boxes, tapered boxes, wedges and cylinders,
/// each face its own vertices (so colours stay sharp), wound clockwise as seen from outside.
/// Faces can be split into grids, so a body has enough vertices to dent.
/// </summary>
public sealed class ModelBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Color32> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>A quad split into <paramref name="segments"/>² cells; corners a→b→c→d run clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, int segments = 1)
    {
        int n = Math.Max(1, segments);
        int start = vertices.Count;
        for (int i = 0; i <= n; i++)
        {
            float s = (float)i / n;
            var left = Vector3.Lerp(a, b, s);
            var right = Vector3.Lerp(d, c, s);
            for (int j = 0; j <= n; j++)
            {
                float t = (float)j / n;
                vertices.Add(Vector3.Lerp(left, right, t));
                colors.Add(color);
                uvs.Add(new Vector2(t, s));
            }
        }
        int row = n + 1;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            int v00 = start + i * row + j, v10 = v00 + row, v11 = v10 + 1, v01 = v00 + 1;
            triangles.Add(v00); triangles.Add(v10); triangles.Add(v11);
            triangles.Add(v00); triangles.Add(v11); triangles.Add(v01);
        }
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        int start = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1));
        triangles.Add(start); triangles.Add(start + 1); triangles.Add(start + 2);
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, int segments = 1)
        => Frustum(center - new Vector3(0, size.y / 2, 0), new Vector2(size.x, size.z), new Vector2(size.x, size.z), size.y, 0f, color, segments);

    /// <summary>A box whose top face is smaller and may slide along z: car cabins, hoods, ramps.</summary>
    public void Frustum(Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, float topShiftZ, Color32 color, int segments = 1, Color32? sideColor = null)
    {
        float bx = bottomSize.x / 2, bz = bottomSize.y / 2, tx = topSize.x / 2, tz = topSize.y / 2;
        var o = bottomCenter;
        var top = o + new Vector3(0, height, topShiftZ);
        // bottom corners (looking down from above: x right, z up on the page)
        Vector3 b0 = o + new Vector3(-bx, 0, -bz), b1 = o + new Vector3(-bx, 0, bz), b2 = o + new Vector3(bx, 0, bz), b3 = o + new Vector3(bx, 0, -bz);
        Vector3 t0 = top + new Vector3(-tx, 0, -tz), t1 = top + new Vector3(-tx, 0, tz), t2 = top + new Vector3(tx, 0, tz), t3 = top + new Vector3(tx, 0, -tz);
        var side = sideColor ?? color;
        Quad(t0, t1, t2, t3, color, segments);          // top
        Quad(b0, b3, b2, b1, color, 1);                  // bottom
        Quad(b3, t3, t2, b2, side, segments);            // right (+x)
        Quad(b1, t1, t0, b0, side, segments);            // left (-x)
        Quad(b2, t2, t1, b1, color, segments);           // front (+z)
        Quad(b0, t0, t3, b3, color, segments);           // back (-z)
    }

    /// <summary>A wheel-like cylinder around the x axis.</summary>
    public void CylinderX(Vector3 center, float radius, float width, int sides, Color32 tread, Color32 hub)
    {
        float hw = width / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            var p0 = new Vector3(0, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = new Vector3(0, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            Vector3 l0 = center + p0 - new Vector3(hw, 0, 0), l1 = center + p1 - new Vector3(hw, 0, 0);
            Vector3 r0 = center + p0 + new Vector3(hw, 0, 0), r1 = center + p1 + new Vector3(hw, 0, 0);
            Quad(l0, r0, r1, l1, tread);
            var cl = center - new Vector3(hw, 0, 0);
            var cr = center + new Vector3(hw, 0, 0);
            Triangle(cr, r1, r0, hub);
            Triangle(cl, l0, l1, hub);
        }
    }

    /// <summary>A vertical cylinder (drums, posts).</summary>
    public void CylinderY(Vector3 bottomCenter, float radius, float height, int sides, Color32 side, Color32 cap)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Vector3 b0 = bottomCenter + p0, b1 = bottomCenter + p1;
            var up = new Vector3(0, height, 0);
            Quad(b0, b0 + up, b1 + up, b1, side, 2);
            Triangle(bottomCenter + up, b1 + up, b0 + up, cap);
            Triangle(bottomCenter, b0, b1, cap);
        }
    }

    /// <summary>Makes the mesh; the builder can be reused after <see cref="Clear"/>.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Clear()
    {
        vertices.Clear();
        colors.Clear();
        uvs.Clear();
        triangles.Clear();
    }
}
