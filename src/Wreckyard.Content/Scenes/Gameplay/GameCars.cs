using Wreckyard.Content.Cars;
using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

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
            var spec = car;
            list.Add(new Prefab(spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, spec.EngineTorque, spec.MaxSpeedKmh, "Player")));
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
                made = new Prefab("Enemy" + spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, spec.EngineTorque, spec.MaxSpeedKmh, "Enemy"));
            }
            else
            {
                var spec = catalogue.Opponents.First(o => o.Name == key);
                // Named after its kind, so arena effects that act on it ("Truck") can tell it by name.
                made = new Prefab(spec.Name, root => Build(root, spec.Body, spec.Paint, spec.MassKg, spec.EngineTorque, spec.MaxSpeedKmh, "Enemy"));
            }
            cache[key] = made;
            return made;
        };
    }

    private static void Build(GameObject root, string body, Color paint, float mass, float torque, float maxSpeed, string tag)
    {
        root.tag = tag;
        TestCarBuilder.Build<CarController>(root, new TestCarSpec
        {
            name = root.name, body = body, paint = paint, mass = mass, engineTorque = torque, maxspeed = maxSpeed,
        });
        root.GetComponent<Rigidbody>()!.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var wreck = new GameObject("Wreck");
        wreck.transform.SetParent(root.transform, false);
        wreck.AddComponent<MeshFilter>().sharedMesh = CarModels.Get(body).Wreck;
        wreck.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.Standard(body + "Wreck", Color.white);
        wreck.SetActive(false);
    }
}
