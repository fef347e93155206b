using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Car templates of the catalogue: the garage's cars for the player and the same cars (plus the
/// opponents-only ones) for opponents. Models are made once per body and shared by every copy.
/// </summary>
public static class GameCars
{
    private static readonly Dictionary<string, CarModel> models = new(StringComparer.Ordinal);

    /// <summary>The player's car templates by car number, as the level loader lists them.</summary>
    public static List<Prefab?> PlayerTemplates(CarCatalogue catalogue)
    {
        var list = new List<Prefab?>(catalogue.Cars.Count);
        foreach (var car in catalogue.Cars)
        {
            var spec = car;
            list.Add(new Prefab(spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, "Player")));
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
                var spec = catalogue.Cars[number];
                made = new Prefab("Enemy" + spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, "Enemy"));
            }
            else
            {
                var spec = catalogue.Opponents.First(o => o.Name == key);
                // Named after its kind, so arena effects that act on it ("Truck") can tell it by name.
                made = new Prefab(spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, "Enemy"));
            }
            cache[key] = made;
            return made;
        };
    }

    private static CarModel Model(string body)
    {
        lock (models)
        {
            if (!models.TryGetValue(body, out var model)) models[body] = model = CarModels.Build(body);
            return model;
        }
    }

    private static void Build(GameObject root, string body, Color paint, float mass, string tag)
    {
        var model = Model(body);
        root.tag = tag;
        var rigid = root.AddComponent<Rigidbody>();
        rigid.mass = mass;
        rigid.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var hull = root.AddComponent<BoxCollider>();
        hull.center = model.ColliderCenter;
        hull.size = model.ColliderSize;
        float bottom = model.ColliderCenter.y - model.ColliderSize.y * 0.5f;
        rigid.centerOfMass = new Vector3(0f, bottom + 0.15f, 0.05f);

        Part(root, "Body", model.Paint, WorldLook.Standard(body + "Paint", paint));
        Part(root, "Trim", model.Trim, WorldLook.Standard(body + "Trim", Color.white));
        var wreck = Part(root, "Wreck", model.Wreck, WorldLook.Standard(body + "Wreck", Color.white));
        wreck.SetActive(false);
        var wheelLook = WorldLook.Standard("Wheel", Color.white);
        for (int i = 0; i < 4; i++)
        {
            var wheel = Part(root, WheelNames[i], model.Wheel, wheelLook);
            wheel.transform.localPosition = model.WheelPositions[i];
        }
    }

    private static readonly string[] WheelNames = { "FrontLeftWheelModel", "FrontRightWheelModel", "RearLeftWheelModel", "RearRightWheelModel" };

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
