using Wreckyard.Engine;

namespace Wreckyard.Bench.Rendering;

/// <summary>
/// The rendering benchmark's scene, as plain data both sides of the comparison draw: a ground, twenty cars
/// of about two thousand triangles in a ring, five hundred particles over three wrecks, a sun with shadows,
/// fog and a procedural sky, seen from one fixed camera.
/// </summary>
internal static class CarParkScene
{
    public const int CarCount = 20;
    public const int ParticleCount = 500;

    public static readonly Vector3 CameraPosition = new(5f, 11f, 25.5f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 0f);
    public const float FieldOfView = 55f;

    public static readonly Vector3 SunEuler = new(45f, 150f, 0f);
    public static readonly Color SunColor = new(1f, 0.95f, 0.85f);
    public const float SunIntensity = 1.1f;
    public const float ShadowStrength = 0.85f;

    public static readonly Color Ambient = new(0.42f, 0.47f, 0.58f);
    public static readonly Color SkyZenith = new(0.23f, 0.47f, 0.85f);
    public static readonly Color SkyHorizon = new(0.74f, 0.84f, 0.93f);
    public static readonly Color SkyGround = new(0.42f, 0.40f, 0.37f);
    public const float FogStart = 40f, FogEnd = 150f;

    public static MeshLists Ground() => MeshLists.Ground(160f, 40);
    public static MeshLists Car() => MeshLists.Car(new Color32(255, 255, 255, 255));

    public static Matrix4x4 CarPose(int i)
    {
        float a = i * MathF.PI * 2 / CarCount;
        var pos = new Vector3(MathF.Sin(a) * 14f, 0, MathF.Cos(a) * 14f);
        return Matrix4x4.TRS(pos, Quaternion.Euler(0, a * Mathf.Rad2Deg + 90f, 0), Vector3.one);
    }

    public static Color CarPaint(int i) => Color.HSVToRGB(i / (float)CarCount, 0.75f, 0.95f);

    /// <summary>One particle: where, how big, what colour, and whether it glows (drawn additively).</summary>
    public readonly record struct Particle(Vector3 Position, float Size, Color32 Color, bool Additive);

    /// <summary>Smoke and dust (alpha) and fire and sparks (additive) over three of the cars, the same every time.</summary>
    public static Particle[] Particles()
    {
        var list = new Particle[ParticleCount];
        for (int i = 0; i < ParticleCount; i++)
        {
            int kind = i % 5;
            int source = (i / 5) % 3;
            float a = source * MathF.PI * 2 / 3 + 0.4f;
            var origin = new Vector3(MathF.Sin(a) * 14f, 1.2f, MathF.Cos(a) * 14f);
            float t = Hash(i);
            list[i] = kind switch
            {
                <= 2 => new Particle(origin + new Vector3((Hash(i * 3) - 0.5f) * 2f * t, t * 6f, (Hash(i * 7) - 0.5f) * 2f * t),
                    0.6f + t * 2.2f, new Color32(70, 68, 66, (byte)(170 * (1 - t))), false),
                3 => new Particle(origin + new Vector3((Hash(i * 5) - 0.5f) * 0.8f, t * 2.2f, (Hash(i * 11) - 0.5f) * 0.8f),
                    0.9f * (1 - t) + 0.2f, new Color32(255, (byte)(200 - 150 * t), 40, (byte)(220 * (1 - t))), true),
                _ => new Particle(origin + new Vector3((Hash(i * 13) - 0.5f) * 3f, Hash(i * 17) * 3f, (Hash(i * 19) - 0.5f) * 3f),
                    0.2f, new Color32(255, 220, 120, (byte)(255 * (1 - t))), true),
            };
        }
        return list;
    }

    private static float Hash(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue;
    }
}
