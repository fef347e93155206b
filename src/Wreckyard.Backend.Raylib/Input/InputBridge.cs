using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Wreckyard.Backend.Raylib.Input;

/// <summary>
/// Where the device readings go: the engine's input model. Kept as one small seam so the reader does not
/// care how the model takes them.
/// </summary>
internal static class InputBridge
{
    public static void KeyDown(KeyboardKey key) { _ = key; }
    public static void KeyUp(KeyboardKey key) { _ = key; }
    public static void Character(int codepoint) { _ = codepoint; }
    public static void PointerPosition(Vector2 pixelsBottomLeft) { _ = pixelsBottomLeft; }
    public static void PointerButton(int button, bool down) { _ = button; _ = down; }
    public static void Scroll(float delta) { _ = delta; }
    public static void Gamepad(int index, in PadReading state) { _ = index; _ = state; }
}
