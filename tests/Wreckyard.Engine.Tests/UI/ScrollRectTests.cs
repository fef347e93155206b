/*
 * Drives a horizontal ScrollRect with fed pointer input and checks where its content ends up.
 * Strip builds the view and its content and must run first, since it fills the fields scroll and
 * content. Drag presses and moves the pointer but leaves the button down, and Release lets it go,
 * so a gesture is the two calls in that order. The content's anchored x is the quantity measured:
 * 0 at the start and -800 at the far end.
 */
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class ScrollRectTests : UITestBase
{
    private ScrollRect scroll = null!;
    private RectTransform content = null!;

    /// <summary>A 400-wide strip in the middle of the screen over a 1200-wide row, left ends together.</summary>
    private void Strip(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var canvas = NewCanvas();
        var view = ImageBox("Strip", canvas.transform, Vector2.zero, new Vector2(400, 100));
        view.gameObject.AddComponent<RectMask2D>();
        content = Box("Content", view.transform, Vector2.zero, Vector2.zero);
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        // Anchoring and pivoting at the view's left edge makes the anchored x the scroll offset
        // itself. The view spans screen x 300 to 700, and 1200 - 400 = 800 units of the content
        // are hidden.
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(1200, 0);
        content.anchoredPosition = Vector2.zero;
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = movement;
        Frame();
    }

    /// <summary>
    /// Presses at the start point, then covers dx in equal steps with a frame for each, so that the
    /// drag threshold and the speed come from real movement between frames. The y of 250 is the
    /// middle of the strip.
    /// </summary>
    private static void Drag(float fromX, float dx, int frames)
    {
        InputFeed.PointerPosition(new Vector2(fromX, 250));
        InputFeed.PointerButton(0, true);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            InputFeed.PointerPosition(new Vector2(fromX + dx * i / frames, 250));
            Frame();
        }
    }

    private static void Release()
    {
        InputFeed.PointerButton(0, false);
        Frame();
    }

    [Fact]
    public void The_normalised_position_maps_onto_the_hidden_length_and_is_not_clamped()
    {
        Strip();
        Assert.Equal(0f, scroll.horizontalNormalizedPosition);
        // The offset is -800 times the position, also outside 0 to 1: 1.5 gives -1200 and -0.25
        // gives 200.
        foreach (var (position, x) in new[] { (1f, -800f), (0.5f, -400f), (1.5f, -1200f), (-0.25f, 200f) })
        {
            scroll.horizontalNormalizedPosition = position;
            Assert.Equal(x, content.anchoredPosition.x, 3);
            Assert.Equal(position, scroll.horizontalNormalizedPosition, 4);
        }
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_it_glides_on_and_stops_after_release()
    {
        Strip();
        Drag(600, -300, frames: 10); // the drag starts past the 10-pixel threshold, on the first 30-pixel step
        // The first 30-pixel step only starts the drag, so the content follows 300 - 30 = 270
        // pixels.
        Assert.Equal(-270f, content.anchoredPosition.x, 2);
        Release();
        float atRelease = content.anchoredPosition.x;
        Frames(10);
        float gliding = content.anchoredPosition.x;
        Assert.True(gliding < atRelease - 50, $"the content should glide on after release, it went from {atRelease} to {gliding}");
        Frames(300);
        float settled = content.anchoredPosition.x;
        Assert.Equal(Vector2.zero, scroll.velocity);
        Frames(10);
        // Exact equality is intended: once the velocity is zero the content must not creep.
        Assert.Equal(settled, content.anchoredPosition.x);
        Assert.InRange(scroll.horizontalNormalizedPosition, 0.4f, 1.001f);
    }

    [Fact]
    public void Pulled_past_its_end_an_elastic_strip_gives_less_than_the_pointer_and_springs_back()
    {
        Strip();
        Drag(400, 200, frames: 10);
        // Following the pointer fully after the first 20-pixel step would put the content at 180,
        // so a value below 150 shows the resistance.
        Assert.InRange(content.anchoredPosition.x, 1f, 150f);
        Release();
        Frames(120);
        Assert.Equal(0f, content.anchoredPosition.x, 1);
    }

    [Fact]
    public void A_clamped_strip_never_leaves_its_ends()
    {
        Strip(ScrollRect.MovementType.Clamped);
        Drag(400, 200, frames: 5);
        Assert.Equal(0f, content.anchoredPosition.x, 3);
        Release();
        // The pull is far longer than the 800 hidden units, so only the clamp can stop the content
        // at -800.
        Drag(690, -1500, frames: 5);
        Assert.Equal(-800f, content.anchoredPosition.x, 3);
    }

    [Fact]
    public void Dragging_a_button_inside_the_strip_scrolls_and_cancels_its_click()
    {
        Strip();
        var clicks = 0;
        var button = ImageBox("Card", content, Vector2.zero, new Vector2(100, 80)).gameObject.AddComponent<Button>();
        var rt = (RectTransform)button.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(200, 0); // screen x 450..550
        button.onClick.AddListener(() => clicks++);
        ClickAt(500, 250);
        Assert.Equal(1, clicks);
        // The content moves by about -80, which carries the card to around 370 to 470. The pointer
        // is released at 400, still over the card, so only the drag can have cancelled the click.
        Drag(500, -100, frames: 5);
        Release();
        Assert.Equal(1, clicks);
        Assert.True(content.anchoredPosition.x < -50);
    }
}
