/*
 * Builds a demonstration yard in code, by day or by night, and keeps it moving while it runs. Both
 * build methods go through one routine that sets up camera, sun, sky and fog, then places the
 * props and two dressed-up cars under a single root object at the origin. That routine also hands
 * one drum's explosion and one crate to a looping component on the root, which replays the blast
 * and swaps the crate's two states on a timer. A second component, on the camera object, moves the
 * view when a digit key is pressed.
 */
using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// Every prop on one patch of dusty ground, to look at while tuning them: a drum that blows up and a crate
/// that bursts every few seconds, a boost pad, a fire ring, a shield pick-up, a checkpoint, scenery, a car
/// with its shield, smoke and health bar, and a floodlight. Not in the game's scene list: register it
/// locally to open it in a window.
/// </summary>
public static class PropsShowcase
{
    public const string Name = "PropsShowcase";
    public const string NightName = "PropsShowcaseNight";

    public static void Build() => Make(night: false);
    public static void BuildNight() => Make(night: true);

    /// <summary>
    /// The night flag changes only the sun, sky, fog and ambient values; the layout is the same in
    /// both variants.
    /// </summary>
    private static void Make(bool night)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // Look needs only the object's transform, so it can run before the Camera component is
        // added.
        cam.AddComponent<ShowcaseViews>().Look(0);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 58f;
        camera.farClipPlane = 300f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(night ? 60f : 46f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = night ? new Color(0.35f, 0.42f, 0.65f, 1f) : new Color(1f, 0.94f, 0.82f, 1f);
        light.intensity = night ? 0.35f : 1.1f;
        light.shadows = LightShadows.Hard;
        RenderSettings.sun = light;
        var sky = new Material(Shader.Find("Sky")!) { name = "ShowcaseSky" };
        // Shared by the sky's horizon and the fog, so distant ground fades into the sky without a
        // visible edge. Fog is complete at 260, short of the far clip plane at 300, which hides
        // the cut-off.
        var horizon = night ? new Color(0.10f, 0.13f, 0.24f, 1f) : new Color(0.80f, 0.86f, 0.92f, 1f);
        sky.SetColor("_SkyColor", night ? new Color(0.02f, 0.03f, 0.10f, 1f) : new Color(0.30f, 0.55f, 0.90f, 1f));
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", new Color(0.3f, 0.28f, 0.24f, 1f));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = night ? new Color(0.16f, 0.18f, 0.28f, 1f) : new Color(0.52f, 0.55f, 0.62f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 260f;

        var world = new GameObject("Showcase").transform;
        // 160 units over 40 cells gives 4-unit squares; the darker colour falls where column plus
        // row divides by three, which makes diagonal stripes.
        var ground = new MeshBuilder().Grid(Vector3.zero, 160f, 160f, 40, 40,
            cellColor: (c, r) => (c + r) % 3 == 0 ? new Color(0.73f, 0.62f, 0.44f) : new Color(0.77f, 0.66f, 0.48f)).ToMesh("ShowcaseGround");
        // A box 1 thick centred at -0.5 has its top at y = 0, level with the drawn ground.
        PropKit.Box(PropKit.Visual(world, "Ground", ground, PropKit.Lit, castShadows: false), new Vector3(0, -0.5f, 0), new Vector3(160f, 1f, 160f));

        var show = world.gameObject.AddComponent<ShowcaseLoop>();
        var drum = ExplosiveDrum.Create(new Vector3(-7f, 0f, 2f), Quaternion.Euler(0, 20, 0), world);
        ExplosiveDrum.Create(new Vector3(-8.2f, 0f, 3.2f), Quaternion.identity, world);
        // Only this first drum is replayed. The lookup goes by name, so the drum must keep a
        // direct child called "Explosion".
        show.blasts.Add(drum.transform.Find("Explosion")!.gameObject);
        var crate = WoodBox.Create(new Vector3(-4.5f, 0f, 1f), Quaternion.Euler(0, 30, 0), world);
        WoodBox.Create(new Vector3(-5.2f, 0f, 3.2f), Quaternion.Euler(0, -10, 0), world);
        show.crates.Add(crate);

        BoostPad.Create(new Vector3(0f, 0.02f, -3f), Quaternion.identity, world);
        FireRing.Create(new Vector3(0f, FireRing.CentreHeight, 9f), Quaternion.identity, world);
        ShieldPickup.Create(new Vector3(4.5f, 0f, 0f), Quaternion.identity, world);
        CheckpointArch.Create(new Vector3(0f, 0f, 20f), Quaternion.identity, world);

        // Heights and variants differ to show the paint patterns: variant 0 paints its middle tyre
        // white, variant 1 its bottom tyre red, and variant 2, four high, has yellow second and
        // white on top.
        TyreStack.Create(new Vector3(-10.5f, 0f, 6f), Quaternion.identity, 3, 0, world);
        TyreStack.Create(new Vector3(-9.6f, 0f, 6.6f), Quaternion.identity, 2, 1, world);
        TyreStack.Create(new Vector3(-10.2f, 0f, 7.4f), Quaternion.identity, 4, 2, world);
        // Barriers are 3 long, so a 3.05 step leaves gaps of 0.05; the first and last are painted,
        // the middle one plain.
        for (int i = 0; i < 3; i++) ConcreteBarrier.Create(new Vector3(10f, 0f, 4f + i * 3.05f), Quaternion.identity, i % 2 == 0, world);

        // The box spans local z 0 to 1, so its front face lies exactly at the object's origin, at
        // z = 27 once placed.
        var wall = new MeshBuilder().Color(new Color32(168, 170, 172, 255)).Box(new Vector3(0, 1.1f, 0.5f), new Vector3(26f, 2.2f, 1f)).ToMesh("ShowcaseWall");
        var wallGo = PropKit.Visual(world, "Wall", wall, PropKit.Lit);
        wallGo.transform.localPosition = new Vector3(0, 0, 27f);
        for (int i = 0; i < 5; i++)
        {
            // Boards sit 0.02 in front of the wall face and look back towards the yard; coplanar
            // surfaces would flicker. Flags stand on the wall's top, halfway through its
            // thickness.
            Banners.Board(world, i, new Vector3(-10f + i * 5f, 1.45f, 26.98f), Quaternion.LookRotation(Vector3.back));
            Banners.Flag(world, i, new Vector3(-10f + i * 5f + 2.5f, 2.2f, 27.5f), Quaternion.Euler(0, 30f, 0));
        }

        // A car with its shield up, smoking, with an opponent's health bar at 60%.
        var model = CarModels.Get("hatchback");
        var car = new GameObject("Car");
        car.transform.SetParent(world, false);
        car.transform.localPosition = new Vector3(7.5f, 0f, 0f);
        car.transform.localRotation = Quaternion.Euler(0, -25f, 0);
        PropKit.Visual(car.transform, "Body", model.Paint, WorldLookPaint);
        PropKit.Visual(car.transform, "Trim", model.Trim, PropKit.Lit);
        foreach (var at in model.WheelPositions) PropKit.Visual(car.transform, "Wheel", model.Wheel, PropKit.Lit).transform.localPosition = at;
        var size = model.ColliderSize;
        CarEffects.Shield(car.transform, size).SetActive(true);
        CarEffects.Smoke(car.transform, new Vector3(0, size.y * 0.8f, size.z * 0.35f)).SetActive(true);
        // These three are created without being switched on here, unlike the shield and smoke
        // above.
        CarEffects.Fire(car.transform, size);
        CarEffects.FireSmoke(car.transform, size);
        CarEffects.Explosion(car.transform, size);
        var bar = HealthBar3D.Create(car.transform, size.y + 0.9f);
        // The 60% comes purely from scaling the bar along its local Z; no health value is
        // involved.
        bar.transform.localScale = new Vector3(1f, 1f, 0.6f);

        var burning = new GameObject("BurningCar");
        burning.transform.SetParent(world, false);
        burning.transform.localPosition = new Vector3(12f, 0f, 12f);
        burning.transform.localRotation = Quaternion.Euler(0, 200f, 0);
        PropKit.Visual(burning.transform, "Wreck", CarModels.Get("sedan").Wreck, PropKit.Lit);
        CarEffects.Fire(burning.transform, CarModels.Get("sedan").ColliderSize).SetActive(true);
        CarEffects.FireSmoke(burning.transform, CarModels.Get("sedan").ColliderSize).SetActive(true);

        var tower = Floodlight.Create(new Vector3(-16f, 0f, 18f), Quaternion.LookRotation(new Vector3(0.8f, 0, -1f)), 18f, 0f, world);
        _ = tower;
    }

