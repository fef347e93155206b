using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Physics;

/// <summary>
/// A triangle mesh for arenas, ramps and walls: static (no rigid body) or on a kinematic body. Our meshes
/// have clockwise front faces in a left-handed space; handed to Jitter2 number for number, the same
/// triangles are counter-clockwise in its right-handed reading, which is the front face it expects, so
/// indices pass through unchanged and rays from the front side hit. On a dynamic body the mesh stands
/// in as the box around it, since Jitter2 gives triangles no mass.
/// </summary>
public class MeshCollider : Collider
{
    private Vector3[] meshVertices = Array.Empty<Vector3>();
    private int[] meshTriangles = Array.Empty<int>();
    private bool isConvex;
    private Mesh? mesh;

    public bool convex { get => isConvex; set { isConvex = value; Changed(); } }

    /// <summary>
    /// The mesh to collide with. Its triangles are taken when it is assigned: after changing the mesh,
    /// assign it again. A mesh collider added next to a mesh filter takes the filter's mesh.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value is null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.VertexSpan.ToArray(), value.IndexSpan.ToArray());
        }
    }

    internal override void OnAttached()
    {
        if (mesh is null && GetComponent<MeshFilter>()?.sharedMesh is { } m) sharedMesh = m;
    }

    public Vector3[] vertices => meshVertices;
    public int[] triangles => meshTriangles;

    /// <summary>Takes the triangles to collide with (three indices per triangle, clockwise front faces).</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {vertices.Length} vertices");
        meshVertices = vertices;
        meshTriangles = triangles;
        Changed();
    }

    private bool UseTriangles(bool staticBody) => !isConvex && (staticBody || owner is { isKinematic: true });

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool staticBody, List<RigidBodyShape> into)
    {
        if (meshTriangles.Length == 0) return;
        if (!UseTriangles(staticBody))
        {
            LocalBox(out var c, out var s);
            s = Abs(Vector3.Scale(s, scale));
            var box = new BoxShape(MathF.Max(s.x, 1e-4f), MathF.Max(s.y, 1e-4f), MathF.Max(s.z, 1e-4f));
            into.Add(Place(box, position + rotation * Vector3.Scale(c, scale), rotation));
            return;
        }
        var verts = new JVector[meshVertices.Length];
        bool identity = rotation.IsIdentity() && position.sqrMagnitude == 0f;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = Vector3.Scale(meshVertices[i], scale);
            verts[i] = (identity ? v : position + rotation * v).ToJ();
        }
        var mesh = new TriangleMesh(verts, meshTriangles, true);
        foreach (var tri in TriangleShape.CreateAllShapes(mesh)) into.Add(tri);
    }

    private void LocalBox(out Vector3 center, out Vector3 size)
    {
        if (meshVertices.Length == 0) { center = size = Vector3.zero; return; }
        Vector3 min = meshVertices[0], max = meshVertices[0];
        foreach (var v in meshVertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        center = (min + max) * 0.5f;
        size = max - min;
    }

    internal override PartMass LocalMass(Vector3 scale)
    {
        LocalBox(out var c, out var size);
        var s = Abs(Vector3.Scale(size, scale));
        float v = MathF.Max(s.x * s.y * s.z, 1e-6f);
        return new PartMass
        {
            volume = v,
            centroid = Vector3.Scale(c, scale),
            inertia = Inertia.Diagonal(v / 12f * (s.y * s.y + s.z * s.z), v / 12f * (s.x * s.x + s.z * s.z), v / 12f * (s.x * s.x + s.y * s.y)),
        };
    }

    internal override Bounds ComputeWorldBounds()
    {
        LocalBox(out var c, out var s);
        return TransformedBox(c, s);
    }

    /// <summary>For a mesh, the nearest point of the box around it.</summary>
    public override Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);
}
