/*
 * Builds the draw commands for sprites and raw textures on a canvas. Image.Populate picks the
 * active sprite, may fit the rectangle to its aspect, and then hands over to a single quad, a
 * nine-slice grid or a partial fill, chosen by type. These work in the rectangle's local
 * coordinates and leave the projection to the UIBuildContext. Shadows and outlines come last,
 * since they copy the commands just added. Fields are read afresh on each build, so a change shows
 * at the next one. RawImage follows the same path with one quad.
 */
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

/// <summary>A sprite (or plain colour) drawn in the rectangle: whole, nine-sliced, or partly filled.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    /// <summary>How a filled image reveals itself; the quarter and half pies sweep as the full pie does.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    /// <summary>
    /// The order matches the start angles in Radial, which reads fillOrigin as 0 to 3 in this
    /// sequence.
    /// </summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fill = 1f;

    public Sprite? sprite;
    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's sprite swap uses this).</summary>
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>
    /// Used for sliced borders only: a value of 2 draws them at half the size.
    /// </summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount
    {
        get => fill;
        // The clamp lets Filled and Radial rely on a range of 0 to 1.
        set => fill = Mathf.Clamp01(value);
    }

    public Texture? mainTexture => ActiveSprite?.texture;

    public bool hasBorder => ActiveSprite is { } s && s.border.sqrMagnitude > 0f;

    /// <summary>
    /// A ratio, not the sprite's raw setting: sprite pixels per canvas unit. A sprite at 200 on a
    /// canvas with reference 100 gives 2, so 64 pixels cover 32 units. Without a sprite or canvas,
    /// 100 stands in for its side.
    /// </summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary>
    /// A swap sprite from the button or toggle comes first, but only while that control still
    /// targets this image; then a live overrideSprite, then sprite. The last is returned unchecked,
    /// so callers that use its data test it themselves.
    /// </summary>
    internal Sprite? ActiveSprite
    {
        get
        {
            if (tintedBy is not null && tintedBy && tintedBy.targetGraphic == this && tintedBy.CurrentSprite is { } swap) return swap;
            return overrideSprite is not null && overrideSprite ? overrideSprite : sprite;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (at the canvas's reference pixels per unit).</summary>
    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null || !s) return;
        var rt = rectTransform;
        float ppu = pixelsPerUnit;
        // With both anchors at one point the parent's size no longer counts, and sizeDelta is the
        // full size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    internal override void Populate(UIBuildContext ctx, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var rt = rectTransform;
        var r = rt.rect;
        var s = ActiveSprite;
        // The ?. operators below test only for a null reference, so a sprite that converts to
        // false is made null here. The image then draws as plain colour.
        if (s is not null && !s) s = null;
        var uv = s?.uvRect ?? new Rect(0f, 0f, 1f, 1f);
        var tex = s?.texture;
        // Must be taken before anything is added: ApplyEffects treats the commands from here to
        // the end of the list as this image's own.
        int start = ctx.list.Count;

        // The "or" belongs to the type pattern, so both types still need preserveAspect and a
        // sprite. Sliced images keep the whole rectangle.
        if (preserveAspect && s is not null && type is Type.Simple or Type.Filled) r = FitAspect(r, s.rect.width / Math.Max(s.rect.height, 1e-4f), rt.pivot);

        switch (type)
        {
            case Type.Sliced when s is not null && hasBorder:
                Sliced(ctx, rt, r, s, color);
                break;
            case Type.Filled:
                Filled(ctx, rt, r, uv, color, tex);
                break;
            // Also takes a sliced image that has no sprite or no border, stretched as one quad.
            default:
                ctx.Quad(rt, r, uv, color, tex, material, this);
                break;
        }
        ctx.ApplyEffects(this, start);
    }

    /// <summary>
    /// Shrinks the side that is too long and shares the spare space by the pivot, so the pivot
    /// point stays put. A 200 by 100 rectangle with aspect 1 becomes 100 wide, moved right by 0 for
    /// pivot 0 and by 50 for pivot 0.5.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        float w = r.width, h = r.height;
        if (w / Math.Max(h, 1e-4f) > aspect)
        {
            float nw = h * aspect;
            return new Rect(r.x + (w - nw) * pivot.x, r.y, nw, h);
        }
        float nh = w / Math.Max(aspect, 1e-4f);
        return new Rect(r.x, r.y + (h - nh) * pivot.y, w, nh);
    }

    private void Sliced(UIBuildContext ctx, RectTransform rt, Rect r, Sprite s, Color color)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        var tex = s.texture;
        // Converts border pixels to local units; the floor keeps a multiplier of zero from
        // dividing by zero.
        float ppu = pixelsPerUnit * Math.Max(pixelsPerUnitMultiplier, 1e-4f);
        float left = b.x / ppu, bottom = b.y / ppu, right = b.z / ppu, top = b.w / ppu;
        // Borders larger than the rectangle shrink together so the corners still meet.
        float sx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        // Each axis shrinks on its own. Borders of 20 and 20 in a height of 30 give 0.75, so each
        // becomes 15 and the middle row has no height left.
        float sy = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        var sr = s.rect;
        float tw = tex.width, th = tex.height;
        // Uses the borders in sprite pixels, not the shrunken ones, so a squeezed corner still
        // shows its whole picture. A sprite at 0 to 64 with borders of 16 in a texture 128 wide
        // gives 0, 0.125, 0.375 and 0.5.
        float u0 = sr.xMin / tw, u1 = (sr.xMin + b.x) / tw, u2 = (sr.xMax - b.z) / tw, u3 = sr.xMax / tw;
        float v0 = sr.yMin / th, v1 = (sr.yMin + b.y) / th, v2 = (sr.yMax - b.w) / th, v3 = sr.yMax / th;
        float x0 = r.xMin, x1 = r.xMin + left, x2 = r.xMax - right, x3 = r.xMax;
        float y0 = r.yMin, y1 = r.yMin + bottom, y2 = r.yMax - top, y3 = r.yMax;

        // Four edges per axis bound three columns and three rows. The stack buffers spare a heap
        // allocation on each build.
        Span<float> xs = stackalloc float[] { x0, x1, x2, x3 };
        Span<float> ys = stackalloc float[] { y0, y1, y2, y3 };
        Span<float> us = stackalloc float[] { u0, u1, u2, u3 };
        Span<float> vs = stackalloc float[] { v0, v1, v2, v3 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                // Skips empty cells, such as the outer rows of a sprite bordered only on the left
                // and right.
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                ctx.Quad(rt, Rect.MinMaxRect(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]),
                    Rect.MinMaxRect(us[xi], vs[yi], us[xi + 1], vs[yi + 1]), color, tex, material, this);
            }
    }

    private void Filled(UIBuildContext ctx, RectTransform rt, Rect r, Rect uv, Color color, Texture? tex)
    {
        // Nothing is added, so ApplyEffects finds no commands to copy either.
        if (fill <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture are cut by the same fraction, so the picture is uncovered
                // and not squeezed. A fill of 0.25 on a width of 200 draws 50, at the right edge
                // for origin 1 and at the left for any other value.
                float w = r.width * fill, uw = uv.width * fill;
                var part = fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var partUv = fillOrigin == 1 ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                ctx.Quad(rt, part, partUv, color, tex, material, this);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * fill, uh = uv.height * fill;
                var part = fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var partUv = fillOrigin == 1 ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                ctx.Quad(rt, part, partUv, color, tex, material, this);
                return;
            }
            default:
                // A full pie covers the whole rectangle, so one quad does and Radial only sees a
                // sweep below 360 degrees.
                if (fill >= 1f) { ctx.Quad(rt, r, uv, color, tex, material, this); return; }
                Radial(ctx, rt, r, uv, color, tex);
                return;
        }
    }

    /// <summary>
    /// Scratch space shared by all images, valid only within one Radial call, so two calls must not
    /// overlap. At most four entries are used, one per corner.
    /// </summary>
    private static readonly float[] radialAngles = new float[8];

    /// <summary>A pie from the origin side's middle, swept over fillAmount of a turn, drawn as a fan.</summary>
    private void Radial(UIBuildContext ctx, RectTransform rt, Rect r, Rect uv, Color color, Texture? tex)
    {
        // Angles in the rectangle's normalised square, counter-clockwise from +x.
        float startAngle = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        // Angles grow counter-clockwise, so a clockwise sweep is negative. A quarter from the
        // bottom runs from -90 to -180 and covers the lower left.
        float sweep = 360f * fill * (fillClockwise ? -1f : 1f);
        // Corners crossed on the way, then the end point.
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            // Degrees from the start to this corner in the sweep's direction, from 0 up to 360.
            // For that quarter, the lower left corner at 225 gives 45, inside the sweep of 90; the
            // others give 135, 225 and 315 and are left out.
            float rel = fillClockwise ? Mathf.Repeat(startAngle - corner, 360f) : Mathf.Repeat(corner - startAngle, 360f);
            if (rel > 0f && rel < MathF.Abs(sweep)) radialAngles[n++] = rel;
        }
        // Corners are found in a fixed order, but the fan's rim must follow the sweep. A clockwise
        // half from the bottom finds 135 before 45.
        Array.Sort(radialAngles, 0, n);
        int count = 1 + 1 + n + 1; // hub, start, corners, end
        // Tests only the pivot point, and before Add, so no unfilled command is left in the list.
        if (ctx.Behind(rt.TransformPoint(Vector3.zero))) return;
        ref var c = ref ctx.list.Add(UIDrawKind.Fan, count);
        c.texture = tex;
        c.material = material;
        c.clipped = ctx.clipped;
        c.clipRect = ctx.clip;
        c.source = this;
        var v = ctx.list.VertexSpan(c.vertexStart, count);
        v[0] = Vertex(ctx, rt, r, uv, color, 0.5f, 0.5f);
        v[1] = Boundary(ctx, rt, r, uv, color, startAngle);
        float dir = fillClockwise ? -1f : 1f;
        for (int i = 0; i < n; i++) v[2 + i] = Boundary(ctx, rt, r, uv, color, startAngle + dir * radialAngles[i]);
        v[count - 1] = Boundary(ctx, rt, r, uv, color, startAngle + sweep);
    }

    /// <summary>
    /// Dividing by the larger component pushes the point from the circle out to the square's edge:
    /// 45 degrees gives the corner (1, 1), and -90 gives (0.5, 0). The larger of the two is at
    /// least about 0.707, so it can't be zero.
    /// </summary>
    private static UIVertex Boundary(UIBuildContext ctx, RectTransform rt, Rect r, Rect uv, Color color, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float m = Math.Max(MathF.Abs(dx), MathF.Abs(dy));
        return Vertex(ctx, rt, r, uv, color, 0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }

    /// <summary>
    /// The same fractions place the point in the rectangle and in the texture, which keeps the
    /// picture still while the pie grows.
    /// </summary>
    private static UIVertex Vertex(UIBuildContext ctx, RectTransform rt, Rect r, Rect uv, Color color, float nx, float ny)
    {
        var world = rt.TransformPoint(new Vector3(r.x + nx * r.width, r.y + ny * r.height, 0f));
        return new UIVertex(ctx.ToScreen(world), new Vector2(uv.x + nx * uv.width, uv.y + ny * uv.height), color);
    }
}

/// <summary>A texture drawn in the rectangle, showing the <see cref="uvRect"/> part of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? mainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture is null || !texture) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Counts only the part shown: a texture 256 wide with a uvRect width of 0.5 gives 128. No
        // pixels-per-unit ratio is applied.
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    internal override void Populate(UIBuildContext ctx, float groupAlpha)
    {
        int start = ctx.list.Count;
        // Without a usable texture the quad is still added, in the plain draw colour.
        var tex = texture is not null && texture ? texture : null;
        ctx.Quad(rectTransform, rectTransform.rect, uvRect, DrawColor(groupAlpha), tex, material, this);
        ctx.ApplyEffects(this, start);
    }
}
