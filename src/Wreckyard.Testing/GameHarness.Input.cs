/*
 * Feeds pointer, key and gamepad input to the running game and steps it a frame after each change,
 * so the game has reacted by the time a call returns. Presses aimed at a named element go through
 * Reachable, which returns a screen point or throws UIInteractionException saying what stands in
 * the way. PointerUp makes no such check, and raw moves, keys and pad states go straight to
 * InputFeed. Down and up calls are separate, so the caller has to pair them.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.UI;

namespace Wreckyard.Testing;

/// <summary>Thrown when the harness cannot press an element the way a player could.</summary>
public sealed class UIInteractionException : InvalidOperationException
{
    public UIInteractionException(string message) : base(message) { }
}

public sealed partial class GameHarness
{
    /// <summary>Pointer down on the element's centre, one frame, pointer up, one frame.</summary>
    public void Click(string name)
    {
        var point = Reachable(name, "click");
        // The point is worked out once, before the press. If the press moves the element, the
        // release still happens at the old point.
        InputFeed.PointerPosition(point);
        InputFeed.PointerButton(0, true);
        Step(1);
        InputFeed.PointerButton(0, false);
        Step(1);
    }

    /// <summary>Presses the pointer on the element's centre and runs one frame.</summary>
    public void PointerDown(string name)
    {
        var point = Reachable(name, "press");
        InputFeed.PointerPosition(point);
        InputFeed.PointerButton(0, true);
        Step(1);
    }

    /// <summary>Lifts the pointer over the element's centre (where it still is) and runs one frame.</summary>
    public void PointerUp(string name)
    {
        var go = GameObject.Find(name);
        // The press may have hidden or destroyed the element. The pointer then stays where it was,
        // and the button is released all the same.
        if (go is not null && go.transform is RectTransform && ScreenCentre(go) is { } point) InputFeed.PointerPosition(point);
        InputFeed.PointerButton(0, false);
        Step(1);
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom-left) and runs one frame.</summary>
    public void PointerMove(Vector2 screenPoint)
    {
        InputFeed.PointerPosition(screenPoint);
        Step(1);
    }

    /// <summary>The key goes down and one frame runs.</summary>
    public void KeyDown(KeyCode key)
    {
        InputFeed.KeyDown(key);
        Step(1);
    }

    /// <summary>The key comes up and one frame runs.</summary>
    public void KeyUp(KeyCode key)
    {
        InputFeed.KeyUp(key);
        Step(1);
    }

    /// <summary>Gamepad <paramref name="index"/> reports this state (sticks, triggers, held buttons) and one frame runs.</summary>
    public void Pad(GamepadState state, int index = 0)
    {
        InputFeed.Gamepad(index, state);
        Step(1);
    }

    /// <summary>Pad button <paramref name="button"/> (0 A, 1 B, ... 10-13 the d-pad) is pressed and let go, a frame each.</summary>
    public void PadPress(int button, int index = 0)
    {
        // The button number becomes one bit: 1 gives mask 2, 10 gives 1024. C# uses only the low
        // five bits of the shift count, so 32 would press button 0. Both states report sticks and
        // triggers at rest, whatever an earlier Pad call held.
        Pad(new GamepadState(true, default, default, 0f, 0f, 1u << button), index);
        Pad(new GamepadState(true, default, default, 0f, 0f, 0u), index);
    }

    /// <summary>The screen point (bottom-left pixels) a player would press for this element, or a clear error.</summary>
    public Vector2 ScreenPointOf(string name) => Reachable(name, "reach");

    /// <summary>
    /// Checks run from the plainest cause to the final raycast, so the error names a specific
    /// reason before falling back to "covered". The action only words the message.
    /// </summary>
    private static Vector2 Reachable(string name, string action)
    {
        var go = GameObject.Find(name);
        if (go is null)
        {
            // The second search separates a hidden element from a missing or misspelt one.
            var hidden = GameObject.Find(name, includeInactive: true);
            if (hidden is null) throw new UIInteractionException($"Cannot {action} '{name}': there is no element with that name in the loaded scenes.");
            throw new UIInteractionException($"Cannot {action} '{name}': it is hidden ({InactiveReason(hidden)}).");
        }
        if (go.transform is not RectTransform) throw new UIInteractionException($"Cannot {action} '{name}': it is not a UI element (no RectTransform).");
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.isActiveAndEnabled) throw new UIInteractionException($"Cannot {action} '{name}': it is on no enabled canvas.");

        if (CanvasGroup.EffectiveAlpha(go.transform) <= 0.001f)
            throw new UIInteractionException($"Cannot {action} '{name}': it is hidden (alpha 0 through canvas group on '{GroupWhere(go.transform, static g => g.alpha <= 0.001f)}').");
        if (!CanvasGroup.AllowsRaycasts(go.transform))
            throw new UIInteractionException($"Cannot {action} '{name}': it lets the pointer through (canvas group on '{GroupWhere(go.transform, static g => !g.blocksRaycasts)}' does not block raycasts).");
        // The nearest Selectable at or above the element decides, so a label inside a button is
        // refused along with its button. A disabled Selectable is not held against it.
        var selectable = go.GetComponentInParent<Selectable>();
        if (selectable is not null && selectable.isActiveAndEnabled && !selectable.IsInteractable())
        {
            // If its own flag is on, the refusal must come from a canvas group.
            string why = selectable.interactable ? $"canvas group on '{GroupWhere(go.transform, static g => !g.interactable)}' is not interactable" : "interactable is off";
            throw new UIInteractionException($"Cannot {action} '{name}': it is not interactable ({why}).");
        }

        // Must come before the centre is measured and the raycast made, so both see refreshed
        // canvases.
        UISystem.RefreshCanvases();
        if (ScreenCentre(go) is not { } point) throw new UIInteractionException($"Cannot {action} '{name}': its centre is behind the canvas camera.");
        if (point.x < 0 || point.y < 0 || point.x > Screen.width || point.y > Screen.height)
            throw new UIInteractionException($"Cannot {action} '{name}': its centre ({point.x:0.#}, {point.y:0.#}) is off the {Screen.width}x{Screen.height} screen.");

        var hit = UISystem.Raycast(point).gameObject;
        if (hit is null) throw new UIInteractionException($"Cannot {action} '{name}': nothing at its centre ({point.x:0.#}, {point.y:0.#}) takes pointer input (no raycast target).");
        if (hit.transform.IsChildOf(go.transform)) return point;
        // A hit outside the element still counts when both lead to the same handler, such as a
        // button's label lying under another of its graphics. The null test matters: two elements
        // without handlers would otherwise compare as equal.
        var handler = EventSystem.GetEventHandler<IPointerClickHandler>(hit) ?? EventSystem.GetEventHandler<IPointerDownHandler>(hit);
        var own = EventSystem.GetEventHandler<IPointerClickHandler>(go) ?? EventSystem.GetEventHandler<IPointerDownHandler>(go);
        if (handler is not null && ReferenceEquals(handler, own)) return point;
        throw new UIInteractionException($"Cannot {action} '{name}': it is covered by '{ElementPath(hit)}' at ({point.x:0.#}, {point.y:0.#}).");
    }

    private static Vector2? ScreenCentre(GameObject go)
    {
        // Callers must have checked for a RectTransform, or this cast throws.
        var rt = (RectTransform)go.transform;
        var r = rt.rect;
        // Uses the rectangle's centre, not its pivot: a 200x50 element with its pivot at the
        // bottom-left gives local (100, 25).
        var world = rt.TransformPoint(new Vector3(r.center.x, r.center.y, 0f));
        var cam = go.GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        // Without an event camera, world coordinates are taken as screen pixels.
        if (cam is null) return new Vector2(world.x, world.y);
        var s = cam.WorldToScreenPoint(world);
        // A point behind the camera can still project to plausible x and y, so depth has to rule
        // it out.
        if (s.z <= 0f) return null;
        return new Vector2(s.x, s.y);
    }

    private static string InactiveReason(GameObject go)
    {
        // Walks upwards and names the nearest switched-off object; others above it may be off too.
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) return ReferenceEquals(t.gameObject, go) ? "it is switched off" : $"'{t.gameObject.name}' above it is switched off";
        return "its scene is not live";
    }

    private static string GroupWhere(Transform t, Func<CanvasGroup, bool> test)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && test(g)) return x.gameObject.name;
        }
        // No single enabled group met the test, so the message shows a question mark.
        return "?";
    }

    private static string ElementPath(GameObject go)
    {
        var parent = go.transform.parent;
        return parent is null ? go.name : $"{parent.gameObject.name}/{go.name}";
    }
}
