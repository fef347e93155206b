namespace Wreckyard.Engine;

/// <summary>
/// Fades and gates a whole branch of UI: alphas multiply down the tree, and a group that does not block
/// raycasts or is not interactable passes that on to everything under it (unless a group below ignores
/// its parents).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The alpha everything on this object is drawn with: its groups and those above, multiplied.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.isDestroyed) continue;
                a *= g.alphaValue;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return a;
    }

    /// <summary>False when a group on this object or above it makes the branch non-interactable.</summary>
    public static bool AllowsInteraction(Transform t) => EveryGroupAllows(t, raycasts: false);

    /// <summary>False when a group on this object or above it lets pointer rays through the branch.</summary>
    public static bool AllowsRaycasts(Transform t) => EveryGroupAllows(t, raycasts: true);

    // Walks up to the first group that ignores its parents; any enabled group on the way can say no.
    private static bool EveryGroupAllows(Transform t, bool raycasts)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.isDestroyed) continue;
                if (!(raycasts ? g.blocksRaycasts : g.interactable)) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
