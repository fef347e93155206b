using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle. Graphics draw in hierarchy order (parents first, then
/// children in sibling order) and, when <see cref="raycastTarget"/> is set, take pointer input.
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    private Color colorValue = Color.white;

    /// <summary>Set by a button or toggle whose transitions tint this graphic.</summary>
    internal Selectable? tintedBy;
    private Color fadeTint = Color.white;

    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    public bool raycastTarget = true;

    /// <summary>A custom UI shader and its properties; the backend draws the graphic's quads with it.</summary>
    public Material? material;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' needs a RectTransform to draw UI (make it with GameObject.WithTransform<RectTransform>)");

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Multiplies the colour without changing it, as a transition or fade does (immediate here).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
        => fadeTint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, fadeTint.a);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => fadeTint = new Color(fadeTint.r, fadeTint.g, fadeTint.b, alpha);

    public virtual void SetNativeSize() { }
    public void SetAllDirty() { }
    public void SetVerticesDirty() { }
    public void SetLayoutDirty() { }

    /// <summary>The colour this frame draws with: own colour, transition tint, fades and group alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = colorValue * fadeTint;
        if (tintedBy is not null && tintedBy && tintedBy.targetGraphic == this) c *= tintedBy.CurrentTint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Appends this graphic's commands.</summary>
    internal abstract void Populate(UIBuildContext context, float groupAlpha);

    /// <summary>Whether a screen point falls on this graphic.</summary>
    internal virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        => RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}

/// <summary>Per-frame state of the UI build: the list being filled, the canvas's projection and the clip.</summary>
internal sealed class UIBuildContext
{
    public UIDrawList list = UIDrawList.Current;
    public Canvas canvas = null!;
    public Camera? camera;
    public bool clipped;
    public Rect clip;

    /// <summary>World point to screen pixels from the top-left.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        if (camera is null)
            return new Vector2(world.x, Screen.height - world.y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.x, Screen.height - s.y);
    }

    /// <summary>True when the point is behind the camera and the element cannot be drawn.</summary>
    public bool Behind(Vector3 world) => camera is not null && camera.WorldToScreenPoint(world).z <= 0f;

    /// <summary>Adds a quad for a local rectangle of <paramref name="rt"/> with its texture coordinates.</summary>
    public void Quad(RectTransform rt, Rect local, Rect uv, Color color, Texture? texture, Material? material, Object source)
    {
        var bl = rt.TransformPoint(new Vector3(local.xMin, local.yMin, 0f));
        var tl = rt.TransformPoint(new Vector3(local.xMin, local.yMax, 0f));
        var tr = rt.TransformPoint(new Vector3(local.xMax, local.yMax, 0f));
        var br = rt.TransformPoint(new Vector3(local.xMax, local.yMin, 0f));
        if (Behind(bl) || Behind(tr)) return;
        ref var c = ref list.Add(UIDrawKind.Quad, 4);
        c.texture = texture;
        c.material = material;
        c.clipped = clipped;
        c.clipRect = clip;
        c.source = source;
        var v = list.VertexSpan(c.vertexStart, 4);
        v[0] = new UIVertex(ToScreen(tl), new Vector2(uv.xMin, uv.yMax), color);
        v[1] = new UIVertex(ToScreen(tr), new Vector2(uv.xMax, uv.yMax), color);
        v[2] = new UIVertex(ToScreen(br), new Vector2(uv.xMax, uv.yMin), color);
        v[3] = new UIVertex(ToScreen(bl), new Vector2(uv.xMin, uv.yMin), color);
    }

    /// <summary>Screen-space bounds (top-left origin) of a rectangle, for clipping.</summary>
    public Rect ScreenBounds(RectTransform rt)
    {
        rt.GetWorldCorners(out var a, out var b, out var c, out var d);
        var p0 = ToScreen(a); var p1 = ToScreen(b); var p2 = ToScreen(c); var p3 = ToScreen(d);
        float xMin = Math.Min(Math.Min(p0.x, p1.x), Math.Min(p2.x, p3.x));
        float xMax = Math.Max(Math.Max(p0.x, p1.x), Math.Max(p2.x, p3.x));
        float yMin = Math.Min(Math.Min(p0.y, p1.y), Math.Min(p2.y, p3.y));
        float yMax = Math.Max(Math.Max(p0.y, p1.y), Math.Max(p2.y, p3.y));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The offset on screen of a local displacement at the element's pivot (for shadows).</summary>
    public Vector2 ScreenOffset(RectTransform rt, Vector2 localOffset)
    {
        var o = rt.TransformPoint(Vector3.zero);
        var p = rt.TransformPoint(new Vector3(localOffset.x, localOffset.y, 0f));
        return ToScreen(p) - ToScreen(o);
    }

    /// <summary>Applies the shadow and outline components of a graphic to the commands it just added.</summary>
    public void ApplyEffects(Graphic g, int start)
    {
        var comps = g.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow effect || !effect.enabled || effect.isDestroyed) continue;
            int end = list.Count;
            if (end == start) return;
            var d = effect.effectDistance;
            if (effect is Outline)
            {
                list.Duplicate(start, end, ScreenOffset(g.rectTransform, new Vector2(d.x, d.y)), effect.effectColor, effect.useGraphicAlpha);
                list.Duplicate(start, end, ScreenOffset(g.rectTransform, new Vector2(d.x, -d.y)), effect.effectColor, effect.useGraphicAlpha);
                list.Duplicate(start, end, ScreenOffset(g.rectTransform, new Vector2(-d.x, d.y)), effect.effectColor, effect.useGraphicAlpha);
                list.Duplicate(start, end, ScreenOffset(g.rectTransform, new Vector2(-d.x, -d.y)), effect.effectColor, effect.useGraphicAlpha);
            }
            else list.Duplicate(start, end, ScreenOffset(g.rectTransform, d), effect.effectColor, effect.useGraphicAlpha);
            // The copies go under the original, as a shadow should.
            list.MoveTailBefore(start, end);
        }
    }
}

/// <summary>A drop shadow under a graphic: a copy offset by <see cref="effectDistance"/> in <see cref="effectColor"/>.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;
}

/// <summary>An outline: four shadow copies, one towards each diagonal.</summary>
public sealed class Outline : Shadow
{
}
