using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// A mode's row of difficulty buttons on its level panel: the stored rung is lit, a press stores another for
/// the mode's next levels.
/// </summary>
public class DifficultyPicker : MonoBehaviour
{
    public int mode;
    /// <summary>One per rung, EASY first.</summary>
    public List<Button?> buttons = new();
    public Color chosenColor = new(1f, 0.58f, 0.08f, 1f);
    public Color otherColor = new(0.16f, 0.18f, 0.23f, 0.92f);

    protected override void OnEnable() => Show(Difficulties.StoredIndex(mode));

    /// <summary>The press of rung <paramref name="index"/>'s button.</summary>
    public void Choose(int index)
    {
        Difficulties.Store(mode, index);
        Show(index);
    }

    private void Show(int chosen)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Exists()) continue;
            var image = b!.GetComponent<Image>();
            if (image.Exists()) image!.color = i == chosen ? chosenColor : otherColor;
        }
    }
}
