using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The controls page of the settings: a row per action with its two keys and its gamepad input. Pressing one
/// of them waits for the next real press (a key for a key, a button or an axis moved past the capture point
/// for the gamepad); Escape or a click elsewhere gives up. A press another action holds asks first, and a
/// swap gives that action this one's old binding, so nothing is left unbound. Two more columns hold the keys
/// of the keyboard's two halves, for two players on one keyboard; they swap among themselves the same way.
/// </summary>
public class SettingsControls : MonoBehaviour
{
    /// <summary>The label of each action's binding buttons: [action, slot], slots 0 and 1 the keys, 2 the gamepad, 3 and 4 the left and right halves' keys.</summary>
    public Text?[,] labels = new Text?[ControlBindings.Actions.Length, 5];
    public const int PadSlot = 2, LeftHalfSlot = 3, RightHalfSlot = 4;

    private static bool IsHalf(int slot) => slot is LeftHalfSlot or RightHalfSlot;
    private static KeyboardHalf HalfOf(int slot) => slot == LeftHalfSlot ? KeyboardHalf.Left : KeyboardHalf.Right;

    /// <summary>The question shown for a taken binding, its line, and the dead zone's slider and figure.</summary>
    public GameObject? conflictDialog;
    public Text? conflictText;
    public Slider? deadZoneSlider;
    public Text? deadZoneValue;

    /// <summary>The driving bindings and the replay theatre's keys share the page; one shows at a time.</summary>
    public GameObject? drivingKeys, theatreKeys, restoreDefaults;
    public Text? viewLabel;
    public const string TheatreViewLabel = "REPLAY KEYS", DrivingViewLabel = "DRIVING KEYS";
    public const string TheatreHint = "The replay theatre's keys, fixed: it opens when a level is over, so they may be driving keys too.";
    public bool ShowingTheatreKeys => theatreKeys.Exists() && theatreKeys!.activeSelf;

    /// <summary>True while a binding waits for its press: the menu's own keys stand still meanwhile.</summary>
    public static bool Capturing => (capturing is not null && capturing) || busyFrame == Time.frameCount;
    private static SettingsControls? capturing;
    // The frame a capture or a swap question ended: its Escape or Return is spent.
    private static int busyFrame = -1;

    public ControlAction captureAction;
    public int captureSlot = -1;
    private KeyCode pendingKey;
    private PadInput pendingPad;
    private int startFrame = -1;

    protected override void OnEnable()
    {
        // The page opens on the driving bindings, the ones a player comes to change.
        ShowView(false);
        Refresh();
    }

    protected override void OnDisable()
    {
        StopCapture();
        MainMenuScript.SetShown(conflictDialog, false);
    }

    /// <summary>Starts waiting for the press that binds this slot of the action.</summary>
    public void BeginCapture(ControlAction action, int slot)
    {
        MainMenuScript.Click();
        MainMenuScript.SetShown(conflictDialog, false);
        captureAction = action;
        captureSlot = slot;
        capturing = this;
        // The click (or the Return) that started the capture must not be taken as its press, and what the pad
        // holds already is no press either.
        startFrame = Time.frameCount;
        ControlBindings.PadPressedNow();
        Refresh();
        var label = labels[(int)action, slot];
        if (label.Exists()) label.text = slot == PadSlot ? "PRESS A BUTTON" : "PRESS A KEY";
    }

    protected override void Update()
    {
        if (MainMenuScript.Shown(conflictDialog))
        {
            busyFrame = Time.frameCount;
            if (Input.GetKeyDown(KeyCode.Escape)) CancelSwap();
            return;
        }
        if (!ReferenceEquals(capturing, this) || captureSlot < 0) return;
        if (Time.frameCount == startFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(0))
        {
            StopCapture();
            return;
        }
        if (captureSlot == PadSlot)
        {
            var pad = ControlBindings.PadPressedNow();
            if (!pad.IsNone) Offer(pad);
        }
        else
        {
            var key = ControlBindings.KeyPressedNow();
            if (key != KeyCode.None) Offer(key);
        }
    }

    private void Offer(KeyCode key)
    {
        var action = captureAction;
        int slot = captureSlot;
        StopCapture();
        if (IsHalf(slot))
        {
            OfferToHalf(action, slot, key);
            return;
        }
        if (ControlBindings.HolderOf(key, out var other, out int otherSlot) && (other != action || otherSlot != slot))
        {
            if (other == action)
            {
                // Its own other slot: the two keys change places, no question needed.
                ControlBindings.SetKey(action, slot, key);
                Refresh();
                return;
            }
            pendingKey = key;
            pendingPad = PadInput.None;
            captureAction = action;
            captureSlot = slot;
            AskSwap(ControlBindings.KeyLabel(key), ControlBindings.Title(other));
            return;
        }
        ControlBindings.SetKey(action, slot, key);
        Refresh();
    }

