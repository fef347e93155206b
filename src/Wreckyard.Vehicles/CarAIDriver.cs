using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>
/// The package's AI driver: drives its car round a loop of waypoints, easing off for corners. It marks the
/// car as AI-driven and writes its inputs every physics step while it is enabled; switched off, it lifts
/// off the gas and brakes the car to a stop.
/// </summary>
public class CarAIDriver : MonoBehaviour
{
    public CarController? carController;
    public AIWaypointsContainer? waypointsContainer;
    public int currentWaypoint;
    public int lap;
    /// <summary>Distance at which a waypoint counts as reached, metres.</summary>
    public float nextWaypointPassRadius = 8f;
    /// <summary>Cruising speed on straights and the slowest corner speed, km/h.</summary>
    public float cruiseSpeed = 70f;
    public float cornerSpeed = 30f;
    /// <summary>How hard the driver steers toward the waypoint.</summary>
    public float steerGain = 1.6f;

    protected override void Awake()
    {
        carController ??= GetComponent<CarController>();
        if (carController is not null) carController.AIController = true;
    }

    protected override void Start()
    {
        waypointsContainer ??= FindObjectOfType<AIWaypointsContainer>();
    }

    protected override void OnDisable()
    {
        var car = carController;
        if (car is null || !car) return;
        car.gasInput = 0f;
        car.steerInput = 0f;
        car.brakeInput = 1f;
    }

    protected override void OnEnable()
    {
        if (carController is not null && carController) carController.brakeInput = 0f;
    }

    protected override void FixedUpdate()
    {
        var car = carController;
        if (car is null || !car || !car.canControl) return;
        var points = waypointsContainer?.waypoints;
        if (points is null || points.Count == 0)
        {
            car.gasInput = 0f;
            car.brakeInput = 1f;
            return;
        }
        if (currentWaypoint >= points.Count) currentWaypoint = 0;
        var target = points[currentWaypoint];
        if (target is null || !target) { Advance(points.Count); return; }
        var local = car.transform.InverseTransformPoint(target.position);
        local.y = 0f;
        float distance = local.magnitude;
        if (distance < nextWaypointPassRadius) { Advance(points.Count); return; }
        float bend = distance > 0.01f ? local.x / distance : 0f;
        float steer = Math.Clamp(bend * steerGain, -1f, 1f);
        // Pointing the wrong way: turn hard.
        if (local.z < 0f) steer = steer >= 0f ? 1f : -1f;
        float wanted = Mathf.Lerp(cruiseSpeed, cornerSpeed, MathF.Abs(steer));
        car.direction = 1;
        car.steerInput = steer;
        if (car.speed < wanted) { car.gasInput = car.changingGear ? 0f : 1f; car.brakeInput = 0f; }
        else { car.gasInput = 0f; car.brakeInput = car.speed > wanted + 10f ? 0.5f : 0f; }
    }

    private void Advance(int count)
    {
        currentWaypoint++;
        if (currentWaypoint < count) return;
        currentWaypoint = 0;
        lap++;
    }
}
