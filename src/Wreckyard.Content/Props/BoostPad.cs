using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A flat steel plate on the ground with glowing chevrons that race forward: drive over it for a push.
/// </summary>
/// <remarks>
/// Layout: root "BoostPad", tag "boost", origin on the ground, pointing along its +Z; on the root a trigger
/// <c>BoxCollider</c> over the plate (3.4 × 1 × 5.2, from the ground up). Children: 0 "Plate" (the plate and
/// its glowing side rails), 1 "Arrows" (the chevrons, drawn with <see cref="ArrowMaterial"/>: scroll its main
/// texture offset along u, negative speeds running the arrows forward).
/// </remarks>
public static class BoostPad
{
    public const string Tag = "boost";
    public const float Width = 3.4f;
    public const float Length = 5.2f;
    /// <summary>How many chevrons the plate shows along its length.</summary>
    public const int ArrowRepeats = 3;

    public static readonly Prefab Template = new("BoostPad", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    public static void Build(GameObject root)
    {
        root.tag = Tag;
        PropKit.Box(root, new Vector3(0, 0.5f, 0), new Vector3(Width, 1f, Length), trigger: true);
        PropKit.Visual(root.transform, "Plate", PlateMesh, PropKit.LitGlowing("BoostRails", new Color(0.05f, 0.04f, 0.02f, 1f)), castShadows: false);
        PropKit.Visual(root.transform, "Arrows", ArrowsMesh, ArrowMaterial, castShadows: false);
    }

    /// <summary>The chevrons' look: additive, so they glow on the dark plate. Shared by all pads.</summary>
    public static Material ArrowMaterial => PropKit.Material("BoostArrows", static () =>
    {
        var m = new Material(Shader.Find("Particles/Additive")!) { name = "BoostArrows", mainTexture = ArrowTexture };
        m.color = Color.white;
        return m;
    });

    /// <summary>One chevron pointing along +u, hot yellow at its heart, orange at its edges, clear around it.</summary>
    public static Texture2D ArrowTexture => arrow ??= MakeArrow(64);
    private static Texture2D? arrow;

    private static Texture2D MakeArrow(int size)
    {
        var t = new Texture2D(size, size) { name = "BoostArrow", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        var px = t.GetPixelSpan();
        var core = new Color(1f, 0.95f, 0.55f, 1f);
        var rim = new Color(1f, 0.45f, 0.08f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float across = MathF.Abs(v - 0.5f);
                // Distance into the chevron band: its tip at u = 0.8, its arms sweeping back to the sides.
                float d = 0.8f - across * 1.1f - u;
                float band = 0.26f;
                float inside = MathF.Min(d, band - d);                 // > 0 inside the band
                float sideFade = 0.44f - across;                        // keep clear of the plate's rails
                float k = Math.Clamp(MathF.Min(inside, sideFade) * size * 0.5f, 0f, 1f);
                float heat = Math.Clamp(1f - MathF.Abs(d - band * 0.5f) / (band * 0.5f), 0f, 1f);
                var c = Color.Lerp(rim, core, heat * heat) * k;
                c.a = k;
                px[y * size + x] = c;
            }
        t.Apply();
        return t;
    }

    public static Mesh PlateMesh => PropKit.Mesh("BoostPlate", static () =>
    {
        var steel = new Color32(46, 50, 58, 255);
        var edge = new Color32(30, 32, 36, 255);
        var rail = new Color32(255, 176, 40, 255);
        var b = new MeshBuilder();
        // A low bevelled plate, so cars roll on without a bump.
        b.Color(edge).Frustum(new Vector3(0, 0, 0), new Vector2(Width, Length), new Vector2(Width - 0.3f, Length - 0.3f), 0.08f);
        b.Color(steel).Box(new Vector3(0, 0.085f, 0), new Vector3(Width - 0.5f, 0.03f, Length - 0.5f));
        // Side rails and the front and back lips, in hazard yellow.
        b.Color(rail).Box(new Vector3(-(Width * 0.5f - 0.3f), 0.095f, 0), new Vector3(0.12f, 0.04f, Length - 0.5f))
            .Box(new Vector3(Width * 0.5f - 0.3f, 0.095f, 0), new Vector3(0.12f, 0.04f, Length - 0.5f));
        return b.ToMesh("BoostPlate");
    });

    /// <summary>A single upward face over the plate: u runs forward (+Z) through the repeats, v across.</summary>
    public static Mesh ArrowsMesh => PropKit.Mesh("BoostArrowsQuad", static () =>
    {
        float hw = Width * 0.5f - 0.4f, hl = Length * 0.5f - 0.3f, y = 0.104f;
        var back0 = new Vector3(-hw, y, -hl); var back1 = new Vector3(hw, y, -hl);
        var front0 = new Vector3(-hw, y, hl); var front1 = new Vector3(hw, y, hl);
        var b = new MeshBuilder().Color(new Color32(255, 255, 255, 255));
        float u = ArrowRepeats;
        // Clockwise seen from above, so the face looks up.
        b.Triangle(back0, front0, front1, new Vector2(0, 0), new Vector2(u, 0), new Vector2(u, 1));
        b.Triangle(back0, front1, back1, new Vector2(0, 0), new Vector2(u, 1), new Vector2(0, 1));
        return b.ToMesh("BoostArrows");
    });
}
