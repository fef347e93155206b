using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>A mode's progress as a bar out of ten levels.</summary>
public class completionStats : MonoBehaviour
{
    /// <summary>The mode shown, by id.</summary>
    public int ModePref;
    public Image? FillBar;
    public Text? CompletionText;
    public float value;

    protected override void Start()
    {
        // The arena's bar reads its open levels as they are stored; the others count the ones played.
        if (GameModes.Get(ModePref) is { } mode)
            value = ReferenceEquals(mode, GameModes.Arena) ? PlayerPrefs.GetInt(mode.ProgressKey, 0) : PlayerPrefs.GetInt(mode.ProgressKey, 1) - 1;
        if (FillBar.Exists()) FillBar.fillAmount = value / 10f;
        if (CompletionText.Exists()) CompletionText.text = ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/10";
    }
}
