using Wreckyard.Engine.Tweening;

namespace Wreckyard.Engine;

/// <summary>What a clip does when its time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Whatever the clip (or, for the clip, Once) says.</summary>
    Default = 0,
    /// <summary>Plays to the end, shows the end pose and stops.</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    /// <summary>Forwards, then backwards, and so on.</summary>
    PingPong = 4,
    /// <summary>Plays to the end and holds the end pose, still counted as playing.</summary>
    ClampForever = 8,
}

/// <summary>A method call at a time of a clip, for code written in the usual engine style.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}

/// <summary>
/// A timeline for one object and the objects under it: keyed property tracks (each on a path below the animated
/// object, "" being the object itself), switches that show or hide objects, and calls at given times.
/// Clips are built in code and read like their timeline:
/// <code>
/// AnimationClip.Build("LockOpen", 1.2f)
///     .Scale("Lock", (0f, Vector3.one), (0.6f, Vector3.one * 1.3f), (1.2f, Vector3.zero))
///     .Active("Glow", 0.5f, true)
///     .Event(1.0f, "OnLockOpened");
/// </code>
/// Keys are interpolated in straight lines, or along an ease given with <see cref="Eased"/> right after the track.
/// Clips hold no per-object state, so one clip can animate any number of objects.
/// </summary>
public sealed partial class AnimationClip : Object
{
    /// <summary>Seconds; grows to cover the last key, switch or call added.</summary>
    public float length;
    public WrapMode wrapMode = WrapMode.Default;
    public float frameRate = 60f;
    /// <summary>Kept for code that marks clips as old-style; every clip plays on both players.</summary>
    public bool legacy = true;

    internal readonly List<AnimationTrack> tracks = new();
    private readonly List<ClipMarker> markers = new();
    private bool markersSorted = true;
    private AnimationTrack? lastTrack;

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
    }

    public static AnimationClip Build(string name, float length = 0f) => new(name, length);

    /// <summary>True when the clip loops by itself (on an animator, a looping state never ends).</summary>
    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public bool empty => tracks.Count == 0 && markers.Count == 0;

    // ---------- builders ----------

    public AnimationClip Wrap(WrapMode mode)
    {
        wrapMode = mode;
        return this;
    }

    /// <summary>Eases between every pair of keys of the track added last.</summary>
    public AnimationClip Eased(Ease ease)
    {
        if (lastTrack is null) throw new InvalidOperationException($"Clip '{name}': add a track before giving it an ease");
        lastTrack.ease = ease;
        return this;
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys)
        => Add(new PropertyTrack<Transform, Vector3>(path, keys, Vector3.LerpUnclamped, static (t, v) => t.localPosition = v));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys)
        => Add(new PropertyTrack<Transform, Vector3>(path, keys, Vector3.LerpUnclamped, static (t, v) => t.localScale = v));

    /// <summary>The same scale on all three axes.</summary>
    public AnimationClip Scale(string path, params (float time, float value)[] keys)
        => Add(new PropertyTrack<Transform, float>(path, keys, Mathf.LerpUnclamped, static (t, v) => t.localScale = new Vector3(v, v, v)));

    /// <summary>Local Euler angles, interpolated angle by angle (so 0 → 360 is a full turn).</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 value)[] keys)
        => Add(new PropertyTrack<Transform, Vector3>(path, keys, Vector3.LerpUnclamped, static (t, v) => t.localEulerAngles = v));

    /// <summary>Any float of a component <typeparamref name="T"/> (or of the <see cref="GameObject"/>) on the path.</summary>
    public AnimationClip Track<T>(string path, Action<T, float> write, params (float time, float value)[] keys) where T : class
        => Add(new PropertyTrack<T, float>(path, keys, Mathf.LerpUnclamped, write));

    public AnimationClip Track<T>(string path, Action<T, Vector2> write, params (float time, Vector2 value)[] keys) where T : class
        => Add(new PropertyTrack<T, Vector2>(path, keys, Vector2.LerpUnclamped, write));

    public AnimationClip Track<T>(string path, Action<T, Vector3> write, params (float time, Vector3 value)[] keys) where T : class
        => Add(new PropertyTrack<T, Vector3>(path, keys, Vector3.LerpUnclamped, write));

    public AnimationClip Track<T>(string path, Action<T, Color> write, params (float time, Color value)[] keys) where T : class
        => Add(new PropertyTrack<T, Color>(path, keys, Color.LerpUnclamped, write));

    /// <summary>Shows (or hides) the object on the path when the play head passes <paramref name="time"/>.</summary>
    public AnimationClip Active(string path, float time, bool active)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Active, path = path ?? "", active = active });

    /// <summary>Calls the method of that name on every component of the animated object that has one.</summary>
    public AnimationClip Event(float time, string methodName)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Method, method = methodName });

    public AnimationClip Event(float time, string methodName, string parameter)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Method, method = methodName, stringParameter = parameter, parameterKind = ParameterKind.String });

    public AnimationClip Event(float time, string methodName, float parameter)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Method, method = methodName, floatParameter = parameter, parameterKind = ParameterKind.Float });

    public AnimationClip Event(float time, string methodName, int parameter)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Method, method = methodName, intParameter = parameter, parameterKind = ParameterKind.Int });

    public AnimationClip Event(float time, Action callback)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.Callback, callback = callback ?? throw new ArgumentNullException(nameof(callback)) });

    /// <summary>A call that is handed the animated object.</summary>
    public AnimationClip Event(float time, Action<GameObject> callback)
        => Mark(new ClipMarker { time = time, kind = MarkerKind.ObjectCallback, objectCallback = callback ?? throw new ArgumentNullException(nameof(callback)) });

    public void AddEvent(AnimationEvent evt)
    {
        var m = new ClipMarker { time = evt.time, kind = MarkerKind.Method, method = evt.functionName };
        if (evt.stringParameter.Length > 0) { m.parameterKind = ParameterKind.String; m.stringParameter = evt.stringParameter; }
        else if (evt.floatParameter != 0f) { m.parameterKind = ParameterKind.Float; m.floatParameter = evt.floatParameter; }
        else if (evt.intParameter != 0) { m.parameterKind = ParameterKind.Int; m.intParameter = evt.intParameter; }
        Mark(m);
    }

    /// <summary>Poses <paramref name="go"/> as the clip has it at <paramref name="time"/> (no switches, no calls).</summary>
    public void SampleAnimation(GameObject go, float time) => new ClipBinding(this, go).Sample(time);

    private AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        lastTrack = track;
        if (track.lastTime > length) length = track.lastTime;
        return this;
    }

    private AnimationClip Mark(ClipMarker marker)
    {
        if (marker.kind == MarkerKind.Method && string.IsNullOrEmpty(marker.method))
            throw new ArgumentException($"Clip '{name}': an event needs a method name");
        marker.time = Math.Max(0f, marker.time);
        if (markers.Count > 0 && markers[^1].time > marker.time) markersSorted = false;
        markers.Add(marker);
        if (marker.time > length) length = marker.time;
        return this;
    }

    /// <summary>The switches and calls in time order (placing order breaks ties).</summary>
    internal List<ClipMarker> Markers
    {
        get
        {
            if (!markersSorted)
            {
                for (int i = 1; i < markers.Count; i++)
                {
                    var m = markers[i];
                    int j = i - 1;
                    while (j >= 0 && markers[j].time > m.time) { markers[j + 1] = markers[j]; j--; }
                    markers[j + 1] = m;
                }
                markersSorted = true;
            }
            return markers;
        }
    }
}
