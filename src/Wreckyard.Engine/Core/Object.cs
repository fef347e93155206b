namespace Wreckyard.Engine;

/// <summary>
/// Base of everything that lives in a scene or is an engine asset. A destroyed object compares equal to
/// null and converts to false, so "if it still exists" is a plain null test.
/// </summary>
public class Object
{
    private static int nextInstanceId;
    private string objectName = "";
    private readonly int instanceId = ++nextInstanceId;

    /// <summary>Set when the object has really gone (end of the frame its Destroy was asked in).</summary>
    internal bool isDestroyed;
    /// <summary>Set as soon as Destroy is asked, so it is not queued twice.</summary>
    internal bool destroyRequested;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    public static bool operator ==(Object? a, Object? b)
    {
        bool aMissing = a is null || a.isDestroyed, bMissing = b is null || b.isDestroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.isDestroyed;

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && isDestroyed;

    public override int GetHashCode() => instanceId;

    /// <summary>Removes the object at the end of this frame, or after <paramref name="t"/> seconds of game time.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || obj.isDestroyed) return;
        Lifecycle.RequestDestroy(obj, t);
    }

    /// <summary>Removes the object now; for the engine's own teardown and for tests.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(Object target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null) return;
        SceneManager.MoveToPersistentScene(go.transform.root.gameObject);
    }

    /// <summary>Called when the object really goes; assets release what they hold.</summary>
    internal virtual void OnObjectDestroyed() { }

    public static GameObject Instantiate(Prefab original) => original.Instantiate(null, null, null, false);
    public static GameObject Instantiate(Prefab original, Transform? parent) => original.Instantiate(parent, null, null, false);
    public static GameObject Instantiate(Prefab original, Transform? parent, bool instantiateInWorldSpace) => original.Instantiate(parent, null, null, instantiateInWorldSpace);
    public static GameObject Instantiate(Prefab original, Vector3 position, Quaternion rotation) => original.Instantiate(null, position, rotation, true);
    public static GameObject Instantiate(Prefab original, Vector3 position, Quaternion rotation, Transform? parent) => original.Instantiate(parent, position, rotation, true);

    /// <summary>Copies an asset (a material, a mesh) that knows how to copy itself.</summary>
    public static T Instantiate<T>(T original) where T : Object, ICopyable<T> => original.Copy();

    /// <summary>The first live component of type T on an active object of a loaded scene, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = Lifecycle.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is T match && Lifecycle.IsFindable(c.gameObjectOrNull, includeInactive)) return match;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var all = Lifecycle.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T match && Lifecycle.IsFindable(all[i].gameObjectOrNull, includeInactive)) result.Add(match);
        return result.ToArray();
    }
}

/// <summary>An asset that can make an independent copy of itself (materials, meshes).</summary>
public interface ICopyable<out T> where T : Object
{
    T Copy();
}
