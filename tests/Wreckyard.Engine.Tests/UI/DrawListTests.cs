/*
 * Lays out graphics on a canvas, runs a frame and checks the draw commands that come out: their
 * order, vertices, colours, text, clipping and materials. Drawn produces the current list, Of
 * picks out the commands of one graphic, and Bounds turns a command's vertices into a screen
 * rectangle. The canvas centre is at (500, 250), and y grows downward in the list but upward in
 * the layout, so vertical signs flip between set-up and expectation.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class DrawListTests : UITestBase
{
    /// <summary>
    /// Changes to a graphic show up only after a frame, so tests call this again after each change.
    /// </summary>
    private static UIDrawList Drawn()
    {
        Frame();
        return UIDrawList.Current;
    }

    /// <summary>
    /// Compares by reference, so graphics with equal content are kept apart. The commands stay in
    /// drawing order; a graphic that drew nothing gives an empty list, and taking [0] of it throws.
    /// </summary>
    private static List<UIDrawCommand> Of(UIDrawList list, Object source)
    {
        var found = new List<UIDrawCommand>();
        foreach (var c in list.Commands) if (ReferenceEquals(c.source, source)) found.Add(c);
        return found;
    }

    /// <summary>Screen bounds of a command's vertices (top-left origin).</summary>
    private static Rect Bounds(UIDrawList list, in UIDrawCommand c)
    {
        var v = list.VerticesOf(c);
        // Each bound starts at the opposite extreme, so the first vertex replaces all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v) { x0 = MathF.Min(x0, p.position.x); y0 = MathF.Min(y0, p.position.y); x1 = MathF.Max(x1, p.position.x); y1 = MathF.Max(y1, p.position.y); }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    [Fact]
    public void Quads_are_in_top_left_pixels_in_canvas_then_hierarchy_order()
    {
        // Created first but sorted higher, so its content must still come last in the list.
        var front = NewCanvas("Front", sortingOrder: 2);
        var back = NewCanvas("Back", sortingOrder: 1);
        var top = ImageBox("TopLeft", back.transform, Vector2.zero, new Vector2(100, 50));
        // With anchors and pivot on the top-left corner, the anchored position is the distance
        // from the canvas corner: (10, -20) becomes pixel (10, 20).
        top.rectTransform.anchorMin = top.rectTransform.anchorMax = top.rectTransform.pivot = new Vector2(0, 1);
        top.rectTransform.anchoredPosition = new Vector2(10, -20);
        var child = ImageBox("Child", top.transform, Vector2.zero, new Vector2(10, 10));
        var later = ImageBox("Later", back.transform, Vector2.zero, new Vector2(10, 10));
        var over = ImageBox("Over", front.transform, Vector2.zero, new Vector2(10, 10));

        var list = Drawn();
        var order = new List<string>();
        foreach (var c in list.Commands) order.Add(c.source!.name);
        Assert.Equal(new[] { "TopLeft", "Child", "Later", "Over" }, order);

        var q = list.VerticesOf(list[0]);
        Assert.Equal(new Vector2(10, 20), q[0].position);   // top-left
        Assert.Equal(new Vector2(110, 20), q[1].position);  // top-right
        Assert.Equal(new Vector2(110, 70), q[2].position);  // bottom-right
        // Texture v runs upward, so the top-left vertex has v = 1.
        Assert.Equal(new Vector2(0, 1), q[0].uv);
        Assert.Null(list[0].texture);
        _ = child; _ = later; _ = over;
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var canvas = NewCanvas();
        var outer = Box("Outer", canvas.transform, Vector2.zero, new Vector2(300, 300));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Box("Inner", outer, Vector2.zero, new Vector2(200, 200));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = inner.gameObject.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0.8f);
        var independent = ImageBox("Independent", inner, Vector2.zero, new Vector2(10, 10));
        var ownGroup = independent.gameObject.AddComponent<CanvasGroup>();
        ownGroup.ignoreParentGroups = true;
        ownGroup.alpha = 0.9f;

        var list = Drawn();
        // The image's 0.8 times both group alphas: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, list.VerticesOf(Of(list, image)[0])[0].color.a, 5);
        // Inheriting the parents would give 0.9 × 0.25 = 0.225 instead.
        Assert.Equal(0.9f, list.VerticesOf(Of(list, independent)[0])[0].color.a, 5);
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(inner));

        outer.GetComponent<CanvasGroup>()!.alpha = 0f;
        // An outer alpha of 0 empties the list altogether, Independent included, although its
        // group ignores its parents.
        Assert.Empty(Drawn().Commands.ToArray());
    }

    /// <summary>
    /// The full bar covers 450..550 by 225..275. Origin 0 fills from the left or the bottom, origin
    /// 1 from the right or the top: a quarter from the left ends at 475, and half from the bottom
    /// covers y 250..275.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 450f, 225f, 475f, 275f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 525f, 225f, 550f, 275f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 450f, 250f, 550f, 275f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 450f, 225f, 550f, 250f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 7f, 450f, 225f, 550f, 275f)] // clamped to 1
    public void Linear_fills_cut_the_quad_from_their_origin(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var canvas = NewCanvas();
        var image = ImageBox("Bar", canvas.transform, Vector2.zero, new Vector2(100, 50));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Assert.InRange(image.fillAmount, 0f, 1f);
        var list = Drawn();
        var c = Assert.Single(list.Commands.ToArray());
        Assert.Equal(Rect.MinMaxRect(x0, y0, x1, y1), Bounds(list, c));
    }

    [Fact]
    public void A_radial_fill_is_a_fan_swept_from_its_origin_and_nothing_at_zero()
    {
        var canvas = NewCanvas();
        var image = ImageBox("Dial", canvas.transform, Vector2.zero, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = 2; // top
        image.fillClockwise = true;
        // The dial covers 450..550 by 200..300, so a quarter from the top sweeps the upper right
        // part and has to pass the corner at (550, 200).
        image.fillAmount = 0.25f;
        var list = Drawn();
        var fan = Assert.Single(list.Commands.ToArray());
        Assert.Equal(UIDrawKind.Fan, fan.kind);
        var v = list.VerticesOf(fan);
        Assert.Equal(new Vector2(500, 250), v[0].position);            // hub
        Assert.Equal(new Vector2(500, 200), v[1].position);            // top middle
        Assert.Equal(new Vector2(550, 200), v[2].position);            // top-right corner
        Assert.Equal(new Vector2(550, 250), v[^1].position);           // a quarter turn clockwise: right middle
        Assert.Equal(new Vector2(1f, 0.5f), v[^1].uv);

        image.fillAmount = 0f;
        // No command at all is expected, rather than a fan without area.
        Assert.Empty(Drawn().Commands.ToArray());
        image.fillAmount = -3f;
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle()
    {
        var canvas = NewCanvas();
        var image = ImageBox("Panel", canvas.transform, Vector2.zero, new Vector2(300, 100));
        image.sprite = ProceduralSprites.RoundedPanel(16);
        image.type = Image.Type.Sliced;
        var list = Drawn();
        var quads = Of(list, image);
        // Three columns by three rows. Quads run from left to right, starting with the bottom row,
        // so index 4 is the middle and 6 the top-left corner.
        Assert.Equal(9, quads.Count);
        float border = image.sprite.border.x; // pixels per unit 100 on a canvas of 100: one pixel, one unit
        Assert.Equal(Rect.MinMaxRect(350, 200, 350 + border, 200 + border), Bounds(list, quads[6])); // top-left corner
        // The middle takes what the borders leave of the panel's 350..650 by 200..300.
        Assert.Equal(Rect.MinMaxRect(350 + border, 200 + border, 650 - border, 300 - border), Bounds(list, quads[4]));
        Assert.Same(image.sprite.texture, quads[0].texture);

        image.rectTransform.sizeDelta = new Vector2(10, 10); // smaller than both borders: corners shrink to meet
        var small = Of(Drawn(), image);
        // The corners take 5 by 5 each and use up the whole box, so the edges and the middle have
        // no area and give no quads.
        Assert.Equal(4, small.Count);
        foreach (var q in small) Assert.Equal(new Vector2(5, 5), Bounds(UIDrawList.Current, q).size);
        Assert.Equal(Rect.MinMaxRect(495, 250, 500, 255), Bounds(UIDrawList.Current, small[0])); // bottom-left
        // With only four quads left, the top-right corner is index 3.
        Assert.Equal(Rect.MinMaxRect(500, 245, 505, 250), Bounds(UIDrawList.Current, small[3])); // top-right
    }

    [Fact]
    public void Text_wraps_keeps_line_breaks_and_aligns_in_its_rectangle()
    {
        var canvas = NewCanvas();
        var rt = Box("Label", canvas.transform, Vector2.zero, new Vector2(110, 100));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20; // headless metrics: 11 px a character, 24 px a line
        text.text = "one two three\nfour";
        text.alignment = TextAnchor.MiddleCenter;
        var list = Drawn();
        var lines = new List<string>();
        foreach (var c in list.Commands) lines.Add(UIDrawList.TextOf(c).ToString());
        // The box holds 110 / 11 = 10 characters. "one two three" has 13 and breaks before
        // "three"; "four" starts a line because of the explicit break.
        Assert.Equal(new[] { "one two", "three", "four" }, lines);
        var first = list[0];
        Assert.Equal(UIDrawKind.Text, first.kind);
        Assert.Equal(20f, first.fontSize);
        Assert.Equal(500 - 77 / 2f, first.position.x, 3);          // "one two" is 77 px wide, centred
        // Three lines make 72 px, so the first starts 36 above the centre, and the third lies two
        // lines, 48 px, below it.
        Assert.Equal(250 - 36f, first.position.y, 3);               // three lines of 24 centred on 250
        Assert.Equal(first.position.y + 48f, list[2].position.y, 3);

        text.alignment = TextAnchor.UpperRight;
        // Without wrapping, the 13 characters stay on one line even though 143 px is wider than
        // the box.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        list = Drawn();
        Assert.Equal("one two three", UIDrawList.TextOf(list[0]).ToString());
        // The box's right edge is at 500 + 55 = 555 and its top at 250 - 50 = 200. The line ends
        // at the right edge and starts left of the box, at 412.
        Assert.Equal(555f - 13 * 11f, list[0].position.x, 3);
        Assert.Equal(200f, list[0].position.y, 3);

        rt.sizeDelta = new Vector2(110, 30); // room for one line only
        // One line of 24 px fits into 30, two would need 48, so "four" is left out.
        Assert.Equal(1, Drawn().Count);
    }

    [Fact]
    public void Text_follows_the_canvas_scale_and_its_own_rotation()
    {
        var canvas = NewCanvas();
        canvas.scaleFactor = 2f;
        var rt = Box("Label", canvas.transform, Vector2.zero, new Vector2(200, 50));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.text = "hi";
        rt.localEulerAngles = new Vector3(0, 0, -90); // a clockwise quarter turn on screen
        var c = Drawn()[0];
        // The canvas scale doubles the font size from 10 to 20.
        Assert.Equal(20f, c.fontSize, 3);
        // Layout angles turn counter-clockwise and the list's turn clockwise, so -90 becomes 90.
        Assert.Equal(90f, c.rotation, 2);
        // The upper-left corner of the turned box: right of centre, above it.
        Assert.Equal(new Vector2(550, 50), new Vector2(MathF.Round(c.position.x), MathF.Round(c.position.y)));
    }

    [Fact]
    public void Shadows_and_outlines_draw_under_the_graphic_in_their_colour()
    {
        var canvas = NewCanvas();
        var rt = Box("Title", canvas.transform, Vector2.zero, new Vector2(200, 50));
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "GO";
        text.color = Color.white;
        var shadow = rt.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        shadow.effectDistance = new Vector2(3, -3);
        var list = Drawn();
        // One command for the shadow and one for the text, the shadow first so that the text
        // covers it.
        Assert.Equal(2, list.Count);
        Assert.Equal(new Color(0, 0, 0, 0.5f), list[0].color);
        Assert.Equal(list[1].position + new Vector2(3, 3), list[0].position); // down on screen
        Assert.Equal(Color.white, list[1].color);

        // Removed at once, so that the shadow is not counted in the next frame.
        Object.DestroyImmediate(shadow);
        rt.gameObject.AddComponent<Outline>();
        // An outline adds four copies to the text itself.
        Assert.Equal(5, Drawn().Count);
    }

    [Fact]
    public void A_rect_mask_clips_what_is_under_it_for_drawing_and_for_pointers()
    {
        var canvas = NewCanvas();
        var view = Box("View", canvas.transform, Vector2.zero, new Vector2(200, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var inside = ImageBox("Wide", view, Vector2.zero, new Vector2(600, 50));
        var outside = ImageBox("Outside", canvas.transform, new Vector2(0, 150), new Vector2(10, 10));
        var list = Drawn();
        var wide = Of(list, inside)[0];
        Assert.True(wide.clipped);
        // The mask is 200 by 100 around the centre. The image reaches from 200 to 800, so the clip
        // rectangle is what limits it.
        Assert.Equal(Rect.MinMaxRect(400, 200, 600, 300), wide.clipRect);
        // Outside is a sibling of the mask, not its child, so it must stay unclipped.
        Assert.False(Of(list, outside)[0].clipped);
        Assert.Equal("Wide", HitAt(550, 250));
        Assert.Null(HitAt(650, 250)); // the image goes on, but not where the mask hides it
    }

    [Fact]
    public void A_custom_material_and_a_raw_texture_travel_with_their_quads()
    {
        var canvas = NewCanvas();
        var ring = ImageBox("HueRing", canvas.transform, Vector2.zero, new Vector2(100, 100));
        var material = new Material(Shader.Register("UI/HueRing", Shader.TransparentQueue, "_Inner"));
        material.SetFloat("_Inner", 0.8f);
        ring.material = material;
        var raw = Box("Video", canvas.transform, Vector2.zero, new Vector2(64, 32)).gameObject.AddComponent<RawImage>();
        raw.texture = new Texture2D(64, 32);
        // Selects the right half of the texture: u from 0.5 to 1, v over the full height.
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        var list = Drawn();
        Assert.Same(material, Of(list, ring)[0].material);
        var video = Of(list, raw)[0];
        Assert.Same(raw.texture, video.texture);
        Assert.Equal(new Vector2(0.5f, 1f), list.VerticesOf(video)[0].uv);
        // Vertex 2 is the bottom-right corner, where u is at its highest and v at its lowest.
        Assert.Equal(new Vector2(1f, 0f), list.VerticesOf(video)[2].uv);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var canvas = NewCanvas();
        var image = ImageBox("Icon", canvas.transform, Vector2.zero, new Vector2(10, 10));
        image.sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50f);
        image.SetNativeSize();
        // Each sprite pixel takes 100 / 50 = 2 units, so 64 by 32 becomes 128 by 64.
        Assert.Equal(new Vector2(128, 64), image.rectTransform.sizeDelta); // 50 pixels a unit on a canvas of 100
        image.rectTransform.sizeDelta = new Vector2(100, 100);
        image.preserveAspect = true;
        var list = Drawn();
        // The sprite is twice as wide as high, so in a square of 100 it keeps the full width and
        // half the height, centred: y 225..275.
        Assert.Equal(Rect.MinMaxRect(450, 225, 550, 275), Bounds(list, list[0]));
    }
}
