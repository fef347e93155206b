using Wreckyard.Content.Data;
using Wreckyard.Content.Models;
using Wreckyard.Content.Props;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;
using Wreckyard.Game;
using Wreckyard.Game.TweenLibraries;
using Wreckyard.Vehicles;
using static Wreckyard.Engine.Rendering.ParticleSystem;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Level templates of the wave modes: the arena, its props and pick-ups, the opponents of every wave, the
/// garage cut-scene and the level task that runs them — one template per level of the mode's level file.
/// </summary>
public static class ArenaLevels
{
    public const int ArenaLayer = 0;

    /// <summary>Makes the templates of every level in <paramref name="file"/>, in level order.</summary>
    public static List<Prefab?> Templates(LevelFile file, ArenaModel arena, Func<string, Prefab> opponentCar)
    {
        var list = new List<Prefab?>(file.Levels.Count);
        foreach (var level in file.Levels)
        {
            var levelData = level;
            // Only the callback is stored here. It keeps hold of the same arena and car lookup as
            // its neighbours, so a change to either reaches levels built later.
            list.Add(new Prefab($"Level{levelData.Level}", root => Build(root, levelData, arena, opponentCar, file.Mode)));
        }
        return list;
    }

    /// <summary>The level in parts (the arena, its dressing, each opponent): a level built with its scene is made a part a frame.</summary>
    private static IEnumerable<float> Build(GameObject root, LevelData level, ArenaModel arena, Func<string, Prefab> opponentCar, int mode)
    {
        var task = root.AddComponent<LevelBaseTask>();
        task.EnemyWaves = level.Waves.Count;
        task.WaveTask = new List<int>(level.Waves);
        task.TotalEnemies = level.TotalEnemies;

        Arena(root.transform, arena);
        CatchVolume(root.transform, arena);
        Route(root.transform, arena);
        yield return 0f;
        ArenaDressing.Dress(root.transform, arena, level, mode);
        yield return 0f;

        var spawn = Child(root.transform, "SpawnPoint", arena.PlayerSpawn);
        spawn.transform.rotation = Quaternion.Euler(0, arena.PlayerSpawnYaw, 0);
        task.spawnPosition = spawn.transform;

        // Wave 1 waits hidden until the objective closes; later waves arrive one through the garage, the
        // rest straight into the arena.
        var spots = arena.OpponentSpawns;
        int spot = 0;
        for (int wave = 0; wave < level.Opponents.Count; wave++)
        {
            var cars = level.Opponents[wave];
            for (int i = 0; i < cars.Count; i++)
            {
                if (wave > 0 && i == 0)
                {
                    task.CarAnimation.Add(GarageArrival(root.transform, arena, opponentCar(cars[i]), wave, level.OpponentHealth));
                    yield return 0f;
                    continue;
                }
                var position = spots[spot++ % spots.Count];
                var car = Object.Instantiate(opponentCar(cars[i]), position, FacingCentre(position), root.transform);
                Toughness(car, level.OpponentHealth);
                car.SetActive(false);
                (wave == 0 ? task.EnemyObject : wave == 1 ? task.carsWave2 : task.carsWave3).Add(car);
                yield return 0f;
            }
        }

        var (camera, door) = Garage(root.transform, arena);
        task.GarageCamera = camera;
        task.GarageDoorAnimation = door;
        task.startingFireworks = Fireworks(root.transform, arena);
    }

    // ---------- arena ----------

    internal static void Arena(Transform parent, ArenaModel arena)
    {
        // Ground, walls, stands, crowd and ramps share this one material, so a change to it shows
        // on all of them.
        var look = WorldLook.Standard("Arena", Color.white);
        // Ground, walls and ramps get colliders; stands and crowd are only drawn, so cars and the
        // navigation bake do not meet them.
        var ground = Solid(parent, "Ground", arena.Ground, look);
        ground.tag = "Ground";
        Solid(parent, "Walls", arena.Walls, look);
        Visual(parent, "Stands", arena.Stands, look);
        Visual(parent, "Crowd", arena.Crowd, look);
        int n = 0;
        foreach (var ramp in arena.Ramps)
        {
            var r = Solid(parent, "Ramp" + n++, ramp.Mesh, look);
            // Ground and walls stay at the parent's origin, but each ramp has to be moved and
            // turned to its own place.
            r.transform.SetPositionAndRotation(ramp.Position, Quaternion.Euler(0, ramp.Yaw, 0));
        }
    }

