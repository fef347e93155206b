using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// The effects a car carries, each hidden until the game shows it: the shield bubble, damage smoke, the
/// fire a fire ring lights and the smoke it leaves, and the blast of a wreck. Sizes follow the car's body.
/// </summary>
/// <remarks>
/// Names on the car: "ShieldParticle" (made the car's first child: "Bubble" mesh and "Sparkles"),
/// "SmokeParticle", "FireParticle", "FireSmoke", "Explosion" (see <see cref="Explosions"/>). Smoke and fire
/// are simulated in world space, so they stream behind a moving car; thicken smoke and fire by raising their
/// emission rate (their pools hold enough for <see cref="MaxSmokeRate"/> and <see cref="MaxFireRate"/>).
/// </remarks>
public static class CarEffects
{
    public const float MaxSmokeRate = 120f;
    public const float MaxFireRate = 600f;

    /// <summary>
    /// The shield: a translucent faceted bubble round a car of <paramref name="bodySize"/> (width, height,
    /// length) with sparkles on its skin. Put in as the car's first child; hidden.
    /// </summary>
    public static GameObject Shield(Transform car, Vector3 bodySize)
    {
        var go = PropKit.Child(car, "ShieldParticle", new Vector3(0, bodySize.y * 0.5f, 0));
        go.transform.SetAsFirstSibling();
        var bubble = PropKit.Visual(go.transform, "Bubble", BubbleMesh, BubbleMaterial, castShadows: false);
        var radii = new Vector3(bodySize.x * 0.78f + 0.3f, bodySize.y * 0.85f + 0.3f, bodySize.z * 0.62f + 0.3f);
        bubble.transform.localScale = radii;
        Particles.On(PropKit.Child(go.transform, "Sparkles"), ParticleKind.Sparks, ParticleBlend.Additive)
            .Local().Sphere(1f).Scatter(1f).Rate(36f).Life(0.5f, 0.9f).Speed(0.05f, 0.25f).Size(0.08f, 0.16f)
            .Colors(new Color(0.7f, 0.92f, 1f, 1f), new Color(0.3f, 0.65f, 1f, 1f)).Fade(Color.white, new Color(1f, 1f, 1f, 0f)).Max(60)
            .ShapeScale(radii * 0.98f);
        return PropKit.Hidden(go);
    }

    public static Mesh BubbleMesh => PropKit.Mesh("ShieldBubble", static () =>
        new MeshBuilder().Color(new Color32(255, 255, 255, 255)).Sphere(Vector3.zero, 1f, 7, 12).ToMesh("ShieldBubble"));

    public static Material BubbleMaterial => PropKit.Material("ShieldBubble", static () =>
    {
        var m = new Material(Shader.Find("Standard")!) { name = "ShieldBubble", color = new Color(0.45f, 0.75f, 1f, 0.26f) };
        m.SetColor("_EmissionColor", new Color(0.06f, 0.16f, 0.36f, 1f));
        m.transparent = true;
        return m;
    });

    /// <summary>Grey smoke from under the bonnet, for a badly damaged car; hidden. Rate 14 to begin with.</summary>
    public static GameObject Smoke(Transform car, Vector3 localPosition)
    {
        var go = PropKit.Child(car, "SmokeParticle", localPosition);
        go.transform.localRotation = Quaternion.Euler(-90f, 0, 0); // the cone opens upward
        Particles.On(go, ParticleKind.Smoke, ParticleBlend.Alpha)
            .Cone(14f, 0.3f).Rate(14f).Life(1.4f, 2.2f).Speed(1f, 2f).Size(0.6f, 1f)
            .Colors(new Color(0.3f, 0.3f, 0.31f, 0.75f), new Color(0.46f, 0.46f, 0.47f, 0.65f))
            .Fade(Color.white, new Color(1f, 1f, 1f, 0f)).Grow(0.8f, 3f).Drag(0.9f).Gravity(-0.05f)
            .Max((int)(MaxSmokeRate * 2.3f));
        return PropKit.Hidden(go);
    }

