using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The settings' pages behind their tabs: one page shows at a time, its tab lit; the first each time the settings open.</summary>
public class SettingsPages : MonoBehaviour
{
    public List<GameObject> pages = new();
    public List<Image> tabs = new();
    public Color tabOn = UiStyle.Accent, tabOff = UiStyle.PanelLight;
    public int shown;

    protected override void OnEnable() => Show(0);

    public void Show(int index)
    {
        shown = Math.Clamp(index, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++) MainMenuScript.SetShown(pages[i], i == shown);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i]) tabs[i].color = i == shown ? tabOn : tabOff;
    }

    /// <summary>A tab pressed.</summary>
    public void Open(int index)
    {
        MainMenuScript.Click();
        Show(index);
    }
}

/// <summary>A settings page's one-line explanation, shown on the hint line while the page is.</summary>
public class PageHint : MonoBehaviour
{
    public string text = "";
    public Text? line;

    protected override void OnEnable()
    {
        if (line.Exists()) line.text = text;
    }
}
