using Wreckyard.Engine;

namespace Wreckyard.Vehicles;

/// <summary>A loop of waypoints for AI drivers, in driving order.</summary>
public class AIWaypointsContainer : MonoBehaviour
{
    public List<Transform> waypoints = new();

    /// <summary>Takes the children as the waypoints when none are set.</summary>
    protected override void Awake()
    {
        if (waypoints.Count > 0) return;
        for (int i = 0; i < transform.childCount; i++) waypoints.Add(transform.GetChild(i));
    }
}