    /// <summary>Flames all over a car of <paramref name="bodySize"/> (width, height, length); hidden. Rate 50 to begin with.</summary>
    public static GameObject Fire(Transform car, Vector3 bodySize)
    {
        var go = PropKit.Child(car, "FireParticle", new Vector3(0, bodySize.y * 0.55f, 0));
        go.transform.localRotation = Quaternion.Euler(-90f, 0, 0);
        // Turned so the box's +Z is up: its x stays across the car, its y runs along it.
        Particles.On(go, ParticleKind.Fire, ParticleBlend.Additive)
            .BoxShape(new Vector3(bodySize.x * 0.8f, bodySize.z * 0.75f, bodySize.y * 0.5f)).Scatter(0.15f)
            .Rate(50f).Life(0.35f, 0.7f).Speed(1.2f, 2.6f).Size(0.45f, 0.85f)
            .Colors(new Color(1f, 0.6f, 0.2f, 0.55f), new Color(1f, 0.42f, 0.1f, 0.5f))
            .Fade(Color.white, new Color(0.9f, 0.18f, 0.04f, 0f)).Grow(1f, 0.3f).Gravity(-0.35f)
            .Max((int)(MaxFireRate * 0.75f));
        return PropKit.Hidden(go);
    }

    /// <summary>Thick black smoke that follows the fire; hidden. Rate 30 to begin with.</summary>
    public static GameObject FireSmoke(Transform car, Vector3 bodySize)
    {
        var go = PropKit.Child(car, "FireSmoke", new Vector3(0, bodySize.y * 0.9f, 0));
        go.transform.localRotation = Quaternion.Euler(-90f, 0, 0);
        Particles.On(go, ParticleKind.Smoke, ParticleBlend.Alpha)
            .BoxShape(new Vector3(bodySize.x * 0.6f, bodySize.z * 0.6f, 0.2f)).Scatter(0.2f)
            .Rate(30f).Life(1.8f, 2.8f).Speed(1.2f, 2.4f).Size(0.8f, 1.3f)
            .Colors(new Color(0.1f, 0.09f, 0.09f, 0.78f), new Color(0.2f, 0.19f, 0.18f, 0.7f))
            .Fade(Color.white, new Color(1f, 1f, 1f, 0f)).Grow(0.8f, 3.4f).Drag(0.8f).Gravity(-0.08f)
            .Max((int)(MaxSmokeRate * 3f));
        return PropKit.Hidden(go);
    }

    /// <summary>The blast of a wrecked car, at the middle of its body; hidden.</summary>
    public static GameObject Explosion(Transform car, Vector3 bodySize)
        => Explosions.Add(car, "Explosion", new Vector3(0, bodySize.y * 0.5f, 0), 1.8f, new Color(0.3f, 0.28f, 0.27f, 1f));
}

/// <summary>
/// A small bar above an opponent: a dark frame and a red fill that shrink together towards the car's left as
/// its health goes, so hiding or scaling the bar's root acts on all of it.
/// </summary>
/// <remarks>
/// Layout: root "HealthBar", tag "Health", at the given height over the car, its origin at the bar's left end
/// and turned a quarter so its local Z runs across the car (to the car's right); children 0 "Back" (the frame)
/// and 1 "Fill", both tagged "Health" (so denting leaves them alone). Scale the root's local Z to the health
/// fraction.
/// </remarks>
public static class HealthBar3D
{
    public const string Tag = "Health";
    public const float Length = 1.6f;

