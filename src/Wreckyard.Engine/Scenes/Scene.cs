namespace Wreckyard.Engine;

/// <summary>The engine's record of one scene: its objects and the ones still waiting to wake.</summary>
internal sealed class SceneData
{
    public readonly string name;
    public readonly List<GameObject> roots = new(256);
    public readonly List<GameObject> pendingWake = new(256);
    /// <summary>Live scenes update, render and answer searches; a scene built in the background is not live yet.</summary>
    public bool live;

    public SceneData(string name) => this.name = name;
}

/// <summary>A handle on a scene, as <c>SceneManager.GetActiveScene()</c> returns it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly SceneData? data;

    internal Scene(SceneData? data) => this.data = data;

    public string name => data?.name ?? "";
    public bool isLoaded => data?.live ?? false;
    public bool IsValid() => data is not null;
    public int rootCount => data?.roots.Count ?? 0;

    public GameObject[] GetRootGameObjects() => data?.roots.ToArray() ?? Array.Empty<GameObject>();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (data is not null) results.AddRange(data.roots);
    }

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.GetHashCode() ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
}

/// <summary>
/// A scene's builder: makes its objects. A builder written as an iterator may yield its progress (0..1)
/// between chunks, so a background load spreads the work over several frames.
/// </summary>
public delegate IEnumerable<float> SceneBuilder();

/// <summary>The catalogue of named scenes the game can load.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private static readonly List<string> order = new();

    public static void Register(string name, SceneBuilder builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    /// <summary>A builder that makes everything in one go.</summary>
    public static void Register(string name, Action build) => Register(name, () => Once(build));

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }

    public static bool Contains(string name) => builders.ContainsKey(name);

    public static IReadOnlyList<string> Names => order;

    internal static SceneBuilder? Get(string name) => builders.TryGetValue(name, out var b) ? b : null;

    /// <summary>The catalogue is content, registered once per process; it survives harness resets.</summary>
    public static void Clear() { builders.Clear(); order.Clear(); }
}
