using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// An upright iron hoop wrapped in burning rags on two legs: the car jumps or drives through the flames.
/// </summary>
/// <remarks>
/// Layout: root "FireRing", origin at the ring's centre, <see cref="CentreHeight"/> above the ground, the
/// ring facing ±Z (cars pass along Z); on the root a trigger <c>BoxCollider</c> filling the hoop's opening.
/// Children: 0 "Ring" (the hoop), 1 "Stand" (legs and feet, each leg a solid <c>BoxCollider</c> on the
/// children "LegLeft" and "LegRight"), 2 "Flames" (<see cref="FlameCount"/> fire emitters round the hoop,
/// "Flame0"…), 3 "Glow" (an orange point light).
/// </remarks>
public static class FireRing
{
    public const float Radius = 2.8f;
    public const float Tube = 0.2f;
    public const float CentreHeight = 3.2f;
    public const int FlameCount = 12;

    public static readonly Prefab Template = new("FireRing", Build);

    public static GameObject Create(Vector3 position, Quaternion rotation, Transform? parent = null)
        => PropKit.Spawn(Template, position, rotation, parent);

    public static void Build(GameObject root)
    {
        float inner = Radius - Tube;
        PropKit.Box(root, new Vector3(0, -0.35f, 0), new Vector3(inner * 1.7f, CentreHeight * 1.55f, 1.6f), trigger: true);

        PropKit.Visual(root.transform, "Ring", RingMesh, PropKit.LitGlowing("FireRing", new Color(0.22f, 0.07f, 0.01f, 1f)));

        var stand = PropKit.Visual(root.transform, "Stand", StandMesh, PropKit.Lit);
        float legX = Radius + Tube + 0.12f, legHeight = CentreHeight + 0.2f;
        var left = PropKit.Child(stand.transform, "LegLeft", new Vector3(-legX, -CentreHeight + legHeight * 0.5f, 0));
        PropKit.Box(left, Vector3.zero, new Vector3(0.6f, legHeight, 0.6f));
        var right = PropKit.Child(stand.transform, "LegRight", new Vector3(legX, -CentreHeight + legHeight * 0.5f, 0));
        PropKit.Box(right, Vector3.zero, new Vector3(0.6f, legHeight, 0.6f));

        var flames = PropKit.Child(root.transform, "Flames");
        for (int i = 0; i < FlameCount; i++)
        {
            float a = MathF.PI * 2f * (i + 0.5f) / FlameCount;
            var at = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0);
            // Flames on the underside are smaller: fire licks up round the hoop, not down into the gap.
            float lift = 0.65f + 0.35f * MathF.Max(0f, MathF.Sin(a) * 0.5f + 0.5f);
            Particles.On(PropKit.Child(flames.transform, "Flame" + i, at), ParticleKind.Fire, ParticleBlend.Additive)
                .Local().Sphere(Tube * 1.4f).Rate(22f).Life(0.35f * lift + 0.2f, 0.75f * lift).Speed(0.2f, 0.7f)
                .Size(0.9f * lift, 1.4f * lift).Colors(new Color(1f, 0.62f, 0.2f, 0.6f), new Color(1f, 0.4f, 0.08f, 0.55f))
                .Fade(Color.white, new Color(0.9f, 0.3f, 0.05f, 0f)).Grow(1f, 0.35f).Gravity(-0.45f).Max(40);
        }

        var glow = PropKit.Child(root.transform, "Glow");
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.55f, 0.2f, 1f);
        light.intensity = 2.5f;
        light.range = 14f;
    }

    public static Mesh RingMesh => PropKit.Mesh("FireRing", static () =>
    {
        var iron = new Color32(64, 58, 56, 255);
        var rag = new Color32(120, 46, 22, 255);
        var ember = new Color32(236, 112, 30, 255);
        return new MeshBuilder()
            .Torus(Vector3.zero, Vector3.forward, Radius, Tube, 28, 6, i => (i % 4) switch { 0 => iron, 1 => rag, 2 => ember, _ => rag })
            .ToMesh("FireRing");
    });

    public static Mesh StandMesh => PropKit.Mesh("FireRingStand", static () =>
    {
        var post = new Color32(58, 60, 66, 255);
        var hazard = new Color32(250, 196, 24, 255);
        var black = new Color32(30, 30, 32, 255);
        var b = new MeshBuilder();
        float legX = Radius + Tube + 0.12f, foot = -CentreHeight;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * legX;
            b.Color(post).Box(new Vector3(x, foot + (CentreHeight + 0.2f) * 0.5f, 0), new Vector3(0.22f, CentreHeight + 0.2f, 0.22f));
            // A clamp gripping the hoop.
            b.Color(black).Box(new Vector3(side * (Radius + Tube * 0.5f), 0, 0), new Vector3(0.5f, 0.16f, 0.32f));
            // A weighted foot in hazard stripes.
            b.Color(black).Box(new Vector3(x, foot + 0.09f, 0), new Vector3(0.7f, 0.18f, 1.4f));
            for (int k = 0; k < 3; k++)
                b.Color(hazard).Box(new Vector3(x, foot + 0.09f, -0.5f + k * 0.5f), new Vector3(0.72f, 0.19f, 0.2f));
        }
        return b.ToMesh("FireRingStand");
    });
}
