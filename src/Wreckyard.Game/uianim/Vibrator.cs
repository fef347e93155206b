using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Game;

/// <summary>
/// Draws the eye to an offered button: it shakes ±15° a few times, rests 1.5 s and shakes again, while it
/// breathes between its size and a little bigger. Game time.
/// </summary>
public class Vibrator : MonoBehaviour
{
    public const float WiggleAngle = 15f, WiggleSeconds = 0.075f, RestSeconds = 1.5f;

    public float targetScale = 1.1f;
    public int numberOfLoops = 10;
    public RectTransform? myTransform;

    private TweenCallback? again;
    private Vector3? restScale;

    protected override void OnEnable()
    {
        myTransform = transform as RectTransform;
        if (myTransform is null) return;
        // The size it was built at: a panel switch stops the breathing mid-way, and the next breath starts from here.
        restScale ??= myTransform.localScale;
        myTransform.localScale = restScale.Value;
        again ??= () => Wiggle(RestSeconds);
        myTransform.localEulerAngles = new Vector3(0f, 0f, -WiggleAngle);
        Wiggle(0f);
        var rest = restScale.Value;
        myTransform.DOScale(new Vector3(rest.x * targetScale, rest.y * targetScale, rest.z * targetScale), 1f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        if (myTransform is null) return;
        myTransform.DOKill();
        if (restScale is { } rest) myTransform.localScale = rest;
    }

    private void Wiggle(float delay)
    {
        if (myTransform is null || !isActiveAndEnabled) return;
        myTransform.DOLocalRotate(new Vector3(0f, 0f, WiggleAngle), WiggleSeconds)
            .SetLoops(numberOfLoops, LoopType.Yoyo).SetDelay(delay).OnComplete(again!);
    }
}
