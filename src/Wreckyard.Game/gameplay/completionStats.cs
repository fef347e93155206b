/*
 * Turns the stored progress of the mode picked by ModePref into one number on start, then shows it
 * as a fill fraction and as text; progress stored after that does not reach the bar.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>A mode's progress as a bar out of ten levels.</summary>
public class completionStats : MonoBehaviour
{
    /// <summary>The mode shown, 0-5.</summary>
    public int ModePref;
    public Image? FillBar;
    public Text? CompletionText;
    public float value;

    protected override void Start()
    {
        switch (ModePref)
        {
            case 0: value = PlayerPrefs.GetInt(Constant.level, 0); break;
            // The unlocked count is lowered by one here and in the cases below: 4 unlocked levels
            // give a value of 3, a fill of 0.3 and "3/10".
            case 1: value = Constant.getDeadlyUnlockedLevels() - 1; break;
            case 2: value = Constant.getDeathRaceUnlockedLevels() - 1; break;
            case 3: value = Constant.getStuntRaceUnlockedLevels() - 1; break;
            case 4: value = Constant.getMudRaceUnlockedLevels() - 1; break;
            case 5: value = Constant.getFreeStyleUnlockedLevels() - 1; break;
        }
        if (FillBar.Exists()) FillBar.fillAmount = value / 10f;
        if (CompletionText.Exists()) CompletionText.text = ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/10";
    }
}
