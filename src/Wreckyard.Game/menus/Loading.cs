using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The loading scene's controller: loads the scene named in <see cref="Constant.CurrentScene"/> in the
/// background and hands over the moment it is ready, while a bar fills with time.
/// </summary>
public class Loading : MonoBehaviour
{
    /// <summary>The bar: its fill amount goes from 0 to 1.</summary>
    public Image? LoadingFiller;
    /// <summary>Fill rate in bar units per second of game time (0.2 fills the bar in 5 s).</summary>
    public float time = 0.2f;

    protected override void Start()
    {
        StartCoroutine(LoadLevel(Constant.CurrentScene));
        Resources.UnloadUnusedAssets();
    }

    // The bar follows time, not the load: a fast load switches with the bar part full; a slow one leaves
    // the bar hidden once full until the switch.
    private IEnumerator LoadLevel(string sceneName)
    {
        if (!SceneCatalog.Contains(sceneName))
        {
            // Nothing would ever replace this screen; the menu is always there to go back to.
            Debug.LogError($"The loading screen was asked for the scene '{sceneName}', which does not exist; opening the main menu instead.");
            sceneName = Constant.HomeScreen;
        }
        var operation = SceneManager.LoadSceneAsync(sceneName);
        while (!operation.isDone)
        {
            if (LoadingFiller)
            {
                LoadingFiller!.fillAmount += Time.deltaTime * time;
                if (LoadingFiller.fillAmount >= 1f) LoadingFiller.gameObject.SetActive(false);
            }
            yield return null;
        }
    }
}
