using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// A few layout words for the loading screen and the placeholder menu, in the game's UI style: a scaled canvas, boxes placed by
/// anchor, labels, a fill bar and buttons in the game's panel colours.
/// </summary>
internal static class SimpleUi
{
    public static readonly Color Panel = UiStyle.Panel;
    public static readonly Color Accent = UiStyle.Accent;
    public static readonly Color Ink = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.2f, 0.22f, 0.27f, 1f);

    /// <summary>A screen canvas laid out for 1920 × 1080 that scales with the window.</summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0)
        => (RectTransform)Ui.Canvas(name, sortingOrder).Scaled(1920f, 1080f).transform;

    /// <summary>A box anchored at a point of its parent (0..1 each way), at an offset and of a size.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Backdrop(string name, Transform parent, Color color)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.Stretch();
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Box(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Ink;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A horizontal bar on a dark track; the fill image's amount is the bar.</summary>
    public static Image FillBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fill)
    {
        var track = Box(name + "Track", parent, anchor, position, size).gameObject.AddComponent<Image>();
        track.color = Muted;
        track.raycastTarget = false;
        var bar = GameObject.WithTransform<RectTransform>(name);
        var rt = (RectTransform)bar.transform;
        rt.SetParent(track.transform, false);
        rt.Stretch();
        var image = bar.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.fillAmount = fill;
        image.color = Accent;
        image.raycastTarget = false;
        return image;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Action onClick)
    {
        var box = Box(name, parent, anchor, position, size);
        var face = box.gameObject.AddComponent<Image>();
        face.color = Panel;
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        var label = Label(name + "Label", box, new Vector2(0.5f, 0.5f), Vector2.zero, size, text, fontSize);
        label.color = Ink;
        return button;
    }
}
