namespace Wreckyard.Engine.Tweening;

/// <summary>
/// Every free-standing tween, advanced once per frame in the tween phase (after Update and the routines,
/// before LateUpdate). Killed tweens leave the list at the end of that pass and go back to their pool.
/// </summary>
internal static class TweenManager
{
    private static readonly List<Tween> tweens = new(256);
    private static readonly Stack<Tweener> tweenerPool = new(64);
    private static readonly Stack<Sequence> sequencePool = new(16);
    private static bool removalPending;
    private static bool updating;

    internal static int Count => tweens.Count;

    internal static List<Tween> All => tweens;

    [StaticReset]
    internal static void ResetStatics()
    {
        // A fresh run: drop every tween without calling back into a world that is gone.
        tweens.Clear();
        tweenerPool.Clear();
        sequencePool.Clear();
        removalPending = updating = false;
        DOTween.ResetDefaults();
        TweenRandom.Reset();
    }

    internal static Tweener SpawnTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        Activate(t);
        t.easeType = DOTween.defaultEaseType;
        return t;
    }

    internal static Sequence SpawnSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        Activate(s);
        s.easeType = Ease.Linear;
        return s;
    }

    private static void Activate(Tween t)
    {
        t.active = true;
        t.isPlayingFlag = true;
        t.loopType = DOTween.defaultLoopType;
        t.autoKill = DOTween.defaultAutoKill;
        t.isRecyclable = DOTween.defaultRecyclable;
        t.createdFrame = Time.frameCount;
        tweens.Add(t);
        TweenSystem.EnsureInstalled();
    }

    internal static void MarkForRemoval() => removalPending = true;

    internal static void Update()
    {
        if (tweens.Count == 0) return;
        updating = true;
        double game = Time.deltaTime * (double)DOTween.timeScale;
        double real = Time.unscaledDeltaTime * (double)DOTween.timeScale;
        int frame = Time.frameCount;
        // Tweens made during this pass (in a callback) are picked up too; being new they only start.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.sequenceParent is not null) { removalPending = true; continue; }
            if (!t.isPlayingFlag) continue;
            // A tween made during this frame missed the time that passed before it existed.
            double dt = t.createdFrame == frame ? 0 : (t.isIndependentUpdate ? real : game) * t.timeScale;
            if (dt <= 0 && t.started) continue;
            try { t.Advance(dt); }
            catch (Exception e) { Debug.LogException(e, t.target as Object); }
        }
        updating = false;
        if (removalPending) RemoveDead();
    }

    private static void RemoveDead()
    {
        removalPending = false;
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active && t.sequenceParent is null) { tweens[kept++] = t; continue; }
            if (!t.active && t.sequenceParent is null) Recycle(t);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal static void Recycle(Tween t)
    {
        if (t is Sequence s) s.ReleaseItems();
        bool keep = t.isRecyclable;
        t.Clear();
        if (!keep) return;
        if (t is Tweener tw) tweenerPool.Push(tw);
        else if (t is Sequence sq) sequencePool.Push(sq);
    }

    /// <summary>Kills, completes, pauses or plays every free-standing tween whose target or id matches (all when null).</summary>
    internal static int Apply(object? targetOrId, Operation op, bool complete = false)
    {
        int n = 0;
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.sequenceParent is not null) continue;
            if (targetOrId is not null && !ReferenceEquals(t.target, targetOrId) && !Equals(t.id, targetOrId)) continue;
            switch (op)
            {
                case Operation.Kill: t.Kill(complete); n++; break;
                case Operation.Complete: if (!t.isComplete && t.loops >= 0) { t.Complete(); n++; } break;
                case Operation.Pause: if (t.isPlayingFlag) { t.PauseInternal(); n++; } break;
                case Operation.Play: if (!t.isPlayingFlag) { t.PlayInternal(); n++; } break;
                case Operation.Count: n++; break;
                case Operation.CountPlaying: if (t.IsPlaying()) n++; break;
            }
        }
        if (removalPending && !updating) RemoveDead();
        return n;
    }

    internal enum Operation { Kill, Complete, Pause, Play, Count, CountPlaying }
}

/// <summary>The frame system that runs the tween phase; installed with the engine's systems, or on the first tween.</summary>
public sealed class TweenSystem : IFrameSystem
{
    public static readonly TweenSystem Instance = new();

    private TweenSystem() { }

    public FramePhase Phase => FramePhase.Tweens;

    void IFrameSystem.OnTweens() => TweenManager.Update();

    internal static void EnsureInstalled() => PlayerLoop.AddSystem(Instance);
}
