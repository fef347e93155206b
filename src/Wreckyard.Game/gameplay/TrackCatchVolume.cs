using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// A volume under and beside a track's road: the player's car falling into it is put back at its last
/// checkpoint (the reset of the R key); an opponent is put back on its route at the waypoint it last passed.
/// </summary>
public class TrackCatchVolume : MonoBehaviour
{
    /// <summary>How many times a car was caught (for tests and the log).</summary>
    public int caught;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Triggers.Entering(other);
        if (car.CompareTag("Player"))
        {
            caught++;
            var hud = GamePlayHud.gph;
            if (hud.Exists()) hud.Reset();
            else if (LevelLoader.instance.Exists()) LevelLoader.instance.ResetPlayerCar();
        }
        else if (car.CompareTag("Enemy") && car.GetComponent<AICarController>() is { } driver && driver)
        {
            caught++;
            PutBackOnRoute(car, driver);
        }
    }

    /// <summary>Puts an opponent back on its route at the waypoint it last passed, facing along it.</summary>
    public static void PutBackOnRoute(GameObject car, AICarController driver)
    {
        var route = driver.waypointsContainer;
        if (!route || route!.waypoints.Count == 0) return;
        var points = route.waypoints;
        int next = Math.Clamp(driver.currentWaypoint, 0, points.Count - 1);
        var from = points[Math.Max(0, next - 1)];
        if (!from.Exists()) return;
        LevelLoader.SetKinematic(car, true);
        car.transform.SetPositionAndRotation(from.position + Vector3.up * 0.5f, from.rotation);
        LevelLoader.SetKinematic(car, false);
    }
}

/// <summary>
/// On a race opponent: a car that has stood still for a few seconds while driving forward (its nose in a wall,
/// or wedged on a kerb) is put back on its route, as a fall is, so a stuck opponent still races for the line.
/// </summary>
public class RouteRecovery : MonoBehaviour
{
    public float stuckSeconds = 3f;
    /// <summary>How many times the car was put back (for tests and the log).</summary>
    public int recovered;

    private float stillFor;
    private Rigidbody? body;
    private AICarController? driver;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        driver = GetComponent<AICarController>();
    }

    protected override void FixedUpdate()
    {
        if (!body.Exists() || !driver.Exists() || body.isKinematic || !driver.enabled || driver.carController is not { } car || !car)
        {
            stillFor = 0f;
            return;
        }
        stillFor = car.direction == 1 && body.velocity.magnitude < 1f ? stillFor + Time.fixedDeltaTime : 0f;
        if (stillFor < stuckSeconds) return;
        stillFor = 0f;
        recovered++;
        TrackCatchVolume.PutBackOnRoute(gameObject, driver);
    }
}
