/*
 * Builds the car park out of engine objects with the numbers CarParkScene also gives
 * BareRaylibLoop, so that the two renderers draw the same picture. Content connects it to the
 * host: RegisterScenes files Build under Name, and LoadFirstScene loads the scene by that name, so
 * registration has to come first. Build sets up the camera, sun and global render settings, then
 * makes the meshes and particles through the helpers below it. A change to the picture here needs
 * its twin in the bare loop, or the comparison stops being like for like.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Bench.Rendering;

/// <summary>The benchmark's car park as game objects, for the backend's side: what a level hands the renderer.</summary>
internal static class CarParkEngineScene
{
    public const string Name = "RenderBenchCarPark";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = CarParkScene.CameraPosition;
        cam.transform.LookAt(CarParkScene.CameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = CarParkScene.FieldOfView;
        camera.farClipPlane = 400f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(CarParkScene.SunEuler);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = CarParkScene.SunColor;
        light.intensity = CarParkScene.SunIntensity;
        light.shadows = LightShadows.Hard;
        light.shadowStrength = CarParkScene.ShadowStrength;
        RenderSettings.sun = light;

        var sky = new Material(Shader.Find("Skybox/Procedural")!);
        sky.SetColor("_SkyColor", CarParkScene.SkyZenith);
        sky.SetColor("_HorizonColor", CarParkScene.SkyHorizon);
        sky.SetColor("_GroundColor", CarParkScene.SkyGround);
        sky.SetFloat("_Clouds", 0.45f);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = CarParkScene.Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = CarParkScene.SkyHorizon;
        RenderSettings.fogStartDistance = CarParkScene.FogStart;
        RenderSettings.fogEndDistance = CarParkScene.FogEnd;
        QualitySettings.SetQualityLevel(2);

        var standard = Shader.Find("Standard")!;
        var groundMesh = ToMesh(CarParkScene.Ground(), "Ground");
        // The ground casts no shadow because the bare loop leaves it out of its shadow pass.
        Renderer("Ground", groundMesh, new Material(standard), Matrix4x4.identity, castShadows: false);
        var carMesh = ToMesh(CarParkScene.Car(), "Car");
        // The twenty cars share one mesh but get a material each, since the paint is stored in the
        // material.
        for (int i = 0; i < CarParkScene.CarCount; i++)
            Renderer("Car" + i, carMesh, new Material(standard) { color = CarParkScene.CarPaint(i) }, CarParkScene.CarPose(i), castShadows: true);

        var smoke = Particles("Smoke", ParticleKind.Smoke, ParticleBlend.Alpha);
        var fire = Particles("Fire", ParticleKind.Fire, ParticleBlend.Additive);
        foreach (var p in CarParkScene.Particles())
        {
            // Zero velocity and a lifetime of 1e9 seconds, over 31 years, keep the particles in
            // place for the whole run.
            var e = new ParticleSystem.EmitParams { position = p.Position, velocity = Vector3.zero, startSize = p.Size, startColor = p.Color, startLifetime = 1e9f };
            (p.Additive ? fire : smoke).Emit(e, 1);
        }
    }

    private static Mesh ToMesh(MeshLists lists, string name)
    {
        var m = new Mesh(name);
        m.SetVertices(lists.Vertices);
        m.SetColors(lists.Colors);
        m.SetTriangles(lists.Triangles, 0);
        return m;
    }

    /// <summary>
    /// Takes only position and rotation from the pose, so a scale would be lost; the poses used
    /// here have a scale of one.
    /// </summary>
    private static void Renderer(string name, Mesh mesh, Material material, Matrix4x4 pose, bool castShadows)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(pose.GetPosition(), pose.rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    /// <summary>
    /// Makes a system that emits nothing by itself: the rate is zero and Build adds the particles
    /// with Emit. World space lets it use CarParkScene's positions as they are, and the cap of 500
    /// is above the 300 smoke and 200 fire particles sent.
    /// </summary>
    private static ParticleSystem Particles(string name, ParticleKind kind, ParticleBlend blend)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.kind = kind;
        ps.blend = blend;
        ps.playOnAwake = false;
        var main = ps.main;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = CarParkScene.ParticleCount;
        main.startRotation = 0f;
        main.gravityModifier = 0f;
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        return ps;
    }

    /// <summary>The host's content for the benchmark: just this scene.</summary>
    public sealed class Content : IGameContent
    {
        public void RegisterScenes() => SceneCatalog.Register(Name, Build);
        public void OnBoot(HostOptions options) { }
        public void LoadFirstScene(HostOptions options) => SceneManager.LoadSceneImmediate(Name);
    }
}
