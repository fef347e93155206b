using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// A look at everything the renderer does, in one place: a sunlit yard with coloured blocks casting
/// shadows, a dented car burning (smoke, fire, sparks), a ball that squashes every frame, a dusty ground
/// under a turning sky, a rear-view inset drawn through a render texture, and a UI panel with text and a
/// button. Keys: R rain, N night, Q quality level, F fog, D dent the car again.
/// The visual test reads the picture at the places named here.
/// </summary>
public static class RenderDemo
{
    public const string Name = "RenderDemo";

    public static readonly Vector3 CameraPosition = new(0f, 7f, -16f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 4f);
    public const float CameraFieldOfView = 55f;
    /// <summary>The sun stands behind the camera's left shoulder: faces towards the camera are lit, shadows fall away and to the right.</summary>
    public static readonly Vector3 SunEuler = new(32f, 40f, 0f);

    /// <summary>A tall block whose shadow lies on open ground.</summary>
    public static readonly Vector3 PillarPosition = new(6f, 0f, 6f);
    public static readonly Vector3 PillarSize = new(1.5f, 5f, 1.5f);
    /// <summary>A ground point inside the pillar's shadow, and a lit one beside it.</summary>
    public static readonly Vector3 ShadowProbe = new(9.6f, 0f, 10.3f);
    public static readonly Vector3 LitProbe = new(11.9f, 0f, 8.4f);

    /// <summary>The panel, in the canvas's 1920 × 1080 reference pixels from the left edge's middle.</summary>
    public static readonly Vector2 PanelPosition = new(300f, 40f);
    public static readonly Vector2 PanelSize = new(520f, 420f);
    public const string PanelTitle = "RENDER DEMO";

    public static readonly Color GroundColor = new(0.78f, 0.68f, 0.5f);
    public static readonly Color SkyZenith = new(0.22f, 0.46f, 0.86f);
    public static readonly Color SkyHorizon = new(0.76f, 0.85f, 0.93f);

    public static void Build()
    {
        var controller = new GameObject("RenderDemo").AddComponent<RenderDemoController>();

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.farClipPlane = 400f;
        cameraObject.AddComponent<AudioListener>();
        var rain = cameraObject.AddComponent<CameraRain>();
        rain.enabled = false;
        controller.rain = rain;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(SunEuler);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.84f);
        light.intensity = 1.05f;
        light.shadows = LightShadows.Hard;
        light.shadowStrength = 0.8f;
        RenderSettings.sun = light;

        var sky = new Material(Shader.Find("Skybox/Procedural")!) { name = "DemoSky" };
        sky.SetColor("_SkyColor", SkyZenith);
        sky.SetColor("_HorizonColor", SkyHorizon);
        sky.SetColor("_GroundColor", new Color(0.55f, 0.5f, 0.42f));
        sky.SetFloat("_Clouds", 0.45f);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.44f, 0.48f, 0.58f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = SkyHorizon;
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 190f;
        controller.sky = sky;

        var standard = Shader.Find("Standard")!;
        var plain = new Material(standard) { name = "DemoVertexColour" };

        // The yard: a wide ground of faint, uneven cells.
        var ground = new MeshBuilder()
            .Grid(Vector3.zero, 400f, 400f, 50, 50, cellColor: (c, r) => GroundColor * (0.96f + 0.04f * Hash(c, r)))
            .ToMesh("DemoGround");
        Add("Ground", ground, plain, Vector3.zero, castShadows: false);

        // Blocks in the sun.
        Block("RedBlock", new Vector3(-5f, 0f, 4f), new Vector3(2f, 2f, 2f), new Color(0.86f, 0.2f, 0.16f), plain);
        Block("BlueBlock", new Vector3(-1.5f, 0f, 8f), new Vector3(2.5f, 3f, 1.5f), new Color(0.18f, 0.38f, 0.9f), plain);
        Block("YellowBlock", new Vector3(2.5f, 0f, 9f), new Vector3(1.6f, 1.2f, 3.5f), new Color(0.98f, 0.78f, 0.12f), plain);
        Block("Pillar", PillarPosition, PillarSize, new Color(0.25f, 0.7f, 0.35f), plain);
        Block("TyreWall", new Vector3(-9f, 0f, 12f), new Vector3(6f, 1f, 1f), new Color(0.16f, 0.16f, 0.18f), plain);

