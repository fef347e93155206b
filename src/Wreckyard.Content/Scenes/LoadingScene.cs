/*
 * Builds the loading screen: a canvas with a backdrop, labels and a progress bar, then a
 * controller object whose two components are handed the bar's fill and the tip label. Build gets
 * the tip texts from Tips, which reads the list once and keeps the array in a static field for
 * later builds.
 */
using Wreckyard.Content.Data;
using Wreckyard.Engine;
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
        var tipText = SimpleUi.Label("LoadingTip", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1500f, 120f), "", 36);

        var controller = new GameObject("LoadingController");
        var loading = controller.AddComponent<Loading>();
        loading.LoadingFiller = fill;
        var tipLine = controller.AddComponent<loadingHandler>();
        tipLine.LoadingTexts = Tips();
        tipLine.loadingTextBar = tipText;
    }

    /// <summary>
    /// The outcome is kept either way: a failed load stores an empty array, which is not null, so
    /// later calls neither read the list again nor repeat the log entry. An exception other than
    /// ContentError passes through to Build.
    /// </summary>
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
            tips = Array.Empty<string>();
        }
        return tips;
    }
}
