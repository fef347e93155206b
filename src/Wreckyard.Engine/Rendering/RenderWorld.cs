namespace Wreckyard.Engine.Rendering;

/// <summary>
/// What there is to draw, kept up to date as components are enabled, disabled and destroyed: the live
/// renderers, cameras, lights and particle systems, each list in creation order. A backend walks these
/// every frame with index loops, which allocate nothing.
/// </summary>
public static class RenderWorld
{
    internal static readonly List<MeshRenderer> renderers = new(1024);
    internal static readonly List<Camera> cameras = new(8);
    internal static readonly List<Light> lights = new(16);
    internal static readonly List<ParticleSystem> particleSystems = new(128);

    public static IReadOnlyList<MeshRenderer> Renderers => renderers;
    /// <summary>Enabled cameras in creation order (a backend sorts by depth when it draws).</summary>
    public static IReadOnlyList<Camera> Cameras => cameras;
    public static IReadOnlyList<Light> Lights => lights;
    /// <summary>Particle systems on active objects, playing or not (a stopped one may still have particles dying out).</summary>
    public static IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Bumped whenever any list changed, so a backend can keep its own sorted copies.</summary>
    public static int version { get; private set; }

    /// <summary>Raised when a mesh or texture is destroyed, so the backend frees what it holds for it.</summary>
    public static event Action<Object>? assetReleased;

    internal static void NotifyAssetReleased(Object asset) => assetReleased?.Invoke(asset);

    internal static void Add<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].creationOrder > item.creationOrder) i--;
        list.Insert(i, item);
        version++;
    }

    internal static void Remove<T>(List<T> list, T item) where T : Component
    {
        if (list.Remove(item)) version++;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
        particleSystems.Clear();
        version = 0;
        assetReleased = null;
    }
}