        // A wrecked car: its body dented in place, burning.
        var model = CarModels.Build("hatchback");
        var paint = new Material(standard) { name = "DemoPaint", color = new Color(0.95f, 0.35f, 0.1f) };
        var car = new GameObject("DentedCar");
        car.transform.position = new Vector3(-2.5f, 0f, 1f);
        car.transform.rotation = Quaternion.Euler(0f, 35f, 0f);
        var body = Add("Body", model.Paint, paint, Vector3.zero, parent: car.transform);
        Add("Trim", model.Trim, plain, Vector3.zero, parent: car.transform);
        foreach (var at in model.WheelPositions) Add("Wheel", model.Wheel, plain, at, parent: car.transform);
        controller.carBody = body.GetComponent<MeshFilter>()!;
        controller.pristine = model.Paint.vertices;
        controller.Dent();

        // A ball squashed every frame: its positions are rewritten, its normals never are.
        var ball = Add("Ball", new MeshBuilder().Color(new Color(0.7f, 0.3f, 0.85f)).Sphere(Vector3.zero, 1.1f, 8, 14).ToMesh("DemoBall"),
            plain, new Vector3(3.5f, 1.2f, 2.5f));
        controller.ball = ball.GetComponent<MeshFilter>()!;

        var fireAt = car.transform.position + new Vector3(0f, 1.2f, 0f);
        Effect("Smoke", fireAt, ParticleKind.Smoke, ParticleBlend.Alpha, rate: 22f, life: 3.2f, speed: 1.8f, size: 1.1f,
            start: new Color(0.24f, 0.23f, 0.22f, 0.75f), end: new Color(0.4f, 0.4f, 0.4f, 0f), grow: 3f, angle: 12f);
        Effect("Fire", fireAt, ParticleKind.Fire, ParticleBlend.Additive, rate: 40f, life: 0.7f, speed: 1.6f, size: 0.9f,
            start: new Color(1f, 0.62f, 0.18f, 0.9f), end: new Color(1f, 0.2f, 0.05f, 0f), grow: 0.4f, angle: 15f);
        var sparks = Effect("Sparks", new Vector3(0.5f, 0.3f, 5f), ParticleKind.Sparks, ParticleBlend.Additive, rate: 30f, life: 0.8f, speed: 6f,
            size: 0.15f, start: new Color(1f, 0.85f, 0.45f, 1f), end: new Color(1f, 0.5f, 0.1f, 0f), grow: 1f, angle: 35f);
        sparks.velocityStretch = 0.06f;
        var sparkMain = sparks.main;
        sparkMain.gravityModifier = 1.2f;
        Effect("Dust", new Vector3(6f, 0.2f, -1f), ParticleKind.Dust, ParticleBlend.Alpha, rate: 8f, life: 2.5f, speed: 0.8f, size: 1.4f,
            start: new Color(0.8f, 0.7f, 0.55f, 0.45f), end: new Color(0.8f, 0.7f, 0.55f, 0f), grow: 2f, angle: 60f);
        var flash = Effect("Flash", new Vector3(-6f, 1.5f, 9f), ParticleKind.Flash, ParticleBlend.Additive, rate: 0f, life: 0.35f, speed: 0f,
            size: 3f, start: new Color(1f, 0.9f, 0.6f, 1f), end: new Color(1f, 0.6f, 0.2f, 0f), grow: 1.5f, angle: 0f);
        controller.flash = flash;

