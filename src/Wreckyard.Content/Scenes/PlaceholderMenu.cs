using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Game;

namespace Wreckyard.Content.Scenes;

/// <summary>
/// Stands in for the main menu until the real one is built; keeps its scene name. One button per mode and
/// level, each taking the menu's road into the level: mode, level, the mode's scene, the loading routine.
/// </summary>
public static class PlaceholderMenu
{
    /// <summary>Buttons for a mode whose level file is not there yet: its levels say so when played.</summary>
    private const int LevelsOfAModeToCome = 10;

    public const string ComingSoon = "COMING SOON";

    /// <summary>The label a mode shows in place of its levels while its scene is not built yet.</summary>
    public static string ComingSoonName(int mode) => "ComingSoon" + mode;

    public static void Build()
    {
        Boot.Add();

        var root = new GameObject("MainMenu");
        var menu = root.AddComponent<PlaceholderMenuController>();

        var canvas = SimpleUi.Canvas("MenuCanvas");
        SimpleUi.Backdrop("MenuBackdrop", canvas, new Color(0.07f, 0.08f, 0.11f, 1f));
        SimpleUi.Label("MenuTitle", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1200f, 100f), "WRECKYARD", 72);
        menu.notice = SimpleUi.Label("Notice", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1600f, 60f), "", 30);
        menu.notice.color = SimpleUi.Accent;

        const float columnWidth = 280f, columnStep = 300f, rowHeight = 54f, rowStep = 62f;
        var modes = GameModes.All;
        float left = -columnStep * (modes.Count - 1) / 2f;
        for (int mode = 0; mode < modes.Count; mode++)
        {
            float x = left + mode * columnStep;
            var title = SimpleUi.Label("Mode" + mode, canvas, new Vector2(0.5f, 1f), new Vector2(x, -160f), new Vector2(columnWidth, 50f), modes[mode].DisplayName, 30);
            title.color = modes[mode].Accent;
            if (!modes[mode].Playable)
            {
                var soon = SimpleUi.Label(ComingSoonName(mode), canvas, new Vector2(0.5f, 1f), new Vector2(x, -160f - rowStep), new Vector2(columnWidth, rowHeight), ComingSoon, 26);
                soon.color = new Color(1f, 1f, 1f, 0.55f);
                continue;
            }
            int levels = LevelFile.CountLevels(modes[mode].LevelFile) ?? LevelsOfAModeToCome;
            for (int level = 1; level <= levels; level++)
            {
                int m = mode, l = level;
                var name = PlaceholderLevelButton.NameFor(mode, level);
                var button = SimpleUi.Button(name, canvas, new Vector2(0.5f, 1f), new Vector2(x, -160f - level * rowStep), new Vector2(columnWidth, rowHeight), "LEVEL " + level, 26, () => menu.Play(m, l));
                var press = button.gameObject.AddComponent<PlaceholderLevelButton>();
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
    public Text? notice;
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
