namespace Wreckyard.Engine.Tweening;

/// <summary>
/// Something that plays over time: a <see cref="Tweener"/> (one value from its start to an end) or a
/// <see cref="Sequence"/> (tweens and calls laid out on a timeline).
/// A tween plays as soon as it is made, starts (reads its start value, calls OnStart) once its delay is over,
/// and by default is killed when it completes. Tweens are pooled: a reference is only good until the tween
/// is killed or completes, so keep it no longer than that (or turn auto-kill off).
/// </summary>
public abstract class Tween
{
    /// <summary>Any value to find the tween by (<see cref="DOTween.Kill"/> matches ids as well as targets).</summary>
    public object? id;
    /// <summary>Multiplies the time this tween advances by each frame.</summary>
    public float timeScale = 1f;

    /// <summary>What the tween drives (a transform, a canvas group); tweens of a destroyed target stop by themselves.</summary>
    public object? target { get; internal set; }

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease easeType;
    internal float easeOvershootOrAmplitude = EaseCurves.DefaultOvershoot;
    internal float easePeriod;
    internal bool isIndependentUpdate;
    internal bool isRelative;
    internal bool autoKill = true;
    internal bool isRecyclable = true;

    internal TweenCallback? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    internal bool active;
    internal bool isPlayingFlag;
    internal bool started;
    internal bool isComplete;
    internal float duration;
    internal double elapsedDelay;
    internal double elapsed;
    internal int completedLoops;
    internal Sequence? sequenceParent;
    internal int createdFrame;

    /// <summary>True until the tween is killed (by hand, by its target going, or on completion with auto-kill).</summary>
    public bool IsActive() => active;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying() => active && isPlayingFlag && !isComplete;

    public bool IsComplete() => active && isComplete;

    public float Delay() => delay;

    /// <summary>Length of one loop, or of all loops (infinite for endless loops).</summary>
    public float Duration(bool includeLoops = true)
        => !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Time played since the delay ended, across loops.</summary>
    public float Elapsed(bool includeLoops = true)
        => includeLoops ? (float)elapsed : (float)(elapsed - Math.Min(completedLoops, Math.Max(loops, 1) - 1) * (double)duration);

    public int Loops() => loops;

    public int CompletedLoops() => completedLoops;

    /// <summary>Stops the tween for good. With <paramref name="complete"/>, it first jumps to its end (and calls OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (sequenceParent is not null)
        {
            Debug.LogWarning("A tween inside a sequence can't be killed on its own; kill the sequence instead.");
            return;
        }
        if (complete && !isComplete) Complete();
        if (!active) return;
        active = false;
        isPlayingFlag = false;
        Fire(onKill);
        TweenManager.MarkForRemoval();
    }

    /// <summary>Jumps to the end of the last loop and calls OnComplete. Endless loops have no end, so nothing happens to them.</summary>
    public void Complete()
    {
        if (!active || isComplete || sequenceParent is not null || loops < 0) return;
        elapsedDelay = delay;
        GotoElapsed(FullDuration);
    }

    /// <summary>Back to the start and playing again (only useful with auto-kill off, or before the end).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || sequenceParent is not null) return;
        RewindInternal();
        elapsedDelay = includeDelay ? 0 : delay;
        bool was = isPlayingFlag;
        isPlayingFlag = true;
        if (!was) Fire(onPlay);
    }

    /// <summary>Back to the start and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active || sequenceParent is not null) return;
        RewindInternal();
        elapsedDelay = includeDelay ? 0 : delay;
        isPlayingFlag = false;
    }

    internal void PlayInternal()
    {
        if (!active || isPlayingFlag || sequenceParent is not null) return;
        isPlayingFlag = true;
        Fire(onPlay);
    }

    internal void PauseInternal()
    {
        if (!active || !isPlayingFlag || sequenceParent is not null) return;
        isPlayingFlag = false;
        Fire(onPause);
    }

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>One frame's worth of time for a free-standing tween.</summary>
    internal void Advance(double dt)
    {
        if (!active || !isPlayingFlag || isComplete) return;
        if (elapsedDelay < delay)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay) return;
            dt = elapsedDelay - delay;
            elapsedDelay = delay;
        }
        GotoElapsed(elapsed + dt);
    }

    /// <summary>
    /// Puts the tween at <paramref name="to"/> seconds past its delay, starting it first if need be. Sequences
    /// drive their tweens through here too, forwards and backwards.
    /// </summary>
    internal void GotoElapsed(double to)
    {
        if (IsTargetGone())
        {
            if (sequenceParent is null) Kill();
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            Fire(onPlay);
            if (!active) return;
            Fire(onStart);
            if (!active) return;
        }
        if (to < 0) to = 0;
        bool done = duration <= 0f || (loops >= 0 && to >= FullDuration);
        int loopIndex;
        double position;
        if (done)
        {
            loopIndex = Math.Max(loops, 1) - 1;
            position = duration;
            to = duration <= 0f ? 0 : FullDuration;
        }
        else
        {
            double rounds = Math.Floor(to / duration);
            loopIndex = rounds > int.MaxValue - 1 ? int.MaxValue - 1 : (int)rounds;
            position = to - rounds * duration;
        }
        int before = completedLoops;
        bool wasComplete = isComplete;
        elapsed = to;
        completedLoops = done ? Math.Max(loops, 1) : loopIndex;
        isComplete = done;
        Render(position, loopIndex);
        if (!active) return;
        Fire(onUpdate);
        // Many short loops can pass in one long frame; each still reports its end.
        for (int i = before; i < completedLoops && active; i++) Fire(onStepComplete);
        if (!done || wasComplete || !active) return;
        if (sequenceParent is null) isPlayingFlag = false;
        Fire(onComplete);
        if (autoKill && sequenceParent is null && active) Kill();
    }

    /// <summary>Reads the start state; called once, when the delay is over.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at <paramref name="position"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    internal abstract void Render(double position, int loopIndex);

    internal virtual bool IsTargetGone() => target is Object o && o.isDestroyed;

    internal virtual void RewindInternal()
    {
        if (started) GotoElapsed(0);
        elapsed = 0;
        completedLoops = 0;
        isComplete = false;
    }

    /// <summary>Normalised, eased progress of one loop, reversed on the way back of a back-and-forth loop.</summary>
    internal float EasedProgress(double position, int loopIndex)
    {
        float p = duration > 0f ? (float)(position / duration) : 1f;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) p = 1f - p;
        var ease = easeType == Ease.Unset ? DOTween.defaultEaseType : easeType;
        return EaseCurves.Evaluate(ease, p, easeOvershootOrAmplitude, easePeriod);
    }

    internal void Fire(TweenCallback? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, target as Object); }
    }

    /// <summary>Back to a blank tween for the pool.</summary>
    internal virtual void Clear()
    {
        id = null;
        target = null;
        timeScale = 1f;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        easeType = Ease.Unset;
        easeOvershootOrAmplitude = EaseCurves.DefaultOvershoot;
        easePeriod = 0f;
        isIndependentUpdate = isRelative = false;
        autoKill = isRecyclable = true;
        onStart = onPlay = onPause = onUpdate = onStepComplete = onComplete = onKill = null;
        active = isPlayingFlag = started = isComplete = false;
        duration = 0f;
        elapsedDelay = elapsed = 0;
        completedLoops = 0;
        sequenceParent = null;
        createdFrame = 0;
    }
}
