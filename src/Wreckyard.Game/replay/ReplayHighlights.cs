namespace Wreckyard.Game;

/// <summary>One moment of the highlight reel: the steps it plays, the step of the moment itself, and how it is watched.</summary>
public readonly record struct ReplayHighlight(ReplayEventKind Kind, int Step, int From, int To, int Body, ReplayCameraMode Camera);

/// <summary>
/// Cuts a recording's highlight reel: every wreck and blast, then the hardest hits (by impulse), the long
/// jumps and flips, the finish and the level's last seconds, as long as the reel stays within
/// <see cref="MaxSeconds"/> of recorded time. Moments whose stretches overlap play as one.
/// </summary>
public static class ReplayHighlights
{
    public const float MaxSeconds = 40f, LastSeconds = 4f;
    /// <summary>Seconds shown before and after a moment.</summary>
    public const float Before = 2.5f, After = 1.5f;
    /// <summary>Playing speed within <see cref="SlowSeconds"/> of an impact.</summary>
    public const float SlowSpeed = 0.25f, SlowSeconds = 0.6f;

    public static List<ReplayHighlight> Pick(ReplayRecording r, float stepSeconds)
    {
        var picked = new List<ReplayHighlight>();
        if (r.StepCount < 2) return picked;
        int before = (int)(Before / stepSeconds), after = (int)(After / stepSeconds);
        var candidates = new List<(float score, ReplayHighlight h)>();
        for (int i = 0; i < r.EventCount; i++)
        {
            ref readonly var e = ref r.Event(i);
            if (e.step < r.FirstStep || e.step > r.LastStep) continue;
            float score;
            var camera = ReplayCameraMode.Follow;
            int from = e.step - before, to = e.step + after;
            switch (e.kind)
            {
                case ReplayEventKind.Wreck: score = 1000f; break;
                case ReplayEventKind.Explosion: score = 900f; camera = ReplayCameraMode.Trackside; break;
                case ReplayEventKind.Finish: score = 800f; break;
                case ReplayEventKind.Flip: score = 600f; camera = ReplayCameraMode.Trackside; from = e.step - (int)(3f / stepSeconds); break;
                case ReplayEventKind.Jump: score = 400f + e.value * 50f; camera = ReplayCameraMode.Trackside; from = e.step - (int)((e.value + 1f) / stepSeconds); break;
                case ReplayEventKind.Hit: score = MathF.Min(300f, e.value / 100f); break;
                default: continue;
            }
            candidates.Add((score, new ReplayHighlight(e.kind, e.step, Math.Max(r.FirstStep, from), Math.Min(r.LastStep, to), e.body, camera)));
        }
        int last = (int)(LastSeconds / stepSeconds);
        candidates.Add((700f, new ReplayHighlight(ReplayEventKind.Finish, r.LastStep, Math.Max(r.FirstStep, r.LastStep - last), r.LastStep, -1, ReplayCameraMode.Follow)));
        // The strongest first; among equals the earlier.
        candidates.Sort((a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.h.Step.CompareTo(b.h.Step));

        int budget = (int)(MaxSeconds / stepSeconds);
        foreach (var (score, h) in candidates)
        {
            bool must = h.Kind is ReplayEventKind.Wreck or ReplayEventKind.Explosion;
            int added = Added(picked, h);
            if (!must && Length(picked) + added > budget) continue;
            picked.Add(h);
        }
        picked.Sort((a, b) => a.Step.CompareTo(b.Step));
        return picked;
    }

    /// <summary>The stretches to play, in order, with overlapping ones joined.</summary>
    public static List<(int from, int to, int first)> Stretches(List<ReplayHighlight> picked)
    {
        var spans = new List<(int from, int to, int first)>();
        var sorted = new List<ReplayHighlight>(picked);
        sorted.Sort((a, b) => a.From.CompareTo(b.From));
        for (int i = 0; i < sorted.Count; i++)
        {
            var h = sorted[i];
            if (spans.Count > 0 && h.From <= spans[^1].to) spans[^1] = (spans[^1].from, Math.Max(spans[^1].to, h.To), spans[^1].first);
            else spans.Add((h.From, h.To, picked.IndexOf(h)));
        }
        return spans;
    }

    private static int Length(List<ReplayHighlight> picked)
    {
        int n = 0;
        foreach (var (from, to, _) in Stretches(picked)) n += to - from;
        return n;
    }

    private static int Added(List<ReplayHighlight> picked, ReplayHighlight h)
    {
        var with = new List<ReplayHighlight>(picked) { h };
        return Length(with) - Length(picked);
    }
}
