namespace Wreckyard.Engine.Tweening;

/// <summary>The tween package's front door: defaults, generic tweens, sequences, and kill/pause/play by target or id.</summary>
public static class DOTween
{
    /// <summary>The easing of every new tween that is not given one. Sequences are linear regardless.</summary>
    public static Ease defaultEaseType = Ease.OutQuad;
    public static LoopType defaultLoopType = LoopType.Restart;
    public static bool defaultAutoKill = true;
    /// <summary>Whether killed tweens go back to a pool to be reused (so making tweens allocates nothing once warm).</summary>
    public static bool defaultRecyclable = true;
    /// <summary>Scales the time of every tween, on top of the game's time scale for game-time tweens.</summary>
    public static float timeScale = 1f;

    internal static void ResetDefaults()
    {
        defaultEaseType = Ease.OutQuad;
        defaultLoopType = LoopType.Restart;
        defaultAutoKill = true;
        defaultRecyclable = true;
        timeScale = 1f;
    }

    /// <summary>Kept for code that starts the package by hand; it is ready without it.</summary>
    public static void Init() => TweenSystem.EnsureInstalled();

    public static Sequence Sequence() => TweenManager.SpawnSequence();

    public static Tweener To(DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration)
        => Custom(ValueAccess.CustomFloat, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration, 0b0001);

    public static Tweener To(DOGetter<int> getter, DOSetter<int> setter, int endValue, float duration)
        => Custom(ValueAccess.CustomInt, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration, 0b0001);

    public static Tweener To(DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration)
        => Custom(ValueAccess.CustomVector2, getter, setter, endValue, duration, 0b0011);

    public static Tweener To(DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3 endValue, float duration)
        => Custom(ValueAccess.CustomVector3, getter, setter, endValue, duration, 0b0111);

    public static Tweener To(DOGetter<Color> getter, DOSetter<Color> setter, Color endValue, float duration)
        => Custom(ValueAccess.CustomColor, getter, setter, endValue, duration, Tweener.AllAxes);

    private static Tweener Custom(ValueAccess access, Delegate getter, Delegate setter, Vector4 end, float duration, int mask)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Value(null, access, end, duration, mask);
        t.getter = getter;
        t.setter = setter;
        return t;
    }

    /// <summary>A value tween of one property of <paramref name="target"/>; the package's shortcuts all come here.</summary>
    internal static Tweener Value(object? target, ValueAccess access, Vector4 end, float duration, int mask = Tweener.AllAxes, bool snapping = false)
    {
        var t = TweenManager.SpawnTweener();
        t.kind = Tweener.Kind.Value;
        t.target = target;
        t.access = access;
        t.endValue = end;
        t.duration = Math.Max(0f, duration);
        t.axisMask = mask;
        t.snapping = snapping;
        return t;
    }

    internal static Tweener Rotation(object target, ValueAccess access, Vector3 end, float duration, RotateMode mode)
    {
        var t = Value(target, access, end, duration);
        t.kind = Tweener.Kind.EulerRotation;
        t.rotateMode = mode;
        return t;
    }

    internal static Tweener RotationTo(object target, ValueAccess access, Quaternion end, float duration)
    {
        var t = Value(target, access, default, duration);
        t.kind = Tweener.Kind.QuaternionRotation;
        t.endRotation = end;
        return t;
    }

    internal static Tweener Shake(object target, ValueAccess access, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
    {
        var t = Value(target, access, default, duration, Tweener.AllAxes, snapping);
        t.kind = Tweener.Kind.Shake;
        t.strength = strength;
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = Mathf.Clamp(randomness, 0f, 180f);
        t.fadeOut = fadeOut;
        t.planar = planar;
        return t;
    }

    internal static Tweener Punch(object target, ValueAccess access, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var t = Value(target, access, default, duration, Tweener.AllAxes, snapping);
        t.kind = Tweener.Kind.Punch;
        t.strength = punch;
        t.vibrato = Math.Max(1, vibrato);
        t.elasticity = elasticity;
        return t;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
        => targetOrId is null ? 0 : TweenManager.Apply(targetOrId, TweenManager.Operation.Kill, complete);

    public static int KillAll(bool complete = false) => TweenManager.Apply(null, TweenManager.Operation.Kill, complete);

    public static int Complete(object targetOrId) => targetOrId is null ? 0 : TweenManager.Apply(targetOrId, TweenManager.Operation.Complete);

    public static int CompleteAll() => TweenManager.Apply(null, TweenManager.Operation.Complete);

    public static int Pause(object targetOrId) => targetOrId is null ? 0 : TweenManager.Apply(targetOrId, TweenManager.Operation.Pause);

    public static int PauseAll() => TweenManager.Apply(null, TweenManager.Operation.Pause);

    public static int Play(object targetOrId) => targetOrId is null ? 0 : TweenManager.Apply(targetOrId, TweenManager.Operation.Play);

    public static int PlayAll() => TweenManager.Apply(null, TweenManager.Operation.Play);

    /// <summary>Whether a live tween has this target or id (and, if asked, is playing).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
        => targetOrId is not null && TweenManager.Apply(targetOrId, alsoCheckIfIsPlaying ? TweenManager.Operation.CountPlaying : TweenManager.Operation.Count) > 0;

    public static int TotalActiveTweens() => TweenManager.Apply(null, TweenManager.Operation.Count);

    public static int TotalPlayingTweens() => TweenManager.Apply(null, TweenManager.Operation.CountPlaying);
}

/// <summary>Calls and plain values over time, without a target.</summary>
public static class DOVirtual
{
    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real time unless told otherwise).</summary>
    public static Sequence DelayedCall(float delay, TweenCallback callback, bool ignoreTimeScale = true)
        => DOTween.Sequence().AppendInterval(delay).OnComplete(callback).SetUpdate(ignoreTimeScale);

    /// <summary>Eases from one float to another, handing each value to <paramref name="onVirtualUpdate"/>.</summary>
    public static Tweener Float(float from, float to, float duration, TweenCallback<float> onVirtualUpdate)
    {
        float value = from;
        return DOTween.To(() => value, v => { value = v; onVirtualUpdate(v); }, to, duration);
    }

    /// <summary>The eased value of <paramref name="ease"/> at <paramref name="lifetimePercentage"/> between two floats.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease ease)
        => from + (to - from) * EaseCurves.Evaluate(ease == Ease.Unset ? DOTween.defaultEaseType : ease, lifetimePercentage);
}
