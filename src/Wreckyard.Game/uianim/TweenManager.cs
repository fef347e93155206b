using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The everyday UI entrance: each time the element is shown it jumps to its start state and tweens its
/// anchored position, scale and fade to the end state side by side, in real time (so it plays in a pause).
/// </summary>
public class TweenManager : MonoBehaviour
{
    public bool isPosition = true;
    public bool isX;
    public bool isY = true;
    public float startX, endX, startY, endY;
    public float positionDelay;
    public bool isLoopable;
    /// <summary>Whoosh when the position tween ends / starts.</summary>
    public bool playSound, playSoundOnStart;

    public bool isScale;
    public float startScale = 2f, endScale = 1f;
    public float delayDuration;
    public bool isScaleLoop;

    public bool isFade;
    public float startFadeVal = 1f, endFadeVal;
    public float fadeDelay;
    public bool isLoop;

    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public RectTransform? rect;

    protected override void OnEnable()
    {
        rect = transform as RectTransform;
        if (rect is null) return;
        rect.DOKill();

        if (isPosition)
        {
            var here = rect.anchoredPosition;
            rect.anchoredPosition = new Vector2(isX ? startX : here.x, isY ? startY : here.y);
            var end = new Vector2(isX ? endX : here.x, isY ? endY : here.y);
            var move = rect.DOAnchorPos(end, duration).SetEase(ease).SetUpdate(true).SetDelay(positionDelay).SetLoops(isLoopable ? -1 : 0);
            if (playSoundOnStart) move.OnStart(Whoosh);
            if (playSound) move.OnComplete(Whoosh);
        }
        if (isScale)
        {
            rect.localScale = Vector3.one * startScale;
            rect.DOScale(endScale, duration).SetUpdate(true).SetDelay(delayDuration).SetLoops(isScaleLoop ? -1 : 0);
        }
        if (isFade && GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = startFadeVal;
            group.DOFade(endFadeVal, duration).SetDelay(fadeDelay).SetEase(ease).SetLoops(isLoop ? -1 : 0).SetUpdate(true);
        }
    }

    private static void Whoosh()
    {
        var sounds = SoundManager_Script._instance;
        if (sounds.Exists()) sounds.WhooshSound();
    }
}
