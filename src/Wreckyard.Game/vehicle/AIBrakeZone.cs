using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>Marks a trigger volume on the opponents' routes where they slow to <see cref="targetSpeed"/>.</summary>
public class AIBrakeZone : MonoBehaviour
{
    /// <summary>Speed reading wanted inside the zone.</summary>
    public float targetSpeed = 50f;
}
