using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>The carousel's stations.</summary>
public enum Position { Left = 0, Middle = 1, Right = 2 }

/// <summary>
/// Slides a set of panels through left–middle–right: every 2 s the current one slides out to the right
/// and vanishes while the next jumps to the left and slides in to the middle.
/// </summary>
public class CarouselTweener : MonoBehaviour
{
    public List<RectTransform> carouselObjects = new();
    public RectTransform? leftMostTransform, middleTransform, rightMostTransform;

    public const float HoldSeconds = 2f, SlideSeconds = 0.5f, JumpSeconds = 0.01f;
    private static readonly WaitForSecondsRealtime hold = new(HoldSeconds);

    protected override void OnEnable()
    {
        foreach (var panel in carouselObjects)
            if (panel) panel.gameObject.SetActive(false);
        StartCoroutine(Turn());
    }

    private IEnumerator Turn()
    {
        int i = 0;
        if (carouselObjects.Count == 0)
        {
            yield return null;
            yield break;
        }
        MoveTo(i, Position.Middle);
        yield return hold;
        while (true)
        {
            MoveTo(i, Position.Right);
            i = (i + 1) % carouselObjects.Count;
            MoveTo(i, Position.Left);
            yield return hold;
        }
    }

    /// <summary>Sends panel <paramref name="index"/> to a station.</summary>
    public void MoveTo(int index, Position station)
    {
        var panel = carouselObjects[index];
        if (!panel) return;
        switch (station)
        {
            case Position.Right when rightMostTransform:
                panel.DOAnchorPos3D(rightMostTransform!.anchoredPosition3D, SlideSeconds).OnComplete(() => panel.gameObject.SetActive(false));
                break;
            case Position.Middle when middleTransform:
                panel.DOAnchorPos3D(middleTransform!.anchoredPosition3D, SlideSeconds).OnStart(() => panel.gameObject.SetActive(true));
                break;
            case Position.Left when leftMostTransform:
                panel.DOAnchorPos3D(leftMostTransform!.anchoredPosition3D, JumpSeconds).OnComplete(() => MoveTo(index, Position.Middle));
                break;
        }
    }
}
