namespace Wreckyard.Engine;

/// <summary>
/// A template: a named builder that makes a fresh object hierarchy each time it is instantiated.
/// The copy is named after the template, with no suffix.
/// </summary>
public sealed class Prefab
{
    private readonly Func<string, GameObject> makeRoot;
    private readonly Action<GameObject> build;
    private readonly Func<GameObject, IEnumerable<float>>? steps;

    public string name { get; }

    public Prefab(string name, Action<GameObject> build) : this(name, static n => new GameObject(n), build) { }

    /// <summary>
    /// A template built in parts: instantiated as usual it is made at once, and inside a scene built in the
    /// background it can be made a part a frame (see <see cref="InstantiateInSteps"/>).
    /// </summary>
    public Prefab(string name, Func<GameObject, IEnumerable<float>> steps) : this(name, static n => new GameObject(n), root => { foreach (var _ in steps(root)) { } })
    {
        this.steps = steps;
    }

    /// <summary>A template whose root needs a special transform (a UI element's rect).</summary>
    public Prefab(string name, Func<string, GameObject> makeRoot, Action<GameObject> build)
    {
        this.name = name;
        this.makeRoot = makeRoot;
        this.build = build;
    }

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        GameObject go;
        // The whole copy is made first; then it wakes, object by object, in the order it was made.
        using (Lifecycle.SuspendWake())
        {
            go = makeRoot(name);
            build(go);
            if (parent is not null) go.transform.SetParent(parent, worldSpace && position is null);
            if (position is { } p) go.transform.SetPositionAndRotation(p, rotation ?? Quaternion.identity);
        }
        return go;
    }

    /// <summary>
    /// Makes a copy placed at <paramref name="position"/>, a part at each yield, when the scene is being built in
    /// the background (it wakes whole when it is switched in, so nothing sees the copy half made); anywhere
    /// else, or for a template not built in parts, at once. <paramref name="made"/> is handed the copy.
    /// </summary>
    public IEnumerable<float> InstantiateInSteps(Vector3 position, Quaternion rotation, Action<GameObject> made)
    {
        if (steps is null || !SceneManager.BuildingInBackground)
        {
            made(Instantiate(null, position, rotation, true));
            yield break;
        }
        var go = makeRoot(name);
        foreach (var s in steps(go)) yield return s;
        go.transform.SetPositionAndRotation(position, rotation);
        made(go);
    }

    public override string ToString() => $"Prefab '{name}'";
}
