using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>A fail line: an opponent reaching it before the player has finished fails the level.</summary>
public class LevelFailTriger : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Triggers.Entering(other).CompareTag("Enemy") || Constant.islevelComplete) return;
        if (GamePlayHud.gph.Exists()) GamePlayHud.gph.ShowRaceLost();
    }
}
