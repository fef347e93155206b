/*
 * Snaps the object to its start state on enable, then runs the move and the optional scale side by
 * side over the same duration.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>A scene object's entrance: local position (and optionally a scale from big to 1) in game time.</summary>
public class TweenManager3D : MonoBehaviour
{
    public bool isPosition = true;
    public bool isX;
    public bool isY = true;
    public bool isZ = true;
    public float startX, endX, startY, endY, startZ, endZ;
    public bool isScale;
    public float startScale = 2f;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public Transform? rect;

    protected override void OnEnable()
    {
        rect = transform;
        if (isPosition)
        {
            var here = rect.localPosition;
            // An axis switched off takes its value from here in both start and end: with isX off
            // and here.x = 3, x runs from 3 to 3 and stands still.
            rect.localPosition = new Vector3(isX ? startX : here.x, isY ? startY : here.y, isZ ? startZ : here.z);
            rect.DOLocalMove(new Vector3(isX ? endX : here.x, isY ? endY : here.y, isZ ? endZ : here.z), duration).SetEase(ease);
        }
        if (isScale)
        {
            rect.localScale = Vector3.one * startScale;
            // The ease field shapes only the move; this tween keeps the library's default.
            rect.DOScale(1f, duration);
        }
    }
}
