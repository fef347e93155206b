using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Content.Scenes.Hud;

/// <summary>
/// Makes a dialog pop in each time it is shown: it grows from a little smaller with a slight overshoot.
/// Real time, so a dialog opened while the game is paused pops in all the same.
/// </summary>
public sealed class DialogPopIn : MonoBehaviour
{
    public float fromScale = 0.82f;
    public float seconds = 0.24f;

    protected override void OnEnable()
    {
        transform.DOKill();
        transform.localScale = new Vector3(fromScale, fromScale, 1f);
        transform.DOScale(1f, seconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        transform.DOKill();
        transform.localScale = Vector3.one;
    }
}
