namespace Wreckyard.Engine;

/// <summary>The axes of a gamepad, as <see cref="GamepadState"/> reports them (sticks −1..1 with up positive, triggers 0..1).</summary>
public enum PadAxis : byte { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// One thing on a gamepad a control can be bound to: a button, or one direction of an axis. An axis counts
/// from the dead zone on (sticks rest near the middle and drift); a trigger counts from a small threshold,
/// so a light touch of the throttle still counts.
/// </summary>
public readonly struct PadInput : IEquatable<PadInput>
{
    public enum Kind : byte { None, Button, Axis }

    /// <summary>Trigger noise under this never counts.</summary>
    public const float TriggerThreshold = 0.05f;

    public readonly Kind kind;
    /// <summary>The button (0 A, 1 B, 2 X, 3 Y, 4/5 bumpers, 6 back, 7 start, 8/9 stick clicks, 10–13 d-pad up, right, down, left) or the <see cref="PadAxis"/>.</summary>
    public readonly int index;
    /// <summary>For an axis: +1 its positive direction (right, up, pulled), −1 its negative one.</summary>
    public readonly int sign;

    private PadInput(Kind kind, int index, int sign)
    {
        this.kind = kind;
        this.index = index;
        this.sign = sign;
    }

    public static PadInput None => default;
    public static PadInput Button(int button) => new(Kind.Button, button, 1);
    public static PadInput Axis(PadAxis axis, int sign) => new(Kind.Axis, (int)axis, sign < 0 ? -1 : 1);

    public bool IsNone => kind == Kind.None;
    public bool IsTrigger => kind == Kind.Axis && (PadAxis)index is PadAxis.LeftTrigger or PadAxis.RightTrigger;

    /// <summary>The raw value of an axis of a pad.</summary>
    public static float AxisValue(in GamepadState pad, PadAxis axis) => axis switch
    {
        PadAxis.LeftX => pad.leftStick.x,
        PadAxis.LeftY => pad.leftStick.y,
        PadAxis.RightX => pad.rightStick.x,
        PadAxis.RightY => pad.rightStick.y,
        PadAxis.LeftTrigger => pad.leftTrigger,
        _ => pad.rightTrigger,
    };

    /// <summary>How far this input is pressed on the pad, 0..1 (0 under the dead zone, or on a pad not connected).</summary>
    public float Read(in GamepadState pad, float deadZone)
    {
        if (!pad.connected) return 0f;
        switch (kind)
        {
            case Kind.Button:
                return pad.IsPressed(index) ? 1f : 0f;
            case Kind.Axis:
                float v = AxisValue(pad, (PadAxis)index) * sign;
                float from = IsTrigger ? TriggerThreshold : deadZone;
                return v > from ? Math.Min(v, 1f) : 0f;
            default:
                return 0f;
        }
    }

    public bool Equals(PadInput other) => kind == other.kind && (kind == Kind.None || (index == other.index && sign == other.sign));
    public override bool Equals(object? obj) => obj is PadInput p && Equals(p);
    public override int GetHashCode() => kind == Kind.None ? 0 : HashCode.Combine(kind, index, sign);
    public static bool operator ==(PadInput a, PadInput b) => a.Equals(b);
    public static bool operator !=(PadInput a, PadInput b) => !a.Equals(b);

    private static readonly string[] ButtonNames =
        { "A", "B", "X", "Y", "LB", "RB", "BACK", "START", "L-STICK", "R-STICK", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT", "GUIDE" };

    /// <summary>What a player reads for it: "A", "RT", "LEFT STICK LEFT"…</summary>
    public string Label => kind switch
    {
        Kind.Button => index >= 0 && index < ButtonNames.Length ? ButtonNames[index] : "BUTTON " + index,
        Kind.Axis => (PadAxis)index switch
        {
            PadAxis.LeftTrigger => "LT",
            PadAxis.RightTrigger => "RT",
            PadAxis.LeftX => sign < 0 ? "L-STICK LEFT" : "L-STICK RIGHT",
            PadAxis.LeftY => sign < 0 ? "L-STICK DOWN" : "L-STICK UP",
            PadAxis.RightX => sign < 0 ? "R-STICK LEFT" : "R-STICK RIGHT",
            _ => sign < 0 ? "R-STICK DOWN" : "R-STICK UP",
        },
        _ => "—",
    };

    /// <summary>The stored form: "b3", "a4+", "a0-", or "" for none.</summary>
    public override string ToString() => kind switch
    {
        Kind.Button => "b" + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.Axis => "a" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + (sign < 0 ? "-" : "+"),
        _ => "",
    };

    /// <summary>Reads the stored form back; false for anything else.</summary>
    public static bool TryParse(string text, out PadInput input)
    {
        input = None;
        if (text.Length == 0) return true;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (text[0] == 'b' && int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, inv, out int b) && b is >= 0 and < 32)
        {
            input = Button(b);
            return true;
        }
        if (text[0] == 'a' && text.Length >= 3 && text[^1] is '+' or '-'
            && int.TryParse(text.AsSpan(1, text.Length - 2), System.Globalization.NumberStyles.None, inv, out int a) && a is >= 0 and <= (int)PadAxis.RightTrigger)
        {
            input = Axis((PadAxis)a, text[^1] == '-' ? -1 : 1);
            return true;
        }
        return false;
    }
}
