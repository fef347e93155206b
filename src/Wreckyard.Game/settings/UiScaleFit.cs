using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// Sizes a panel by the player's UI scale, as far as it fits: it grows round its pivot until an edge would
/// leave its room (its parent, or the part of it set in <see cref="room"/>), so a large scale on a small
/// screen stops where the panel still fits and nothing is pushed over anything else. A pop-in on the same
/// panel grows to the scaled size.
/// </summary>
public class UiScaleFit : MonoBehaviour
{
    /// <summary>Where the panel may reach, as fractions of its parent (0..1 each way).</summary>
    public Rect room = new(0f, 0f, 1f, 1f);
    /// <summary>Canvas units kept clear at the top of the room (the ad banner's strip): a grown panel stops under it.</summary>
    public float topInset;
    public float scale = 1f;

    protected override void OnEnable()
    {
        DisplaySettings.uiScaleChanged += Refit;
        Screen.resized += Refit;
        Fit();
    }

    protected override void OnDisable()
    {
        DisplaySettings.uiScaleChanged -= Refit;
        Screen.resized -= Refit;
    }

    private void Refit()
    {
        Fit();
        transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Works out the scale and hands it to the pop-in.</summary>
    public void Fit()
    {
        // Inside a panel that already follows the scale, only the rest of it is this panel's.
        float want = DisplaySettings.UiScale / Inherited();
        scale = want <= 1f ? want : Math.Min(want, Room());
        if (GetComponent<TweenManager>() is { isScale: true } pop)
        {
            pop.endScale = scale;
            pop.startScale = 0.8f * scale;
        }
        else transform.localScale = new Vector3(scale, scale, 1f);
    }

    private float Inherited()
    {
        var panel = transform.parent is { } p ? p.GetComponentInParent<PanelScaleFit>() : null;
        return panel is not null && panel.scale > 0f ? panel.scale : 1f;
    }

    // The largest scale at which every edge stays inside the room, growing round the pivot.
    private float Room()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return 1f;
        var box = rt.rect;
        var area = parent.rect;
        var p = (Vector2)rt.localPosition;
        float xMin = area.xMin + room.xMin * area.width, xMax = area.xMin + room.xMax * area.width;
        float yMin = area.yMin + room.yMin * area.height, yMax = Math.Min(area.yMin + room.yMax * area.height, area.yMax - topInset);
        float fit = float.MaxValue;
        fit = Math.Min(fit, Limit(p.x - xMin, -box.xMin));
        fit = Math.Min(fit, Limit(xMax - p.x, box.xMax));
        fit = Math.Min(fit, Limit(p.y - yMin, -box.yMin));
        fit = Math.Min(fit, Limit(yMax - p.y, box.yMax));
        return Math.Max(1f, fit);
    }

    private static float Limit(float space, float reach) => reach > 0.01f ? space / reach : float.MaxValue;
}
