using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The driving screen's own buttons (reset, repair, rear view, pause) as the driving buttons are: buttons
/// while the mouse or a touch drives, and, while keys or a pad drive, only small hints in a corner naming
/// the keys bound to them, so nothing stands over the road that a keyboard player never presses.
/// </summary>
public class HudKeyHints : MonoBehaviour
{
    /// <summary>The group of the four buttons.</summary>
    public CanvasGroup? buttons;
    /// <summary>The corner with the hints.</summary>
    public GameObject? hints;
    /// <summary>One line a hint, and the action it names, in the same order.</summary>
    public List<Text?> hintTexts = new();
    public List<ControlAction> hintActions = new();
    /// <summary>The driving buttons that know which way the player drives.</summary>
    public DrivingButtons? driving;
    /// <summary>Whose keys the hints name: the single-player bindings unless set (two players each have their own).</summary>
    public PlayerInputSource? source;
    /// <summary>When set, the hints show only while this is up (player two's go with the driving screen, which is player one's).</summary>
    public GameObject? shownWith;
    /// <summary>When set, the hints hide while this is up (a split screen's pause dialog stands where player one's are).</summary>
    public GameObject? hiddenBy;

    private int bindingsVersion = -1;
    private bool applied;

    /// <summary>The buttons show (the mouse or a touch drove last) rather than the key hints.</summary>
    public bool ButtonsShown { get; private set; } = true;

    protected override void Update()
    {
        bool pointer = VehicleSettings.controllerType == ControllerType.Mobile && (!driving.Exists() || driving.PointerDriving);
        if (!applied || pointer != ButtonsShown)
        {
            applied = true;
            Show(pointer);
        }
        if (!pointer) Label();
        if ((shownWith is not null || hiddenBy is not null) && hints.Exists())
        {
            bool up = !pointer && (shownWith is null || (shownWith.Exists() && shownWith.activeInHierarchy))
                && !(hiddenBy.Exists() && hiddenBy.activeInHierarchy);
            if (hints.activeSelf != up) hints.SetActive(up);
        }
    }

    private void Show(bool pointer)
    {
        ButtonsShown = pointer;
        if (buttons.Exists())
        {
            buttons.alpha = pointer ? 1f : 0f;
            buttons.blocksRaycasts = pointer;
            buttons.interactable = pointer;
        }
        if (hints.Exists() && hints.activeSelf == pointer) hints.SetActive(!pointer);
    }

    // The hints follow the bindings, rebinding included; labels are only remade when a binding changed.
    private void Label()
    {
        if (source is { } own)
        {
            if (bindingsVersion == own.BindingsVersion && ReferenceEquals(labelled, own)) return;
            bindingsVersion = own.BindingsVersion;
            labelled = own;
            for (int i = 0; i < hintTexts.Count && i < hintActions.Count; i++)
            {
                var text = hintTexts[i];
                if (text.Exists()) text.text = HintFor(hintActions[i], own);
            }
            return;
        }
        ControlBindings.Load();
        if (bindingsVersion == ControlBindings.Version) return;
        bindingsVersion = ControlBindings.Version;
        for (int i = 0; i < hintTexts.Count && i < hintActions.Count; i++)
        {
            var text = hintTexts[i];
            if (text.Exists()) text.text = HintFor(hintActions[i]);
        }
    }

    private PlayerInputSource? labelled;

    /// <summary>"R  RESET THE CAR" with a player's own keys; a pad's player is told only what the action is.</summary>
    public static string HintFor(ControlAction action, PlayerInputSource source)
    {
        var keys = source.KeysOf(action);
        return keys.Length > 0 ? ControlBindings.KeyLabel(keys[0]) + "  " + ControlBindings.Title(action) : ControlBindings.Title(action);
    }

    /// <summary>"R  RESET THE CAR": the first key bound to the action (the second when the first is free), and what it does.</summary>
    public static string HintFor(ControlAction action)
    {
        var key = ControlBindings.GetKey(action, 0);
        if (key == KeyCode.None) key = ControlBindings.GetKey(action, 1);
        return ControlBindings.KeyLabel(key) + "  " + ControlBindings.Title(action);
    }
}
