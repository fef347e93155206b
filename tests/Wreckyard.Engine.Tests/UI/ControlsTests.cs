/*
 * Drives a touch pad, a slider and a toggle with simulated pointer input and checks the values and
 * events they produce. Each test builds its control on a fresh canvas centred on (500, 250), moves
 * or presses the pointer, and runs a frame so that the control sees the change. Expected numbers
 * follow from the control's size around that centre.
 */
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

using Input = Wreckyard.Engine.Input;

public class ControlsTests : UITestBase
{
    /// <summary>
    /// Records the virtual axis right after the base class has handled each press and release,
    /// which shows whether either one leaves a stray movement behind.
    /// </summary>
    private sealed class GaragePad : TouchPad
    {
        public List<string> seen = new();
        public override void OnPointerDown(PointerEventData data)
        {
            base.OnPointerDown(data);
            seen.Add($"press X={VirtualInput.GetAxis("Mouse X")}");
        }
        public override void OnPointerUp(PointerEventData data)
        {
            base.OnPointerUp(data);
            seen.Add($"release X={VirtualInput.GetAxis("Mouse X")}");
        }
    }

    [Fact]
    public void The_touch_pad_feeds_its_drag_into_the_mouse_axes_only_while_pressed_and_moving()
    {
        var canvas = NewCanvas();
        var pad = ImageBox("Pad", canvas.transform, Vector2.zero, new Vector2(600, 400)).gameObject.AddComponent<GaragePad>();
        var released = 0;
        pad.released += _ => released++;

        InputFeed.PointerPosition(new Vector2(500, 250));
        Frame();
        InputFeed.PointerPosition(new Vector2(520, 250));
        Frame();
        // The mouse moved 20 pixels and the axis reads 2, so a pixel counts for 0.1.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);       // the plain mouse, before the pad is pressed
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));

        InputFeed.PointerButton(0, true);
        Frame();
        Assert.True(pad.isDragging);
        InputFeed.PointerPosition(new Vector2(560, 230));
        Frame();
        // From (520, 250) to (560, 230) is 40 pixels right and 20 down, hence 4 and -2.
        Assert.Equal((4f, -2f), (VirtualInput.GetAxis("Mouse X"), VirtualInput.GetAxis("Mouse Y")));
        Assert.Equal(4f, Input.GetAxis("Mouse X"));
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));          // held still: nothing

        InputFeed.PointerButton(0, false);
        Frame();
        // Another 40 pixels after the release: the device axis gives 4 while the virtual one stays
        // at 0.
        InputFeed.PointerPosition(new Vector2(600, 230));
        Frame();
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));
        Assert.Equal(4f, Input.GetAxis("Mouse X"), 4);       // the device's axis shows again
        Assert.Equal(new[] { "press X=0", "release X=0" }, pad.seen);
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed_and_dragged_and_reports_changes()
    {
        var canvas = NewCanvas();
        var root = Ui.Slider("Volume", 0f, 10f, 2f).Centered(400, 40);
        canvas.gameObject.With(root);
        var slider = root.GetComponent<Slider>()!;
        var reported = new List<float>();
        // Added after the slider is built with its value of 2, so only later changes are
        // collected.
        slider.onValueChanged.AddListener(reported.Add);
        Frame();
        Assert.Equal(0.2f, slider.fillRect!.anchorMax.x, 4);

        InputFeed.PointerPosition(new Vector2(400, 250)); // a quarter along the 300..700 track
        InputFeed.PointerButton(0, true);
        Frame();
        // A quarter of the range from 0 to 10 is 2.5.
        Assert.Equal(2.5f, slider.value, 3);
        InputFeed.PointerPosition(new Vector2(800, 250));  // past the end
        Frame();
        InputFeed.PointerButton(0, false);
        Frame();
        Assert.Equal(10f, slider.value);
        Assert.Equal(1f, slider.handleRect!.anchorMin.x);
        // One report per change: the release at the end adds none.
        Assert.Equal(new[] { 2.5f, 10f }, reported);

        slider.value = -4f;
        Assert.Equal(0f, slider.value);
        slider.SetValueWithoutNotify(5f);
        // The third report comes from setting -4, which is clamped to 0; SetValueWithoutNotify
        // adds nothing.
        Assert.Equal(3, reported.Count);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_only_while_on()
    {
        var canvas = NewCanvas();
        var go = Ui.Toggle("Music", "Music", isOn: true).Centered(520, 72);
        canvas.gameObject.With(go);
        var toggle = go.GetComponent<Toggle>()!;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        Frame();
        // The toggle is 520 wide, so it starts at 500 - 260 = 240, and 36 is half its height of
        // 72.
        var point = new Vector2(240 + 36, 250); // on the box at the toggle's left end
        ClickAt(point.x, point.y);
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { false }, changes);
        var list = UIDrawList.Current;
        // An unchecked mark may stay in the list as long as it is fully transparent, so its alpha
        // is what is checked.
        foreach (var c in list.Commands)
            if (c.source?.name == "Checkmark") Assert.Equal(0f, list.VerticesOf(c)[0].color.a);
    }
}
