using System.Runtime.InteropServices;
using NVec2 = System.Numerics.Vector2;
using NVec3 = System.Numerics.Vector3;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// A mesh on the GPU. Buffers are sized with headroom, so a mesh that grows (skid marks) or is rewritten every
/// frame (dents) updates its buffers in place; only a mesh that outgrows them is uploaded anew.
/// Normals are not sent: the lit shader takes its face normals from the positions. Raylib's own CPU-side
/// copies of the vertex arrays are freed as soon as the buffers exist: nothing reads them back (the game
/// keeps its vertices, dents and colliders in its own meshes), and a rebuild is staged in buffers shared by
/// all meshes. The indices stay, since raylib draws indexed only while a mesh has them.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RMesh Mesh;
    private int vertexCapacity;
    private int indexCapacity;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>Centre and radius of the vertices in the mesh's own space, for culling and sorting.</summary>
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public bool IsEmpty => IndexCount == 0;

    /// <summary>The most indices one mesh can have: raylib draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Replaces the whole mesh. Colours and uv may be empty (white, zero).</summary>
    public void SetAll(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles)
    {
        UploadCounters.meshRebuilds++;
        UploadCounters.meshRebuildVertices += vertices.Length;
        int vc = Math.Min(vertices.Length, MaxVertices);
        int ic = triangles.Length - triangles.Length % 3;
        if (vc == 0 || ic == 0) { VertexCount = 0; IndexCount = 0; return; }
        if (vc > vertexCapacity || ic > indexCapacity) Allocate(vc, ic);

        var uvDst = Staged(ref stagedUv, vc);
        if (uv.Length >= vc) MemoryMarshal.Cast<Vector2, NVec2>(uv[..vc]).CopyTo(uvDst);
        else uvDst.Clear();
        var colDst = Staged(ref stagedColors, vc);
        if (colors.Length >= vc) MemoryMarshal.Cast<Color32, RColor>(colors[..vc]).CopyTo(colDst);
        else colDst.Fill(new RColor(255, 255, 255, 255));
        var idx = Mesh.IndicesAs<ushort>();
        int live = 0;
        for (int i = 0; i < ic; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // A triangle that points past the vertices (or past what 16-bit indices reach) is dropped, not drawn wild.
            if ((uint)a >= (uint)vc || (uint)b >= (uint)vc || (uint)c >= (uint)vc) continue;
            idx[live++] = (ushort)a; idx[live++] = (ushort)b; idx[live++] = (ushort)c;
        }
        VertexCount = vc;
        IndexCount = live;
        Mesh.VertexCount = vc;
        Mesh.TriangleCount = live / 3;

        UploadAll(MemoryMarshal.Cast<Vector3, NVec3>(vertices[..vc]), uvDst, colDst, idx[..live]);
        ComputeBounds(vertices[..vc]);
    }

    // Shared by every mesh: rebuilds happen one at a time on the render thread, and the buffers only grow.
    private static NVec2[] stagedUv = Array.Empty<NVec2>();
    private static RColor[] stagedColors = Array.Empty<RColor>();

    private static Span<T> Staged<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer.AsSpan(0, length);
    }

    public void UpdatePositions(ReadOnlySpan<Vector3> vertices)
    {
        UploadCounters.meshUpdates++;
        UploadCounters.meshUpdateVertices += vertices.Length;
        int n = Math.Min(vertices.Length, VertexCount);
        if (n == 0) return;
        RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexVertices, MemoryMarshal.Cast<Vector3, NVec3>(vertices[..n]), 0);
        ComputeBounds(vertices[..n]);
    }

    public void UpdateColors(ReadOnlySpan<Color32> colors)
    {
        UploadCounters.meshUpdates++;
        UploadCounters.meshUpdateVertices += colors.Length;
        int n = Math.Min(colors.Length, VertexCount);
        if (n > 0) RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexColors, MemoryMarshal.Cast<Color32, RColor>(colors[..n]), 0);
    }

    public void UpdateUv(ReadOnlySpan<Vector2> uv)
    {
        int n = Math.Min(uv.Length, VertexCount);
        if (n > 0) RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexTexCoords, MemoryMarshal.Cast<Vector2, NVec2>(uv[..n]), 0);
    }

    private void Allocate(int vertices, int indices)
    {
        // Exact size for a mesh made once; a quarter more when it is rebuilt, since then it is growing.
        bool growing = vertexCapacity != 0;
        Release();
        vertexCapacity = Math.Min(MaxVertices, growing ? vertices + vertices / 4 : vertices);
        indexCapacity = ((growing ? indices + indices / 4 : indices) + 2) / 3 * 3;
        Mesh = new RMesh(vertexCapacity, indexCapacity / 3);
        Mesh.AllocVertices();
        Mesh.AllocTexCoords();
        Mesh.AllocColors();
        Mesh.AllocIndices();
        // A fresh buffer is filled whole so the headroom never holds garbage.
        Mesh.VerticesAs<NVec3>().Clear();
        Mesh.TexCoordsAs<NVec2>().Clear();
        Mesh.ColorsAs<RColor>().Fill(new RColor(255, 255, 255, 255));
        Mesh.IndicesAs<ushort>().Clear();
        RL.UploadMesh(ref Mesh, true);
        FreeCpuCopies();
    }

    /// <summary>The buffers are on the GPU now; the arrays they were made from are not needed again.</summary>
    private void FreeCpuCopies()
    {
        if (Mesh.Vertices != null) { RL.MemFree(Mesh.Vertices); Mesh.Vertices = null; }
        if (Mesh.TexCoords != null) { RL.MemFree(Mesh.TexCoords); Mesh.TexCoords = null; }
        if (Mesh.Colors != null) { RL.MemFree(Mesh.Colors); Mesh.Colors = null; }
    }

    private void UploadAll(ReadOnlySpan<NVec3> vertices, ReadOnlySpan<NVec2> uv, ReadOnlySpan<RColor> colors, ReadOnlySpan<ushort> indices)
    {
        RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexVertices, vertices, 0);
        RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexTexCoords, uv, 0);
        RL.UpdateMeshBuffer(Mesh, RMesh.VboIdIndexColors, colors, 0);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(Mesh.VboId[RMesh.VboIdIndexIndices], p, indices.Length * sizeof(ushort), 0);
    }

    private void ComputeBounds(ReadOnlySpan<Vector3> v)
    {
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            var p = v[i];
            if (p.x < min.x) min.x = p.x; else if (p.x > max.x) max.x = p.x;
            if (p.y < min.y) min.y = p.y; else if (p.y > max.y) max.y = p.y;
            if (p.z < min.z) min.z = p.z; else if (p.z > max.z) max.z = p.z;
        }
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).magnitude * 0.5f;
    }

    private void Release()
    {
        if (Mesh.VaoId != 0 || Mesh.Vertices != null) RL.UnloadMesh(Mesh);
        Mesh = default;
        vertexCapacity = indexCapacity = 0;
    }

    public void Dispose() => Release();
}

