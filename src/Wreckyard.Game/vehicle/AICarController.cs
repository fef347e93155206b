using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Navigation;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Drives an opponent: round the arena's waypoints while the player is far, straight at the player when
/// close in the death race, and backing off for a moment whenever it tangles with another car. Steering
/// comes from a navigation agent at the front axle that knows the way round the arena's obstacles.
/// </summary>
public class AICarController : MonoBehaviour
{
    public CarController? carController;
    public Rigidbody? rigid;
    public AIWaypointsContainer? waypointsContainer;
    public int currentWaypoint;
    /// <summary>−1 left … 1 right.</summary>
    public float steerInput;
    public float gasInput;
    public float brakeInput;
    public bool limitSpeed;
    /// <summary>Speed cap (speed reading) while <see cref="limitSpeed"/> is set.</summary>
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    /// <summary>How fast the eased steering follows the wanted one (per second; the difficulty scales it).</summary>
    public float steerReaction = 20f;
    public bool inBrakeZone;
    /// <summary>
    /// The road drags (mud): there a part throttle holds no speed, so in a brake zone the throttle stays
    /// down until the car is at the zone's speed and the brake takes off what is over.
    /// </summary>
    public bool draggingSurface;
    public float maximumSpeedInBrakeZone;
    public int lap;
    public int totalWaypointPassed;
    public int nextWaypointPassRadius = 40;
    public GameObject? navigatorObject;
    public NavMeshAgent? navigator;
    /// <summary>The player's car: taken again whenever the level puts a new one in play (a try-out swap, a respawn).</summary>
    public GameObject? Player;

    // Obstacle rays and the stuck reset are set up like the package's driver but never run.
    public int obstacleLayers = ~0;
    public int wideRayLength = 20, tightRayLength = 20, sideRayLength = 3;
    public float stuckTimer;

    /// <summary>Closer than this to the player, a death-race opponent chases it (the default of <see cref="chaseRange"/>).</summary>
    public const float ChaseDistance = 15f;
    public const float BackOffSeconds = 1.5f;
    /// <summary>How close (m) the player must be for the close-range rules: the chase, or keeping course.</summary>
    public float chaseRange = ChaseDistance;
    /// <summary>After a ram the opponent races its route this long before it may chase again (s).</summary>
    public float chaseCooldown = 6f;
    /// <summary>The share (0-1) of chances to ram that a death-race opponent takes.</summary>
    public float rammingShare = 1f;
    /// <summary>Both cars slower than this (m/s) while touching counts as parked.</summary>
    public const float ParkedSpeed = 2f;
    public const float ParkedSeconds = 3f;
    /// <summary>What drives the car backwards in reverse, at the least: a planned throttle of 0 must not leave it standing.</summary>
    public const float ReversePedal = 0.7f;

    /// <summary>Chasing the player's car this step (the death race's ram).</summary>
    public bool chasing { get; private set; }
    /// <summary>Within <see cref="chaseRange"/> of the player's car this step.</summary>
    public bool nearPlayer { get; private set; }
    /// <summary>Times the car broke out of a standstill against the player's car.</summary>
    public int parkedEscapes { get; private set; }

    private bool touchingPlayer;
    private float parkedFor, escapeUntil = -1f, chaseAgainAt;
    private int escapeDirection = -1;
    private bool chaseDecided, chaseTaken;
    /// <summary>When each running back-off timer turns the car forward again (game time), earliest first.</summary>
    private readonly List<float> forwardAt = new(16);
    private Coroutine? backOffTimers;

    protected override void Awake()
    {
        carController ??= GetComponent<CarController>();
        rigid ??= GetComponent<Rigidbody>();
        if (carController.Exists()) carController.AIController = true;
        waypointsContainer ??= Object.FindObjectOfType<AIWaypointsContainer>();

        navigatorObject = new GameObject("Navigator");
        navigatorObject.transform.SetParent(transform, false);
        navigatorObject.transform.localPosition = Vector3.zero;
        navigator = navigatorObject.AddComponent<NavMeshAgent>();
        navigator.radius = 1f;
        navigator.speed = 1f;
        navigator.height = 1f;
        navigator.avoidancePriority = 99;
        // The agent only points the way; the car carries it along.
        navigator.updatePosition = false;
        navigator.updateRotation = false;
    }

