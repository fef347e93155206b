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
        var canvas = new GameObject("LoadingCanvas");

        var bar = new GameObject("LoadingBar");
        bar.transform.SetParent(canvas.transform, false);
        var fill = bar.AddComponent<StandInImage>();
        fill.fillAmount = 0f;

        var tip = new GameObject("LoadingTip");
        tip.transform.SetParent(canvas.transform, false);
        var tipText = tip.AddComponent<StandInText>();

        var controller = new GameObject("LoadingController");
        var loading = controller.AddComponent<Loading>();
        loading.LoadingFiller = fill;
        var tipLine = controller.AddComponent<loadingHandler>();
        tipLine.LoadingTexts = Tips();
        tipLine.loadingTextBar = tipText;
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
            tips = Array.Empty<string>();
        }
        return tips;
    }
}
