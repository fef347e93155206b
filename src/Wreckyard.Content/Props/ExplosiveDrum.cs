using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A red oil drum with a hazard band that blows up when rammed.
/// </summary>
/// <remarks>
/// Layout: root "Drum", tag "Drum", origin on the ground; on the root a <c>BoxCollider</c> (0.8 × 1.1 × 0.8,
/// standing on the origin) and a 40 kg <c>Rigidbody</c>. Children: 0 "Body" (the drum's mesh),
/// 1 "Explosion" (hidden; see <see cref="Explosions"/>), shown to set the blast off.
/// </remarks>
public static class ExplosiveDrum
{
    public const string Tag = "Drum";
    public const float Radius = 0.4f;
    public const float Height = 1.1f;
    public const float Mass = 40f;

    public static readonly Prefab Template = new("Drum", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    /// <summary>Builds a drum onto <paramref name="root"/> (a template's fresh root).</summary>
    public static void Build(GameObject root)
    {
        root.tag = Tag;
        PropKit.Box(root, new Vector3(0, Height * 0.5f, 0), new Vector3(Radius * 2f, Height, Radius * 2f));
        PropKit.Body(root, Mass);
        PropKit.Visual(root.transform, "Body", BodyMesh, PropKit.Lit);
        Explosions.Add(root.transform, "Explosion", new Vector3(0, Height * 0.5f, 0), 1f, new Color(0.75f, 0.14f, 0.1f, 1f));
    }

    public static Mesh BodyMesh => PropKit.Mesh("Drum", static () =>
    {
        var red = new Color32(206, 38, 30, 255);
        var darkRed = new Color32(150, 24, 20, 255);
        var lid = new Color32(120, 26, 22, 255);
        var yellow = new Color32(250, 196, 24, 255);
        var black = new Color32(30, 28, 28, 255);
        const int sides = 14;
        float r = Radius, h = Height;
        var b = new MeshBuilder();
        // The shell in three bands (each a closed piece): lower paint, the hazard band of alternating
        // panels, upper paint; then the lid, its filler bung and the rolling hoops standing proud.
        b.Color(red).Cylinder(new Vector3(0, h * 0.17f, 0), Vector3.up, r, h * 0.34f, sides);
        b.Color(red).Cylinder(new Vector3(0, h * 0.83f - 0.01f, 0), Vector3.up, r, h * 0.34f - 0.02f, sides);
        float y0 = h * 0.34f, y1 = h * 0.66f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            var up0 = new Vector3(0, y0, 0); var up1 = new Vector3(0, y1, 0);
            b.Color(i % 2 == 0 ? yellow : black).Quad(p0 + up0, p0 + up1, p1 + up1, p1 + up0, (p0 + p1) * 0.5f)
                .Triangle(up1, p0 + up1, p1 + up1, Vector3.up)
                .Triangle(up0, p0 + up0, p1 + up0, Vector3.down);
        }
        b.Color(lid).Cylinder(new Vector3(0, h - 0.01f, 0), Vector3.up, r * 0.9f, 0.02f, sides);
        b.Color(new Color32(200, 200, 196, 255)).Cylinder(new Vector3(r * 0.5f, h + 0.015f, 0), Vector3.up, 0.07f, 0.05f, 6);
        b.Color(darkRed).Cylinder(new Vector3(0, h * 0.3f, 0), Vector3.up, r + 0.025f, 0.05f, sides)
            .Cylinder(new Vector3(0, h * 0.7f, 0), Vector3.up, r + 0.025f, 0.05f, sides)
            .Cylinder(new Vector3(0, h - 0.035f, 0), Vector3.up, r + 0.015f, 0.05f, sides);
        return b.ToMesh("Drum");
    });
}
