using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The settings' REPLAY GHOSTS choice: the best run's ghost in the races on or off (stored as <see cref="GhostRun.SettingKey"/>).</summary>
public sealed class GhostSetting : MonoBehaviour
{
    public Text? value;

    protected override void OnEnable() => Show();

    public void Toggle()
    {
        MainMenuScript.Click();
        GhostRun.Enabled = !GhostRun.Enabled;
        Show();
    }

    private void Show()
    {
        if (value.Exists()) value!.text = GhostRun.Enabled ? "ON" : "OFF";
    }
}
