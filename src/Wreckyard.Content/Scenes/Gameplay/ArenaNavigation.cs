using Wreckyard.Engine;
using Wreckyard.Engine.Navigation;

namespace Wreckyard.Content.Scenes.Gameplay;

/// <summary>
/// Bakes the arena's walkable grid from its static colliders once they are in the world, and keeps it by
/// the arena's name, so every later level in the same arena plans on the same grid without baking again.
/// </summary>
public sealed class ArenaNavigation : MonoBehaviour
{
    public string key = "";
    public float halfSize = 60f;
    /// <summary>A box of its own to bake over instead of the square of <see cref="halfSize"/> round the origin (a track's bounds).</summary>
    public Vector3 centre, size;
    /// <summary>Which cell centres (x, z) to look at; null: every one in the box.</summary>
    public Func<float, float, bool>? cells;
    public float cellSize = 2f;
    public float agentRadius = 1.2f;

    protected override void Start()
    {
        var settings = NavMeshBuildSettings.Default;
        settings.cellSize = cellSize;
        settings.agentRadius = agentRadius;
        var area = size.sqrMagnitude > 0f ? new Bounds(centre, size) : new Bounds(Vector3.zero, new Vector3(halfSize * 2, 30f, halfSize * 2));
        NavMesh.Bake(key, settings, area, cells);
    }
}
