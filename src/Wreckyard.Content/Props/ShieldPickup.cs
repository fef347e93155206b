using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A glowing blue shield emblem turning slowly above a small pedestal: drive into it to carry a shield.
/// </summary>
/// <remarks>
/// Layout: root "ShieldPickup", origin on the ground; on the root a trigger <c>SphereCollider</c> round the
/// emblem (centre 1.4 m up, radius 1.5). Children: 0 "Pedestal" (solid: a <c>BoxCollider</c> of its own),
/// 1 "Emblem" (the turning, bobbing shield; an <c>Animation</c> on the root plays it), 2 "Sparkles",
/// 3 "Halo" (particles), 4 "Glow" (a blue point light). The pick-up hides the root when taken.
/// </remarks>
public static class ShieldPickup
{
    public const float EmblemHeight = 1.55f;

    public static readonly Prefab Template = new("ShieldPickup", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    public static void Build(GameObject root)
    {
        var trigger = root.AddComponent<Wreckyard.Engine.Physics.SphereCollider>();
        trigger.center = new Vector3(0, 1.4f, 0);
        trigger.radius = 1.5f;
        trigger.isTrigger = true;

        var pedestal = PropKit.Visual(root.transform, "Pedestal", PedestalMesh, PropKit.LitGlowing("ShieldPedestal", new Color(0.02f, 0.05f, 0.12f, 1f)));
        PropKit.Box(pedestal, new Vector3(0, 0.17f, 0), new Vector3(1.3f, 0.34f, 1.3f));

        var emblem = PropKit.Visual(root.transform, "Emblem", EmblemMesh, PropKit.LitGlowing("ShieldEmblem", new Color(0.08f, 0.2f, 0.5f, 1f)), castShadows: false);
        emblem.transform.localPosition = new Vector3(0, EmblemHeight, 0);

        Particles.On(PropKit.Child(root.transform, "Sparkles", new Vector3(0, EmblemHeight - 0.3f, 0)), ParticleKind.Sparks, ParticleBlend.Additive)
            .Local().Sphere(0.9f).Rate(12f).Life(0.9f, 1.5f).Speed(0.1f, 0.35f).Size(0.07f, 0.13f)
            .Colors(new Color(0.6f, 0.85f, 1f, 1f), new Color(0.3f, 0.6f, 1f, 1f)).Fade(Color.white, new Color(1f, 1f, 1f, 0f))
            .Gravity(-0.12f).Max(40);
        // A soft glow that swells and fades, two at a time, so the emblem seems to pulse.
        Particles.On(PropKit.Child(root.transform, "Halo", new Vector3(0, EmblemHeight, 0)), ParticleKind.Flash, ParticleBlend.Additive)
            .Local().Point().Rate(1.6f).Life(1.25f, 1.25f).Speed(0f, 0f).Size(2.4f, 2.4f)
            .Colors(new Color(0.25f, 0.55f, 1f, 0.45f), new Color(0.25f, 0.55f, 1f, 0.45f))
            .Fade(Color.white, new Color(1f, 1f, 1f, 0f)).Grow(0.7f, 1.25f).Max(6);

        var glow = PropKit.Child(root.transform, "Glow", new Vector3(0, EmblemHeight, 0));
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(0.35f, 0.6f, 1f, 1f);
        light.intensity = 1.6f;
        light.range = 8f;

        var spin = root.AddComponent<Animation>();
        spin.clip = PropKit.Clip("ShieldSpin", static () => AnimationClip.Build("ShieldSpin", 4f).Wrap(WrapMode.Loop)
            .Rotation("Emblem", (0f, new Vector3(0, 0, 0)), (4f, new Vector3(0, 360f, 0)))
            .Position("Emblem", (0f, new Vector3(0, EmblemHeight, 0)), (1f, new Vector3(0, EmblemHeight + 0.12f, 0)),
                (2f, new Vector3(0, EmblemHeight, 0)), (3f, new Vector3(0, EmblemHeight - 0.12f, 0)), (4f, new Vector3(0, EmblemHeight, 0))));
    }

    public static Mesh PedestalMesh => PropKit.Mesh("ShieldPedestal", static () =>
    {
        var b = new MeshBuilder();
        b.Color(new Color32(70, 78, 96, 255)).Cylinder(new Vector3(0, 0.12f, 0), Vector3.up, 0.75f, 0.24f, 6);
        b.Color(new Color32(96, 106, 128, 255)).Cylinder(new Vector3(0, 0.28f, 0), Vector3.up, 0.6f, 0.1f, 6);
        b.Color(new Color32(90, 190, 255, 255)).Cylinder(new Vector3(0, 0.345f, 0), Vector3.up, 0.45f, 0.04f, 6);
        return b.ToMesh("ShieldPedestal");
    });

    /// <summary>A heater shield in the XY plane, front to −Z and back to +Z, with a raised rim and a white star on both faces.</summary>
    public static Mesh EmblemMesh => PropKit.Mesh("ShieldEmblem", static () =>
    {
        var b = new MeshBuilder();
        b.Color(new Color32(120, 200, 255, 255)).Extrude(Outline(1f), new Vector2(0, 0.1f), 0.07f);
        b.Color(new Color32(36, 110, 245, 255)).Extrude(Outline(0.82f), new Vector2(0, 0.1f), 0.1f);
        var white = new Color32(250, 252, 255, 255);
        b.Color(white).Extrude(Star(0.3f, 0.13f), new Vector2(0, 0.12f), 0.12f);
        return b.ToMesh("ShieldEmblem");
    });

    private static List<Vector2> Outline(float scale)
    {
        // Flat top with lifted corners, straight-ish sides curving into a point at the bottom.
        var pts = new List<Vector2>
        {
            new(-0.55f, 0.62f), new(-0.2f, 0.56f), new(0f, 0.6f), new(0.2f, 0.56f), new(0.55f, 0.62f),
            new(0.56f, 0.2f), new(0.5f, -0.12f), new(0.36f, -0.4f), new(0.18f, -0.6f), new(0f, -0.72f),
            new(-0.18f, -0.6f), new(-0.36f, -0.4f), new(-0.5f, -0.12f), new(-0.56f, 0.2f),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = new Vector2(pts[i].x * scale, 0.1f + (pts[i].y - 0.1f) * scale);
        return pts;
    }

    private static List<Vector2> Star(float outer, float inner)
    {
        var pts = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * i / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(MathF.Cos(a) * r, 0.12f + MathF.Sin(a) * r));
        }
        return pts;
    }
}
