using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Vehicles;

public partial class DrivingButtons
{
    /// <summary>
    /// Makes the standard on-screen controls on a canvas of their own: left and right in the bottom-left
    /// corner, brake, gas and handbrake in the bottom-right, each a round button with its icon. The
    /// controls are named "Left", "Right", "Brake", "Gas" and "Handbrake".
    /// </summary>
    public static DrivingButtons Create(string name = "DrivingControls") => Create<DrivingButtons>(name);

    /// <summary>The standard controls driven by a game's own buttons component (one that picks its car its own way).</summary>
    public static T Create<T>(string name = "DrivingControls") where T : DrivingButtons, new()
    {
        var root = GameObject.WithTransform<RectTransform>(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();

        Control(root, "Left", DrivingControlKind.Left, new Vector2(0f, 0f), new Vector2(110f, 110f), Icon.ArrowLeft);
        Control(root, "Right", DrivingControlKind.Right, new Vector2(0f, 0f), new Vector2(270f, 110f), Icon.ArrowRight);
        Control(root, "Brake", DrivingControlKind.Brake, new Vector2(1f, 0f), new Vector2(-270f, 100f), Icon.Brake);
        Control(root, "Gas", DrivingControlKind.Gas, new Vector2(1f, 0f), new Vector2(-110f, 130f), Icon.Gas);
        Control(root, "Handbrake", DrivingControlKind.Handbrake, new Vector2(1f, 0f), new Vector2(-190f, 270f), Icon.Handbrake, 100f);
        return root.AddComponent<T>();
    }

    private static void Control(GameObject root, string name, DrivingControlKind kind, Vector2 anchor, Vector2 position, Icon icon, float size = 130f)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        rt.SetParent(root.transform, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.sprite = IconSprite(icon);
        image.color = new Color(1f, 1f, 1f, 0.85f);
        go.AddComponent<DrivingControl>().kind = kind;
    }

    /// <summary>Shows the buttons for the on-screen controller type and hides them (still working) for keys and pads.</summary>
    /// <summary>
    /// The mobile buttons show while the mouse or a touch drives and fade out while a key or the gamepad does
    /// (their presses still go through the same controls); the other controller types never show them.
    /// </summary>
    private void ShowForControllerType()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        bool mobile = VehicleSettings.controllerType == ControllerType.Mobile;
        float target = mobile && PointerDriving ? 1f : 0f;
        float alpha = mobile && fadeSeconds > 0f ? Mathf.MoveTowards(group.alpha, target, Time.unscaledDeltaTime / fadeSeconds) : target;
        if (group.alpha != alpha) group.alpha = alpha;
        bool touchable = VehicleSettings.controllerType == ControllerType.Mobile;
        if (group.blocksRaycasts != touchable) group.blocksRaycasts = touchable;
    }

    private enum Icon { ArrowLeft, ArrowRight, Brake, Gas, Handbrake }

    private static readonly Dictionary<Icon, Sprite> icons = new();

    [StaticReset(Order = 10)]
    internal static void ResetIcons()
    {
        lock (icons) icons.Clear();
    }

    /// <summary>A round, dark, translucent button face with a white glyph, drawn once per icon.</summary>
    private static Sprite IconSprite(Icon icon)
    {
        lock (icons)
        {
            if (icons.TryGetValue(icon, out var known)) return known;
            const int n = 96;
            var tex = new Texture2D(n, n) { name = "DrivingIcon" + icon, filterMode = FilterMode.Bilinear };
            var px = tex.GetPixelSpan();
            float c = (n - 1) * 0.5f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x - c) / c, v = (y - c) / c;
                    float r = MathF.Sqrt(u * u + v * v);
                    // Anti-aliased disc with a lighter rim.
                    float disc = Math.Clamp((1f - r) * c, 0f, 1f);
                    float rim = r > 0.88f ? 1f : 0f;
                    float glyph = Glyph(icon, u, v);
                    float shade = glyph > 0f ? 1f : (rim > 0f ? 0.55f : 0.12f);
                    float alpha = disc * (glyph > 0f ? 1f : (rim > 0f ? 0.9f : 0.55f));
                    byte s = (byte)(shade * 255f);
                    px[y * n + x] = new Color32(s, s, s, (byte)(alpha * 255f));
                }
            tex.Apply();
            var sprite = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f);
            icons[icon] = sprite;
            return sprite;
        }
    }

    /// <summary>Whether a point of the face (−1..1 both ways, y up) belongs to the icon's glyph.</summary>
    private static float Glyph(Icon icon, float u, float v)
    {
        switch (icon)
        {
            case Icon.ArrowLeft: return Arrow(-u, v);
            case Icon.ArrowRight: return Arrow(u, v);
            case Icon.Gas:
                // A tall pedal with grip lines.
                return MathF.Abs(u) < 0.22f && MathF.Abs(v) < 0.5f && (MathF.Abs(v) > 0.42f || ((int)((v + 0.5f) * 10f) % 2 == 0) || MathF.Abs(u) > 0.14f) ? 1f : 0f;
            case Icon.Brake:
                // A wide, low pedal.
                return MathF.Abs(u) < 0.4f && MathF.Abs(v + 0.05f) < 0.24f ? 1f : 0f;
            default:
                // "P"-like handbrake lever: a stem and a knob.
                bool stem = MathF.Abs(u + 0.12f) < 0.08f && MathF.Abs(v) < 0.5f;
                float du = u - 0.05f, dv = v - 0.2f;
                float ring = MathF.Sqrt(du * du + dv * dv);
                return stem || (ring < 0.3f && ring > 0.16f && u > -0.12f) ? 1f : 0f;
        }
    }

    private static float Arrow(float u, float v) => u < 0.45f && u > -0.35f && MathF.Abs(v) < (0.45f - u) * 0.75f ? 1f : 0f;
}
