namespace Wreckyard.Engine.Rendering;

/// <summary>
/// Billboard particles simulated on the CPU in a pool made once (positions, velocities, ages, sizes,
/// colours), every frame in game time. Marked <see cref="playOnAwake"/>, a system plays when its object
/// is shown and stops and clears when it is hidden. Draws come from the system's own seeded generator, so
/// a run repeats exactly and the game's random stream is left alone.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    /// <summary>The pull that a gravity modifier of 1 gives, in metres per second squared.</summary>
    public static readonly Vector3 gravity = new(0f, -9.81f, 0f);

    // ---------- settings (read and written through the modules) ----------
    internal float cfgDuration = 5f;
    internal bool cfgLoop = true;
    internal MinMaxCurve cfgStartDelay = 0f;
    internal MinMaxCurve cfgStartLifetime = 5f;
    internal MinMaxCurve cfgStartSpeed = 5f;
    internal MinMaxCurve cfgStartSize = 1f;
    internal MinMaxCurve cfgStartRotation = 0f;
    internal MinMaxGradient cfgStartColor = Color.white;
    internal MinMaxCurve cfgGravity = 0f;
    internal ParticleSystemSimulationSpace cfgSpace = ParticleSystemSimulationSpace.Local;
    internal float cfgSimulationSpeed = 1f;
    internal bool cfgUnscaled;
    internal int cfgMaxParticles = 1000;
    internal float cfgDrag;
    internal bool cfgEmissionEnabled = true;
    internal MinMaxCurve cfgRateOverTime = 10f;
    internal MinMaxCurve cfgRateOverDistance = 0f;
    internal readonly List<Burst> bursts = new(2);
    internal bool cfgShapeEnabled = true;
    internal ParticleSystemShapeType cfgShape = ParticleSystemShapeType.Cone;
    internal float cfgRadius = 1f;
    internal float cfgAngle = 25f;
    internal Vector3 cfgShapeScale = Vector3.one;
    internal Vector3 cfgShapePosition;
    internal float cfgRandomDirection;
    internal bool cfgColorOverLife;
    internal MinMaxGradient cfgLifeColor = new(Color.white, new Color(1f, 1f, 1f, 0f));
    internal bool cfgSizeOverLife;
    internal MinMaxCurve cfgLifeSize = new(1f, 1f);

    /// <summary>Starts when its object is shown (and stops when hidden).</summary>
    public bool playOnAwake = true;
    /// <summary>What the particles are, so the backend picks their sprite.</summary>
    public ParticleKind kind = ParticleKind.Generic;
    public ParticleBlend blend = ParticleBlend.Alpha;
    /// <summary>Drawn with this material when set; otherwise the backend's sprite for <see cref="kind"/>.</summary>
    public Material? material;
    /// <summary>Above 0, particles are drawn stretched along their velocity by this factor (sparks).</summary>
    public float velocityStretch;
    /// <summary>With <see cref="useAutoRandomSeed"/> off, every play repeats the same particles.</summary>
    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    // ---------- state ----------
    private bool playing, paused;
    private float playTime, delayLeft, rateCarry, distanceCarry;
    private Vector3 lastWorldPosition;
    private RandomStream rng = new(1);
    private bool seeded;
    private int count;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private float[] ages = Array.Empty<float>();
    private float[] lifetimes = Array.Empty<float>();
    private float[] startSizes = Array.Empty<float>();
    private float[] sizes = Array.Empty<float>();
    private float[] rotations = Array.Empty<float>();
    private Color[] startColors = Array.Empty<Color>();
    private Color32[] colors = Array.Empty<Color32>();
    internal bool registered;

    public MainModule main => new(this);
    public EmissionModule emission => new(this);
    public ShapeModule shape => new(this);
    public ColorOverLifetimeModule colorOverLifetime => new(this);
    public SizeOverLifetimeModule sizeOverLifetime => new(this);

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && !paused && cfgEmissionEnabled;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused && count == 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => playTime;

    // ---------- what the backend draws (the live particles, no copies) ----------

    /// <summary>Particle positions in simulation space: world, or the system's local space (see <see cref="main"/>).</summary>
    public ReadOnlySpan<Vector3> ParticlePositions => positions.AsSpan(0, count);
    public ReadOnlySpan<Vector3> ParticleVelocities => velocities.AsSpan(0, count);
    public ReadOnlySpan<float> ParticleSizes => sizes.AsSpan(0, count);
    public ReadOnlySpan<float> ParticleRotations => rotations.AsSpan(0, count);
    public ReadOnlySpan<Color32> ParticleColors => colors.AsSpan(0, count);
    /// <summary>How many particles the pool holds at most (its arrays are this long once made).</summary>
    public int poolCapacity => positions.Length;

    // ---------- shown means playing ----------

    /// <summary>Systems made inside a build (a scene, a template's copy) whose pools are made when the build ends.</summary>
    private static readonly List<ParticleSystem> unprepared = new(64);

    public ParticleSystem()
    {
        if (Lifecycle.WakeSuspended) unprepared.Add(this);
    }

    /// <summary>
    /// Makes the pools of the systems a build made, once it is whole (so at their final size): the first
    /// explosion or the first spark of a level then emits into memory made while it loaded.
    /// </summary>
    internal static void PreparePools()
    {
        for (int i = 0; i < unprepared.Count; i++)
            if (!unprepared[i].isDestroyed) unprepared[i].EnsurePool();
        unprepared.Clear();
    }

    [StaticReset(Order = -90)]
    internal static void ResetUnprepared() => unprepared.Clear();

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (!registered) { registered = true; RenderWorld.Add(RenderWorld.particleSystems, this); }
            ParticleSimulation.Install();
            if (playOnAwake) Play(false);
        }
        else
        {
            Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
            if (registered) { registered = false; RenderWorld.Remove(RenderWorld.particleSystems, this); }
        }
    }

    internal override void OnObjectDestroyed()
    {
        if (registered) { registered = false; RenderWorld.Remove(RenderWorld.particleSystems, this); }
        count = 0;
        playing = paused = false;
    }

    // ---------- control ----------

    private enum Op { Play, StopEmitting, StopAndClear, Pause, Clear }

    public void Play() => Play(true);

    public void Play(bool withChildren) => Apply(Op.Play, withChildren);

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
        => Apply(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? Op.StopAndClear : Op.StopEmitting, withChildren);

    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren);

    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren || gameObjectOrNull is null) return false;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<ParticleSystem>();
            if (child is not null && child.IsAlive(true)) return true;
        }
        return false;
    }

    private void Apply(Op op, bool withChildren)
    {
        ApplyOwn(op);
        if (!withChildren || gameObjectOrNull is null) return;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    private static void ApplyTree(Transform t, Op op)
    {
        var go = t.gameObject;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem ps && !ps.destroyRequested) ps.ApplyOwn(op);
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    private void ApplyOwn(Op op)
    {
        switch (op)
        {
            case Op.Play:
                if (paused) { paused = false; return; }
                if (playing) return;
                var go = gameObjectOrNull;
                if (go is null || !go.activeInHierarchy) return;
                Seed();
                playing = true;
                playTime = 0f;
                rateCarry = distanceCarry = 0f;
                delayLeft = cfgStartDelay.Evaluate(NextFloat());
                lastWorldPosition = transform.position;
                EnsurePool();
                ParticleSimulation.Install();
                break;
            case Op.StopEmitting:
                playing = paused = false;
                playTime = 0f;
                break;
            case Op.StopAndClear:
                playing = paused = false;
                playTime = 0f;
                count = 0;
                break;
            case Op.Pause:
                if (playing || count > 0) paused = true;
                break;
            case Op.Clear:
                count = 0;
                break;
        }
    }

    private void Seed()
    {
        if (!useAutoRandomSeed) { rng = new RandomStream(randomSeed); seeded = true; return; }
        if (seeded) return;
        rng = new RandomStream(ParticleSimulation.NextSeed());
        seeded = true;
    }

    // ---------- emission ----------

    /// <summary>Emits particles now from the shape, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0) return;
        PrepareForEmit();
        for (int i = 0; i < emitCount; i++) Spawn(default, false);
    }

    public void Emit(EmitParams emitParams, int emitCount)
    {
        if (emitCount <= 0) return;
        PrepareForEmit();
        for (int i = 0; i < emitCount; i++) Spawn(emitParams, true);
    }

    /// <summary>Emits particles at a world position (a contact point), whatever the simulation space.</summary>
    public void EmitAt(Vector3 worldPosition, int emitCount)
    {
        if (emitCount <= 0) return;
        var p = new EmitParams
        {
            position = cfgSpace == ParticleSystemSimulationSpace.World ? worldPosition : transform.InverseTransformPoint(worldPosition),
            applyShapeToPosition = true,
        };
        PrepareForEmit();
        for (int i = 0; i < emitCount; i++) Spawn(p, true);
    }

    private void PrepareForEmit()
    {
        if (!seeded) Seed();
        EnsurePool();
        ParticleSimulation.Install();
    }

    private void EnsurePool()
    {
        if (positions.Length == cfgMaxParticles) return;
        int n = cfgMaxParticles;
        count = Math.Min(count, n);
        Array.Resize(ref positions, n);
        Array.Resize(ref velocities, n);
        Array.Resize(ref ages, n);
        Array.Resize(ref lifetimes, n);
        Array.Resize(ref startSizes, n);
        Array.Resize(ref sizes, n);
        Array.Resize(ref rotations, n);
        Array.Resize(ref startColors, n);
        Array.Resize(ref colors, n);
    }

    internal void SetMaxParticles(int value)
    {
        cfgMaxParticles = Math.Max(0, value);
        if (positions.Length > 0) EnsurePool();
    }

    internal void SetSimulationSpace(ParticleSystemSimulationSpace space)
    {
        if (space == cfgSpace) return;
        cfgSpace = space;
        count = 0; // positions were in the other space
    }

    internal void SetBursts(Burst[] source, int size)
    {
        bursts.Clear();
        for (int i = 0; i < size && i < source.Length; i++) bursts.Add(source[i]);
    }

    internal void SetBurstCount(int n)
    {
        while (bursts.Count > n) bursts.RemoveAt(bursts.Count - 1);
        while (bursts.Count < n) bursts.Add(new Burst(0f, 30));
    }

    private void Spawn(in EmitParams p, bool useParams)
    {
        if (count >= positions.Length) return; // the pool is full: the particle is dropped
        ShapePoint(out var localPos, out var localDir);
        bool world = cfgSpace == ParticleSystemSimulationSpace.World;
        var t = transform;
        Vector3 pos, dir = world ? t.rotation * localDir : localDir;
        if (useParams && p.hasPosition)
        {
            // A given point replaces the system's place; the shape's spread stays around it if asked.
            var spread = p.applyShapeToPosition ? localPos : Vector3.zero;
            pos = p.position + (world ? t.rotation * spread : spread);
        }
        else pos = world ? t.TransformPoint(localPos) : localPos;

        int i = count++;
        positions[i] = pos;
        velocities[i] = useParams && p.hasVelocity ? p.velocity : dir * cfgStartSpeed.Evaluate(NextFloat());
        ages[i] = 0f;
        lifetimes[i] = Math.Max(1e-4f, useParams && p.hasLifetime ? p.startLifetime : cfgStartLifetime.Evaluate(NextFloat()));
        startSizes[i] = useParams && p.hasSize ? p.startSize : cfgStartSize.Evaluate(NextFloat());
        rotations[i] = cfgStartRotation.Evaluate(NextFloat());
        startColors[i] = useParams && p.hasColor ? p.startColor : cfgStartColor.Evaluate(NextFloat());
        WriteLook(i);
    }

    /// <summary>A point and direction of the emission shape, in the system's local space (the shape faces +Z).</summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!cfgShapeEnabled)
        {
            pos = Vector3.zero;
            dir = new Vector3(0f, 0f, 1f);
            return;
        }
        switch (cfgShape)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = UnitVector();
                if (cfgShape == ParticleSystemShapeType.Hemisphere) dir.z = MathF.Abs(dir.z);
                pos = dir * (cfgRadius * MathF.Cbrt(NextFloat()));
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                pos = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f);
                dir = new Vector3(0f, 0f, 1f);
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = NextFloat() * MathF.PI * 2f, r = cfgRadius * MathF.Sqrt(NextFloat());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                break;
            }
            default: // cone along +Z: a point on its base disc, leaning out by up to the cone's angle
            {
                float a = NextFloat() * MathF.PI * 2f, r = MathF.Sqrt(NextFloat());
                float dx = MathF.Cos(a) * r, dy = MathF.Sin(a) * r;
                float spread = MathF.Tan(cfgAngle * Mathf.Deg2Rad);
                pos = new Vector3(dx * cfgRadius, dy * cfgRadius, 0f);
                dir = new Vector3(dx * spread, dy * spread, 1f).normalized;
                break;
            }
        }
        pos = Vector3.Scale(pos, cfgShapeScale) + cfgShapePosition;
        if (cfgRandomDirection > 0f) dir = Vector3.LerpUnclamped(dir, UnitVector(), cfgRandomDirection).normalized;
    }

    // ---------- simulation ----------

    internal float FrameDelta => (cfgUnscaled ? Time.unscaledDeltaTime : Time.deltaTime) * cfgSimulationSpeed;

    /// <summary>Moves the system on by <paramref name="seconds"/>: ages and moves particles, then emits what is due.</summary>
    public void Simulate(float seconds)
    {
        if (paused || seconds <= 0f) return;
        if (count > 0) Age(seconds);
        if (playing) EmitDue(seconds);
    }

    private void Age(float dt)
    {
        var g = gravity * cfgGravity.constantMax;
        if (cfgSpace == ParticleSystemSimulationSpace.Local) g = Quaternion.Inverse(transform.rotation) * g;
        var gStep = g * dt;
        float keep = cfgDrag > 0f ? Math.Max(0f, 1f - cfgDrag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            ages[i] = age;
            var v = (velocities[i] + gStep) * keep;
            velocities[i] = v;
            positions[i] += v * dt;
            WriteLook(i);
        }
    }

    private void RemoveAt(int i)
    {
        int last = --count;
        if (i == last) return;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        startSizes[i] = startSizes[last];
        sizes[i] = sizes[last];
        rotations[i] = rotations[last];
        startColors[i] = startColors[last];
        colors[i] = colors[last];
    }

    private void WriteLook(int i)
    {
        float life = ages[i] / lifetimes[i];
        float size = startSizes[i];
        var colour = startColors[i];
        if (cfgSizeOverLife) size *= cfgLifeSize.constantMin + (cfgLifeSize.constantMax - cfgLifeSize.constantMin) * life;
        if (cfgColorOverLife) colour *= Color.LerpUnclamped(cfgLifeColor.colorMin, cfgLifeColor.colorMax, life);
        sizes[i] = size;
        colors[i] = colour;
    }

    private void EmitDue(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float from = playTime, to = playTime + dt;
        var worldPos = transform.position;
        if (cfgEmissionEnabled)
        {
            rateCarry += cfgRateOverTime.Evaluate(NextFloat()) * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            float perMetre = cfgRateOverDistance.constantMax;
            if (perMetre > 0f)
            {
                distanceCarry += (worldPos - lastWorldPosition).magnitude * perMetre;
                int d = (int)distanceCarry;
                distanceCarry -= d;
                n += d;
            }
            for (int i = 0; i < n; i++) Spawn(default, false);
        }
        lastWorldPosition = worldPos;

        if (to < cfgDuration)
        {
            if (cfgEmissionEnabled) EmitBursts(from, to);
            playTime = to;
            return;
        }
        if (cfgEmissionEnabled) EmitBursts(from, cfgDuration);
        if (cfgLoop)
        {
            // A long frame may wrap more than once; each whole cycle fires its bursts.
            to -= cfgDuration;
            while (to >= cfgDuration)
            {
                if (cfgEmissionEnabled) EmitBursts(0f, cfgDuration);
                to -= cfgDuration;
            }
            if (cfgEmissionEnabled) EmitBursts(0f, to);
            playTime = to;
        }
        else
        {
            playing = false;
            playTime = 0f;
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            float interval = Math.Max(burst.repeatInterval, 1e-4f);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.time + c * interval;
                if (at >= to || at >= cfgDuration) break;
                if (at < from) continue;
                if (burst.probability < 1f && NextFloat() >= burst.probability) continue;
                int n = (int)MathF.Round(burst.count.Evaluate(NextFloat()));
                for (int i = 0; i < n; i++) Spawn(default, false);
            }
        }
    }

    // ---------- the system's own generator ----------

    private float NextFloat() => rng.NextFloat();

    private Vector3 UnitVector()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}

