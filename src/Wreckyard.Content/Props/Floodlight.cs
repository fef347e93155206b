using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// A floodlight tower for night arenas: a tall mast, a head of six lamps tilted down at the arena, a faint
/// beam of light in the air and a pool of light where it lands.
/// </summary>
/// <remarks>
/// Layout: root "Floodlight", origin on the ground, facing +Z (the way it shines). Children: 0 "Mast"
/// (footing, mast and cross-arm), 1 "Head" (the lamp housing, at <see cref="MastHeight"/>, tilted to aim at
/// the ground <c>reach</c> metres ahead), with its own children 0 "Lamps" (unlit, bright), 1 "Beam" (additive
/// cone), 2 "Light" (a spot light along the head's +Z); 2 "Pool" (additive glow on the ground at the aim point).
/// </remarks>
public static class Floodlight
{
    public const float MastHeight = 17f;
    public const float DefaultReach = 24f;

    public static GameObject Create(Vector3 position, Quaternion rotation, float reach = DefaultReach, float poolHeight = 0f, Transform? parent = null)
    {
        var go = new GameObject("Floodlight");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        Build(go, reach, poolHeight);
        return go;
    }

    /// <summary>
    /// Builds a tower that aims at the ground <paramref name="reach"/> metres in front of it; the pool of
    /// light lies <paramref name="poolHeight"/> above the tower's foot (lower ground in a bowl, say).
    /// </summary>
    public static void Build(GameObject root, float reach = DefaultReach, float poolHeight = 0f)
    {
        reach = MathF.Max(4f, MathF.Round(reach));
        PropKit.Visual(root.transform, "Mast", MastMesh, PropKit.Lit);

        var head = PropKit.Child(root.transform, "Head", new Vector3(0, MastHeight, 0.5f));
        float drop = MastHeight - poolHeight;
        float pitch = MathF.Atan2(drop, reach - 0.5f) * Mathf.Rad2Deg;
        head.transform.localRotation = Quaternion.Euler(pitch, 0, 0);
        PropKit.Draw(head, HeadMesh, PropKit.Lit);
        PropKit.Visual(head.transform, "Lamps", LampsMesh, PropKit.Unlit, castShadows: false);
        float length = MathF.Sqrt(drop * drop + (reach - 0.5f) * (reach - 0.5f));
        PropKit.Visual(head.transform, "Beam", BeamMesh((int)MathF.Round(length)), PropKit.Additive, castShadows: false);
        var lightObject = PropKit.Child(head.transform, "Light", new Vector3(0, 0, 0.4f));
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = new Color(1f, 0.95f, 0.84f, 1f);
        light.intensity = 3f;
        light.range = length * 1.6f;
        light.spotAngle = 48f;

        var pool = PropKit.Visual(root.transform, "Pool", PoolMesh, PropKit.Additive, castShadows: false);
        pool.transform.localPosition = new Vector3(0, poolHeight + 0.12f, reach);
        // Light landing at a slant spreads along its path.
        pool.transform.localScale = new Vector3(1f, 1f, 1f + 0.6f * (1f - drop / length));
    }

    private static readonly Color32 Galvanised = new(150, 156, 164, 255);
    private static readonly Color32 Housing = new(52, 56, 64, 255);

