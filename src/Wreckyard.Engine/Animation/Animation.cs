using System.Collections;

namespace Wreckyard.Engine;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

/// <summary>One clip on one <see cref="Animation"/>: its own clock, speed and wrap mode.</summary>
public sealed class AnimationState
{
    public string name { get; internal set; }
    public AnimationClip clip { get; }
    /// <summary>Multiplies game time for this clip (0 freezes it; keep it at 0 or above).</summary>
    public float speed = 1f;
    /// <summary>Seconds since the clip began; keeps counting past the end for looping clips.</summary>
    public float time
    {
        get => (float)clock;
        set { clock = value; fresh = true; }
    }
    public int layer;
    public float weight = 1f;
    /// <summary>Default means the clip's own mode, then the component's, then Once.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    internal double clock;
    internal bool playing;
    /// <summary>Marks at the current time have not gone off yet (just started, or the time was set by hand).</summary>
    internal bool fresh = true;
    internal ClipBinding? binding;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length > 0f ? time / clip.length : 1f;
        set => time = value * clip.length;
    }

    /// <summary>Whether the clip is playing (setting it starts or stops it where it is).</summary>
    public bool enabled
    {
        get => playing;
        set => playing = value;
    }
}

/// <summary>
/// Plays named clips on its object. The default <see cref="clip"/> plays by itself whenever the component is
/// switched on and its object shown (with <see cref="playAutomatically"/>); hiding the object or switching the
/// component off stops every clip. Clips advance on game time in the Update phase, in the order components were made.
/// </summary>
public class Animation : MonoBehaviour, IEnumerable<AnimationState>
{
    private readonly List<AnimationState> states = new(4);
    private AnimationClip? defaultClip;
    /// <summary>Switched on with nothing to play: the default clip starts as soon as it is given (objects built at run time).</summary>
    private bool autoPlayPending;

    public bool playAutomatically = true;
    /// <summary>The wrap mode of clips that do not name one.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public bool animatePhysics;

    /// <summary>The default clip; setting it also makes it one of the component's clips.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value is not null && GetState(value.name) is null) AddClip(value, value.name);
            if (value is not null && autoPlayPending && playAutomatically && isActiveAndEnabled && !isPlaying)
            {
                autoPlayPending = false;
                Play();
            }
        }
    }

    /// <summary>Whether any clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].playing) return true;
            return false;
        }
    }

    public AnimationState? this[string name] => GetState(name);

    public void AddClip(AnimationClip clip) => AddClip(clip, clip.name);

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var existing = GetState(newName);
        if (existing is not null) states.Remove(existing);
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName)
    {
        var s = GetState(clipName);
        if (s is not null) states.Remove(s);
    }

    public void RemoveClip(AnimationClip clip) => states.RemoveAll(s => ReferenceEquals(s.clip, clip));

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    public int GetClipCount() => states.Count;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Play(PlayMode.StopSameLayer);

    public bool Play(PlayMode mode)
    {
        if (defaultClip is null)
        {
            Debug.LogWarning($"Animation on '{name}' has no default clip to play.");
            return false;
        }
        return Play(defaultClip.name, mode);
    }

    /// <summary>
    /// Starts the named clip from its beginning (a clip already playing carries on) and stops the others.
    /// False, with a warning, when there is no such clip or the component can't play now.
    /// </summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = GetState(animation);
        if (state is null)
        {
            Debug.LogWarning($"The animation state '{animation}' could not be played because it couldn't be found on '{name}'.");
            return false;
        }
        if (!isActiveAndEnabled) return false;
        for (int i = 0; i < states.Count; i++)
        {
            var other = states[i];
            if (ReferenceEquals(other, state) || !other.playing) continue;
            if (mode == PlayMode.StopAll || other.layer == state.layer) StopState(other);
        }
        if (!state.playing)
        {
            state.clock = 0;
            state.fresh = true;
            state.playing = true;
            // The first pose shows at once, not a frame late.
            Step(state, 0);
        }
        return true;
    }

    /// <summary>Plays the named clip at once; there is no blending, so a cross-fade is a cut.</summary>
    public bool CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer) => Play(animation, mode);

    public bool IsPlaying(string name) => GetState(name) is { playing: true };

    /// <summary>Stops every clip and winds each back to its start (the objects keep the pose they have).</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) StopState(states[i]);
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s is not null) StopState(s);
    }

    public void Rewind()
    {
        for (int i = 0; i < states.Count; i++) states[i].time = 0f;
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s is not null) s.time = 0f;
    }

    /// <summary>Poses the objects as the playing clips have them now.</summary>
    public void Sample()
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].playing) Bind(states[i]).Sample(Local(states[i]));
    }

    public List<AnimationState>.Enumerator GetEnumerator() => states.GetEnumerator();
    IEnumerator<AnimationState> IEnumerable<AnimationState>.GetEnumerator() => states.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => states.GetEnumerator();

    protected override void OnEnable()
    {
        autoPlayPending = defaultClip is null;
        if (playAutomatically && defaultClip is not null) Play();
    }

    protected override void OnDisable()
    {
        autoPlayPending = false;
        Stop();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.playing) continue;
            Step(s, dt * s.speed);
            if (isDestroyed || !isActiveAndEnabled) return;
        }
    }

    private void Step(AnimationState s, double dt)
    {
        var binding = Bind(s);
        double before = s.clock;
        s.clock = before + Math.Max(0, dt);
        bool fromStart = s.fresh;
        s.fresh = false;
        bool finished;
        try { finished = binding.Advance(before, s.clock, WrapOf(s), fromStart); }
        catch (Exception e) { Debug.LogCallbackFault(e, this, "Update"); finished = false; }
        if (finished && s.playing)
        {
            // Once: the end pose stays, the clip stops and winds back for the next play.
            s.playing = false;
            s.clock = 0;
            s.fresh = true;
        }
    }

    private ClipBinding Bind(AnimationState s)
    {
        if (s.binding is null || !ReferenceEquals(s.binding.root, gameObject)) s.binding = new ClipBinding(s.clip, gameObject);
        return s.binding;
    }

    private WrapMode WrapOf(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (s.clip.wrapMode != WrapMode.Default) return s.clip.wrapMode;
        return wrapMode != WrapMode.Default ? wrapMode : WrapMode.Once;
    }

    private float Local(AnimationState s)
    {
        float len = s.clip.length;
        if (len <= 0f) return 0f;
        return WrapOf(s) switch
        {
            WrapMode.Loop => Mathf.Repeat(s.time, len),
            WrapMode.PingPong => Mathf.PingPong(s.time, len),
            _ => Math.Min(s.time, len),
        };
    }

    private static void StopState(AnimationState s)
    {
        s.playing = false;
        s.clock = 0;
        s.fresh = true;
    }

    private AnimationState? GetState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }
}
