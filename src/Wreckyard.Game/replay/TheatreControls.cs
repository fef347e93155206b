using System.Text;
using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>What a player can do in the replay theatre.</summary>
public enum TheatreAction
{
    PlayPause, Reverse, Slower, Faster, StepBack, StepForward, SeekBack, SeekForward, ToStart, ToEnd,
    Camera, Car, Reel, NextHighlight, PreviousHighlight, Save, HelpStrip, Exit,
    FlyForward, FlyLeft, FlyBack, FlyRight, FlyUp, FlyDown, FlyFaster, Orbit, Zoom,
}

/// <summary>
/// One control of the theatre: its title in the settings' list, its word in the help strip, its two keys and
/// its gamepad input. <paramref name="KeyText"/> and <paramref name="PadText"/> name what is no single key or
/// input (a mouse drag, a whole stick).
/// </summary>
/// <paramref name="PadHeld"/>, when not -1, is a pad button held for <paramref name="Pad"/> to count ("BACK + A").
public readonly record struct TheatreControl(
    TheatreAction Action, string Title, string Help, KeyCode Key, KeyCode OtherKey, PadInput Pad,
    string? KeyText = null, string? PadText = null, int PadHeld = -1)
{
    public string KeyLabel => KeyText ?? ControlBindings.KeyLabel(Key);
    public string OtherKeyLabel => ControlBindings.KeyLabel(OtherKey);
    public string PadLabel => PadText ?? (PadHeld >= 0 ? PadInput.Button(PadHeld).Label + " + " + Pad.Label : Pad.Label);
}

/// <summary>
/// The theatre's controls, the one list the theatre reads its keys from, the help strip is written from and
/// the settings' controls page shows. They are fixed: the theatre only opens once a level has ended, so its
/// keys may be the driving keys without a clash.
/// </summary>
public static class TheatreControls
{
    /// <summary>
    /// The pad's BACK button: pressed alone (on its release) it picks the next car; held, it turns a few other
    /// buttons into the controls the pad has no button left for.
    /// </summary>
    public const int ShiftButton = 6;

    // Whether a held BACK was used with another button, so letting it go picks no car.
    private static bool shiftUsed;

    [StaticReset]
    private static void ResetStatics() => shiftUsed = false;

    /// <summary>The strip's line, in letters: what its width holds at its text size.</summary>
    public const int HelpLineLength = 140;

