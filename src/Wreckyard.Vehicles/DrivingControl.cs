using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.UI;

namespace Wreckyard.Vehicles;

/// <summary>What an on-screen driving control does.</summary>
public enum DrivingControlKind
{
    Gas = 0,
    Brake = 1,
    Left = 2,
    Right = 3,
    Handbrake = 4,
}

/// <summary>What is holding a control down; several may at once.</summary>
[Flags]
public enum ControlSource
{
    None = 0,
    Pointer = 1,
    Keyboard = 2,
    Gamepad = 4,
}

/// <summary>
/// One on-screen driving control (gas, brake, left, right, handbrake). A pointer presses it directly; a
/// key or a gamepad presses it through <see cref="Press"/>, which delivers the same pointer-down message
/// to every handler on the control's object, so the game's press hooks cannot tell the difference. The
/// control counts as held while any source holds it and sinks a little on screen while held.
/// </summary>
public class DrivingControl : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Pointer ids of the presses this control makes on behalf of keys and gamepads.</summary>
    public const int KeyboardPointerId = -10;
    public const int GamepadPointerId = -11;

    public DrivingControlKind kind;
    /// <summary>Scale of the control while held.</summary>
    public float pressedScale = 0.9f;
    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);

    private ControlSource sources;
    private float pointerValue, keyValue, padValue;
    private Vector3 restScale = Vector3.one;
    private Color restColor = Color.white;
    private Graphic? graphic;
    private PointerEventData? syntheticData;

    /// <summary>True while any source holds the control.</summary>
    public bool pressed => sources != ControlSource.None;
    public ControlSource heldBy => sources;

    /// <summary>How far the control is pressed, 0..1 (a trigger presses part-way; a finger or key fully).</summary>
    public float value => MathF.Max(pointerValue, MathF.Max(keyValue, padValue));

    /// <summary>Raised when the control goes down and when it comes back up (not for every source).</summary>
    public event Action<DrivingControl>? onPress;
    public event Action<DrivingControl>? onRelease;

    protected override void Awake()
    {
        restScale = transform.localScale;
        graphic = GetComponent<Graphic>();
        if (graphic is not null) restColor = graphic.color;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // The control's own synthetic presses were counted when they were made.
        if (eventData.pointerId is KeyboardPointerId or GamepadPointerId) return;
        Set(ControlSource.Pointer, 1f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId is KeyboardPointerId or GamepadPointerId) return;
        Set(ControlSource.Pointer, 0f);
    }

    /// <summary>
    /// A key or gamepad presses (value &gt; 0) or releases (value 0) the control. When that changes whether
    /// the control is held, every pointer handler on the control's object hears it as a pointer press.
    /// </summary>
    public void Press(ControlSource source, float amount = 1f)
    {
        if (source == ControlSource.Pointer) { Set(source, amount); return; }
        bool was = pressed;
        Set(source, amount);
        if (was == pressed) return;
        var data = syntheticData ??= new PointerEventData();
        data.Reset();
        data.pointerId = source == ControlSource.Keyboard ? KeyboardPointerId : GamepadPointerId;
        data.position = ScreenCentre();
        data.pressPosition = data.position;
        data.pointerPress = gameObject;
        if (pressed) EventSystem.Execute<IPointerDownHandler>(gameObject, data, static (h, d) => h.OnPointerDown(d));
        else EventSystem.Execute<IPointerUpHandler>(gameObject, data, static (h, d) => h.OnPointerUp(d));
    }

    public void Release(ControlSource source) => Press(source, 0f);

    /// <summary>Lets go from every source at once (the controls are hidden or the car changes).</summary>
    public void ReleaseAll()
    {
        Release(ControlSource.Keyboard);
        Release(ControlSource.Gamepad);
        Set(ControlSource.Pointer, 0f);
    }

    private void Set(ControlSource source, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        bool was = pressed;
        switch (source)
        {
            case ControlSource.Pointer: pointerValue = amount; break;
            case ControlSource.Keyboard: keyValue = amount; break;
            case ControlSource.Gamepad: padValue = amount; break;
        }
        if (amount > 0f) sources |= source;
        else sources &= ~source;
        if (was == pressed) return;
        ShowPressed(pressed);
        if (pressed) onPress?.Invoke(this);
        else onRelease?.Invoke(this);
    }

    private void ShowPressed(bool down)
    {
        transform.localScale = down ? restScale * pressedScale : restScale;
        if (graphic is not null && graphic) graphic.color = down ? restColor * pressedTint : restColor;
    }

    private Vector2 ScreenCentre()
    {
        if (transform is RectTransform rt)
        {
            var r = rt.rect;
            var centre = rt.TransformPoint(new Vector3(r.center.x, r.center.y, 0f));
            return new Vector2(centre.x, centre.y);
        }
        return Vector2.zero;
    }
}
