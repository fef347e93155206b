using Wreckyard.Content.Cars;
using Wreckyard.Content.Models;
using Wreckyard.Content.Props;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Content.Scenes.Hud;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Game;
using Wreckyard.Vehicles;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The 3D yard behind the menu: the bowl with its crowd, a showcase pickup that an AI driver takes round
/// the bowl, a police car parked by the wall, and the camera that follows one of them after the other.
/// </summary>
internal static class MenuYard
{
    public const string ShowcaseCarName = "ShowcaseCar", SecondCarName = "ParkedCar", CameraName = "MenuCamera";

    /// <summary>The bowl, then each car, as pauses of the menu's build.</summary>
    public static IEnumerable<float> Build(MainMenuScript menu)
    {
        WorldLook.Daylight(WorldLook.DaySky());
        var arena = ArenaModels.Bowl();
        var yard = new GameObject("MenuYard");
        ArenaLevels.Arena(yard.transform, arena);

        var route = PropKit.Child(yard.transform, "ShowcaseRoute", Vector3.zero);
        var waypoints = route.AddComponent<AIWaypointsContainer>();
        for (int i = 0; i < arena.Waypoints.Count; i++)
            waypoints.waypoints.Add(PropKit.Child(route.transform, "Waypoint" + i, arena.Waypoints[i]).transform);
        yield return 0f;

        var start = arena.Waypoints[0];
        var heading = arena.Waypoints[1] - start;
        heading.y = 0f;
        var showcase = Object.Instantiate(CarBuilder.Template(new DrivableCarDefinition
        {
            name = ShowcaseCarName, body = "pickup", paint = new Color(0.95f, 0.55f, 0.1f, 1f), maxspeed = 90f,
        }), start + new Vector3(0f, 0.3f, 0f), Quaternion.LookRotation(heading));
        var driver = showcase.AddComponent<CarAIDriver>();
        driver.waypointsContainer = waypoints;
        driver.cruiseSpeed = 45f;
        driver.cornerSpeed = 22f;
        yield return 0f;

        var parkedAt = arena.PlayerSpawn + new Vector3(8f, 0.3f, 0f);
        var parked = Object.Instantiate(CarBuilder.Template(new DrivableCarDefinition
        {
            name = SecondCarName, body = "police", paint = new Color(0.15f, 0.3f, 0.85f, 1f),
        }), parkedAt, Quaternion.Euler(0f, arena.PlayerSpawnYaw + 150f, 0f));

        yield return 0f;
        var showcaseScript = showcase.AddComponent<MainMenu3D>();
        showcaseScript.AnotherCar = parked;

        // Where the camera settles once the drive is over: a wide look across the bowl at the parked pickup's side.
        var wideView = PropKit.Child(yard.transform, "YardView", new Vector3(0f, 0.5f, 0f));
        wideView.transform.rotation = Quaternion.Euler(0f, 35f, 0f);

        var view = new GameObject(CameraName);
        view.tag = Camera.MainCameraTag;
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 400f;
        view.transform.position = start + new Vector3(0f, 12f, -20f);
        var follow = view.AddComponent<SmoothFollowMainMenu>();
        follow.target.Add(showcase.transform);
        follow.target.Add(parked.transform);
        follow.target.Add(showcase.transform);
        follow.extraTarget = wideView.transform;
        follow.distance = 16f;
        follow.height = 6f;

        menu.crowdSound = HudCanvas.Loop("crowdSound", SoundBank.CrowdLoop, 0.35f);
    }
}