    public static readonly TheatreControl[] All =
    {
        new(TheatreAction.PlayPause, "PLAY / PAUSE", "play", KeyCode.Space, KeyCode.None, PadInput.Button(0)),
        new(TheatreAction.Reverse, "PLAY BACKWARDS", "rewind", KeyCode.Backspace, KeyCode.None, PadInput.Button(2)),
        new(TheatreAction.Slower, "SLOWER", "speed", KeyCode.Minus, KeyCode.None, PadInput.Button(4)),
        new(TheatreAction.Faster, "FASTER", "speed", KeyCode.Equals, KeyCode.None, PadInput.Button(5)),
        new(TheatreAction.StepBack, "ONE STEP BACK", "step", KeyCode.Comma, KeyCode.None, PadInput.Button(13)),
        new(TheatreAction.StepForward, "ONE STEP ON", "step", KeyCode.Period, KeyCode.None, PadInput.Button(11)),
        new(TheatreAction.SeekBack, "5 S BACK", "±5 s", KeyCode.PageDown, KeyCode.None, PadInput.Button(12)),
        new(TheatreAction.SeekForward, "5 S ON", "±5 s", KeyCode.PageUp, KeyCode.None, PadInput.Button(10)),
        new(TheatreAction.ToStart, "TO THE START", "start/end", KeyCode.Home, KeyCode.None, PadInput.Button(13), PadHeld: ShiftButton),
        new(TheatreAction.ToEnd, "TO THE END", "start/end", KeyCode.End, KeyCode.None, PadInput.Button(11), PadHeld: ShiftButton),
        new(TheatreAction.Camera, "CAMERA", "camera", KeyCode.C, KeyCode.None, PadInput.Button(3)),
        new(TheatreAction.Car, "CAR TO WATCH", "car", KeyCode.V, KeyCode.None, PadInput.Button(6)),
        new(TheatreAction.Reel, "HIGHLIGHT REEL", "reel", KeyCode.G, KeyCode.None, PadInput.Button(8)),
        new(TheatreAction.NextHighlight, "NEXT HIGHLIGHT", "next/prev", KeyCode.N, KeyCode.None, PadInput.Button(7)),
        new(TheatreAction.PreviousHighlight, "PREVIOUS HIGHLIGHT", "next/prev", KeyCode.B, KeyCode.None, PadInput.Button(9)),
        new(TheatreAction.Save, "SAVE THE REPLAY", "save", KeyCode.F5, KeyCode.None, PadInput.Button(0), PadHeld: ShiftButton),
        new(TheatreAction.HelpStrip, "THIS STRIP ON / OFF", "keys", KeyCode.H, KeyCode.None, PadInput.Button(3), PadHeld: ShiftButton),
        new(TheatreAction.Exit, "BACK TO THE PANEL", "back", KeyCode.Escape, KeyCode.None, PadInput.Button(1)),
        new(TheatreAction.FlyForward, "FLY FORWARD", "fly", KeyCode.W, KeyCode.UpArrow, PadInput.Axis(PadAxis.LeftY, 1)),
        new(TheatreAction.FlyLeft, "FLY LEFT", "fly", KeyCode.A, KeyCode.LeftArrow, PadInput.Axis(PadAxis.LeftX, -1)),
        new(TheatreAction.FlyBack, "FLY BACK", "fly", KeyCode.S, KeyCode.DownArrow, PadInput.Axis(PadAxis.LeftY, -1)),
        new(TheatreAction.FlyRight, "FLY RIGHT", "fly", KeyCode.D, KeyCode.RightArrow, PadInput.Axis(PadAxis.LeftX, 1)),
        new(TheatreAction.FlyUp, "FLY UP", "up/down", KeyCode.E, KeyCode.None, PadInput.None),
        new(TheatreAction.FlyDown, "FLY DOWN", "up/down", KeyCode.Q, KeyCode.None, PadInput.None),
        new(TheatreAction.FlyFaster, "FLY FASTER", "faster", KeyCode.LeftShift, KeyCode.RightShift, PadInput.None),
        // The mouse and the right stick and triggers are read as amounts by the free camera itself.
        new(TheatreAction.Orbit, "ORBIT", "orbit", KeyCode.None, KeyCode.None, PadInput.None, "MOUSE DRAG", "R-STICK"),
        new(TheatreAction.Zoom, "ZOOM", "zoom", KeyCode.None, KeyCode.None, PadInput.None, "MOUSE WHEEL", "LT / RT"),
    };

    /// <summary>The controls the free camera flies with; the rest act once per press.</summary>
    public static bool IsFreeCamera(TheatreAction action) => action >= TheatreAction.FlyForward;

    private static readonly int[] rowOf = RowOfEachAction();

    private static int[] RowOfEachAction()
    {
        var rows = new int[Enum.GetValues<TheatreAction>().Length];
        Array.Fill(rows, -1);
        for (int i = 0; i < All.Length; i++) rows[(int)All[i].Action] = i;
        if (Array.IndexOf(rows, -1) is int missing and >= 0) throw new InvalidOperationException($"The theatre control {(TheatreAction)missing} has no row.");
        return rows;
    }

    public static ref readonly TheatreControl Of(TheatreAction action) => ref All[rowOf[(int)action]];

