using Wreckyard.Backend.Raylib.Rendering;
using Wreckyard.Engine;

namespace Wreckyard.Bench.Rendering;

/// <summary>
/// The rendering benchmark's scene as raw GPU meshes: a ground, twenty cars of about two thousand triangles
/// in a ring, and five hundred particles (smoke, fire, sparks). Both sides of the comparison draw it.
/// </summary>
internal sealed class CarParkScene : IRenderSource, IDisposable
{
    public const int CarCount = 20;
    public const int ParticleCount = 500;

    public readonly GpuMesh Ground = new();
    public readonly GpuMesh Car = new();
    public readonly Matrix4x4[] CarPoses = new Matrix4x4[CarCount];
    public readonly Color[] CarPaint = new Color[CarCount];
    public readonly CameraView Camera = new() { FieldOfView = 55f, Near = 0.3f, Far = 400f };
    public int CarTriangles { get; }
    public float Time { get; set; }

    public CarParkScene()
    {
        var ground = MeshLists.Ground(160f, 40);
        Ground.SetAll(ground.Vertices.ToArray(), default, ground.Colors.ToArray(), ground.Triangles.ToArray());
        var car = MeshLists.Car(new Color32(255, 255, 255, 255));
        CarTriangles = car.TriangleCount;
        Car.SetAll(car.Vertices.ToArray(), default, car.Colors.ToArray(), car.Triangles.ToArray());
        for (int i = 0; i < CarCount; i++)
        {
            float a = i * MathF.PI * 2 / CarCount;
            var pos = new Vector3(MathF.Sin(a) * 14f, 0, MathF.Cos(a) * 14f);
            CarPoses[i] = Matrix4x4.TRS(pos, Quaternion.Euler(0, a * Mathf.Rad2Deg + 90f, 0), Vector3.one);
            CarPaint[i] = Color.HSVToRGB(i / (float)CarCount, 0.75f, 0.95f);
        }
        PlaceCamera(0f);
    }

    public void PlaceCamera(float t)
    {
        float a = t * 0.2f;
        Camera.Position = new Vector3(MathF.Sin(a) * 26f, 11f, MathF.Cos(a) * 26f);
        Camera.Rotation = Quaternion.LookRotation(-Camera.Position + new Vector3(0, 1, 0));
    }

    public static SunLight Sun => new()
    {
        Enabled = true,
        Direction = Quaternion.Euler(45f, 150f, 0f) * Vector3.forward,
        Color = new Color(1f, 0.95f, 0.85f),
        Intensity = 1.1f,
        Shadows = true,
        ShadowStrength = 0.85f,
    };

    public static EnvironmentSettings Environment => new()
    {
        AmbientSky = new Color(0.42f, 0.47f, 0.58f),
        AmbientGround = new Color(0.30f, 0.27f, 0.24f),
        Fog = FogKind.Linear,
        FogColor = SkySettings.Day.Horizon,
        FogStart = 40f,
        FogEnd = 150f,
        Sky = SkySettings.Day,
    };

    public void Collect(RenderFrame frame, int screenWidth, int screenHeight)
    {
        frame.Cameras.Clear();
        frame.Cameras.Add(Camera);
        frame.Sun = Sun;
        frame.Environment = Environment;
        frame.Quality = 2;
        ref var g = ref frame.AddItem();
        g.Mesh = Ground; g.Model = Matrix4x4.identity; g.Surface = SurfaceParams.Plain(Color.white);
        g.CastShadows = false; g.ReceiveShadows = true;
        for (int i = 0; i < CarCount; i++)
        {
            ref var c = ref frame.AddItem();
            c.Mesh = Car; c.Model = CarPoses[i]; c.Surface = SurfaceParams.Plain(CarPaint[i]);
            c.CastShadows = true; c.ReceiveShadows = true;
        }
        FillParticles(frame.AlphaParticles, frame.AdditiveParticles, Time);
    }

    /// <summary>Particles as a pure function of time: rising smoke and fire over three wrecks, sparks in arcs.</summary>
    public static void FillParticles(ParticleQuadList alpha, ParticleQuadList additive, float time)
    {
        for (int i = 0; i < ParticleCount; i++)
        {
            int kind = i % 5;
            int source = (i / 5) % 3;
            float a = source * MathF.PI * 2 / 3 + 0.4f;
            var origin = new Vector3(MathF.Sin(a) * 14f, 1.2f, MathF.Cos(a) * 14f);
            float seed = Hash(i);
            float life = kind == 4 ? 0.8f : 2.5f;
            float t = (time + seed * life) % life / life;
            ref var q = ref (kind <= 2 ? ref alpha.Add() : ref additive.Add());
            switch (kind)
            {
                case 0: case 1: case 2: // smoke
                    q.Position = origin + new Vector3((Hash(i * 3) - 0.5f) * 2f * t, t * 6f, (Hash(i * 7) - 0.5f) * 2f * t);
                    q.Size = 0.6f + t * 2.2f;
                    q.Rotation = seed * 6.28f + t;
                    q.Color = new Color32(70, 68, 66, (byte)(170 * (1 - t)));
                    q.Stretch = Vector3.zero;
                    q.Shape = 0;
                    break;
                case 3: // fire
                    q.Position = origin + new Vector3((Hash(i * 5) - 0.5f) * 0.8f, t * 2.2f, (Hash(i * 11) - 0.5f) * 0.8f);
                    q.Size = 0.9f * (1 - t) + 0.2f;
                    q.Rotation = seed * 6.28f;
                    q.Color = new Color32(255, (byte)(200 - 150 * t), 40, (byte)(220 * (1 - t)));
                    q.Stretch = Vector3.zero;
                    q.Shape = 1;
                    break;
                default: // sparks
                    var v = new Vector3((Hash(i * 13) - 0.5f) * 8f, 5f + Hash(i * 17) * 3f, (Hash(i * 19) - 0.5f) * 8f);
                    float s = t * life;
                    q.Position = origin + v * s + new Vector3(0, -4.9f * s * s, 0);
                    q.Size = 0.12f;
                    q.Color = new Color32(255, 220, 120, (byte)(255 * (1 - t)));
                    q.Stretch = (v + new Vector3(0, -9.8f * s, 0)) * 0.04f;
                    q.Shape = 2;
                    break;
            }
        }
    }

    private static float Hash(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue;
    }

    public void Dispose()
    {
        Ground.Dispose();
        Car.Dispose();
    }
}
