using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using ImageComponent = Wreckyard.Engine.UI.Image;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>The menu's own layout words on top of the UI toolkit's: dialogs that pop in, labels, small buttons.</summary>
internal static class MenuUi
{
    /// <summary>A dark shade over the whole screen with a centred panel on it that pops in when shown.</summary>
    public static GameObject Dialog(string name, float width, float height, out GameObject panel)
    {
        var shade = Ui.Block(name, UiStyle.Shade).Stretch().Clickable();
        panel = Ui.Panel(name + "Panel").Centered(width, height);
        PopIn(panel);
        return shade.With(panel);
    }

    public static GameObject PopIn(GameObject go) => UiPresets.PopIn(go);

    public static GameObject Pulse(GameObject go, float to) => UiPresets.Pulse(go, to);

    /// <summary>A line of text at a place of its parent.</summary>
    public static GameObject Label(string name, string text, int size, Anchor anchor, float x, float y, float width, float height, Color? color = null)
    {
        var go = Ui.Text(name, text, size).Anchored(anchor, x, y, width, height);
        if (color is { } c) go.GetComponent<TextComponent>()!.color = c;
        // Big lines stand over the busy yard behind them.
        if (size >= UiStyle.HeadingSize) go.AddComponent<Shadow>().effectDistance = new Vector2(0f, -4f);
        return go;
    }

    /// <summary>
    /// A panel's title along the top, between its BACK button's room on either side, so a panel grown by
    /// the UI scale never runs its title into the button; a long title shrinks to fit.
    /// </summary>
    public static GameObject PanelTitle(string name, string text, Color? color = null)
    {
        var title = Label(name, text, UiStyle.TitleSize, Anchor.Top, 0, -TopInset - 20, 1200, 110, color);
        var box = (RectTransform)title.transform;
        box.anchorMin = new Vector2(0f, 1f);
        box.anchorMax = new Vector2(1f, 1f);
        box.sizeDelta = new Vector2(-2f * TitleSideRoom, 110f);
        var words = title.GetComponent<TextComponent>()!;
        words.resizeTextForBestFit = true;
        words.resizeTextMaxSize = UiStyle.TitleSize;
        words.resizeTextMinSize = UiStyle.HeadingSize;
        return title;
    }

    /// <summary>Room kept each side of a panel's title: the BACK button (40 + 220) and a gap.</summary>
    public const float TitleSideRoom = 300;

    public static TextComponent TextOf(GameObject go) => go.GetComponent<TextComponent>() ?? go.GetComponentInChildren<TextComponent>()!;

    /// <summary>A button with a smaller label than the toolkit's big one.</summary>
    public static GameObject Button(string name, string label, Action onClick, Color color, float width, float height, int size = UiStyle.BodySize)
    {
        var go = Ui.Button(label, onClick, color, name).Size(width, height);
        TextOf(go).fontSize = size;
        return go;
    }

    /// <summary>An icon at a size.</summary>
    public static GameObject Icon(string name, Sprite sprite, Color tint, float size) =>
        Ui.Image(sprite, name).Tinted(tint).Size(size, size);

    /// <summary>Room left at the top of every menu screen for the ad banner strip.</summary>
    public const float TopInset = 90;

    public static readonly Color Gold = new(1f, 0.82f, 0.2f, 1f);
    public static readonly Color Good = new(0.3f, 0.85f, 0.4f, 1f);
    public static readonly Color Quiet = UiStyle.PanelLight;

    public static ImageComponent ImageOf(GameObject go) => go.GetComponent<ImageComponent>()!;
}