    public static Mesh MastMesh => PropKit.Mesh("FloodlightMast", static () =>
    {
        var b = new MeshBuilder();
        b.Color(new Color32(160, 160, 154, 255)).Box(new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.6f, 1.8f));
        b.Color(Galvanised).Frustum(new Vector3(0, 0.6f, 0), new Vector2(0.8f, 0.8f), new Vector2(0.34f, 0.34f), MastHeight - 0.8f);
        // Rungs up one side, so it reads as a maintained mast rather than a pole.
        for (int k = 0; k < 14; k++)
        {
            float y = 1.5f + k * 1.05f;
            float half = 0.4f - 0.23f * (y - 0.6f) / (MastHeight - 0.8f);
            b.Color(Housing).Box(new Vector3(0, y, -half - 0.06f), new Vector3(0.36f, 0.05f, 0.12f));
        }
        b.Color(Galvanised).Box(new Vector3(0, MastHeight - 0.25f, 0.2f), new Vector3(3.8f, 0.22f, 0.22f));
        return b.ToMesh("FloodlightMast");
    });

    /// <summary>The housing, facing its +Z: a frame of six lamp boxes.</summary>
    public static Mesh HeadMesh => PropKit.Mesh("FloodlightHead", static () =>
    {
        var b = new MeshBuilder().Color(Housing);
        b.Box(new Vector3(0, 0, -0.1f), new Vector3(3.6f, 1.9f, 0.3f));
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                b.Box(new Vector3(-1.15f + col * 1.15f, -0.45f + row * 0.9f, 0.12f), new Vector3(1.02f, 0.8f, 0.3f));
        return b.ToMesh("FloodlightHead");
    });

    public static Mesh LampsMesh => PropKit.Mesh("FloodlightLamps", static () =>
    {
        var b = new MeshBuilder().Color(new Color32(255, 250, 226, 255));
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                b.Box(new Vector3(-1.15f + col * 1.15f, -0.45f + row * 0.9f, 0.28f), new Vector3(0.84f, 0.62f, 0.04f));
        return b.ToMesh("FloodlightLamps");
    });

    /// <summary>An open cone along +Z from the lamps, bright at the head and fading to nothing at its far end.</summary>
    public static Mesh BeamMesh(int length) => PropKit.Mesh("FloodlightBeam" + length, () =>
    {
        const int sides = 12;
        float near = 1.3f, far = 8f;
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
            Vector3 P(float a, float r, float z) => new(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.7f, z);
            var outward = P((a0 + a1) * 0.5f, 1f, 0f);
            b.Quad(P(a0, near, 0.3f), P(a0, far, length), P(a1, far, length), P(a1, near, 0.3f), outward);
        }
        var mesh = b.ToMesh("FloodlightBeam");
        return PropKit.Shade(mesh, p =>
        {
            float t = Math.Clamp(p.z / length, 0f, 1f);
            float k = 0.2f * (1f - t) * (1f - t);
            return new Color(1f, 0.96f, 0.84f, k); // additive: what it adds is colour × alpha
        });
    });

    /// <summary>A flat disc facing up, bright in the middle and fading to nothing at its rim.</summary>
    public static Mesh PoolMesh => PropKit.Mesh("FloodlightPool", static () =>
    {
        const int sides = 20, rings = 3;
        const float radius = 10f;
        var b = new MeshBuilder();
        for (int ring = 0; ring < rings; ring++)
        {
            float r0 = radius * ring / rings, r1 = radius * (ring + 1) / rings;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                Vector3 P(float r, float a) => new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                if (ring == 0) b.Triangle(Vector3.zero, P(r1, a0), P(r1, a1), Vector3.up);
                else b.Quad(P(r0, a0), P(r1, a0), P(r1, a1), P(r0, a1), Vector3.up);
            }
        }
        return PropKit.Shade(b.ToMesh("FloodlightPool"), p =>
        {
            float t = Math.Clamp(p.magnitude / radius, 0f, 1f);
            float k = 0.3f * (1f - t * t);
            return new Color(1f, 0.95f, 0.8f, k);
        });
    });
}

/// <summary>Floodlight towers round a night arena.</summary>
public static class NightLights
{
    /// <summary>How far out of the arena's wall the towers stand (in the gap before the stands).</summary>
    public const float Setback = 2f;

    /// <summary>
    /// Puts <paramref name="count"/> towers evenly round an arena of <paramref name="arenaRadius"/>, just
    /// outside its wall, each aimed at the floor partway to the middle; none stands in front of the garage
    /// (at +Z). <paramref name="groundHeight"/> gives the floor's height at a distance from the centre, for
    /// arenas that are not flat. Returns the group's object, "NightLights".
    /// </summary>
    public static GameObject Place(Transform parent, float arenaRadius, int count, Func<float, float>? groundHeight = null)
    {
        var group = PropKit.Child(parent, "NightLights");
        float reach = MathF.Max(8f, arenaRadius * 0.42f);
        float towerRadius = arenaRadius + Setback;
        float poolHeight = groundHeight?.Invoke(towerRadius - reach) ?? 0f;
        for (int i = 0; i < count; i++)
        {
            float degrees = 360f * (i + 0.5f) / count;
            float fromGarage = Mathf.DeltaAngle(degrees, 0f);
            if (MathF.Abs(fromGarage) < 14f) degrees = fromGarage <= 0f ? 14f : -14f;
            float a = degrees * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * towerRadius, 0, MathF.Cos(a) * towerRadius);
            var tower = new GameObject("Floodlight");
            tower.transform.SetParent(group.transform, false);
            tower.transform.localPosition = at;
            tower.transform.localRotation = Quaternion.LookRotation(new Vector3(-at.x, 0, -at.z));
            Floodlight.Build(tower, reach, poolHeight);
        }
        return group;
    }
}