        // The rear view: a second camera looking back, drawn into a texture that the UI shows.
        var mirror = new GameObject("RearViewCamera");
        mirror.transform.position = new Vector3(0f, 4f, 14f);
        mirror.transform.LookAt(new Vector3(0f, 1f, 0f));
        var mirrorCamera = mirror.AddComponent<Camera>();
        mirrorCamera.fieldOfView = 50f;
        mirrorCamera.depth = -1f;
        var mirrorTexture = new RenderTexture(480, 150) { name = "RearView" };
        mirrorCamera.targetTexture = mirrorTexture;

        BuildUi(controller, mirrorTexture);
    }

    private static void BuildUi(RenderDemoController controller, RenderTexture mirrorTexture)
    {
        var canvas = SimpleUi.Canvas("DemoCanvas");
        var panel = SimpleUi.Box("Panel", canvas, new Vector2(0f, 0.5f), PanelPosition, PanelSize);
        var face = panel.gameObject.AddComponent<Image>();
        face.color = SimpleUi.Panel;
        face.raycastTarget = false;
        var title = SimpleUi.Label("PanelTitle", panel, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(460f, 70f), PanelTitle, 48);
        title.fontStyle = FontStyle.Bold;
        title.color = SimpleUi.Accent;
        SimpleUi.Label("PanelText", panel, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(460f, 150f),
            "Faceted sunlight, hard shadows, fog into the sky, particles and a rear view through a texture.", 26, TextAnchor.UpperLeft);
        controller.status = SimpleUi.Label("PanelKeys", panel, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, 40f),
            "R rain   N night   Q quality   F fog", 24);
        SimpleUi.Button("DentButton", panel, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(300f, 70f), "DENT AGAIN", 30, controller.Dent);

        var frame = SimpleUi.Box("RearViewFrame", canvas, new Vector2(1f, 1f), new Vector2(-280f, -115f), new Vector2(500f, 170f));
        var border = frame.gameObject.AddComponent<Image>();
        border.color = SimpleUi.Panel;
        border.raycastTarget = false;
        var view = SimpleUi.Box("RearView", frame, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(480f, 150f)).gameObject.AddComponent<RawImage>();
        view.texture = mirrorTexture;
        view.raycastTarget = false;
    }

    private static float Hash(int a, int b)
    {
        uint x = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        return (x & 0xffff) / 65535f;
    }

    private static GameObject Add(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool castShadows = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        return go;
    }

    private static void Block(string name, Vector3 basePosition, Vector3 size, Color color, Material material)
    {
        var mesh = new MeshBuilder().Color(color).Box(new Vector3(0f, size.y * 0.5f, 0f), size).ToMesh(name);
        Add(name, mesh, material, basePosition);
    }

    private static ParticleSystem Effect(string name, Vector3 position, ParticleKind kind, ParticleBlend blend, float rate, float life, float speed,
        float size, Color start, Color end, float grow, float angle)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = kind;
        ps.blend = blend;
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(life * 0.7f, life);
        main.startSpeed = new ParticleSystem.MinMaxCurve(speed * 0.6f, speed);
        main.startSize = new ParticleSystem.MinMaxCurve(size * 0.7f, size);
        main.startRotation = new ParticleSystem.MinMaxCurve(0f, 360f);
        main.startColor = start;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 300;
        var emission = ps.emission;
        emission.rateOverTime = rate;
        var shape = ps.shape;
        shape.shapeType = ParticleSystemShapeType.Cone;
        shape.angle = angle;
        shape.radius = 0.3f;
        var color = ps.colorOverLifetime;
        color.enabled = true;
        color.color = new ParticleSystem.MinMaxGradient(start, end);
        var sizeOverLife = ps.sizeOverLifetime;
        sizeOverLife.enabled = true;
        sizeOverLife.size = new ParticleSystem.MinMaxCurve(1f, grow);
        return ps;
    }
}