    private void OfferToHalf(ControlAction action, int slot, KeyCode key)
    {
        var half = HalfOf(slot);
        if (KeyboardHalves.HolderOf(key, out var otherHalf, out var other) && (otherHalf != half || other != action))
        {
            pendingKey = key;
            pendingPad = PadInput.None;
            captureAction = action;
            captureSlot = slot;
            AskSwap(KeyboardHalves.Label(key), KeyboardHalves.Title(otherHalf) + " " + ControlBindings.Title(other));
            return;
        }
        KeyboardHalves.SetKey(half, action, key);
        Refresh();
    }

    private void Offer(PadInput pad)
    {
        var action = captureAction;
        StopCapture();
        if (ControlBindings.HolderOf(pad, out var other) && other != action)
        {
            pendingPad = pad;
            pendingKey = KeyCode.None;
            captureAction = action;
            captureSlot = PadSlot;
            AskSwap(pad.Label, ControlBindings.Title(other));
            return;
        }
        ControlBindings.SetPad(action, pad);
        Refresh();
    }

    private void AskSwap(string what, string holder)
    {
        if (conflictText.Exists()) conflictText.text = $"{what} is already {holder}. Swap the two?";
        MainMenuScript.SetShown(conflictDialog, true);
    }

    /// <summary>The conflict's SWAP: the press goes to the action asked for, the other takes its old binding.</summary>
    public void ConfirmSwap()
    {
        MainMenuScript.Click();
        if (captureSlot == PadSlot) ControlBindings.SetPad(captureAction, pendingPad);
        else if (IsHalf(captureSlot)) KeyboardHalves.SetKey(HalfOf(captureSlot), captureAction, pendingKey);
        else if (captureSlot >= 0) ControlBindings.SetKey(captureAction, captureSlot, pendingKey);
        captureSlot = -1;
        MainMenuScript.SetShown(conflictDialog, false);
        Refresh();
    }

    public void CancelSwap()
    {
        MainMenuScript.Click();
        captureSlot = -1;
        MainMenuScript.SetShown(conflictDialog, false);
        Refresh();
    }

    public void RestoreDefaults()
    {
        MainMenuScript.Click();
        StopCapture();
        ControlBindings.RestoreDefaults();
        KeyboardHalves.RestoreDefaults();
        CustomAnalytics.logDesignEvent("Setting_Controls_Defaults");
        Refresh();
    }

    /// <summary>Swaps the driving bindings for the theatre's keys (fixed, so only listed) and back.</summary>
    public void ToggleTheatreKeys()
    {
        MainMenuScript.Click();
        StopCapture();
        ShowView(!ShowingTheatreKeys);
    }

    private void ShowView(bool theatre)
    {
        MainMenuScript.SetShown(theatreKeys, theatre);
        MainMenuScript.SetShown(drivingKeys, !theatre);
        MainMenuScript.SetShown(restoreDefaults, !theatre);
        if (viewLabel.Exists()) viewLabel!.text = theatre ? DrivingViewLabel : TheatreViewLabel;
        if (GetComponentInParent<PageHint>() is { line: { } line } hint && line) line.text = theatre ? TheatreHint : hint.text;
    }

    public void OnDeadZoneChanged(float value)
    {
        ControlBindings.DeadZone = value;
        ShowDeadZone();
    }

    private void StopCapture()
    {
        if (ReferenceEquals(capturing, this))
        {
            capturing = null;
            busyFrame = Time.frameCount;
        }
        captureSlot = -1;
        Refresh();
    }

    /// <summary>Every label shows its binding.</summary>
    public void Refresh()
    {
        foreach (var action in ControlBindings.Actions)
        {
            for (int slot = 0; slot < 2; slot++)
                if (labels[(int)action, slot] is { } key && key) key.text = ControlBindings.KeyLabel(ControlBindings.GetKey(action, slot));
            if (labels[(int)action, PadSlot] is { } pad && pad) pad.text = ControlBindings.GetPad(action).Label;
            for (int slot = LeftHalfSlot; slot <= RightHalfSlot; slot++)
                if (labels[(int)action, slot] is { } half && half) half.text = KeyboardHalves.Label(KeyboardHalves.GetKey(HalfOf(slot), action));
        }
        if (deadZoneSlider.Exists()) deadZoneSlider.SetValueWithoutNotify(ControlBindings.DeadZone);
        ShowDeadZone();
    }

    private void ShowDeadZone()
    {
        if (deadZoneValue.Exists()) deadZoneValue.text = Mathf.RoundToInt(ControlBindings.DeadZone * 100f) + " %";
    }

    [StaticReset]
    private static void ResetStatics()
    {
        capturing = null;
        busyFrame = -1;
    }
}
