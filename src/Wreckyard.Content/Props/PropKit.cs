using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// The few building blocks every prop is made of: child objects, drawn meshes, colliders, and the shared
/// meshes and materials. Meshes and materials are made once per process and shared by every copy, so a
/// field of twenty drums uploads one drum.
/// </summary>
internal static class PropKit
{
    private static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    /// <summary>The mesh called <paramref name="key"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static Mesh Mesh(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var mesh) || !mesh) meshes[key] = mesh = make();
            return mesh;
        }
    }

    public static Material Material(string key, Func<Material> make)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(key, out var material) || !material) materials[key] = material = make();
            return material;
        }
    }

    private static readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <summary>An animation clip shared by every copy of a prop (a clip holds no playing state).</summary>
    public static AnimationClip Clip(string key, Func<AnimationClip> make)
    {
        lock (clips)
        {
            if (!clips.TryGetValue(key, out var clip)) clips[key] = clip = make();
            return clip;
        }
    }

    // ---------- the looks ----------

    /// <summary>Lit by the sun, coloured by the mesh's vertex colours.</summary>
    public static Material Lit => Material("Props.Lit", static () => new Material(Shader.Find("Standard")!) { name = "PropLit" });

    /// <summary>Lit, with a glow of its own that still reads at night (lamps' housings, the hot fire ring).</summary>
    public static Material LitGlowing(string key, Color emission) => Material("Props.LitGlow." + key, () =>
    {
        var m = new Material(Shader.Find("Standard")!) { name = "PropGlow" + key };
        m.SetColor("_EmissionColor", emission);
        return m;
    });

    /// <summary>Drawn at full vertex colour whatever the light: lamps, health bars, emblems.</summary>
    public static Material Unlit => Material("Props.Unlit", static () => new Material(Shader.Find("Unlit")!) { name = "PropUnlit" });

    /// <summary>Adds its vertex colours onto what lies behind: light beams, pools of light, glows.</summary>
    public static Material Additive => Material("Props.Additive", static () => new Material(Shader.Find("Particles/Additive")!) { name = "PropAdditive" });

    // ---------- objects ----------

    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static GameObject Child(Transform parent, string name) => Child(parent, name, Vector3.zero);

    /// <summary>Puts a drawn mesh on an object.</summary>
    public static GameObject Draw(GameObject go, Mesh mesh, Material material, bool castShadows = true)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        if (!castShadows) r.shadowCastingMode = ShadowCastingMode.Off;
        return go;
    }

    public static GameObject Visual(Transform parent, string name, Mesh mesh, Material material, bool castShadows = true)
        => Draw(Child(parent, name), mesh, material, castShadows);

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Shown-means-playing effects start hidden: showing them plays them.</summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>Makes a template build onto a fresh root of its name; the copy is placed and woken by the engine.</summary>
    public static GameObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Transform? parent)
        => parent is null ? Object.Instantiate(template, position, rotation) : Object.Instantiate(template, position, rotation, parent);

    // ---------- mesh shapes the builder does not have ----------

    /// <summary>
    /// A faceted ring of tube: around <paramref name="axis"/> at <paramref name="radius"/>, the tube's own
    /// radius <paramref name="tube"/> (squashed along the axis by <paramref name="flatten"/>, for tyres).
    /// <paramref name="color"/> colours each segment around the ring.
    /// </summary>
    public static MeshBuilder Torus(this MeshBuilder b, Vector3 center, Vector3 axis, float radius, float tube,
        int segments, int sides, Func<int, Color32> color, float flatten = 1f)
    {
        var a = axis.normalized;
        var p = Vector3.Cross(a, MathF.Abs(a.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var q = Vector3.Cross(a, p).normalized;
        var keep = b.color;
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.PI * 2f * i / segments, t1 = MathF.PI * 2f * (i + 1) / segments;
            var r0 = p * MathF.Cos(t0) + q * MathF.Sin(t0);
            var r1 = p * MathF.Cos(t1) + q * MathF.Sin(t1);
            var c0 = center + r0 * radius;
            var c1 = center + r1 * radius;
            var mid = (c0 + c1) * 0.5f;
            b.Color(color(i));
            for (int j = 0; j < sides; j++)
            {
                float f0 = MathF.PI * 2f * j / sides, f1 = MathF.PI * 2f * (j + 1) / sides;
                Vector3 P(Vector3 c, Vector3 r, float f) => c + (r * MathF.Cos(f) + a * (MathF.Sin(f) * flatten)) * tube;
                var v00 = P(c0, r0, f0); var v01 = P(c0, r0, f1); var v11 = P(c1, r1, f1); var v10 = P(c1, r1, f0);
                var outward = (v00 + v01 + v11 + v10) * 0.25f - mid;
                b.Quad(v00, v01, v11, v10, outward);
            }
        }
        b.Color(keep);
        return b;
    }

    /// <summary>
    /// A solid made by pushing a flat outline (x across, y up) along Z from −<paramref name="halfLength"/>
    /// to +<paramref name="halfLength"/>. The outline goes round in either direction; it must be visible
    /// as a whole from <paramref name="hub"/> (a barrier's profile, a shield's shape).
    /// </summary>
    public static MeshBuilder Extrude(this MeshBuilder b, IReadOnlyList<Vector2> outline, Vector2 hub, float halfLength, Color32? capColor = null)
    {
        int n = outline.Count;
        var keep = b.color;
        var hub3 = new Vector3(hub.x, hub.y, 0);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % n];
            var side = new Vector3(a.x + c.x, a.y + c.y, 0) * 0.5f - hub3;
            b.Quad(new Vector3(a.x, a.y, -halfLength), new Vector3(a.x, a.y, halfLength),
                new Vector3(c.x, c.y, halfLength), new Vector3(c.x, c.y, -halfLength), side);
        }
        if (capColor is { } cap) b.Color(cap);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % n];
            b.Triangle(new Vector3(hub.x, hub.y, halfLength), new Vector3(a.x, a.y, halfLength), new Vector3(c.x, c.y, halfLength), Vector3.forward);
            b.Triangle(new Vector3(hub.x, hub.y, -halfLength), new Vector3(a.x, a.y, -halfLength), new Vector3(c.x, c.y, -halfLength), Vector3.back);
        }
        b.Color(keep);
        return b;
    }

    /// <summary>
    /// Recolours a mesh vertex by vertex from where each vertex lies: beams and pools of light fade
    /// smoothly, which per-face colours cannot do.
    /// </summary>
    public static Mesh Shade(Mesh mesh, Func<Vector3, Color32> color)
    {
        var v = mesh.VertexSpan;
        var colors = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++) colors[i] = color(v[i]);
        mesh.SetColors((ReadOnlySpan<Color32>)colors);
        return mesh;
    }
}
