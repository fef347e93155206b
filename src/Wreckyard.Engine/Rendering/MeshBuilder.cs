namespace Wreckyard.Engine.Rendering;

/// <summary>
/// Builds faceted low-poly meshes with vertex colours: every face gets its own vertices and its own flat
/// normal, so models read crisp under the sun. Shapes are placed through <see cref="transform"/> and take
/// the current <see cref="color"/>:
/// <code>
/// var body = new MeshBuilder().Color(red).Box(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4f))
///     .Color(glass).Frustum(new Vector3(0, 1.2f, -0.3f), new Vector2(1.6f, 2.2f), new Vector2(1.3f, 1.4f), 0.5f)
///     .ToMesh("Hatchback");
/// </code>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> indices = new();
    private Color32 current = new(255, 255, 255, 255);
    private int split = 1;

    /// <summary>Applied to every point added from now on.</summary>
    public Matrix4x4 transform = Matrix4x4.identity;

    public int vertexCount => positions.Count;
    public int triangleCount => indices.Count / 3;

    public MeshBuilder Color(Color c) { current = c; return this; }
    public MeshBuilder Color(Color32 c) { current = c; return this; }
    public Color32 color => current;

    /// <summary>Places what follows at a position, rotation and scale (replacing the previous placement).</summary>
    public MeshBuilder At(Vector3 position, Quaternion rotation, Vector3 scale) { transform = Matrix4x4.TRS(position, rotation, scale); return this; }
    public MeshBuilder At(Vector3 position) => At(position, Quaternion.identity, Vector3.one);
    public MeshBuilder ResetPlacement() { transform = Matrix4x4.identity; return this; }

    /// <summary>
    /// Four-cornered faces added from now on are cut into <paramref name="segments"/>² cells: a car body
    /// needs the extra vertices to dent where it is hit. 1 turns it off.
    /// </summary>
    public MeshBuilder Split(int segments) { split = Math.Max(1, segments); return this; }

    public MeshBuilder Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        transform = Matrix4x4.identity;
        return this;
    }

    // ---------- faces ----------

    /// <summary>A flat triangle, clockwise as seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c)
        => Triangle(a, b, c, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0));

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        a = transform.MultiplyPoint3x4(a); b = transform.MultiplyPoint3x4(b); c = transform.MultiplyPoint3x4(c);
        var n = Vector3.Cross(b - a, c - a).normalized;
        int i = positions.Count;
        Add(a, n, uvA); Add(b, n, uvB); Add(c, n, uvC);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat triangle whose front faces <paramref name="outward"/>, whatever order the corners come in.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        => Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f ? Triangle(a, b, c) : Triangle(a, c, b);

    /// <summary>A flat four-cornered face, corners clockwise as seen from its front (lower left, upper left, upper right, lower right).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var ta = transform.MultiplyPoint3x4(a); var tb = transform.MultiplyPoint3x4(b);
        var tc = transform.MultiplyPoint3x4(c); var td = transform.MultiplyPoint3x4(d);
        var n = (Vector3.Cross(tb - ta, tc - ta) + Vector3.Cross(tc - ta, td - ta)).normalized;
        int start = positions.Count, cells = split, row = cells + 1;
        for (int i = 0; i <= cells; i++)
        {
            float s = (float)i / cells;
            var left = Vector3.Lerp(ta, tb, s);
            var right = Vector3.Lerp(td, tc, s);
            for (int j = 0; j <= cells; j++)
            {
                float t = (float)j / cells;
                Add(Vector3.Lerp(left, right, t), n, new Vector2(t, s));
            }
        }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int v00 = start + i * row + j, v10 = v00 + row;
                indices.Add(v00); indices.Add(v10); indices.Add(v10 + 1);
                indices.Add(v00); indices.Add(v10 + 1); indices.Add(v00 + 1);
            }
        return this;
    }

    /// <summary>A flat face whose front faces <paramref name="outward"/>, corners going round either way.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        => Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f ? Quad(a, b, c, d) : Quad(d, c, b, a);

    /// <summary>A rectangle around <paramref name="center"/> facing <paramref name="normal"/>, with <paramref name="up"/> along its height.</summary>
    public MeshBuilder Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        var u = Vector3.Cross(normal, up).normalized * halfWidth;
        var v = up.normalized * halfHeight;
        return Quad(center - u - v, center - u + v, center + u + v, center + u - v);
    }

    // ---------- solids ----------

    /// <summary>An axis-aligned box (in the current placement).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Face(center + new Vector3(0, h.y, 0), Vector3.up, Vector3.forward, h.x, h.z);
        Face(center - new Vector3(0, h.y, 0), Vector3.down, Vector3.back, h.x, h.z);
        Face(center + new Vector3(0, 0, h.z), Vector3.forward, Vector3.up, h.x, h.y);
        Face(center - new Vector3(0, 0, h.z), Vector3.back, Vector3.up, h.x, h.y);
        Face(center + new Vector3(h.x, 0, 0), Vector3.right, Vector3.up, h.z, h.y);
        Face(center - new Vector3(h.x, 0, 0), Vector3.left, Vector3.up, h.z, h.y);
        return this;
    }

    /// <summary>
    /// A box whose top is smaller (or larger) than its bottom, both centred: cabins, bonnets, barrier tops.
    /// Sizes are (width along X, depth along Z); <paramref name="center"/> is the middle of the bottom face.
    /// </summary>
    public MeshBuilder Frustum(Vector3 center, Vector2 bottomSize, Vector2 topSize, float height, float topShiftZ = 0f)
    {
        var b = new Vector3[4];
        var t = new Vector3[4];
        Corners(center, bottomSize, b);
        Corners(center + new Vector3(0, height, topShiftZ), topSize, t);
        var mid = center + new Vector3(0, height * 0.5f, 0);
        Quad(t[0], t[1], t[2], t[3], Vector3.up);
        Quad(b[0], b[1], b[2], b[3], Vector3.down);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var faceMid = (b[i] + b[j] + t[i] + t[j]) * 0.25f;
            Quad(b[i], t[i], t[j], b[j], faceMid - mid);
        }
        return this;

        static void Corners(Vector3 c, Vector2 s, Vector3[] into)
        {
            float hx = s.x * 0.5f, hz = s.y * 0.5f;
            into[0] = c + new Vector3(-hx, 0, -hz);
            into[1] = c + new Vector3(-hx, 0, hz);
            into[2] = c + new Vector3(hx, 0, hz);
            into[3] = c + new Vector3(hx, 0, -hz);
        }
    }

    /// <summary>A ramp: a box of <paramref name="size"/> cut so it rises from nothing at its −Z end to full height at +Z.</summary>
    public MeshBuilder Ramp(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        float y0 = center.y - h.y, y1 = center.y + h.y;
        var bl = new Vector3(center.x - h.x, y0, center.z - h.z);
        var br = new Vector3(center.x + h.x, y0, center.z - h.z);
        var fl = new Vector3(center.x - h.x, y0, center.z + h.z);
        var fr = new Vector3(center.x + h.x, y0, center.z + h.z);
        var tl = new Vector3(center.x - h.x, y1, center.z + h.z);
        var tr = new Vector3(center.x + h.x, y1, center.z + h.z);
        Quad(bl, tl, tr, br, new Vector3(0, 1, -size.y / Math.Max(size.z, 1e-4f))); // slope
        Quad(fl, fr, tr, tl, Vector3.forward);
        Quad(bl, br, fr, fl, Vector3.down);
        Triangle(bl, fl, tl, Vector3.left);
        Triangle(br, fr, tr, Vector3.right);
        return this;
    }

    /// <summary>
    /// A faceted cylinder along <paramref name="axis"/> (unit length not needed), capped at both ends.
    /// Wheels use the X axis, so they roll forward about the car's right.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 center, Vector3 axis, float radius, float length, int sides = 12, bool caps = true)
        => Cylinder(center, axis, radius, length, sides, caps, caps);

    /// <summary>A cylinder capped only where asked: the cap at the +axis end and the one at the −axis end.</summary>
    public MeshBuilder Cylinder(Vector3 center, Vector3 axis, float radius, float length, int sides, bool capPositiveEnd, bool capNegativeEnd)
    {
        sides = Math.Max(3, sides);
        var a = axis.normalized;
        var p = Vector3.Cross(a, MathF.Abs(a.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var q = Vector3.Cross(a, p).normalized;
        var half = a * (length * 0.5f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.PI * 2f / sides, a1 = (i + 1) * MathF.PI * 2f / sides;
            var r0 = (p * MathF.Cos(a0) + q * MathF.Sin(a0)) * radius;
            var r1 = (p * MathF.Cos(a1) + q * MathF.Sin(a1)) * radius;
            var outward = (r0 + r1) * 0.5f;
            Quad(center - half + r0, center + half + r0, center + half + r1, center - half + r1, outward);
            if (capPositiveEnd) Triangle(center + half, center + half + r0, center + half + r1, a);
            if (capNegativeEnd) Triangle(center - half, center - half + r0, center - half + r1, -a);
        }
        return this;
    }

    /// <summary>
    /// A wheel on the X axis: a tyre of <paramref name="tyreColor"/> with hub caps of <paramref name="hubColor"/>
    /// standing a little proud of the tyre's sides, so the spin shows.
    /// </summary>
    public MeshBuilder Wheel(Vector3 center, float radius, float width, Color tyreColor, Color hubColor, int sides = 12)
    {
        var keep = current;
        Color(tyreColor).Cylinder(center, Vector3.right, radius, width, sides);
        float hubRadius = radius * 0.55f, proud = width * 0.04f;
        int hubSides = Math.Max(5, sides / 2);
        // Each hub is open against the tyre, so no face hides inside it.
        Color(hubColor)
            .Cylinder(center + new Vector3(width * 0.5f + proud * 0.5f, 0, 0), Vector3.right, hubRadius, proud, hubSides, true, false)
            .Cylinder(center - new Vector3(width * 0.5f + proud * 0.5f, 0, 0), Vector3.right, hubRadius, proud, hubSides, false, true);
        current = keep;
        return this;
    }

    /// <summary>A single upward face of width (X) by depth (Z) centred on <paramref name="center"/>.</summary>
    public MeshBuilder Plane(Vector3 center, float width, float depth)
        => Face(center, Vector3.up, Vector3.forward, width * 0.5f, depth * 0.5f);

    /// <summary>
    /// An upward grid of cells, each cell two flat triangles. <paramref name="height"/> lifts each grid point
    /// (x, z in metres from the centre); <paramref name="cellColor"/> colours each cell (column, row).
    /// </summary>
    public MeshBuilder Grid(Vector3 center, float width, float depth, int cellsX, int cellsZ,
        Func<float, float, float>? height = null, Func<int, int, Color>? cellColor = null)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        float dx = width / cellsX, dz = depth / cellsZ, x0 = -width * 0.5f, z0 = -depth * 0.5f;
        var keep = current;
        for (int row = 0; row < cellsZ; row++)
            for (int col = 0; col < cellsX; col++)
            {
                if (cellColor is not null) current = cellColor(col, row);
                Vector3 P(int c, int r)
                {
                    float x = x0 + c * dx, z = z0 + r * dz;
                    return center + new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
                }
                var a = P(col, row); var b = P(col, row + 1); var c = P(col + 1, row + 1); var d = P(col + 1, row);
                // Two triangles per cell, each flat, so a bumpy grid shows its facets.
                Triangle(a, b, c, Vector3.up);
                Triangle(a, c, d, Vector3.up);
            }
        current = keep;
        return this;
    }

    /// <summary>A low-poly ball (latitude and longitude bands).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int bands = 6, int segments = 10)
    {
        bands = Math.Max(2, bands); segments = Math.Max(3, segments);
        for (int b = 0; b < bands; b++)
        {
            float t0 = MathF.PI * b / bands, t1 = MathF.PI * (b + 1) / bands;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.PI * 2f * s / segments, p1 = MathF.PI * 2f * (s + 1) / segments;
                Vector3 Pt(float t, float p) => center + new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p)) * radius;
                var a = Pt(t0, p0); var bb = Pt(t1, p0); var c = Pt(t1, p1); var d = Pt(t0, p1);
                var outward = (a + bb + c + d) * 0.25f - center;
                if (b == 0) Triangle(a, bb, c, outward);
                else if (b == bands - 1) Triangle(a, bb, d, outward);
                else Quad(a, bb, c, d, outward);
            }
        }
        return this;
    }

    // ---------- output ----------

    /// <summary>A new mesh of everything added.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces a mesh's contents with everything added.</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.Clear(keepVertexLayout: false);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colors);
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(current);
    }
}
