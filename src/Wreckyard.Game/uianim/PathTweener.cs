using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>Walks a scene object through a list of points, turning to each point's heading as it goes.</summary>
public class PathTweener : MonoBehaviour
{
    public float tweenDuration = 1f;
    public List<Transform?> pathTransforms = new();

    protected override void OnEnable()
    {
        var walk = DOTween.Sequence();
        for (int i = 0; i < pathTransforms.Count; i++)
        {
            var point = pathTransforms[i];
            if (point is null || !point) continue;
            float delay = tweenDuration * i;
            walk.Append(transform.DOMove(point.position, tweenDuration).SetDelay(delay));
            walk.Append(transform.DORotate(point.eulerAngles, tweenDuration).SetDelay(delay));
        }
        walk.Play();
    }
}