    /// <summary>
    /// A wide volume well under the floor: a car thrown over the wall by a ramp falls through the stands (they
    /// are only drawn) and would fall for good; here the player's is put back at its checkpoint and an
    /// opponent on its route.
    /// </summary>
    private static void CatchVolume(Transform parent, ArenaModel arena)
    {
        const float top = -20f, depth = 30f, margin = 120f;
        float width = arena.Radius * 2f + margin * 2f;
        var go = Child(parent, "CatchVolume", new Vector3(0f, top - depth * 0.5f, 0f));
        PropKit.Box(go, Vector3.zero, new Vector3(width, depth, width), trigger: true);
        go.AddComponent<TrackCatchVolume>();
    }

    private static GameObject Solid(Transform parent, string name, Mesh mesh, Material material)
    {
        // The collider is made from the drawn mesh, so what is seen and what is hit have the same
        // shape.
        var go = Visual(parent, name, mesh, material);
        go.AddComponent<MeshCollider>().SetTriangles(mesh.vertices, mesh.triangles);
        return go;
    }

    private static GameObject Visual(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static GameObject Child(Transform parent, string name, Vector3 position) => PropKit.Child(parent, name, position);

    /// <summary>
    /// Turns a car about the vertical axis only: height is dropped, so a spawn at (30, 1, 40) looks
    /// along (-30, 0, -40) and stays level. Within 0.01 of the centre there is no usable direction,
    /// and the car keeps the default rotation.
    /// </summary>
    private static Quaternion FacingCentre(Vector3 position)
    {
        var towards = new Vector3(-position.x, 0, -position.z);
        return towards.sqrMagnitude < 1e-4f ? Quaternion.identity : Quaternion.LookRotation(towards);
    }

    // ---------- the opponents' route ----------

    private static void Route(Transform parent, ArenaModel arena)
    {
        // Waypoints enter the container in the arena model's order, so reordering that list
        // changes the route.
        var route = Child(parent, "Waypoints", Vector3.zero);
        var container = route.AddComponent<AIWaypointsContainer>();
        for (int i = 0; i < arena.Waypoints.Count; i++)
            container.waypoints.Add(Child(route.transform, "Waypoint" + i, arena.Waypoints[i]).transform);
        // The bake happens in this component's Start, so key and halfSize have to be set here,
        // straight after it is added.
        var nav = Child(parent, "Navigation", Vector3.zero).AddComponent<ArenaNavigation>();
        nav.key = arena.Name;
        // Reaches 2 units past the radius on each side: a radius of 50 gives a baked square 104
        // wide.
        nav.halfSize = arena.Radius + 2f;
    }

    // ---------- the garage cut-scene ----------

    private static (GameObject camera, Behaviour door) Garage(Transform parent, ArenaModel arena)
    {
        var garage = Child(parent, "Garage", arena.GaragePosition);
        garage.transform.rotation = Quaternion.Euler(0, arena.GarageYaw, 0);
        // The door (local z = 0) faces the arena's centre; the garage runs back towards the wall (local −z).
        var shell = new MeshBuilder()
            .Color(new Color(0.55f, 0.57f, 0.6f, 1f)).Box(new Vector3(-4.2f, 2.5f, -4f), new Vector3(0.6f, 5f, 8f))
            .Box(new Vector3(4.2f, 2.5f, -4f), new Vector3(0.6f, 5f, 8f))
            .Box(new Vector3(0, 5.2f, -4f), new Vector3(9f, 0.4f, 8f))
            .Box(new Vector3(0, 2.5f, -7.8f), new Vector3(9f, 5f, 0.4f))
            .Color(new Color(0.85f, 0.2f, 0.15f, 1f)).Box(new Vector3(0, 5.8f, 0.2f), new Vector3(6f, 0.8f, 0.2f))
            .ToMesh("Garage");
        var body = Visual(garage.transform, "GarageShell", shell, WorldLook.Standard("Garage", Color.white));
        body.AddComponent<MeshCollider>().SetTriangles(shell.vertices, shell.triangles);

        var door = Visual(garage.transform, "GarageDoor",
            new MeshBuilder().Color(new Color(0.75f, 0.7f, 0.3f, 1f)).Box(Vector3.zero, new Vector3(7.8f, 4.8f, 0.2f)).ToMesh("GarageDoor"),
            WorldLook.Standard("GarageDoor", Color.white));
        door.transform.localPosition = new Vector3(0, 2.4f, 0.1f);
        // The door rolls up when its animator is switched on, and stays up.
        var open = AnimationClip.Build("DoorOpen", 2f)
            .Position("", (0f, new Vector3(0, 2.4f, 0.1f)), (2f, new Vector3(0, 6.9f, 0.1f)));
        var animator = door.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Build("GarageDoor").State("Open", open).Default("Open");
        animator.enabled = false;

        var doorCentre = arena.GaragePosition + new Vector3(0, 1.6f, 0);
        var cameraObject = Child(parent, "GarageCamera", arena.GaragePosition + new Vector3(0, 3.2f, -16f));
        cameraObject.transform.LookAt(doorCentre);
        cameraObject.AddComponent<Camera>().fieldOfView = 50f;
        // Two shots while the door rolls up: a swoop down from high over the arena to the door, then a
        // sideways glide past the door as the opponent comes out.
        var shots = cameraObject.AddComponent<CutsceneTweener>();
        shots.cameraObject = cameraObject;
        shots.CameraTransform.Add(Shot(parent, "GarageShot0", doorCentre, new Vector3(0, 9f, -26f), new Vector3(0, 3.2f, -16f), CutsceneShotSeconds[0]));
        shots.CameraTransform.Add(Shot(parent, "GarageShot1", doorCentre, new Vector3(-7f, 2.6f, -12f), new Vector3(7f, 2.6f, -12f), CutsceneShotSeconds[1]));
        cameraObject.SetActive(false);
        return (cameraObject, animator);
    }

    /// <summary>How long each of the garage camera's shots flies; with the pause between them they fill the cut-scene.</summary>
    public static readonly float[] CutsceneShotSeconds = { 3f, 2f };

    private static TransitionTween Shot(Transform parent, string name, Vector3 lookAt, Vector3 from, Vector3 to, float seconds)
    {
        Transform Pose(string pose, Vector3 offset)
        {
            var marker = Child(parent, name + pose, lookAt + offset).transform;
            marker.LookAt(lookAt);
            return marker;
        }
        return new TransitionTween { startingTransform = Pose("Start", from), endingTransform = Pose("End", to), tweenDuration = seconds };
    }

    /// <summary>Scales an opponent's health for its level (set before the car wakes, so it starts full).</summary>
    private static void Toughness(GameObject car, float factor)
    {
        // Multiplies this copy's own value, so call it once per car: 100 at a factor of 1.5
        // becomes 150, and a second call would make it 225. A car without a HealthScript is left
        // alone.
        var health = car.GetComponent<HealthScript>();
        if (health.Exists()) health.startingHealth *= factor;
    }

    /// <summary>
    /// A garage arrival: the opponent waiting inside (child 0) and what only the cut-scene shows (child 1):
    /// a spotlight that moves from over the car to the door as it rolls up, and a warning lamp turning over the door.
    /// </summary>
    private static GameObject GarageArrival(Transform parent, ArenaModel arena, Prefab car, int wave, float toughness)
    {
        var holder = Child(parent, "GarageArrival" + wave, arena.GaragePosition);
        holder.transform.rotation = Quaternion.Euler(0, arena.GarageYaw, 0);
        var arriving = Object.Instantiate(car, holder.transform);
        Toughness(arriving, toughness);
        arriving.transform.localPosition = new Vector3(0, 0.3f, -4f);
        arriving.transform.localRotation = Quaternion.identity; // nose to the door
        var cutSceneOnly = Child(holder.transform, "ArrivalShow", Vector3.zero);

        var spot = Child(cutSceneOnly.transform, "ArrivalSpotlight", new Vector3(0, 4.6f, -3f));
        var light = spot.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.85f, 0.5f, 1f);
        light.range = 12f;
        light.intensity = 2f;
        var walk = spot.AddComponent<PathTweener>();
        walk.tweenDuration = 1f;
        foreach (var (name, at) in SpotlightPath)
            walk.pathTransforms.Add(Child(cutSceneOnly.transform, name, at).transform);

        var lamp = PropKit.Draw(Child(cutSceneOnly.transform, "DoorLamp", new Vector3(0, 6.5f, 0.5f)),
            new MeshBuilder().Color(new Color(1f, 0.6f, 0.05f, 1f)).Box(Vector3.zero, new Vector3(0.9f, 0.35f, 0.3f))
                .Color(new Color(0.2f, 0.2f, 0.2f, 1f)).Box(new Vector3(0, -0.25f, 0), new Vector3(0.35f, 0.2f, 0.35f)).ToMesh("DoorLamp"),
            WorldLook.Standard("DoorLamp", Color.white), castShadows: false);
        var turning = lamp.AddComponent<TransformTweener>();
        turning.tweenType = TransformTweener.TweenType.Rotation;
        turning.startVector = Vector3.zero;
        turning.endVector = new Vector3(0, 120f, 0);
        turning.duration = 0.4f;
        turning.isLoop = true;
        turning.loopType = LoopType.Incremental;
        holder.SetActive(false);
        return holder;
    }

