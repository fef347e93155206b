namespace Wreckyard.Engine;

/// <summary>
/// A template: a named builder that makes a fresh object hierarchy each time it is instantiated.
/// The copy is named after the template, with no suffix.
/// </summary>
public sealed class Prefab
{
    private readonly Func<string, GameObject> makeRoot;
    private readonly Action<GameObject> build;

    public string name { get; }

    public Prefab(string name, Action<GameObject> build) : this(name, static n => new GameObject(n), build) { }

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

    public override string ToString() => $"Prefab '{name}'";
}
