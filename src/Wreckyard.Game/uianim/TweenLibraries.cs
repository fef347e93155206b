/*
 * Plays one tween each time its component is enabled, with RectTweener for UI elements and
 * TransformTweener for scene objects. OnEnable ends the tweens already on the transform, snaps the
 * property picked by tweenType to startVector, starts the tween to endVector, then sets ease,
 * delay and loops in one chain for all three kinds. The two classes share no code or state, so a
 * change to one has to be repeated in the other.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game.TweenLibraries;

/// <summary>One tween of a UI element (scale, anchored position or rotation), in real time, each time it is shown.</summary>
public class RectTweener : MonoBehaviour
{
    public enum TweenType { Scale = 0, Position = 1, Rotation = 2 }

    public TweenType tweenType;
    public Vector3 startVector, endVector;
    public float delay;
    public float duration = 1f;
    public bool isLoop;
    public LoopType loopType = LoopType.Restart;
    public RotateMode rotateMode = RotateMode.Fast;
    public Ease ease = Ease.Linear;
    public RectTransform? rect;

    protected override void OnEnable()
    {
        rect = transform as RectTransform;
        if (rect is null) return;
        // Must come before the snap: a tween left from an earlier showing, perhaps an endless one,
        // would keep writing the same property. It also ends tweens that other components run on
        // this transform.
        rect.DOKill();
        Tweener tween;
        switch (tweenType)
        {
            case TweenType.Scale:
                rect.localScale = startVector;
                tween = rect.DOScale(endVector, duration);
                break;
            case TweenType.Position:
                rect.anchoredPosition3D = startVector;
                tween = rect.DOAnchorPos3D(endVector, duration, snapping: false);
                break;
            // Rotation has no case of its own; a value outside the enum lands here too, so tween
            // is assigned on every path.
            default:
                rect.localEulerAngles = startVector;
                tween = rect.DOLocalRotate(endVector, duration, rotateMode);
                break;
        }
        tween.SetEase(ease).SetDelay(delay).SetUpdate(true).SetLoops(isLoop ? -1 : 0, loopType);
    }
}

/// <summary>One tween of a scene object (scale, local position or rotation), in real time, each time it is shown.</summary>
public class TransformTweener : MonoBehaviour
{
    public enum TweenType { Scale = 0, Position = 1, Rotation = 2 }

    public TweenType tweenType;
    public Vector3 startVector, endVector;
    public float delay;
    /// <summary>
    /// Left unset this is 0, not the 1 second RectTweener starts with.
    /// </summary>
    public float duration;
    public bool isLoop;
    public LoopType loopType = LoopType.Restart;
    public Ease ease = Ease.Linear;

    protected override void OnEnable()
    {
        var t = transform;
        t.DOKill();
        Tweener tween;
        switch (tweenType)
        {
            case TweenType.Scale:
                t.localScale = startVector;
                tween = t.DOScale(endVector, duration);
                break;
            case TweenType.Position:
                t.localPosition = startVector;
                tween = t.DOLocalMove(endVector, duration, snapping: false);
                break;
            default:
                t.localEulerAngles = startVector;
                tween = t.DOLocalRotate(endVector, duration, RotateMode.Fast);
                break;
        }
        // A loop count of -1 repeats without end. During the delay the object already stands at
        // startVector.
        tween.SetEase(ease).SetDelay(delay).SetUpdate(true).SetLoops(isLoop ? -1 : 0, loopType);
    }
}
