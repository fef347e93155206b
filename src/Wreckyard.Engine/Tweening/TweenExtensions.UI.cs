using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tweening;

// Tweens of UI: anchored positions, sizes, shakes, group fades and graphic colours.
public static partial class TweenExtensions
{
    private static RectTransform R(Tweener t) => (RectTransform)t.target!;
    private static Graphic G(Tweener t) => (Graphic)t.target!;

    private static readonly ValueAccess AnchoredPosition = new(static t => R(t).anchoredPosition, static (t, v) => R(t).anchoredPosition = v);
    private static readonly ValueAccess AnchoredPosition3D = new(static t => R(t).anchoredPosition3D, static (t, v) => R(t).anchoredPosition3D = v);
    private static readonly ValueAccess SizeDelta = new(static t => R(t).sizeDelta, static (t, v) => R(t).sizeDelta = v);
    private static readonly ValueAccess GroupAlpha = new(
        static t => new Vector4(((CanvasGroup)t.target!).alpha, 0f, 0f, 0f),
        static (t, v) => ((CanvasGroup)t.target!).alpha = v.x);
    private static readonly ValueAccess GraphicColor = new(static t => G(t).color, static (t, v) => G(t).color = v);
    private static readonly ValueAccess ImageFill = new(
        static t => new Vector4(((Image)t.target!).fillAmount, 0f, 0f, 0f),
        static (t, v) => ((Image)t.target!).fillAmount = v.x);

    private const int XY = 0b0011, Alpha = 0b1000;

    /// <param name="snapping">Whole units only (crisp pixels) all the way.</param>
    public static Tweener DOAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
        => DOTween.Value(target, AnchoredPosition, endValue, duration, XY, snapping);

    public static Tweener DOAnchorPosX(this RectTransform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, AnchoredPosition, new Vector4(endValue, 0f, 0f, 0f), duration, X, snapping);

    public static Tweener DOAnchorPosY(this RectTransform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, AnchoredPosition, new Vector4(0f, endValue, 0f, 0f), duration, Y, snapping);

    /// <summary>The anchored position with its depth (z) as well.</summary>
    public static Tweener DOAnchorPos3D(this RectTransform target, Vector3 endValue, float duration, bool snapping = false)
        => DOTween.Value(target, AnchoredPosition3D, endValue, duration, XYZ, snapping);

    public static Tweener DOSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
        => DOTween.Value(target, SizeDelta, endValue, duration, XY, snapping);

    /// <summary>
    /// Shakes the anchored position about where it is and ends back there: <paramref name="vibrato"/> moves a
    /// second, each roughly opposite the last (<paramref name="randomness"/> degrees of spread, 0–180), up to
    /// <paramref name="strength"/> units away, shrinking to nothing with <paramref name="fadeOut"/>.
    /// </summary>
    public static Tweener DOShakeAnchorPos(this RectTransform target, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => DOTween.Shake(target, AnchoredPosition, duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut, planar: true);

    public static Tweener DOShakeAnchorPos(this RectTransform target, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => DOTween.Shake(target, AnchoredPosition, duration, new Vector3(strength.x, strength.y, 0f), vibrato, randomness, snapping, fadeOut, planar: true);

    public static Tweener DOPunchAnchorPos(this RectTransform target, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => DOTween.Punch(target, AnchoredPosition, punch, duration, vibrato, elasticity, snapping);

    /// <summary>Fades the group's alpha (and so everything under it).</summary>
    public static Tweener DOFade(this CanvasGroup target, float endValue, float duration)
        => DOTween.Value(target, GroupAlpha, new Vector4(endValue, 0f, 0f, 0f), duration, X);

    /// <summary>Fades the graphic's colour alpha, leaving its hue alone.</summary>
    public static Tweener DOFade(this Graphic target, float endValue, float duration)
        => DOTween.Value(target, GraphicColor, new Vector4(0f, 0f, 0f, endValue), duration, Alpha);

    public static Tweener DOColor(this Graphic target, Color endValue, float duration)
        => DOTween.Value(target, GraphicColor, endValue, duration, Tweener.AllAxes);

    public static Tweener DOFillAmount(this Image target, float endValue, float duration)
        => DOTween.Value(target, ImageFill, new Vector4(Mathf.Clamp01(endValue), 0f, 0f, 0f), duration, X);
}
