using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// Arrows at the ends of a scrolling list that show while there is more of it that way, so a card cut by
/// the list's edge reads as "scroll on", not as the list's end.
/// </summary>
public class ScrollCue : MonoBehaviour
{
    public ScrollRect? list;
    public GameObject? before, after;

    private readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate()
    {
        if (list is null || !list || list.content is null || list.viewport is null) return;
        list.viewport.GetWorldCorners(corners);
        float viewLeft = corners[0].x, viewRight = corners[2].x;
        list.content.GetWorldCorners(corners);
        // A pixel's slack, so a list resting at its end shows no arrow that way.
        Show(before, corners[0].x < viewLeft - 1f);
        Show(after, corners[2].x > viewRight + 1f);
    }

    private static void Show(GameObject? cue, bool shown)
    {
        if (cue is not null && cue && cue.activeSelf != shown) cue.SetActive(shown);
    }
}