/// <summary>What went to the GPU since the counters were last cleared: the benchmarks print it per frame.</summary>
internal static class UploadCounters
{
    public static long meshRebuilds, meshRebuildVertices, meshUpdates, meshUpdateVertices, textureUploads, texturePixels;

    /// <summary>Adds the counts so far to running totals (for figures gathered over several stretches).</summary>
    public static void Add(ref long rebuilds, ref long rebuildVertices, ref long updates, ref long updateVertices, ref long textures, ref long pixels)
    {
        rebuilds += meshRebuilds; rebuildVertices += meshRebuildVertices; updates += meshUpdates;
        updateVertices += meshUpdateVertices; textures += textureUploads; pixels += texturePixels;
    }

    public static void Clear() => meshRebuilds = meshRebuildVertices = meshUpdates = meshUpdateVertices = textureUploads = texturePixels = 0;

    public static string Report(int frames) =>
        $"per frame: {meshRebuilds / (double)frames:0.0} mesh rebuilds ({meshRebuildVertices / (double)frames:0} vertices), " +
        $"{meshUpdates / (double)frames:0.0} channel updates ({meshUpdateVertices / (double)frames:0} vertices), " +
        $"{textureUploads / (double)frames:0.0} texture uploads ({texturePixels / (double)frames:0} pixels)";
}
