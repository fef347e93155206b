using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// What a player who knows the pads does with them: a live boost pad ("boost") that makes the way to where it
/// is going little longer is driven over on the way. Shared by the scripted drivers of the skills
/// that use boost pads.
/// </summary>
public sealed class ScriptedBoostPads
{
    /// <summary>The longest way round (the way over the pad against the straight way) and the farthest pad (m) worth taking.</summary>
    public const float Detour = 1.35f, Reach = 50f;

    private readonly List<GameObject> pads = new(8);

    /// <summary>Pads steered for so far (for the bench and the tests).</summary>
    public int padsSought { get; private set; }
    private GameObject? sought;

    /// <summary>Where to steer for: the live pad that lengthens the way to <paramref name="goal"/> least, if little enough, or the goal itself.</summary>
    public Vector3 Via(Transform car, Vector3 goal)
    {
        GameObject.FindGameObjectsWithTag("boost", pads);
        var here = car.position;
        float straight = Flat(goal - here);
        if (straight < 1f) return goal;
        GameObject? best = null;
        float bestWay = straight * Detour;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad || !pad.activeInHierarchy) continue;
            var at = pad.transform.position;
            float d = Flat(at - here);
            // Not one under the car already, nor one out of reach.
            if (d < 3f || d > Reach) continue;
            float way = d + Flat(goal - at);
            if (way < bestWay)
            {
                bestWay = way;
                best = pad;
            }
        }
        if (best is null) return goal;
        if (!ReferenceEquals(best, sought))
        {
            sought = best;
            padsSought++;
        }
        return best.transform.position;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);
}
