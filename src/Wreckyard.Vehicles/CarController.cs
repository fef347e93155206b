using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Vehicles;

/// <summary>
/// A drivable car: a rigid body on four (or more) raycast <see cref="Wheel"/>s, an engine with a torque
/// curve, an automatic gearbox, brakes and a handbrake, speed-sensitive steering, anti-roll bars and
/// downforce. It reads four inputs (<see cref="gasInput"/>, <see cref="brakeInput"/>,
/// <see cref="steerInput"/>, <see cref="handbrakeInput"/>) that the driving buttons, an AI driver or a
/// script write.
/// <para>
/// A game extends a car by subclassing. The engine callbacks are sealed: each runs the package's own work
/// first and then a game step, <see cref="OnGameAwake"/>, <see cref="OnGameEnable"/>,
/// <see cref="OnGameStart"/>, <see cref="OnGameUpdate"/> (every frame) and <see cref="OnGameFixedUpdate"/>
/// (every physics step, after the wheels' forces are applied). Contacts go to
/// <see cref="OnCarCollision"/>, whose default sparks, plays the crash sound and dents the body; the three
/// are public (<see cref="EmitSparks(Collision)"/>, <see cref="PlayCrashSound(Collision)"/>,
/// <see cref="DentBody(Collision)"/>) so an override can gate, reorder and interleave them.
/// </para>
/// </summary>
public partial class CarController : MonoBehaviour
{
    // ---- Tuning ----

    /// <summary>Rated engine torque, N·m (before the gear's multiplication).</summary>
    public float engineTorque = 2000f;
    /// <summary>Maximum speed, km/h: the engine stops pulling there.</summary>
    public float maxspeed = 180f;
    /// <summary>Maximum speed in reverse, km/h.</summary>
    public float maxReverseSpeed = 40f;
    /// <summary>Brake torque of each braked wheel, N·m.</summary>
    public float brakeTorque = 2500f;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 7000f;
    public TorqueCurve engineTorqueCurve = TorqueCurve.DefaultEngine();
    public int gearCount = 6;
    /// <summary>Seconds a gear change takes; no torque reaches the wheels meanwhile.</summary>
    public float gearShiftTime = 0.25f;
    /// <summary>Steering lock at a standstill, and the smaller lock reached at <see cref="highSpeedSteerAngleAtSpeed"/> (km/h).</summary>
    public float maxSteerAngle = 40f;
    public float highSpeedSteerAngle = 14f;
    public float highSpeedSteerAngleAtSpeed = 110f;
    /// <summary>Anti-roll bar strength per axle, newtons at full difference in travel.</summary>
    public float antiRollFront = 6000f;
    public float antiRollRear = 4000f;
    /// <summary>Downforce, newtons per (m/s)².</summary>
    public float downForce = 1.2f;
    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float airDrag = 0.35f;
    /// <summary>Engine-sound pitch at idle and at the maximum RPM.</summary>
    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.8f;
    /// <summary>Contacts with a relative speed below this (m/s) play no crash sound and leave no dent.</summary>
    public float minimumCollisionForce = 5f;
    /// <summary>Layers the wheels stand on.</summary>
    public int wheelRayMask = ~(1 << 2);

    // ---- Driving state ----

    /// <summary>The speed reading: the rigid body's speed × 3.6 (km/h).</summary>
    public float speed;
    /// <summary>
    /// 1 forward; −1 reverse, where the brake input drives the car backwards. A human-driven car goes into
    /// reverse when the brake is held at a standstill and back to forward on gas; a car with
    /// <see cref="AIController"/> set keeps whatever its driver writes here.
    /// </summary>
    public int direction = 1;
    /// <summary>When false the car ignores its inputs and rolls.</summary>
    public bool canControl = true;
    /// <summary>Set when a driver component (not the player) writes the inputs and the direction.</summary>
    public bool AIController;
    public float gasInput;
    public float brakeInput;
    /// <summary>−1 full left … 1 full right.</summary>
    public float steerInput;
    public float handbrakeInput;
    public float engineRPM;
    /// <summary>Seconds the car has spent overturned and slow, toward its automatic righting.</summary>
    public float resetTime;
    /// <summary>Seconds overturned before the package rights the car by itself.</summary>
    public float resetDelay = 3f;
    /// <summary>Asks the body to ease its dents back out; cleared when the body is whole again.</summary>
    public bool repairNow;

    // ---- Parts ----

