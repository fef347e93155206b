/*
 * Checks the layout arithmetic of RectTransform, CanvasScaler and the canvas render modes against
 * rectangles worked out by hand. Most tests build a tree with the helpers NewCanvas, Box and
 * ImageBox, change anchors, sizes, parents or the screen, then compare WorldRect with the expected
 * edges through Near. Hit tests on the same elements make sure that pointer routing agrees with
 * the layout. Unless a test resizes it, the screen is 1000 × 500, with y running up from the
 * bottom.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    /// <summary>
    /// Reads only the bottom-left and top-right corners, which describe the element fully as long
    /// as it is not rotated.
    /// </summary>
    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Compares edges with a tolerance of 0.01, since scale factors such as 1000 / 1920 have no
    /// exact float value.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) < 0.01f && MathF.Abs(expected.yMin - actual.yMin) < 0.01f
            && MathF.Abs(expected.xMax - actual.xMax) < 0.01f && MathF.Abs(expected.yMax - actual.yMax) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// On each axis with equal anchors, the lower edge is anchor point + position - pivot × size.
    /// For the top-left case that gives y = 500 - 20 - 50 = 430. Where the anchors differ,
    /// sizeDelta is added to the span between them: the top bar is 1000 - 100 = 900 wide, from 50
    /// to 950.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rectangle on the 1000 × 500 screen
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(100, 50), Rect.MinMaxRect(450, 225, 550, 275) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), Rect.MinMaxRect(10, 430, 110, 480) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(40, 20), Rect.MinMaxRect(955, 5, 995, 25) },
        { "stretched with margins", Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-20, -40), Rect.MinMaxRect(10, 20, 990, 480) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-100, 60), Rect.MinMaxRect(50, 430, 950, 490) },
        { "pivot in a corner", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, Vector2.zero, new(100, 50), Rect.MinMaxRect(500, 250, 600, 300) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        var canvas = NewCanvas();
        var rt = Box("Element", canvas.transform, Vector2.zero, Vector2.zero);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        Near(expected, WorldRect(rt));
        // The size was set after the position, so this also shows that changing sizeDelta leaves
        // the anchored position alone.
        Assert.Equal(position, rt.anchoredPosition);
        // The hit test agrees with the corners: just inside hits, just outside misses.
        var c = expected.center;
        Assert.Equal("Element", HitOrNull(rt, new Vector2(expected.xMin + 1, c.y)));
        Assert.Null(HitOrNull(rt, new Vector2(expected.xMin - 1, c.y)));
        Assert.Null(HitOrNull(rt, new Vector2(c.x, expected.yMax + 1)));
    }

    private static string? HitOrNull(RectTransform rt, Vector2 point)
        => RectTransformUtility.RectangleContainsScreenPoint(rt, point, null) ? rt.name : null;

    /// <summary>
    /// Match 0 takes the width ratio, about 0.521, and match 1 the height ratio, about 0.463. In
    /// between the two are blended as powers, so 0.5 gives the square root of their product.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f / 1920f)]
    [InlineData(1f, 500f / 1080f)]
    [InlineData(0.5f, 0.491043f)] // geometric mean of the two
    public void A_canvas_scaler_works_in_reference_units(float match, float expectedScale)
    {
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = match;
        // No frame has run since the scaler was set up, so the factor must be up to date as soon
        // as it is read.
        Assert.Equal(expectedScale, canvas.scaleFactor, 4);

        var image = ImageBox("Icon", canvas.transform, Vector2.zero, new Vector2(100, 50));
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(10, -20);
        float s = expectedScale;
        // Offsets and size are both multiplied by the scale, while the anchor stays on the real
        // screen corner at y = 500. With match 0 the icon spans about 5.2 to 57.3 across and 463.5
        // to 489.6 up.
        Near(Rect.MinMaxRect(10 * s, 500 - 70 * s, 110 * s, 500 - 20 * s), WorldRect(rt));
        // The probes lie two reference units inside the left and top edges, then two units beyond
        // the right edge.
        Assert.Equal("Icon", HitAt(12 * s, 500 - 22 * s));
        Assert.Null(HitAt(112 * s, 500 - 22 * s));
    }

    [Fact]
    public void A_screen_resize_relayouts_canvases_and_keeps_anchored_values()
    {
        var canvas = NewCanvas();
        canvas.gameObject.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The reference equals the starting screen, so the scale begins at 1 and the resize below
        // doubles it.
        scaler.referenceResolution = new Vector2(1000, 500);
        var corner = Box("Corner", canvas.transform, new Vector2(-10, -10), new Vector2(100, 50));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.one;
        corner.anchoredPosition = new Vector2(-10, -10);
        var fill = Box("Fill", canvas.transform, Vector2.zero, Vector2.zero);
        fill.Stretch();

        Screen.SetSize(2000, 1000);
        Assert.Equal(2f, canvas.scaleFactor, 4);
        // The 10-unit margin becomes 20 pixels and the 100 × 50 box 200 × 100: the right edge is
        // 2000 - 20 = 1980 and the left 1780.
        Near(Rect.MinMaxRect(1780, 880, 1980, 980), WorldRect(corner));
        Near(Rect.MinMaxRect(0, 0, 2000, 1000), WorldRect(fill));
        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
        // The canvas's own rectangle is in reference units, 2000 / 2 by 1000 / 2, so it does not
        // change with the resize.
        Assert.Equal(new Vector2(1000, 500), ((RectTransform)canvas.transform).rect.size);
    }

    [Fact]
    public void Children_keep_their_anchored_place_when_the_parent_changes_size()
    {
        var canvas = NewCanvas();
        var panel = Box("Panel", canvas.transform, Vector2.zero, new Vector2(400, 200));
        var child = Box("Child", panel, new Vector2(20, -20), new Vector2(50, 50));
        child.anchorMin = child.anchorMax = child.pivot = new Vector2(0, 1);
        child.anchoredPosition = new Vector2(20, -20);
        // The centred 400 × 200 panel has its top-left corner at (300, 350); 20 right and 20 down
        // from there gives (320, 330).
        Near(Rect.MinMaxRect(320, 280, 370, 330), WorldRect(child));

        panel.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(20, -20), child.anchoredPosition);
        // Growing about its centre moves the panel's top-left corner to (200, 400), and the child
        // goes with it to (220, 380).
        Near(Rect.MinMaxRect(220, 330, 270, 380), WorldRect(child));

        // Offsets move single edges; the local position stays the truth when set directly.
        panel.offsetMax += new Vector2(100, 0);
        // Only the right edge moves, by 100. The width grows from 600 to 700 and the centred pivot
        // shifts by half of that, which is the 50 below.
        Assert.Equal(new Vector2(700, 300), panel.sizeDelta);
        Assert.Equal(new Vector2(50, 0), panel.anchoredPosition);
        child.localPosition = new Vector3(child.localPosition.x + 5, child.localPosition.y, 3);
        // The 5 added to the local x turns the anchored 20 into 25, and the depth of 3 carries
        // over unchanged.
        Assert.Equal(new Vector3(25, -20, 3), child.anchoredPosition3D);
    }

    [Fact]
    public void An_element_built_alone_keeps_its_anchors_when_added_to_a_parent_and_its_place_when_asked()
    {
        var canvas = NewCanvas();
        var badge = GameObject.WithTransform<RectTransform>("Badge");
        var rt = (RectTransform)badge.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(10, -20);
        // Passing false keeps the anchored values, which are now measured from the canvas corner
        // instead of from no parent at all.
        rt.SetParent(canvas.transform, false);
        Near(Rect.MinMaxRect(10, 430, 110, 480), WorldRect(rt));

        var panel = Box("Panel", canvas.transform, new Vector2(100, 0), new Vector2(400, 200));
        rt.SetParent(panel, true); // stays where it is on screen
        Near(Rect.MinMaxRect(10, 430, 110, 480), WorldRect(rt));
        // The panel covers 400 to 800 by 150 to 350, so its top-left corner is (400, 350). The
        // badge's corner stays at (10, 480), which is (-390, 130) from there.
        Assert.Equal(new Vector2(-390, 130), rt.anchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_of_an_element_are_honoured_by_the_hit_test()
    {
        var canvas = NewCanvas();
        var bar = ImageBox("Bar", canvas.transform, Vector2.zero, new Vector2(100, 20));
        // The bar covers 450 to 550 by 240 to 260. Turned by 90 degrees it covers 490 to 510 by
        // 200 to 300, so the same point misses and (500, 290) hits.
        Assert.Equal("Bar", HitAt(540, 250));
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(HitAt(540, 250));
        Assert.Equal("Bar", HitAt(500, 290));
        bar.transform.localEulerAngles = Vector3.zero;
        bar.transform.localScale = new Vector3(2, 1, 1);
        Assert.Equal("Bar", HitAt(590, 250));
        // Doubling x widens the bar to 400 to 600 but leaves its top at 260, so y = 262 is still
        // outside.
        Assert.Null(HitAt(500, 262));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(bar.rectTransform, new Vector2(600, 255), null, out var local));
        // Local coordinates undo the scale: 100 pixels right of the centre is 50 units on the
        // doubled axis, while 5 up stays 5.
        Assert.Equal(new Vector2(50, 5), local);
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_at_its_plane_distance_and_follows_a_new_camera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = NewCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 10;
        Frame();
        Assert.Equal(10f, canvas.transform.position.z, 3);
        var button = ImageBox("Target", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));

        Assert.Equal("Target", HitAt(700, 250));
        Assert.Null(HitAt(500, 250));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button.rectTransform, new Vector2(730, 260), camera, out var local));
        // The target's centre is at x = 500 + 200 = 700 and y = 250, so the point (730, 260) lies
        // 30 right of it and 10 up.
        Assert.Equal(30f, local.x, 2);
        Assert.Equal(10f, local.y, 2);

        var other = new GameObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(50, 0, 0);
        canvas.worldCamera = other;
        Frame();
        Assert.Equal(50f, canvas.transform.position.x, 3);
        // The canvas moved 50 along x together with its camera, so the target still appears at the
        // same screen point.
        Assert.Equal("Target", HitAt(700, 250));
        Assert.Same(other, canvas.eventCamera);
    }

    [Fact]
    public void A_world_canvas_is_hit_and_drawn_through_the_main_camera_when_it_has_none()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The canvas is given no worldCamera, so this tag is what lets the hit test and the
        // drawing find a camera.
        camera.tag = Camera.MainCameraTag;
        var canvas = NewCanvas("Sign");
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(200, 100);
        // At this scale the 200 × 100 canvas measures 2 × 1 world units, small enough at distance
        // 5 to leave the screen's edge at x = 950 uncovered.
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(0, 0, 5);
        var face = ImageBox("Face", rt, Vector2.zero, Vector2.zero);
        face.rectTransform.Stretch();

        Assert.Equal("Face", HitAt(500, 250));
        Assert.Null(HitAt(950, 250));
        Frame();
        var list = UIDrawList.Current;
        var v = list.VerticesOf(list[0]);
        Assert.Equal(1000f - v[1].position.x, v[0].position.x, 2); // symmetric about the screen's middle
        // Vertex 0 is below the middle and vertex 2 above it, as y runs up in this list.
        Assert.True(v[0].position.y < 250 && v[2].position.y > 250);
    }
}