    // The player's car exists once the scene has woken: take it here, and again whenever it changes.
    protected override void Start()
    {
        FollowPlayerCar();
        // No two drivers alike, and no two runs: each opponent drives a little faster or slower than its
        // car's figures, drawn from the game's seeded random numbers.
        if (paceSpread > 0f && carController.Exists())
        {
            float pace = 1f + Random.Range(-paceSpread, paceSpread);
            carController!.maxspeed *= pace;
            carController.engineTorque *= pace;
        }
    }

    /// <summary>How far (a share either way) an opponent's pace is drawn off its car's figures at the start.</summary>
    public float paceSpread = 0.04f;

    /// <summary>
    /// The level's player car, checked every step: a try-out swap and the whirlpool's respawns replace the car
    /// object, and a driver holding the old one would never chase or make way for the new one.
    /// </summary>
    private void FollowPlayerCar()
    {
        var loader = LevelLoader.instance;
        var target = loader.Exists() ? NearerPlayerCar(loader) : null;
        if (target.Exists())
        {
            if (!ReferenceEquals(Player, target))
            {
                Player = target;
                touchingPlayer = false;
            }
        }
        else if (!Player.Exists() || !Player.activeInHierarchy) Player = GameObject.FindWithTag("Player");
    }

    /// <summary>The player car to chase: with two players the nearer one still in the fight.</summary>
    private GameObject? NearerPlayerCar(LevelLoader loader)
    {
        var one = loader.PlayerCar;
        var two = loader.PlayerCarTwo;
        bool oneIn = one && StillInFight(one!), twoIn = two && StillInFight(two!);
        if (!twoIn) return one ? one : null;
        if (!oneIn) return two;
        var at = transform.position;
        float toOne = (one!.transform.position - at).sqrMagnitude, toTwo = (two!.transform.position - at).sqrMagnitude;
        return toTwo < toOne ? two : one;
    }

    private static bool StillInFight(GameObject car)
    {
        if (!car.activeInHierarchy) return false;
        var health = car.GetComponent<HealthScript>();
        return !health.Exists() || health.currentHealth > 0f;
    }

    protected override void Update()
    {
        if (!navigatorObject || !carController) return;
        var wheel = carController!.FrontLeftWheel;
        if (wheel is null || !wheel) return;
        var local = transform.InverseTransformPoint(wheel.transform.position);
        navigatorObject!.transform.localPosition = new Vector3(0f, local.y, local.z);
    }

    protected override void FixedUpdate()
    {
        var car = carController;
        if (!car.Exists() || !car.canControl) return;
        FollowPlayerCar();
        chasing = false;
        nearPlayer = false;
        if (Player)
        {
            float d = (Player!.transform.position - transform.position).magnitude;
            nearPlayer = d < chaseRange;
            var mode = GameModes.Chosen;
            if (!nearPlayer) Navigation();
            else if (mode is { OpponentsRam: true } && WantsToRam()) Chase();
            // In a race the route is the goal: a player alongside is no reason to stop racing.
            else if (mode is { Fighting: false }) Navigation();
            else KeepCourse(car!);
            if (!nearPlayer || chasing) chaseDecided = chasing;
        }
        WatchForParking(car!);
        ApplyInputs(car);
    }

    /// <summary>
    /// Whether to ram now: not while the last ram's cooldown runs, and then one chance in
    /// <see cref="rammingShare"/> each time the player's car comes into range (drawn once per approach).
    /// </summary>
    private bool WantsToRam()
    {
        if (Time.time < chaseAgainAt) return false;
        if (!chaseDecided)
        {
            chaseDecided = true;
            chaseTaken = rammingShare >= 1f || (rammingShare > 0f && Random.value < rammingShare);
        }
        return chaseTaken;
    }

    /// <summary>
    /// Both cars standing against each other for a while (a wedge, a push into a barrier): the opponent breaks
    /// out the other way for a back-off's length, whatever its contacts say meanwhile.
    /// </summary>
    private void WatchForParking(CarController car)
    {
        if (Time.time < escapeUntil)
        {
            car.direction = escapeDirection;
            return;
        }
        if (escapeUntil >= 0f)
        {
            escapeUntil = -1f;
            car.direction = 1;
        }
        var body = rigid;
        var other = Player.Exists() ? Player!.GetComponent<Rigidbody>() : null;
        bool parked = touchingPlayer && body.Exists() && other.Exists()
            && body!.velocity.magnitude < ParkedSpeed && other!.velocity.magnitude < ParkedSpeed;
        parkedFor = parked ? parkedFor + Time.fixedDeltaTime : 0f;
        if (parkedFor <= ParkedSeconds) return;
        parkedFor = 0f;
        parkedEscapes++;
        escapeDirection = car.direction == 1 ? -1 : 1;
        escapeUntil = Time.time + BackOffSeconds;
        car.direction = escapeDirection;
        chaseAgainAt = Time.time + chaseCooldown;
    }

