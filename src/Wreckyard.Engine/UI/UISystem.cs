/*
 * Keeps a static list of registered canvases and runs two opposite walks over their transform
 * trees. BuildDrawList goes back to front and lets each graphic add itself to the draw list, while
 * Raycast goes front to back and stops at the first graphic that accepts the point. Both take
 * their canvas order from Sorted(), so a change to Before moves drawing and hit testing together.
 * The sorted list and the build context are shared scratch state, so neither walk may be started
 * from inside the other.
 */
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

/// <summary>
/// The UI's place in the frame: at the input phase the canvases follow the screen and the pointers are
/// routed; after LateUpdate the canvases are walked into <see cref="UIDrawList.Current"/> and the painted
/// overlay starts afresh.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static readonly List<Canvas> canvases = new(16);
    /// <summary>
    /// Refilled by each Sorted() call; a returned list holds only until the next call.
    /// </summary>
    private static readonly List<Canvas> sorted = new(16);
    /// <summary>
    /// Carries the canvas, camera and clip of the walk in progress to Graphic.Populate.
    /// </summary>
    private static readonly UIBuildContext context = new();

    public FramePhase Phase => FramePhase.Pointer;

    public void OnInput()
    {
        // Layout comes before routing, so pointers are tested against rectangles that fit the
        // current screen.
        RefreshCanvases();
        EventSystem.current.Process();
        TouchPad.UpdateAll();
    }

    public void OnPreRender()
    {
        // Scripts may have moved or resized things since the input phase, so layout runs again
        // before drawing.
        RefreshCanvases();
        BuildDrawList(UIDrawList.Current);
        GUI.BeginFrame();
    }

    public void OnReset() { }

    internal static void Register(Canvas c)
    {
        // A canvas listed twice would be drawn twice and would survive a single Unregister.
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Lays every root canvas out for the current screen and cameras.</summary>
    public static void RefreshCanvases()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Refresh();
    }

    /// <summary>Root canvases back to front: overlays last, then by sorting order, then by age.</summary>
    private static List<Canvas> Sorted()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are left out because the walk from their root reaches them through
            // the transforms.
            if (c.isDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            int j = sorted.Count;
            sorted.Add(c);
            // Insertion sort in place: with orders 0 and 5 already listed, a 3 shifts the 5 right
            // and lands at index 1.
            while (j > 0 && Before(c, sorted[j - 1])) { sorted[j] = sorted[j - 1]; j--; }
            sorted[j] = c;
        }
        return sorted;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        // Layer outranks sortingOrder: order 100 on layer 0 still comes before order 0 on layer 1.
        if (a.Layer != b.Layer) return a.Layer < b.Layer;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.creationOrder < b.creationOrder;
    }

    /// <summary>The camera pointer events on this object's canvas are reported with (null for overlays).</summary>
    internal static Camera? EventCameraOf(GameObject go)
    {
        // Each canvas met on the way up replaces the last, so the topmost one decides.
        Canvas? root = null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root?.eventCamera;
    }

    // ---------- drawing ----------

    internal static void BuildDrawList(UIDrawList list)
    {
        list.Clear();
        context.list = list;
        var order = Sorted();
        bool painted = false;
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            var cam = canvas.eventCamera;
            if (canvas.EffectiveMode != RenderMode.ScreenSpaceOverlay && cam is null) continue;
            // Marks where the painted overlay belongs: before the first drawn canvas at or above
            // the covering order. With orders 0, 10, 20 and a covering order of 10, the index
            // falls right after canvas 0's entries.
            if (!painted && canvas.sortingOrder >= GUI.CoveringSortingOrder)
            {
                list.PaintingIndex = list.Count;
                painted = true;
            }
            context.canvas = canvas;
            context.camera = cam;
            context.clipped = false;
            context.clip = default;
            Walk(canvas.transform, 1f);
        }
        if (!painted) list.PaintingIndex = list.Count;
    }

    private static void Walk(Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.hierarchyActive) return;
        var comps = go.components;
        // Group alphas multiply down the tree: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner
        // group ignores its parents.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled && !g.isDestroyed)
                alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
        if (alpha <= 0f) return;

        bool savedClipped = context.clipped;
        var savedClip = context.clip;
        bool hideOwnGraphic = false;
        bool clipsChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D m && m.enabled && !m.isDestroyed) clipsChildren = true;
            else if (comps[i] is Mask mask && mask.enabled && !mask.isDestroyed) { clipsChildren = true; hideOwnGraphic |= !mask.showMaskGraphic; }
        }

        if (!hideOwnGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic graphic || !graphic.enabled || graphic.isDestroyed || graphic.destroyRequested) continue;
                // An exception is logged per graphic, so the walk goes on and the clip is still
                // restored below.
                try { graphic.Populate(context, alpha); }
                catch (Exception e) { Debug.LogCallbackFault(e, graphic, "draw"); }
            }
        }

        // Set after this object's own graphics are populated, so they are cut only by the clips of
        // its ancestors.
        if (clipsChildren && t is RectTransform rt)
        {
            var bounds = context.ScreenBounds(rt);
            context.clip = context.clipped ? Intersect(context.clip, bounds) : bounds;
            context.clipped = true;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), alpha);
        // Siblings walked next must not inherit this node's clip.
        context.clipped = savedClipped;
        context.clip = savedClip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = Math.Max(a.xMin, b.xMin), yMin = Math.Max(a.yMin, b.yMin);
        float xMax = Math.Min(a.xMax, b.xMax), yMax = Math.Min(a.yMax, b.yMax);
        // Disjoint inputs collapse to zero size instead of going negative: x 0..10 with 20..30
        // gives 20..20.
        return Rect.MinMaxRect(xMin, yMin, Math.Max(xMin, xMax), Math.Max(yMin, yMax));
    }

    // ---------- pointer rays ----------

    /// <summary>The front-most graphic at a screen point (bottom-left pixels) that takes pointer input.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint)
    {
        var order = Sorted();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            var cam = canvas.eventCamera;
            if (canvas.EffectiveMode != RenderMode.ScreenSpaceOverlay && cam is null) continue;
            var hit = RaycastNode(canvas.transform, screenPoint, cam, blocked: false);
            if (hit is not null)
                return new RaycastResult { gameObject = hit, screenPosition = screenPoint, sortingOrder = canvas.sortingOrder };
        }
        return default;
    }

    private static GameObject? RaycastNode(Transform t, Vector2 point, Camera? cam, bool blocked)
    {
        var go = t.gameObject;
        if (!go.hierarchyActive) return null;
        var comps = go.components;
        // A blocking ancestor stays in force unless a group ignores its parents; the group's own
        // blocksRaycasts applies either way.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled && !g.isDestroyed)
                blocked = (!g.ignoreParentGroups && blocked) || !g.blocksRaycasts;

        for (int i = 0; i < comps.Count; i++)
        {
            bool clips = (comps[i] is RectMask2D m && m.enabled && !m.isDestroyed) || (comps[i] is Mask k && k.enabled && !k.isDestroyed);
            // A point outside the mask rules out the whole subtree, this object's own graphic
            // included.
            if (clips && t is RectTransform mrt && !RectTransformUtility.RectangleContainsScreenPoint(mrt, point, cam)) return null;
        }

        // Children draw over their parent and later ones over earlier ones, so the search runs in
        // reverse. It runs even when blocked, since a group further down may lift the block.
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), point, cam, blocked);
            if (hit is not null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic graphic || !graphic.enabled || graphic.isDestroyed || !graphic.raycastTarget) continue;
            if (graphic.Raycast(point, cam)) return go;
        }
        return null;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        canvases.Clear();
        sorted.Clear();
        UIDrawList.Current.Clear();
        GUIDrawList.Current.Clear();
    }
}

/// <summary>Clips the children to this rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Clips the children to this rectangle (to its bounds on screen); may hide its own graphic.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>
    /// When false, the graphics on this object are not drawn, but its children still are, clipped.
    /// </summary>
    public bool showMaskGraphic = true;
}
