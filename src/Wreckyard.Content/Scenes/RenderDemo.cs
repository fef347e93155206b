/*
 * Builds a showcase scene in code and then animates it. Build creates the controller first, then
 * cameras, lights, sky, meshes and particle effects, handing the controller each piece it must
 * move or switch, and BuildUi adds the canvas last. From then on the controller works alone: Start
 * records the ball's rest shape, Update drives the time-based motion and the keys, and OnGUI
 * paints the compass. The car's dents go through Dent, which Build, the D key and the panel's
 * button share. The day look is set in Build and again in Update's night switch, so the two must
 * agree.
 */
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
    /// <summary>
    /// LookAt aims the main camera at this point, so the picture shifts if either this or
    /// CameraPosition moves.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 1f, 4f);
    public const float CameraFieldOfView = 55f;
    /// <summary>The sun stands behind the camera's left shoulder: faces towards the camera are lit, shadows fall away and to the right.</summary>
    public static readonly Vector3 SunEuler = new(32f, 40f, 0f);

    /// <summary>A tall block whose shadow lies on open ground.</summary>
    public static readonly Vector3 PillarPosition = new(6f, 0f, 6f);
    /// <summary>
    /// With the sun 32 degrees above the horizon, a height of 5 throws a shadow 5 / tan 32°, about
    /// 8 units long, along heading 40 degrees. It therefore ends near (11.1, 0, 12.1).
    /// </summary>
    public static readonly Vector3 PillarSize = new(1.5f, 5f, 1.5f);
    /// <summary>A ground point inside the pillar's shadow, and a lit one beside it.</summary>
    public static readonly Vector3 ShadowProbe = new(9.6f, 0f, 10.3f);
    /// <summary>
    /// ShadowProbe lies about 5.6 units from the pillar along the shadow's heading, well inside its
    /// 8. LitProbe is about 3 units to the side of that line, while the shadow reaches only about 1
    /// to each side. Moving the sun or the pillar, or resizing it, means working out both points
    /// again.
    /// </summary>
    public static readonly Vector3 LitProbe = new(11.9f, 0f, 8.4f);

    /// <summary>The panel, in the canvas's 1920 × 1080 reference pixels from the left edge's middle.</summary>
    public static readonly Vector2 PanelPosition = new(300f, 40f);
    public static readonly Vector2 PanelSize = new(520f, 420f);
    public const string PanelTitle = "RENDER DEMO";

    public static readonly Color GroundColor = new(0.78f, 0.68f, 0.5f);
    public static readonly Color SkyZenith = new(0.22f, 0.46f, 0.86f);
    /// <summary>
    /// Doubles as the fog colour, by day at least, so that distant ground fades into the sky
    /// without a visible seam.
    /// </summary>
    public static readonly Color SkyHorizon = new(0.76f, 0.85f, 0.93f);

    public static void Build()
    {
        // Made before everything else because the steps below store their objects in its fields. A
        // field left null only switches off the matching part of Update.
        var controller = new GameObject("RenderDemo").AddComponent<RenderDemoController>();

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.farClipPlane = 400f;
        cameraObject.AddComponent<AudioListener>();
        var rain = cameraObject.AddComponent<CameraRain>();
        // Rain starts off; the R key flips this same flag through the controller.
        rain.enabled = false;
        controller.rain = rain;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(SunEuler);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.84f);
        // The night switch in Update returns to this intensity by its own literal 1.05, and to the
        // ambient colour below likewise. Change them in both places, or the first night and day
        // cycle leaves the scene looking different.
        light.intensity = 1.05f;
        light.shadows = LightShadows.Hard;
        light.shadowStrength = 0.8f;
        // Update finds the sun through RenderSettings when it dims it for night, so the controller
        // needs no field for it.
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
        // The ground reaches 200 units from the origin, so its far edge is 216 units from the main
        // camera at z -16. That is past the fog's end at 190, so the edge has already faded into
        // the horizon colour while fog is on.
        RenderSettings.fogEndDistance = 190f;
        controller.sky = sky;

        // One material serves the ground, the blocks, the trim, the wheels and the ball, because
        // their colours are given to the mesh builder or come with the model. Tinting it would
        // change all of them.
        var plain = new Material(Shader.Find("Standard")!) { name = "DemoVertexColour" };

        // The yard: a wide ground of faint, uneven cells.
        var ground = new MeshBuilder()
            .Grid(Vector3.zero, 400f, 400f, 50, 50, cellColor: (c, r) => GroundColor * (0.96f + 0.04f * Hash(c, r)))
            .ToMesh("DemoGround");
        // The ground is flat with nothing beneath it to shade, so it is left out of shadow
        // casting.
        Add("Ground", ground, plain, Vector3.zero, castShadows: false);

        // Blocks in the sun.
        Block("RedBlock", new Vector3(-5f, 0f, 4f), new Vector3(2f, 2f, 2f), new Color(0.86f, 0.2f, 0.16f), plain);
        Block("BlueBlock", new Vector3(-1.5f, 0f, 8f), new Vector3(2.5f, 3f, 1.5f), new Color(0.18f, 0.38f, 0.9f), plain);
        Block("YellowBlock", new Vector3(2.5f, 0f, 9f), new Vector3(1.6f, 1.2f, 3.5f), new Color(0.98f, 0.78f, 0.12f), plain);
        Block("Pillar", PillarPosition, PillarSize, new Color(0.25f, 0.7f, 0.35f), plain);
        Block("TyreWall", new Vector3(-9f, 0f, 12f), new Vector3(6f, 1f, 1f), new Color(0.16f, 0.16f, 0.18f), plain);

        var standard = Shader.Find("Standard")!;
        // A pane of tinted glass (drawn after everything solid, blended) and a banner whose stripes scroll.
        var glass = new Material(standard) { name = "DemoGlass", color = new Color(0.35f, 0.75f, 1f, 0.4f), renderQueue = Shader.TransparentQueue };
        Add("GlassPane", new MeshBuilder().Box(new Vector3(0f, 1.25f, 0f), new Vector3(3f, 2.5f, 0.1f)).ToMesh("DemoGlassPane"), glass,
            new Vector3(5f, 0f, -2f), castShadows: false);
        // The scrolling in Update moves this material's texture offset, which is why the banner
        // has a material of its own and the controller keeps it.
        var banner = new Material(Shader.Find("Unlit/Texture")!) { name = "DemoBanner", mainTexture = Stripes() };
        banner.mainTextureScale = new Vector2(3f, 1f);
        Add("Banner", new MeshBuilder().Face(new Vector3(0f, 2.2f, 0f), Vector3.back, Vector3.up, 4f, 0.6f).ToMesh("DemoBannerQuad"), banner,
            new Vector3(-3f, 0f, 14f));
        controller.banner = banner;
        // The posts stand 4.1 units to either side of the banner's centre at x -3, so all three
        // have to move together.
        Block("BannerPostLeft", new Vector3(-7.1f, 0f, 14f), new Vector3(0.2f, 2.8f, 0.2f), new Color(0.3f, 0.3f, 0.33f), plain);
        Block("BannerPostRight", new Vector3(1.1f, 0f, 14f), new Vector3(0.2f, 2.8f, 0.2f), new Color(0.3f, 0.3f, 0.33f), plain);

        // A wrecked car: its body dented in place, burning.
        var model = CarModels.Build("hatchback");
        var paint = new Material(standard) { name = "DemoPaint", color = new Color(0.95f, 0.35f, 0.1f) };
        var car = new GameObject("DentedCar");
        car.transform.position = new Vector3(-2.5f, 0f, 1f);
        car.transform.rotation = Quaternion.Euler(0f, 35f, 0f);
        // Body, trim and wheels are placed relative to the car object, so its position and 35
        // degree turn carry over to them.
        var body = Add("Body", model.Paint, paint, Vector3.zero, parent: car.transform);
        Add("Trim", model.Trim, plain, Vector3.zero, parent: car.transform);
        foreach (var at in model.WheelPositions) Add("Wheel", model.Wheel, plain, at, parent: car.transform);
        controller.carBody = body.GetComponent<MeshFilter>()!;
        // The undented positions, taken before the first dent. Dent works from these each time, so
        // they must be read while the mesh is still whole.
        controller.pristine = model.Paint.vertices;
        // Needs carBody and pristine set on the lines above; without them Dent returns early and
        // the car would start undamaged. This uses up the first of its three hit points, so the
        // next press shows the second.
        controller.Dent();

        // A ball squashed every frame: its positions are rewritten, its normals never are.
        var ball = Add("Ball", new MeshBuilder().Color(new Color(0.7f, 0.3f, 0.85f)).Sphere(Vector3.zero, 1.1f, 8, 14).ToMesh("DemoBall"),
            plain, new Vector3(3.5f, 1.2f, 2.5f));
        // Must be set before the controller's Start runs, since that is where the rest shape is
        // read.
        controller.ball = ball.GetComponent<MeshFilter>()!;

        var fireAt = car.transform.position + new Vector3(0f, 1.2f, 0f);
        // The fire lights what is near it; a floodlight comes on at night.
        var glow = new GameObject("FireLight");
        glow.transform.position = fireAt + new Vector3(0f, 0.6f, 0f);
        var fireLight = glow.AddComponent<Light>();
        fireLight.type = LightType.Point;
        fireLight.color = new Color(1f, 0.55f, 0.2f);
        fireLight.range = 7f;
        // Only a starting value: Update overwrites it every frame with the flicker.
        fireLight.intensity = 1.2f;
        controller.fireLight = fireLight;
        var lamp = new GameObject("Floodlight");
        lamp.transform.position = new Vector3(-9f, 9f, 2f);
        lamp.transform.LookAt(new Vector3(-2f, 0f, 5f));
        var flood = lamp.AddComponent<Light>();
        flood.type = LightType.Spot;
        flood.color = new Color(0.85f, 0.9f, 1f);
        flood.range = 28f;
        flood.spotAngle = 55f;
        flood.intensity = 1.6f;
        // Off by day; the N key sets it to match the night flag.
        flood.enabled = false;
        controller.floodlight = flood;
        Block("FloodlightPole", new Vector3(-9.3f, 0f, 1.7f), new Vector3(0.25f, 9.2f, 0.25f), new Color(0.3f, 0.3f, 0.33f), plain);
        Effect("Smoke", fireAt, ParticleKind.Smoke, ParticleBlend.Alpha, rate: 22f, life: 3.2f, speed: 1.8f, size: 1.1f,
            start: new Color(0.24f, 0.23f, 0.22f, 0.75f), end: new Color(0.4f, 0.4f, 0.4f, 0f), grow: 3f, angle: 12f);
        Effect("Fire", fireAt, ParticleKind.Fire, ParticleBlend.Additive, rate: 40f, life: 0.7f, speed: 1.6f, size: 0.9f,
            start: new Color(1f, 0.62f, 0.18f, 0.9f), end: new Color(1f, 0.2f, 0.05f, 0f), grow: 0.4f, angle: 15f);
        // Assigned to a local because sparks need two settings that Effect has no parameters for:
        // stretching along their velocity, and gravity that pulls them back down.
        var sparks = Effect("Sparks", new Vector3(0.5f, 0.3f, 5f), ParticleKind.Sparks, ParticleBlend.Additive, rate: 30f, life: 0.8f, speed: 6f,
            size: 0.15f, start: new Color(1f, 0.85f, 0.45f, 1f), end: new Color(1f, 0.5f, 0.1f, 0f), grow: 1f, angle: 35f);
        sparks.velocityStretch = 0.06f;
        var sparkMain = sparks.main;
        sparkMain.gravityModifier = 1.2f;
        Effect("Dust", new Vector3(6f, 0.2f, -1f), ParticleKind.Dust, ParticleBlend.Alpha, rate: 8f, life: 2.5f, speed: 0.8f, size: 1.4f,
            start: new Color(0.8f, 0.7f, 0.55f, 0.45f), end: new Color(0.8f, 0.7f, 0.55f, 0f), grow: 2f, angle: 60f);
        // A rate of 0 means nothing comes out by itself; Update calls Emit on a timer. Speed 0
        // keeps the flash where it is born.
        var flash = Effect("Flash", new Vector3(-6f, 1.5f, 9f), ParticleKind.Flash, ParticleBlend.Additive, rate: 0f, life: 0.35f, speed: 0f,
            size: 3f, start: new Color(1f, 0.9f, 0.6f, 1f), end: new Color(1f, 0.6f, 0.2f, 0f), grow: 1.5f, angle: 0f);
        controller.flash = flash;

        // The rear view: a second camera looking back, drawn into a texture that the UI shows.
        var mirror = new GameObject("RearViewCamera");
        mirror.transform.position = new Vector3(0f, 4f, 14f);
        mirror.transform.LookAt(new Vector3(0f, 1f, 0f));
        var mirrorCamera = mirror.AddComponent<Camera>();
        mirrorCamera.fieldOfView = 50f;
        // Cameras with a lower depth draw earlier, so the texture is filled ahead of the map
        // camera, whose depth is 1.
        mirrorCamera.depth = -1f;
        // The same 480 by 150 as the RawImage in BuildUi, so the picture keeps its proportions.
        // Change both sizes together.
        var mirrorTexture = new RenderTexture(480, 150) { name = "RearView" };
        mirrorCamera.targetTexture = mirrorTexture;

        // A map view from above in a corner of the screen: a second camera with a viewport of its own.
        var map = new GameObject("MapCamera");
        map.transform.position = new Vector3(0f, 40f, 5f);
        // Pitched 90 degrees to look straight down. From 40 units up, a 40 degree view spans 2 ×
        // 40 × tan 20°, about 29 units of ground from top to bottom.
        map.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var mapCamera = map.AddComponent<Camera>();
        mapCamera.fieldOfView = 40f;
        mapCamera.depth = 1f;
        mapCamera.rect = MapViewport;
        // Clears its corner to a flat colour instead of the sky. The higher depth makes it draw
        // over the main picture.
        mapCamera.clearFlags = CameraClearFlags.SolidColor;
        mapCamera.backgroundColor = new Color(0.1f, 0.11f, 0.14f, 1f);

        BuildUi(controller, mirrorTexture);
    }

    /// <summary>Where the map camera draws: the bottom-right corner, as fractions of the screen (origin bottom-left).</summary>
    public static readonly Rect MapViewport = new(0.8f, 0.03f, 0.18f, 0.26f);

    /// <summary>Diagonal stripes in the accent colours, for the scrolling banner.</summary>
    private static Texture2D Stripes()
    {
        // Repeat wrapping is what lets the banner tile three times and scroll without end. The
        // pattern recurs every 16 pixels and both sides are multiples of 16, so no seam shows
        // where copies meet.
        var t = new Texture2D(64, 16) { name = "DemoStripes", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        var px = t.GetPixelSpan();
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                px[y * 64 + x] = ((x + y) / 8 % 2 == 0) ? new Color32(255, 158, 30, 255) : new Color32(30, 30, 36, 255);
        // The pixels were written straight into the texture's span, and Apply is what sends them
        // on for drawing.
        t.Apply();
        return t;
    }

    private static void BuildUi(RenderDemoController controller, RenderTexture mirrorTexture)
    {
        var canvas = SimpleUi.Canvas("DemoCanvas");
        var panel = SimpleUi.Box("Panel", canvas, new Vector2(0f, 0.5f), PanelPosition, PanelSize);
        var face = panel.gameObject.AddComponent<Image>();
        face.color = SimpleUi.Panel;
        // The backdrop takes no pointer hits; the button on it is the part meant to be clicked.
        face.raycastTarget = false;
        var title = SimpleUi.Label("PanelTitle", panel, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(460f, 70f), PanelTitle, 48);
        title.fontStyle = FontStyle.Bold;
        title.color = SimpleUi.Accent;
        SimpleUi.Label("PanelText", panel, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(460f, 150f),
            "Faceted sunlight, hard shadows, fog into the sky, particles and a rear view through a texture.", 26, TextAnchor.UpperLeft);
        // Kept by the controller because the Q key rewrites this line with the quality level's
        // name. Until the first press no level is shown.
        controller.status = SimpleUi.Label("PanelKeys", panel, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, 40f),
            "R rain   N night   Q quality   F fog", 24);
        // Calls the same method as the D key, so clicks and key presses step through one shared
        // sequence of hit points.
        SimpleUi.Button("DentButton", panel, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(300f, 70f), "DENT AGAIN", 30, controller.Dent);

        // Ten reference pixels larger than the picture on each side, which leaves the border
        // visible.
        var frame = SimpleUi.Box("RearViewFrame", canvas, new Vector2(1f, 1f), new Vector2(-280f, -115f), new Vector2(500f, 170f));
        var border = frame.gameObject.AddComponent<Image>();
        border.color = SimpleUi.Panel;
        border.raycastTarget = false;
        var view = SimpleUi.Box("RearView", frame, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(480f, 150f)).gameObject.AddComponent<RawImage>();
        view.texture = mirrorTexture;
        view.raycastTarget = false;

        // The garage's colour picker, drawn by its own UI shader.
        var picker = SimpleUi.Box("ColorPicker", canvas, new Vector2(0f, 0f), new Vector2(140f, 140f), new Vector2(220f, 220f)).gameObject.AddComponent<Image>();
        var pickerMaterial = new Material(Shader.Find("UI/ColorPicker")!) { name = "DemoColorPicker" };
        pickerMaterial.SetFloat("_HueCircleInner", 0.4f);
        pickerMaterial.SetFloat("_SVSquareSize", 0.25f);
        pickerMaterial.SetFloat("_AspectRatio", 1f);
        pickerMaterial.SetVector("_HSV", new Vector4(0.05f, 0.85f, 0.95f, 0f));
        picker.material = pickerMaterial;
        picker.raycastTarget = false;
        // Handed over so that Update can turn the hue; the saturation and value it writes repeat
        // the 0.85 and 0.95 set here.
        controller.picker = pickerMaterial;
    }

    /// <summary>
    /// A repeatable pseudo-random number from 0 to 1 inclusive for a grid cell, so the ground looks
    /// the same on every run. Cell (0, 0) gives 0, hence the darkest shade, 0.96 of GroundColor.
    /// </summary>
    private static float Hash(int a, int b)
    {
        // The products are meant to wrap: a × 73856093 passes the int range from a = 30. In a
        // checked context this would throw instead.
        uint x = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        // Keeps the low 16 bits, so dividing by 65535 reaches exactly 1 at the top.
        return (x & 0xffff) / 65535f;
    }

    private static GameObject Add(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool castShadows = true)
    {
        var go = new GameObject(name);
        // Passing false keeps the local transform as it is, and the position set next is then
        // local to the parent. Without a parent it is the world position.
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
        // The box is centred at half its height, so basePosition is the middle of its foot. The
        // pillar, 5 high, is centred at 2.5 and stands on y = 0.
        var mesh = new MeshBuilder().Color(color).Box(new Vector3(0f, size.y * 0.5f, 0f), size).ToMesh(name);
        Add(name, mesh, material, basePosition);
    }

    private static ParticleSystem Effect(string name, Vector3 position, ParticleKind kind, ParticleBlend blend, float rate, float life, float speed,
        float size, Color start, Color end, float grow, float angle)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        // Turns the object's forward axis to point up, so the cone sprays upwards; angle then sets
        // how far it opens.
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = kind;
        ps.blend = blend;
        var main = ps.main;
        // The arguments are upper limits, and each particle draws its own value below them. Smoke
        // with a life of 3.2 lasts between 2.24 and 3.2 seconds.
        main.startLifetime = new ParticleSystem.MinMaxCurve(life * 0.7f, life);
        main.startSpeed = new ParticleSystem.MinMaxCurve(speed * 0.6f, speed);
        main.startSize = new ParticleSystem.MinMaxCurve(size * 0.7f, size);
        main.startRotation = new ParticleSystem.MinMaxCurve(0f, 360f);
        main.startColor = start;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Well above what the effects here need: smoke, the fullest, holds at most about 22 × 3.2,
        // or 70 particles.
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
    /// <summary>
    /// Empty until Build fills it, and Dent does nothing while it is empty. It must match the
    /// vertex order of carBody's mesh.
    /// </summary>
    public Vector3[] pristine = Array.Empty<Vector3>();
    public MeshFilter? ball;
    public ParticleSystem? flash;
    public Text? status;
    public Material? banner;
    public Material? picker;
    public Light? fireLight;
    public Light? floodlight;

    /// <summary>
    /// The ball's untouched positions, which Update reads, and the buffer it writes to. Keeping
    /// them apart stops each frame's squash from piling on the last, and reusing the buffer avoids
    /// an allocation per frame.
    /// </summary>
    private Vector3[] ballRest = Array.Empty<Vector3>();
    private Vector3[] ballNow = Array.Empty<Vector3>();
    private Vector3[] dented = Array.Empty<Vector3>();
    /// <summary>
    /// The time in seconds, on the Time.time clock, from which the next flash may fire.
    /// </summary>
    private float nextFlash = 0.5f;
    private int dents;
    private bool night;

    protected override void Start()
    {
        // With no ball or mesh, ballRest stays empty, and Update takes that as the sign to skip
        // the squash.
        if (ball is not null && ball.sharedMesh is { } m)
        {
            ballRest = m.vertices;
            ballNow = new Vector3[ballRest.Length];
            // Tells the engine to expect frequent vertex updates, as Update rewrites this mesh
            // every frame.
            m.MarkDynamic();
        }
    }

    /// <summary>Pushes the car's body in where it was "hit": a different spot each time, positions only.</summary>
    public void Dent()
    {
        // Leaves before the counter moves, so a call made too early does not use up a hit point.
        if (carBody is null || carBody.sharedMesh is not { } mesh || pristine.Length == 0) return;
        if (dented.Length != pristine.Length) dented = new Vector3[pristine.Length];
        // Cycles through three fixed points in the body's own space. As every dent starts from
        // pristine, a new one replaces the last and damage does not build up.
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
            // Falls from 1 at the hit point to 0 at 1.1 units, and is squared below for a soft
            // rim. At the centre a vertex moves 0.45; at 0.55 units away, 0.5 × 0.5 × 0.45, about
            // 0.11; beyond 1.1 it stays put.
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
            // Keeps the volume constant, since wide × wide × squash is 1. At the tallest, squash
            // 1.18 gives a width of about 0.92; at the flattest, 0.82 gives about 1.10.
            float wide = 1f / MathF.Sqrt(squash);
            for (int i = 0; i < ballRest.Length; i++)
            {
                var p = ballRest[i];
                ballNow[i] = new Vector3(p.x * wide, p.y * squash, p.z * wide);
            }
            m.SetVertices(ballNow);
        }

        if (banner is not null) banner.mainTextureOffset = new Vector2(Time.time * 0.25f, 0f);
        // Two sines of unrelated speeds multiplied together give an uneven flicker, within 0.8 to
        // 1.4.
        if (fireLight is not null) fireLight.intensity = 1.1f + 0.3f * MathF.Sin(Time.time * 17f) * MathF.Sin(Time.time * 5.3f);
        // The hue runs from 0 to 1 and starts over every 20 seconds: at 30 seconds, 1.5 % 1 gives
        // 0.5.
        if (picker is not null) picker.SetVector("_HSV", new Vector4(Time.time * 0.05f % 1f, 0.85f, 0.95f, 0f));

        if (flash is not null && Time.time >= nextFlash)
        {
            // Counted from now and not from the missed time, so a long stall is followed by one
            // flash instead of several.
            nextFlash = Time.time + 2f;
            flash.Emit(3);
        }

        if (Input.GetKeyDown(KeyCode.R) && rain is not null) rain.enabled = !rain.enabled;
        if (Input.GetKeyDown(KeyCode.D)) Dent();
        if (Input.GetKeyDown(KeyCode.F)) RenderSettings.fog = !RenderSettings.fog;
        if (Input.GetKeyDown(KeyCode.Q))
        {
            // Steps through levels 0, 1 and 2 and back to 0. The label reads the level back after
            // setting it, so it names the one in force.
            QualitySettings.SetQualityLevel((QualitySettings.GetQualityLevel() + 1) % 3);
            if (status is not null) status.text = "R rain   N night   Q quality (" + QualitySettings.names[QualitySettings.GetQualityLevel()] + ")   F fog";
        }
        if (Input.GetKeyDown(KeyCode.N) && sky is not null)
        {
            night = !night;
            sky.SetFloat("_Night", night ? 1f : 0f);
            sky.SetColor("_SkyColor", night ? new Color(0.01f, 0.02f, 0.07f) : RenderDemo.SkyZenith);
            sky.SetColor("_HorizonColor", night ? new Color(0.07f, 0.11f, 0.24f) : RenderDemo.SkyHorizon);
            // The same colour as the horizon in both states, so the fog goes on blending into the
            // sky after the switch.
            RenderSettings.fogColor = night ? new Color(0.07f, 0.11f, 0.24f) : RenderDemo.SkyHorizon;
            RenderSettings.ambientLight = night ? new Color(0.12f, 0.14f, 0.25f) : new Color(0.44f, 0.48f, 0.58f);
            if (RenderSettings.sun is { } sun) sun.intensity = night ? 0.25f : 1.05f;
            if (floodlight is not null) floodlight.enabled = night;
        }
    }

    /// <summary>A painted compass in the top-left corner, turning with the sky: the immediate GUI with a matrix.</summary>
    protected override void OnGUI()
    {
        // Scales the compass with the screen height: full size at 1080 pixels, half at 540.
        float s = Screen.height / 1080f;
        var centre = new Vector2(90f * s, 90f * s);
        float size = 70f * s;
        var dark = new Color(0.08f, 0.09f, 0.12f, 0.8f);
        GUI.color = dark;
        GUI.DrawTexture(new Rect(centre.x - size * 0.6f, centre.y - size * 0.6f, size * 1.2f, size * 1.2f), Texture2D.whiteTexture);
        // The backing square is drawn before the turn and stays upright. The matrix is saved here
        // and put back at the end, so later GUI drawing is not rotated.
        var keep = GUI.matrix;
        // Two degrees a second, the same rate Update gives the sky's _Rotation, which keeps the
        // two in step.
        GUIUtility.RotateAroundPivot(Time.time * 2f, centre);
        GUI.color = new Color(1f, 0.62f, 0.12f, 1f);
        GUI.DrawTexture(new Rect(centre.x - size * 0.08f, centre.y - size * 0.45f, size * 0.16f, size * 0.45f), Texture2D.whiteTexture);
        GUI.color = Color.white;
        GUI.DrawTexture(new Rect(centre.x - size * 0.08f, centre.y, size * 0.16f, size * 0.45f), Texture2D.whiteTexture);
        // Drawn under the turned matrix, so the letter travels with the orange half of the needle.
        // Adding 1 keeps the font size above zero on a very small screen.
        GUI.Label(new Rect(centre.x - size * 0.5f, centre.y - size * 0.62f - 2f, size, size * 0.3f), "N", TextAnchor.MiddleCenter, (int)(18 * s) + 1);
        GUI.matrix = keep;
        GUI.color = Color.white;
    }
}