    public static GameObject Create(Transform car, float height)
    {
        var root = PropKit.Child(car, "HealthBar", new Vector3(-Length * 0.5f, height, 0));
        root.tag = Tag;
        root.transform.localRotation = Quaternion.Euler(0, 90f, 0);
        var back = PropKit.Visual(root.transform, "Back", BackMesh, PropKit.Unlit, castShadows: false);
        back.tag = Tag;
        back.transform.localPosition = new Vector3(0, 0, Length * 0.5f);
        var fill = PropKit.Visual(root.transform, "Fill", FillMesh, PropKit.Unlit, castShadows: false);
        fill.tag = Tag;
        var palette = fill.AddComponent<Wreckyard.Game.PaletteMesh>();
        palette.normal = FillMesh;
        palette.safe = FillMeshSafe;
        root.AddComponent<ScreenSizeLimit>().length = Length;
        return root;
    }

    /// <summary>The fill of a bar made by <see cref="Create"/>.</summary>
    public static Transform Fill(GameObject bar) => bar.transform.GetChild(1);

    public static Mesh BackMesh => PropKit.Mesh("HealthBack", static () => new MeshBuilder()
        .Color(new Color32(245, 245, 240, 255)).Box(Vector3.zero, new Vector3(0.16f, 0.26f, Length + 0.12f))
        .Color(new Color32(22, 22, 26, 255)).Box(Vector3.zero, new Vector3(0.2f, 0.18f, Length + 0.04f))
        .ToMesh("HealthBack"));

    /// <summary>From z = 0 to <see cref="Length"/>; the top a lighter red so the bar keeps its shape unlit.</summary>
    public static Mesh FillMesh => PropKit.Mesh("HealthFill", static () => new MeshBuilder()
        .Color(new Color32(232, 44, 36, 255)).Box(new Vector3(0, -0.015f, Length * 0.5f), new Vector3(0.24f, 0.11f, Length))
        .Color(new Color32(255, 116, 96, 255)).Box(new Vector3(0, 0.05f, Length * 0.5f), new Vector3(0.236f, 0.03f, Length - 0.004f))
        .ToMesh("HealthFill"));

    /// <summary>The fill in the colour-blind palette: orange, the opponents' colour on the radar too.</summary>
    public static Mesh FillMeshSafe => PropKit.Mesh("HealthFillSafe", static () => new MeshBuilder()
        .Color(new Color32(230, 159, 0, 255)).Box(new Vector3(0, -0.015f, Length * 0.5f), new Vector3(0.24f, 0.11f, Length))
        .Color(new Color32(255, 200, 90, 255)).Box(new Vector3(0, 0.05f, Length * 0.5f), new Vector3(0.236f, 0.03f, Length - 0.004f))
        .ToMesh("HealthFillSafe"));
}

/// <summary>
/// A soft dark patch on the ground under a car, shown by the car's <c>ShadowControler</c> while its wheels
/// are down: it grounds the car where the sun casts no shadows (the low quality tier) and deepens the contact
/// under it on the others.
/// </summary>
/// <remarks>Layout: "BlobShadow", a flat disc just above the car's ground point, scaled to its footprint.</remarks>
public static class BlobShadow
{
    public static GameObject Create(Transform car, Vector3 bodySize)
    {
        var blob = PropKit.Visual(car, "BlobShadow", DiscMesh, Shade, castShadows: false);
        blob.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        blob.transform.localScale = new Vector3(bodySize.x * 0.62f, 1f, bodySize.z * 0.58f);
        return blob;
    }

    public static Mesh DiscMesh => PropKit.Mesh("BlobShadow", static () =>
    {
        var b = new MeshBuilder().Color(Color.white);
        const int sides = 20;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            static Vector3 P(float r, float a) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            b.Quad(P(0f, a0), P(0f, a1), P(1f, a1), P(1f, a0), Vector3.up);
        }
        return b.ToMesh("BlobShadow");
    });

    public static Material Shade => PropKit.Material("Props.BlobShadow", static () =>
        new Material(Shader.Find("Unlit/Transparent")!) { name = "BlobShadow", color = new Color(0f, 0f, 0f, 0.3f) });
}
