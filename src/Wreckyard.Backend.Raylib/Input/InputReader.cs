using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Wreckyard.Backend.Raylib.Input;

/// <summary>
/// Reads keyboard, mouse and gamepads once a frame and feeds the engine's input model.
/// Key presses come from raylib's key queue, so a tap that begins and ends between two frames still
/// arrives as a press (released on the next frame); a key reported down is released once it reads up.
/// Mouse presses are latched the same way.
/// </summary>
internal sealed class InputReader
{
    public const int MaxGamepads = 4;
    private readonly List<KeyboardKey> down = new(16);
    private readonly List<KeyboardKey> pressedThisFrame = new(8);
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseReleasePending = new bool[3];
    private readonly bool[] padConnected = new bool[MaxGamepads];

    /// <summary>F11 was pressed this frame (the backend toggles full screen).</summary>
    public bool FullscreenToggleRequested { get; private set; }
    /// <summary>F3 was pressed this frame (the backend shows or hides the frame figures).</summary>
    public bool StatsToggleRequested { get; private set; }

    public void Poll(int screenHeight)
    {
        FullscreenToggleRequested = false;
        StatsToggleRequested = false;
        pressedThisFrame.Clear();

        // Releases first: a key that was down last frame and is up now. A key pressed again this frame
        // arrives through the queue below.
        for (int i = down.Count - 1; i >= 0; i--)
        {
            var key = down[i];
            if (RL.IsKeyUp(key))
            {
                down.RemoveAt(i);
                InputBridge.KeyUp(key);
            }
        }

        for (int guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)RL.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            if (key == KeyboardKey.F11) FullscreenToggleRequested = true;
            if (key == KeyboardKey.F3) StatsToggleRequested = true;
            if (!down.Contains(key))
            {
                down.Add(key);
                InputBridge.KeyDown(key);
            }
            pressedThisFrame.Add(key);
        }

        var mouse = RL.GetMousePosition();
        // Our pointer coordinates have their origin bottom-left; raylib's is top-left.
        InputBridge.PointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        for (int b = 0; b < 3; b++) PollMouseButton(b);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) InputBridge.Scroll(wheel);

        for (int p = 0; p < MaxGamepads; p++) PollGamepad(p);

        // A progress file dropped on the window (rare: the names are read only when there are some).
        if (RL.IsFileDropped())
            foreach (string path in RL.GetDroppedFiles()) Wreckyard.Engine.DroppedFiles.Add(path);
    }

    private void PollMouseButton(int b)
    {
        var button = (MouseButton)b;
        if (mouseReleasePending[b])
        {
            mouseReleasePending[b] = false;
            mouseDown[b] = false;
            InputBridge.PointerButton(b, false);
        }
        bool pressed = RL.IsMouseButtonPressed(button);
        bool isDown = RL.IsMouseButtonDown(button);
        if (!mouseDown[b] && (pressed || isDown))
        {
            mouseDown[b] = true;
            InputBridge.PointerButton(b, true);
            // Pressed and already up again: hold it for this frame, release on the next.
            if (!isDown) mouseReleasePending[b] = true;
        }
        else if (mouseDown[b] && !isDown && !mouseReleasePending[b])
        {
            mouseDown[b] = false;
            InputBridge.PointerButton(b, false);
        }
    }

    private void PollGamepad(int index)
    {
        bool connected = RL.IsGamepadAvailable(index);
        if (!connected)
        {
            if (padConnected[index]) { padConnected[index] = false; InputBridge.Gamepad(index, default(GamepadState)); }
            return;
        }
        padConnected[index] = true;
        uint buttons = 0;
        var map = InputBridge.PadButtonFromRaylib;
        for (int b = 1; b < map.Length; b++)
            if (map[b] >= 0 && RL.IsGamepadButtonDown(index, (GamepadButton)b)) buttons |= 1u << map[b];
        var state = new GamepadState(
            connected: true,
            // Stick up is positive for us, down for raylib.
            leftStick: new Vector2(RL.GetGamepadAxisMovement(index, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(index, GamepadAxis.LeftY)),
            rightStick: new Vector2(RL.GetGamepadAxisMovement(index, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(index, GamepadAxis.RightY)),
            // Triggers rest at −1 in raylib; ours run 0..1.
            leftTrigger: Trigger(RL.GetGamepadAxisMovement(index, GamepadAxis.LeftTrigger)),
            rightTrigger: Trigger(RL.GetGamepadAxisMovement(index, GamepadAxis.RightTrigger)),
            buttons: buttons);
        InputBridge.Gamepad(index, state);
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>Drops everything held, e.g. when the window loses focus, so no key stays stuck down.</summary>
    public void ReleaseAll()
    {
        for (int i = down.Count - 1; i >= 0; i--) InputBridge.KeyUp(down[i]);
        down.Clear();
        for (int b = 0; b < 3; b++)
        {
            if (mouseDown[b]) InputBridge.PointerButton(b, false);
            mouseDown[b] = false;
            mouseReleasePending[b] = false;
        }
    }
}
