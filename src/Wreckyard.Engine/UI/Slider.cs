/*
 * Holds one number within two limits and keeps a fill and a handle in step with it. Every change
 * of the number goes through Set, which clamps, rounds if asked, stores, moves the visuals and
 * then notifies. Pointer input takes the same path: UpdateDrag turns the screen position into a
 * fraction of the track, and normalizedValue turns that into a value.
 */
using Wreckyard.Engine.Events;
using Wreckyard.Engine.EventSystems;

namespace Wreckyard.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/>, and set by pressing or dragging along it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : UnityEvent<float> { }

    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    /// <summary>
    /// Moving a limit pulls the value into the new range without raising onValueChanged. Lowering
    /// maxValue to 5 turns a value of 8 into 5, and raising it again does not bring 8 back.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, false); } }
    public float maxValue { get => max; set { max = value; Set(current, false); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, false); } }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        // Ordering the limits here keeps the clamp valid while minValue is above maxValue, for
        // instance between setting one and the other.
        float clamped = Mathf.Clamp(input, Math.Min(min, max), Math.Max(min, max));
        if (whole) clamped = MathF.Round(clamped);
        // Compared after rounding, so dragging within one whole step raises nothing: from 3, an
        // input of 3.2 is 3 again.
        bool changed = current != clamped;
        current = clamped;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(clamped);
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    private int AxisIndex => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = AxisIndex;
        if (fillRect is not null && fillRect)
        {
            var aMin = Vector2.zero; var aMax = Vector2.one;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis
            // stays stretched from 0 to 1.
            if (Reversed) aMin[axis] = 1f - n; else aMax[axis] = n;
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null && handleRect)
        {
            var aMin = Vector2.zero; var aMax = Vector2.one;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to a point on this axis, so its size along the track
            // does not follow the value.
            aMin[axis] = at; aMax[axis] = at;
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    protected override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer has to be measured in
        // that same parent for the handle to land under it.
        var track = (handleRect?.parent ?? fillRect?.parent ?? transform) as RectTransform;
        if (track is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = track.rect;
        int axis = AxisIndex;
        float size = r.size[axis];
        if (size <= 0f) return;
        // With r.min at -50 and a size of 200, a local position of 0 gives 0.25. Positions past
        // either end clamp to 0 or 1.
        float n = Mathf.Clamp01((local[axis] - r.min[axis]) / size);
        normalizedValue = Reversed ? 1f - n : n;
    }
}
