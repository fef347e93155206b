namespace Wreckyard.Engine.Tweening;

public delegate void TweenCallback();
public delegate void TweenCallback<in T>(T value);
public delegate T DOGetter<out T>();
public delegate void DOSetter<in T>(T pNewValue);

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards, and so on (each direction counts as one loop).</summary>
    Yoyo,
    /// <summary>Each round starts where the last ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween reads its end value.</summary>
public enum RotateMode
{
    /// <summary>Euler end angles, each axis taking the shorter way round (never more than 180°).</summary>
    Fast,
    /// <summary>Euler end angles taken as given, so 0 → 720 spins twice.</summary>
    FastBeyond360,
    /// <summary>The value is added as a rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The value is added as a rotation about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>
/// Kept for code written in the common tweening style. Every tween advances in the tween phase of the frame
/// (after Update and the routines, before LateUpdate); only the independent-update flag changes its clock.
/// </summary>
public enum UpdateType { Normal, Late, Fixed, Manual }
