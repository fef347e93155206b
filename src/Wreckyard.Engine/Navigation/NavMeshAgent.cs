namespace Wreckyard.Engine.Navigation;

/// <summary>
/// Finds the way to a destination over the active walkable grid and says which way to go:
/// <see cref="desiredVelocity"/> points at the next corner of the path at the agent's speed. The agent's
/// position is always its transform's, so an agent on a child of a car follows the car; with
/// <see cref="updatePosition"/> on (the default) it also moves its transform along the path itself.
/// </summary>
public class NavMeshAgent : MonoBehaviour
{
    /// <summary>A destination set again within this time and cell keeps the path it has.</summary>
    public const float ReplanInterval = 0.25f;

    public float radius = 0.5f;
    public float height = 2f;
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float baseOffset;
    public bool autoBraking = true;
    public int avoidancePriority = 50;
    public bool updatePosition = true;
    public bool updateRotation = true;

    private readonly List<Vector3> corners = new(32);
    private int corner;
    private Vector3 target;
    private Vector3 plannedTarget;
    private float plannedAt = float.NegativeInfinity;
    private bool hasTarget;
    private bool stopped;
    private Vector3 moveVelocity;
    private NavGrid? plannedOn;
    /// <summary>How many times a path was planned (the tests watch the re-planning rule with it).</summary>
    internal int plans;

    /// <summary>Setting it is the same as <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => hasTarget ? target : transform.position;
        set => SetDestination(value);
    }

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool hasPath => hasTarget && corners.Count > 1;
    public bool pathPending => false;
    public bool isOnNavMesh => NavMesh.GridFor(radius) is { } g && g.Nearest(transform.position, out _, out _, 2);
    public Vector3 nextPosition => transform.position;
    public Vector3 velocity => updatePosition ? moveVelocity : desiredVelocity;

    /// <summary>The corner the agent heads for now.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            Advance();
            return hasPath ? corners[corner] : transform.position;
        }
    }

    /// <summary>
    /// Heads for <paramref name="target"/>. The path is planned again only when the destination has moved
    /// more than a cell since the last plan or a quarter of a second has passed, so calling this every
    /// step costs little.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = NavMesh.GridFor(radius);
        if (grid is null) return false;
        this.target = target;
        bool first = !hasTarget || plannedOn != grid;
        hasTarget = true;
        float cell = grid.cellSize;
        var moved = target - plannedTarget;
        bool far = moved.x * moved.x + moved.z * moved.z > cell * cell;
        if (first || far || Time.time - plannedAt >= ReplanInterval - 1e-4f) return Plan(grid);
        // a small move keeps the path and aims its last corner at the new spot
        if (corners.Count > 1 && grid.IsWalkable(target))
        {
            var last = corners[^1];
            corners[^1] = new Vector3(target.x, last.y, target.z);
        }
        return true;
    }

    private bool Plan(NavGrid grid)
    {
        plans++;
        plannedOn = grid;
        plannedTarget = target;
        plannedAt = Time.time;
        corner = 1;
        bool ok = grid.FindPath(transform.position, target, corners);
        if (!ok) corners.Clear();
        return ok;
    }

    /// <summary>Fills <paramref name="results"/> with the corners of the current path, from the agent's start to its end.</summary>
    public int GetPathCorners(List<Vector3> results)
    {
        results.Clear();
        results.AddRange(corners);
        return results.Count;
    }

    public void ResetPath()
    {
        hasTarget = false;
        corners.Clear();
        moveVelocity = Vector3.zero;
    }

    /// <summary>Moves the agent (and its transform) to a point at once, keeping its destination.</summary>
    public bool Warp(Vector3 newPosition)
    {
        transform.position = newPosition;
        if (hasTarget && NavMesh.GridFor(radius) is { } grid) Plan(grid);
        return true;
    }

    /// <summary>Distance left along the path from where the agent is now.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return hasTarget ? Flat(target - transform.position) : 0f;
            Advance();
            float d = Flat(corners[corner] - transform.position);
            for (int i = corner + 1; i < corners.Count; i++) d += Flat(corners[i] - corners[i - 1]);
            return d;
        }
    }

    /// <summary>At the agent's speed toward the next corner, level with the ground; zero when there, stopped or lost.</summary>
    public Vector3 desiredVelocity
    {
        get
        {
            if (stopped || !hasPath) return Vector3.zero;
            Advance();
            var pos = transform.position;
            var to = corners[corner] - pos;
            to.y = 0f;
            float d = to.magnitude;
            bool last = corner == corners.Count - 1;
            if (last && d <= MathF.Max(stoppingDistance, 0.01f)) return Vector3.zero;
            if (d < 1e-5f) return Vector3.zero;
            float s = speed;
            if (last && autoBraking && acceleration > 0f) s = MathF.Min(s, MathF.Sqrt(2f * acceleration * MathF.Max(0f, d - stoppingDistance)));
            return to * (s / d);
        }
    }

    /// <summary>Moves on to a later corner once it is in a straight, clear line from where the agent is.</summary>
    private void Advance()
    {
        if (corners.Count < 2 || plannedOn is null) return;
        var pos = transform.position;
        float reach = plannedOn.cellSize * 0.5f;
        while (corner < corners.Count - 1)
        {
            var c = corners[corner];
            float dx = c.x - pos.x, dz = c.z - pos.z;
            if (dx * dx + dz * dz > reach * reach && !plannedOn.LineOfSight(pos, corners[corner + 1])) break;
            corner++;
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

    protected override void Update()
    {
        if (!updatePosition) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var want = desiredVelocity;
        moveVelocity = Vector3.MoveTowards(moveVelocity, want, acceleration * dt);
        if (moveVelocity.sqrMagnitude < 1e-10f) return;
        var p = transform.position + moveVelocity * dt;
        if (plannedOn is not null && plannedOn.ToCell(p, out int x, out int z) && plannedOn.IsWalkable(x, z))
            p.y = plannedOn.CellCenter(x, z).y + baseOffset;
        transform.position = p;
        if (updateRotation && angularSpeed > 0f)
        {
            var flat = new Vector3(moveVelocity.x, 0f, moveVelocity.z);
            if (flat.sqrMagnitude > 1e-6f)
                transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(flat), angularSpeed * dt);
        }
    }
}
