/*
 * Builds the loading screen in code: a canvas with backdrop, title, bar, caption, turning wheel
 * and tip line. Build makes the visible parts first, because the controller object at the end is
 * handed two of them: Loading gets the bar's fill, and loadingHandler gets the tips and the label
 * to show them in. The wheel's sprites are drawn pixel by pixel and the tips are read through
 * TipList. Both are kept in static fields, so a later Build reuses them.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes;

/// <summary>The loading screen between the menu and a level: a bar that fills with time and the tip line.</summary>
internal static class LoadingScene
{
    public const string Name = "Loading";

    private static string[]? tips;

    public static void Build()
    {
        Boot.Add();

        var canvas = SimpleUi.Canvas("LoadingCanvas");
        SimpleUi.Backdrop("LoadingBackdrop", canvas, new Color(0.05f, 0.06f, 0.09f, 1f));
        SimpleUi.Label("LoadingTitle", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(1200f, 120f), "WRECKYARD", 96);
        var fill = SimpleUi.FillBar("LoadingBar", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1000f, 28f), 0f);
        SimpleUi.Label("LoadingCaption", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(1000f, 50f), "LOADING", 32);
        var wheel = SimpleUi.Box(WheelName, canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(96f, 96f));
        var wheelImage = wheel.gameObject.AddComponent<Image>();
        wheelImage.raycastTarget = false;
        // A wheel turning for as long as the load takes, frame by frame, even while a paused level's time stands still.
        wheel.gameObject.AddComponent<SpriteAnimationManager>().sprites = WheelFrames();
        var tipText = SimpleUi.Label("LoadingTip", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1500f, 120f), "", 36);

        var controller = new GameObject("LoadingController");
        var loading = controller.AddComponent<Loading>();
        loading.LoadingFiller = fill;
        var tipLine = controller.AddComponent<loadingHandler>();
        tipLine.LoadingTexts = Tips();
        tipLine.loadingTextBar = tipText;
    }

    public const string WheelName = "LoadingWheel";
    public const int WheelFrameCount = 8;
    private static List<Sprite?>? wheelFrames;

    /// <summary>A tyre with one bright spoke, a step further round in each frame.</summary>
    private static List<Sprite?> WheelFrames()
    {
        // One null or dead sprite is enough to have the whole set drawn again, since the engine
        // object's own bool test can fail for a reference that is not null.
        if (wheelFrames is not null && wheelFrames.TrueForAll(f => f is not null && f)) return wheelFrames;
        const int size = 96;
        var frames = new List<Sprite?>(WheelFrameCount);
        for (int i = 0; i < WheelFrameCount; i++)
        {
            var tex = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, name = "LoadingWheel" + i };
            var px = tex.GetPixelSpan();
            float spoke = i * MathF.Tau / WheelFrameCount;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
                    // The remainder wraps the angle difference into half a turn either way, so the
                    // spoke stays whole where Atan2 jumps from pi to -pi. In frame 7 the spoke is
                    // at 5.50; a pixel at -0.70 differs by -6.20, which wraps to about 0.08 and is
                    // lit.
                    float turn = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(dy, dx) - spoke, MathF.Tau));
                    Color c = default;
                    // Distances are in pixels from the centre; what no band claims, such as the
                    // corners, keeps the default transparent colour.
                    if (d is > 34f and < 46f) c = new Color(0.16f, 0.17f, 0.2f, 1f);
                    else if (d is > 10f and <= 34f && turn < 0.22f) c = UiStyle.Accent;
                    else if (d <= 10f) c = new Color(0.8f, 0.82f, 0.86f, 1f);
                    px[y * size + x] = c;
                }
            tex.Apply();
            var sprite = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
            sprite.name = tex.name;
            frames.Add(sprite);
        }
        // Stored only once the set is complete, so an exception midway leaves no partial list
        // behind.
        return wheelFrames = frames;
    }

    private static string[] Tips()
    {
        if (tips is not null) return tips;
        try
        {
            var list = TipList.Load();
            tips = new string[list.Count];
            for (int i = 0; i < list.Count; i++) tips[i] = list[i];
        }
        catch (ContentError e)
        {
            // A broken tips file costs the tips, not the loading screen.
            Debug.LogError(e.Message);
            // The empty array is cached too, so a failed load is logged once and not tried again
            // by later builds.
            tips = Array.Empty<string>();
        }
        return tips;
    }
}
