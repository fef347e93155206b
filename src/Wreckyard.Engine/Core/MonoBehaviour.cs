/*
 * Gives scripts their overridable callbacks and the means to start and stop coroutines. Lifecycle
 * calls CallbacksOf when a behaviour is attached, keeps the mask in callbacks and uses it to
 * choose the per-frame lists. It then reaches the protected methods through the Call and Invoke
 * wrappers. Coroutines belong to the behaviour that started them, and Lifecycle stops them when
 * the object is deactivated or the behaviour is destroyed.
 */
using System.Collections;
using System.Reflection;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Engine;

/// <summary>
/// The scripting base class. Override the callbacks you need; the engine calls only the ones a type overrides.
/// </summary>
public class MonoBehaviour : Behaviour
{
    /// <summary>
    /// RunPendingStarts sets this just before calling Start. It stays set through later disabling
    /// and enabling, so Start is not repeated.
    /// </summary>
    internal bool started;
    internal Callbacks callbacks;
    internal readonly List<Coroutine> coroutines = new();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls the callbacks through these, so scripts can keep them protected.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    /// <summary>
    /// GUI.BeginBehaviour has to run ahead of each behaviour's OnGUI, so the walk must come through
    /// here.
    /// </summary>
    internal void CallOnGUI() { GUI.BeginBehaviour(); OnGUI(); }
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallOnCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallOnCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallOnTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallOnTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallOnTriggerExit(Collider c) => OnTriggerExit(c);

    /// <summary>
    /// Guarded, so an exception in OnEnable is logged and the activation in progress carries on.
    /// </summary>
    internal override void InvokeOnEnable() => Lifecycle.Guard(this, nameof(OnEnable), static b => b.OnEnable());
    internal override void InvokeOnDisable() => Lifecycle.Guard(this, nameof(OnDisable), static b => b.OnDisable());

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the engine-callback API's own name")]
    public static void print(object? message) => Debug.Log(message);

    /// <summary>Starts a routine and runs it to its first yield now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(this, routine);
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            // The caller gets a finished coroutine, not null; it is neither listed nor run.
            c.finished = true;
            return c;
        }
        // Listed before it starts, so a StopAllCoroutines call during its first step reaches it
        // too.
        coroutines.Add(c);
        Coroutines.Start(c);
        return c;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A coroutine started by another behaviour is ignored.
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        // Matches the very enumerator that was started. Calling the iterator method again makes a
        // new one, which matches nothing.
        for (int i = 0; i < coroutines.Count; i++)
            if (ReferenceEquals(coroutines[i].root, routine)) coroutines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = 0; i < coroutines.Count; i++) coroutines[i].Stop();
        coroutines.Clear();
    }

    [Flags]
    internal enum Callbacks
    {
        /// <summary>
        /// Powers of two, so they combine: overriding Update and LateUpdate gives 1 + 4 = 5, which
        /// puts the behaviour in two lists.
        /// </summary>
        None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, OnGUI = 8,
    }

    /// <summary>
    /// Keeps the reflection to one pass per type, however many instances are attached.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> callbackCache = new();

    internal static Callbacks CallbacksOf(Type type)
    {
        // The lock covers lookup and insertion together, since a Dictionary does not support
        // concurrent writes.
        lock (callbackCache)
        {
            if (callbackCache.TryGetValue(type, out var known)) return known;
            var mask = Callbacks.None;
            if (Overrides(type, nameof(Update))) mask |= Callbacks.Update;
            if (Overrides(type, nameof(FixedUpdate))) mask |= Callbacks.FixedUpdate;
            if (Overrides(type, nameof(LateUpdate))) mask |= Callbacks.LateUpdate;
            if (Overrides(type, nameof(OnGUI))) mask |= Callbacks.OnGUI;
            callbackCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        // EmptyTypes selects the parameterless method, so an overload such as Update(int) does not
        // count.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, as its declaring type
        // is that class and not MonoBehaviour.
        return m is not null && m.DeclaringType != typeof(MonoBehaviour);
    }
}
