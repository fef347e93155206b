/*
 * Turns calls on transforms into tweens by choosing a ValueAccess (which property to read and
 * write), an end value and an axis mask, then handing them to the DOTween factories. Nothing moves
 * during the call itself: the Tweener reads its start value in Startup and writes the property in
 * Render as TweenManager advances it. Plain moves and scales go through Value, turns through
 * Rotation or RotationTo, and punches and shakes through factories that take no end value. The
 * methods at the end act on existing tweens, found by their target.
 */
namespace Wreckyard.Engine.Tweening;

/// <summary>
/// Tween shortcuts on engine types, in the usual DO… style: <c>transform.DOMove(end, 0.5f).SetEase(Ease.OutBack)</c>.
/// Each tween's target is the component it was made from, so <c>DOKill</c> on that component stops it.
/// </summary>
public static partial class TweenExtensions
{
    /// <summary>
    /// Bits of Tweener.axisMask, bit 0 for x up to bit 2 for z. They must match the component in
    /// which a caller places its end value, since the other components are ignored.
    /// </summary>
    private const int X = 0b001, Y = 0b010, Z = 0b100, XYZ = 0b111;

    // ---------- moves ----------

    public static Tweener DOMove(this Transform target, Vector3 endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.Position, endValue, duration, XYZ, snapping);

    /// <summary>
    /// The zeros in y and z are placeholders, not destinations: the mask makes Render take those
    /// components from the live position on every write. DOMoveX and DOMoveY can therefore run on
    /// one transform at once without undoing each other, which two DOMove calls cannot.
    /// </summary>
    public static Tweener DOMoveX(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.Position, new Vector4(endValue, 0f, 0f, 0f), duration, X, snapping);

    public static Tweener DOMoveY(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.Position, new Vector4(0f, endValue, 0f, 0f), duration, Y, snapping);

    public static Tweener DOMoveZ(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.Position, new Vector4(0f, 0f, endValue, 0f), duration, Z, snapping);

    /// <summary>
    /// Reads and writes the position relative to the parent, so the end value is in the parent's
    /// space and a parent that moves meanwhile carries the object along.
    /// </summary>
    public static Tweener DOLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.LocalPosition, endValue, duration, XYZ, snapping);

    public static Tweener DOLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.LocalPosition, new Vector4(endValue, 0f, 0f, 0f), duration, X, snapping);

    public static Tweener DOLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.LocalPosition, new Vector4(0f, endValue, 0f, 0f), duration, Y, snapping);

    public static Tweener DOLocalMoveZ(this Transform target, float endValue, float duration, bool snapping = false)
        => DOTween.Value(target, ValueAccess.LocalPosition, new Vector4(0f, 0f, endValue, 0f), duration, Z, snapping);

    // ---------- scales ----------

    public static Tweener DOScale(this Transform target, Vector3 endValue, float duration)
        => DOTween.Value(target, ValueAccess.LocalScale, endValue, duration, XYZ);

    /// <summary>The same scale on all three axes.</summary>
    public static Tweener DOScale(this Transform target, float endValue, float duration)
        => DOTween.Value(target, ValueAccess.LocalScale, new Vector3(endValue, endValue, endValue), duration, XYZ);

    /// <summary>
    /// Only x is written, so from a scale of (1, 2, 3) an end value of 5 finishes at (5, 2, 3),
    /// provided nothing else changes y or z meanwhile.
    /// </summary>
    public static Tweener DOScaleX(this Transform target, float endValue, float duration)
        => DOTween.Value(target, ValueAccess.LocalScale, new Vector4(endValue, 0f, 0f, 0f), duration, X);

    public static Tweener DOScaleY(this Transform target, float endValue, float duration)
        => DOTween.Value(target, ValueAccess.LocalScale, new Vector4(0f, endValue, 0f, 0f), duration, Y);

    public static Tweener DOScaleZ(this Transform target, float endValue, float duration)
        => DOTween.Value(target, ValueAccess.LocalScale, new Vector4(0f, 0f, endValue, 0f), duration, Z);

    // ---------- rotations ----------

    /// <summary>Turns the world rotation to Euler angles <paramref name="endValue"/> (or by them, for the add modes).</summary>
    public static Tweener DORotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => DOTween.Rotation(target, ValueAccess.Rotation, endValue, duration, mode);

    /// <summary>
    /// The end angles are relative to the parent here. WorldAxisAdd multiplies the turn in before
    /// the local start rotation, so with this accessor it turns about the parent's axes rather than
    /// the world's.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => DOTween.Rotation(target, ValueAccess.LocalRotation, endValue, duration, mode);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener DORotateQuaternion(this Transform target, Quaternion endValue, float duration)
        => DOTween.RotationTo(target, ValueAccess.Rotation, endValue, duration);

    public static Tweener DOLocalRotateQuaternion(this Transform target, Quaternion endValue, float duration)
        => DOTween.RotationTo(target, ValueAccess.LocalRotation, endValue, duration);

    // ---------- punches and shakes (each ends where it began) ----------

    /// <summary>Scale pushed out by <paramref name="punch"/> and sprung back, <paramref name="vibrato"/> swings a second.</summary>
    public static Tweener DOPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => DOTween.Punch(target, ValueAccess.LocalScale, punch, duration, vibrato, elasticity, false);

    /// <summary>
    /// The offset is added to the local position read at the start and all three components are
    /// written, so another tween on the same position would be overwritten rather than combined. An
    /// elasticity of 0 removes the swings to the far side of the start.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => DOTween.Punch(target, ValueAccess.LocalPosition, punch, duration, vibrato, elasticity, snapping);

    public static Tweener DOShakePosition(this Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => DOTween.Shake(target, ValueAccess.LocalPosition, duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut, planar: false);

    /// <summary>
    /// Directions are drawn in three dimensions and then scaled by strength axis by axis, so a
    /// strength of (1, 0, 0) shakes x alone and holds y and z at their start values.
    /// </summary>
    public static Tweener DOShakePosition(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => DOTween.Shake(target, ValueAccess.LocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut, planar: false);

    // ---------- control by target ----------

    /// <summary>Kills every tween whose target is this component; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// The matching operation in TweenManager.Apply skips tweens already complete and those that
    /// loop forever, which have no end to jump to; neither adds to the count.
    /// </summary>
    public static int DOComplete(this Component target) => DOTween.Complete(target);

    /// <summary>
    /// Apply counts just the tweens that were playing, so a second pause in a row yields 0; DOPlay
    /// mirrors this for paused ones.
    /// </summary>
    public static int DOPause(this Component target) => DOTween.Pause(target);

    public static int DOPlay(this Component target) => DOTween.Play(target);
}