    /// <summary>
    /// Has its own key because the tint belongs to the material: colouring the shared PropKit.Lit
    /// would tint every prop that uses it.
    /// </summary>
    private static Material WorldLookPaint => PropKit.Material("ShowcasePaint", static () =>
        new Material(Shader.Find("Standard")!) { name = "ShowcasePaint", color = new Color(0.2f, 0.55f, 0.95f, 1f) });
}

/// <summary>Sets the showcase's blasts off and rebuilds its crates every few seconds.</summary>
internal sealed class ShowcaseLoop : MonoBehaviour
{
    public readonly List<GameObject> blasts = new();
    public readonly List<GameObject> crates = new();
    /// <summary>
    /// Time of the next tick: the first comes at 0.6 s, later ones at least 2.5 s after the
    /// previous, so about 3.1 and 5.6.
    /// </summary>
    private float next = 0.6f;
    /// <summary>
    /// The state the next tick will show; the first tick shows child 0, the second child 1, so a
    /// full crate cycle takes about 5 s.
    /// </summary>
    private bool broken;

    protected override void Update()
    {
        if (Time.time < next) return;
        next = Time.time + 2.5f;
        // Switching on an object that is already active does nothing, so it goes off first to make
        // the effect start again.
        foreach (var b in blasts) { b.SetActive(false); b.SetActive(true); }
        // Each listed crate needs at least two children, with its alternate looks at index 0 and
        // 1; exactly one is active after a tick.
        foreach (var c in crates)
        {
            c.transform.GetChild(0).gameObject.SetActive(!broken);
            c.transform.GetChild(1).gameObject.SetActive(broken);
        }
        broken = !broken;
    }
}

