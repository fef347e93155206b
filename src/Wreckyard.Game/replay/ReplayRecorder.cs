using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// Records the level in play, from its first fixed step to its end: after each physics step, every moving
/// body's pose (a car's wheels with it), health and shown effects; every dent and repair step as the car
/// took it; every sound that starts; and the moments a highlight reel is cut from (hard hits, wrecks,
/// blasts, long jumps, flips, the finish). It only reads the scene: what the game does is the same with it
/// and without it. The buffers are made once per process, so a level records without allocating.
/// </summary>
public sealed class ReplayRecorder : MonoBehaviour, IAudioOutput, IDentListener
{
    /// <summary>The recorder of the level in play.</summary>
    public static ReplayRecorder? current;
    /// <summary>Levels started while this is set record nothing (for measuring the recorder's cost).</summary>
    public static bool recordingOff;

    /// <summary>A change of speed in one step (m/s) from which a car's knock counts as a hit.</summary>
    public const float HitSpeedChange = 4f;
    /// <summary>Seconds in the air from which a landing counts as a long jump.</summary>
    public const float LongJumpSeconds = 1f;
    /// <summary>Degrees turned in the air from which a landing on the wheels counts as a flip.</summary>
    public const float FlipDegrees = 300f;

    private static ReplayRecording? shared;
    private static readonly ReplayFrame frame = new(ReplayRecording.MaxBodies);

    private readonly List<ReplayActor> actors = new(ReplayRecording.MaxBodies);
    private readonly Dictionary<GameObject, ReplayActor> byObject = new(ReplayRecording.MaxBodies);
    private readonly List<AudioClip> clips = new(64);
    private bool recording, ended;

    /// <summary>The recording (shared by every level of the process; the level in play owns it).</summary>
    public ReplayRecording Recording => shared ??= new ReplayRecording();
    public IReadOnlyList<ReplayActor> Actors => actors;
    /// <summary>The clips of the recording's sounds, by the recording's clip numbers.</summary>
    public IReadOnlyList<AudioClip> Clips => clips;
    /// <summary>Recording now: on from the level's start, off while the theatre shows it or after the level was left.</summary>
    public bool IsRecording => recording;

    [StaticReset]
    private static void ResetStatics()
    {
        current = null;
        recordingOff = false;
    }

    protected override void Awake()
    {
        current = this;
        ReplayFrameHook.Install();
    }

    protected override void Start()
    {
        Recording.Clear();
        clips.Clear();
        // A level brought in to show a saved replay is not played, so there is nothing to record.
        if (recordingOff || ReplayTheatre.pending is not null) return;
        foreach (var body in FindObjectsOfType<Rigidbody>(includeInactive: true)) Track(body.gameObject);
        Resume();
    }

    /// <summary>Starts listening again (after the theatre closes).</summary>
    public void Resume()
    {
        if (recordingOff || !this || current != this) return;
        recording = true;
        AudioOutput.Tap = this;
        Dents.listener = this;
    }

    /// <summary>Stops listening: nothing the theatre does is recorded.</summary>
    public void Pause()
    {
        recording = false;
        if (ReferenceEquals(AudioOutput.Tap, this)) AudioOutput.Tap = null;
        if (ReferenceEquals(Dents.listener, this)) Dents.listener = null;
    }

    protected override void OnDestroy()
    {
        Pause();
        if (current == this) current = null;
    }

    /// <summary>
    /// Takes a spent opponent out of play. While a level is recorded its wreck is kept, hidden, to the end
    /// of the level, so that the replay can still show it; otherwise it is destroyed.
    /// </summary>
    public static void Retire(GameObject car)
    {
        if (current is { recording: true } r && r && r.byObject.ContainsKey(car)) car.SetActive(false);
        else Object.Destroy(car);
    }

    private ReplayActor? Track(GameObject go)
    {
        if (byObject.TryGetValue(go, out var known)) return known;
        if (actors.Count >= ReplayRecording.MaxBodies) return null;
        var actor = new ReplayActor(actors.Count, go);
        if (Recording.AddBody(actor.Info) < 0) return null;
        actors.Add(actor);
        byObject[go] = actor;
        actor.lastFlags = actor.Flags();
        return actor;
    }