    /// <summary>The car's body; taken from the car's own object in Awake when the scene gives none (a car always has one).</summary>
    public Rigidbody rigid = null!;
    // The four corners, named in Awake from where the wheels sit (set by then on every car the game makes).
    public Wheel FrontLeftWheel = null!;
    public Wheel FrontRightWheel = null!;
    public Wheel RearLeftWheel = null!;
    public Wheel RearRightWheel = null!;
    /// <summary>Every wheel, the four named ones first.</summary>
    public Wheel[] wheels = Array.Empty<Wheel>();
    /// <summary>Dents the body on hard contacts (may be null: a car that does not dent).</summary>
    public CarDeformation? deformation;
    /// <summary>Thrown at the first contact point of a contact.</summary>
    public ParticleSystem? sparks;
    public AudioSource? engineSound;
    public AudioSource? crashSound;
    /// <summary>The engine's live sound, played by <see cref="engineSound"/> in place of its clip's samples.</summary>
    public EngineSynth? engineSynth;

    public readonly Gearbox gearbox;

    public CarController() => gearbox = new Gearbox(6);

    /// <summary>True while the gearbox shifts (no torque reaches the wheels).</summary>
    public bool changingGear => gearbox.changingGear;
    public int currentGear => gearbox.currentGear;

    public Transform? FrontLeftWheelTransform => FrontLeftWheel?.wheelModel;
    public Transform? FrontRightWheelTransform => FrontRightWheel?.wheelModel;
    public Transform? RearLeftWheelTransform => RearLeftWheel?.wheelModel;
    public Transform? RearRightWheelTransform => RearRightWheel?.wheelModel;

    /// <summary>How many wheels touched the ground in the last physics step.</summary>
    public int groundedWheels { get; private set; }
    public bool isGrounded => groundedWheels > 0;

    // ---- Lifecycle: the package's work, then the game's step ----

    protected sealed override void Awake()
    {
        rigid ??= GetComponent<Rigidbody>()!;
        if (rigid is not null)
        {
            rigid.collisionDetectionMode = CollisionDetectionMode.Continuous;
            rigid.drag = 0.01f;
            rigid.angularDrag = 0.05f;
        }
        FindWheels();
        SizeSuspension();
        deformation ??= GetComponent<CarDeformation>();
        SetUpSounds();
        engineRPM = minEngineRPM;
        OnGameAwake();
    }

    protected sealed override void OnEnable()
    {
        if (engineSound is not null && engineSound && engineSound.clip is not null && !engineSound.isPlaying) engineSound.Play();
        OnGameEnable();
    }

    // A switched-off car (a wreck) has no engine running.
    protected sealed override void OnDisable()
    {
        if (engineSound is not null && engineSound) engineSound.Stop();
    }

    protected sealed override void Start() => OnGameStart();

