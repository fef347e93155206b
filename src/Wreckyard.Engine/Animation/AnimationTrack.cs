using Wreckyard.Engine.Tweening;

namespace Wreckyard.Engine;

/// <summary>One keyed property of one object under the animated root. Tracks hold keys only; binding finds the object.</summary>
internal abstract class AnimationTrack
{
    public readonly string path;
    public Ease ease = Ease.Linear;

    protected AnimationTrack(string path) { this.path = path ?? ""; }

    public abstract float lastTime { get; }

    /// <summary>The component (or object) the track writes to, on the object found at <see cref="path"/>; null when there is none.</summary>
    public abstract object? Resolve(GameObject go);

    public abstract string TargetName { get; }

    public abstract void Apply(object target, float time);
}

internal sealed class PropertyTrack<TTarget, TValue> : AnimationTrack where TTarget : class where TValue : struct
{
    private readonly float[] times;
    private readonly TValue[] values;
    private readonly Func<TValue, TValue, float, TValue> lerp;
    private readonly Action<TTarget, TValue> write;

    public PropertyTrack(string path, (float time, TValue value)[] keys, Func<TValue, TValue, float, TValue> lerp, Action<TTarget, TValue> write)
        : base(path)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException($"A track on '{path}' needs at least one key");
        this.lerp = lerp;
        this.write = write ?? throw new ArgumentNullException(nameof(write));
        // Keys in time order whatever order they were written in.
        var sorted = ((float time, TValue value)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        times = new float[sorted.Length];
        values = new TValue[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = Math.Max(0f, sorted[i].time); values[i] = sorted[i].value; }
    }

    public override float lastTime => times[^1];

    public override string TargetName => typeof(TTarget).Name;

    public override object? Resolve(GameObject go) => typeof(TTarget) == typeof(GameObject) ? go : go.GetComponent<TTarget>();

    public override void Apply(object target, float time) => write((TTarget)target, Evaluate(time));

    public TValue Evaluate(float time)
    {
        if (time <= times[0]) return values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return values[last];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float t = span > 0f ? (time - times[i - 1]) / span : 1f;
        if (ease != Ease.Linear) t = EaseCurves.Evaluate(ease, t);
        return lerp(values[i - 1], values[i], t);
    }
}

internal enum MarkerKind { Active, Method, Callback, ObjectCallback }

internal enum ParameterKind { None, String, Float, Int }

/// <summary>Something that happens as the play head passes a time: a switch or a call.</summary>
internal sealed class ClipMarker
{
    public float time;
    public MarkerKind kind;
    public string path = "";
    public bool active;
    public string method = "";
    public ParameterKind parameterKind;
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public Action? callback;
    public Action<GameObject>? objectCallback;
}
