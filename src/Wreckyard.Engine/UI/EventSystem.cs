/*
 * Turns raw pointer state into UI events and delivers them to components through handler
 * interfaces. Each frame Process raycasts for every active pointer, then runs press, release,
 * hover and drag steps that share one long-lived PointerEventData per slot. That object carries
 * the press, drag and hover targets from frame to frame, so the order of the steps matters.
 * Delivery goes through Execute for a single object, or ExecuteHierarchy to bubble upward until
 * some object handles the event.
 */
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.EventSystems;

/// <summary>
/// Carries no members; it is the constraint that limits the generic dispatch methods to event
/// handler interfaces.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>What a pointer ray hit: the front-most graphic that takes pointer input.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    /// <summary>The canvas sort position of the hit, for ordering.</summary>
    public int sortingOrder;
    public bool isValid => gameObject is not null;
    public void Clear() => this = default;
}

public class BaseEventData
{
    /// <summary>
    /// Process clears this before it routes a pointer's events for the frame. Execute does not look
    /// at it, so a used event still reaches further handlers.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    /// <summary>
    /// Reads and writes the one selection of the current EventSystem, so it is shared by all
    /// pointers rather than kept per event.
    /// </summary>
    public GameObject? selectedObject
    {
        get => EventSystem.current.currentSelectedGameObject;
        set => EventSystem.current.SetSelectedGameObject(value);
    }
}

/// <summary>One pointer (the mouse or a finger) as the UI sees it.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int pointerId;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public float clickTime;
    /// <summary>
    /// Presses in quick succession on the same object, counted when the pointer goes down, so a
    /// click handler already sees 2 on a double click.
    /// </summary>
    public int clickCount;
    /// <summary>
    /// Set by a press and cleared by a release or by a drag that another element takes. A handler
    /// may clear it in between to suppress the click.
    /// </summary>
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that handled the down event or, if none did, the nearest click handler above the
    /// hit. Null when neither exists or a drag has cancelled the press.
    /// </summary>
    public GameObject? pointerPress;
    /// <summary>
    /// The front-most element hit by the press, kept even when nothing on it or above it handles
    /// the press.
    /// </summary>
    public GameObject? rawPointerPress;
    /// <summary>
    /// Copied from pointerPress on release. After a cancelled press it is null, so the next press
    /// starts a new click count.
    /// </summary>
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>
    /// Objects that were sent an enter event and are still owed an exit: the element under the
    /// pointer and its ancestors.
    /// </summary>
    public readonly List<GameObject> hovered = new();

    /// <summary>The camera of the canvas the press landed on; null for an overlay.</summary>
    public Camera? pressEventCamera;
    /// <summary>The camera of the canvas under the pointer now.</summary>
    public Camera? enterEventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "none"} over {pointerCurrentRaycast.gameObject?.name ?? "nothing"}";
}

