/*
 * Picks the recording's highlights once and plays them as a reel or jumps between them.
 * PlayHighlights starts the first stretch, and from then on Update asks ReelSpeed for the speed
 * each frame, which also moves to the next stretch. The reel counts as playing while reelIndex is
 * not negative, and the theatre's Speed depends on that.
 */
namespace Wreckyard.Game;

// The highlight reel: the recording's picked moments one after another, each with its camera, slowed round
// each impact.
public sealed partial class ReplayTheatre
{
    /// <summary>
    /// Filled on first use and kept; Begin clears it so that another recording gets its own picks.
    /// </summary>
    private List<ReplayHighlight>? highlights;
    private List<(int from, int to, int first)>? reel;
    private int reelIndex = -1;

    /// <summary>The moments picked from the recording open now.</summary>
    public IReadOnlyList<ReplayHighlight> Highlights => highlights ??= recording is null ? new List<ReplayHighlight>() : ReplayHighlights.Pick(recording, Engine.Time.fixedDeltaTime);

    public bool PlayingHighlights => reelIndex >= 0;

    /// <summary>Plays the reel from its first moment.</summary>
    public void PlayHighlights()
    {
        if (recording is null) return;
        // The cast holds because the property returns the highlights list itself.
        var picked = (List<ReplayHighlight>)Highlights;
        if (picked.Count == 0) return;
        reel = ReplayHighlights.Stretches(picked);
        reelIndex = 0;
        StartStretch();
    }

    private void StopReel() => reelIndex = -1;

    private void StartStretch()
    {
        var (from, _, first) = reel![reelIndex];
        // A negative first index falls back to the first highlight.
        var h = Highlights[Math.Max(0, first)];
        Seek(from);
        WatchMoment(h);
        Reverse = false;
        Playing = true;
    }

    private void WatchMoment(ReplayHighlight h)
    {
        // If the moment's body is not among the cars, the previous target stays.
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].index == h.Body) targetIndex = i;
        CameraMode = h.Camera;
        trackside = -1;
    }

    // Called each frame before the step moves on: the reel's speed, and its next stretch when one is done.
    private float ReelSpeed()
    {
        if (!PlayingHighlights || reel is null) return Speeds[speedIndex];
        var (_, to, _) = reel[reelIndex];
        if (Step >= to)
        {
            reelIndex++;
            if (reelIndex >= reel.Count)
            {
                StopReel();
                Playing = false;
                return Speeds[speedIndex];
            }
            StartStretch();
        }
        // Step is read after any move to a new stretch. With slow at 25, an impact at step 500
        // slows steps 475 to 525.
        int slow = (int)(ReplayHighlights.SlowSeconds / Engine.Time.fixedDeltaTime);
        foreach (var h in Highlights)
            if (h.Kind is ReplayEventKind.Hit or ReplayEventKind.Wreck or ReplayEventKind.Explosion && Math.Abs(h.Step - Step) <= slow)
                return ReplayHighlights.SlowSpeed;
        return 1f;
    }

    public void NextHighlight()
    {
        StopReel();
        // The margin skips a moment just reached: from step 300, the next must start at 302 or
        // later.
        foreach (var h in Highlights)
            if (h.From > Step + 1)
            {
                Seek(h.From);
                WatchMoment(h);
                return;
            }
    }

    public void PreviousHighlight()
    {
        StopReel();
        var list = Highlights;
        // Within 25 steps of a moment's start, this goes to an earlier one; later than that, it
        // returns to the same start.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].From < Step - 25)
            {
                Seek(list[i].From);
                WatchMoment(list[i]);
                return;
            }
    }
}
