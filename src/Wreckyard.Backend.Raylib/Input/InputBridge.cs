using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Wreckyard.Backend.Raylib.Input;

/// <summary>Turns raylib's device readings into the engine's input feed: key codes, pointer, wheel, gamepads.</summary>
internal static class InputBridge
{
    private static readonly KeyCode[] keyMap = BuildKeyMap();

    /// <summary>Our key for a raylib key; None for keys the game has no name for.</summary>
    public static KeyCode Map(KeyboardKey key) => (uint)key < (uint)keyMap.Length ? keyMap[(int)key] : KeyCode.None;

    private static KeyCode[] BuildKeyMap()
    {
        var map = new KeyCode[400];
        for (int k = 'A'; k <= 'Z'; k++) map[k] = KeyCode.A + (k - 'A');
        for (int k = '0'; k <= '9'; k++) map[k] = KeyCode.Alpha0 + (k - '0');
        for (int f = 0; f < 12; f++) map[(int)KeyboardKey.F1 + f] = KeyCode.F1 + f;
        map[(int)KeyboardKey.Space] = KeyCode.Space;
        map[(int)KeyboardKey.Escape] = KeyCode.Escape;
        map[(int)KeyboardKey.Enter] = KeyCode.Return;
        map[(int)KeyboardKey.KpEnter] = KeyCode.KeypadEnter;
        map[(int)KeyboardKey.Tab] = KeyCode.Tab;
        map[(int)KeyboardKey.Backspace] = KeyCode.Backspace;
        map[(int)KeyboardKey.Insert] = KeyCode.Insert;
        map[(int)KeyboardKey.Delete] = KeyCode.Delete;
        map[(int)KeyboardKey.Right] = KeyCode.RightArrow;
        map[(int)KeyboardKey.Left] = KeyCode.LeftArrow;
        map[(int)KeyboardKey.Down] = KeyCode.DownArrow;
        map[(int)KeyboardKey.Up] = KeyCode.UpArrow;
        map[(int)KeyboardKey.PageUp] = KeyCode.PageUp;
        map[(int)KeyboardKey.PageDown] = KeyCode.PageDown;
        map[(int)KeyboardKey.Home] = KeyCode.Home;
        map[(int)KeyboardKey.End] = KeyCode.End;
        map[(int)KeyboardKey.LeftShift] = KeyCode.LeftShift;
        map[(int)KeyboardKey.RightShift] = KeyCode.RightShift;
        map[(int)KeyboardKey.LeftControl] = KeyCode.LeftControl;
        map[(int)KeyboardKey.RightControl] = KeyCode.RightControl;
        map[(int)KeyboardKey.LeftAlt] = KeyCode.LeftAlt;
        map[(int)KeyboardKey.RightAlt] = KeyCode.RightAlt;
        map[(int)KeyboardKey.Comma] = KeyCode.Comma;
        map[(int)KeyboardKey.Minus] = KeyCode.Minus;
        map[(int)KeyboardKey.Period] = KeyCode.Period;
        map[(int)KeyboardKey.Slash] = KeyCode.Slash;
        map[(int)KeyboardKey.Equal] = KeyCode.Equals;
        return map;
    }

    public static void KeyDown(KeyboardKey key)
    {
        var code = Map(key);
        if (code != KeyCode.None) InputFeed.KeyDown(code);
    }

    public static void KeyUp(KeyboardKey key)
    {
        var code = Map(key);
        if (code != KeyCode.None) InputFeed.KeyUp(code);
    }

    public static void PointerPosition(Vector2 pixelsBottomLeft) => InputFeed.PointerPosition(pixelsBottomLeft);
    public static void PointerButton(int button, bool down) => InputFeed.PointerButton(button, down);
    public static void Scroll(float delta) => InputFeed.Scroll(delta);
    public static void Gamepad(int index, in GamepadState state) => InputFeed.Gamepad(index, state);

    /// <summary>
    /// raylib's button numbers to ours (the layout of the common desktop pad): 0 A, 1 B, 2 X, 3 Y, 4 and 5 the
    /// bumpers, 6 back, 7 start, 8 and 9 the stick clicks, 10–13 the d-pad (up, right, down, left), 14 the guide.
    /// </summary>
    public static readonly int[] PadButtonFromRaylib =
    {
        -1, // unknown
        10, 11, 12, 13, // d-pad up, right, down, left
        3, 1, 0, 2,     // face: up (Y), right (B), down (A), left (X)
        4, -1, 5, -1,   // left bumper, left trigger (an axis), right bumper, right trigger (an axis)
        6, 14, 7,       // back, guide, start
        8, 9,           // stick clicks
    };
}
