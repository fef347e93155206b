using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>
/// Dents a car's body meshes around contact points and eases them back out on request. Each body mesh is
/// copied at set-up (so cars made from one template dent on their own), and its undamaged vertices are
/// kept to bound every dent and to repair toward. Meshes under the wheels are never dented.
/// </summary>
public class CarDeformation : MonoBehaviour
{
    /// <summary>The meshes to dent; when left empty, every mesh of the car that is not under a wheel.</summary>
    public List<MeshFilter> deformableMeshFilters = new();
    /// <summary>Transforms whose meshes are never dented (the wheels).</summary>
    public List<Transform> excluded = new();
    /// <summary>Radius around a contact point within which vertices move, mesh units.</summary>
    public float damageRadius = 0.5f;
    /// <summary>Scales dent depth: a 50 m/s head-on hit pushes the point in by this many units.</summary>
    public float damageMultiplier = 1f;
    /// <summary>Largest distance a vertex may move from its undamaged place (0 or less: no limit).</summary>
    public float maximumDamage = 0.5f;
    /// <summary>Random jitter of dented vertices, in 1/500 units.</summary>
    public float randomizeVertices = 1f;
    /// <summary>A vertex closer than this to its undamaged place counts as repaired.</summary>
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    /// <summary>Share of the remaining dent closed per second while repairing.</summary>
    public float repairSpeed = 2f;

    private Vector3[][] original = Array.Empty<Vector3[]>();
    private Vector3[] scratch = Array.Empty<Vector3>();
    private Mesh?[] meshes = Array.Empty<Mesh?>();
    private bool damaged;
    private bool prepared;

    /// <summary>True while some vertex is away from its undamaged place.</summary>
    public bool isDamaged => damaged;

    protected override void Start() => Prepare();

    /// <summary>Collects the meshes (if not given) and records their undamaged shape. Safe to call again.</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (deformableMeshFilters.Count == 0)
        {
            var all = GetComponentsInChildren<MeshFilter>(true);
            foreach (var f in all)
                if (!IsExcluded(f.transform)) deformableMeshFilters.Add(f);
        }
        int n = deformableMeshFilters.Count;
        meshes = new Mesh?[n];
        original = new Vector3[n][];
        int largest = 0;
        for (int i = 0; i < n; i++)
        {
            var filter = deformableMeshFilters[i];
            // Taking the filter's own mesh gives this car a copy, so a dent never shows on its siblings.
            var mesh = filter is not null && filter && filter.sharedMesh is not null ? filter.mesh : null;
            meshes[i] = mesh;
            original[i] = mesh is null ? Array.Empty<Vector3>() : mesh.VertexSpan.ToArray();
            largest = Math.Max(largest, original[i].Length);
        }
        scratch = new Vector3[largest];
    }

    private bool IsExcluded(Transform t)
    {
        for (int i = 0; i < excluded.Count; i++)
            if (excluded[i] is not null && excluded[i] && (t == excluded[i] || t.IsChildOf(excluded[i]))) return true;
        return false;
    }

    /// <summary>
    /// Dents the body from a contact: hits from above or below count little, side-on hits fully, and a
    /// glancing hit less than a square one. Nothing happens under <paramref name="minimumForce"/> (m/s).
    /// Returns whether any vertex moved.
    /// </summary>
    public bool Dent(Collision collision, float minimumForce)
    {
        if (collision.contactCount == 0) return false;
        var relative = collision.relativeVelocity;
        if (relative.magnitude < minimumForce) return false;
        var normal = collision.GetContact(0).normal;
        var up = transform.up;
        var sideways = relative * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        float m = sideways.magnitude;
        if (m <= 0f) return false;
        float square = MathF.Abs(Vector3.Dot(normal, sideways / m));
        if (m * square < minimumForce) return false;
        bool moved = false;
        for (int c = 0; c < collision.contactCount; c++)
            moved |= DentAt(collision.GetContact(c).point, sideways * square);
        return moved;
    }

    /// <summary>
    /// Dents the body at a world point along a world direction; <paramref name="impact"/> is the impact
    /// velocity (m/s) whose size sets the depth. Returns whether any vertex moved.
    /// </summary>
    public bool DentAt(Vector3 worldPoint, Vector3 impact)
    {
        Prepare();
        bool moved = false;
        float jitter = randomizeVertices / 500f;
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            var filter = deformableMeshFilters[i];
            if (mesh is null || filter is null || !filter) continue;
            var mt = filter.transform;
            var localPoint = mt.InverseTransformPoint(worldPoint);
            var localDent = mt.InverseTransformVector(impact) * (damageMultiplier / 50f);
            var verts = scratch.AsSpan(0, mesh.vertexCount);
            mesh.VertexSpan.CopyTo(verts);
            if (Dents.Dent(verts, original[i], localPoint, localDent, damageRadius, maximumDamage, jitter) == 0) continue;
            mesh.SetVertices(verts);
            mesh.RecalculateBounds();
            moved = true;
        }
        if (moved)
        {
            damaged = true;
            Dents.listener?.Dented(this, worldPoint, impact);
        }
        return moved;
    }

    /// <summary>One frame of repair: closes part of every dent. Returns true once the body is whole again.</summary>
    public bool Repair(float dt)
    {
        if (!damaged) return true;
        Prepare();
        Dents.listener?.Repaired(this, repairSpeed * dt);
        float largest = 0f;
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            if (mesh is null) continue;
            var verts = scratch.AsSpan(0, mesh.vertexCount);
            mesh.VertexSpan.CopyTo(verts);
            largest = MathF.Max(largest, Dents.Repair(verts, original[i], repairSpeed * dt));
            mesh.SetVertices(verts);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        damaged = largest >= minimumVertDistanceForDamagedMesh;
        return !damaged;
    }

    /// <summary>Puts every mesh back to its undamaged shape at once.</summary>
    public void RestoreAll()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            if (mesh is null) continue;
            mesh.SetVertices(original[i]);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        damaged = false;
    }
}
