using Wreckyard.Engine.Physics;

namespace Wreckyard.Engine.Navigation;

/// <summary>What <see cref="NavMesh.SamplePosition"/> found.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>
/// The walkable grids of the arenas. A grid is baked once from the static colliders and kept under a
/// key (the arena's name) until a grid under another key is baked; agents use the active grid, and bake one for the active scene when there is none
/// (a level loader can bake ahead, so the first agent's step does not pay for it).
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static readonly Dictionary<string, NavGrid> cache = new();

    private static NavGrid? active;
    private static string activeScene = "";

    /// <summary>The grid agents of the active scene plan on; a scene change leaves it behind.</summary>
    public static NavGrid? activeGrid
    {
        get => active is not null && activeScene == SceneManager.GetActiveScene().name ? active : null;
        set
        {
            active = value;
            activeScene = SceneManager.GetActiveScene().name;
        }
    }

    [StaticReset(Order = -80)]
    internal static void ResetStatics() => ClearCache();

    /// <summary>Drops the cached grids (after an arena's static colliders changed).</summary>
    public static void ClearCache()
    {
        cache.Clear();
        active = null;
        activeScene = "";
    }

    /// <summary>
    /// The grid kept under <paramref name="key"/>, baking it from the static colliders (inside
    /// <paramref name="area"/>, else around all of them) the first time; it becomes the active grid.
    /// <paramref name="cells"/>, when given, says which cell centres (x, z) are worth looking at: the rest
    /// stay unwalkable without a probe, so a long thin track bakes in the time its road needs.
    /// </summary>
    public static NavGrid Bake(string key, NavMeshBuildSettings settings, Bounds? area = null, Func<float, float, bool>? cells = null)
    {
        if (!cache.TryGetValue(key, out var grid))
        {
            // One grid is kept: an arena's levels share theirs, but a race track's grid is megabytes that no
            // other level uses, and keeping each one the player has driven made the heap climb level by level.
            cache.Clear();
            grid = Build(settings, area, cells);
            cache[key] = grid;
        }
        activeGrid = grid;
        return grid;
    }

    public static bool TryGetCached(string key, out NavGrid grid) => cache.TryGetValue(key, out grid!);

    /// <summary>The active grid, baked for the active scene with default settings if there is none yet.</summary>
    internal static NavGrid? GridFor(float agentRadius)
    {
        if (activeGrid is { } grid) return grid;
        if (PhysicsWorld.current is null) return null;
        var settings = NavMeshBuildSettings.Default;
        settings.agentRadius = agentRadius;
        return Bake(SceneManager.GetActiveScene().name + "#r" + agentRadius.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), settings);
    }

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var grid = GridFor(NavMeshBuildSettings.Default.agentRadius);
        if (grid is null) return false;
        int rings = (int)MathF.Ceiling(maxDistance / grid.cellSize) + 1;
        if (!grid.Nearest(sourcePosition, out int x, out int z, rings)) return false;
        var p = grid.CellCenter(x, z);
        if (grid.ToCell(sourcePosition, out int sx, out int sz) && sx == x && sz == z) p = new Vector3(sourcePosition.x, p.y, sourcePosition.z);
        float d = Vector3.Distance(p, sourcePosition);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = p, distance = d, hit = true };
        return true;
    }

    private static NavGrid Build(NavMeshBuildSettings s, Bounds? area, Func<float, float, bool>? cells)
    {
        if (!(s.cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(s), "The cell size must be positive");
        var physics = PhysicsWorld.Get();
        physics.Flush();
        Bounds box;
        if (area is { } a) box = a;
        else
        {
            box = default;
            bool any = false;
            foreach (var c in physics.StaticColliders)
            {
                if (c.isTrigger) continue;
                if (!any) { box = c.bounds; any = true; }
                else box.Encapsulate(c.bounds);
            }
            if (!any) box = new Bounds(Vector3.zero, Vector3.one * s.cellSize);
        }
        int width = Math.Max(1, (int)MathF.Ceiling(box.size.x / s.cellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling(box.size.z / s.cellSize));
        if ((long)width * depth > 4_000_000)
            throw new InvalidOperationException($"A walkable grid of {width}×{depth} cells is too large; use larger cells");
        var walkable = new bool[width * depth];
        var height = new float[width * depth];
        float top = box.max.y + 1f, reach = box.size.y + 2f;
        float minUp = MathF.Cos(s.agentSlope * Mathf.Deg2Rad);
        float r = MathF.Max(0.01f, s.agentRadius);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                float px = box.min.x + (x + 0.5f) * s.cellSize, pz = box.min.z + (z + 0.5f) * s.cellSize;
                if (cells is not null && !cells(px, pz)) continue;
                if (!physics.RaycastStatic(new Vector3(px, top, pz), Vector3.down, reach, out var hit)) continue;
                height[i] = hit.point.y;
                if (hit.normal.y < minUp) continue;
                // the agent's body, a sphere resting just above a kerb's height, must touch nothing solid
                float lift = s.agentClimb + MathF.Max(r, s.agentHeight * 0.5f);
                walkable[i] = !physics.CheckStaticSphere(new Vector3(px, hit.point.y + lift, pz), r);
            }
        return new NavGrid(s, box.min.x, box.min.z, width, depth, walkable, height);
    }
}
