/*
 * Turns a particle list into one mesh that is rebuilt on the CPU and sent to the GPU at each
 * Build. Build orders the particles, writes four corners for each and uploads just the part in
 * use, while Allocate writes the indices once, because quad k owns vertices 4k to 4k+3 whichever
 * particle lands there. Read Mesh after Build, as growing replaces its buffers, and check
 * QuadCount first: an empty list leaves the previous triangle count in the mesh.
 */
using NVec2 = System.Numerics.Vector2;
using NVec3 = System.Numerics.Vector3;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// Every particle of one blend mode as a single dynamic mesh of camera-facing quads: one upload and one draw
/// per mode, where a billboard call per particle would cost a draw each.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    private RMesh mesh;
    private int capacity;
    private float[] sortKeys = new float[2048];
    private int[] order = new int[2048];
    public int QuadCount { get; private set; }

    public ref RMesh Mesh => ref mesh;

    /// <summary>Builds the quads facing a camera with the given right/up/forward axes; alpha particles far to near.</summary>
    public void Build(ParticleQuadList list, Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward, bool sortBackToFront)
    {
        // 16383 quads use 65532 vertices, which 16-bit indices can reach. Particles beyond that
        // are dropped by list position, before any sorting.
        int n = Math.Min(list.Count, 16383);
        QuadCount = n;
        if (n == 0) return;
        if (n > capacity) Allocate(n);
        if (order.Length < n) { order = new int[n * 2]; sortKeys = new float[n * 2]; }
        var quads = list.Quads;
        for (int i = 0; i < n; i++) order[i] = i;
        if (sortBackToFront)
        {
            // Array.Sort is ascending, so depth is negated: a particle 10 ahead gets -10 and is
            // drawn before one 2 ahead at -2.
            for (int i = 0; i < n; i++) sortKeys[i] = -Vector3.Dot(quads[i].Position - camPos, forward);
            Array.Sort(sortKeys, order, 0, n);
        }

        var pos = mesh.VerticesAs<NVec3>();
        var col = mesh.ColorsAs<RColor>();
        var uv = mesh.TexCoordsAs<NVec2>();
        for (int k = 0; k < n; k++)
        {
            ref var q = ref quads[order[k]];
            float h = q.Size * 0.5f;
            Vector3 a, b;
            if (q.Stretch.sqrMagnitude > 1e-6f)
            {
                // Sparks: long along their motion as seen from the camera, thin across it.
                var along = q.Stretch - forward * Vector3.Dot(q.Stretch, forward);
                float len = along.magnitude;
                // Motion straight towards or away from the camera leaves no direction to stretch
                // along, and dividing by len would blow up, so a plain square is used.
                if (len < 1e-4f) { a = right * h; b = up * h; }
                else
                {
                    var dirA = along / len;
                    var across = Vector3.Cross(forward, dirA);
                    a = across * h * 0.35f;
                    // a and b are half-extents: with Size 0.2 and len 1, h is 0.1 and the quad is
                    // 0.07 wide and 1.2 long.
                    b = dirA * (h + len * 0.5f);
                }
            }
            else
            {
                float c = MathF.Cos(q.Rotation), s = MathF.Sin(q.Rotation);
                a = (right * c + up * s) * h;
                b = (up * c - right * s) * h;
            }
            var p = q.Position;
            int v = k * 4;
            // The corners run around the quad in the order the fixed indices and the uv below
            // expect.
            pos[v] = Gfx.ToRl(p - a - b);
            pos[v + 1] = Gfx.ToRl(p + a - b);
            pos[v + 2] = Gfx.ToRl(p + a + b);
            pos[v + 3] = Gfx.ToRl(p - a + b);
            var rc = Gfx.ToRl(q.Color);
            col[v] = rc; col[v + 1] = rc; col[v + 2] = rc; col[v + 3] = rc;
            // The sprite's shape rides in u: shape k spans 2k..2k+1, so one draw serves every kind.
            float u0 = q.Shape * 2f;
            uv[v] = new NVec2(u0, 0); uv[v + 1] = new NVec2(u0 + 1, 0); uv[v + 2] = new NVec2(u0 + 1, 1); uv[v + 3] = new NVec2(u0, 1);
        }
        RL.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, (ReadOnlySpan<NVec3>)pos[..(n * 4)], 0);
        RL.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, (ReadOnlySpan<RColor>)col[..(n * 4)], 0);
        RL.UpdateMeshBuffer(mesh, RMesh.VboIdIndexTexCoords, (ReadOnlySpan<NVec2>)uv[..(n * 4)], 0);
        // Limits the draw to this build's quads; older ones may remain further on in the buffers.
        mesh.TriangleCount = n * 2;
    }

    private void Allocate(int quads)
    {
        Release();
        // Half as much again spares a reallocation for each small rise: 300 quads reserve 450, and
        // 12000 would reserve 18000 but stop at 16383.
        capacity = Math.Max(256, quads + quads / 2);
        capacity = Math.Min(capacity, 16383);
        mesh = new RMesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        mesh.VerticesAs<NVec3>().Clear();
        mesh.ColorsAs<RColor>().Clear();
        var uv = mesh.TexCoordsAs<NVec2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            uv[v] = new NVec2(0, 0); uv[v + 1] = new NVec2(1, 0); uv[v + 2] = new NVec2(1, 1); uv[v + 3] = new NVec2(0, 1);
            int j = i * 6;
            // Two triangles share the diagonal from v to v + 2: quad 1 has v = 4 and uses 4, 5, 6
            // and 4, 6, 7.
            idx[j] = (ushort)v; idx[j + 1] = (ushort)(v + 1); idx[j + 2] = (ushort)(v + 2);
            idx[j + 3] = (ushort)v; idx[j + 4] = (ushort)(v + 2); idx[j + 5] = (ushort)(v + 3);
        }
        RL.UploadMesh(ref mesh, true);
    }

    private void Release()
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null) RL.UnloadMesh(mesh);
        mesh = default;
        // Zero capacity makes the next non-empty Build allocate again.
        capacity = 0;
    }

    public void Dispose() => Release();
}
