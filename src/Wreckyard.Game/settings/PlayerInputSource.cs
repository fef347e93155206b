using System.Globalization;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>Where a player's driving comes from.</summary>
public enum PlayerInputKind
{
    /// <summary>The single-player bindings, exactly as a one-player level reads them.</summary>
    SinglePlayer,
    /// <summary>The left half of the keyboard (WASD, Space and the keys round them).</summary>
    KeyboardLeft,
    /// <summary>The right half of the keyboard (the arrows, right Ctrl and the keys round them).</summary>
    KeyboardRight,
    /// <summary>One gamepad, by its index; no other pad and no key reaches this player.</summary>
    Gamepad,
}

/// <summary>
/// One player's hands: the single-player bindings, a half of the keyboard, or one gamepad. Whatever drives a
/// car or answers a driving screen's buttons asks its source, so two players on one machine never read each
/// other's keys or pads. Reading allocates nothing.
/// </summary>
public sealed class PlayerInputSource
{
    /// <summary>The gamepad button that joins a pad to a player (A).</summary>
    public const int JoinButton = 0;

    public PlayerInputKind Kind { get; }
    /// <summary>The gamepad read (0..3) for <see cref="PlayerInputKind.Gamepad"/>; -1 otherwise.</summary>
    public int PadIndex { get; }

    /// <summary>The one source of a one-player level: today's bindings, keys and pad 0.</summary>
    public static PlayerInputSource SinglePlayer { get; } = new(PlayerInputKind.SinglePlayer, -1);

    private static readonly PlayerInputSource left = new(PlayerInputKind.KeyboardLeft, -1);
    private static readonly PlayerInputSource right = new(PlayerInputKind.KeyboardRight, -1);
    private static readonly PlayerInputSource[] gamepads = CreatePads();

    private PlayerInputSource(PlayerInputKind kind, int padIndex)
    {
        Kind = kind;
        PadIndex = padIndex;
    }

    private static PlayerInputSource[] CreatePads()
    {
        var all = new PlayerInputSource[Input.MaxGamepads];
        for (int i = 0; i < all.Length; i++) all[i] = new PlayerInputSource(PlayerInputKind.Gamepad, i);
        return all;
    }

    public static PlayerInputSource KeyboardLeft() => left;
    public static PlayerInputSource KeyboardRight() => right;
    public static PlayerInputSource Keyboard(KeyboardHalf half) => half == KeyboardHalf.Left ? left : right;

    /// <summary>The source that reads only pad <paramref name="index"/> (0..3).</summary>
    public static PlayerInputSource Gamepad(int index)
    {
        if ((uint)index >= (uint)gamepads.Length) throw new ArgumentOutOfRangeException(nameof(index), $"A gamepad is numbered 0 to {gamepads.Length - 1}");
        return gamepads[index];
    }

    public bool IsKeyboardHalf => Kind is PlayerInputKind.KeyboardLeft or PlayerInputKind.KeyboardRight;
    private KeyboardHalf Half => Kind == PlayerInputKind.KeyboardLeft ? KeyboardHalf.Left : KeyboardHalf.Right;

    // ---- what a car needs each frame ----

    /// <summary>How far the action is pressed now, 0..1 (a key fully, a trigger or stick part-way).</summary>
    public float Amount(ControlAction action)
    {
        switch (Kind)
        {
            case PlayerInputKind.SinglePlayer:
                return ControlBindings.Amount(action);
            case PlayerInputKind.Gamepad:
                return ControlBindings.GetPad(action).Read(PadStates.Now(PadIndex), ControlBindings.DeadZone);
            default:
                var key = KeyboardHalves.GetKey(Half, action);
                return key != KeyCode.None && Input.GetKey(key) ? 1f : 0f;
        }
    }

    /// <summary>True on the frame the action is pressed.</summary>
    public bool Down(ControlAction action)
    {
        switch (Kind)
        {
            case PlayerInputKind.SinglePlayer:
                return ControlBindings.Down(action);
            case PlayerInputKind.Gamepad:
                var input = ControlBindings.GetPad(action);
                float dz = ControlBindings.DeadZone;
                return !input.IsNone && input.Read(PadStates.Now(PadIndex), dz) > 0f && input.Read(PadStates.Before(PadIndex), dz) <= 0f;
            default:
                var key = KeyboardHalves.GetKey(Half, action);
                return key != KeyCode.None && Input.GetKeyDown(key);
        }
    }

    public float Throttle => Amount(ControlAction.Throttle);
    public float Brake => Amount(ControlAction.Brake);
    public float Handbrake => Amount(ControlAction.Handbrake);
    /// <summary>Steering asked for, −1 (left) .. 1 (right), before any easing.</summary>
    public float Steer => Amount(ControlAction.SteerRight) - Amount(ControlAction.SteerLeft);
    public bool ResetPressed => Down(ControlAction.Reset);
    public bool RepairPressed => Down(ControlAction.Repair);
    public bool RearViewPressed => Down(ControlAction.RearView);
    public bool PausePressed => Down(ControlAction.Pause);

    // ---- what the driving buttons take ----

