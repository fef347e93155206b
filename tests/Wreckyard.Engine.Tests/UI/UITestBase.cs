/*
 * Prepares the engine for a UI test and offers short ways to build elements, probe them and click
 * them. The constructor runs for each test, because xUnit creates a new instance of the class
 * every time. Boxes are built under a canvas from NewCanvas, after which HitAt and ClickAt take
 * points in screen pixels.
 */
using Wreckyard.Engine.Hosting;
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.UI;

/// <summary>An engine world with the frame systems installed, on a 1000 × 500 screen, and helpers for UI trees.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        EngineSystems.Install();
        Screen.SetSize(1000, 500, 96);
    }

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    protected static RectTransform Box(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        // Parenting comes first, so the position and size that follow are set relative to this
        // parent.
        rt.SetParent(parent, false);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    protected static Image ImageBox(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
        => Box(name, parent, anchoredPosition, size).gameObject.AddComponent<Image>();

    /// <summary>
    /// Gives null when the ray meets no element.
    /// </summary>
    protected static string? HitAt(float x, float y) => UISystem.Raycast(new Vector2(x, y)).gameObject?.name;

    /// <summary>A full click at a screen point: down, a frame, up, a frame.</summary>
    protected static void ClickAt(float x, float y)
    {
        InputFeed.PointerPosition(new Vector2(x, y));
        InputFeed.PointerButton(0, true);
        // Press and release each get their own frame, so the UI sees the button go down before it
        // comes up.
        Frame();
        InputFeed.PointerButton(0, false);
        Frame();
    }
}
