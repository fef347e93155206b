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
    public float cellSize = 2f;
    public float agentRadius = 1.2f;

    protected override void Start()
    {
        var settings = NavMeshBuildSettings.Default;
        settings.cellSize = cellSize;
        settings.agentRadius = agentRadius;
        NavMesh.Bake(key, settings, new Bounds(new Vector3(0, 0, 0), new Vector3(halfSize * 2, 30f, halfSize * 2)));
    }
}
