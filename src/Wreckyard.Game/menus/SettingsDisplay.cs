/*
 * Steps the display choices kept by DisplaySettings and shows where they stand. Each button
 * handler reads the current value, hands the next one to DisplaySettings and calls Refresh, which
 * reads everything back, so the labels show what is in force, not what was asked for.
 */
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The display page: each button steps its setting to the next choice and applies it at once.</summary>
public class SettingsDisplay : MonoBehaviour
{
    public Text? windowValue, sizeValue, vsyncValue, capValue, qualityValue, scaleValue;
    public Slider? scaleSlider;

    private static readonly string[] TierNames = { "LOW", "MEDIUM", "HIGH" };

    protected override void OnEnable() => Refresh();

    public void CycleWindow()
    {
        MainMenuScript.Click();
        DisplaySettings.SetFullScreen(!DisplaySettings.FullScreen);
        Refresh();
    }

    public void CycleSize()
    {
        MainMenuScript.Click();
        var (w, h) = DisplaySettings.WindowSize;
        var sizes = DisplaySettings.Sizes;
        // Picks the first size wider than the window, or as wide and taller, which needs Sizes in
        // ascending order. A window between two listed sizes steps up to the larger; past the last
        // one, next stays 0 and the cycle starts again.
        int next = 0;
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i].width > w || (sizes[i].width == w && sizes[i].height > h)) { next = i; break; }
        DisplaySettings.SetWindowSize(sizes[next].width, sizes[next].height);
        Refresh();
    }

    public void ToggleVSync()
    {
        MainMenuScript.Click();
        DisplaySettings.SetVSync(!DisplaySettings.VSync);
        Refresh();
    }

    public void CycleCap()
    {
        MainMenuScript.Click();
        var caps = DisplaySettings.FrameCaps;
        // A cap missing from the list gives -1, so the step lands on the first entry.
        int at = Array.IndexOf(caps, DisplaySettings.FrameCap);
        DisplaySettings.SetFrameCap(caps[(at + 1) % caps.Length]);
        Refresh();
    }

    public void CycleQuality()
    {
        MainMenuScript.Click();
        int tier = DisplaySettings.Quality;
        // Tiers count up to 2 (HIGH), and automatic follows.
        DisplaySettings.SetQuality(tier >= 2 ? DisplaySettings.AutoQuality : tier + 1);
        Refresh();
    }

    /// <summary>
    /// A slider at 1.13 gives 22.6, rounded to 23, so 1.15 is set.
    /// </summary>
    public void OnUiScale(float value)
    {
        // Steps of 5 %, so the figure and the stored value agree.
        DisplaySettings.SetUiScale(MathF.Round(value * 20f) / 20f);
        ShowScale();
    }

    public void Refresh()
    {
        Set(windowValue, DisplaySettings.FullScreen ? "FULL SCREEN" : "WINDOWED");
        var (w, h) = DisplaySettings.WindowSize;
        Set(sizeValue, w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        Set(vsyncValue, DisplaySettings.VSync ? "ON" : "OFF");
        int cap = DisplaySettings.FrameCap;
        Set(capValue, cap == 0 ? "NONE" : cap.ToString(CultureInfo.InvariantCulture) + " FPS");
        int tier = DisplaySettings.Quality;
        // On automatic, the name in brackets comes from the engine's active level, clamped to fit
        // TierNames.
        Set(qualityValue, tier == DisplaySettings.AutoQuality ? "AUTO (" + TierNames[Math.Clamp(Wreckyard.Engine.Rendering.QualitySettings.GetQualityLevel(), 0, 2)] + ")" : TierNames[tier]);
        // Set without notifying, so that refreshing the page does not count as moving the slider.
        if (scaleSlider.Exists()) scaleSlider.SetValueWithoutNotify(DisplaySettings.UiScale);
        ShowScale();
    }

    private void ShowScale() => Set(scaleValue, Mathf.RoundToInt(DisplaySettings.UiScale * 100f) + " %");

    private static void Set(Text? text, string value)
    {
        if (text.Exists()) text.text = value;
    }
}
