namespace Wreckyard.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere = 0, Hemisphere = 2, Cone = 4, Box = 5, Circle = 10 }
public enum ParticleSystemCurveMode { Constant = 0, TwoConstants = 3 }
public enum ParticleSystemGradientMode { Color = 0, TwoColors = 2 }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>What a system's particles look like, for the backend's choice of sprite.</summary>
public enum ParticleKind { Smoke, Fire, Sparks, Dust, Flash, Confetti, Generic }

/// <summary>How particles blend with what lies behind them.</summary>
public enum ParticleBlend { Alpha, Additive }

// Nested as engine users expect to name them: ParticleSystem.Burst, ParticleSystem.MinMaxCurve, ParticleSystem.EmissionModule.
public sealed partial class ParticleSystem
{
    /// <summary>A number that is either fixed or drawn between two bounds for each particle.</summary>
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constantMin;
        public float constantMax;

        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
        }

        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        public float constant
        {
            readonly get => constantMax;
            set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; }
        }

        /// <summary>The value for a draw <paramref name="t"/> in 0..1.</summary>
        public readonly float Evaluate(float t) => mode == ParticleSystemCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * t;

        public static implicit operator MinMaxCurve(float constant) => new(constant);
    }

    /// <summary>A colour that is either fixed or drawn between two colours for each particle.</summary>
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin;
        public Color colorMax;

        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        public Color color
        {
            readonly get => colorMax;
            set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; }
        }

        public readonly Color Evaluate(float t) => mode == ParticleSystemGradientMode.Color ? colorMax : Color.LerpUnclamped(colorMin, colorMax, t);

        public static implicit operator MinMaxGradient(Color color) => new(color);
    }

    /// <summary>Particles emitted at a time of each cycle, <see cref="cycleCount"/> times <see cref="repeatInterval"/> apart (0 repeats without end).</summary>
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        public int cycleCount;
        public float repeatInterval;
        public float probability;

        public Burst(float time, short count) : this(time, (MinMaxCurve)count) { }

        public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            this.count = count;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            probability = 1f;
        }

        public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount)) { }

        public Burst(float time, short minCount, short maxCount, int cycleCount, float repeatInterval)
            : this(time, new MinMaxCurve(minCount, maxCount), cycleCount, repeatInterval) { }

        public float minCount { readonly get => count.constantMin; set => count.constantMin = value; }
        public float maxCount { readonly get => count.constantMax; set => count.constantMax = value; }
    }

    /// <summary>Per-emission overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>; unset values come from the system.</summary>
    public struct EmitParams
    {
        internal bool hasPosition, hasVelocity, hasSize, hasLifetime, hasColor;
        private Vector3 positionValue, velocityValue;
        private float sizeValue, lifetimeValue;
        private Color colorValue;

        /// <summary>In the system's simulation space; replaces the shape's point unless <see cref="applyShapeToPosition"/>.</summary>
        public Vector3 position { readonly get => positionValue; set { positionValue = value; hasPosition = true; } }
        public Vector3 velocity { readonly get => velocityValue; set { velocityValue = value; hasVelocity = true; } }
        public float startSize { readonly get => sizeValue; set { sizeValue = value; hasSize = true; } }
        public float startLifetime { readonly get => lifetimeValue; set { lifetimeValue = value; hasLifetime = true; } }
        public Color startColor { readonly get => colorValue; set { colorValue = value; hasColor = true; } }
        public bool applyShapeToPosition;

        public void ResetPosition() => hasPosition = false;
        public void ResetVelocity() => hasVelocity = false;
    }

    // The modules are views onto their system, so `var e = ps.emission; e.rateOverTime = 50;` changes the system.

    public readonly struct MainModule
    {
        private readonly ParticleSystem ps;
        internal MainModule(ParticleSystem ps) { this.ps = ps; }

        public float duration { get => ps.cfgDuration; set => ps.cfgDuration = Math.Max(0.05f, value); }
        public bool loop { get => ps.cfgLoop; set => ps.cfgLoop = value; }
        public bool playOnAwake { get => ps.playOnAwake; set => ps.playOnAwake = value; }
        public MinMaxCurve startDelay { get => ps.cfgStartDelay; set => ps.cfgStartDelay = value; }
        public MinMaxCurve startLifetime { get => ps.cfgStartLifetime; set => ps.cfgStartLifetime = value; }
        public MinMaxCurve startSpeed { get => ps.cfgStartSpeed; set => ps.cfgStartSpeed = value; }
        public MinMaxCurve startSize { get => ps.cfgStartSize; set => ps.cfgStartSize = value; }
        /// <summary>Billboard spin at birth, in radians.</summary>
        public MinMaxCurve startRotation { get => ps.cfgStartRotation; set => ps.cfgStartRotation = value; }
        public MinMaxGradient startColor { get => ps.cfgStartColor; set => ps.cfgStartColor = value; }
        public MinMaxCurve gravityModifier { get => ps.cfgGravity; set => ps.cfgGravity = value; }
        public float gravityModifierMultiplier { get => ps.cfgGravity.constantMax; set => ps.cfgGravity = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => ps.cfgSpace; set => ps.SetSimulationSpace(value); }
        public float simulationSpeed { get => ps.cfgSimulationSpeed; set => ps.cfgSimulationSpeed = Math.Max(0f, value); }
        public bool useUnscaledTime { get => ps.cfgUnscaled; set => ps.cfgUnscaled = value; }
        public int maxParticles { get => ps.cfgMaxParticles; set => ps.SetMaxParticles(value); }
        /// <summary>Velocity lost per second, as a fraction (air drag for smoke and dust).</summary>
        public float drag { get => ps.cfgDrag; set => ps.cfgDrag = Math.Max(0f, value); }
    }

    public readonly struct EmissionModule
    {
        private readonly ParticleSystem ps;
        internal EmissionModule(ParticleSystem ps) { this.ps = ps; }

        public bool enabled { get => ps.cfgEmissionEnabled; set => ps.cfgEmissionEnabled = value; }
        public MinMaxCurve rateOverTime { get => ps.cfgRateOverTime; set => ps.cfgRateOverTime = value; }
        public float rateOverTimeMultiplier { get => ps.cfgRateOverTime.constantMax; set => ps.cfgRateOverTime = value; }
        /// <summary>Particles per metre the system's object moves (a rolling wheel's dust).</summary>
        public MinMaxCurve rateOverDistance { get => ps.cfgRateOverDistance; set => ps.cfgRateOverDistance = value; }
        public float rateOverDistanceMultiplier { get => ps.cfgRateOverDistance.constantMax; set => ps.cfgRateOverDistance = value; }
        public int burstCount { get => ps.bursts.Count; set => ps.SetBurstCount(value); }

        public void SetBursts(Burst[] bursts) => ps.SetBursts(bursts, bursts.Length);
        public void SetBursts(Burst[] bursts, int size) => ps.SetBursts(bursts, size);
        public int GetBursts(Burst[] into)
        {
            int n = Math.Min(into.Length, ps.bursts.Count);
            for (int i = 0; i < n; i++) into[i] = ps.bursts[i];
            return n;
        }
        public Burst GetBurst(int index) => ps.bursts[index];
        public void SetBurst(int index, Burst burst) => ps.bursts[index] = burst;
    }

    public readonly struct ShapeModule
    {
        private readonly ParticleSystem ps;
        internal ShapeModule(ParticleSystem ps) { this.ps = ps; }

        public bool enabled { get => ps.cfgShapeEnabled; set => ps.cfgShapeEnabled = value; }
        public ParticleSystemShapeType shapeType { get => ps.cfgShape; set => ps.cfgShape = value; }
        public float radius { get => ps.cfgRadius; set => ps.cfgRadius = Math.Max(0f, value); }
        /// <summary>Half-angle of a cone, in degrees.</summary>
        public float angle { get => ps.cfgAngle; set => ps.cfgAngle = Math.Clamp(value, 0f, 90f); }
        /// <summary>Size of a box (and scale of the other shapes).</summary>
        public Vector3 scale { get => ps.cfgShapeScale; set => ps.cfgShapeScale = value; }
        public Vector3 position { get => ps.cfgShapePosition; set => ps.cfgShapePosition = value; }
        /// <summary>0 moves particles along the shape's direction; 1 in a random direction.</summary>
        public float randomDirectionAmount { get => ps.cfgRandomDirection; set => ps.cfgRandomDirection = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Colour over a particle's life: from <see cref="MinMaxGradient.colorMin"/> at birth to <see cref="MinMaxGradient.colorMax"/> at death, times its start colour.</summary>
    public readonly struct ColorOverLifetimeModule
    {
        private readonly ParticleSystem ps;
        internal ColorOverLifetimeModule(ParticleSystem ps) { this.ps = ps; }

        public bool enabled { get => ps.cfgColorOverLife; set => ps.cfgColorOverLife = value; }
        public MinMaxGradient color { get => ps.cfgLifeColor; set => ps.cfgLifeColor = value; }
    }

    /// <summary>Size over a particle's life: a factor going from <see cref="MinMaxCurve.constantMin"/> at birth to <see cref="MinMaxCurve.constantMax"/> at death.</summary>
    public readonly struct SizeOverLifetimeModule
    {
        private readonly ParticleSystem ps;
        internal SizeOverLifetimeModule(ParticleSystem ps) { this.ps = ps; }

        public bool enabled { get => ps.cfgSizeOverLife; set => ps.cfgSizeOverLife = value; }
        public MinMaxCurve size { get => ps.cfgLifeSize; set => ps.cfgLifeSize = value; }
    }
}
