namespace Wreckyard.Engine;

/// <summary>
/// The states an <see cref="Animator"/> moves between: each a named clip, with transitions on triggers, on bool
/// parameters, or when a clip that does not loop reaches its end. The first state added is the default.
/// Shared by every animator that uses it.
/// <code>
/// AnimatorController.Build("Door")
///     .State("Closed", closed).State("Opening", opening).State("Open", open)
///     .OnTrigger("Closed", "Opening", "open")
///     .AfterEnd("Opening", "Open");
/// </code>
/// </summary>
public sealed class AnimatorController : Object
{
    internal sealed class StateDef
    {
        public string name = "";
        public AnimationClip clip = null!;
        public float speed = 1f;
    }

    internal enum Condition { Trigger, Bool, End }

    internal sealed class TransitionDef
    {
        /// <summary>Null: from any state.</summary>
        public string? from;
        public string to = "";
        public Condition condition;
        public string parameter = "";
        public bool value;
    }

    internal readonly List<StateDef> states = new();
    internal readonly List<TransitionDef> transitions = new();
    public string defaultState = "";

    public AnimatorController() { }

    public AnimatorController(string name) { this.name = name; }

    public static AnimatorController Build(string name) => new(name);

    public AnimatorController State(string stateName, AnimationClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        states.RemoveAll(s => s.name == stateName);
        states.Add(new StateDef { name = stateName, clip = clip, speed = speed });
        if (defaultState.Length == 0) defaultState = stateName;
        return this;
    }

    public AnimatorController Default(string stateName)
    {
        if (Find(stateName) is null) throw new ArgumentException($"Animator controller '{name}' has no state '{stateName}'");
        defaultState = stateName;
        return this;
    }

    /// <summary>From <paramref name="from"/> (null: from any state) to <paramref name="to"/> when the trigger is set; the trigger is used up.</summary>
    public AnimatorController OnTrigger(string? from, string to, string trigger)
        => Add(new TransitionDef { from = from, to = to, condition = Condition.Trigger, parameter = trigger });

    public AnimatorController OnBool(string? from, string to, string parameter, bool value)
        => Add(new TransitionDef { from = from, to = to, condition = Condition.Bool, parameter = parameter, value = value });

    /// <summary>When the clip of <paramref name="from"/> has played to its end (once round, for a looping clip).</summary>
    public AnimatorController AfterEnd(string from, string to)
        => Add(new TransitionDef { from = from, to = to, condition = Condition.End });

    private AnimatorController Add(TransitionDef t)
    {
        transitions.Add(t);
        return this;
    }

    internal StateDef? Find(string stateName)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == stateName) return states[i];
        return null;
    }
}

/// <summary>What an animator is playing now.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string stateName;

    internal AnimatorStateInfo(string stateName, float normalizedTime, float length, float speed, bool loop)
    {
        this.stateName = stateName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }
    public int shortNameHash => Animator.StringToHash(stateName ?? "");

    public bool IsName(string name) => stateName == name;
}

/// <summary>
/// Plays a controller's states on its object. Switching it on (or showing its object) starts the default state
/// from the beginning; switching it off stops it where it is. A clip that does not loop holds its end pose.
/// Advances on game time times <see cref="speed"/> in the Update phase.
/// </summary>
public class Animator : MonoBehaviour
{
    private AnimatorController? controller;
    private AnimatorController.StateDef? current;
    private double clock;
    private bool fresh;
    private bool playing;
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();

    public float speed = 1f;
    public bool applyRootMotion;
    /// <summary>Keep the current state and time across a switch off and on, instead of starting over.</summary>
    public bool keepAnimatorStateOnDisable;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            bindings.Clear();
            current = null;
            if (isActiveAndEnabled) StartDefault();
        }
    }

    /// <summary>Adds a state to this animator's own controller (made on first use), for animators built in code.</summary>
    public Animator AddState(string stateName, AnimationClip clip, float stateSpeed = 1f)
    {
        controller ??= new AnimatorController(name);
        controller.State(stateName, clip, stateSpeed);
        if (isActiveAndEnabled && current is null) StartDefault();
        return this;
    }

    public bool isPlaying => playing && current is not null;

    /// <summary>The name of the state playing now, or null.</summary>
    public string? currentStateName => current?.name;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Jumps to the named state, at <paramref name="normalizedTime"/> of its clip (from the start if not given).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = controller?.Find(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{name}': state '{stateName}' could not be found.");
            return;
        }
        if (ReferenceEquals(state, current) && float.IsNegativeInfinity(normalizedTime) && playing) return;
        Enter(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1) => Play(stateName, layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (current is null) return default;
        float len = current.clip.length;
        return new AnimatorStateInfo(current.name, len > 0f ? (float)(clock / len) : 1f, len, current.speed, current.clip.isLooping);
    }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Drops the found targets, so tracks and calls are looked up again (after the hierarchy changed).</summary>
    public void Rebind() => bindings.Clear();

    protected override void OnEnable()
    {
        if (keepAnimatorStateOnDisable && current is not null) playing = true;
        else StartDefault();
    }

    protected override void OnDisable()
    {
        playing = false;
        if (!keepAnimatorStateOnDisable) triggers.Clear();
    }

    protected override void Update()
    {
        if (!playing || current is null) return;
        var state = current;
        if (!Step(state, Time.deltaTime * speed * state.speed)) return;
        if (ReferenceEquals(state, current)) Transitions(state);
    }

    private void StartDefault()
    {
        current = null;
        playing = false;
        if (controller is null || controller.states.Count == 0) return;
        var state = controller.Find(controller.defaultState) ?? controller.states[0];
        Enter(state, 0f);
    }

    private void Enter(AnimatorController.StateDef state, float normalizedTime)
    {
        current = state;
        clock = normalizedTime * state.clip.length;
        fresh = true;
        playing = isActiveAndEnabled;
        if (playing) Step(state, 0);
    }

    /// <summary>Plays the state on by <paramref name="dt"/>; false when the animator stopped or changed state meanwhile.</summary>
    private bool Step(AnimatorController.StateDef state, double dt)
    {
        if (!bindings.TryGetValue(state.clip, out var binding))
            bindings[state.clip] = binding = new ClipBinding(state.clip, gameObject);
        double before = clock;
        clock = before + Math.Max(0, dt);
        bool fromStart = fresh;
        fresh = false;
        var wrap = state.clip.wrapMode is WrapMode.Loop or WrapMode.PingPong ? state.clip.wrapMode : WrapMode.ClampForever;
        try { binding.Advance(before, clock, wrap, fromStart); }
        catch (Exception e) { Debug.LogCallbackFault(e, this, "Update"); }
        return playing && ReferenceEquals(state, current) && isActiveAndEnabled;
    }

    private void Transitions(AnimatorController.StateDef state)
    {
        var list = controller!.transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.from is not null && t.from != state.name) continue;
            if (t.from is null && t.to == state.name) continue;
            bool go = t.condition switch
            {
                AnimatorController.Condition.Trigger => triggers.Remove(t.parameter),
                AnimatorController.Condition.Bool => GetBool(t.parameter) == t.value,
                _ => clock >= state.clip.length,
            };
            if (!go) continue;
            var next = controller.Find(t.to);
            if (next is null)
            {
                Debug.LogWarning($"Animator on '{name}': transition to missing state '{t.to}'.");
                continue;
            }
            Enter(next, 0f);
            return;
        }
    }
}