    protected sealed override void Update()
    {
        float dt = Time.deltaTime;
        if (rigid is not null) speed = rigid.velocity.magnitude * 3.6f;
        var t = transform;
        for (int i = 0; i < wheels.Length; i++) wheels[i].PoseModel(t, dt);
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].MatchSlipLook();
            UpdateWheelSlipEmission(wheels[i]);
        }
        UpdateEngineSound();
        if (repairNow && deformation is not null && deformation && deformation.Repair(dt)) repairNow = false;
        CheckOverturned(dt);
        OnGameUpdate();
    }

    protected sealed override void FixedUpdate()
    {
        Drive(Time.fixedDeltaTime);
        OnGameFixedUpdate();
    }

    protected sealed override void OnCollisionEnter(Collision collision) => OnCarCollision(collision);

    /// <summary>Game step after the package's set-up of the car (parts found, springs sized).</summary>
    protected virtual void OnGameAwake() { }
    /// <summary>Game step each time the car is enabled, after the package has restarted its engine sound.</summary>
    protected virtual void OnGameEnable() { }
    /// <summary>Game step before the car's first frame.</summary>
    protected virtual void OnGameStart() { }
    /// <summary>Game step every frame, after the package has posed the wheels, set the slip particles and engine sound, eased dents and checked for an overturn.</summary>
    protected virtual void OnGameUpdate() { }
    /// <summary>Game step every physics step, after the wheels' and engine's forces are applied.</summary>
    protected virtual void OnGameFixedUpdate() { }

    // ---- Set-up ----

    /// <summary>Collects the wheels under the car and names the four corners by where they sit.</summary>
    public void FindWheels()
    {
        if (wheels.Length == 0) wheels = GetComponentsInChildren<Wheel>(true);
        var t = transform;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var p = t.InverseTransformPoint(w.transform.position);
            bool left = p.x < 0f, front = p.z > 0f;
            if (front && left) FrontLeftWheel ??= w;
            else if (front) FrontRightWheel ??= w;
            else if (left) RearLeftWheel ??= w;
            else RearRightWheel ??= w;
        }
        // Keep the named corners first, so per-wheel loops see FL, FR, RL, RR in that order.
        var ordered = new List<Wheel>(wheels.Length);
        foreach (var w in new[] { FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel })
            if (w is not null && !ordered.Contains(w)) ordered.Add(w);
        foreach (var w in wheels)
            if (!ordered.Contains(w)) ordered.Add(w);
        wheels = ordered.ToArray();
    }

    /// <summary>Sizes springs and dampers left at 0: the car sits 40 % into its travel, damped a little under critically.</summary>
    public void SizeSuspension()
    {
        if (rigid is null || wheels.Length == 0) return;
        float perWheel = rigid.mass / wheels.Length;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.spring <= 0f) w.spring = perWheel * 9.81f / MathF.Max(0.01f, w.suspensionDistance * 0.4f);
            if (w.damper <= 0f) w.damper = 2f * 0.6f * MathF.Sqrt(w.spring * perWheel);
        }
    }

    private void SetUpSounds()
    {
        if (engineSound is null)
        {
            var clip = VehicleSounds.Clip(VehicleSounds.Engine);
            if (clip is not null)
            {
                engineSound = gameObject.AddComponent<AudioSource>();
                engineSound.clip = clip;
                engineSound.loop = true;
                engineSound.volume = 0.35f;
                PlaceInWorld(engineSound);
                engineSynth = new EngineSynth((uint)GetInstanceID() * 2654435761u);
                engineSound.generator = engineSynth;
            }
        }
        if (crashSound is null)
        {
            crashSound = gameObject.AddComponent<AudioSource>();
            crashSound.playOnAwake = false;
            PlaceInWorld(crashSound);
        }
        // The clips are made on first use: made here, while the level loads, the first contact costs no frame.
        foreach (var name in HitClips) VehicleSounds.Clip(name);
    }

    private static readonly string[] HitClips =
    {
        VehicleSounds.CrashLight, VehicleSounds.CrashMedium, VehicleSounds.CrashHeavy,
        VehicleSounds.MetalHitLight, VehicleSounds.MetalHitMedium, VehicleSounds.MetalHitHeavy,
    };

    // Full loudness up to about the follow camera's distance, so the player's own car is heard whole and
    // the others fade with their distance.
    private static void PlaceInWorld(AudioSource source)
    {
        source.spatialBlend = 1f;
        source.minDistance = VehicleSounds.NearDistance;
        source.maxDistance = VehicleSounds.FarDistance;
    }

    private void UpdateEngineSound()
    {
        if (engineSound is null || !engineSound) return;
        float rpm01 = maxEngineRPM > minEngineRPM ? Math.Clamp((engineRPM - minEngineRPM) / (maxEngineRPM - minEngineRPM), 0f, 1f) : 0f;
        engineSound.pitch = Mathf.Lerp(minEngineSoundPitch, maxEngineSoundPitch, rpm01);
        float throttle = canControl ? Math.Clamp(direction == 1 ? gasInput : brakeInput, 0f, 1f) : 0f;
        engineSound.volume = Mathf.Lerp(0.3f, 0.6f, throttle);
        if (engineSynth is null) return;
        engineSynth.pitch = engineSound.pitch;
        // A shift lifts off the throttle for a moment; flat out at the top of the revs (wheels in the air,
        // spinning) the limiter cuts in.
        engineSynth.load = changingGear ? 0.1f : throttle;
        engineSynth.limiter = !changingGear && throttle > 0.5f && rpm01 > 0.97f;
    }

    // ---- Righting ----

    /// <summary>
    /// The package's own righting: a car lying on its side or roof, slower than 5 km/h, for
    /// <see cref="resetDelay"/> seconds is set back on its wheels. A game with its own rule overrides this.
    /// </summary>
    protected virtual void CheckOverturned(float dt)
    {
        if (rigid is null || rigid.isKinematic) return;
        if (speed >= 5f || transform.up.y > 0.4f) { resetTime = 0f; return; }
        resetTime += dt;
        if (resetTime <= resetDelay) return;
        resetTime = 0f;
        RightCar();
    }

    /// <summary>Sets the car upright on its heading, 1.5 m higher, at rest.</summary>
    public void RightCar()
    {
        var t = transform;
        var yaw = t.eulerAngles.y;
        t.SetPositionAndRotation(t.position + Vector3.up * 1.5f, Quaternion.Euler(0f, yaw, 0f));
        if (rigid is not null)
        {
            rigid.velocity = Vector3.zero;
            rigid.angularVelocity = Vector3.zero;
        }
        gearbox.Reset();
    }
}
