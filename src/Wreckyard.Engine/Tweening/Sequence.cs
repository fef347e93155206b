namespace Wreckyard.Engine.Tweening;

/// <summary>
/// Tweens and calls laid out on one timeline. Fill it before it starts (it starts on the next tween update):
/// <see cref="Append"/> places after everything so far, <see cref="Join"/> alongside the last one placed,
/// <see cref="Insert"/> at a time. A tween's own delay shifts where it sits; its endless loops count once.
/// The sequence eases its whole timeline (linear unless told otherwise) and can loop, back-and-forth included.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? tween;
        public TweenCallback? callback;
        public double start;
    }

    private readonly List<Item> items = new(8);
    private double lastInsertTime;
    private double lastPosition = -1;
    private int lastLoop = -1;

    internal Sequence() { }

    public Sequence Append(Tween t) => Place(t, duration);

    /// <summary>Plays <paramref name="t"/> at the same time as the tween placed last.</summary>
    public Sequence Join(Tween t) => Place(t, lastInsertTime);

    public Sequence Insert(float atPosition, Tween t) => Place(t, Math.Max(0f, atPosition));

    /// <summary>Puts <paramref name="t"/> first, moving everything already placed later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanPlace(t)) return this;
        Shift(t.delay + t.Duration());
        return Place(t, 0f);
    }

    public Sequence AppendInterval(float interval)
    {
        if (CanChange()) duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (CanChange()) Shift(Math.Max(0f, interval));
        return this;
    }

    public Sequence AppendCallback(TweenCallback callback) => InsertCallback(duration, callback);

    public Sequence PrependCallback(TweenCallback callback) => InsertCallback(0f, callback);

    public Sequence InsertCallback(float atPosition, TweenCallback callback)
    {
        if (!CanChange() || callback is null) return this;
        items.Add(new Item { callback = callback, start = Math.Max(0f, atPosition) });
        if (atPosition > duration) duration = atPosition;
        return this;
    }

    private bool CanChange()
    {
        if (!active) { Debug.LogWarning("This sequence was killed; nothing more can be added to it."); return false; }
        if (started) { Debug.LogWarning("A sequence can't be changed once it has started playing."); return false; }
        return true;
    }

    private bool CanPlace(Tween t)
    {
        if (!CanChange()) return false;
        if (t is null || !t.active) { Debug.LogWarning("Only a live tween can be added to a sequence."); return false; }
        if (ReferenceEquals(t, this) || t.sequenceParent is not null) { Debug.LogWarning("This tween already belongs to a sequence."); return false; }
        if (t.started) { Debug.LogWarning("A tween that has already started can't be added to a sequence."); return false; }
        return true;
    }

    private Sequence Place(Tween t, double at)
    {
        if (!CanPlace(t)) return this;
        double start = at + t.delay;
        t.delay = 0f;
        t.elapsedDelay = 0;
        if (t.loops < 0) t.loops = 1;
        t.autoKill = false;
        t.isPlayingFlag = true;
        t.sequenceParent = this;
        TweenManager.MarkForRemoval();
        items.Add(new Item { tween = t, start = start });
        lastInsertTime = start;
        double end = start + t.FullDuration;
        if (end > duration) duration = (float)end;
        return this;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.start += by;
            items[i] = item;
        }
        lastInsertTime += by;
        duration += by;
    }

    // Played in timeline order (a prepended tween runs before the rest), placing order breaking ties.
    internal override void Startup()
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].start > item.start) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    internal override bool IsTargetGone() => target is Object o && o.isDestroyed;

    internal override void Render(double position, int loopIndex)
    {
        // A linear timeline keeps its exact times (a round trip through 0..1 would nudge edges off their frames).
        bool backward = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        double at = easeType == Ease.Linear
            ? (backward ? duration - position : position)
            : EasedProgress(position, loopIndex) * (double)duration;
        if (lastLoop >= 0 && loopIndex != lastLoop)
        {
            // Finish the round that just ended before the next one begins.
            bool wasBackward = loopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            RenderItems(wasBackward ? 0 : duration);
            if (!active) return;
            if (loopType != LoopType.Yoyo) RewindItems();
        }
        lastLoop = loopIndex;
        RenderItems(at);
    }

    private void RenderItems(double at)
    {
        bool forward = at >= lastPosition;
        double from = lastPosition;
        lastPosition = at;
        int count = items.Count;
        for (int k = 0; k < count; k++)
        {
            int i = forward ? k : count - 1 - k;
            var item = items[i];
            if (item.tween is null)
            {
                // Calls go off as the play head passes them going forwards.
                if (forward && item.start > from && item.start <= at) Fire(item.callback);
            }
            else
            {
                var t = item.tween;
                double local = at - item.start;
                if (local < 0)
                {
                    if (!t.started || t.elapsed <= 0) continue;
                    local = 0;
                }
                else if (local > t.FullDuration) local = t.FullDuration;
                if (t.started && local == t.elapsed) continue;
                t.GotoElapsed(local);
            }
            if (!active) return;
        }
    }

    private void RewindItems()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].tween;
            if (t is null || !t.started) continue;
            t.GotoElapsed(0);
            t.completedLoops = 0;
            t.isComplete = false;
        }
        lastPosition = -1;
    }

    internal override void RewindInternal()
    {
        if (started)
        {
            lastLoop = -1;
            RewindItems();
        }
        elapsed = 0;
        completedLoops = 0;
        isComplete = false;
    }

    /// <summary>Hands every tween it holds back to the pool.</summary>
    internal void ReleaseItems()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].tween;
            if (t is null) continue;
            t.active = false;
            TweenManager.Recycle(t);
        }
        items.Clear();
    }

    internal override void Clear()
    {
        base.Clear();
        easeType = Ease.Linear;
        items.Clear();
        lastInsertTime = 0;
        lastPosition = -1;
        lastLoop = -1;
    }
}
