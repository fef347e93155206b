namespace Wreckyard.Engine.Navigation;

/// <summary>How a walkable grid is baked.</summary>
public struct NavMeshBuildSettings
{
    /// <summary>Edge of a grid cell, in metres.</summary>
    public float cellSize;
    /// <summary>Cells closer than this to a wall are not walkable, so a path keeps the agent's body clear.</summary>
    public float agentRadius;
    public float agentHeight;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float agentSlope;
    /// <summary>Highest kerb an agent rolls over.</summary>
    public float agentClimb;

    public static NavMeshBuildSettings Default => new() { cellSize = 1f, agentRadius = 1f, agentHeight = 1f, agentSlope = 45f, agentClimb = 0.4f };
}

/// <summary>
/// A walkable grid over an arena: per cell the ground height and whether an agent fits there. Paths are
/// found with A* over the eight neighbours (no cutting past blocked corners) and pulled straight where the
/// line between two points crosses only walkable cells. The search buffers belong to the grid and are
/// reused, so finding a path allocates nothing.
/// </summary>
public sealed class NavGrid
{
    public readonly float cellSize;
    public readonly int width, depth;
    public readonly float originX, originZ;
    public readonly NavMeshBuildSettings settings;
    private readonly bool[] walkable;
    private readonly float[] height;
    private readonly float maxRise;

    // search buffers
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;      // stamp of the search that reached the cell
    private readonly int[] closed;    // stamp of the search that closed it
    private int stamp;
    private int[] heapCell;
    private float[] heapKey;
    private int heapCount;
    private readonly List<int> cellPath;

    internal NavGrid(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth, bool[] walkable, float[] height)
    {
        this.settings = settings;
        cellSize = settings.cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        this.walkable = walkable;
        this.height = height;
        maxRise = cellSize * 1.4143f * MathF.Tan(settings.agentSlope * Mathf.Deg2Rad) + settings.agentClimb;
        int n = width * depth;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        // Sized for the worst a plan can need (a path through every cell; each cell reached from up to its
        // eight neighbours), so planning in play never grows a buffer.
        cellPath = new List<int>(n);
        heapCell = new int[Math.Max(64, n * 8)];
        heapKey = new float[heapCell.Length];
    }

    public int walkableCount
    {
        get
        {
            int c = 0;
            foreach (var w in walkable) if (w) c++;
            return c;
        }
    }

    public bool IsWalkable(Vector3 position) => ToCell(position, out int x, out int z) && walkable[z * width + x];

