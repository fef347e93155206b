using Wreckyard.Content.Cars;
using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Car templates of the catalogue: the garage's cars for the player and the same cars (plus the
/// opponents-only ones) for opponents. Models are made once per body and shared by every copy.
/// </summary>
public static class GameCars
{
    /// <summary>The player's car templates by car number, as the level loader lists them.</summary>
    public static List<Prefab?> PlayerTemplates(CarCatalogue catalogue)
    {
        var list = new List<Prefab?>(catalogue.Cars.Count);
        foreach (var car in catalogue.Cars)
        {
            var definition = car;
            list.Add(new Prefab(definition.Name, root => Build(root, definition.Body, definition.Paint, definition.MassKg, definition.EngineTorque, definition.MaxSpeedKmh, definition.StartingHealth, "Player", definition.BoostMps)));
        }
        return list;
    }

    /// <summary>An opponent's template by the level file's key: a garage car number or an opponents-only name.</summary>
    public static Func<string, Prefab> OpponentTemplates(CarCatalogue catalogue)
    {
        var cache = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        return key =>
        {
            if (cache.TryGetValue(key, out var known)) return known;
            Prefab made;
            if (int.TryParse(key, out int number))
            {
                var definition = catalogue.Cars[number];
                made = new Prefab("Enemy" + definition.Name, root => Build(root, definition.Body, definition.Paint, definition.MassKg, definition.EngineTorque, definition.MaxSpeedKmh, definition.StartingHealth, "Enemy"));
            }
            else
            {
                var definition = catalogue.Opponents.First(o => o.Name == key);
                // Named after its kind, so arena effects that act on it ("Truck") can tell it by name.
                made = new Prefab(definition.Name, root => Build(root, definition.Body, definition.Paint, definition.MassKg, definition.EngineTorque, definition.MaxSpeedKmh, definition.StartingHealth, "Enemy"));
            }
            cache[key] = made;
            return made;
        };
    }

    private static void Build(GameObject root, string body, Color paint, float mass, float torque, float maxSpeed, float health, string tag, float boostMps = 0f)
    {
        root.tag = tag;
        CarBuilder.Build<GameCarController>(root, new DrivableCarDefinition
        {
            name = root.name, body = body, paint = paint, mass = mass, engineTorque = torque, maxspeed = maxSpeed,
        });
        var model = CarModels.Get(body);
        var t = root.transform;
        // The garage's paint goes onto this material, so a painted car keeps its colour in every level.
        root.AddComponent<Vehicle>().vehicleMaterial = t.Find("Body")!.GetComponent<MeshRenderer>()!.sharedMaterial;
        root.GetComponent<Rigidbody>()!.collisionDetectionMode = CollisionDetectionMode.Continuous;

        // The parts a destruction swaps: the intact body and the wheels go, the wreck shows.
        var intact = Group(t, "Intact");
        t.Find("Body")!.SetParent(intact.transform, false);
        t.Find("Trim")!.SetParent(intact.transform, false);
        var wheels = Group(t, "Wheels");
        foreach (var name in WheelModelNames) t.Find(name)?.SetParent(wheels.transform, false);
        var wreck = Group(t, "Wreck");
        wreck.AddComponent<MeshFilter>().sharedMesh = model.Wreck;
        wreck.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.Standard(body + "Wreck", Color.white);
        wreck.SetActive(false);

        root.AddComponent<ShadowControler>().shadowPlaner = BlobShadow.Create(t, model.ColliderSize);

        float roof = model.ColliderCenter.y + model.ColliderSize.y * 0.5f;
        var shield = CarEffects.Shield(t, model.ColliderSize); // made last of the parts: it puts itself first, where a pick-up looks
        var hp = root.AddComponent<HealthScript>();
        hp.startingHealth = health;
        hp.NotDestroyedObjects = intact;
        hp.destroyedObjects = wreck;
        hp.Wheel = wheels;
        hp.SmokeParticle = CarEffects.Smoke(t, new Vector3(0, roof - 0.2f, model.ColliderSize.z * 0.3f));
        hp.FireParticle = CarEffects.Fire(t, model.ColliderSize);
        hp.FireSmoke = CarEffects.FireSmoke(t, model.ColliderSize);

        if (tag == "Player")
        {
            hp.ShieldParticle = shield;
            hp.BackCameraObject = RearView(t, roof);
            // A pad adds the car's boost speed over the push, forward along the car, whatever the car weighs.
            var push = root.AddComponent<ConstantForce>();
            push.relativeForce = new Vector3(0f, 0f, root.GetComponent<Rigidbody>()!.mass * boostMps / BoostEffect.PushSeconds);
            push.enabled = false;
            var boost = root.AddComponent<BoostEffect>();
            boost.myPlayer = root;
            boost.boostStopSound = SoundBank.Get(SoundBank.BoostStop);
            var radar = root.AddComponent<RadarSystem>();
            radar.EnemyTag = new[] { "Enemy" };
            radar.NavBG = RadarArt.Background;
            radar.NavBGSafe = RadarArt.BackgroundSafe;
            radar.NavtextureSafe = new Texture?[] { RadarArt.EnemyBlipSafe };
            radar.radarRotate = RadarArt.Sweep;
            radar.NavCompass = RadarArt.Compass;
            radar.Navtexture = new Texture?[] { RadarArt.EnemyBlip };
            // Matches the HUD's radar frame: top right, 330 of 1920 wide.
            radar.PositionAlignment = AlignmentOfRadar.RightTop;
            radar.Size = 165f;
            radar.Distance = 120f; // with the scale below the disc shows about 100 m around the car: the whole arena
            radar.Scale = 1.2f;
        }
        else
        {
            hp.HealthBar = HealthBar3D.Create(t, roof + 0.9f);
            var driver = root.AddComponent<AICarController>();
            driver.nextWaypointPassRadius = 12;
            root.AddComponent<RouteRecovery>();
            var dents = root.AddComponent<EnemyDamage>();
            dents.useDamage = true;
            dents.deformableMeshFilters = new MeshFilter?[] { intact.transform.Find("Body")!.GetComponent<MeshFilter>() };
            var controller = root.GetComponent<GameCarController>()!;
            dents.FrontLeftWheelTransform = controller.FrontLeftWheelTransform;
            dents.FrontRightWheelTransform = controller.FrontRightWheelTransform;
            dents.RearLeftWheelTransform = controller.RearLeftWheelTransform;
            dents.RearRightWheelTransform = controller.RearRightWheelTransform;
            // Hard hits change an opponent's mass for a moment and put it back to this.
            root.GetComponent<Rigidbody>()!.mass = EnemyMass;
        }
    }

    /// <summary>The mass every opponent returns to after a hit has made it heavier or lighter for a moment.</summary>
    public const float EnemyMass = 1350f;

    private static readonly string[] WheelModelNames = { "FrontLeftWheelModel", "FrontRightWheelModel", "RearLeftWheelModel", "RearRightWheelModel" };

    /// <summary>The player's rear view: a camera looking back, drawn as an inset at the top of the screen.</summary>
    private static GameObject RearView(Transform car, float roof)
    {
        var go = Group(car, "BackCamera");
        go.transform.localPosition = new Vector3(0, roof + 0.4f, -0.5f);
        go.transform.localRotation = Quaternion.Euler(8f, 180f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.rect = SplitScreenViews.RearViewInset;
        camera.depth = 5;
        camera.fieldOfView = 55f;
        camera.farClipPlane = 250f;
        go.SetActive(false);
        return go;
    }

    private static GameObject Group(Transform parent, string name) => PropKit.Child(parent, name);
}
