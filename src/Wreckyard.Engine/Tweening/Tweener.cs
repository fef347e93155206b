/*
 * Computes and writes the value of one tween, whose kind decides which of the fields below matter.
 * A tweener comes from TweenManager's pool and is filled in by its creator; Startup then captures
 * the start value and derives the change, and Render turns a position into a value and writes it
 * through access. Values and rotations are worked out from the captured start rather than from the
 * previous frame, so errors do not build up. Shakes follow random points laid out in Startup,
 * punches a damped sine. Clear wipes the state before the object is used again.
 */
namespace Wreckyard.Engine.Tweening;

/// <summary>Tweens one value (a float, a vector, a colour, a rotation) from where it is at the start to an end.</summary>
public sealed class Tweener : Tween
{
    internal enum Kind { Value, EulerRotation, QuaternionRotation, Shake, Punch }

    internal Kind kind;
    internal ValueAccess access = ValueAccess.None;
    /// <summary>The caller's getter and setter, for <see cref="DOTween.To(DOGetter{float}, DOSetter{float}, float, float)"/>.</summary>
    internal Delegate? getter, setter;

    /// <summary>
    /// For the Value kind, a relative endValue holds an offset until Startup replaces it with the
    /// absolute end. For Euler rotations these hold angles in degrees, and changeValue may exceed a
    /// full turn.
    /// </summary>
    internal Vector4 startValue, endValue, changeValue;
    internal Quaternion startRotation, endRotation;
    /// <summary>Which components the tween writes (bit 0 = x … bit 3 = w); the others keep whatever they hold.</summary>
    internal int axisMask = AllAxes;
    internal bool snapping;
    internal RotateMode rotateMode;

    // Shakes and punches.
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness, elasticity;
    internal bool fadeOut, planar;
    /// <summary>
    /// The array outlives Clear and only grows, so a recycled tweener can shake again without
    /// allocating. It may be longer than the current shake needs; waypointCount is the part in use.
    /// </summary>
    private Vector3[] waypoints = Array.Empty<Vector3>();
    private int waypointCount;

    internal const int AllAxes = 0b1111;

    internal Tweener() { }

    /// <summary>Tweens the float's end value from now on: a new end taken on the fly.</summary>
    public Tweener ChangeEndValue(float newEndValue, bool snapStartValue = false) => ChangeEndValue(new Vector4(newEndValue, 0f, 0f, 0f), snapStartValue);

    /// <summary>
    /// Components outside axisMask are dropped, so a tween of y alone takes its new end from y
    /// here.
    /// </summary>
    public Tweener ChangeEndValue(Vector3 newEndValue, bool snapStartValue = false) => ChangeEndValue((Vector4)newEndValue, snapStartValue);

    private Tweener ChangeEndValue(Vector4 newEnd, bool restartFromCurrent)
    {
        // Rotations, shakes and punches are left unchanged, as are killed tweens.
        if (!active || kind != Kind.Value) return this;
        endValue = newEnd;
        // Before the start it is enough to store the end, as Startup derives the change.
        // Afterwards the new end is absolute, even on a relative tween.
        if (started)
        {
            // Restarting begins a full duration from the current value. Otherwise start and
            // elapsed time stay, so the value can jump: halfway from 0 to 10 with linear ease it
            // is 5, and a new end of 20 makes it 10.
            if (restartFromCurrent) { startValue = access.Get(this); elapsed = 0; completedLoops = 0; }
            changeValue = Masked(endValue - startValue);
        }
        return this;
    }

    internal override void Startup()
    {
        switch (kind)
        {
            case Kind.Value:
            {
                startValue = access.Get(this);
                // With mask x, a start of (1, 2, 3) and an offset of 5 give an end of (6, 2, 3)
                // and a change of (5, 0, 0).
                if (isRelative) endValue = startValue + Masked(endValue);
                else endValue = Merge(startValue, endValue);
                changeValue = Masked(endValue - startValue);
                break;
            }
            case Kind.EulerRotation:
            {
                startRotation = ValueAccess.ToQuaternion(access.Get(this));
                Vector3 s = startRotation.eulerAngles;
                Vector3 e = endValue;
                startValue = s;
                Vector3 change;
                // From 350° to 10°, Fast turns +20° and FastBeyond360 −340°, while the relative
                // and add modes take the 10 itself as the turn.
                if (isRelative || rotateMode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd) change = e;
                else if (rotateMode == RotateMode.FastBeyond360) change = e - s;
                else change = new Vector3(Shortest(s.x, e.x), Shortest(s.y, e.y), Shortest(s.z, e.z));
                changeValue = change;
                break;
            }
            case Kind.QuaternionRotation:
            {
                startRotation = ValueAccess.ToQuaternion(access.Get(this));
                // Multiplying on the right applies the offset about the object's own axes.
                if (isRelative) endRotation = startRotation * endRotation;
                break;
            }
            case Kind.Shake:
                startValue = access.Get(this);
                BuildShake();
                break;
            case Kind.Punch:
                startValue = access.Get(this);
                break;
        }
    }

