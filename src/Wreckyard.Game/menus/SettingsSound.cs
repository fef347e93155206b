/*
 * Copies the three stored volumes to their sliders and figures whenever the page is enabled, and
 * passes each slider's movement on to SoundSettings.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The sound page's volume sliders: each shows its stored level and sets it at once as it moves.</summary>
public class SettingsSound : MonoBehaviour
{
    public Slider? master, music, effects;
    public Text? masterValue, musicValue, effectsValue;

    protected override void OnEnable()
    {
        Show(master, masterValue, SoundSettings.Master);
        Show(music, musicValue, SoundSettings.Music);
        Show(effects, effectsValue, SoundSettings.EffectsVolume);
    }

    public void OnMaster(float v) { SoundSettings.SetMaster(v); Show(null, masterValue, v); }
    public void OnMusic(float v) { SoundSettings.SetMusic(v); Show(null, musicValue, v); }
    public void OnEffects(float v) { SoundSettings.SetEffects(v); Show(null, effectsValue, v); }

    /// <summary>
    /// The change handlers pass no slider, as theirs already stands at v. Filling the page sets
    /// sliders without notifying, so no handler runs. A level of 0.756 reads 76 %.
    /// </summary>
    private static void Show(Slider? slider, Text? value, float v)
    {
        if (slider.Exists()) slider.SetValueWithoutNotify(v);
        if (value.Exists()) value.text = Mathf.RoundToInt(v * 100f) + " %";
    }
}