/// <summary>
/// Routes the mouse and the fingers to the UI each frame at the input phase: enter and exit as the
/// pointer moves over elements, down on the front-most element that takes pointer input, click when it
/// comes up on the same element, and drags once it moves past <see cref="pixelDragThreshold"/>.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem current { get; private set; } = new();

    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    private GameObject? selected;
    private readonly PointerEventData[] pointers = new PointerEventData[Input.MaxTouches];

    private EventSystem()
    {
        // Slot 0 is the mouse and gets id -1; the other slots use their own index as the id.
        for (int i = 0; i < pointers.Length; i++) pointers[i] = new PointerEventData { pointerId = i == 0 ? -1 : i };
    }

    /// <summary>
    /// A reference that is set but converts to false is reported as null, so callers never receive
    /// a dead selection.
    /// </summary>
    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>Whether the mouse (or, with an id, that finger) is over an element that takes pointer input.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId)
    {
        // Negative ids, and 0 too, land on the mouse's slot. An id past the last slot gives false
        // instead of throwing.
        int slot = pointerId < 0 ? 0 : pointerId;
        if (slot >= pointers.Length) return false;
        var p = pointers[slot];
        return p.pointerEnter is not null && p.pointerEnter;
    }

    /// <summary>The front-most element at a screen point (bottom-left pixels), as a pointer would hit it.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => UI.UISystem.Raycast(screenPoint);

    /// <summary>The pointer's state, for tools and tests: slot 0 is the mouse.</summary>
    internal PointerEventData Pointer(int slot) => pointers[slot];

    /// <summary>
    /// Replaces the whole instance, so selection, hover, press state and the drag threshold all
    /// return to their defaults. Code that cached the previous instance would keep talking to the
    /// old one.
    /// </summary>
    [StaticReset(Order = -85)]
    internal static void ResetStatics() => current = new EventSystem();

    // ---------- routing ----------

    internal void Process()
    {
        for (int slot = 0; slot < pointers.Length; slot++)
        {
            var data = pointers[slot];
            bool active = Input.FingerState(slot, out var position, out bool began, out bool ended);
            bool hovers = slot == 0; // the mouse points without being pressed; a finger only while down
            if (!active && !hovers)
            {
                // A finger that is no longer down must not leave elements hovered; passing null
                // sends the exits still owed.
                if (data.pointerEnter is not null || data.hovered.Count > 0) HandleEnterExit(data, null);
                continue;
            }
            if (slot == 0) position = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
            data.Reset();
            // Must run before position is overwritten, since it needs last frame's value. A new
            // press gets zero, as a finger landing far from its last touch has not moved there.
            data.delta = began ? Vector2.zero : position - data.position;
            data.position = position;
            data.button = PointerEventData.InputButton.Left;
            data.scrollDelta = slot == 0 ? Input.mouseScrollDelta : Vector2.zero;
            var hit = UI.UISystem.Raycast(position);
            data.pointerCurrentRaycast = hit;
            var over = hit.gameObject;
            data.enterEventCamera = over is null ? null : UI.UISystem.EventCameraOf(over);

            // Press and release are both tested, so a tap that begins and ends within one frame
            // still clicks. On its first frame a finger gets its down event before its enter
            // events.
            if (began) Press(data, over);
            if (ended) Release(data, over);
            if (hovers || !ended) HandleEnterExit(data, over);
            // On the release frame this is skipped: Release has already ended the drag and cleared
            // its target.
            if (!ended && data.pointerDrag is not null) Drag(data);
            // Bubbles upward, so scrolling over a button inside a list reaches the list. Fingers
            // always have a zero scroll delta and never get here.
            if (data.IsScrolling() && over is not null) ExecuteHierarchy<IScrollHandler>(over, data, static (h, d) => h.OnScroll(d));
            // A lifted finger hovers over nothing, unlike the mouse, so its exits go out after the
            // release events.
            if (ended && !hovers) HandleEnterExit(data, null);
        }
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        // Restored before OnInitializePotentialDrag is sent, so a handler can switch it off there
        // for this press alone and have the drag start on the first movement.
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.pressEventCamera = data.enterEventCamera;

        GameObject? pressed = null;
        if (over is not null)
        {
            pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d));
            // An element that handles clicks but not downs still has to be remembered as pressed,
            // or Release would find nothing to click.
            pressed ??= GetEventHandler<IPointerClickHandler>(over);
        }
        float now = Time.unscaledTime;
        // Time is measured from press to press. Presses on one object at 1.0, 1.2 and 1.6 seconds
        // count 1, 2 and then 1 again, because the last gap of 0.4 is not below 0.3.
        if (pressed is not null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = over is null ? null : GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        // The up event goes to the pressed object even when the pointer has left it, so a button
        // can always drop its pressed look.
        if (data.pointerPress is not null) Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = over is null ? null : GetEventHandler<IPointerClickHandler>(over);
        // A click needs the nearest click handler above the release point to be the pressed object
        // itself, so sliding off cancels it. A drop is tried only when there was no click, and
        // before the fields are cleared, so the drop handler can still read pointerDrag.
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
            Execute<IPointerClickHandler>(data.pointerPress, data, static (h, d) => h.OnPointerClick(d));
        else if (data.pointerDrag is not null && data.dragging && over is not null)
            ExecuteHierarchy<IDropHandler>(over, data, static (h, d) => h.OnDrop(d));
        data.eligibleForClick = false;
        data.lastPress = data.pointerPress;
        data.pointerPress = null;
        data.rawPointerPress = null;
        // Comes after the drop, with dragging and pointerDrag still set so that the handler can
        // read them.
        if (data.pointerDrag is not null && data.dragging) Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag is null) return;
        // Compares squared lengths to avoid a square root. With a threshold of 10, a move of (6,
        // 8) gives 36 + 64 = 100 and starts the drag, since reaching the limit exactly is enough.
        if (!data.dragging && (!data.useDragThreshold || (data.pressPosition - data.position).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold))
        {
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
        }
        if (!data.dragging) return;
        // A drag taken by another element (a list under a button) cancels the button's press.
        if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        // Checked again because the begin-drag and up handlers receive this same data object and
        // may have cleared the target.
        if (data.pointerDrag is not null) Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>
    /// Moves the hover from the old element to the target. Only the branches below their common
    /// ancestor get events: going from one button to its sibling exits the first and enters the
    /// second, while their shared panel hears nothing. A null target exits everything.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null)
        {
            for (int i = 0; i < data.hovered.Count; i++)
                Execute<IPointerExitHandler>(data.hovered[i], data, static (h, d) => h.OnPointerExit(d));
            data.hovered.Clear();
            if (target is null) { data.pointerEnter = null; return; }
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && ReferenceEquals(common.transform, t)) break;
                Execute<IPointerExitHandler>(t.gameObject, data, static (h, d) => h.OnPointerExit(d));
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        // Climbs from the target and stops below the common ancestor, which is already hovered. If
        // the target is itself that ancestor, the loop ends at once.
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            Execute<IPointerEnterHandler>(t.gameObject, data, static (h, d) => h.OnPointerEnter(d));
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Returns the deepest object that is an ancestor of both, counting each object as its own
    /// ancestor, or null when they sit in separate trees.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x.gameObject;
        return null;
    }

    // ---------- dispatch ----------

    /// <summary>Calls the handler on every enabled component of <paramref name="target"/> that has it; true if any did.</summary>
    public static bool Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.isDestroyed) return false;
        var comps = target.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !Live(comps[i])) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event and ExecuteHierarchy does not pass it further up. The catch lets the object's
            // remaining handlers run.
            any = true;
            try { call(handler, data); }
            catch (Exception e)
            {
                if (comps[i] is MonoBehaviour mb) Debug.LogCallbackFault(e, mb, typeof(T).Name);
                else Debug.LogError($"{typeof(T).Name} on '{target.name}': {e}");
            }
        }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upward that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        for (var t = root.transform; t is not null; t = t.parent)
            if (Execute(t.gameObject, data, call)) return t.gameObject;
        return null;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an enabled handler of this kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject root) where T : class, IEventSystemHandler
    {
        for (var t = root.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Live(comps[i])) return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Components already marked for destruction are left out along with destroyed ones. Those that
    /// are not Behaviours have no enabled state, so for them only the object's active state
    /// decides.
    /// </summary>
    private static bool Live(Component c) => !c.isDestroyed && !c.destroyRequested && (c is not Behaviour b || b.isActiveAndEnabled) && c.gameObject.activeInHierarchy;
}
