/*
 * Scrolls a content rectangle under a view by writing its anchored position, in response to drags,
 * the wheel, a per-frame step and the normalised setters. Pointer handlers move the content at
 * once. LateUpdate then springs or glides it while no drag is on, samples velocity while one is,
 * and raises onValueChanged when the position has changed. The limits rest on viewBounds and
 * contentBounds, both in the view's local space, so UpdateBounds must run after a move and before
 * CalculateOffset reads them. OnDrag works from the start point that OnBeginDrag records.
 */
using Wreckyard.Engine.Events;
using Wreckyard.Engine.EventSystems;

namespace Wreckyard.Engine.UI;

/// <summary>
/// A viewport onto a larger <see cref="content"/> rectangle that the pointer drags. Let go mid-drag, the
/// content glides on (<see cref="inertia"/>) and slows by <see cref="decelerationRate"/> per second; an
/// elastic list springs back when pulled past its ends. Positions are normalised: 0 shows the content's
/// left end, 1 its right end, and values outside 0..1 are allowed.
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so nothing pulls the content back. Elastic
    /// lets it pass the ends and LateUpdate returns it; Clamped stops it at the ends.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UnityEvent<Vector2> { }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp: larger values spring back more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Fraction of the speed left after one second: at 0.135, a glide of 1000 units per second is
    /// down to 135 a second later.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    public ScrollRectEvent onValueChanged = new();

    private Vector2 velocityValue;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private Bounds viewBounds, contentBounds;
    /// <summary>
    /// Scratch space shared by all instances; UpdateBounds overwrites it, so its values mean
    /// nothing between calls.
    /// </summary>
    private static readonly Vector3[] corners = new Vector3[4];

    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>
    /// Without a usable viewport this object's own transform is the view, and the cast then
    /// requires it to be a RectTransform.
    /// </summary>
    protected RectTransform viewRect => viewport is not null && viewport ? viewport : (RectTransform)transform;

    public void StopMovement() => velocityValue = Vector2.zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing catches gliding content even if no drag follows; overstretched elastic content
        // still springs back.
        if (eventData.button == PointerEventData.InputButton.Left) velocityValue = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left alone, because LateUpdate uses it for the glide after release.
        dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than the last event, so limits applied on the
        // way do not build up into drift between pointer and content.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // The offset has already put the position back at the edge; subtracting the damped part
        // lets the content pass that edge by less than the pointer did.
        if (movementType == MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.y *= -1f;
        // With one axis enabled, the stronger wheel direction drives it: for a vertical list, a
        // delta of (3, 1) scrolls by 3.
        if (vertical && !horizontal) { if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x; delta.x = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y; delta.y = 0f; }
        var position = content.anchoredPosition + delta * scrollSensitivity * 20f;
        // Only Clamped is limited here; elastic content may overshoot and is brought back by
        // LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void LateUpdate()
    {
        if (content is null || !content) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        if (!dragging && (offset != Vector2.zero || velocityValue != Vector2.zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // The spring takes precedence over inertia on an overstretched axis, and works
                // with inertia off. The other axis can still glide in the same frame.
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = velocityValue[axis];
                    position[axis] = Mathf.SmoothDamp(content.anchoredPosition[axis], content.anchoredPosition[axis] + offset[axis], ref speed, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    velocityValue[axis] = speed;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of dt makes the slowdown independent of frame
                    // rate. Speeds under 1 snap to zero so that the glide ends.
                    velocityValue[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(velocityValue[axis]) < 1f) velocityValue[axis] = 0f;
                    position[axis] += velocityValue[axis] * dt;
                }
                else velocityValue[axis] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // Must run before previousPosition is updated below. The blend smooths jumps, moving
            // 20% of the way to the new speed at a dt of 0.02, and holding the pointer still
            // drains the speed before release.
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, dt * 10f);
        }
        if (content.anchoredPosition != previousPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            // Stored after the listeners run, so a move made by a listener does not raise the
            // event again next frame.
            previousPosition = content.anchoredPosition;
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    /// <summary>0 shows the content's left end, 1 its right end; not clamped.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top; not clamped.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = contentBounds.size[axis], viewSize = viewBounds.size[axis];
        // Content that fits has no range to divide by, so the result is just one end or the other.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return viewBounds.min[axis] > contentBounds.min[axis] ? 1f : 0f;
        return (viewBounds.min[axis] - contentBounds.min[axis]) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        // The part of the content that does not fit the view. With 200 hidden and the view's
        // minimum at 0, a value of 0.25 puts the content's minimum at -50, and the anchored
        // position shifts by the difference from the present minimum.
        float hidden = contentBounds.size[axis] - viewBounds.size[axis];
        float contentMin = viewBounds.min[axis] - value * hidden;
        var anchored = content.anchoredPosition;
        float target = anchored[axis] + contentMin - contentBounds.min[axis];
        if (MathF.Abs(anchored[axis] - target) > 0.01f)
        {
            anchored[axis] = target;
            content.anchoredPosition = anchored;
            // Stops a running glide from carrying the content off the position just set.
            velocityValue[axis] = 0f;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Damps an overshoot so that it approaches but never reaches the view's size: 100 past the
    /// edge of a 100-unit view shows as about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The view and the content in the view's local space; content smaller than the view counts as the view's size.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect.rect;
        viewBounds = new Bounds(new Vector3(view.center.x, view.center.y, 0f), new Vector3(view.width, view.height, 0f));
        if (content is null) { contentBounds = default; return; }
        content.GetWorldCorners(corners);
        var toView = viewRect;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = toView.InverseTransformPoint(corners[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var pivot = content.pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // Padding grows away from the pivot, which keeps its place. Content 60 high in a view
            // of 100 with pivot 1 has an excess of 40: the centre drops by 20 and the top edge
            // stays put.
            float excess = viewBounds.size[axis] - size[axis];
            if (excess <= 0f) continue;
            centre[axis] -= excess * (pivot[axis] - 0.5f);
            size[axis] = viewBounds.size[axis];
        }
        contentBounds = new Bounds(centre, size);
    }

    /// <summary>
    /// Returns the correction that closes a gap between view and content edges once the content has
    /// moved by delta, or zero on an axis that is disabled or within 0.001. If the content's left
    /// edge would sit 30 inside the view's, offset.x is -30.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min;
        var max = contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x; max.x += delta.x;
            float maxOffset = viewBounds.max.x - max.x, minOffset = viewBounds.min.x - min.x;
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            min.y += delta.y; max.y += delta.y;
            float maxOffset = viewBounds.max.y - max.y, minOffset = viewBounds.min.y - min.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }
}
