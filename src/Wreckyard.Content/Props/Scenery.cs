using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>A stack of old tyres, some painted, that cars bounce off.</summary>
/// <remarks>Layout: root "TyreStack", origin on the ground; a solid <c>CapsuleCollider</c> on the root (no rigid body: it stays put); child 0 "Tyres" (the mesh).</remarks>
public static class TyreStack
{
    public const float TyreRadius = 0.46f;
    public const float TyreHeight = 0.3f;

    /// <summary>A stack <paramref name="tyres"/> high (1 to 6); <paramref name="variant"/> picks which tyres are painted.</summary>
    public static GameObject Create(Vector3 position, Quaternion rotation, int tyres = 3, int variant = 0, Transform? parent = null)
    {
        var go = new GameObject("TyreStack");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        Build(go, tyres, variant);
        return go;
    }

    public static void Build(GameObject root, int tyres = 3, int variant = 0)
    {
        tyres = Math.Clamp(tyres, 1, 6);
        variant = ((variant % 3) + 3) % 3;
        float height = tyres * TyreHeight;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.radius = TyreRadius;
        capsule.height = MathF.Max(height, TyreRadius * 2f);
        capsule.center = new Vector3(0, height * 0.5f, 0);
        PropKit.Visual(root.transform, "Tyres", Mesh(tyres, variant), PropKit.Lit);
    }

    public static Mesh Mesh(int tyres, int variant) => PropKit.Mesh($"TyreStack{tyres}.{variant}", () =>
    {
        var rubber = new Color32(34, 34, 37, 255);
        var worn = new Color32(48, 48, 52, 255);
        Color32[] paints = { new(236, 236, 230, 255), new(218, 40, 34, 255), new(250, 196, 24, 255) };
        var b = new MeshBuilder();
        float tube = TyreHeight * 0.5f, ring = TyreRadius - tube;
        for (int k = 0; k < tyres; k++)
        {
            bool painted = (k + variant) % 2 == 1;
            var tread = painted ? paints[(k / 2 + variant) % paints.Length] : rubber;
            // Each tyre a little turned from the one below, so the facets do not line up.
            var centre = new Vector3(0, tube + k * TyreHeight * 0.99f, 0);
            b.At(centre, Quaternion.Euler(0, k * 17f, 0), Vector3.one)
                .Torus(Vector3.zero, Vector3.up, ring, tube, 14, 6, i => i % 7 == 3 ? worn : tread, flatten: 0.98f);
        }
        b.ResetPlacement();
        return b.ToMesh("TyreStack");
    });
}

/// <summary>A concrete crash barrier (the sloped roadside kind) with painted warning blocks along its top.</summary>
/// <remarks>Layout: root "Barrier", origin on the ground, its length along Z; a solid <c>BoxCollider</c> on the root; child 0 "Body" (the mesh).</remarks>
public static class ConcreteBarrier
{
    public const float Length = 3f;
    public const float Height = 0.9f;
    public const float BaseWidth = 0.8f;

    public static GameObject Create(Vector3 position, Quaternion rotation, bool painted = true, Transform? parent = null)
    {
        var go = new GameObject("Barrier");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        Build(go, painted);
        return go;
    }

    public static void Build(GameObject root, bool painted = true)
    {
        PropKit.Box(root, new Vector3(0, Height * 0.5f, 0), new Vector3(BaseWidth, Height, Length));
        PropKit.Visual(root.transform, "Body", painted ? PaintedMesh : PlainMesh, PropKit.Lit);
    }

    public static Mesh PlainMesh => PropKit.Mesh("BarrierPlain", static () => Make(false));
    public static Mesh PaintedMesh => PropKit.Mesh("BarrierPainted", static () => Make(true));

    private static Mesh Make(bool painted)
    {
        var profile = new List<Vector2>
        {
            new(-0.4f, 0f), new(-0.4f, 0.08f), new(-0.22f, 0.3f), new(-0.12f, Height),
            new(0.12f, Height), new(0.22f, 0.3f), new(0.4f, 0.08f), new(0.4f, 0f),
        };
        var b = new MeshBuilder().Color(new Color32(178, 176, 168, 255));
        b.Extrude(profile, new Vector2(0, 0.35f), Length * 0.5f - 0.01f, new Color32(160, 158, 150, 255));
        if (painted)
        {
            // Red and white blocks wrapped over the top edge, a hand's width proud of the concrete.
            const int blocks = 4;
            float blockLength = (Length - 0.1f) / blocks;
            for (int k = 0; k < blocks; k++)
            {
                float z = -(Length - 0.1f) * 0.5f + blockLength * (k + 0.5f);
                b.Color(k % 2 == 0 ? new Color32(214, 44, 36, 255) : new Color32(240, 240, 236, 255))
                    .Frustum(new Vector3(0, Height - 0.3f, z), new Vector2(0.33f, blockLength - 0.02f), new Vector2(0.26f, blockLength - 0.02f), 0.32f);
            }
        }
        return b.ToMesh(painted ? "BarrierPainted" : "BarrierPlain");
    }
}
