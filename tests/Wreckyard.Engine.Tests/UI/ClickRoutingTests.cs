/*
 * Feeds simulated mouse and touch input to small canvases and checks which element receives the
 * click, hover or press and how a button is tinted. Tests place elements relative to the canvas
 * centre, which is (500, 250) on screen, then let frames process the input. Results are gathered
 * in lists shared by the listeners or probes, so the order across elements is checked as well as
 * the content. Expected lists grow through a test, since most are not cleared between clicks.
 */
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

public class ClickRoutingTests : UITestBase
{
    /// <summary>
    /// The button is 100 by 50 around its position, so one placed at (300, 0) is hit at (800, 250).
    /// Its listener writes the name into the caller's list.
    /// </summary>
    private static Button NewButton(string name, Transform parent, Vector2 at, List<string> clicks)
    {
        var image = ImageBox(name, parent, at, new Vector2(100, 50));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Writes every pointer event it gets as "name:Event".</summary>
    private sealed class Probe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> seen = null!;
        public PointerEventData? last;
        /// <summary>
        /// The name prefix tells probes apart in a shared list, and last keeps the newest event
        /// data for checks after the frame.
        /// </summary>
        private void Note(string what, PointerEventData d) { seen.Add($"{name}:{what}"); last = d; }
        public void OnPointerDown(PointerEventData d) => Note("Down", d);
        public void OnPointerUp(PointerEventData d) => Note("Up", d);
        public void OnPointerClick(PointerEventData d) => Note("Click", d);
        public void OnPointerEnter(PointerEventData d) => Note("Enter", d);
        public void OnPointerExit(PointerEventData d) => Note("Exit", d);
    }

    [Fact]
    public void A_click_reaches_the_front_most_button_and_only_it()
    {
        var clicks = new List<string>();
        var back = NewCanvas("Back", sortingOrder: 0);
        var front = NewCanvas("Front", sortingOrder: 5);
        NewButton("Under", back.transform, Vector2.zero, clicks);
        NewButton("Over", front.transform, Vector2.zero, clicks);
        NewButton("Beside", back.transform, new Vector2(300, 0), clicks);
        var sibling = NewButton("LaterSibling", back.transform, new Vector2(300, 0), clicks);

        // At (500, 250) the canvas with sorting order 5 beats the one with 0. At (800, 250) both
        // buttons share a canvas, so the later sibling wins.
        ClickAt(500, 250);
        ClickAt(800, 250);
        Assert.Equal(new[] { "Over", "LaterSibling" }, clicks);

        // Both orders are turned round: Beside now comes after its sibling, and -1 puts the front
        // canvas behind the back one at 0.
        sibling.transform.SetAsFirstSibling();
        front.sortingOrder = -1;
        ClickAt(500, 250);
        ClickAt(800, 250);
        Assert.Equal(new[] { "Over", "LaterSibling", "Under", "Beside" }, clicks);
    }

    [Fact]
    public void Canvas_groups_and_hidden_objects_decide_what_a_click_reaches()
    {
        var clicks = new List<string>();
        var canvas = NewCanvas();
        var under = NewButton("Under", canvas.transform, Vector2.zero, clicks);
        // The overlay comes after Under in the hierarchy and so lies over it. It has no image of
        // its own, so only Top can stop a click there.
        var overlay = Box("Overlay", canvas.transform, Vector2.zero, new Vector2(400, 400));
        var top = NewButton("Top", overlay, Vector2.zero, clicks);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();

        ClickAt(500, 250);
        group.alpha = 0f;        // invisible but still there: it still takes the click
        ClickAt(500, 250);
        group.blocksRaycasts = false;
        ClickAt(500, 250);       // rays pass through the whole branch
        group.blocksRaycasts = true;
        group.interactable = false;
        ClickAt(500, 250);       // blocks, but the button under it cannot act
        group.interactable = true;
        // With Top inactive nothing in the overlay is left to hit, so this click reaches Under.
        top.gameObject.SetActive(false);
        ClickAt(500, 250);
        under.enabled = false;
        ClickAt(500, 250);       // the image still blocks; a disabled button does nothing

        // Six clicks leave four entries: the one on the non-interactable group and the one on the
        // disabled button add nothing.
        Assert.Equal(new[] { "Top", "Top", "Under", "Under" }, clicks);
    }

