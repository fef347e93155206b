using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// Sizes a full-screen menu panel by the player's UI scale. The panel is laid out on a screen 1/scale the
/// size and drawn scale times as large, so what hangs from a corner stays in that corner and the panel's
/// parts grow or shrink together. A large scale stops where two of its parts would meet that stood apart,
/// or one would leave the screen or run under the ad banner's strip at the top.
/// </summary>
public class PanelScaleFit : MonoBehaviour
{
    /// <summary>Canvas units kept clear at the top of the screen (the ad banner's strip).</summary>
    public float topInset;
    public float scale = 1f;

    private readonly List<RectTransform> parts = new();
    private readonly List<Rect> boxes = new();
    private readonly Vector3[] corners = new Vector3[4];

    protected override void OnEnable()
    {
        DisplaySettings.uiScaleChanged += Fit;
        Screen.resized += Fit;
        Fit();
    }

    protected override void OnDisable()
    {
        DisplaySettings.uiScaleChanged -= Fit;
        Screen.resized -= Fit;
    }

    // The canvas takes the screen's size once it is drawn: lay out again on it.
    protected override void Start() => Fit();

    // A part that comes or goes (a button shown only while an offer stands) may leave more or less room.
    protected override void LateUpdate()
    {
        if (ShownParts() != shownParts) Fit();
    }

    private long shownParts;
    private float lastLogged;

    private long ShownParts()
    {
        long bits = 0;
        int n = Math.Min(transform.childCount, 56);
        for (int i = 0; i < n; i++)
            if (transform.GetChild(i).gameObject.activeSelf) bits |= 1L << i;
        return bits | ((long)transform.childCount << 56);
    }

    /// <summary>The largest scale up to the player's at which the panel still fits, applied.</summary>
    public void Fit()
    {
        if (transform is not RectTransform || transform.parent is not RectTransform) return;
        float want = DisplaySettings.UiScale;
        if (want > 1f)
        {
            Apply(1f);
            Measure(boxes);
            var start = new List<Rect>(boxes);
            if (!Fits(want, start))
            {
                float low = 1f, high = want;
                for (int i = 0; i < 12; i++)
                {
                    float mid = (low + high) * 0.5f;
                    if (Fits(mid, start)) low = mid;
                    else high = mid;
                }
                if (Math.Abs(low - lastLogged) > 0.001f)
                    Debug.Log($"UI scale: {name} takes {low:P0} of {want:P0} ({limit})");
                lastLogged = low;
                want = low;
            }
        }
        Apply(want);
        shownParts = ShownParts();
        // A pop-up inside the panel sizes itself by the player's scale: it learns this panel's share.
        foreach (var inner in GetComponentsInChildren<UiScaleFit>(includeInactive: true)) inner.Fit();
    }

    private void Apply(float s)
    {
        var rt = (RectTransform)transform;
        var room = ((RectTransform)rt.parent!).rect.size;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = room * (1f / s - 1f);
        rt.localScale = new Vector3(s, s, 1f);
        scale = s;
    }

    private bool Fits(float s, List<Rect> atOne)
    {
        Apply(s);
        Measure(boxes);
        var room = World((RectTransform)transform.parent!);
        float strip = topInset * transform.parent!.lossyScale.y;
        float margin = EdgeMargin * transform.parent!.lossyScale.x;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var was = atOne[i];
            // A part keeps the room it had from each edge, up to a margin: grown, nothing sits on the edge.
            if (Inside(was, room) && !Inside(b, Keep(room, was, margin))) return Stop(i, "the screen's edge");
            if (was.yMax <= room.yMax - strip + 0.5f && b.yMax > room.yMax - strip + 0.5f) return Stop(i, "the banner strip");
            for (int j = i + 1; j < boxes.Count; j++)
                if (!Touch(was, atOne[j]) && Touch(b, boxes[j])) return Stop(i, "'" + parts[j].name + "'");
        }
        return true;
    }

    /// <summary>What stopped the last fit short of the player's scale, for the log.</summary>
    public string limit = "";

    private bool Stop(int part, string what)
    {
        limit = "'" + parts[part].name + "' would reach " + what;
        return false;
    }

    // Each part's box on the screen at its rest size: a part's own pulse or pop-in does not count.
    private void Measure(List<Rect> into)
    {
        parts.Clear();
        into.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform part || !part.gameObject.activeSelf) continue;
            if (part.GetComponent<UiScaleFit>() is not null) continue; // a pop-up lies over the panel by design
            var r = part.rect;
            var lp = part.localPosition;
            var a = transform.TransformPoint(new Vector3(lp.x + r.xMin, lp.y + r.yMin, 0f));
            var b = transform.TransformPoint(new Vector3(lp.x + r.xMax, lp.y + r.yMax, 0f));
            parts.Add(part);
            into.Add(Rect.MinMaxRect(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Max(a.x, b.x), Math.Max(a.y, b.y)));
        }
    }

    private Rect World(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    /// <summary>Canvas units a grown part keeps from the screen's edges (less if it stood closer at its rest size).</summary>
    public const float EdgeMargin = 20f;

    private static Rect Keep(Rect room, Rect was, float margin) => Rect.MinMaxRect(
        room.xMin + Math.Clamp(was.xMin - room.xMin, 0f, margin), room.yMin + Math.Clamp(was.yMin - room.yMin, 0f, margin),
        room.xMax - Math.Clamp(room.xMax - was.xMax, 0f, margin), room.yMax - Math.Clamp(room.yMax - was.yMax, 0f, margin));

    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    // Parts closer than a pixel count as meeting: a grown panel keeps a hairline between them.
    private static bool Touch(Rect a, Rect b) =>
        a.xMin < b.xMax + 1f && b.xMin < a.xMax + 1f && a.yMin < b.yMax + 1f && b.yMin < a.yMax + 1f;
}