    /// <summary>True on the frame one of the control's keys or its gamepad button goes down.</summary>
    public static bool Down(TheatreAction action)
    {
        ref readonly var c = ref Of(action);
        if (c.Key != KeyCode.None && Input.GetKeyDown(c.Key)) return true;
        if (c.OtherKey != KeyCode.None && Input.GetKeyDown(c.OtherKey)) return true;
        if (c.Pad.kind != PadInput.Kind.Button) return false;
        var shift = KeyCode.JoystickButton0 + ShiftButton;
        if (Input.GetKeyDown(shift)) shiftUsed = false;
        if (c.Pad.index == ShiftButton) return Input.GetKeyUp(shift) && !shiftUsed;
        if (!Input.GetKeyDown(KeyCode.JoystickButton0 + c.Pad.index)) return false;
        bool held = Input.GetKey(shift);
        if (c.PadHeld == ShiftButton && held) shiftUsed = true;
        return (c.PadHeld == ShiftButton) == held;
    }

    /// <summary>How far the control is held now, 0..1: 1 for a key, the stick's amount past the dead zone.</summary>
    public static float Held(TheatreAction action, in GamepadState pad)
    {
        ref readonly var c = ref Of(action);
        if (c.Key != KeyCode.None && Input.GetKey(c.Key)) return 1f;
        if (c.OtherKey != KeyCode.None && Input.GetKey(c.OtherKey)) return 1f;
        return c.Pad.Read(pad, ControlBindings.DeadZone);
    }

    /// <summary>
    /// The help strip: each control's first key, its gamepad input in brackets and its word, the controls that
    /// share a word together ("- = (LB RB) speed"), in lines of at most <paramref name="lineLength"/> letters;
    /// the screenshot key, a driving control, ends it.
    /// </summary>
    public static string HelpStrip(int lineLength = HelpLineLength)
    {
        var parts = new List<string>();
        for (int i = 0; i < All.Length;)
        {
            int end = i + 1;
            while (end < All.Length && All[end].Help == All[i].Help) end++;
            var keys = new List<string>();
            var pads = new List<string>();
            for (int j = i; j < end; j++)
            {
                var c = All[j];
                keys.Add(c.KeyText is { } text ? text.Split(' ')[^1] : StripKey(c.Key));
                if (c.PadText is not null || !c.Pad.IsNone) pads.Add(c.PadLabel);
            }
            var part = new StringBuilder(string.Join(' ', keys));
            if (pads.Count > 0) part.Append(" (").Append(SharedPad(pads)).Append(')');
            part.Append(' ').Append(All[i].Help);
            parts.Add(part.ToString());
            i = end;
        }
        parts.Add(StripKey(ControlBindings.GetKey(ControlAction.Screenshot, 0)) + " picture");

        // Filled line by line, never breaking a control's part.
        var lines = new StringBuilder();
        int lineStart = 0;
        foreach (var part in parts)
        {
            if (lines.Length > lineStart)
            {
                if (lines.Length - lineStart + 3 + part.Length > lineLength)
                {
                    lines.Append('\n');
                    lineStart = lines.Length;
                }
                else lines.Append(" · ");
            }
            lines.Append(part);
        }
        return lines.ToString();
    }

    // Inputs that share their stick or cross are named once: "D-PAD", "L-STICK", "BACK + D-PAD".
    private static string SharedPad(List<string> pads)
    {
        if (pads.Count > 1)
        {
            var words = pads.ConvertAll(p => p.Split(' '));
            int common = words.Min(w => w.Length) - 1;
            for (int i = 0; i < common; i++)
                if (!words.TrueForAll(w => w[i] == words[0][i])) { common = i; break; }
            if (common > 0) return string.Join(' ', words[0].Take(common));
        }
        return string.Join(' ', pads);
    }

    /// <summary>A key as short as the strip writes it.</summary>
    public static string StripKey(KeyCode key) => key switch
    {
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.PageUp => "PGUP",
        KeyCode.PageDown => "PGDN",
        KeyCode.Escape => "ESC",
        KeyCode.LeftShift or KeyCode.RightShift => "SHIFT",
        _ => ControlBindings.KeyLabel(key),
    };
}
