/*
 * Plays DOTween sequences frame by frame with a fixed step and compares them with a timeline
 * worked out by hand. Move and Note record the start and end of nested tweens as name@time in the
 * events list, so order and timing are checked together. The other tests read positions after a
 * given number of frames, covering loops, start values and changes to a running sequence.
 */
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Engine.Tests.Tweening;

public class SequenceTests : EngineTestBase
{
    private const double Step = 0.125; // exact in binary, so the timeline's edges land on frames

    private readonly List<string> events = new();

    private void Note(string what) => events.Add($"{what}@{Time.time:0.###}");

    private Tweener Move(string name, float duration)
    {
        var t = new GameObject(name).transform;
        return t.DOMoveX(1f, duration).SetEase(Ease.Linear)
            .OnStart(() => Note(name + " start")).OnComplete(() => Note(name + " end"));
    }

    [Fact]
    public void Append_join_insert_prepend_intervals_calls_and_delays_lay_out_the_timeline()
    {
        DOTween.Sequence()
            .Append(Move("a", 1f))                  // 0 – 1
            .Join(Move("b", 0.5f))                  // alongside a
            .AppendInterval(0.5f)                   // to 1.5
            .AppendCallback(() => Note("call"))     // at 1.5
            .Append(Move("c", 0.5f).SetDelay(0.25f)) // its delay shifts it: 1.75 – 2.25
            .Insert(0.25f, Move("d", 0.5f))          // 0.25 – 0.75
            .Prepend(Move("e", 0.5f))                // before everything; the rest moves 0.5 later
            .OnComplete(() => Note("sequence end"));
        // Prepending the 0.5 s of "e" adds 0.5 to the times noted above: "d" runs 0.75 – 1.25, the
        // call comes at 2 and "c" runs 2.25 – 2.75. A start is noted on the first frame that
        // reaches it, so "e", placed at 0, shows 0.125. The 30 frames cover 3.75 s, a second past
        // the end.
        Frames(30, Step);
        Assert.Equal(new[]
        {
            "e start@0.125", "e end@0.5", "a start@0.5", "b start@0.5", "d start@0.75", "b end@1", "d end@1.25",
            "a end@1.5", "call@2", "c start@2.25", "c end@2.75", "sequence end@2.75",
        }, events);
        foreach (var name in new[] { "a", "b", "c", "d", "e" }) Assert.Equal(1f, GameObject.Find(name)!.transform.position.x);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_or_plays_back_and_forth()
    {
        var restart = new GameObject("Restart").transform;
        var yoyo = new GameObject("Yoyo").transform;
        DOTween.Sequence().Append(restart.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)).Append(restart.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart);
        DOTween.Sequence().Append(yoyo.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)).Append(yoyo.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Frames(10, Step); // 1.25 s: second round, a quarter in
        // One round lasts 1 s. Restart has put y back to 0 and is half way through the x leg; Yoyo
        // runs backwards, so it has undone half of the y leg while x is still 1.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), restart.position);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), yoyo.position);
        Frames(8, Step);
        Assert.Equal(new Vector3(1f, 1f, 0f), restart.position);
        Assert.Equal(Vector3.zero, yoyo.position);
    }

    [Fact]
    public void Nested_tweens_read_their_start_values_when_the_play_head_reaches_them()
    {
        // A walk along points: each move starts from wherever the previous one left the object.
        var walker = new GameObject("Walker").transform;
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 2), new Vector3(-1, 0, 2) };
        var seq = DOTween.Sequence();
        foreach (var p in points) seq.Append(walker.DOMove(p, 0.5f).SetEase(Ease.Linear));
        Frames(6, Step); // 0.75 s: half way along the second leg
        // If the start values were read at creation, they would all be (0, 0, 0) and this point
        // would be (0.5, 0, 1).
        Assert.Equal(new Vector3(1, 0, 1), walker.position);
        Frames(6, Step);
        Assert.Equal(points[2], walker.position);
    }

    [Fact]
    public void A_started_sequence_refuses_more_tweens_and_a_killed_one_stops_its_tweens()
    {
        var t = new GameObject("T").transform;
        var seq = DOTween.Sequence().Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear));
        Frames(2, Step);
        var late = t.DOMoveY(1f, 1f);
        seq.Append(late);
        Assert.Contains(log, l => l.Contains("started playing"));
        Assert.True(late.IsActive()); // still a free-standing tween of its own
        seq.Kill();
        Frames(2, Step);
        // Two frames of 0.125 s moved x to 0.25, and it stays there after the kill. The one tween
        // left active is the refused one, which runs by itself.
        Assert.Equal(0.25f, t.position.x);
        Assert.Equal(1, DOTween.TotalActiveTweens());
    }
}
