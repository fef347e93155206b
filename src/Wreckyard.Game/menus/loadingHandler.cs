using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The loading screen's tip line; each loading screen goes on with the tips where the last one stopped.</summary>
public class loadingHandler : MonoBehaviour
{
    public string[] LoadingTexts = Array.Empty<string>();
    public Text? loadingTextBar;

    /// <summary>The tip shown; it lasts for the process, so the tip that was up when a screen closed opens the next one.</summary>
    public static int i;

    public const float TipSeconds = 2f;
    private static readonly WaitForSecondsRealtime tipWait = new(TipSeconds);

    [StaticReset]
    public static void ResetStatics() => i = 0;

    protected override void OnEnable() => StartCoroutine(ShowTips());

    private IEnumerator ShowTips()
    {
        if (i >= LoadingTexts.Length) i = 0;
        while (i < LoadingTexts.Length)
        {
            if (loadingTextBar.Exists()) loadingTextBar.text = LoadingTexts[i];
            yield return tipWait;
            i++;
        }
    }
}
