using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>What a player can do with a key or a gamepad input while driving.</summary>
public enum ControlAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Reset, Repair, RearView, Pause, Screenshot }

/// <summary>
/// The player's bindings: two keys and one gamepad input (a button or an axis direction) for each action, and
/// the sticks' dead zone. Everything that reads a driving control reads it here. Each binding is stored under
/// its own key; one that cannot be read is replaced by its default, and the log says so. Escape is never
/// bound: it stays the back key everywhere.
/// </summary>
public static class ControlBindings
{
    public const int KeySlots = 2;
    /// <summary>The store's key of an action's binding: "Bind_" and the action, e.g. "Bind_Throttle".</summary>
    public const string KeyPrefix = "Bind_";
    public const string DeadZoneKey = "PadDeadZone";
    public const float DefaultDeadZone = 0.2f, MinDeadZone = 0.05f, MaxDeadZone = 0.6f;
    /// <summary>How far a stick or trigger must go before a rebinding takes it (drift never binds).</summary>
    public const float CaptureAxisAt = 0.6f;

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    private static readonly KeyCode[,] keys = new KeyCode[Actions.Length, KeySlots];
    private static readonly PadInput[] pads = new PadInput[Actions.Length];
    private static float deadZone = DefaultDeadZone;
    private static bool loaded;

    // The pad as it was on the frame before, for presses of a pad button.
    private static int padFrame = -1;
    private static GamepadState padNow, padBefore;

    /// <summary>Goes up by one at every change, so a reader can copy the bindings only when they changed.</summary>
    public static int Version { get; private set; }

    /// <summary>Reloads the content files and restarts the level; no action may take it.</summary>
    public const KeyCode ContentReloadKey = KeyCode.F5;

