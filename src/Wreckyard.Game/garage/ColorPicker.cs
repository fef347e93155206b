/*
 * Keeps one colour as hue, saturation and value, and lets the pointer change it. A press is mapped
 * to a place relative to the picture, which decides whether the ring or the square is being
 * edited, and drags go on editing that part until the release. Each edit ends in Apply, which
 * hands the values to the material and then calls the static event. The garage paints the car from
 * that event, and the camera scroller stops orbiting between the started and ended events.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.EventSystems;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The garage's colour picture: a hue ring round a saturation–value square, drawn by the "UI/ColorPicker"
/// material. This side does the geometry of the pointer and the colour bookkeeping; every change is told
/// to the class-wide subscribers at once.
/// </summary>
public class ColorPicker : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public enum PointerDownLocation { HueCircle = 0, SVSquare = 1, Outside = 2 }

    public const float recip2Pi = 0.15915493667125702f;
    public const string colorPickerShaderName = "UI/ColorPicker";
    public static readonly int _HSV = Shader.PropertyToID("_HSV");
    public static readonly int _AspectRatio = Shader.PropertyToID("_AspectRatio");
    public static readonly int _HueCircleInner = Shader.PropertyToID("_HueCircleInner");
    public static readonly int _SVSquareSize = Shader.PropertyToID("_SVSquareSize");

    /// <summary>
    /// Static, so these hold their subscribers until they unsubscribe or ResetStatics runs.
    /// </summary>
    public static Action<Color>? onColorChanged, onColorChangedStarted, onColorChangedEnded;

    public Shader? colorPickerShader = Shader.Find(colorPickerShaderName);
    public Material? generatedMaterial;
    public PointerDownLocation pointerDownLocation = PointerDownLocation.Outside;

    /// <summary>True while the first start tells its subscribers the starting colour (nobody chose it).</summary>
    public bool isWaking { get; private set; }
    public RectTransform? rectTransform;
    public Image? image;
    public float h, s, v;

    [StaticReset]
    public static void ResetStatics()
    {
        onColorChanged = null;
        onColorChangedStarted = null;
        onColorChangedEnded = null;
    }

    /// <summary>The colour of (h, s, v), opaque; setting it takes the hue, saturation and value of a colour.</summary>
    public Color color
    {
        get => Color.HSVToRGB(h, s, v);
        set
        {
            Color.RGBToHSV(value, out h, out s, out v);
            Apply();
        }
    }

    private bool MaterialIsRight =>
        image.Exists() && image.material is { } m && m.shader is { } sh && sh.name == colorPickerShaderName;

    protected override void Start()
    {
        rectTransform = transform as RectTransform;
        image = GetComponent<Image>();
        // Full hue, saturation and value give pure red, since hue 1 is the same as hue 0.
        h = s = v = 1f;
        if (MaterialIsRight)
        {
            // CarSelectionScript ignores colours told while this is set; the finally clears it
            // even if a subscriber throws.
            isWaking = true;
            try { Apply(); }
            finally { isWaking = false; }
            return;
        }
        Debug.LogWarning("Color picker requires image material with UI/ColorPicker shader.");
        if (colorPickerShader is not null) generatedMaterial = new Material(colorPickerShader) { name = "GeneratedColorPicker", hideFlags = HideFlags.DontSave };
        if (image.Exists()) image.material = generatedMaterial;
    }

    /// <summary>
    /// Subscribers run inside this call, so one that sets color on each change would recurse
    /// without end.
    /// </summary>
    private void Apply()
    {
        if (image?.material is { } m) m.SetVector(_HSV, new Vector4(h, s, v, 0f));
        onColorChanged?.Invoke(color);
    }

    protected override void Update()
    {
        if (!MaterialIsRight || rectTransform is null) return;
        var r = rectTransform.rect;
        // Set every frame so the drawing follows a resized rectangle; the floor on the height
        // avoids dividing by zero.
        image!.material!.SetFloat(_AspectRatio, r.width / Math.Max(r.height, 1e-4f));
    }

    /// <summary>A pointer's place over the centred square area, from −0.5 to 0.5 across it, y up.</summary>
    public Vector2 RelativePosition(Vector2 screenPosition, Camera? pressCamera)
    {
        var rt = rectTransform ?? (RectTransform)transform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPosition, pressCamera, out var local);
        var r = rt.rect;
        float side = Math.Min(r.width, r.height);
        // In a 400 by 200 rectangle centred on its pivot, side is 200 and left is -100, so a local
        // x of 50 gives 0.25.
        float left = r.center.x - side * 0.5f, bottom = r.center.y - side * 0.5f;
        side = Math.Max(side, 1e-4f);
        return new Vector2((local.x - left) / side - 0.5f, (local.y - bottom) / side - 0.5f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!MaterialIsRight) return;
        var p = RelativePosition(eventData.position, eventData.pressEventCamera);
        float r = p.magnitude;
        var m = image!.material!;
        if (r < 0.5f && r > m.GetFloat(_HueCircleInner))
        {
            pointerDownLocation = PointerDownLocation.HueCircle;
            SetHue(p);
        }
        else if (InsideSquare(p, m.GetFloat(_SVSquareSize)))
        {
            pointerDownLocation = PointerDownLocation.SVSquare;
            SetSaturationValue(p);
        }
        // Raised after the edit so it carries the new colour, and also when the press hit neither
        // part.
        onColorChangedStarted?.Invoke(color);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MaterialIsRight) return;
        var p = RelativePosition(eventData.position, eventData.pressEventCamera);
        // The part chosen at the press stays in charge, so the pointer may stray outside it.
        if (pointerDownLocation == PointerDownLocation.HueCircle) SetHue(p);
        else if (pointerDownLocation == PointerDownLocation.SVSquare) SetSaturationValue(p);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointerDownLocation = PointerDownLocation.Outside;
        onColorChangedEnded?.Invoke(color);
    }

    private static bool InsideSquare(Vector2 p, float b) => p.x >= -b && p.x <= b && p.y >= -b && p.y <= b;

    private void SetHue(Vector2 p)
    {
        // Atan2 gives half a turn either way; adding 1 before the remainder keeps hue from going
        // negative. Straight down is -0.25, which becomes 0.75.
        h = (MathF.Atan2(p.y, p.x) * recip2Pi + 1f) % 1f;
        Apply();
    }

    private void SetSaturationValue(Vector2 p)
    {
        float b = image!.material!.GetFloat(_SVSquareSize);
        // b is half the square's side: with b 0.25, an x of 0.125 gives 0.75. Places beyond the
        // edge clamp to 0 or 1.
        s = b > 0f ? Mathf.Clamp01((p.x + b) / (2f * b)) : 0f;
        v = b > 0f ? Mathf.Clamp01((p.y + b) / (2f * b)) : 0f;
        Apply();
    }

    protected override void OnDestroy()
    {
        // Only the material created in Start is destroyed, not one the image already had.
        if (generatedMaterial is not null) Destroy(generatedMaterial);
    }
}
