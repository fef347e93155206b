/*
 * Makes the extra objects that hang under a car's transform and returns each one, leaving the
 * caller to keep it and switch it on or off. The four particle effects go through Child and
 * Particles and differ in numbers, colours and blend. They and the rear view are returned
 * inactive, while the health bar is returned active. The bar's two meshes are kept in static
 * fields and shared by all bars.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using static Wreckyard.Engine.Rendering.ParticleSystem;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>The effects every car carries, hidden until the game shows them: shield, smoke, fire, the rear view and an opponent's health bar.</summary>
public static class CarEffects
{
    public static GameObject Shield(Transform car, Vector3 size)
    {
        var go = Child(car, "Shield", new Vector3(0, size.y * 0.55f, 0));
        var ps = Particles(go, ParticleKind.Sparks, ParticleBlend.Additive, 40f, 0.6f, 0.6f, 0.14f, new Color(0.3f, 0.7f, 1f, 1f), new Color(0.7f, 0.9f, 1f, 1f));
        var shape = ps.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        // Sized from the longer horizontal side so the sphere reaches past both ends: a car 2 wide
        // and 4.5 long gets a radius of 2.7.
        shape.radius = Mathf.Max(size.x, size.z) * 0.6f;
        go.SetActive(false);
        return go;
    }

    public static GameObject Smoke(Transform car, Vector3 at)
    {
        var go = Child(car, "Smoke", at);
        // At 14 a second, living 1.26 to 1.8 seconds, about 21 puffs are alive at a time.
        Particles(go, ParticleKind.Smoke, ParticleBlend.Alpha, 14f, 1.8f, 1.2f, 0.9f, new Color(0.3f, 0.3f, 0.3f, 0.7f), new Color(0.12f, 0.12f, 0.12f, 0.6f));
        go.SetActive(false);
        return go;
    }

    public static GameObject Fire(Transform car, Vector3 at)
    {
        var go = Child(car, "Fire", at);
        Particles(go, ParticleKind.Fire, ParticleBlend.Additive, 30f, 0.6f, 2f, 0.6f, new Color(1f, 0.55f, 0.1f, 1f), new Color(1f, 0.85f, 0.3f, 1f));
        go.SetActive(false);
        return go;
    }

    public static GameObject FireSmoke(Transform car, Vector3 at)
    {
        var go = Child(car, "FireSmoke", at);
        // Fewer puffs than Smoke, but larger, darker and longer-lived, so they rise further before
        // they vanish.
        Particles(go, ParticleKind.Smoke, ParticleBlend.Alpha, 10f, 2.4f, 2f, 1.2f, new Color(0.08f, 0.07f, 0.06f, 0.8f), new Color(0.2f, 0.18f, 0.16f, 0.6f));
        go.SetActive(false);
        return go;
    }

    /// <summary>The player's rear view: a camera looking back, drawn as an inset at the top of the screen.</summary>
    public static GameObject RearView(Transform car, float roof)
    {
        var go = Child(car, "BackCamera", new Vector3(0, roof + 0.4f, -0.5f));
        // The half turn points the camera backwards and the 8 degrees tip it down towards the
        // road.
        go.transform.localRotation = Quaternion.Euler(8f, 180f, 0f);
        var camera = go.AddComponent<Camera>();
        // In fractions of the screen: 0.34 + 0.32 leaves 0.34 on the right, so the inset is
        // centred, and its top edge is at 0.98. The depth of 5 draws it over cameras of lower
        // depth.
        camera.rect = new Rect(0.34f, 0.78f, 0.32f, 0.2f);
        camera.depth = 5;
        camera.fieldOfView = 55f;
        camera.farClipPlane = 250f;
        go.SetActive(false);
        return go;
    }

    /// <summary>A bar over an opponent (tagged "Health"); its fill is scaled along z to show the health left.</summary>
    public static GameObject HealthBar(Transform car, float height)
    {
        var bar = Child(car, "HealthBar", new Vector3(0, height, 0));
        bar.tag = "Health";
        bar.AddComponent<MeshFilter>().sharedMesh = barMesh ??= new MeshBuilder().Color(new Color(0.1f, 0.1f, 0.1f, 1f))
            .Box(new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 1.6f)).ToMesh("HealthBarBack");
        bar.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.Standard("HealthBar", Color.white);
        // A child of the bar, so scaling it leaves the dark backing at full length. It scales
        // about its middle: at z = 0.5 the fill is 0.78 long and has shrunk from both ends.
        var fill = Child(bar.transform, "Fill", new Vector3(0, 0.02f, 0));
        // Slightly thicker than the backing, so their faces don't flicker against each other, and
        // 0.04 shorter, which leaves a dark rim of 0.02 at each end.
        fill.AddComponent<MeshFilter>().sharedMesh = fillMesh ??= new MeshBuilder().Color(new Color(0.9f, 0.2f, 0.15f, 1f))
            .Box(Vector3.zero, new Vector3(0.22f, 0.22f, 1.56f)).ToMesh("HealthBarFill");
        fill.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.Standard("HealthBarFill", Color.white);
        return bar;
    }

    /// <summary>
    /// Made by the first bar and reused by later ones, so show health through the fill's scale;
    /// editing a mesh would alter every bar.
    /// </summary>
    private static Mesh? barMesh, fillMesh;

    private static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// The life, speed and size given are upper limits; each particle draws from a range starting
    /// at 70%, 50% and 70% of them. Fire's speed of 2 therefore gives 1 to 2.
    /// </summary>
    private static ParticleSystem Particles(GameObject go, ParticleKind kind, ParticleBlend blend, float rate, float life, float speed, float size, Color from, Color to)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = kind;
        ps.blend = blend;
        var main = ps.main;
        main.startLifetime = new MinMaxCurve(life * 0.7f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new MinMaxCurve(size * 0.7f, size);
        main.startColor = new MinMaxGradient(from, to);
        // Particles stay where they were emitted, so a moving car leaves a trail instead of
        // dragging the cloud along.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.loop = true;
        // Negative gravity makes smoke and fire drift upwards; sparks get none, so the shield
        // keeps its round shape.
        main.gravityModifier = kind == ParticleKind.Sparks ? 0f : -0.05f;
        var emission = ps.emission;
        emission.rateOverTime = rate;
        return ps;
    }
}
