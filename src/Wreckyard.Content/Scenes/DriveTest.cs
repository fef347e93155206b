/*
 * Builds a drivable test scene from code. Build first prepares the shared asphalt physics
 * material, because the ground and ramp helpers read it from a static field when they set up their
 * colliders. The wall and the loose boxes go through one common helper, and only the boxes then
 * get a rigidbody. The car is created before the camera rig, which takes it as its target.
 */
using Wreckyard.Content.Cars;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// A yard to try the driving in: flat ground, a ramp to jump, a wall to hit, a few loose boxes to push and
/// one car. A person drives it with the keyboard; headless runs drive it with the car's scripted driver.
/// </summary>
public static class DriveTest
{
    public const string Name = "DriveTest";
    public const string CarName = "PlayerCar";

    /// <summary>Where the scene's objects stand, so scripted drives can aim at them.</summary>
    public static readonly Vector3 CarStart = new(0f, 0.05f, 0f);
    public static readonly Vector3 RampCentre = new(0f, 0.6f, 45f);
    public static readonly Vector3 RampSize = new(6f, 1.2f, 9f);
    /// <summary>
    /// The height is half the wall's 3 m, so its foot rests at y = 0; a new wall height needs a new
    /// y here.
    /// </summary>
    public static readonly Vector3 WallCentre = new(-30f, 1.5f, 20f);
    /// <summary>
    /// Centre of the first box. Columns 1.3 m apart starting at -0.65 straddle x = 0, the line the
    /// car starts on.
    /// </summary>
    public static readonly Vector3 BoxesStart = new(-0.65f, 0.5f, 95f);

    private static PhysicMaterial? asphalt;

    public static void Build()
    {
        Boot.Add();
        // Made once and kept across builds, so the ground entry below and the colliders refer to
        // the same instance.
        asphalt ??= new PhysicMaterial("Asphalt") { dynamicFriction = 0.8f, staticFriction = 0.9f };
        GroundMaterials.Add(new GroundMaterial { name = "Asphalt", physicMaterial = asphalt, slip = 0.25f, particleKind = SlipParticleKind.Smoke });

        Gameplay.WorldLook.Daylight(Gameplay.WorldLook.DaySky());

        Ground();
        Ramp();
        Solid("Wall", WallCentre, new Vector3(1f, 3f, 24f), new Color(0.62f, 0.6f, 0.58f, 1f));
        // Boxes 0-3 form a two-by-two layer and 4-5 stand on its near row. For i = 5 the offset is
        // (1.3, 1.05, 0), giving (0.65, 1.55, 95), 5 cm clear of the box beneath.
        for (int i = 0; i < 6; i++)
            LooseBox(BoxesStart + new Vector3((i % 2) * 1.3f, (i / 4) * 1.05f, (i % 4 / 2) * 1.3f), i);

        new GameObject("SkidMarks").AddComponent<SkidMarks>().gameObject.AddComponent<MeshRenderer>();

        var car = Object.Instantiate(CarBuilder.Template(new DrivableCarDefinition { name = CarName }), CarStart, Quaternion.identity);
        car.tag = "Player";
        car.AddComponent<ScriptedDriver>();

        var rig = new GameObject("CarCamera");
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(rig.transform, false);
        var view = new GameObject("Camera");
        view.transform.SetParent(pivot.transform, false);
        view.tag = Camera.MainCameraTag;
        view.AddComponent<Camera>().fieldOfView = 60f;
        view.AddComponent<Wreckyard.Engine.Audio.AudioListener>();
        var follow = rig.AddComponent<CarCamera>();
        follow.SetTarget(car);

        DrivingButtons.Create();
    }

    private static void Ground()
    {
        var ground = new GameObject("Ground");
        var collider = ground.AddComponent<BoxCollider>();
        // Half the 1 m thickness down, which puts the top face at y = 0.
        collider.center = new Vector3(0f, -0.5f, 0f);
        collider.size = new Vector3(400f, 1f, 400f);
        collider.sharedMaterial = asphalt;
        var dusty = new Color(0.72f, 0.64f, 0.5f, 1f);
        var tarmac = new Color(0.36f, 0.36f, 0.38f, 1f);
        // Cells are 10 m wide; columns and rows 19 to 21 become two crossing tarmac strips, the
        // rest a faint chequer.
        var mesh = new MeshBuilder()
            .Grid(Vector3.zero, 400f, 400f, 40, 40, cellColor: (c, r) => Math.Abs(c - 20) <= 1 || Math.Abs(r - 20) <= 1 ? tarmac : ((c + r) % 2 == 0 ? dusty : dusty * 0.93f))
            .ToMesh("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = mesh;
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material(Color.white);
    }

    /// <summary>
    /// The mesh is built around RampCentre while the object stays at the origin, so moving the
    /// transform too would offset the ramp twice.
    /// </summary>
    private static void Ramp()
    {
        var ramp = new GameObject("Ramp");
        var mesh = new MeshBuilder().Color(new Color(0.9f, 0.62f, 0.2f, 1f)).Ramp(RampCentre, RampSize).ToMesh("Ramp");
        ramp.AddComponent<MeshFilter>().sharedMesh = mesh;
        ramp.AddComponent<MeshRenderer>().sharedMaterial = Material(Color.white);
        var collider = ramp.AddComponent<MeshCollider>();
        collider.SetTriangles(mesh.vertices, mesh.triangles);
        collider.sharedMaterial = asphalt;
    }

    /// <summary>
    /// Mesh and collider are centred on the object's own origin and the transform carries the
    /// position, so a rigidbody can move and turn the result.
    /// </summary>
    private static GameObject Solid(string name, Vector3 centre, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Color(color).Box(Vector3.zero, size).ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material(Color.white);
        return go;
    }

    private static void LooseBox(Vector3 position, int index)
    {
        var box = Solid("Box" + index, position, Vector3.one, index % 2 == 0 ? new Color(0.66f, 0.45f, 0.25f, 1f) : new Color(0.55f, 0.36f, 0.2f, 1f));
        box.AddComponent<Rigidbody>().mass = 40f;
    }

    /// <summary>
    /// Tints are put in the mesh colours, so callers pass white here.
    /// </summary>
    private static Material Material(Color color) => new(Shader.Find("Standard")!) { color = color };
}