/// <summary>Moves every shown particle system on by the frame's game time, after LateUpdate and before drawing.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private static readonly ParticleSimulation instance = new();

    public FramePhase Phase => FramePhase.Particles;
    private static bool installed;
    private static uint seedStream;

    /// <summary>Live particles after the last simulated frame, over all systems.</summary>
    public static int LastParticleCount { get; private set; }

    public static void Install()
    {
        if (installed) return;
        installed = true;
        PlayerLoop.AddSystem(instance);
    }

    void IFrameSystem.OnReset() => installed = false;

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        installed = false;
        seedStream = 0;
        LastParticleCount = 0;
    }

    /// <summary>
    /// A seed for a system's generator. The stream starts from the engine generator's state the first time
    /// it is needed in a run, without drawing from it, so particles never shift the game's random draws.
    /// </summary>
    internal static uint NextSeed()
    {
        if (seedStream == 0)
        {
            var s = Random.state;
            seedStream = (s.s0 ^ (s.s1 * 0x9E3779B9u) ^ (s.s2 * 0x85EBCA6Bu) ^ s.s3) | 1u;
        }
        // SplitMix-style steps: well-spread seeds from consecutive calls.
        seedStream += 0x9E3779B9u;
        uint z = seedStream;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        return z == 0 ? 1u : z;
    }

    void IFrameSystem.OnPreRender()
    {
        var all = RenderWorld.particleSystems;
        int total = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            ps.Simulate(ps.FrameDelta);
            total += ps.particleCount;
        }
        LastParticleCount = total;
    }
}
