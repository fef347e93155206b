using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>Grows or squeezes a UI element along x and/or y each time it is shown (a breathing badge).</summary>
public class ScaleTween : MonoBehaviour
{
    public bool isX, isY;
    public float startX, endX, startY, endY;
    public float delayDuration;
    public float duration = 2f;
    public bool isLoop = true;

    protected override void OnEnable()
    {
        var here = transform.localScale;
        transform.localScale = new Vector3(isX ? startX : here.x, isY ? startY : here.y, 0f);
        transform.DOScale(new Vector3(isX ? endX : here.x, isY ? endY : here.y, 0f), duration)
            .SetUpdate(true).SetDelay(delayDuration).SetLoops(isLoop ? -1 : 0);
    }
}
