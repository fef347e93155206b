using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Cars;

/// <summary>The numbers a drivable car is built from (a compact hatchback by default).</summary>
public sealed class DrivableCarDefinition
{
    public string name = "Car";
    public float mass = 1100f;
    public float engineTorque = 1600f;
    public float maxspeed = 150f;
    public float brakeTorque = 2500f;
    public Color paint = new(0.88f, 0.27f, 0.18f, 1f);
    public bool allWheelDrive;
    /// <summary>Which of the car models to wear.</summary>
    public string body = "hatchback";
}

/// <summary>
/// Builds the drivable part of a car from one of the car models: its body and collider, four raycast wheels
/// with spinning models, sparks, slip smoke and a paint body that dents. Test scenes use it as it is; the
/// gameplay scenes add the game's parts on top (see the gameplay car templates).
/// </summary>
public static class CarBuilder
{
    public const float SuspensionTravel = 0.22f;

    private static Shader? standard;

    public static Prefab Template(DrivableCarDefinition definition) => Template<CarController>(definition);

    /// <summary>A template whose car controller is a game's own subclass.</summary>
    public static Prefab Template<TController>(DrivableCarDefinition definition) where TController : CarController, new()
        => new(definition.name, root => Build<TController>(root, definition));

    /// <summary>Makes the car's parts under <paramref name="root"/>, which stands on the ground at its origin.</summary>
    public static void Build(GameObject root, DrivableCarDefinition definition) => Build<CarController>(root, definition);

    public static void Build<TController>(GameObject root, DrivableCarDefinition definition) where TController : CarController, new()
    {
        var model = CarModels.Get(definition.body);
        var body = root.AddComponent<Rigidbody>();
        body.mass = definition.mass;
        var hull = root.AddComponent<BoxCollider>();
        hull.center = model.ColliderCenter;
        hull.size = model.ColliderSize;
        // A low centre of mass keeps the car on its wheels over jumps and kerbs.
        float bottom = model.ColliderCenter.y - model.ColliderSize.y * 0.5f;
        body.centerOfMass = new Vector3(0f, bottom + 0.15f, 0.05f);

        var paint = Part(root, "Body", model.Paint, Material("CarPaint", definition.paint));
        Part(root, "Trim", model.Trim, Material("CarTrim", Color.white));

        var wheels = new List<Wheel>(4);
        string[] names = { "FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel" };
        var wheelMaterial = Material("Wheel", Color.white);
        for (int i = 0; i < 4; i++)
        {
            var centre = model.WheelPositions[i];
            bool front = i < 2;
            var mount = new GameObject(names[i]);
            mount.transform.SetParent(root.transform, false);
            // The mount is the top of the travel: resting 40 % in, the tyre just touches the ground.
            mount.transform.localPosition = centre + Vector3.up * (SuspensionTravel * 0.6f);
            var wheel = mount.AddComponent<Wheel>();
            wheel.radius = model.WheelRadius;
            wheel.suspensionDistance = SuspensionTravel;
            wheel.canSteer = front;
            wheel.canPower = definition.allWheelDrive || !front;
            wheel.canHandbrake = !front;
            var tyre = Part(root, names[i] + "Model", model.Wheel, wheelMaterial);
            tyre.transform.localPosition = centre;
            wheel.wheelModel = tyre.transform;
            wheel.slipParticles = SlipSmoke(mount.transform, -(SuspensionTravel * 0.6f + model.WheelRadius) + 0.1f);
            wheels.Add(wheel);
        }

        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(root.transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.kind = ParticleKind.Sparks;
        ps.blend = ParticleBlend.Additive;
        ps.playOnAwake = false;
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.2f, 0.5f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(3f, 8f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.04f, 0.09f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.85f, 0.4f, 1f), new Color(1f, 0.5f, 0.1f, 1f));
        main.gravityModifier = 1f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = ps.emission;
        emission.rateOverTime = 0f;

        var car = root.AddComponent<TController>();
        car.rigid = body;
        car.wheels = wheels.ToArray();
        car.engineTorque = definition.engineTorque;
        car.maxspeed = definition.maxspeed;
        car.brakeTorque = definition.brakeTorque;
        car.sparks = ps;
        var dents = root.AddComponent<CarDeformation>();
        dents.deformableMeshFilters.Add(paint.GetComponent<MeshFilter>()!);
        car.deformation = dents;
    }

    /// <summary>
    /// A car to look at, not to drive (the garage's row): the same body, trim and wheels as the driven car,
    /// without a rigid body, wheels' physics or effects. Returns the paint material.
    /// </summary>
    public static Material Showpiece(GameObject root, string body, Color paint)
    {
        var model = CarModels.Get(body);
        var material = Material("CarPaint", paint);
        Part(root, "Body", model.Paint, material);
        Part(root, "Trim", model.Trim, Material("CarTrim", Color.white));
        var wheelMaterial = Material("Wheel", Color.white);
        for (int i = 0; i < 4; i++)
            Part(root, "Wheel" + i, model.Wheel, wheelMaterial).transform.localPosition = model.WheelPositions[i];
        return material;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static ParticleSystem SlipSmoke(Transform mount, float groundBelow)
    {
        var go = new GameObject("SlipSmoke");
        go.transform.SetParent(mount, false);
        go.transform.localPosition = new Vector3(0f, groundBelow, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.kind = ParticleKind.Smoke;
        var main = ps.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.8f, 1.6f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.3f, 1.2f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.5f, 1.1f);
        main.startColor = new Color(0.85f, 0.85f, 0.85f, 0.5f);
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = ps.emission;
        emission.rateOverTime = 40f;
        emission.enabled = false;
        return ps;
    }

    private static Material Material(string name, Color color)
    {
        standard ??= Shader.Find("Standard");
        return new Material(standard!) { name = name, color = color };
    }
}
