using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>
/// The scene's tyre marks: one dynamic mesh fed by a ring of sections (the oldest marks are reused when
/// the ring is full). Wheels add sections while they slide; a new section sets <see cref="updated"/>,
/// which asks for the mesh to be rebuilt once, after the frame's updates.
/// </summary>
public class SkidMarks : MonoBehaviour
{
    /// <summary>The marks of the scene in play (the last one enabled).</summary>
    public static SkidMarks? instance { get; private set; }

    /// <summary>Sections kept before the oldest are reused.</summary>
    public int maxMarks = 1024;
    /// <summary>Width of one mark, metres.</summary>
    public float markWidth = 0.28f;
    /// <summary>How far a mark floats above the ground, so it never flickers into it.</summary>
    public float groundOffset = 0.02f;
    /// <summary>A wheel adds a section only after moving this far, metres.</summary>
    public float minDistance = 0.25f;
    public Color32 markColor = new(24, 22, 20, 255);

    /// <summary>Asks for the mark mesh to be rebuilt (after the frame's updates).</summary>
    public bool updated;

    private struct Section
    {
        public Vector3 position, normal, tangent, left, right;
        public float intensity, width;
        public Color32 color;
        public int lastIndex;
    }

    private Section[] sections = Array.Empty<Section>();
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color32[] colors = Array.Empty<Color32>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private int next;
    private int count;
    private Mesh? mesh;

    /// <summary>Sections recorded so far (at most <see cref="maxMarks"/>).</summary>
    public int sectionCount => count;

    public Mesh? markMesh => mesh;

    [StaticReset(Order = 10)]
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        int n = Math.Max(1, maxMarks);
        maxMarks = n;
        sections = new Section[n];
        vertices = new Vector3[n * 4];
        colors = new Color32[n * 4];
        normals = new Vector3[n * 4];
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int v = i * 4, t = i * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
        }
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        mesh = new Mesh("Skidmarks");
        mesh.MarkDynamic();
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        filter.sharedMesh = mesh;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Records a section at a wheel's contact point. <paramref name="lastIndex"/> is the section the same
    /// wheel added before (−1 starts a new mark). Returns this section's index, to be passed next time.
    /// A wheel that has not moved far enough gets its last index back and nothing is recorded.
    /// </summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex) =>
        AddSkidMark(position, normal, intensity, lastIndex, markWidth, markColor);

    /// <summary>As <see cref="AddSkidMark(Vector3, Vector3, float, int)"/>, with the surface's own width and colour.</summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex, float width, Color32 color)
    {
        if (sections.Length == 0) return -1;
        intensity = Math.Clamp(intensity, 0f, 1f);
        if (intensity <= 0f) return -1;
        // The slot about to be reused cannot be the mark's previous section any more.
        if (lastIndex == next && count == sections.Length) lastIndex = -1;
        var s = new Section
        {
            position = position + normal * groundOffset,
            normal = normal,
            intensity = intensity,
            width = width > 0f ? width : markWidth,
            color = color,
            lastIndex = lastIndex >= 0 && lastIndex < sections.Length ? lastIndex : -1,
        };
        if (s.lastIndex >= 0)
        {
            ref readonly var last = ref sections[s.lastIndex];
            var step = s.position - last.position;
            if (step.sqrMagnitude < minDistance * minDistance) return lastIndex;
            var side = Vector3.Cross(step, normal).normalized * (s.width * 0.5f);
            s.tangent = side;
            s.left = s.position - side;
            s.right = s.position + side;
            // The start of a mark learns its direction from its second section.
            if (last.lastIndex < 0) SetEnds(s.lastIndex, side);
        }
        else s.left = s.right = s.position;
        int index = next;
        sections[index] = s;
        WriteQuad(index);
        next = (next + 1) % sections.Length;
        if (count < sections.Length) count++;
        OnSectionAdded();
        return index;
    }

    /// <summary>Called after each new section; by default asks for a rebuild.</summary>
    protected virtual void OnSectionAdded() => updated = true;

    private void SetEnds(int index, Vector3 side)
    {
        ref var s = ref sections[index];
        s.tangent = side;
        s.left = s.position - side;
        s.right = s.position + side;
    }

    private void WriteQuad(int index)
    {
        ref readonly var s = ref sections[index];
        int v = index * 4;
        if (s.lastIndex < 0)
        {
            vertices[v] = vertices[v + 1] = vertices[v + 2] = vertices[v + 3] = s.position;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = default;
            return;
        }
        ref readonly var last = ref sections[s.lastIndex];
        vertices[v] = last.left;
        vertices[v + 1] = last.right;
        vertices[v + 2] = s.left;
        vertices[v + 3] = s.right;
        var c0 = s.color; c0.a = (byte)(s.color.a * last.intensity);
        var c1 = s.color; c1.a = (byte)(s.color.a * s.intensity);
        colors[v] = colors[v + 1] = c0;
        colors[v + 2] = colors[v + 3] = c1;
        normals[v] = normals[v + 1] = last.normal;
        normals[v + 2] = normals[v + 3] = s.normal;
    }

    /// <summary>Clears every mark.</summary>
    public void Clear()
    {
        Array.Clear(sections);
        Array.Clear(vertices);
        Array.Clear(colors);
        next = count = 0;
        updated = true;
    }

    protected override void LateUpdate()
    {
        if (!updated || mesh is null) return;
        updated = false;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.RecalculateBounds();
    }
}
