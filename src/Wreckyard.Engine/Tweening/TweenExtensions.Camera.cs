/*
 * Tweens a camera's field of view or orthographic size by carrying the single float in the x of a
 * Vector4 under the X mask, so DOTween.Value can treat it like a vector.
 */
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Engine.Tweening;

// Tweens of a camera's lens.
public static partial class TweenExtensions
{
    /// <summary>
    /// The accessors reach the camera only through the tween's target, so giving such a tween
    /// another kind of target with SetTarget makes this cast throw.
    /// </summary>
    private static Camera C(Tweener t) => (Camera)t.target!;

    private static readonly ValueAccess FieldOfView = new(static t => new Vector4(C(t).fieldOfView, 0f, 0f, 0f), static (t, v) => C(t).fieldOfView = v.x);
    private static readonly ValueAccess OrthoSize = new(static t => new Vector4(C(t).orthographicSize, 0f, 0f, 0f), static (t, v) => C(t).orthographicSize = v.x);

    /// <summary>Zooms by tweening the vertical field of view, in degrees.</summary>
    public static Tweener DOFieldOfView(this Camera target, float endValue, float duration)
        => DOTween.Value(target, FieldOfView, new Vector4(endValue, 0f, 0f, 0f), duration, X);

    public static Tweener DOOrthoSize(this Camera target, float endValue, float duration)
        => DOTween.Value(target, OrthoSize, new Vector4(endValue, 0f, 0f, 0f), duration, X);
}
