namespace Wreckyard.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. On the desktop the held mouse is finger 0.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public float pressure;
}

/// <summary>
/// A gamepad as the frame sees it. Triggers read 0 at rest and 1 fully pulled; devices whose triggers rest
/// at -1 go through <see cref="FromRaw"/>.
/// </summary>
public readonly struct GamepadState
{
    public readonly bool connected;
    public readonly Vector2 leftStick;
    public readonly Vector2 rightStick;
    public readonly float leftTrigger;
    public readonly float rightTrigger;
    /// <summary>Bit n set while button n (KeyCode.JoystickButton0 + n) is held.</summary>
    public readonly uint buttons;

    public GamepadState(bool connected, Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger, uint buttons)
    {
        this.connected = connected;
        this.leftStick = leftStick;
        this.rightStick = rightStick;
        this.leftTrigger = Mathf.Clamp01(leftTrigger);
        this.rightTrigger = Mathf.Clamp01(rightTrigger);
        this.buttons = buttons;
    }

    /// <summary>From a device whose trigger axes run -1 (resting) to 1 (pulled).</summary>
    public static GamepadState FromRaw(Vector2 leftStick, Vector2 rightStick, float rawLeftTrigger, float rawRightTrigger, uint buttons)
        => new(true, leftStick, rightStick, (rawLeftTrigger + 1f) * 0.5f, (rawRightTrigger + 1f) * 0.5f, buttons);

    public static GamepadState Disconnected => default;

    public bool IsPressed(int button) => button is >= 0 and < 32 && (buttons & (1u << button)) != 0;
}
