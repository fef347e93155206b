using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Screen-space canvases size their rectangle to the screen (divided by the scale
/// factor) and relayout when the screen changes; a camera canvas sits <see cref="planeDistance"/> in front
/// of its camera. Canvases draw in <see cref="sortingOrder"/>, overlays above the rest.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode mode = RenderMode.ScreenSpaceOverlay;
    private float userScaleFactor = 1f;
    private float appliedScaleFactor = 1f;
    private bool registered;

    public int sortingOrder;
    public float planeDistance = 100f;
    /// <summary>The camera a camera or world canvas is seen through; may be swapped at run time.</summary>
    public Camera? worldCamera;
    public float referencePixelsPerUnit = 100f;
    public bool pixelPerfect;
    public bool overrideSorting;
    public string sortingLayerName = "Default";

    public RenderMode renderMode
    {
        get => mode;
        set { mode = value; Refresh(); }
    }

    /// <summary>Reference units to pixels. A <see cref="CanvasScaler"/> on the canvas sets it from the screen.</summary>
    public float scaleFactor
    {
        get => appliedScaleFactor;
        set
        {
            userScaleFactor = Math.Max(value, 1e-4f);
            Refresh();
        }
    }

    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The camera pointer events on this canvas are reported with: none for an overlay.</summary>
    public Camera? eventCamera
    {
        get
        {
            if (EffectiveMode == RenderMode.ScreenSpaceOverlay) return null;
            if (worldCamera is not null && worldCamera) return worldCamera;
            // A world canvas without its own camera is seen through the main one.
            return mode == RenderMode.WorldSpace ? Camera.main : null;
        }
    }

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>A camera canvas without a live camera draws as an overlay.</summary>
    internal RenderMode EffectiveMode =>
        mode == RenderMode.ScreenSpaceCamera && (worldCamera is null || !worldCamera) ? RenderMode.ScreenSpaceOverlay : mode;

    internal bool IsScreenSpace => mode != RenderMode.WorldSpace;

    // A builder lays children out before the scene wakes, so the root takes the screen's size at once.
    internal override void OnAttached() => Refresh();

    internal override void InvokeOnEnable()
    {
        if (!registered) { UISystem.Register(this); registered = true; }
        Screen.resized += Refresh;
        Refresh();
    }

    internal override void InvokeOnDisable()
    {
        Screen.resized -= Refresh;
        if (registered) { UISystem.Unregister(this); registered = false; }
    }

    internal override void OnObjectDestroyed()
    {
        Screen.resized -= Refresh;
        if (registered) { UISystem.Unregister(this); registered = false; }
    }

    /// <summary>Lays the root rectangle out for the current screen, camera and scaler.</summary>
    internal void Refresh()
    {
        var go = gameObjectOrNull;
        if (go is null || isDestroyed || !isRootCanvas || transform is not RectTransform rt) return;
        var scaler = go.GetComponent<CanvasScaler>();
        float factor = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(this) : userScaleFactor;
        if (mode == RenderMode.WorldSpace) factor = 1f;
        appliedScaleFactor = factor;
        if (mode == RenderMode.WorldSpace) return;

        var size = new Vector2(Screen.width / factor, Screen.height / factor);
        if (EffectiveMode == RenderMode.ScreenSpaceOverlay)
        {
            rt.SetDriven(size, new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f), Quaternion.identity, factor);
            return;
        }
        var cam = worldCamera!;
        float w = Screen.width, h = Screen.height, d = planeDistance;
        var centre = cam.ScreenToWorldPoint(new Vector3(w * 0.5f, h * 0.5f, d));
        var left = cam.ScreenToWorldPoint(new Vector3(0f, h * 0.5f, d));
        var right = cam.ScreenToWorldPoint(new Vector3(w, h * 0.5f, d));
        float unitsPerPixel = Vector3.Distance(left, right) / w;
        rt.SetDriven(size, centre, cam.transform.rotation, unitsPerPixel * factor);
    }

    /// <summary>Sort key: overlays above camera and world canvases, then by sorting order.</summary>
    internal int Layer => EffectiveMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;

    public static void ForceUpdateCanvases() => UISystem.RefreshCanvases();
}
