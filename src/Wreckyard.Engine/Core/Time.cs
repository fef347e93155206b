namespace Wreckyard.Engine;

/// <summary>
/// Game time (scaled by <see cref="timeScale"/>, stops while paused) and real time. Physics and FixedUpdate
/// run on a fixed step accumulated on game time.
/// </summary>
public static class Time
{
    private static double gameTime, realTime, fixedGameTime, fixedAccumulator, startupRealTime;
    private static float scale = 1f;

    public static float time => (float)(inFixedStep ? fixedGameTime : gameTime);
    /// <summary>The frame's game time in full precision, in a fixed step too: the clock routines wait on.</summary>
    public static double timeAsDouble => gameTime;
    internal static double realTimeAsDouble => realTime;
    public static float deltaTime { get; private set; }
    public static float unscaledTime => (float)realTime;
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedTime => (float)fixedGameTime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame's game time never exceeds this, so a long hitch does not run dozens of physics steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; private set; }
    public static float realtimeSinceStartup => (float)(realTime - startupRealTime);
    public static float timeSinceLevelLoad => (float)(gameTime - levelLoadTime);
    public static bool inFixedTimeStep => inFixedStep;
    public static float smoothDeltaTime { get; private set; }

    private static bool inFixedStep;
    private static double levelLoadTime;

    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive");
            scale = value;
        }
    }

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        gameTime = realTime = fixedGameTime = fixedAccumulator = startupRealTime = levelLoadTime = 0;
        scale = 1f;
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        inFixedStep = false;
    }

    /// <summary>Advances the clocks by one frame of <paramref name="realSeconds"/> real time.</summary>
    internal static void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        frameCount++;
        realTime += realSeconds;
        unscaledDeltaTime = (float)realSeconds;
        double game = Math.Min(realSeconds, maximumDeltaTime) * scale;
        gameTime += game;
        deltaTime = (float)game;
        smoothDeltaTime = smoothDeltaTime == 0 ? deltaTime : smoothDeltaTime * 0.8f + deltaTime * 0.2f;
        fixedAccumulator += game;
    }

    /// <summary>True while another fixed step is due this frame; the caller runs it, then calls <see cref="EndFixedStep"/>.</summary>
    internal static bool BeginFixedStep()
    {
        // A tiny tolerance keeps steps from slipping a frame through float rounding of the accumulator.
        if (fixedAccumulator + 1e-7 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        fixedGameTime += fixedDeltaTime;
        inFixedStep = true;
        return true;
    }

    internal static void EndFixedStep() => inFixedStep = false;

    /// <summary>How far the render sits between the last fixed step and the next, for interpolation.</summary>
    public static float fixedStepFraction => (float)Math.Clamp(fixedAccumulator / fixedDeltaTime, 0, 1);

    internal static void MarkLevelLoaded() => levelLoadTime = gameTime;

    /// <summary>What FixedUpdate sees as its frame time.</summary>
    internal static float CurrentDelta => inFixedStep ? fixedDeltaTime : deltaTime;
}
