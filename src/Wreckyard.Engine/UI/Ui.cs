using Wreckyard.Engine.Rendering;
using ButtonComponent = Wreckyard.Engine.UI.Button;
using ImageComponent = Wreckyard.Engine.UI.Image;
using SliderComponent = Wreckyard.Engine.UI.Slider;
using TextComponent = Wreckyard.Engine.UI.Text;
using ToggleComponent = Wreckyard.Engine.UI.Toggle;

namespace Wreckyard.Engine.UI;

/// <summary>Where an element is pinned in its parent; the element's pivot is the same point of itself.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>The game's one UI look: dark translucent rounded panels, bold white text at three sizes, one accent.</summary>
public static class UiStyle
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.11f, 0.86f);
    public static readonly Color PanelLight = new(0.16f, 0.18f, 0.23f, 0.92f);
    public static readonly Color Accent = new(1f, 0.58f, 0.08f, 1f);
    public static readonly Color TextColor = new(1f, 1f, 1f, 1f);
    public static readonly Color TextDim = new(0.72f, 0.75f, 0.82f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>Text sizes in reference units (a 1920 × 1080 layout).</summary>
    public const int TitleSize = 72, HeadingSize = 48, BodySize = 34;
    public const float ButtonWidth = 420, ButtonHeight = 112, Radius = 18, Gap = 24, Padding = 36;

    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
        selectedColor = Color.white,
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// A small vocabulary for building screens so a builder reads like the layout it makes:
/// <c>Ui.Canvas("HUD").Scaled(1920, 1080).With(Ui.Panel("PauseDialog").Centered(640, 420).With(Ui.Title("PAUSED"), Ui.Button("Resume", onResume)).Column())</c>.
/// Every call returns the GameObject, so a builder keeps hold of what it needs with <c>GetComponent</c>.
/// </summary>
public static class Ui
{
    // ---------- elements ----------

    /// <summary>A screen overlay canvas.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = Element(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty box that fills its parent; a place to group children.</summary>
    public static GameObject Group(string name) => Element(name).Stretch();

    /// <summary>A dark translucent rounded panel.</summary>
    public static GameObject Panel(string name) => Panel(name, UiStyle.Panel);

    public static GameObject Panel(string name, Color color)
    {
        var go = Element(name);
        var image = go.AddComponent<ImageComponent>();
        image.sprite = ProceduralSprites.RoundedPanel((int)UiStyle.Radius);
        image.type = ImageComponent.Type.Sliced;
        image.color = color;
        return go.Size(400, 300);
    }

    /// <summary>A big bold heading across the top of its parent.</summary>
    public static GameObject Title(string text, string? name = null)
    {
        var go = Text(name ?? "Title", text, UiStyle.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        go.AddComponent<Shadow>().effectDistance = new Vector2(0f, -4f);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-2 * UiStyle.Padding, UiStyle.TitleSize * 1.5f);
        rt.anchoredPosition = new Vector2(0f, -UiStyle.Padding);
        return go;
    }

    /// <summary>A line or block of text; wraps within its box.</summary>
    public static GameObject Text(string name, string text, int size = UiStyle.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var go = Element(name);
        var t = go.AddComponent<TextComponent>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.fontStyle = style;
        t.color = UiStyle.TextColor;
        t.raycastTarget = false;
        return go.Size(Math.Max(TextMetrics.Measurer.MeasureWidth(text, size, style) + size, 200), TextMetrics.Measurer.LineHeight(size) * 1.3f);
    }

    /// <summary>A picture; sized to the sprite's pixels.</summary>
    public static GameObject Image(Sprite? sprite, string? name = null)
    {
        var go = Element(name ?? sprite?.name ?? "Image");
        var image = go.AddComponent<ImageComponent>();
        image.sprite = sprite;
        image.raycastTarget = false;
        if (sprite is not null) go.Size(sprite.rect.width, sprite.rect.height);
        return go;
    }

    /// <summary>A flat block of colour.</summary>
    public static GameObject Block(string name, Color color)
    {
        var go = Element(name);
        var image = go.AddComponent<ImageComponent>();
        image.color = color;
        image.raycastTarget = false;
        return go;
    }

    /// <summary>A texture shown as is (a render target, a video frame).</summary>
    public static GameObject Raw(string name, Texture? texture)
    {
        var go = Element(name);
        go.AddComponent<RawImage>().texture = texture;
        return go;
    }

    /// <summary>A big accent-coloured button named after its label (the harness clicks it by that name).</summary>
    public static GameObject Button(string label, Action? onClick = null, string? name = null) => Button(label, onClick, UiStyle.Accent, name);

    public static GameObject Button(string label, Action? onClick, Color color, string? name = null)
    {
        var go = Element(name ?? label);
        var image = go.AddComponent<ImageComponent>();
        image.sprite = ProceduralSprites.RoundedPanel((int)UiStyle.Radius);
        image.type = ImageComponent.Type.Sliced;
        image.color = color;
        var button = go.AddComponent<ButtonComponent>();
        button.targetGraphic = image;
        button.colors = UiStyle.ButtonColors;
        if (onClick is not null) button.onClick.AddListener(onClick);
        go.Size(UiStyle.ButtonWidth, UiStyle.ButtonHeight);
        var text = Text("Text", label, UiStyle.HeadingSize).Stretch();
        text.AddComponent<Shadow>().effectDistance = new Vector2(0f, -3f);
        return go.With(text);
    }

    /// <summary>A square button showing an icon instead of a label.</summary>
    public static GameObject IconButton(string name, Sprite icon, Action? onClick = null, float size = 120)
    {
        var go = Button("", onClick, UiStyle.PanelLight, name).Size(size, size);
        var img = Image(icon, "Icon").Centered(size * 0.6f, size * 0.6f);
        return go.With(img);
    }

    /// <summary>A horizontal slider with a filled track and a round handle.</summary>
    public static GameObject Slider(string name, float min, float max, float value, Action<float>? onChanged = null)
    {
        var go = Element(name).Size(600, 48);
        var track = Panel("Track", UiStyle.PanelLight).Stretch();
        var fillArea = Element("Fill Area").Stretch();
        var fill = Panel("Fill", UiStyle.Accent).Stretch();
        var handleArea = Element("Handle Slide Area").Stretch();
        var handle = Image(ProceduralSprites.Circle, "Handle").Size(64, 64);
        go.With(track, fillArea.With(fill), handleArea.With(handle));
        track.GetComponent<ImageComponent>()!.raycastTarget = true;
        var slider = go.AddComponent<SliderComponent>();
        slider.targetGraphic = handle.GetComponent<ImageComponent>();
        slider.fillRect = (RectTransform)fill.transform;
        slider.handleRect = (RectTransform)handle.transform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.onValueChanged.AddListener(onChanged);
        return go;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static GameObject Toggle(string name, string label, bool isOn, Action<bool>? onChanged = null)
    {
        var go = Element(name).Size(520, 72);
        var box = Panel("Background", UiStyle.PanelLight).Anchored(Anchor.Left, 0, 0, 72, 72);
        box.GetComponent<ImageComponent>()!.raycastTarget = true;
        var check = Panel("Checkmark", UiStyle.Accent).Centered(44, 44);
        var text = Text("Label", label, UiStyle.BodySize, TextAnchor.MiddleLeft).Anchored(Anchor.Left, 96, 0, 424, 72);
        go.With(box.With(check), text);
        var toggle = go.AddComponent<ToggleComponent>();
        toggle.targetGraphic = box.GetComponent<ImageComponent>();
        toggle.graphic = check.GetComponent<ImageComponent>();
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.onValueChanged.AddListener(onChanged);
        return go;
    }

    /// <summary>A horizontally scrolling strip: a clipped viewport over a content row of the given width.</summary>
    public static GameObject ScrollStrip(string name, float contentWidth, params GameObject[] items)
    {
        var go = Element(name).Size(1200, 400);
        var image = go.AddComponent<ImageComponent>();
        image.color = new Color(0f, 0f, 0f, 0.01f); // catches drags between the items
        var viewport = Element("Viewport").Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = Element("Content");
        var crt = (RectTransform)content.transform;
        crt.anchorMin = new Vector2(0f, 0f);
        crt.anchorMax = new Vector2(0f, 1f);
        crt.pivot = new Vector2(0f, 0.5f);
        crt.sizeDelta = new Vector2(contentWidth, 0f);
        content.With(items).Row();
        go.With(viewport.With(content));
        var scroll = go.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.vertical = false;
        return go;
    }

    // ---------- placing ----------

    /// <summary>Centred in the parent at this size.</summary>
    public static GameObject Centered(this GameObject go, float width, float height) => go.Anchored(Anchor.Center, 0, 0, width, height);

    /// <summary>Pinned to a point of the parent: the anchor and pivot are that point, (x, y) the offset from it (+y up).</summary>
    public static GameObject Anchored(this GameObject go, Anchor anchor, float x, float y, float width, float height)
    {
        var rt = Rect(go);
        var point = AnchorPoint(anchor);
        rt.anchorMin = point;
        rt.anchorMax = point;
        rt.pivot = point;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static GameObject Stretch(this GameObject go, float margin = 0f)
    {
        var rt = Rect(go);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-2f * margin, -2f * margin);
        rt.anchoredPosition = Vector2.zero;
        return go;
    }

    /// <summary>Moves the element by its anchored position (reference units, +y up).</summary>
    public static GameObject At(this GameObject go, float x, float y)
    {
        Rect(go).anchoredPosition = new Vector2(x, y);
        return go;
    }

    public static GameObject Size(this GameObject go, float width, float height)
    {
        var rt = Rect(go);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        return go;
    }

    /// <summary>Makes the children children of this element, in order (later ones draw on top).</summary>
    public static GameObject With(this GameObject go, params GameObject[] children)
    {
        for (int i = 0; i < children.Length; i++) children[i].transform.SetParent(go.transform, false);
        return go;
    }

    /// <summary>Stacks the children top to bottom, centred, <paramref name="gap"/> apart below a top padding.</summary>
    public static GameObject Column(this GameObject go, float gap = UiStyle.Gap, float padding = UiStyle.Padding)
    {
        float y = -padding;
        foreach (Transform child in go.transform)
        {
            if (child is not RectTransform rt) continue;
            var size = rt.rect.size;
            bool stretchesX = rt.anchorMin.x != rt.anchorMax.x;
            rt.anchorMin = new Vector2(stretchesX ? rt.anchorMin.x : 0.5f, 1f);
            rt.anchorMax = new Vector2(stretchesX ? rt.anchorMax.x : 0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(stretchesX ? rt.sizeDelta.x : size.x, size.y);
            rt.anchoredPosition = new Vector2(0f, y);
            y -= size.y + gap;
        }
        return go;
    }

    /// <summary>Lines the children up left to right, centred vertically, <paramref name="gap"/> apart after a left padding.</summary>
    public static GameObject Row(this GameObject go, float gap = UiStyle.Gap, float padding = UiStyle.Padding)
    {
        float x = padding;
        foreach (Transform child in go.transform)
        {
            if (child is not RectTransform rt) continue;
            var size = rt.rect.size;
            rt.anchorMin = new Vector2(0f, 0.5f);
            rt.anchorMax = new Vector2(0f, 0.5f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.sizeDelta = size;
            rt.anchoredPosition = new Vector2(x, 0f);
            x += size.x + gap;
        }
        return go;
    }

    // ---------- look and state ----------

    /// <summary>Adds a scaler that fits a layout made for width × height to any screen (0 follows the width, 1 the height).</summary>
    public static GameObject Scaled(this GameObject canvas, float referenceWidth, float referenceHeight, float matchWidthOrHeight = 0.5f)
    {
        var scaler = canvas.GetComponent<CanvasScaler>() ?? canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>Switched off until something shows it.</summary>
    public static GameObject Hidden(this GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>Recolours the element's graphic.</summary>
    public static GameObject Tinted(this GameObject go, Color color)
    {
        if (go.GetComponent<Graphic>() is { } g) g.color = color;
        return go;
    }

    /// <summary>Puts a canvas group on the element, at this alpha.</summary>
    public static GameObject Faded(this GameObject go, float alpha)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        return go;
    }

    /// <summary>Lets the element take pointer input (or not).</summary>
    public static GameObject Clickable(this GameObject go, bool value = true)
    {
        if (go.GetComponent<Graphic>() is { } g) g.raycastTarget = value;
        return go;
    }

    public static GameObject Named(this GameObject go, string name)
    {
        go.name = name;
        return go;
    }

    private static GameObject Element(string name) => GameObject.WithTransform<RectTransform>(name);

    private static RectTransform Rect(GameObject go) => go.transform as RectTransform
        ?? throw new InvalidOperationException($"'{go.name}' is not a UI element (it has no RectTransform)");

    private static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new Vector2(0f, 1f),
        Anchor.Top => new Vector2(0.5f, 1f),
        Anchor.TopRight => new Vector2(1f, 1f),
        Anchor.Left => new Vector2(0f, 0.5f),
        Anchor.Right => new Vector2(1f, 0.5f),
        Anchor.BottomLeft => new Vector2(0f, 0f),
        Anchor.Bottom => new Vector2(0.5f, 0f),
        Anchor.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };
}