    [Fact]
    public void Down_up_and_click_go_to_the_pressed_element_and_a_release_elsewhere_is_no_click()
    {
        var seen = new List<string>();
        var canvas = NewCanvas();
        var a = ImageBox("A", canvas.transform, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Probe>();
        var b = ImageBox("B", canvas.transform, new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<Probe>();
        // A child without handlers passes everything up to its parent.
        ImageBox("Label", a.transform, Vector2.zero, new Vector2(40, 20));
        // One list for both probes records the order of events between A and B.
        a.seen = b.seen = seen;

        ClickAt(500, 250);
        Assert.Equal(new[] { "A:Down", "A:Enter", "A:Up", "A:Click" }, seen);
        Assert.Equal(new Vector2(500, 250), a.last!.pressPosition);
        // The label lies over A's centre and is what the ray hits, although A handles the event.
        Assert.Equal("Label", a.last.pointerCurrentRaycast.gameObject!.name);
        Assert.Null(a.last.pressEventCamera);

        // The pointer still rests on A after the click, so the next press brings no second
        // A:Enter.
        seen.Clear();
        InputFeed.PointerButton(0, true);
        Frame();
        InputFeed.PointerPosition(new Vector2(700, 250));
        Frame();
        InputFeed.PointerButton(0, false);
        Frame();
        // The release goes to A, where the press began, although the pointer is over B. B gets
        // neither Up nor Click.
        Assert.Equal(new[] { "A:Down", "A:Exit", "B:Enter", "A:Up" }, seen);
    }

    [Fact]
    public void Listeners_added_and_removed_at_run_time_take_effect_on_the_next_click()
    {
        var calls = new List<string>();
        var canvas = NewCanvas();
        var button = ImageBox("Play", canvas.transform, Vector2.zero, new Vector2(100, 50)).gameObject.AddComponent<Button>();
        // A named function, unlike an inline lambda, can be passed again to RemoveListener.
        void First() => calls.Add("first");
        button.onClick.AddListener(First);
        button.onClick.AddListener(() =>
        {
            calls.Add("second");
            // Removing First while the event is being raised must not make it skip "third", and
            // neither must the exception, which ends up in the log.
            button.onClick.RemoveListener(First);
            throw new InvalidOperationException("a faulty listener");
        });
        button.onClick.AddListener(() => calls.Add("third"));

        ClickAt(500, 250);
        ClickAt(500, 250);
        // The first click runs all three listeners; the second finds First gone and runs two,
        // giving five calls.
        Assert.Equal(new[] { "first", "second", "third", "second", "third" }, calls);
        Assert.Contains(log, l => l.Contains("a faulty listener"));
        button.onClick.RemoveAllListeners();
        ClickAt(500, 250);
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void Button_colours_follow_hover_press_and_disabled_states()
    {
        var canvas = NewCanvas();
        var image = ImageBox("B", canvas.transform, Vector2.zero, new Vector2(100, 50));
        var button = image.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        colors.disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        button.colors = colors;
        image.color = new Color(1f, 0.5f, 0f, 1f);

        // A frame has to run before the colour is read, so that the queued input and the new tint
        // reach the draw list.
        Color Drawn() { Frame(); return UIDrawList.Current.VerticesOf(UIDrawList.Current[0])[0].color; }
        InputFeed.PointerPosition(new Vector2(900, 450));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), Drawn());
        InputFeed.PointerPosition(new Vector2(500, 250));
        // The state colour multiplies the image's own: 0.9 × 0.5 gives the green of 0.45. The full
        // tint is expected after a single frame.
        Assert.Equal(new Color(0.9f, 0.45f, 0f, 1f), Drawn());
        InputFeed.PointerButton(0, true);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), Drawn());
        InputFeed.PointerButton(0, false);
        // The pointer is still over the button, so this also shows that the disabled colour wins
        // over the highlight.
        button.interactable = false;
        Assert.Equal(new Color(0.2f, 0.1f, 0f, 0.5f), Drawn());
    }

    [Fact]
    public void A_finger_clicks_like_the_mouse_and_leaves_nothing_hovered()
    {
        var clicks = new List<string>();
        var canvas = NewCanvas();
        NewButton("Tap", canvas.transform, Vector2.zero, clicks);
        // Press and release are both queued before a frame runs. The finger still counts as over
        // the button after the first frame and is gone after the second, with one click made.
        InputFeed.Touch(1, new Vector2(500, 250), true);
        InputFeed.Touch(1, new Vector2(500, 250), false);
        Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject(1));
        Frame();
        Assert.Equal(new[] { "Tap" }, clicks);
        Assert.False(EventSystem.current.IsPointerOverGameObject(1));
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }
}