    internal override void Render(double position, int loopIndex)
    {
        float t = EasedProgress(position, loopIndex);
        // Each finished incremental loop adds one whole change: in loop index 2 at t = 0.5, a
        // change of 10 gives start + 25.
        int round = loopType == LoopType.Incremental ? loopIndex : 0;
        switch (kind)
        {
            case Kind.Value:
            {
                var v = startValue + changeValue * (round + t);
                if (snapping) v = new Vector4(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z), MathF.Round(v.w));
                // Reads the unwritten components afresh, after snapping, so they are neither
                // rounded nor reset to their start values.
                if (axisMask != AllAxes) v = Merge(access.Get(this), v);
                access.Set(this, v);
                break;
            }
            case Kind.EulerRotation:
            {
                Vector3 turn = (Vector3)changeValue * (round + t);
                Quaternion q = rotateMode switch
                {
                    RotateMode.WorldAxisAdd => Quaternion.Euler(turn) * startRotation,
                    RotateMode.LocalAxisAdd => startRotation * Quaternion.Euler(turn),
                    _ => Quaternion.Euler((Vector3)startValue + turn),
                };
                access.Set(this, ValueAccess.FromQuaternion(q));
                break;
            }
            case Kind.QuaternionRotation:
                // Unclamped, so eases that overshoot can swing past the end rotation.
                access.Set(this, ValueAccess.FromQuaternion(Quaternion.SlerpUnclamped(startRotation, endRotation, t)));
                break;
            case Kind.Shake:
                SetOffset(ShakeOffset(t));
                break;
            case Kind.Punch:
                SetOffset(PunchOffset(t));
                break;
        }
    }

    private void SetOffset(Vector3 offset)
    {
        var v = (Vector3)startValue + offset;
        if (snapping) v = new Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));
        access.Set(this, v);
    }

    // The shorter way from one angle to another, as a signed change of at most 180°.
    private static float Shortest(float from, float to)
    {
        // Wrapping the end into 0–360 keeps the difference from a start in that range within one
        // turn, so a single correction below suffices. A difference of exactly 180° keeps its
        // sign.
        float change = Mathf.Repeat(to, 360f) - from;
        if (change > 180f) change -= 360f;
        else if (change < -180f) change += 360f;
        return change;
    }

    private Vector4 Masked(Vector4 v) => new(
        (axisMask & 1) != 0 ? v.x : 0f, (axisMask & 2) != 0 ? v.y : 0f,
        (axisMask & 4) != 0 ? v.z : 0f, (axisMask & 8) != 0 ? v.w : 0f);

    /// <summary>The written components from <paramref name="written"/>, the rest from <paramref name="kept"/>.</summary>
    private Vector4 Merge(Vector4 kept, Vector4 written) => new(
        (axisMask & 1) != 0 ? written.x : kept.x, (axisMask & 2) != 0 ? written.y : kept.y,
        (axisMask & 4) != 0 ? written.z : kept.z, (axisMask & 8) != 0 ? written.w : kept.w);

    // A zig-zag of points around the start, each roughly opposite the last, ending back at the start.
    private void BuildShake()
    {
        // At least two points: one away from the start and the closing zero. This also keeps the
        // fade's division by count − 1 from dividing by zero.
        int count = Math.Max(2, (int)(vibrato * duration));
        if (waypoints.Length < count) waypoints = new Vector3[count];
        waypointCount = count;
        float angle = TweenRandom.Range(0f, 360f);
        Vector3 direction = planar ? Vector3.zero : TweenRandom.OnUnitSphere();
        for (int i = 0; i < count - 1; i++)
        {
            // With five points the fade runs 1, 0.75, 0.5, 0.25 before the final zero.
            float fade = fadeOut ? 1f - (float)i / (count - 1) : 1f;
            Vector3 d;
            if (planar)
            {
                // Turns to the opposite side, give or take randomness; at 0 the shake stays on one
                // line.
                if (i > 0) angle = angle - 180f + TweenRandom.Range(-randomness, randomness);
                float rad = angle * Mathf.Deg2Rad;
                d = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
            }
            else
            {
                if (i > 0)
                {
                    var twist = Quaternion.Euler(TweenRandom.Range(-randomness, randomness), TweenRandom.Range(-randomness, randomness), TweenRandom.Range(-randomness, randomness));
                    direction = (twist * -direction).normalized;
                }
                d = direction;
            }
            waypoints[i] = Vector3.Scale(d, strength) * fade;
        }
        // Brings the shake home even when fadeOut is off.
        waypoints[count - 1] = Vector3.zero;
    }

    private Vector3 ShakeOffset(float t)
    {
        if (waypointCount == 0) return Vector3.zero;
        // With five points, t = 0.5 gives f = 2.5, halfway from waypoints[1] to waypoints[2]. At t
        // = 1 the index is held at 4 and the blend reaches 1, landing on the closing zero.
        float f = Mathf.Clamp01(t) * waypointCount;
        int i = Math.Min((int)f, waypointCount - 1);
        var from = i == 0 ? Vector3.zero : waypoints[i - 1];
        return Vector3.LerpUnclamped(from, waypoints[i], f - i);
    }

    // Out along the punch, then back and forth with a shrinking swing until it rests where it began.
    private Vector3 PunchOffset(float t)
    {
        // Eased progress can leave 0–1, where the damping factor would grow or turn negative.
        if (t <= 0f || t >= 1f) return Vector3.zero;
        // Counts half waves: vibrato 10 over 0.5 s gives 5, so the first peak is at t = 0.1 with
        // 0.9 of the strength.
        float swings = Math.Max(1, vibrato * duration);
        float wave = MathF.Sin(t * swings * MathF.PI);
        if (wave < 0f) wave *= Mathf.Clamp01(elasticity);
        return strength * (wave * (1f - t));
    }

    /// <summary>
    /// Recycle calls this even for tweens it does not pool, which also lets go of the caller's
    /// delegates. A new field needs its reset here, or its value leaks into the next tween.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        kind = Kind.Value;
        access = ValueAccess.None;
        getter = setter = null;
        startValue = endValue = changeValue = default;
        startRotation = endRotation = Quaternion.identity;
        axisMask = AllAxes;
        snapping = false;
        rotateMode = RotateMode.Fast;
        strength = default;
        vibrato = 0;
        randomness = elasticity = 0f;
        fadeOut = planar = false;
        waypointCount = 0;
    }
}
