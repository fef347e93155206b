using Wreckyard.Content.Sounds;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Hud;

/// <summary>
/// The HUD's own pictures, painted once per run: the start-light board of the race countdown, the pause
/// and rear-view icons, and the 3D pieces the HUD hands out (the explosion, the car marker, the rain).
/// </summary>
public static class HudArt
{
    private static readonly Dictionary<string, Sprite> cache = new();

    [StaticReset]
    internal static void ResetStatics()
    {
        lock (cache) cache.Clear();
    }

    /// <summary>
    /// The start-light board: three lamps, <paramref name="red"/> of them lit red, or all green for "go".
    /// All five boards have the same size, so the countdown's picture keeps its place.
    /// </summary>
    public static Sprite StartLights(int red, bool go) => Cached($"StartLights{red}{go}", () =>
    {
        const int w = 480, h = 168, r = 58;
        var board = new Color32(24, 26, 32, 235);
        var rim = new Color32(70, 74, 84, 255);
        var off = new Color32(52, 20, 20, 255);
        var lit = go ? new Color32(70, 235, 110, 255) : new Color32(255, 48, 36, 255);
        return Paint(w, h, (x, y) =>
        {
            float edge = RoundedBox(x - w / 2f, y - h / 2f, w / 2f - 2f, h / 2f - 2f, 30f);
            if (edge > 0f) return default;
            for (int i = 0; i < 3; i++)
            {
                float cx = 80f + 160f * i, cy = h / 2f;
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < r - 6f) return go || i < red ? Glow(lit, d / r) : off;
                if (d < r) return rim;
            }
            return board;
        });
    });

    /// <summary>Two white bars.</summary>
    public static Sprite Pause => Cached("Pause", () => Paint(96, 96, (x, y) =>
        (MathF.Abs(x - 34f) < 11f || MathF.Abs(x - 62f) < 11f) && MathF.Abs(y - 48f) < 32f ? new Color32(255, 255, 255, 255) : default));

    /// <summary>A wide mirror frame with a car's rear in it: the rear view.</summary>
    public static Sprite Mirror => Cached("Mirror", () => Paint(128, 96, (x, y) =>
    {
        float frame = RoundedBox(x - 64f, y - 48f, 58f, 34f, 14f);
        if (frame > 0f) return default;
        if (frame > -7f) return new Color32(255, 255, 255, 255);
        bool body = MathF.Abs(x - 64f) < 30f && y > 30f && y < 50f;
        bool roof = MathF.Abs(x - 64f) < 18f && y >= 50f && y < 64f;
        return body || roof ? new Color32(255, 255, 255, 230) : new Color32(120, 170, 220, 120);
    }));

    private static Color32 Glow(Color32 c, float t)
    {
        float k = 1.15f - 0.35f * t;
        return new Color32((byte)Math.Min(255f, c.r * k), (byte)Math.Min(255f, c.g * k), (byte)Math.Min(255f, c.b * k), c.a);
    }

    /// <summary>Signed distance to a rounded box centred on the origin.</summary>
    private static float RoundedBox(float x, float y, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x) - hw + radius, qy = MathF.Abs(y) - hh + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    internal static Sprite Paint(int w, int h, Func<float, float, Color32> pixel)
    {
        var tex = new Texture2D(w, h) { filterMode = FilterMode.Bilinear };
        var px = tex.GetPixelSpan();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = pixel(x + 0.5f, y + 0.5f);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }

    internal static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known)) return known;
            var sprite = make();
            sprite.name = name;
            sprite.texture.name = name;
            cache[name] = sprite;
            return sprite;
        }
    }

    // ---- 3D pieces ----

    /// <summary>A destroyed car's explosion: a fireball burst with a white flash, a column of black smoke and the boom.</summary>
    public static Prefab Explosion() => new("BoomExplosion", root =>
    {
        WorldSounds.Add(root, SoundBank.Explosion);
        var fire = root.AddComponent<ParticleSystem>();
        fire.kind = ParticleKind.Fire;
        fire.blend = ParticleBlend.Additive;
        var main = fire.main;
        main.loop = false;
        main.duration = 1.2f;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.6f, 1.3f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(3f, 9f);
        main.startSize = new ParticleSystem.MinMaxCurve(1.2f, 3f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.35f, 0.05f, 1f));
        main.gravityModifier = -0.2f;
        var emission = fire.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 70) });
        var shape = fire.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = 1.2f;
        var fade = fire.colorOverLifetime;
        fade.enabled = true;
        fade.color = new ParticleSystem.MinMaxGradient(new Color(1f, 0.7f, 0.2f, 1f), new Color(0.3f, 0.05f, 0f, 0f));

        var flash = new GameObject("Flash");
        flash.transform.SetParent(root.transform, false);
        var burst = flash.AddComponent<ParticleSystem>();
        burst.kind = ParticleKind.Flash;
        burst.blend = ParticleBlend.Additive;
        var flashMain = burst.main;
        flashMain.loop = false;
        flashMain.duration = 0.3f;
        flashMain.startLifetime = 0.25f;
        flashMain.startSpeed = 0f;
        flashMain.startSize = 9f;
        flashMain.startColor = new Color(1f, 0.95f, 0.8f, 1f);
        var flashEmission = burst.emission;
        flashEmission.rateOverTime = 0f;
        flashEmission.SetBursts(new[] { new ParticleSystem.Burst(0f, 2) });
        var light = flash.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.6f, 0.25f, 1f);
        light.intensity = 4f;
        light.range = 18f;

        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(root.transform, false);
        var column = smoke.AddComponent<ParticleSystem>();
        column.kind = ParticleKind.Smoke;
        var smokeMain = column.main;
        smokeMain.loop = false;
        smokeMain.duration = 2.5f;
        smokeMain.startDelay = 0.2f;
        smokeMain.startLifetime = new ParticleSystem.MinMaxCurve(2f, 3.5f);
        smokeMain.startSpeed = new ParticleSystem.MinMaxCurve(1.5f, 3.5f);
        smokeMain.startSize = new ParticleSystem.MinMaxCurve(2f, 4f);
        smokeMain.startColor = new ParticleSystem.MinMaxGradient(new Color(0.12f, 0.11f, 0.1f, 0.8f), new Color(0.3f, 0.28f, 0.26f, 0.6f));
        smokeMain.gravityModifier = -0.15f;
        var smokeEmission = column.emission;
        smokeEmission.rateOverTime = 18f;
        var grow = column.sizeOverLifetime;
        grow.enabled = true;
        grow.size = new ParticleSystem.MinMaxCurve(1f, 2.5f);
    });

    /// <summary>
    /// The marker every car carries: a glowing ring on the ground around it, red under opponents and green
    /// under the player's car, so cars read at a glance without anything hanging in the driver's view.
    /// </summary>
    public static Prefab Indicator() => new("Indicator", root =>
    {
        var ring = new GameObject("Ring");
        ring.transform.SetParent(root.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        ring.AddComponent<MeshFilter>().sharedMesh = ringMesh ??= RingMesh(2.2f, 2.5f, 32);
        ring.AddComponent<MeshRenderer>().sharedMaterial = null;
        root.AddComponent<MarkerTint>();
    });

    private static Mesh? ringMesh;

    private static Mesh RingMesh(float inner, float outer, int sides)
    {
        var b = new MeshBuilder().Color(Color.white);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2 * i / sides, a1 = MathF.PI * 2 * (i + 1) / sides;
            Vector3 P(float r, float a) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            b.Quad(P(inner, a0), P(inner, a1), P(outer, a1), P(outer, a0), Vector3.up);
        }
        return b.ToMesh("MarkerRing");
    }

    /// <summary>Rain for the rainy levels: the camera rain effect and its clouded sky, switched on by showing its object.</summary>
    public static GameObject Rain()
    {
        // Streaks drawn over the main camera's picture: the whole arena looks wet for the cost of a few quads.
        var rain = new GameObject("Rain");
        rain.AddComponent<CameraRain>().intensity = 0.8f;
        rain.AddComponent<Gameplay.RainyWeather>();
        rain.SetActive(false);
        return rain;
    }
}

/// <summary>Colours a car's marker by who drives the car: the player's green, opponents' red.</summary>
public sealed class MarkerTint : MonoBehaviour
{
    private static Material? player, enemy;

    protected override void Start()
    {
        var renderer = GetComponentInChildren<MeshRenderer>();
        if (!renderer.Exists()) return;
        bool isPlayer = transform.parent.Exists() && Wreckyard.Game.TwoPlayerSession.IsPlayerCar(transform.parent.gameObject);
        renderer.sharedMaterial = isPlayer
            ? player ??= Glow("PlayerMarker", new Color(0.3f, 1f, 0.45f, 0.55f))
            : enemy ??= Glow("EnemyMarker", new Color(1f, 0.25f, 0.2f, 0.55f));
    }

    private static Material Glow(string name, Color color) => new(Shader.Find("Unlit/Transparent")!) { name = name, color = color };
}

