using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The accessibility page: each button switches its setting and says where it stands.</summary>
public class SettingsAccess : MonoBehaviour
{
    public Text? colourValue, flashesValue, textValue;

    protected override void OnEnable() => Refresh();

    public void ToggleColourSafe() => Toggle(AccessibilitySettings.ColourSafeKey, AccessibilitySettings.ColourSafe);
    // The switch reads as the flashes being on, which is the setting's default.
    public void ToggleFlashes() => Toggle(AccessibilitySettings.NoFlashesKey, AccessibilitySettings.NoFlashes);
    public void ToggleLargeText() => Toggle(AccessibilitySettings.LargeTextKey, AccessibilitySettings.LargeText);

    private void Toggle(string key, bool now)
    {
        MainMenuScript.Click();
        AccessibilitySettings.Set(key, !now);
        Refresh();
    }

    public void Refresh()
    {
        if (colourValue.Exists()) colourValue.text = AccessibilitySettings.ColourSafe ? "ON" : "OFF";
        if (flashesValue.Exists()) flashesValue.text = AccessibilitySettings.NoFlashes ? "OFF" : "ON";
        if (textValue.Exists()) textValue.text = AccessibilitySettings.LargeText ? "ON" : "OFF";
    }
}
