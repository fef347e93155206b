/*
 * Keeps two flags, whether the left button went down on a control and whether the pointer is over
 * it, and derives the control's state from them and its interactability each time it is asked for.
 * CurrentTint and CurrentSprite translate that state into a colour or a sprite; the target graphic
 * itself only receives a back-reference in tintedBy. Button and Toggle add a click handler that
 * checks activity and interactability again at the moment of the click. Toggle also holds an
 * on/off value, shown by the alpha of a second graphic.
 */
using Wreckyard.Engine.Events;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.UI;

/// <summary>Colours of a control's states, multiplied onto its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a fresh struct on each read, so changing one control's colours leaves the others
    /// alone. The multiplier has to be set here: a zeroed block would scale every tint by 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a control's states for the sprite-swap transition.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// A control that reacts to the pointer: normal, highlighted while the pointer is over it, pressed while
/// held on it, disabled when not <see cref="interactable"/> (itself or through a canvas group above it).
/// </summary>
public class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableValue = true;
    private Graphic? target;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set => interactableValue = value;
    }

    /// <summary>The graphic the transitions tint; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            // The old graphic is let go before target is overwritten, and only if it still points
            // here. Another control may have claimed it since, and clearing the link then would
            // cut that control off.
            if (target is not null && ReferenceEquals(target.tintedBy, this)) target.tintedBy = null;
            target = value;
            if (target is not null) target.tintedBy = this;
        }
    }

    public Image? image
    {
        get => target as Image;
        set => targetGraphic = value;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        // Takes a graphic already on the object, but never replaces a target that was set earlier.
        // Going through the property rather than the field is what sets tintedBy.
        if (target is null && gameObjectOrNull?.GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    protected override void Awake()
    {
        // Second try, for a graphic that was not found when the control was attached.
        if (target is null && GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    /// <summary>
    /// Without this reset, a control disabled while held would come back as Pressed until an up or
    /// exit event reached it. An override must call the base method to keep that.
    /// </summary>
    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// Differs from the Pressed state: it needs the control to be active but ignores
    /// interactability.
    /// </summary>
    protected bool IsPressed() => IsActive() && isPointerInside && isPointerDown;

    /// <summary>
    /// The order of the tests is the priority: Disabled hides a press, and a press hides the
    /// highlight. Dragging off while holding gives Normal, and coming back gives Pressed again
    /// without a new press, because isPointerDown stays set.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal Color CurrentTint
    {
        get
        {
            // White leaves the graphic's colour unchanged when multiplied, so it stands for no
            // tint.
            if (transition != Transition.ColorTint || !isActiveAndEnabled) return Color.white;
            var c = currentSelectionState switch
            {
                SelectionState.Disabled => colors.disabledColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Highlighted => colors.highlightedColor,
                _ => colors.normalColor,
            };
            return c * colors.colorMultiplier;
        }
    }

    internal Sprite? CurrentSprite
    {
        get
        {
            // Null means no replacement sprite; the Normal state, another transition and an
            // unassigned sprite all give it.
            if (transition != Transition.SpriteSwap || !isActiveAndEnabled) return null;
            return currentSelectionState switch
            {
                SelectionState.Disabled => spriteState.disabledSprite,
                SelectionState.Pressed => spriteState.pressedSprite,
                SelectionState.Highlighted => spriteState.highlightedSprite,
                _ => null,
            };
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
        // Set even when the control is not interactable, so one that is enabled during the hold
        // shows as Pressed at once. Only the selection above depends on interactability.
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void Select() => EventSystem.current.SetSelectedGameObject(gameObject);
}

/// <summary>A push button: <see cref="onClick"/> runs when a press on it comes up on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UnityEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        // Checked here and not only at the press, since the control can be switched off between
        // the press and the click.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UnityEvent<bool> { }

    private bool on = true;

    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, so a listener that writes the same value back does
        // not loop. The graphic is still refreshed, as it may have been assigned since the last
        // change.
        if (on == value) { ShowGraphic(); return; }
        on = value;
        // Value and graphic are updated before the event, so listeners that read isOn see the new
        // state.
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic) graphic.CrossFadeAlpha(on ? 1f : 0f, 0f, true);
    }

    /// <summary>
    /// Assigning graphic does not refresh it, so the starting value is shown here.
    /// </summary>
    protected override void Start() => ShowGraphic();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