/// <summary>The demo's moving parts: the turning sky, the squashing ball, the flashes, the keys and the dent.</summary>
public sealed class RenderDemoController : MonoBehaviour
{
    public Material? sky;
    public CameraRain? rain;
    public MeshFilter? carBody;
    public Vector3[] pristine = Array.Empty<Vector3>();
    public MeshFilter? ball;
    public ParticleSystem? flash;
    public Text? status;

    private Vector3[] ballRest = Array.Empty<Vector3>();
    private Vector3[] ballNow = Array.Empty<Vector3>();
    private Vector3[] dented = Array.Empty<Vector3>();
    private float nextFlash = 0.5f;
    private int dents;
    private bool night;

    protected override void Start()
    {
        if (ball is not null && ball.sharedMesh is { } m)
        {
            ballRest = m.vertices;
            ballNow = new Vector3[ballRest.Length];
            m.MarkDynamic();
        }
    }

    /// <summary>Pushes the car's body in where it was "hit": a different spot each time, positions only.</summary>
    public void Dent()
    {
        if (carBody is null || carBody.sharedMesh is not { } mesh || pristine.Length == 0) return;
        if (dented.Length != pristine.Length) dented = new Vector3[pristine.Length];
        var hit = (dents++ % 3) switch
        {
            0 => new Vector3(0.95f, 0.7f, 0.6f),
            1 => new Vector3(-0.9f, 0.8f, -0.8f),
            _ => new Vector3(0.1f, 1.3f, 1.6f),
        };
        for (int i = 0; i < pristine.Length; i++)
        {
            var p = pristine[i];
            float d = Vector3.Distance(p, hit);
            float push = Mathf.Clamp01(1f - d / 1.1f);
            // Towards the car's middle, deepest at the hit point.
            var inward = (new Vector3(0f, 0.6f, 0f) - p).normalized;
            dented[i] = p + inward * (push * push * 0.45f);
        }
        mesh.SetVertices(dented);
    }

    protected override void Update()
    {
        if (sky is not null) sky.SetFloat("_Rotation", Time.time * 2f);

        if (ballRest.Length > 0 && ball is not null && ball.sharedMesh is { } m)
        {
            float squash = 1f + 0.18f * MathF.Sin(Time.time * 3f);
            float wide = 1f / MathF.Sqrt(squash);
            for (int i = 0; i < ballRest.Length; i++)
            {
                var p = ballRest[i];
                ballNow[i] = new Vector3(p.x * wide, p.y * squash, p.z * wide);
            }
            m.SetVertices(ballNow);
        }

        if (flash is not null && Time.time >= nextFlash)
        {
            nextFlash = Time.time + 2f;
            flash.Emit(3);
        }

        if (Input.GetKeyDown(KeyCode.R) && rain is not null) rain.enabled = !rain.enabled;
        if (Input.GetKeyDown(KeyCode.D)) Dent();
        if (Input.GetKeyDown(KeyCode.F)) RenderSettings.fog = !RenderSettings.fog;
        if (Input.GetKeyDown(KeyCode.Q)) QualitySettings.SetQualityLevel((QualitySettings.GetQualityLevel() + 1) % 3);
        if (Input.GetKeyDown(KeyCode.N) && sky is not null)
        {
            night = !night;
            sky.SetFloat("_Night", night ? 1f : 0f);
            sky.SetColor("_SkyColor", night ? new Color(0.01f, 0.02f, 0.07f) : RenderDemo.SkyZenith);
            sky.SetColor("_HorizonColor", night ? new Color(0.07f, 0.11f, 0.24f) : RenderDemo.SkyHorizon);
            RenderSettings.fogColor = night ? new Color(0.07f, 0.11f, 0.24f) : RenderDemo.SkyHorizon;
            RenderSettings.ambientLight = night ? new Color(0.12f, 0.14f, 0.25f) : new Color(0.44f, 0.48f, 0.58f);
            if (RenderSettings.sun is { } sun) sun.intensity = night ? 0.25f : 1.05f;
        }
    }
}