    /// <summary>The keys an action may be bound to: not Escape (the back key), the mouse, or the window's and the content's own keys.</summary>
    public static readonly KeyCode[] BindableKeys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Escape or KeyCode.F11 or KeyCode.F3 or ContentReloadKey)
                    && k is not (>= KeyCode.Mouse0 and <= KeyCode.Mouse2)
                    && k < KeyCode.JoystickButton0)
        .Distinct().ToArray();

    public static (KeyCode first, KeyCode second, PadInput pad) Default(ControlAction action) => action switch
    {
        ControlAction.Throttle => (KeyCode.W, KeyCode.UpArrow, PadInput.Axis(PadAxis.RightTrigger, 1)),
        ControlAction.Brake => (KeyCode.S, KeyCode.DownArrow, PadInput.Axis(PadAxis.LeftTrigger, 1)),
        ControlAction.SteerLeft => (KeyCode.A, KeyCode.LeftArrow, PadInput.Axis(PadAxis.LeftX, -1)),
        ControlAction.SteerRight => (KeyCode.D, KeyCode.RightArrow, PadInput.Axis(PadAxis.LeftX, 1)),
        ControlAction.Handbrake => (KeyCode.Space, KeyCode.None, PadInput.Button(0)),
        ControlAction.Reset => (HudKeys.Reset, KeyCode.None, PadInput.Button(3)),
        ControlAction.Repair => (HudKeys.Repair, KeyCode.None, PadInput.Button(2)),
        ControlAction.RearView => (HudKeys.BackView, KeyCode.None, PadInput.Button(5)),
        ControlAction.Pause => (KeyCode.P, KeyCode.None, PadInput.Button(7)),
        _ => (KeyCode.F12, KeyCode.None, PadInput.None),
    };

    /// <summary>What the list calls an action.</summary>
    public static string Title(ControlAction action) => action switch
    {
        ControlAction.Throttle => "THROTTLE",
        ControlAction.Brake => "BRAKE / REVERSE",
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Handbrake => "HANDBRAKE",
        ControlAction.Reset => "RESET THE CAR",
        ControlAction.Repair => "REPAIR",
        ControlAction.RearView => "REAR VIEW",
        ControlAction.Pause => "PAUSE",
        _ => "SCREENSHOT",
    };

    public static KeyCode GetKey(ControlAction action, int slot) { Load(); return keys[(int)action, slot]; }
    public static PadInput GetPad(ControlAction action) { Load(); return pads[(int)action]; }

    /// <summary>The sticks' dead zone, 0.05..0.6.</summary>
    public static float DeadZone
    {
        get { Load(); return deadZone; }
        set
        {
            Load();
            float v = float.IsFinite(value) ? Math.Clamp(value, MinDeadZone, MaxDeadZone) : DefaultDeadZone;
            if (v == deadZone) return;
            deadZone = v;
            PlayerPrefs.SetFloat(DeadZoneKey, v);
            Version++;
        }
    }

    /// <summary>The action and slot that hold this key, if any.</summary>
    public static bool HolderOf(KeyCode key, out ControlAction action, out int slot)
    {
        Load();
        foreach (var a in Actions)
            for (int s = 0; s < KeySlots; s++)
                if (key != KeyCode.None && keys[(int)a, s] == key) { action = a; slot = s; return true; }
        action = default; slot = -1;
        return false;
    }

    /// <summary>The action that holds this gamepad input, if any.</summary>
    public static bool HolderOf(PadInput input, out ControlAction action)
    {
        Load();
        foreach (var a in Actions)
            if (!input.IsNone && pads[(int)a] == input) { action = a; return true; }
        action = default;
        return false;
    }

    /// <summary>
    /// Binds a key to an action's slot. A key another action holds moves here and that action takes this
    /// slot's old key in exchange, so no action loses its binding. Escape and the window's keys are refused.
    /// </summary>
    public static bool SetKey(ControlAction action, int slot, KeyCode key)
    {
        Load();
        if (slot is < 0 or >= KeySlots || (key != KeyCode.None && Array.IndexOf(BindableKeys, key) < 0)) return false;
        var old = keys[(int)action, slot];
        if (old == key) return true;
        if (HolderOf(key, out var other, out int otherSlot))
        {
            keys[(int)other, otherSlot] = old;
            Store(other);
        }
        keys[(int)action, slot] = key;
        Store(action);
        return true;
    }

    /// <summary>Binds a gamepad input to an action; an action that held it takes this action's old input in exchange.</summary>
    public static void SetPad(ControlAction action, PadInput input)
    {
        Load();
        var old = pads[(int)action];
        if (old == input) return;
        if (HolderOf(input, out var other))
        {
            pads[(int)other] = old;
            Store(other);
        }
        pads[(int)action] = input;
        Store(action);
    }

    public static void RestoreDefaults()
    {
        Load();
        foreach (var a in Actions)
        {
            SetDefault(a);
            Store(a);
        }
        deadZone = DefaultDeadZone;
        PlayerPrefs.SetFloat(DeadZoneKey, deadZone);
        Version++;
    }

    // ---- reading the controls ----

    /// <summary>How far the action is pressed now, 0..1: 1 for a held key, the pad's amount otherwise.</summary>
    public static float Amount(ControlAction action)
    {
        Load();
        int i = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (keys[i, s] != KeyCode.None && Input.GetKey(keys[i, s])) return 1f;
        return pads[i].Read(Pad(), deadZone);
    }

    /// <summary>True on the frame the action is pressed (a key going down, or the pad input passing its threshold).</summary>
    public static bool Down(ControlAction action)
    {
        Load();
        int i = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (keys[i, s] != KeyCode.None && Input.GetKeyDown(keys[i, s])) return true;
        var input = pads[i];
        if (input.IsNone) return false;
        var now = Pad();
        return input.Read(now, deadZone) > 0f && input.Read(padBefore, deadZone) <= 0f;
    }

    private static GamepadState Pad()
    {
        if (Time.frameCount != padFrame)
        {
            padBefore = padFrame == Time.frameCount - 1 ? padNow : Input.GetGamepad(0);
            padNow = Input.GetGamepad(0);
            padFrame = Time.frameCount;
        }
        return padNow;
    }

    // ---- capturing a rebinding ----

    /// <summary>The key pressed this frame that an action may take, if any.</summary>
    public static KeyCode KeyPressedNow()
    {
        foreach (var k in BindableKeys)
            if (Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    /// <summary>
    /// The gamepad input pressed this frame, if any: a button, or an axis moved past the capture point that
    /// was short of it the frame before (a stick resting off centre never binds).
    /// </summary>
    public static PadInput PadPressedNow()
    {
        var now = Pad();
        if (!now.connected) return PadInput.None;
        for (int b = 0; b < 32; b++)
            if (now.IsPressed(b) && !padBefore.IsPressed(b)) return PadInput.Button(b);
        for (int a = 0; a <= (int)PadAxis.RightTrigger; a++)
        {
            float v = PadInput.AxisValue(now, (PadAxis)a), was = PadInput.AxisValue(padBefore, (PadAxis)a);
            float at = Math.Max(CaptureAxisAt, deadZone);
            if (v >= at && was < at) return PadInput.Axis((PadAxis)a, 1);
            if (v <= -at && was > -at) return PadInput.Axis((PadAxis)a, -1);
        }
        return PadInput.None;
    }

    // ---- the store ----

    /// <summary>Reads the stored bindings (once a run; again after <see cref="Reload"/>).</summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        foreach (var a in Actions)
        {
            SetDefault(a);
            string key = KeyPrefix + a;
            if (!PlayerPrefs.HasKey(key)) continue;
            string stored = PlayerPrefs.GetString(key, "\0");
            if (!TryParse(stored, out var first, out var second, out var pad))
            {
                Debug.LogWarning($"Settings: the stored binding of {Title(a)} ('{Printable(stored)}') cannot be read; it is back to its default.");
                continue;
            }
            // A binding from before F5 reloaded the content: that key goes back to the action's default.
            if (first == ContentReloadKey || second == ContentReloadKey)
            {
                var (defaultFirst, defaultSecond, _) = Default(a);
                if (first == ContentReloadKey) first = defaultFirst;
                if (second == ContentReloadKey) second = defaultSecond == first ? KeyCode.None : defaultSecond;
                Debug.Log($"Settings: F5 now reloads the content in a level, so {Title(a)} is moved off it to its default ({first}).");
            }
            keys[(int)a, 0] = first;
            keys[(int)a, 1] = second;
            pads[(int)a] = pad;
        }
        deadZone = StoredSettings.ReadFloat(DeadZoneKey, DefaultDeadZone, MinDeadZone, MaxDeadZone, "the gamepad's dead zone");
        Version++;
    }

    /// <summary>Forgets what was read, so the next use reads the store again (a new run, a test).</summary>
    [StaticReset]
    public static void Reload()
    {
        loaded = false;
        Version = 0;
        deadZone = DefaultDeadZone;
        foreach (var a in Actions) SetDefault(a);
        padFrame = -1;
        padNow = padBefore = default;
    }

    private static void SetDefault(ControlAction a)
    {
        var (first, second, pad) = Default(a);
        keys[(int)a, 0] = first;
        keys[(int)a, 1] = second;
        pads[(int)a] = pad;
    }

    private static void Store(ControlAction a)
    {
        int i = (int)a;
        PlayerPrefs.SetString(KeyPrefix + a, Format(keys[i, 0], keys[i, 1], pads[i]));
        Version++;
    }

    /// <summary>The stored form: the two keys and the pad input, "W,UpArrow|a5+".</summary>
    public static string Format(KeyCode first, KeyCode second, PadInput pad) =>
        KeyText(first) + "," + KeyText(second) + "|" + pad;

    private static string KeyText(KeyCode k) => k == KeyCode.None ? "" : k.ToString();

    public static bool TryParse(string text, out KeyCode first, out KeyCode second, out PadInput pad)
    {
        first = second = KeyCode.None;
        pad = PadInput.None;
        int bar = text.IndexOf('|');
        if (bar < 0 || text.IndexOf('|', bar + 1) >= 0) return false;
        var keyPart = text[..bar];
        int comma = keyPart.IndexOf(',');
        if (comma < 0) return false;
        if (!TryKey(keyPart[..comma], out first) || !TryKey(keyPart[(comma + 1)..], out second)) return false;
        if (first != KeyCode.None && first == second) return false;
        return PadInput.TryParse(text[(bar + 1)..], out pad);
    }

    private static bool TryKey(string text, out KeyCode key)
    {
        key = KeyCode.None;
        if (text.Length == 0) return true;
        // Names only: Enum.TryParse would take "97" too.
        if (char.IsDigit(text[0]) || text[0] == '-') return false;
        // The reload key is read as itself, so a binding stored before it was taken can be moved off it.
        return Enum.TryParse(text, ignoreCase: false, out key) && (Array.IndexOf(BindableKeys, key) >= 0 || key == ContentReloadKey);
    }

    private static string Printable(string stored) => stored == "\0" ? "not text" : stored;

    /// <summary>What a player reads for a key: "W", "UP ARROW", "SPACE"…</summary>
    public static string KeyLabel(KeyCode key)
    {
        if (key == KeyCode.None) return "—";
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return ((int)key - (int)KeyCode.Alpha0).ToString(CultureInfo.InvariantCulture);
        var name = key.ToString();
        var spaced = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) spaced.Append(' ');
            spaced.Append(char.ToUpperInvariant(name[i]));
        }
        return spaced.ToString();
    }
}
