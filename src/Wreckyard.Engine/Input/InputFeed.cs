namespace Wreckyard.Engine;

/// <summary>
/// Where devices report to: the backend's keyboard, mouse and gamepads, and the test harness. Reports queue
/// up between frames and are applied at the next frame's input phase, in the order they came.
/// </summary>
public static class InputFeed
{
    internal enum Kind : byte { Key, PointerPosition, Scroll, Gamepad, Touch }

    internal struct Event
    {
        public Kind kind;
        public int code;
        public bool down;
        public Vector2 position;
        public float value;
        public GamepadState pad;
    }

    private static readonly object gate = new();
    private static readonly List<Event> queue = new(64);

    public static void KeyDown(KeyCode key) => Push(new Event { kind = Kind.Key, code = (int)key, down = true });

    public static void KeyUp(KeyCode key) => Push(new Event { kind = Kind.Key, code = (int)key, down = false });

    /// <summary>The mouse moved to this point: pixels, origin bottom-left.</summary>
    public static void PointerPosition(Vector2 pixelsBottomLeft) => Push(new Event { kind = Kind.PointerPosition, position = pixelsBottomLeft });

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up.</summary>
    public static void PointerButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        Push(new Event { kind = Kind.Key, code = (int)KeyCode.Mouse0 + button, down = down });
    }

    /// <summary>Wheel movement in notches; positive away from the player.</summary>
    public static void Scroll(float delta) => Push(new Event { kind = Kind.Scroll, value = delta });

    public static void Gamepad(int index, in GamepadState state)
    {
        if (index is < 0 or >= Input.MaxGamepads) return;
        Push(new Event { kind = Kind.Gamepad, code = index, pad = state });
    }

    /// <summary>A finger of a touch screen (ids from 1 up; id 0 is the mouse) touched, moved or lifted.</summary>
    public static void Touch(int fingerId, Vector2 pixelsBottomLeft, bool down)
    {
        if (fingerId is < 1 or >= Input.MaxTouches) return;
        Push(new Event { kind = Kind.Touch, code = fingerId, position = pixelsBottomLeft, down = down });
    }

    private static void Push(in Event e)
    {
        lock (gate) queue.Add(e);
    }

    /// <summary>Moves everything reported so far to the end of <paramref name="into"/>.</summary>
    internal static void Drain(List<Event> into)
    {
        lock (gate)
        {
            into.AddRange(queue);
            queue.Clear();
        }
    }

    internal static void Clear()
    {
        lock (gate) queue.Clear();
    }
}