    public bool IsWalkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    /// <summary>The cell holding a point; false when the point is outside the grid.</summary>
    public bool ToCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.x - originX) / cellSize);
        z = (int)MathF.Floor((position.z - originZ) / cellSize);
        return (uint)x < (uint)width && (uint)z < (uint)depth;
    }

    public Vector3 CellCenter(int x, int z) => new(originX + (x + 0.5f) * cellSize, height[z * width + x], originZ + (z + 0.5f) * cellSize);

    /// <summary>The walkable cell nearest to a point (searching outward ring by ring), or false when none is within <paramref name="maxCells"/>.</summary>
    public bool Nearest(Vector3 position, out int cx, out int cz, int maxCells = 64)
    {
        int x0 = (int)MathF.Floor((position.x - originX) / cellSize);
        int z0 = (int)MathF.Floor((position.z - originZ) / cellSize);
        cx = cz = -1;
        float best = float.MaxValue;
        for (int ring = 0; ring <= maxCells; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    int x = x0 + dx, z = z0 + dz;
                    if (!IsWalkable(x, z)) continue;
                    // not the top of a wall above the agent's head
                    if (height[z * width + x] > position.y + maxRise + settings.agentHeight) continue;
                    var c = CellCenter(x, z);
                    float d = (c.x - position.x) * (c.x - position.x) + (c.z - position.z) * (c.z - position.z);
                    if (d < best) { best = d; cx = x; cz = z; }
                }
            // a cell in the next ring can still be nearer than a corner of this one; one more ring settles it
            if (cx >= 0 && ring * cellSize > MathF.Sqrt(best) + cellSize) return true;
        }
        return cx >= 0;
    }

    private bool Step(int from, int to) => walkable[to] && MathF.Abs(height[to] - height[from]) <= maxRise;

    /// <summary>
    /// Corners of a path from <paramref name="start"/> to <paramref name="goal"/> (both ends included).
    /// When the goal cannot be reached the path ends at the reachable cell nearest to it. False when the
    /// start is nowhere near walkable ground.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!Nearest(start, out int sx, out int sz) || !Nearest(goal, out int gx, out int gz, 256)) return false;
        int s = sz * width + sx, t = gz * width + gx;
        bool goalInside = ToCell(goal, out int ux, out int uz) && ux == gx && uz == gz;
        int end = Search(s, t);

        cellPath.Clear();
        for (int c = end; c != -1; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();

        // pull the path straight: from each kept point, jump to the furthest cell still in sight
        corners.Add(new Vector3(start.x, height[s], start.z));
        int from = 0;
        while (from < cellPath.Count - 1)
        {
            int next = from + 1;
            while (next + 1 < cellPath.Count && LineOfSight(cellPath[from], cellPath[next + 1])) next++;
            int cell = cellPath[next];
            corners.Add(CellCenter(cell % width, cell / width));
            from = next;
        }
        if (end == t && goalInside)
        {
            // aim at the goal itself rather than its cell's centre
            if (corners.Count > 1) corners.RemoveAt(corners.Count - 1);
            corners.Add(new Vector3(goal.x, height[t], goal.z));
        }
        else if (corners.Count == 1) corners.Add(CellCenter(end % width, end / width));
        return true;
    }

    /// <summary>A* with the octile distance; returns the goal, or the cell nearest to it when it is out of reach.</summary>
    private int Search(int s, int t)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        heapCount = 0;
        int tx = t % width, tz = t / width;
        g[s] = 0f;
        parent[s] = -1;
        seen[s] = stamp;
        Push(s, Heuristic(s, tx, tz));
        int best = s;
        float bestH = Heuristic(s, tx, tz);
        const float diagonal = 1.41421356f;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == stamp) continue;
            closed[c] = stamp;
            if (c == t) return t;
            float h = Heuristic(c, tx, tz);
            if (h < bestH - 1e-4f || (h < bestH + 1e-4f && g[c] < g[best])) { bestH = h; best = c; }
            int cx = c % width, cz = c / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                    int n = nz * width + nx;
                    if (closed[n] == stamp || !Step(c, n)) continue;
                    // no squeezing diagonally between two blocked cells
                    if (dx != 0 && dz != 0 && (!walkable[cz * width + nx] || !walkable[nz * width + cx])) continue;
                    float cost = g[c] + (dx != 0 && dz != 0 ? diagonal : 1f);
                    if (seen[n] == stamp && cost >= g[n]) continue;
                    seen[n] = stamp;
                    g[n] = cost;
                    parent[n] = c;
                    Push(n, cost + Heuristic(n, tx, tz));
                }
        }
        return best;
    }

    private float Heuristic(int c, int tx, int tz)
    {
        int dx = Math.Abs(c % width - tx), dz = Math.Abs(c / width - tz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>Whether the straight line between two cells' centres crosses only walkable cells of gentle rise.</summary>
    public bool LineOfSight(int a, int b) => LineOfSight(a % width, a / width, b % width, b / width);

    public bool LineOfSight(Vector3 from, Vector3 to)
        => ToCell(from, out int ax, out int az) && ToCell(to, out int bx, out int bz) && LineOfSight(ax, az, bx, bz);

    private bool LineOfSight(int x0, int z0, int x1, int z1)
    {
        // walk every cell the segment between the two centres passes through, in order
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int sx = x1 > x0 ? 1 : -1, sz = z1 > z0 ? 1 : -1;
        int x = x0, z = z0, prev = z0 * width + x0;
        if (!walkable[prev]) return false;
        for (int ix = 0, iz = 0; ix < dx || iz < dz;)
        {
            long decision = (1 + 2L * ix) * dz - (1 + 2L * iz) * dx;
            if (decision == 0)
            {
                // exactly through a corner: both cells beside it must be open
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; ix++; iz++;
            }
            else if (decision < 0) { x += sx; ix++; }
            else { z += sz; iz++; }
            int cell = z * width + x;
            if (!Step(prev, cell)) return false;
            prev = cell;
        }
        return true;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCell.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapCell[i] = heapCell[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int lastCell = heapCell[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapCell[i] = heapCell[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapCell[i] = lastCell;
            heapKey[i] = lastKey;
        }
        return top;
    }
}
