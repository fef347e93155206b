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
        else if (car.CompareTag(TwoPlayerSession.PlayerTwoTag))
        {
            caught++;
            if (LevelLoader.instance.Exists()) LevelLoader.instance.ResetPlayerTwoCar();
        }
        else if (car.CompareTag("Enemy") && car.GetComponent<AICarController>() is { } driver && driver)
        {
            caught++;
            PutBackOnRoute(car, driver);
        }
    }

    /// <summary>Road ahead of the spot a car is put back at: no gap in the next this many waypoints, for a run-up to a jump.</summary>
    public const int RunUpWaypoints = 4;
    /// <summary>Speed (m/s) a car put back on its route is given along it: from a standstill it could not clear the next gap.</summary>
    public const float RelaunchSpeed = 14f;

    /// <summary>
    /// Puts an opponent back on its route at the waypoint it last passed, facing along it and rolling; where
    /// that waypoint hangs over a jump's gap (<see cref="RouteGap"/>), or a gap comes too soon after it for a
    /// run-up, a few waypoints further back.
    /// </summary>
    public static void PutBackOnRoute(GameObject car, AICarController driver)
    {
        var route = driver.waypointsContainer;
        if (!route.Exists() || route.waypoints.Count == 0) return;
        var points = route.waypoints;
        int next = Math.Clamp(driver.currentWaypoint, 0, points.Count - 1);
        int at = Math.Max(0, next - 1);
        for (int back = 0; back < 8 && at > 0 && !RoadAhead(points, at); back++) at--;
        var from = points[at];
        var to = points[Math.Min(at + 1, points.Count - 1)];
        if (!from.Exists()) return;
        // Facing the waypoint it drives to (an arena's waypoints carry no heading of their own).
        var facing = from.rotation;
        if (to.Exists())
        {
            var along = to.position - from.position;
            along.y = 0f;
            if (along.sqrMagnitude > 1f) facing = Quaternion.LookRotation(along.normalized);
        }
        LevelLoader.SetKinematic(car, true);
        car.transform.SetPositionAndRotation(from.position + Vector3.up * 0.5f, facing);
        LevelLoader.SetKinematic(car, false);
        driver.currentWaypoint = Math.Min(at + 1, points.Count - 1);
        if (car.GetComponent<Rigidbody>() is { } body && body) body.velocity = facing * Vector3.forward * RelaunchSpeed;
    }

    private static bool RoadAhead(List<Transform> points, int from)
    {
        for (int i = from; i <= Math.Min(points.Count - 1, from + RunUpWaypoints); i++)
            if (!OnRoad(points[i])) return false;
        return true;
    }

    private static bool OnRoad(Transform point) => !point.Exists() || !point.GetComponent<RouteGap>();
}

/// <summary>Marks a waypoint of a route that hangs over a jump's gap, where no car can be put back.</summary>
public class RouteGap : MonoBehaviour
{
}

/// <summary>
/// On every opponent: a car that has come less than <see cref="leastProgress"/> m nearer its next waypoint in
/// <see cref="stuckSeconds"/> (its nose in a wall, wedged on a kerb, bobbing in a gap) is put back on its route,
/// as a fall is, so a stuck opponent still races for the line. Progress is measured, not speed: a car rocking
/// in place has speed and gets nowhere. A fight is not being stuck: while it chases the player's car, or stays
/// close to it in a fighting mode, the watch rests.
/// </summary>
public class RouteRecovery : MonoBehaviour
{
    public float stuckSeconds = 3f;
    public float leastProgress = 2f;
    /// <summary>How many times the car was put back (for tests and the log).</summary>
    public int recovered;

    private float watchedFor, startDistance;
    private int watchedWaypoint = -1;
    private Rigidbody? body;
    private AICarController? driver;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        driver = GetComponent<AICarController>();
    }

    protected override void FixedUpdate()
    {
        if (!body.Exists() || !driver.Exists() || body.isKinematic || !driver.enabled || driver.carController is not { } car || !car || !car.canControl
            || driver.chasing || (driver.nearPlayer && GameModes.Chosen is { Fighting: true })
            || driver.waypointsContainer is not { } route || !route || route.waypoints.Count == 0)
        {
            watchedWaypoint = -1;
            return;
        }
        var points = route.waypoints;
        int next = Math.Clamp(driver.currentWaypoint, 0, points.Count - 1);
        var target = points[next];
        if (!target.Exists()) return;
        var offset = target.position - transform.position;
        offset.y = 0f;
        float distance = offset.magnitude;
        if (next != watchedWaypoint || startDistance - distance >= leastProgress)
        {
            watchedWaypoint = next;
            startDistance = distance;
            watchedFor = 0f;
            return;
        }
        watchedFor += Time.fixedDeltaTime;
        if (watchedFor < stuckSeconds) return;
        watchedWaypoint = -1;
        recovered++;
        Debug.Log($"{gameObject.name} got {startDistance - distance:0.0} m nearer waypoint {next} in {stuckSeconds:0} s: put back on its route");
        TrackCatchVolume.PutBackOnRoute(gameObject, driver);
    }
}
