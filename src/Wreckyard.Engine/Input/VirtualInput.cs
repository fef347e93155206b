namespace Wreckyard.Engine;

/// <summary>
/// Axes set by on-screen controls (the touch pad). While a control holds an axis, <see cref="Input.GetAxis"/>
/// reads the control's value under that name instead of the device's.
/// </summary>
public static class VirtualInput
{
    private sealed class Axis { public float value; public int holders; }

    private static readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);

    /// <summary>The control's value, 0 when no control holds the axis.</summary>
    public static float GetAxis(string name) => axes.TryGetValue(name, out var a) && a.holders > 0 ? a.value : 0f;

    public static bool IsHeld(string name) => axes.TryGetValue(name, out var a) && a.holders > 0;

    /// <summary>A control starts driving the axis (at 0).</summary>
    public static void Hold(string name)
    {
        if (!axes.TryGetValue(name, out var a)) axes[name] = a = new Axis();
        if (a.holders++ == 0) a.value = 0f;
    }

    public static void SetAxis(string name, float value)
    {
        if (axes.TryGetValue(name, out var a) && a.holders > 0) a.value = value;
    }

    /// <summary>The control lets go; the axis reads 0 and the device's axis shows again.</summary>
    public static void Release(string name)
    {
        if (!axes.TryGetValue(name, out var a) || a.holders == 0) return;
        if (--a.holders == 0) a.value = 0f;
    }

    internal static bool TryGet(string name, out float value)
    {
        if (axes.TryGetValue(name, out var a) && a.holders > 0) { value = a.value; return true; }
        value = 0f;
        return false;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => axes.Clear();
}
