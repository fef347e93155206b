using Wreckyard.Engine.EventSystems;

namespace Wreckyard.Engine.UI;

/// <summary>
/// The virtual input package's drag area. While pressed it drives the axes "Mouse X" and "Mouse Y" (see
/// <see cref="VirtualInput"/>, read through <see cref="Input.GetAxis"/>) with the pointer's movement of
/// each frame, on the same scale as the mouse axes; they read 0 while the pointer rests and once it lifts.
/// Subclasses add their own steps after the package's in <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/>.
/// </summary>
public class TouchPad : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AxisOption { Both, OnlyHorizontal, OnlyVertical }
    public enum ControlStyle { Absolute, Relative, Swipe }

    private const float PixelsToAxis = 0.1f;

    public AxisOption axesToUse = AxisOption.Both;
    public ControlStyle controlStyle = ControlStyle.Absolute;
    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";
    public float Xsensitivity = 1f;
    public float Ysensitivity = 1f;

    /// <summary>Raised after the package's own press steps.</summary>
    public event Action<PointerEventData>? pressed;
    /// <summary>Raised after the package's own release steps (the axes are back at 0).</summary>
    public event Action<PointerEventData>? released;

    private PointerEventData? pointer;
    private Vector2 previous;
    private bool holdsHorizontal, holdsVertical;
    private static readonly List<TouchPad> dragging = new(4);

    public bool isDragging => pointer is not null;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (pointer is not null) return;
        pointer = data;
        previous = data.position;
        holdsHorizontal = axesToUse != AxisOption.OnlyVertical;
        holdsVertical = axesToUse != AxisOption.OnlyHorizontal;
        if (holdsHorizontal) VirtualInput.Hold(horizontalAxisName);
        if (holdsVertical) VirtualInput.Hold(verticalAxisName);
        dragging.Add(this);
        pressed?.Invoke(data);
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (pointer is null || !ReferenceEquals(pointer, data)) return;
        Let();
        released?.Invoke(data);
    }

    protected override void OnDisable()
    {
        if (pointer is not null) Let();
    }

    private void Let()
    {
        pointer = null;
        dragging.Remove(this);
        if (holdsHorizontal) VirtualInput.Release(horizontalAxisName);
        if (holdsVertical) VirtualInput.Release(verticalAxisName);
        holdsHorizontal = holdsVertical = false;
    }

    /// <summary>At the input phase, after the pointers were routed: this frame's movement into the axes.</summary>
    internal static void UpdateAll()
    {
        for (int i = 0; i < dragging.Count; i++) dragging[i].Tick();
    }

    private void Tick()
    {
        if (pointer is null) return;
        var now = pointer.position;
        var delta = now - previous;
        previous = now;
        if (holdsHorizontal) VirtualInput.SetAxis(horizontalAxisName, delta.x * PixelsToAxis * Xsensitivity);
        if (holdsVertical) VirtualInput.SetAxis(verticalAxisName, delta.y * PixelsToAxis * Ysensitivity);
    }

    [StaticReset(Order = -90)]
    internal static void ResetStatics() => dragging.Clear();
}