/// <summary>The showcase camera's views: 0 the whole yard; keys 1-4 a close look at drums and crates, the car, ring and shield, scenery.</summary>
public sealed class ShowcaseViews : MonoBehaviour
{
    /// <summary>
    /// World-space camera position and the point it looks at. The index is the digit key, so a new
    /// entry also needs its own key check in Update.
    /// </summary>
    private static readonly (Vector3 from, Vector3 to)[] Views =
    {
        (new Vector3(0f, 6.5f, -15f), new Vector3(0f, 1.8f, 6f)),
        (new Vector3(-6f, 2.5f, -4f), new Vector3(-6f, 0.8f, 2f)),
        (new Vector3(5f, 3f, -6f), new Vector3(7.5f, 1f, 0f)),
        (new Vector3(2f, 3f, -3f), new Vector3(2f, 2.4f, 8f)),
        (new Vector3(-3f, 3f, 12f), new Vector3(-6f, 1.5f, 26f)),
    };

    public void Look(int view)
    {
        // Out-of-range views are clamped: -1 gives view 0 and 9 gives view 4.
        var (from, to) = Views[Math.Clamp(view, 0, Views.Length - 1)];
        transform.position = from;
        // Must follow the move, since the direction is worked out from the current position.
        transform.LookAt(to);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha0)) Look(0);
        if (Input.GetKeyDown(KeyCode.Alpha1)) Look(1);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Look(2);
        if (Input.GetKeyDown(KeyCode.Alpha3)) Look(3);
        if (Input.GetKeyDown(KeyCode.Alpha4)) Look(4);
    }
}
