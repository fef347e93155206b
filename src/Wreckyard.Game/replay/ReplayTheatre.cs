using Wreckyard.Engine;

namespace Wreckyard.Game;

public sealed class ReplayTheatre : MonoBehaviour
{
    public static ReplayTheatre? current;
    internal void ShowPose() { }
}
