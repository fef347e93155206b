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
        var content = list.content;
        if (content.childCount == 0) return;
        // The cards, not the content's margins: an arrow only where a card lies beyond the edge (a pixel's slack).
        ((RectTransform)content.GetChild(0)).GetWorldCorners(corners);
        Show(before, corners[0].x < viewLeft - 1f);
        ((RectTransform)content.GetChild(content.childCount - 1)).GetWorldCorners(corners);
        Show(after, corners[2].x > viewRight + 1f);
    }

    private static void Show(GameObject? cue, bool shown)
    {
        if (cue is not null && cue && cue.activeSelf != shown) cue.SetActive(shown);
    }
}
