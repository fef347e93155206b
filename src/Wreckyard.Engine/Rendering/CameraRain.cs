namespace Wreckyard.Engine.Rendering;

/// <summary>
/// Rain on a camera's picture: while enabled and shown, streaks fall over what the camera draws (the window
/// backend draws them; headless runs ignore them). It rains on the camera on the same object or above it,
/// else on the main camera, so a weather object can carry it anywhere in a scene.
/// </summary>
public sealed class CameraRain : Behaviour
{
    private static readonly List<CameraRain> active = new(2);

    /// <summary>0..1: how many streaks of the full shower fall.</summary>
    public float intensity = 1f;

    /// <summary>The rain that is on now, in the order it was switched on.</summary>
    public static IReadOnlyList<CameraRain> Active => active;

    /// <summary>The camera it rains on, or null when there is none.</summary>
    public Camera? target
    {
        get
        {
            var own = GetComponentInParent<Camera>();
            return own is not null && own ? own : Camera.main;
        }
    }

    internal override void InvokeOnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    internal override void InvokeOnDisable() => active.Remove(this);

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => active.Clear();
}
