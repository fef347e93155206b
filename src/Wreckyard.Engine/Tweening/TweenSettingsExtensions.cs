namespace Wreckyard.Engine.Tweening;

/// <summary>The chainable settings of a tween. Each returns the tween itself, as its own type, so chains read in one line.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.easeType = ease;
        return t;
    }

    /// <param name="overshoot">Back: how far past the end it swings; Elastic: the amplitude.</param>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.easeType = ease;
        t.easeOvershootOrAmplitude = overshoot;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.easeType = ease;
        t.easeOvershootOrAmplitude = amplitude;
        t.easePeriod = period;
        return t;
    }

    /// <summary>Waits this long (in the tween's own clock) before starting; the start value is read when it ends.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.started) t.delay = Math.Max(0f, delay);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1 = forever), restarting each time.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween => t.SetLoops(loops, DOTween.defaultLoopType);

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (t.sequenceParent is not null && loops < 0) loops = 1;
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>True: the tween runs on real time, so it plays on while the game is paused or slowed.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.isIndependentUpdate = isIndependentUpdate;
        return t;
    }

    public static T SetUpdate<T>(this T t, UpdateType updateType) where T : Tween => t;

    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate) where T : Tween => t.SetUpdate(isIndependentUpdate);

    /// <summary>The end value is read as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.started) t.isRelative = isRelative;
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>False keeps the tween alive at its end, to be restarted or rewound; kill it yourself then.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        t.autoKill = autoKillOnCompletion;
        return t;
    }

    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween
    {
        t.isRecyclable = recyclable;
        return t;
    }

    /// <summary>Snapping to whole numbers (positions in pixels, say).</summary>
    public static Tweener SetSnapping(this Tweener t, bool snapping = true)
    {
        t.snapping = snapping;
        return t;
    }

    /// <summary>When the delay is over and the tween begins.</summary>
    public static T OnStart<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onStart = action;
        return t;
    }

    public static T OnPlay<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onPlay = action;
        return t;
    }

    public static T OnPause<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onPause = action;
        return t;
    }

    /// <summary>Every time the tween moves.</summary>
    public static T OnUpdate<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    /// <summary>At the end of the last loop (never, for endless loops).</summary>
    public static T OnComplete<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    public static T OnKill<T>(this T t, TweenCallback action) where T : Tween
    {
        t.onKill = action;
        return t;
    }

    public static T Play<T>(this T t) where T : Tween
    {
        t.PlayInternal();
        return t;
    }

    public static T Pause<T>(this T t) where T : Tween
    {
        t.PauseInternal();
        return t;
    }

    public static T TogglePause<T>(this T t) where T : Tween
    {
        if (t.isPlayingFlag) t.PauseInternal();
        else t.PlayInternal();
        return t;
    }
}
