/*
 * Builds a scene node around one transform and a list of components, and answers lookups over that
 * list, up through the parents and down through the children. Construction and AddComponent fill
 * in the object's own fields first, then hand over to Lifecycle, which wakes components and works
 * out the active state. The tag is held both here and in Lifecycle.Tags, and the property setter
 * keeps the two in step. Component lookups pass over components whose destruction has been
 * requested.
 */
namespace Wreckyard.Engine;

/// <summary>A named, tagged node of a scene: a transform and the components attached to it.</summary>
public sealed class GameObject : Object
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform sits at index 0, because the constructor adds it before any other component.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private string objectTag = Untagged;
    private bool selfActive = true;
    /// <summary>
    /// Cached by Lifecycle.UpdateHierarchyActive: true when this object and its ancestors are all
    /// switched on. SetActive changes selfActive and leaves this flag to that method.
    /// </summary>
    internal bool hierarchyActive;
    /// <summary>Waiting for its scene's wake pass (built whole first, woken in creation order).</summary>
    internal bool wakePending;
    internal SceneData? sceneData;
    internal readonly long creationOrder;

    public Transform transform { get; }
    public int layer;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, new Transform()) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, new Transform())
    {
        // The object is already registered here, so in a live scene with no wake held, each
        // component runs Awake before the next one is added.
        foreach (var t in componentTypes) AddComponent(t);
    }

    private GameObject(string name, Transform transformComponent)
    {
        this.name = name;
        creationOrder = Lifecycle.NextCreationOrder();
        transform = transformComponent;
        transformComponent.Attach(this);
        // The transform shares its object's number, while later components draw their own. If the
        // object gets 5, so does its transform, and the next component made gets 6.
        transformComponent.creationOrder = creationOrder;
        components.Add(transformComponent);
        // Comes last because registering reads the transform and tag and may wake the object at
        // once.
        Lifecycle.Register(this);
    }

    /// <summary>Makes an object whose transform is a subtype (a UI rect transform).</summary>
    public static GameObject WithTransform<TTransform>(string name) where TTransform : Transform, new()
        => new(name, new TTransform());

    public GameObject gameObject => this;

    public Scene scene => new(sceneData);

    public string tag
    {
        get => objectTag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == objectTag) return;
            // The index needs the old tag to find its entry, so it moves before the field changes.
            Lifecycle.Tags.Move(this, objectTag, value);
            objectTag = value;
        }
    }

    public bool CompareTag(string t) => string.Equals(objectTag, t, StringComparison.Ordinal);

    public bool activeSelf => selfActive;

    public bool activeInHierarchy => hierarchyActive;

    public void SetActive(bool value)
    {
        if (isDestroyed || selfActive == value) return;
        selfActive = value;
        var parent = transform.parent;
        // Under an inactive parent only selfActive changes; the stored choice takes effect when
        // the parent is activated.
        Lifecycle.UpdateHierarchyActive(this, parent is null || parent.gameObject.hierarchyActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{name}'");
        component.Attach(this);
        component.creationOrder = Lifecycle.NextCreationOrder();
        components.Add(component);
        // Awake may run inside this call, so the component must already be attached, numbered and
        // listed; a GetComponent from that Awake then finds it.
        Lifecycle.ComponentAdded(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are tested in the order they were added, and T may be an interface. One with
        // destroyRequested set is skipped, although it stays in the list until it is really
        // destroyed.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyRequested) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyRequested) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyRequested) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, because its descendants are
        // inactive too.
        if (!includeInactive && !hierarchyActive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, includeInactive, results);

        static void Collect(GameObject go, bool includeInactive, List<T> into)
        {
            // Depth first: an object's own matches come before those of its children.
            if (!includeInactive && !go.hierarchyActive) return;
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is T match && !go.components[i].destroyRequested) into.Add(match);
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, includeInactive, into);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and takes no account of active state.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in a loaded scene; "A/B" looks for B under a root A.</summary>
    public static GameObject? Find(string name) => Lifecycle.FindByName(name, includeInactive: false);

    /// <summary>Also finds inactive objects; the harness uses this to look behind closed dialogs.</summary>
    public static GameObject? Find(string name, bool includeInactive) => Lifecycle.FindByName(name, includeInactive);

    public static GameObject? FindWithTag(string tag) => Lifecycle.Tags.First(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => Lifecycle.Tags.First(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Lifecycle.Tags.All(tag, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> without allocating; returns how many were found.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        // TagIndex.All only appends, so leftovers from an earlier call must go first.
        results.Clear();
        Lifecycle.Tags.All(tag, results);
        return results.Count;
    }

    /// <summary>
    /// Leaves the tag index untouched. DestroyObject later removes the index entry by the current
    /// tag, so the caller has to keep index and field in step.
    /// </summary>
    internal void SetTagSilently(string t) => objectTag = t;
}
