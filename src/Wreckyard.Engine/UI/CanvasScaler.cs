/*
 * Turns the screen's size or DPI into the factor Canvas.Refresh divides the screen by to size its
 * root rectangle. The property setters and the enable and disable hooks call Changed, which
 * refreshes the Canvas on the same object, and that refresh calls back into ComputeScaleFactor
 * while this scaler is enabled. The result is not stored here: the canvas keeps the applied
 * factor, and a world-space canvas replaces it with 1.
 */
namespace Wreckyard.Engine.UI;

/// <summary>Sets its canvas's scale factor from the screen, so a layout made for one resolution fits any.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
    public enum Unit { Centimeters, Millimeters, Inches, Points, Picas }

    private ScaleMode mode = ScaleMode.ConstantPixelSize;
    private Vector2 reference = new(800f, 600f);
    private ScreenMatchMode match = ScreenMatchMode.MatchWidthOrHeight;
    private float matchValue;
    private float constantFactor = 1f;

    public float referencePixelsPerUnit = 100f;
    public Unit physicalUnit = Unit.Points;
    public float fallbackScreenDPI = 96f;
    public float defaultSpriteDPI = 96f;

    public ScaleMode uiScaleMode { get => mode; set { mode = value; Changed(); } }
    public Vector2 referenceResolution { get => reference; set { reference = value; Changed(); } }
    public ScreenMatchMode screenMatchMode { get => match; set { match = value; Changed(); } }
    /// <summary>0 follows the width, 1 the height, in between blends them on a log scale.</summary>
    public float matchWidthOrHeight { get => matchValue; set { matchValue = Mathf.Clamp01(value); Changed(); } }
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => constantFactor; set { constantFactor = Math.Max(value, 0.01f); Changed(); } }

    /// <summary>
    /// Does nothing while the scaler has no object or its canvas is missing or inactive. Settings
    /// made that early still count, because the canvas refreshes itself when it is enabled.
    /// </summary>
    private void Changed()
    {
        var canvas = gameObjectOrNull?.GetComponent<Canvas>();
        if (canvas is not null && canvas.isActiveAndEnabled) canvas.Refresh();
    }

    internal override void InvokeOnEnable() => Changed();
    internal override void InvokeOnDisable() => Changed();

    internal float ComputeScaleFactor(Canvas canvas)
    {
        float w = Screen.width, h = Screen.height;
        switch (mode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                // The floor keeps a zero or negative reference from breaking the division. On a
                // 1600x600 screen with an 800x600 reference the ratios are 2 and 1: Expand gives
                // 1, Shrink gives 2, and a match of 0.5 gives 2^0.5, about 1.41.
                float rw = Math.Max(reference.x, 1e-3f), rh = Math.Max(reference.y, 1e-3f);
                return match switch
                {
                    ScreenMatchMode.Expand => Math.Min(w / rw, h / rh),
                    ScreenMatchMode.Shrink => Math.Max(w / rw, h / rh),
                    _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w / rw), MathF.Log2(h / rh), matchValue)),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                // A screen that reports no DPI uses the fallback. The result is pixels per unit:
                // 96 DPI in points gives 96 / 72, about 1.33.
                float dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                float perInch = physicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1f,
                    Unit.Picas => 6f,
                    _ => 72f,
                };
                return dpi / perInch;
            }
            default:
                return constantFactor;
        }
    }
}