    /// <summary>The keys that press an action for this source (none for a gamepad). A fresh array: copy once, on <see cref="BindingsVersion"/>'s change.</summary>
    public KeyCode[] KeysOf(ControlAction action)
    {
        switch (Kind)
        {
            case PlayerInputKind.Gamepad:
                return Array.Empty<KeyCode>();
            case PlayerInputKind.SinglePlayer:
                var first = ControlBindings.GetKey(action, 0);
                var second = ControlBindings.GetKey(action, 1);
                if (first == KeyCode.None) return second == KeyCode.None ? Array.Empty<KeyCode>() : new[] { second };
                return second == KeyCode.None ? new[] { first } : new[] { first, second };
            default:
                var key = KeyboardHalves.GetKey(Half, action);
                return key == KeyCode.None ? Array.Empty<KeyCode>() : new[] { key };
        }
    }

    /// <summary>The gamepad input that presses an action (none for a keyboard half).</summary>
    public PadInput PadOf(ControlAction action) => IsKeyboardHalf ? PadInput.None : ControlBindings.GetPad(action);

    /// <summary>The pad the driving buttons read: 0 for one player (as always), this source's pad, or -1 (none) for a keyboard half.</summary>
    public int DrivingPadIndex => Kind switch
    {
        PlayerInputKind.SinglePlayer => 0,
        PlayerInputKind.Gamepad => PadIndex,
        _ => -1,
    };

    /// <summary>Changes whenever a binding this source reads changes.</summary>
    public int BindingsVersion
    {
        get
        {
            ControlBindings.Load();
            KeyboardHalves.Load();
            return ControlBindings.Version * 7919 + KeyboardHalves.Version;
        }
    }

    // ---- a pad coming and going ----

    /// <summary>For a gamepad source: its pad is not connected now (it left, or never came). Always false for keys.</summary>
    public bool PadMissing => Kind == PlayerInputKind.Gamepad && !PadStates.Now(PadIndex).connected;

    /// <summary>For a gamepad source: true on the frame its pad went away.</summary>
    public bool PadLeftNow => Kind == PlayerInputKind.Gamepad && PadStates.WentAway(PadIndex);

    /// <summary>
    /// The pad whose A went down this frame, skipping <paramref name="taken"/> (a pad another player holds
    /// already), or -1. The setup joins a pad to a player by this press.
    /// </summary>
    public static int PadJoiningNow(int taken = -1)
    {
        for (int i = 0; i < Input.MaxGamepads; i++)
            if (i != taken && PadStates.ButtonDown(i, JoinButton)) return i;
        return -1;
    }

    // ---- naming and storing the choice ----

    /// <summary>What the setup shows: "LEFT KEYS", "RIGHT KEYS", "GAMEPAD 1"…</summary>
    public string Label => Kind switch
    {
        PlayerInputKind.SinglePlayer => "KEYS AND PAD",
        PlayerInputKind.KeyboardLeft => KeyboardHalves.Title(KeyboardHalf.Left),
        PlayerInputKind.KeyboardRight => KeyboardHalves.Title(KeyboardHalf.Right),
        _ => "GAMEPAD " + (PadIndex + 1).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The stored form: "single", "left", "right", "pad0".."pad3".</summary>
    public override string ToString() => Kind switch
    {
        PlayerInputKind.SinglePlayer => "single",
        PlayerInputKind.KeyboardLeft => "left",
        PlayerInputKind.KeyboardRight => "right",
        _ => "pad" + PadIndex.ToString(CultureInfo.InvariantCulture),
    };

    public static bool TryParse(string text, out PlayerInputSource source)
    {
        source = SinglePlayer;
        switch (text)
        {
            case "single": return true;
            case "left": source = left; return true;
            case "right": source = right; return true;
        }
        if (text.Length == 4 && text.StartsWith("pad", StringComparison.Ordinal) && text[3] is >= '0' and <= '9' && text[3] - '0' < Input.MaxGamepads)
        {
            source = gamepads[text[3] - '0'];
            return true;
        }
        return false;
    }
}

/// <summary>
/// Every pad as this frame and the frame before saw it, for presses and a pad going away. Read lazily: the
/// first reader of a frame takes the snapshot; a frame nobody read counts as unchanged.
/// </summary>
internal static class PadStates
{
    private static readonly GamepadState[] now = new GamepadState[Input.MaxGamepads];
    private static readonly GamepadState[] before = new GamepadState[Input.MaxGamepads];
    private static int frame = -1;

    public static GamepadState Now(int pad)
    {
        Take();
        return (uint)pad < (uint)now.Length ? now[pad] : default;
    }

    public static GamepadState Before(int pad)
    {
        Take();
        return (uint)pad < (uint)before.Length ? before[pad] : default;
    }

    public static bool ButtonDown(int pad, int button) => Now(pad).IsPressed(button) && !Before(pad).IsPressed(button);

    public static bool WentAway(int pad) => !Now(pad).connected && Before(pad).connected;

    private static void Take()
    {
        if (frame == Time.frameCount) return;
        bool consecutive = frame == Time.frameCount - 1;
        for (int i = 0; i < now.Length; i++)
        {
            var current = Input.GetGamepad(i);
            before[i] = consecutive ? now[i] : current;
            now[i] = current;
        }
        frame = Time.frameCount;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Array.Clear(now);
        Array.Clear(before);
        frame = -1;
    }
}
