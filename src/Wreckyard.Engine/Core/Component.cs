namespace Wreckyard.Engine;

/// <summary>A part of a game object. Its name and tag are its object's.</summary>
public class Component : Object
{
    private GameObject? owner;

    internal GameObject? gameObjectOrNull => owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Set once Awake has run (or would have, for components without it).</summary>
    internal bool awakened;

    /// <summary>Position in the world's creation order; lists of callbacks keep this order.</summary>
    internal long creationOrder;

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Engine hook: the component is attached and its object is about to wake.</summary>
    internal virtual void OnAttached() { }
    /// <summary>Engine hook: the object's active-in-hierarchy state changed (for non-script components such as colliders).</summary>
    internal virtual void OnActiveChanged(bool active) { }
}

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    private bool isEnabled = true;

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool enableState;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            Lifecycle.SyncEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enableState;

    internal virtual void InvokeOnEnable() { }
    internal virtual void InvokeOnDisable() { }
}
