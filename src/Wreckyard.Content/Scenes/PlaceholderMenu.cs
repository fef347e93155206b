using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// Stands in for the main menu until the real one is built; keeps its scene name. One button per mode and
/// level, each taking the menu's road into the level: mode, level, the mode's scene, the loading routine.
/// </summary>
internal static class PlaceholderMenu
{
    /// <summary>Levels per mode in the placeholder's lists (arena has thirteen).</summary>
    private static readonly int[] LevelsPerMode = { 13, 10, 10, 10, 10, 10 };

    public static void Build()
    {
        Boot.Add();
        var root = new GameObject("MainMenu");
        var menu = root.AddComponent<PlaceholderMenuController>();

        var notice = new GameObject("Notice");
        notice.transform.SetParent(root.transform, false);
        menu.notice = notice.AddComponent<StandInText>();

        for (int mode = 0; mode < LevelsPerMode.Length; mode++)
        {
            for (int level = 1; level <= LevelsPerMode[mode]; level++)
            {
                var button = new GameObject(PlaceholderLevelButton.NameFor(mode, level));
                button.transform.SetParent(root.transform, false);
                var press = button.AddComponent<PlaceholderLevelButton>();
                press.menu = menu;
                press.mode = mode;
                press.level = level;
            }
        }
    }
}

/// <summary>The placeholder menu's controller: loads the stored progress as the menu does and starts levels.</summary>
public sealed class PlaceholderMenuController : MonoBehaviour
{
    public StandInText? notice;
    private bool loading;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        LevelEntry.LoadStoredProgress();
    }

    protected override void Start()
    {
        PlayerPrefs.SetInt("CarLock0", 1);
        if (notice && MenuNotice.Take() is { } message) notice!.text = message;
    }

    /// <summary>What the level buttons and the garage's start do: mode, level, the mode's scene, the loading routine.</summary>
    public void Play(int mode, int level)
    {
        if (loading) return;
        loading = true;
        Constant.modeID = mode;
        Constant.Selected_Level = level;
        LevelEntry.loadGameplayScene();
        StartCoroutine(LevelEntry.SceneLoader());
    }
}

/// <summary>One placeholder level button.</summary>
public sealed class PlaceholderLevelButton : MonoBehaviour
{
    public PlaceholderMenuController? menu;
    public int mode;
    public int level;

    public static string NameFor(int mode, int level) => $"Play_{mode}_{level}";

    public void OnClick()
    {
        if (menu) menu!.Play(mode, level);
    }
}