    private float Speed => carController.Exists() ? carController.speed : 0f;

    // The throttle of the last planned step, without a gear change's pause: a car that came close while
    // shifting would otherwise keep that zero, and back off and come again with no throttle at all.
    private float plannedThrottle = 1f;

    /// <summary>
    /// Close to the player in a fight: the last steering, and the planned throttle, never less than half and
    /// with the brake off (a brake zone's zero kept here left a car standing against the player for good).
    /// </summary>
    private void KeepCourse(CarController car)
    {
        gasInput = car.changingGear ? 0f : MathF.Max(plannedThrottle, 0.5f);
        brakeInput = 0f;
    }

    /// <summary>n: the agent's sideways wish, in the car's frame, scaled and clamped.</summary>
    private float AgentSteer()
    {
        if (!navigator.Exists()) return 0f;
        var wish = transform.InverseTransformDirection(navigator.desiredVelocity);
        return Math.Clamp(1.5f * wish.x, -1f, 1f);
    }

    private void SteerBrakeAndThrottle(float n)
    {
        var car = carController!;
        steerInput = car.direction == 1 ? Math.Clamp(n, -1f, 1f) : Math.Clamp(-n, -1f, 1f);
        float speed = Speed;
        brakeInput = BrakeFor(speed, steerInput, inBrakeZone, maximumSpeedInBrakeZone);
        plannedThrottle = ThrottleFor(speed, n, inBrakeZone, maximumSpeedInBrakeZone, draggingSurface);
        gasInput = car.changingGear ? 0f : plannedThrottle;
    }

    /// <summary>The brake wanted: in a zone, by how far the speed is over the zone's; else a touch in hard corners at speed.</summary>
    public static float BrakeFor(float speed, float steer, bool inZone, float zoneSpeed)
    {
        if (inZone) return Mathf.Lerp(0f, 1f, zoneSpeed != 0f ? (speed - zoneSpeed) / zoneSpeed : 1f);
        return speed >= 25f ? Mathf.Lerp(0f, 0.25f, MathF.Abs(steer)) : 0f;
    }

    /// <summary>The throttle wanted (outside a gear change).</summary>
    public static float ThrottleFor(float speed, float n, bool inZone, float zoneSpeed, bool dragging = false)
    {
        // Easing off toward the zone's speed settles where the throttle left meets the road's drag: on
        // tarmac near the zone's speed, in mud at half of it, a crawl round every bend.
        if (inZone && dragging) return speed < zoneSpeed ? 1f : 0f;
        if (inZone) return Mathf.Lerp(1f, 0f, zoneSpeed != 0f ? speed / zoneSpeed : 1f);
        return speed >= 10f ? Math.Clamp(1f - MathF.Abs(n / 5f), 0.5f, 1f) : 1f;
    }

    private void Navigation()
    {
        // The arena's loop may wake after the cars of the level.
        if (!waypointsContainer) waypointsContainer = Object.FindObjectOfType<AIWaypointsContainer>();
        if (!waypointsContainer)
        {
            Debug.Log("Waypoints Container Couldn't Found!");
            enabled = false;
            return;
        }
        var points = waypointsContainer!.waypoints;
        if (points.Count == 0)
        {
            Debug.Log("Waypoints Container Doesn't Have Any Waypoints!");
            enabled = false;
            return;
        }
        if (currentWaypoint >= points.Count) currentWaypoint = 0;
        var w = points[currentWaypoint];
        var target = w ? w.position : transform.position;
        var flat = new Vector3(target.x, transform.position.y, target.z);
        var p = transform.InverseTransformPoint(flat);

        // The agent's wish follows the destination of the step before.
        float n = AgentSteer();
        if (navigator.Exists()) navigator.SetDestination(target);
        SteerBrakeAndThrottle(n);

        if (p.magnitude < nextWaypointPassRadius)
        {
            currentWaypoint++;
            totalWaypointPassed++;
            if (currentWaypoint >= points.Count)
            {
                currentWaypoint = 0;
                lap++;
            }
        }
    }