    /// <summary>Where the cut-scene's spotlight goes, in the garage's frame: back over the waiting car, then out to the door.</summary>
    public static readonly (string Name, Vector3 At)[] SpotlightPath =
    {
        ("SpotlightOverCar", new Vector3(0, 4.6f, -5f)),
        ("SpotlightAtDoor", new Vector3(0, 4.2f, 1.5f)),
    };

    private static GameObject Fireworks(Transform parent, ArenaModel arena)
    {
        var go = Child(parent, "StartingFireworks", new Vector3(0, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            // Wraps when there are fewer than four checkpoints: three give 0, 1, 2, 0. At least
            // one is needed.
            var p = arena.Checkpoints[i % arena.Checkpoints.Count];
            // Pushed 15% further from the centre than the checkpoint and raised to 8: x = 40
            // becomes 46.
            var burst = Child(go.transform, "Burst" + i, new Vector3(p.x * 1.15f, 8f, p.z * 1.15f));
            var ps = burst.AddComponent<ParticleSystem>();
            ps.kind = ParticleKind.Sparks;
            ps.blend = ParticleBlend.Additive;
            var main = ps.main;
            main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
            main.startSpeed = new MinMaxCurve(6f, 12f);
            main.startSize = new MinMaxCurve(0.15f, 0.3f);
            main.startColor = new MinMaxGradient(new Color(1f, 0.4f, 0.2f, 1f), new Color(1f, 0.9f, 0.3f, 1f));
            main.gravityModifier = 0.6f;
            main.loop = true;
            var emission = ps.emission;
            emission.rateOverTime = 40f;
            var shape = ps.shape;
            shape.shapeType = ParticleSystemShapeType.Sphere;
            shape.radius = 0.5f;
        }
        // The bursts loop, so they go on from the moment this object is shown until it is hidden
        // again.
        go.SetActive(false);
        return go;
    }
}
