using Wreckyard.Engine;
using Wreckyard.Platform;

namespace Wreckyard.Game;

/// <summary>
/// The menu's directions and its two answers, from the keyboard and from any gamepad alike: the arrows or the
/// d-pad move, Return or A presses, Escape or B goes back, Tab or the bumpers step through the buttons.
/// Every menu screen reads these, so a pad works wherever the keyboard does. While a full-screen ad is up
/// (and on the frame it closes) the keys are the ad's, so nothing behind it answers them.
/// </summary>
public static class MenuKeys
{
    // The engine's pad layout: 0 A, 1 B, 4 and 5 the bumpers, 10-13 the d-pad (up, right, down, left).
    private const KeyCode PadA = KeyCode.JoystickButton0, PadB = KeyCode.JoystickButton1;
    private const KeyCode PadLeftBumper = KeyCode.JoystickButton4, PadRightBumper = KeyCode.JoystickButton5;
    private const KeyCode PadUp = KeyCode.JoystickButton10, PadRight = KeyCode.JoystickButton11;
    private const KeyCode PadDown = KeyCode.JoystickButton12, PadLeft = KeyCode.JoystickButton13;

    public static bool Right => Free && (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(PadRight));
    public static bool Left => Free && (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(PadLeft));
    public static bool Up => Free && (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(PadUp));
    public static bool Down => Free && (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(PadDown));
    public static bool Submit => Free && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(PadA));
    public static bool Back => Free && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(PadB));

    private static bool Free => !HouseAdPacing.HoldsInput;

    /// <summary>+1 for Tab or the right bumper, -1 for Shift+Tab or the left bumper, else 0.</summary>
    public static int Step
    {
        get
        {
            if (!Free) return 0;
            if (Input.GetKeyDown(KeyCode.Tab))
                return Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1;
            if (Input.GetKeyDown(PadRightBumper)) return 1;
            if (Input.GetKeyDown(PadLeftBumper)) return -1;
            return 0;
        }
    }
}