    /// <summary>One fixed step, after the physics: what every body is now (the frame hook calls it).</summary>
    public void Sample()
    {
        if (!recording) return;
        var bodies = Physics.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b && !byObject.ContainsKey(b.gameObject)) Track(b.gameObject);
        }

        var recording_ = Recording;
        int step = recording_.StepsRecorded;
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            ref var q = ref frame.bodies[i];
            byte flags = a.Flags();
            if (a.Alive && (flags & ReplayFrame.ShownFlag) != 0)
            {
                a.LivePose(out var p, out var r);
                frame.SetPose(i, p, r);
                if (a.IsCar)
                {
                    float steer = 0f;
                    int n = Math.Min(a.wheels.Length, ReplayFrame.MaxWheels);
                    for (int w = 0; w < n; w++)
                    {
                        var wheel = a.wheels[w];
                        if (!wheel.Exists()) continue;
                        if (wheel.canSteer) steer = wheel.steerAngle;
                        frame.SetWheel(i, w, wheel.rotation, wheel.currentLength);
                    }
                    q.steer = ReplayFrame.QuantiseSteer(steer);
                    Moments(a, step);
                }
            }
            q.flags = flags;
            q.health = ReplayFrame.QuantiseHealth(a.HealthShare());
            if (a.wreckShown >= 0 && (flags & (1 << a.wreckShown)) != 0 && (a.lastFlags & (1 << a.wreckShown)) == 0)
                Moment(ReplayEventKind.Explosion, a, step, 0f);
            else if (!a.IsCar && (flags & ~a.lastFlags & ~ReplayFrame.ShownFlag) != 0)
                Moment(ReplayEventKind.Explosion, a, step, 0f);
            a.lastFlags = flags;
        }
        recording_.Append(frame);

        if (!ended && GamePlayHud.gph is { Ended: true })
        {
            ended = true;
            recording_.AddEvent(new ReplayEvent { step = step, kind = ReplayEventKind.Finish, body = -1 });
        }
    }

    // Hits, wrecks, jumps and flips, read off the car as it is after the step.
    private void Moments(ReplayActor a, int step)
    {
        var body = a.body;
        if (body.Exists() && !body.isKinematic)
        {
            var v = body.velocity;
            if (a.hasVelocity && a.hitCooldown <= 0)
            {
                float change = (v - a.lastVelocity).magnitude;
                if (change >= HitSpeedChange)
                {
                    Moment(ReplayEventKind.Hit, a, step, change * body.mass);
                    a.hitCooldown = 25;
                }
            }
            if (a.hitCooldown > 0) a.hitCooldown--;
            a.lastVelocity = v;
            a.hasVelocity = true;

            var car = a.car!;
            float dt = Time.fixedDeltaTime;
            if (car.groundedWheels == 0)
            {
                a.airborne += dt;
                a.airTurn += body.angularVelocity.magnitude * Mathf.Rad2Deg * dt;
            }
            else if (a.airborne > 0f)
            {
                if (a.airTurn >= FlipDegrees && Vector3.Dot(a.transform.up, Vector3.up) > 0.5f) Moment(ReplayEventKind.Flip, a, step, a.airTurn);
                else if (a.airborne >= LongJumpSeconds) Moment(ReplayEventKind.Jump, a, step, a.airborne);
                a.airborne = 0f;
                a.airTurn = 0f;
            }
        }
        bool wrecked = a.health.Exists() && a.HealthShare() <= 0f;
        if (wrecked && !a.wrecked) Moment(ReplayEventKind.Wreck, a, step, 0f);
        a.wrecked = wrecked;
    }

    private void Moment(ReplayEventKind kind, ReplayActor a, int step, float value) =>
        Recording.AddEvent(new ReplayEvent { step = step, kind = kind, body = (short)a.index, point = a.transform.position, value = value, clip = -1 });

    // ---- listening ----

    public void Started(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (!recording || (!oneShot && source.loop)) return;
        var r = Recording;
        short body = -1;
        var holder = source.GetComponentInParent<Rigidbody>();
        if (holder.Exists() && byObject.TryGetValue(holder.gameObject, out var a)) body = (short)a.index;
        r.AddEvent(new ReplayEvent
        {
            step = r.StepsRecorded, kind = ReplayEventKind.Sound, body = body, clip = ClipNumber(r, clip),
            point = source.transform.position, value = volume, pitch = source.pitch,
        });
    }

    private short ClipNumber(ReplayRecording r, AudioClip clip)
    {
        short n = r.ClipIndex(clip.name);
        if (n >= 0 && n == clips.Count) clips.Add(clip);
        return n;
    }

    public void Dented(Component car, Vector3 worldPoint, Vector3 dent)
    {
        if (!recording || !byObject.TryGetValue(car.gameObject, out var a)) return;
        var t = a.transform;
        // A car's own dents are worked out in world space, an opponent's already in its mesh's axes.
        var local = car is CarDeformation ? t.InverseTransformVector(dent) : dent;
        Recording.AddDent(new ReplayDent
        {
            step = Recording.StepsRecorded, body = (short)a.index, localPoint = t.InverseTransformPoint(worldPoint), localDent = local,
        });
    }

    public void Repaired(Component car, float share)
    {
        if (!recording || !byObject.TryGetValue(car.gameObject, out var a)) return;
        Recording.AddDent(new ReplayDent { step = Recording.StepsRecorded, body = (short)a.index, repair = true, share = share });
    }
}

/// <summary>
/// The replay's place in the frame: the recorder samples after each physics step, and the theatre poses
/// the scene after every LateUpdate, just before it is drawn.
/// </summary>
internal sealed class ReplayFrameHook : IFrameSystem
{
    public FramePhase Phase => FramePhase.Services;

    public static void Install()
    {
        if (PlayerLoop.GetSystem<ReplayFrameHook>() is null) PlayerLoop.AddSystem(new ReplayFrameHook());
    }

    public void OnFixedStep(float dt)
    {
        if (ReplayRecorder.current is { } r && r) r.Sample();
    }

    public void OnPreRender()
    {
        if (ReplayTheatre.current is { } t && t) t.ShowPose();
    }
}
