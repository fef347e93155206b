using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>A shine sweeping across a button: the element's anchored position runs from start to end, over and over.</summary>
public class btnShine : MonoBehaviour
{
    public bool isX, isY;
    public float startX, endX, startY, endY;
    public bool isLoop = true;
    public float duration = 2f;

    protected override void OnEnable()
    {
        if (transform is not RectTransform rect) return;
        var here = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(isX ? startX : here.x, isY ? startY : here.y);
        rect.DOAnchorPos(new Vector2(isX ? endX : here.x, isY ? endY : here.y), duration, snapping: false)
            .SetUpdate(true).SetLoops(isLoop ? -1 : 0, LoopType.Restart);
    }
}
