/*
 * Checks how reports pushed into InputFeed become the per-frame state read from Input. Reports
 * wait in a queue until Frame runs, and each frame then exposes held, down and up states, axes,
 * touches and scroll. Tests therefore feed first, advance a frame, then read. Timing matters for
 * the smoothed axes, so those tests pass an explicit frame length in seconds.
 */
using Wreckyard.Engine.Tests.UI;

namespace Wreckyard.Engine.Tests.Input;

using Input = Wreckyard.Engine.Input;

public class InputTests : UITestBase
{
    /// <summary>
    /// The three answers for one key in one frame. Record equality lets a test compare all of them
    /// at once, so a stray down or up flag also fails.
    /// </summary>
    private readonly record struct Seen(bool held, bool down, bool up);

    private static Seen Key(KeyCode k) => new(Input.GetKey(k), Input.GetKeyDown(k), Input.GetKeyUp(k));
    private static Seen Mouse() => new(Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));

    [Fact]
    public void A_tap_inside_one_frame_shows_its_press_that_frame_and_its_release_the_next()
    {
        // Press and release both arrive before the frame. Applied together they would cancel out
        // and the tap would be lost, so the release is expected to wait for the next frame.
        InputFeed.KeyDown(KeyCode.Escape);
        InputFeed.KeyUp(KeyCode.Escape);
        InputFeed.PointerButton(0, true);
        InputFeed.PointerButton(0, false);
        Frame();
        Assert.Equal(new Seen(true, true, false), Key(KeyCode.Escape));
        Assert.Equal(new Seen(true, true, false), Mouse());
        Assert.True(Input.anyKeyDown);
        Frame();
        Assert.Equal(new Seen(false, false, true), Key(KeyCode.Escape));
        Assert.Equal(new Seen(false, false, true), Mouse());
        Frame();
        Assert.Equal(new Seen(false, false, false), Key(KeyCode.Escape));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Two_taps_before_a_frame_are_both_seen_one_frame_apart()
    {
        // Four queued reports need four frames, because each press and each release of the same
        // key gets its own. The fifth frame shows that nothing is left over.
        for (int i = 0; i < 2; i++) { InputFeed.KeyDown(KeyCode.Space); InputFeed.KeyUp(KeyCode.Space); }
        var seen = new List<Seen>();
        for (int i = 0; i < 5; i++) { Frame(); seen.Add(Key(KeyCode.Space)); }
        Assert.Equal(new[]
        {
            new Seen(true, true, false), new Seen(false, false, true),
            new Seen(true, true, false), new Seen(false, false, true),
            new Seen(false, false, false),
        }, seen);
    }

    [Fact]
    public void A_held_key_reads_down_once_then_held_until_released()
    {
        InputFeed.KeyDown(KeyCode.A);
        Frame();
        InputFeed.KeyDown(KeyCode.A); // key repeat from the device changes nothing
        Frame();
        Assert.Equal(new Seen(true, false, false), Key(KeyCode.A));
        InputFeed.KeyUp(KeyCode.A);
        Frame();
        Assert.Equal(new Seen(false, false, true), Key(KeyCode.A));
    }

    [Fact]
    public void Horizontal_axis_ramps_with_keys_snaps_on_reversal_and_follows_the_stick()
    {
        InputFeed.KeyDown(KeyCode.RightArrow);
        Frame(0.1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // 0.1 s moves the smoothed axis by 0.3, a rate of 3 per second, while the raw axis jumps
        // straight to 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        Frames(10, 0.1);
        // Exact equality holds because the ramp stops at 1 and does not overshoot.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        InputFeed.KeyUp(KeyCode.RightArrow);
        InputFeed.KeyDown(KeyCode.A);
        Frame(0.1);
        // The axis stood at 1. On reversal it drops to 0 before ramping, giving -0.3; without that
        // snap it would read 0.7.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
        InputFeed.KeyUp(KeyCode.A);
        Frames(10, 0.1);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        InputFeed.Gamepad(0, GamepadState.FromRaw(new Vector2(0.1f, -0.8f), Vector2.zero, -1f, 1f, 0));
        Frame();
        Assert.Equal(0f, Input.GetAxis("Horizontal")); // inside the dead zone
        // Outside the dead zone the stick value passes through unscaled, so -0.8 stays -0.8.
        Assert.Equal(-0.8f, Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Gamepad_triggers_rest_at_zero_and_buttons_read_as_joystick_keys()
    {
        // Raw triggers run from -1 at rest to 1 fully pressed and are mapped to 0..1, so -1 reads
        // 0 and 0 reads 0.5. The mask 0b101 sets bits 0 and 2, which are joystick buttons 0 and 2.
        InputFeed.Gamepad(1, GamepadState.FromRaw(Vector2.zero, new Vector2(0.5f, 0f), -1f, 0f, 0b101));
        Frame();
        var pad = Input.GetGamepad(1);
        Assert.True(pad.connected);
        Assert.Equal(0f, pad.leftTrigger);
        Assert.Equal(0.5f, pad.rightTrigger);
        Assert.Equal(new Vector2(0.5f, 0f), pad.rightStick);
        Assert.Equal(new Seen(true, true, false), Key(KeyCode.JoystickButton0));
        Assert.True(Input.GetKeyDown(KeyCode.JoystickButton2));
        Assert.False(Input.GetKey(KeyCode.JoystickButton1));
        // Bit 0 is cleared and bit 2 stays set, so button 0 reports a release while button 2 stays
        // held without a second down.
        InputFeed.Gamepad(1, GamepadState.FromRaw(Vector2.zero, Vector2.zero, -1f, -1f, 0b100));
        Frame();
        Assert.Equal(new Seen(false, false, true), Key(KeyCode.JoystickButton0));
        Assert.Equal(new Seen(true, false, false), Key(KeyCode.JoystickButton2));
        Assert.False(Input.GetGamepad(0).connected);
    }

    [Fact]
    public void The_pressed_mouse_is_touch_zero_and_its_motion_drives_the_mouse_axes()
    {
        InputFeed.PointerPosition(new Vector2(100, 100));
        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // the first position is not a jump from the corner

        InputFeed.PointerButton(0, true);
        Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        InputFeed.PointerPosition(new Vector2(130, 90));
        Frame();
        var t = Input.GetTouch(0);
        // The delta is measured from the last frame's position: 130 - 100 = 30 and 90 - 100 = -10.
        Assert.Equal((0, TouchPhase.Moved, new Vector2(30, -10)), (t.fingerId, t.phase, t.deltaPosition));
        // The mouse axes are a tenth of the pixel motion, so 30 pixels read as 3 and -10 as -1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector3(130, 90, 0), Input.mousePosition);

        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        InputFeed.PointerButton(0, false);
        Frame();
        // The touch stays listed for the frame of its release so that callers can see Ended. A
        // frame later the list is empty and index 0 is out of range.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Scroll_counts_for_one_frame_and_an_unknown_axis_is_an_error()
    {
        InputFeed.Scroll(1f);
        // Scroll reports within one frame add up, 1 + 2 = 3, rather than the last one winning.
        InputFeed.Scroll(2f);
        Frame();
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Frame();
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
        Assert.Contains("Throttle", e.Message);
    }

    [Fact]
    public void A_fresh_run_forgets_held_keys_and_queued_reports()
    {
        InputFeed.KeyDown(KeyCode.W);
        Frame();
        // W has already been taken in as held, while S is still queued with no frame run. The
        // reset has to clear both kinds of state.
        InputFeed.KeyDown(KeyCode.S);
        StaticResetRegistry.ResetAll();
        Hosting.EngineSystems.Install();
        Frame();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetKey(KeyCode.S));
    }
}
