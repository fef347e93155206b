namespace Wreckyard.Vehicles;

/// <summary>
/// A piecewise-linear curve through (x, y) keys sorted by x; flat beyond the ends. The engine's torque
/// curve maps engine speed (as a fraction of the maximum RPM) to a fraction of the rated torque.
/// </summary>
public sealed class TorqueCurve
{
    private readonly float[] xs;
    private readonly float[] ys;

    public TorqueCurve(params (float x, float y)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        xs = new float[keys.Length];
        ys = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].x < keys[i - 1].x) throw new ArgumentException("Curve keys must be sorted by x", nameof(keys));
            xs[i] = keys[i].x;
            ys[i] = keys[i].y;
        }
    }

    /// <summary>A petrol engine: pulls from low revs, peaks a little past the middle, fades toward the limiter.</summary>
    public static TorqueCurve DefaultEngine() => new((0f, 0.72f), (0.25f, 0.86f), (0.6f, 1f), (0.85f, 0.92f), (1f, 0.8f));

    public int length => xs.Length;

    public float Evaluate(float x)
    {
        if (x <= xs[0]) return ys[0];
        int last = xs.Length - 1;
        if (x >= xs[last]) return ys[last];
        int i = 1;
        while (xs[i] < x) i++;
        float span = xs[i] - xs[i - 1];
        float t = span > 0f ? (x - xs[i - 1]) / span : 1f;
        return ys[i - 1] + (ys[i] - ys[i - 1]) * t;
    }
}
