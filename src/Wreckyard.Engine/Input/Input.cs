/*
 * Turns the device reports queued in InputFeed into input state that game code polls. In each
 * input phase InputFrameSystem calls Input.BeginFrame, which drops the last frame's edges, replays
 * the carried-over events and then the new ones, and derives pad buttons, smoothed axes and the
 * touch list from the outcome. Until the next call the getters read that settled state, so the
 * order in which systems ask does not matter. A key or finger goes down or up at most once per
 * frame, and further changes wait in a carry list. The state is static, and ResetStatics clears it
 * between runs in one process.
 */
namespace Wreckyard.Engine;

/// <summary>
/// The devices as this frame sees them: keys, the mouse (also touch 0 while pressed), fingers, axes and
/// gamepads. Everything is applied once, at the frame's input phase, from <see cref="InputFeed"/>.
/// </summary>
public static class Input
{
    public const int MaxGamepads = 4;
    public const int MaxTouches = 10;
    private const int KeySlots = 512;
    /// <summary>
    /// Sensitivity and gravity are axis units per second: at 3, a key takes a third of a second to
    /// bring an axis from 0 to 1, or 0.05 per frame at 60 frames a second.
    /// </summary>
    private const float AxisSensitivity = 3f, AxisGravity = 3f, StickDeadZone = 0.19f, MouseAxisScale = 0.1f;

    /// <summary>
    /// Keys, mouse buttons and pad buttons share these tables, indexed by KeyCode. This one lasts
    /// across frames, while downNow and upNow hold only the current frame's edges.
    /// </summary>
    private static readonly bool[] held = new bool[KeySlots];
    private static readonly bool[] downNow = new bool[KeySlots];
    private static readonly bool[] upNow = new bool[KeySlots];
    /// <summary>
    /// Marks keys that already have an event waiting in carry, so that their later events queue
    /// behind it.
    /// </summary>
    private static readonly bool[] deferred = new bool[KeySlots];
    private static readonly List<InputFeed.Event> work = new(64);
    private static readonly List<InputFeed.Event> carry = new(16);
    private static readonly GamepadState[] pads = new GamepadState[MaxGamepads];
    /// <summary>
    /// The merged buttons of the connected pads as of the last frame, against which the next frame
    /// finds its changes.
    /// </summary>
    private static uint padButtons;
    /// <summary>
    /// Changed together with held, so anyKey needs no scan of the table.
    /// </summary>
    private static int heldCount;
    private static bool anyDownNow;

    private static Vector2 mouse, previousMouse;
    private static bool mouseMovedSinceStart;
    private static float scroll;
    /// <summary>
    /// Smoothed key values only; the stick is joined in when an axis is read.
    /// </summary>
    private static float horizontal, vertical;

    // Fingers: slot 0 is the mouse, the rest come from InputFeed.Touch.
    private static readonly bool[] fingerDown = new bool[MaxTouches];
    private static readonly bool[] fingerBegan = new bool[MaxTouches];
    private static readonly bool[] fingerEnded = new bool[MaxTouches];
    private static readonly bool[] fingerDeferred = new bool[MaxTouches];
    private static readonly Vector2[] fingerPos = new Vector2[MaxTouches];
    private static readonly Vector2[] fingerPrev = new Vector2[MaxTouches];
    private static readonly Touch[] touchList = new Touch[MaxTouches];
    private static int touchListCount;
    private static Touch[] touchesCopy = Array.Empty<Touch>();
    private static int touchesCopyFrame = -1;

    public static bool GetKey(KeyCode key) => Slot(key) is var i && i >= 0 && held[i];
    public static bool GetKeyDown(KeyCode key) => Slot(key) is var i && i >= 0 && downNow[i];
    public static bool GetKeyUp(KeyCode key) => Slot(key) is var i && i >= 0 && upNow[i];

