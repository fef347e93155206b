using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>Which half of the keyboard a player drives with when two share it.</summary>
public enum KeyboardHalf { Left, Right }

/// <summary>
/// The keys of the two keyboard halves for two players on one keyboard: one key per driving action, each half
/// stored under its own keys ("BindLeft_Throttle", "BindRight_Throttle"…), apart from the single-player
/// bindings, which two-player play never changes. The left half keeps to WASD and the keys round it, the right
/// half to the arrows and the keys round them, so the two never share a key. A stored key that cannot be read
/// (or that the other half or this half already holds) goes back to its default, and the log says so.
/// </summary>
public static class KeyboardHalves
{
    public const string LeftPrefix = "BindLeft_";
    public const string RightPrefix = "BindRight_";

    /// <summary>The actions a half binds; the screenshot stays on its own key for everyone.</summary>
    public static readonly ControlAction[] Actions =
    {
        ControlAction.Throttle, ControlAction.Brake, ControlAction.SteerLeft, ControlAction.SteerRight, ControlAction.Handbrake,
        ControlAction.Reset, ControlAction.Repair, ControlAction.RearView, ControlAction.Pause,
    };

    private static readonly KeyCode[,] keys = new KeyCode[2, ControlBindings.Actions.Length];
    private static bool loaded;

    /// <summary>Goes up by one at every change, so a reader can copy the keys only when they changed.</summary>
    public static int Version { get; private set; }

    public static string Prefix(KeyboardHalf half) => half == KeyboardHalf.Left ? LeftPrefix : RightPrefix;

    /// <summary>The store's key of an action's binding in a half.</summary>
    public static string StoreKey(KeyboardHalf half, ControlAction action) => Prefix(half) + action;

    public static KeyCode Default(KeyboardHalf half, ControlAction action) => half == KeyboardHalf.Left
        ? action switch
        {
            ControlAction.Throttle => KeyCode.W,
            ControlAction.Brake => KeyCode.S,
            ControlAction.SteerLeft => KeyCode.A,
            ControlAction.SteerRight => KeyCode.D,
            ControlAction.Handbrake => KeyCode.Space,
            ControlAction.Reset => KeyCode.R,
            ControlAction.Repair => KeyCode.E,
            ControlAction.RearView => KeyCode.Q,
            ControlAction.Pause => KeyCode.Tab,
            _ => KeyCode.None,
        }
        : action switch
        {
            ControlAction.Throttle => KeyCode.UpArrow,
            ControlAction.Brake => KeyCode.DownArrow,
            ControlAction.SteerLeft => KeyCode.LeftArrow,
            ControlAction.SteerRight => KeyCode.RightArrow,
            ControlAction.Handbrake => KeyCode.RightControl,
            ControlAction.Reset => KeyCode.RightShift,
            ControlAction.Repair => KeyCode.Slash,
            ControlAction.RearView => KeyCode.Period,
            ControlAction.Pause => KeyCode.Backspace,
            _ => KeyCode.None,
        };

    /// <summary>A key as the halves' lists show it: the long names shortened ("RIGHT CTRL", "UP") so a column holds them.</summary>
    public static string Label(KeyCode key) => key switch
    {
        KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.LeftControl => "LEFT CTRL",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        _ => ControlBindings.KeyLabel(key),
    };

    /// <summary>What the lists call a half.</summary>
    public static string Title(KeyboardHalf half) => half == KeyboardHalf.Left ? "LEFT KEYS" : "RIGHT KEYS";

    public static KeyCode GetKey(KeyboardHalf half, ControlAction action)
    {
        Load();
        return keys[(int)half, (int)action];
    }

    /// <summary>The half and action that hold this key, if any.</summary>
    public static bool HolderOf(KeyCode key, out KeyboardHalf half, out ControlAction action)
    {
        Load();
        for (int h = 0; h < 2; h++)
            foreach (var a in Actions)
                if (key != KeyCode.None && keys[h, (int)a] == key) { half = (KeyboardHalf)h; action = a; return true; }
        half = default; action = default;
        return false;
    }

    /// <summary>
    /// Binds a key to an action of a half. A key held elsewhere in either half moves here and its old holder
    /// takes this action's old key, so no action is left without one. Keys no action may take are refused.
    /// </summary>
    public static bool SetKey(KeyboardHalf half, ControlAction action, KeyCode key)
    {
        Load();
        if (key == KeyCode.None || Array.IndexOf(ControlBindings.BindableKeys, key) < 0 || Array.IndexOf(Actions, action) < 0) return false;
        var old = keys[(int)half, (int)action];
        if (old == key) return true;
        if (HolderOf(key, out var otherHalf, out var other))
        {
            keys[(int)otherHalf, (int)other] = old;
            Store(otherHalf, other);
        }
        keys[(int)half, (int)action] = key;
        Store(half, action);
        return true;
    }

    public static void RestoreDefaults()
    {
        Load();
        for (int h = 0; h < 2; h++)
            foreach (var a in Actions)
            {
                keys[h, (int)a] = Default((KeyboardHalf)h, a);
                Store((KeyboardHalf)h, a);
            }
    }

    /// <summary>Reads the stored keys (once a run; again after <see cref="Reload"/>).</summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        SetDefaults();
        for (int h = 0; h < 2; h++)
        {
            var half = (KeyboardHalf)h;
            foreach (var a in Actions)
            {
                string storeKey = StoreKey(half, a);
                if (!PlayerPrefs.HasKey(storeKey)) continue;
                string stored = PlayerPrefs.GetString(storeKey, "\0");
                if (!TryKey(stored, out var key))
                {
                    Debug.LogWarning($"Settings: the stored {Title(half)} key of {ControlBindings.Title(a)} ('{(stored == "\0" ? "not text" : stored)}') cannot be read; it is back to its default.");
                    continue;
                }
                keys[h, (int)a] = key;
            }
        }
        // Two actions on one key would press both at once: the later one goes back to its default, or to
        // nothing when even that is taken.
        var seen = new HashSet<KeyCode>();
        for (int h = 0; h < 2; h++)
            foreach (var a in Actions)
            {
                var key = keys[h, (int)a];
                if (seen.Add(key)) continue;
                var fallback = Default((KeyboardHalf)h, a);
                keys[h, (int)a] = seen.Add(fallback) ? fallback : KeyCode.None;
                Debug.LogWarning($"Settings: {ControlBindings.KeyLabel(key)} is stored for two actions of the keyboard halves; {Title((KeyboardHalf)h)} {ControlBindings.Title(a)} is back to {ControlBindings.KeyLabel(keys[h, (int)a])}.");
            }
        Version++;
    }

    [StaticReset]
    public static void Reload()
    {
        loaded = false;
        Version = 0;
        SetDefaults();
    }

    private static void SetDefaults()
    {
        for (int h = 0; h < 2; h++)
            foreach (var a in ControlBindings.Actions)
                keys[h, (int)a] = Default((KeyboardHalf)h, a);
    }

    private static void Store(KeyboardHalf half, ControlAction action)
    {
        PlayerPrefs.SetString(StoreKey(half, action), keys[(int)half, (int)action].ToString());
        Version++;
    }

    private static bool TryKey(string text, out KeyCode key)
    {
        key = KeyCode.None;
        // Names only: Enum.TryParse would take "97" too.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-') return false;
        return Enum.TryParse(text, ignoreCase: false, out key) && Array.IndexOf(ControlBindings.BindableKeys, key) >= 0;
    }
}