    private void Chase()
    {
        chasing = true;
        float n = AgentSteer();
        if (Player.Exists() && navigator.Exists()) navigator.SetDestination(Player.transform.position);
        SteerBrakeAndThrottle(n);
    }

    private void ApplyInputs(CarController car)
    {
        float speed = Speed;
        if (car.direction == 1)
        {
            float cap = limitSpeed ? Mathf.Clamp01(Mathf.Lerp(10f, 0f, speed / maximumSpeed)) : 1f;
            car.gasInput = gasInput * cap;
            car.brakeInput = brakeInput;
        }
        else
        {
            // In reverse the brake pedal drives the car backwards, and it always does: a planned throttle of 0
            // (a brake zone, a gear change) would leave it standing where it touched.
            car.gasInput = 0f;
            car.brakeInput = MathF.Max(gasInput, ReversePedal);
        }
        car.steerInput = smoothedSteer ? Mathf.Lerp(car.steerInput, steerInput, Time.deltaTime * steerReaction) : steerInput;
    }

    private static GameObject Owner(Collision c) => c.gameObject;

    protected override void OnCollisionEnter(Collision collision) => ContactBegan(Owner(collision));
    protected override void OnCollisionExit(Collision collision) => ContactEnded(Owner(collision));

    /// <summary>Touching another car: back off in reverse.</summary>
    public void ContactBegan(GameObject other)
    {
        if (!IsCar(other) || !carController) return;
        if (IsPlayerCar(other)) touchingPlayer = true;
        if (Time.time < escapeUntil) return;
        carController!.direction = -1;
    }

    /// <summary>Contact over: forward again 1.5 s later (every ended contact runs its own timer).</summary>
    public void ContactEnded(GameObject other)
    {
        if (!IsCar(other)) return;
        if (IsPlayerCar(other))
        {
            touchingPlayer = false;
            parkedFor = 0f;
            // A ram done: race on for a while, so a player who waits is left behind rather than circled.
            if (chasing || GameModes.Chosen is { OpponentsRam: true }) chaseAgainAt = Time.time + chaseCooldown;
        }
        // The timers are entries of one routine rather than a routine each: a brawl ends contacts every few
        // frames, and a routine per contact was garbage every time.
        forwardAt.Add(Time.time + BackOffSeconds);
        if (backOffTimers is null || backOffTimers.isDone) backOffTimers = StartCoroutine(RunBackOffTimers());
    }

    private static bool IsCar(GameObject other) => TwoPlayerSession.IsPlayerCar(other) || other.CompareTag("Enemy");

    private bool IsPlayerCar(GameObject other) => TwoPlayerSession.IsPlayerCar(other) || (Player.Exists() && ReferenceEquals(other, Player));

    /// <summary>Runs, like any routine, while the car is shown, whether its driver is switched on or not.</summary>
    private IEnumerator RunBackOffTimers()
    {
        while (true)
        {
            yield return null;
            int due = 0;
            while (due < forwardAt.Count && Time.time >= forwardAt[due]) due++;
            if (due == 0) continue;
            forwardAt.RemoveRange(0, due);
            if (carController.Exists()) carController.direction = 1;
        }
    }

    protected override void OnEnable()
    {
        if (backOffTimers is null || backOffTimers.isDone) backOffTimers = StartCoroutine(RunBackOffTimers());
    }

    // A hidden car's routines stop, and its timers with them.
    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy) forwardAt.Clear();
    }

    // Zones laid end to end overlap a little: the car is in the next before it leaves the last, so leaving
    // one ends the braking only when it is in none.
    private int zonesInside;

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GetComponent<AIBrakeZone>();
        if (!zone.Exists()) return;
        zonesInside++;
        inBrakeZone = true;
        maximumSpeedInBrakeZone = zone.targetSpeed;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GetComponent<AIBrakeZone>()) return;
        zonesInside = Math.Max(0, zonesInside - 1);
        if (zonesInside > 0) return;
        inBrakeZone = false;
        maximumSpeedInBrakeZone = 0f;
    }
}