    /// <summary>
    /// Relies on the codes of the three mouse buttons following one another from Mouse0.
    /// </summary>
    public static bool GetMouseButton(int button) => button is >= 0 and <= 2 && held[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && downNow[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && upNow[(int)KeyCode.Mouse0 + button];

    /// <summary>Pixels, origin bottom-left; z is 0.</summary>
    public static Vector3 mousePosition => new(mouse.x, mouse.y, 0f);

    /// <summary>Wheel notches this frame, in y.</summary>
    public static Vector2 mouseScrollDelta => new(0f, scroll);

    /// <summary>The mouse moved this frame, in pixels.</summary>
    public static Vector2 mouseDelta => mouse - previousMouse;

    public static bool mousePresent => true;

    public static bool anyKey => heldCount > 0;
    public static bool anyKeyDown => anyDownNow;

    public static bool touchSupported => true;
    public static int touchCount => touchListCount;

    public static Touch GetTouch(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison refuses both ends.
        if ((uint)index >= (uint)touchListCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchListCount} touches this frame");
        return touchList[index];
    }

    /// <summary>This frame's touches (a fresh array once per frame; prefer <see cref="GetTouch"/> in per-frame code).</summary>
    public static Touch[] touches
    {
        get
        {
            // Callers in the same frame share one array, so an element changed by one is seen by
            // the next.
            if (touchesCopyFrame != Time.frameCount || touchesCopy.Length != touchListCount)
            {
                touchesCopy = new Touch[touchListCount];
                Array.Copy(touchList, touchesCopy, touchListCount);
                touchesCopyFrame = Time.frameCount;
            }
            return touchesCopy;
        }
    }

    public static GamepadState GetGamepad(int index) => index is >= 0 and < MaxGamepads ? pads[index] : default;

    /// <summary>Smoothed axes: "Horizontal", "Vertical" (keys and the left stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName)
    {
        // A virtual value wins outright: it is returned without smoothing, dead zone or mixing
        // with the devices.
        if (VirtualInput.TryGet(axisName, out float v)) return v;
        switch (axisName)
        {
            // Only the key part is smoothed; the stick's own value goes in as it is.
            case "Horizontal": return Combine(horizontal, Stick(true));
            case "Vertical": return Combine(vertical, Stick(false));
            default: return GetAxisRaw(axisName);
        }
    }

    /// <summary>The axis without smoothing: -1, 0 or 1 from keys; the stick's value past its dead zone.</summary>
    public static float GetAxisRaw(string axisName)
    {
        if (VirtualInput.TryGet(axisName, out float v)) return v;
        switch (axisName)
        {
            case "Horizontal": return Combine(KeyAxis(true), Stick(true));
            case "Vertical": return Combine(KeyAxis(false), Stick(false));
            case "Mouse X": return (mouse.x - previousMouse.x) * MouseAxisScale;
            case "Mouse Y": return (mouse.y - previousMouse.y) * MouseAxisScale;
            case "Mouse ScrollWheel": return scroll * MouseAxisScale;
            default: throw new ArgumentException($"Input Axis {axisName} is not setup.", nameof(axisName));
        }
    }

    public static bool GetButton(string buttonName) => ButtonKeys(buttonName, held);
    public static bool GetButtonDown(string buttonName) => ButtonKeys(buttonName, downNow);
    public static bool GetButtonUp(string buttonName) => ButtonKeys(buttonName, upNow);

    /// <summary>
    /// The table passed in decides whether this asks for held, pressed or released. Edges belong to
    /// single keys, not to the button as a whole: KeypadEnter pressed while Return is held reports
    /// "Submit" down again.
    /// </summary>
    private static bool ButtonKeys(string name, bool[] state) => name switch
    {
        "Submit" => state[(int)KeyCode.Return] || state[(int)KeyCode.KeypadEnter] || state[(int)KeyCode.JoystickButton0],
        "Cancel" => state[(int)KeyCode.Escape] || state[(int)KeyCode.JoystickButton1],
        "Jump" => state[(int)KeyCode.Space] || state[(int)KeyCode.JoystickButton3],
        "Fire1" => state[(int)KeyCode.LeftControl] || state[(int)KeyCode.Mouse0] || state[(int)KeyCode.JoystickButton0],
        "Fire2" => state[(int)KeyCode.LeftAlt] || state[(int)KeyCode.Mouse1] || state[(int)KeyCode.JoystickButton1],
        _ => throw new ArgumentException($"Input Button {name} is not setup.", nameof(name)),
    };

    private static int Slot(KeyCode key)
    {
        int i = (int)key;
        return i is > 0 and < KeySlots ? i : -1;
    }

    private static float KeyAxis(bool x)
    {
        // Opposite keys cancel out: D and the left arrow together give 1 - 1 = 0.
        if (x)
            return (held[(int)KeyCode.RightArrow] || held[(int)KeyCode.D] ? 1f : 0f) - (held[(int)KeyCode.LeftArrow] || held[(int)KeyCode.A] ? 1f : 0f);
        return (held[(int)KeyCode.UpArrow] || held[(int)KeyCode.W] ? 1f : 0f) - (held[(int)KeyCode.DownArrow] || held[(int)KeyCode.S] ? 1f : 0f);
    }

    private static float Stick(bool x)
    {
        // The connected pad pushed furthest wins, and a tie keeps the lower index. Values are not
        // rescaled past the dead zone, so the result steps from 0 straight to about 0.19.
        float best = 0f;
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (!pads[i].connected) continue;
            // Sticks read up as positive, as the vertical axis does.
            float value = x ? pads[i].leftStick.x : pads[i].leftStick.y;
            if (MathF.Abs(value) < StickDeadZone) continue;
            if (MathF.Abs(value) > MathF.Abs(best)) best = Mathf.Clamp(value, -1f, 1f);
        }
        return best;
    }

    /// <summary>
    /// The stronger source is taken rather than the sum, which keeps the axis within -1 to 1; a tie
    /// goes to the keys. Keys at 0.4 and a stick at -0.7 give -0.7.
    /// </summary>
    private static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    // ---------- the input phase ----------

    /// <summary>Applies what the devices reported since the last frame.</summary>
    internal static void BeginFrame()
    {
        Array.Clear(downNow);
        Array.Clear(upNow);
        Array.Clear(deferred);
        anyDownNow = false;
        // Taken before any event is applied, so the delta spans all of this frame's pointer moves.
        previousMouse = mouse;
        scroll = 0f;
        for (int f = 0; f < MaxTouches; f++)
        {
            fingerBegan[f] = fingerEnded[f] = fingerDeferred[f] = false;
            fingerPrev[f] = fingerPos[f];
        }

        work.Clear();
        // Carried events are older than anything still in the feed, so they go first. The carry
        // list must be emptied before the loop below, because Apply adds to it.
        work.AddRange(carry);
        carry.Clear();
        InputFeed.Drain(work);
        for (int i = 0; i < work.Count; i++) Apply(work[i]);

        // The order matters from here: pad states must be final before their buttons are compared,
        // and the touch list reads the mouse button's edges and position.
        ApplyGamepadButtons();
        UpdateSmoothedAxes(Time.unscaledDeltaTime);
        BuildTouches();
    }

    private static void Apply(in InputFeed.Event e)
    {
        switch (e.kind)
        {
            case InputFeed.Kind.Key:
                ApplyKey(e);
                break;
            case InputFeed.Kind.PointerPosition:
                mouse = e.position;
                // The first report also sets the previous position, otherwise the jump from (0, 0)
                // would show up as mouse movement.
                if (!mouseMovedSinceStart) { previousMouse = mouse; mouseMovedSinceStart = true; }
                break;
            case InputFeed.Kind.Scroll:
                // Wheel reports within a frame add up, whereas pointer positions replace one
                // another.
                scroll += e.value;
                break;
            case InputFeed.Kind.Gamepad:
                // The index needs no check here because InputFeed.Gamepad drops any outside the
                // range.
                pads[e.code] = e.pad;
                break;
            case InputFeed.Kind.Touch:
                ApplyFinger(e);
                break;
        }
    }

    private static void ApplyKey(in InputFeed.Event e)
    {
        int i = e.code;
        if (i is <= 0 or >= KeySlots) return;
        // Must come before the repeat test. With down, up, down in one frame, the up is deferred
        // while the key still counts as held, so the second down would be dropped as a repeat.
        // Carried instead, the three show up over three frames.
        if (deferred[i]) { carry.Add(e); return; }
        if (e.down == held[i]) return; // a device's key repeat, or a release never pressed
        if (downNow[i] || upNow[i])
        {
            // One change per key per frame: a press and release that came together show the press now
            // and the release next frame, so a quick tap is never lost.
            deferred[i] = true;
            carry.Add(e);
            return;
        }
        if (e.down)
        {
            held[i] = true;
            downNow[i] = true;
            anyDownNow = true;
            heldCount++;
            return;
        }
        held[i] = false;
        upNow[i] = true;
        heldCount--;
    }

    private static void ApplyFinger(in InputFeed.Event e)
    {
        // InputFeed.Touch lets only ids 1 to 9 through, so slot 0 stays with the mouse.
        int f = e.code;
        if (fingerDeferred[f]) { carry.Add(e); return; }
        if (e.down)
        {
            // Down for a finger already down is a move. fingerPrev is left alone, so several moves
            // in a frame make one delta.
            if (fingerDown[f]) { fingerPos[f] = e.position; return; }
            // A new touch in the frame of the lift waits, so that the Ended phase is seen first.
            if (fingerEnded[f]) { fingerDeferred[f] = true; carry.Add(e); return; }
            fingerDown[f] = true;
            fingerBegan[f] = true;
            fingerPrev[f] = fingerPos[f] = e.position;
            return;
        }
        if (!fingerDown[f]) return;
        // A lift in the frame of the touch waits for the next one, so a quick tap shows Began and
        // then Ended.
        if (fingerBegan[f]) { fingerDeferred[f] = true; carry.Add(e); return; }
        fingerPos[f] = e.position;
        fingerDown[f] = false;
        fingerEnded[f] = true;
    }

    private static void ApplyGamepadButtons()
    {
        // The pads act as one: a button held on two pads is released only when both let go, and a
        // pad that disconnects lets go of its buttons.
        uint now = 0;
        for (int p = 0; p < MaxGamepads; p++)
            if (pads[p].connected) now |= pads[p].buttons;
        // The differing bits are the edges: from 0101 to 0110 gives 0011, a release of button 0
        // and a press of button 1.
        uint changed = now ^ padButtons;
        if (changed != 0)
        {
            for (int b = 0; b < 20; b++)
            {
                uint bit = 1u << b;
                if ((changed & bit) == 0) continue;
                int slot = (int)KeyCode.JoystickButton0 + b;
                bool isDown = (now & bit) != 0;
                held[slot] = isDown;
                if (isDown) { downNow[slot] = true; anyDownNow = true; heldCount++; }
                else { upNow[slot] = true; heldCount--; }
            }
        }
        padButtons = now;
    }

    private static void UpdateSmoothedAxes(float dt)
    {
        horizontal = Smooth(horizontal, KeyAxis(true), dt);
        vertical = Smooth(vertical, KeyAxis(false), dt);
    }

    private static float Smooth(float current, float target, float dt)
    {
        // With no key held the value glides back: 1 becomes 0.95 after 1/60 s.
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        // Reversing snaps through zero instead of gliding across it.
        if (current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        // From 0.5 with the opposite key held, the value restarts at 0 and reaches -0.05 after
        // 1/60 s.
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }

    private static void BuildTouches()
    {
        // Slot 0 is rewritten from the mouse each frame, so the mouse follows the same one-change
        // rule through its key.
        fingerDown[0] = held[(int)KeyCode.Mouse0];
        fingerBegan[0] = downNow[(int)KeyCode.Mouse0];
        fingerEnded[0] = upNow[(int)KeyCode.Mouse0];
        // A press starts with no movement, even if the mouse travelled in the same frame.
        fingerPrev[0] = fingerBegan[0] ? mouse : previousMouse;
        fingerPos[0] = mouse;
        touchListCount = 0;
        for (int f = 0; f < MaxTouches; f++)
        {
            // A lifted finger stays listed for one more frame, to report Ended.
            if (!fingerDown[f] && !fingerEnded[f]) continue;
            var delta = fingerPos[f] - fingerPrev[f];
            // The list is packed in order of finger id, so an index is not an id: with only
            // fingers 2 and 5 down, GetTouch(0) is finger 2.
            touchList[touchListCount++] = new Touch
            {
                fingerId = f,
                position = fingerPos[f],
                rawPosition = fingerPos[f],
                deltaPosition = delta,
                deltaTime = Time.unscaledDeltaTime,
                tapCount = 1,
                pressure = 1f,
                phase = fingerBegan[f] ? TouchPhase.Began
                    : fingerEnded[f] ? TouchPhase.Ended
                    : delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary,
            };
        }
    }

    /// <summary>Finger state for the pointer router: position, held, went down, went up.</summary>
    internal static bool FingerState(int finger, out Vector2 position, out bool began, out bool ended)
    {
        // The finger must be 0 to 9. The result is also true in the frame of the lift, when the
        // finger is no longer down.
        position = fingerPos[finger];
        began = fingerBegan[finger];
        ended = fingerEnded[finger];
        return fingerDown[finger] || ended;
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        Array.Clear(held); Array.Clear(downNow); Array.Clear(upNow); Array.Clear(deferred);
        Array.Clear(pads);
        Array.Clear(fingerDown); Array.Clear(fingerBegan); Array.Clear(fingerEnded); Array.Clear(fingerDeferred);
        Array.Clear(fingerPos); Array.Clear(fingerPrev);
        work.Clear(); carry.Clear();
        // Reports still queued from an earlier run must not reach the next one.
        InputFeed.Clear();
        padButtons = 0; heldCount = 0; anyDownNow = false;
        mouse = previousMouse = Vector2.zero;
        mouseMovedSinceStart = false;
        scroll = horizontal = vertical = 0f;
        // Old entries stay in touchList, but a count of zero puts them out of reach.
        touchListCount = 0;
        touchesCopy = Array.Empty<Touch>();
        touchesCopyFrame = -1;
    }
}

/// <summary>Applies the queued device reports first thing in each frame.</summary>
internal sealed class InputFrameSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Input;
    public void OnInput() => Input.BeginFrame();
}
