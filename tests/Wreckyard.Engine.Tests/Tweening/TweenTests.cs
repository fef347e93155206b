/*
 * Plays tweens through the engine's frame loop and compares transforms and callbacks with values
 * worked out by hand. Most tests make their tweens between frames and advance by Step, so n frames
 * put a tween n tenths of a second in, and most set a linear ease to keep the expected numbers
 * simple. Near and SameRotation absorb float error. Completion counts and DOTween's totals show
 * whether finished or killed tweens are let go. The last test measures allocation and so makes its
 * own warm-up before it counts.
 */
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tweening;

namespace Wreckyard.Engine.Tests.Tweening;

public class TweenTests : EngineTestBase
{
    /// <summary>
    /// Ten frames cover a tween of one second, which puts its middle at the fifth.
    /// </summary>
    private const double Step = 0.1;

    private static Transform NewTransform(string name = "Box") => new GameObject(name).transform;

    /// <summary>
    /// Compares the distance between the points, as ten steps of 0.1 need not add up to exactly 1.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle because a quaternion and its negative are the same rotation, so their
    /// components may differ.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    /// <summary>
    /// Each name is matched by a case in Start. DOTween.To is the default there, so a new kind
    /// needs a case of its own or it will run as DOTween.To.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "DOMove", "DOMoveX", "DOMoveY", "DOMoveZ", "DOLocalMove", "DOLocalMoveX", "DOLocalMoveY",
        "DOScale(float)", "DOScale(vector)", "DOScaleX", "DORotate", "DOLocalRotate", "DORotateQuaternion", "DOTween.To",
    };

    /// <summary>Starts one kind of tween on a child of a moved, turned parent; returns how to read it and what it should end at.</summary>
    private static (Func<Vector3> read, Vector3 end) Start(string kind, Transform t, float duration)
    {
        // Captured by the getter, the setter and the returned reader, so all three share it after
        // the method has returned.
        float value = 2f;
        switch (kind)
        {
            case "DOMove": t.DOMove(new Vector3(1, 2, 3), duration); return (() => t.position, new Vector3(1, 2, 3));
            // The world position is read before the tween starts, since the two untouched axes
            // must keep these values. It depends on the parent's offset and turn.
            case "DOMoveX": { var p = t.position; t.DOMoveX(7, duration); return (() => t.position, new Vector3(7, p.y, p.z)); }
            case "DOMoveY": { var p = t.position; t.DOMoveY(7, duration); return (() => t.position, new Vector3(p.x, 7, p.z)); }
            case "DOMoveZ": { var p = t.position; t.DOMoveZ(7, duration); return (() => t.position, new Vector3(p.x, p.y, 7)); }
            case "DOLocalMove": t.DOLocalMove(new Vector3(-1, 0, 4), duration); return (() => t.localPosition, new Vector3(-1, 0, 4));
            // The 0.5 and 0.25 are the local start position that the calling test sets; change
            // both together.
            case "DOLocalMoveX": t.DOLocalMoveX(-3, duration); return (() => t.localPosition, new Vector3(-3, 0.5f, 0.25f));
            case "DOLocalMoveY": t.DOLocalMoveY(-3, duration); return (() => t.localPosition, new Vector3(0.5f, -3, 0.25f));
            case "DOScale(float)": t.DOScale(3f, duration); return (() => t.localScale, new Vector3(3, 3, 3));
            case "DOScale(vector)": t.DOScale(new Vector3(1, 2, 0), duration); return (() => t.localScale, new Vector3(1, 2, 0));
            case "DOScaleX": t.DOScaleX(4f, duration); return (() => t.localScale, new Vector3(4, 1, 1));
            // Rotations are read as a turned axis so that they fit a Vector3: 90° about Y takes
            // forward to right. World rotation is read, so the parent's 30° must not show.
            case "DORotate": t.DORotate(new Vector3(0, 90, 0), duration); return (() => t.rotation * Vector3.forward, Vector3.right);
            case "DOLocalRotate": t.DOLocalRotate(new Vector3(0, 0, 90), duration); return (() => t.localRotation * Vector3.right, Vector3.up);
            // A pitch of -90° about X points forward straight up.
            case "DORotateQuaternion": t.DORotateQuaternion(Quaternion.Euler(-90, 0, 0), duration); return (() => t.rotation * Vector3.forward, Vector3.up);
            default: DOTween.To(() => value, v => value = v, 10f, duration); return (() => new Vector3(value, 0, 0), new Vector3(10, 0, 0));
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Every_kind_of_tween_moves_through_the_middle_and_ends_on_its_end_value(string kind)
    {
        var parent = NewTransform("Parent");
        parent.position = new Vector3(5, 0, 0);
        // The turned and shifted parent makes local and world values differ, so a tween that mixes
        // the two ends in the wrong place.
        parent.rotation = Quaternion.Euler(0, 30, 0);
        var t = NewTransform();
        // False keeps the local values as they are; the local position is then set on the next
        // line.
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0.5f, 0.5f, 0.25f);
        var (read, end) = Start(kind, t, 1f);
        var begin = read();
        Frames(5, Step);
        var middle = read();
        Assert.True((middle - begin).magnitude > 1e-3f && (middle - end).magnitude > 1e-3f, $"{kind} did not pass through the middle: {middle}");
        Frames(5, Step);
        Near(end, read());
        // Three frames past the end check that the tween has stopped and does not overshoot.
        Frames(3, Step);
        Near(end, read());
    }

    [Fact]
    public void An_axis_tween_leaves_the_other_axes_to_whoever_else_moves_them()
    {
        var t = NewTransform();
        t.DOMoveX(10, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 10; i++)
        {
            // Another mover raises Y by 1 each frame. A tween that wrote back a whole remembered
            // position would undo this, and Y would not reach 10.
            t.position += new Vector3(0, 1, 0);
            Frame(Step);
        }
        Near(new Vector3(10, 10, 0), t.position);
    }

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_jump()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, since any error here would leave a finished tween off
            // its target.
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
            float previous = 0f;
            for (int i = 1; i <= 1000; i++)
            {
                float v = EaseCurves.Evaluate(ease, i / 1000f);
                // The limit per thousandth is 0.05, wide enough for steep curves but narrow enough
                // to catch a gap between the pieces of a curve.
                Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
                previous = v;
            }
        }
        // The package default is OutQuad, fast at first; Linear is a straight line.
        Near(0.75f, EaseCurves.Evaluate(Ease.OutQuad, 0.5f));
        // At the half, InQuad is 0.5² = 0.25 and OutQuad is its mirror, 1 - 0.25 = 0.75.
        Near(0.25f, EaseCurves.Evaluate(Ease.InQuad, 0.5f));
        Near(0.3f, EaseCurves.Evaluate(Ease.Linear, 0.3f));
        // The Back eases leave the range from 0 to 1 on purpose, so nothing may clamp their
        // result.
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_the_default_and_a_set_one_overrides_it()
    {
        var a = NewTransform("A");
        var b = NewTransform("B");
        a.DOMoveX(1, 1f);
        b.DOMoveX(1, 1f).SetEase(Ease.Linear);
        Frames(5, Step);
        // 0.75 is OutQuad at the half; the linear tween beside it is at 0.5.
        Near(0.75f, a.position.x);
        Near(0.5f, b.position.x);
    }

    [Fact]
    public void Rotate_modes_take_the_short_way_the_long_way_or_add_about_world_or_own_axes()
    {
        // 345° → 15° the short way passes 0°; given as-is it would sweep back through 180°.
        var fast = NewTransform("Fast");
        fast.localEulerAngles = new Vector3(0, 0, -15);
        fast.DOLocalRotate(new Vector3(0, 0, 15), 1f).SetEase(Ease.Linear);
        var beyond = NewTransform("Beyond");
        // Two full turns end where they began, so the end value alone would also fit a tween that
        // never moved. The check at the sixth frame is what proves the turning.
        beyond.DOLocalRotate(new Vector3(0, 0, 720), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Yawed to face +X, then pitched 90° about its own right axis (nose down) or about the world X axis (nose unchanged).
        var local = NewTransform("Local");
        local.rotation = Quaternion.Euler(0, 90, 0);
        // The added rotations keep the default ease, so they are checked at the end and not
        // half-way.
        local.DORotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        var world = NewTransform("World");
        world.rotation = Quaternion.Euler(0, 90, 0);
        world.DORotate(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);

        Frames(5, Step);
        SameRotation(Quaternion.identity, fast.localRotation);
        SameRotation(Quaternion.identity, beyond.localRotation); // 360° at the half-way point
        Frames(1, Step);
        // 0.6 × 720 = 432, which reads as 72° after a full turn is taken off.
        Near(0.6f * 720f % 360f, beyond.localEulerAngles.z, 0.05f);
        Frames(5, Step);
        SameRotation(Quaternion.Euler(0, 0, 15), fast.localRotation);
        SameRotation(Quaternion.identity, beyond.localRotation);
        // Facing +X and pitched 90° about its own right axis, the object looks straight down.
        Near(Vector3.down, local.forward);
        // The facing lies on the world X axis and so is unchanged by a turn about it, while up
        // tips from +Y to +Z.
        Near(Vector3.right, world.forward);
        Near(Vector3.forward, world.up);
    }

    /// <summary>
    /// At 1.5 s the second loop is half done. Restart is at 5 going up, Yoyo at 5 coming down from
    /// 10, and Incremental at 10 + 5 = 15. Yoyo ends at 10 after an odd number of loops and at 0
    /// after an even one.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases => new()
    {
        // loop type, loops, value 1.5 s in, value at the end (each loop 0 → 10 over 1 s, linear)
        { LoopType.Restart, 3, 5f, 10f },
        { LoopType.Yoyo, 3, 5f, 10f },
        { LoopType.Yoyo, 2, 5f, 0f },
        { LoopType.Incremental, 3, 15f, 30f },
    };

    [Theory, MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_add_up_and_complete_after_the_last(LoopType type, int loops, float atOneAndAHalf, float atEnd)
    {
        float value = 0f;
        int steps = 0, completes = 0;
        DOTween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Frames(15, Step);
        Near(atOneAndAHalf, value);
        Assert.Equal(1, steps);
        // Runs the rest of the loops: 15 more frames for three loops, 5 for two.
        Frames(loops * 10 - 15, Step);
        Near(atEnd, value);
        // The last loop counts as a step too, so there are as many steps as loops, with one
        // completion.
        Assert.Equal((loops, 1), (steps, completes));
        Frames(10, Step);
        Assert.Equal(1, completes);
        // A completed tween drops out of the active count without being killed.
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void Endless_loops_keep_running_and_never_complete()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.DOScaleX(2f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 600 × 0.125 s = 75 s, or 300 loops of 0.25 s. Both numbers are exact in binary, so no
        // error builds up over the long run.
        Frames(600, 0.125); // 300 loops
        Assert.True(tween.IsActive() && tween.IsPlaying());
        Assert.False(completed);
        Assert.Equal(300, tween.CompletedLoops());
        Near(1f, t.localScale.x); // an even number of back-and-forth loops: back at the start
        tween.Complete(); // endless loops have no end to jump to
        Assert.True(tween.IsPlaying());
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var t = NewTransform();
        float startedAt = -1f;
        // OnStart fires when the delay is over, so the time it notes is 0.5 and not 0.
        t.DOMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startedAt = Time.time);
        Frames(3, Step);
        Assert.Equal(0f, t.position.x);
        t.position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        Frames(2, Step);
        Near(0.5f, startedAt);
        Near(4f, t.position.x);
        Frames(5, Step);
        // Half-way from 4 to 10. A start value read when the tween was made would give 5.
        Near(7f, t.position.x);
        Frames(5, Step);
        Near(10f, t.position.x);
    }

    [Fact]
    public void Relative_tweens_add_their_value_to_the_start()
    {
        var t = NewTransform();
        t.position = new Vector3(1, 2, 3);
        // The given value is added to the start: (1, 2, 3) becomes (2, 3, 4), and a scale of 1
        // with 2 added becomes 3.
        t.DOMove(new Vector3(1, 1, 1), 0.5f).SetRelative();
        t.DOScaleX(2f, 0.5f).SetRelative();
        Frames(6, Step);
        Near(new Vector3(2, 3, 4), t.position);
        Near(new Vector3(3, 1, 1), t.localScale);
    }

    [Fact]
    public void Independent_tweens_run_on_real_time_while_the_game_is_all_but_stopped()
    {
        // Slowed almost to a halt but not to zero, so the game-time tween still runs, about 0.0001
        // of its way in 11 frames.
        Time.timeScale = 0.0001f;
        var real = NewTransform("Real");
        var game = NewTransform("Game");
        bool done = false;
        real.DOMoveX(1, 1f).SetUpdate(true).OnComplete(() => done = true);
        game.DOMoveX(1, 1f).SetEase(Ease.Linear);
        // Real time is set on the sequence and not on the tween inside it, which must follow. The
        // parts add up to 1 s, within the 1.1 s run below.
        var seq = DOTween.Sequence().AppendInterval(0.5f).Append(NewTransform("InSequence").DOMoveY(1, 0.5f)).SetUpdate(true);
        Frames(11, Step);
        Assert.True(done);
        Near(1f, real.position.x);
        Assert.True(game.position.x < 0.001f);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Kill_stops_in_place_or_completes_first_and_kills_by_target_or_id_only_what_matches()
    {
        var a = NewTransform("A");
        var b = NewTransform("B");
        var c = NewTransform("C");
        int aDone = 0, bDone = 0, cDone = 0;
        a.DOMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = b.DOMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        c.DOMoveX(10, 1f).SetEase(Ease.Linear).SetId("menu").OnComplete(() => cDone++);
        Frames(3, Step);

        // DOKill returns how many tweens it stopped and leaves the object where it is, at 3 after
        // three frames.
        Assert.Equal(1, a.DOKill());
        // Completing first jumps to the end value and fires OnComplete, so b reaches 10 and counts
        // one.
        tb.Kill(complete: true);
        Frames(3, Step);
        Near(3f, a.position.x);
        Assert.Equal(0, aDone);
        Near(10f, b.position.x);
        Assert.Equal(1, bDone);
        Near(6f, c.position.x);

        // An id that nothing carries kills nothing and is no error.
        Assert.Equal(0, DOTween.Kill("other"));
        Assert.Equal(1, DOTween.Kill("menu", complete: true));
        Near(10f, c.position.x);
        Assert.Equal(1, cDone);
        Assert.Equal(0, DOTween.TotalActiveTweens());

        a.DOMoveY(1, 1f);
        b.DOMoveY(1, 1f);
        // Killed before any frame has run, so neither tween may write a value; a stays at 0 below.
        Assert.Equal(2, DOTween.KillAll());
        Frames(2, Step);
        Assert.Equal(0f, a.position.y);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_carries_on()
    {
        var t = NewTransform();
        var tween = t.DOMoveX(1, 1f).SetEase(Ease.Linear);
        Frames(3, Step);
        tween.Pause();
        Frames(5, Step);
        // The five paused frames do not count: the tween stands at 0.3 and then goes on to 0.5 in
        // two more.
        Near(0.3f, t.position.x);
        Assert.False(tween.IsPlaying());
        tween.Play();
        Frames(2, Step);
        Near(0.5f, t.position.x);
    }

    [Fact]
    public void A_zero_duration_jumps_to_the_end_on_the_next_update_after_any_delay()
    {
        var t = NewTransform();
        int completes = 0;
        t.DOScale(3f, 0f).OnComplete(() => completes++);
        // With a delay of 0.25 s the jump has to wait for the third frame, at 0.3 s.
        t.DOMoveX(5f, 0f).SetDelay(0.25f);
        Frame(Step);
        Near(Vector3.one * 3f, t.localScale);
        Assert.Equal(1, completes);
        Assert.Equal(0f, t.position.x);
        Frames(2, Step);
        Near(5f, t.position.x);
        Frames(2, Step);
        // The finished tween must not complete again on later frames.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.DOMoveX(1, 1f).OnComplete(() => completed = true);
        // The sequence needs 1 + 0.2 = 1.2 s. Its first tween loses its target early, yet the
        // second must still get its turn, so the sequence can end within the 22 frames.
        var seq = DOTween.Sequence().Append(t.DOMoveY(1, 1f)).Append(NewTransform("Other").DOMoveY(1, 0.2f));
        Frames(2, Step);
        Object.Destroy(t.gameObject);
        Frames(20, Step);
        Assert.False(tween.IsActive());
        Assert.False(completed);
        Assert.False(seq.IsActive()); // the rest of the sequence still played out
        // No error or exception may be logged for the tween whose target is gone.
        Assert.Empty(log);
    }

    [Fact]
    public void A_tween_made_during_the_frame_starts_in_that_frame_without_skipping_ahead()
    {
        var host = new GameObject("Host").AddComponent<StartsTweenInUpdate>();
        Frame(Step); // Update makes the tween; the tween phase of the same frame starts it
        Assert.True(host.tweenStarted);
        // Time that passed before the tween existed is not credited to it, so it stands at 0 in
        // its first frame and gains a full step in the next.
        Assert.Equal(0f, host.transform.position.x);
        Frame(Step);
        Near(0.1f, host.transform.position.x);
    }

    private sealed class StartsTweenInUpdate : MonoBehaviour
    {
        public bool tweenStarted;
        private bool made;

        protected override void Update()
        {
            // Update runs each frame; without this guard a new tween would start every time.
            if (made) return;
            made = true;
            transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnStart(() => tweenStarted = true);
        }
    }

    [Fact]
    public void A_tween_restarted_from_its_own_completion_keeps_cycling()
    {
        // A wiggle that waits and wiggles again when it ends, as a button shaker does.
        var t = NewTransform();
        int wiggles = 0;
        void Wiggle(float delay)
        {
            // Four yoyo loops of 0.1 s end back at the starting angle after 0.4 s. The completion
            // callback then makes the next tween on the same target, so the running list must
            // accept additions during callbacks.
            t.DOLocalRotate(new Vector3(0, 0, 15), 0.1f).SetLoops(4, LoopType.Yoyo).SetDelay(delay)
                .OnComplete(() => { wiggles++; Wiggle(1f); });
        }
        Wiggle(0f);
        // Runs 1.9 s: wiggles end at 0.4 s and 1.8 s, and the third waits until 2.8 s.
        Frames(190, 0.01); // 0.4 s of wiggle, 1 s rest, 0.4 s of wiggle, and a bit of the next rest
        Assert.Equal(2, wiggles);
        // The next wiggle is still in its delay but already counts as active, while the finished
        // ones are gone.
        Assert.Equal(1, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void Running_and_remaking_tweens_allocates_nothing_once_warm()
    {
        var targets = new Transform[8];
        for (int i = 0; i < targets.Length; i++) targets[i] = NewTransform("T" + i);
        // These tweens loop without end or last 100 s, so none finishes during the measurement.
        targets[0].DOMove(new Vector3(1, 2, 3), 5f).SetLoops(-1, LoopType.Yoyo);
        targets[1].DOLocalRotate(new Vector3(0, 0, 90), 1f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
        targets[2].DORotateQuaternion(Quaternion.Euler(0, 90, 0), 2f).SetLoops(-1, LoopType.Yoyo);
        targets[3].DOShakePosition(100f, 1f, 10);
        targets[4].DOPunchScale(Vector3.one, 100f);
        DOTween.Sequence().Append(targets[5].DOMoveX(1, 1f)).Join(targets[5].DOScaleY(2, 1f)).AppendInterval(0.5f).SetLoops(-1, LoopType.Yoyo);
        // The other two are killed and made again every frame, as presets do each time they are shown.
        void Remake()
        {
            targets[6].DOKill();
            targets[6].DOScale(2f, 1f).SetDelay(0.1f).SetUpdate(true).SetLoops(3);
            targets[7].DOKill();
            targets[7].DOMoveY(1f, 0.5f).SetEase(Ease.OutBounce);
        }
        // Thirty frames of the same work come first, so that one-time costs such as compiling
        // methods and growing pools fall outside the count.
        for (int i = 0; i < 30; i++) { Remake(); Frame(); }
        // The runtime's own work lands on this thread now and then on a busy machine; tween code that
        // allocates does so in every batch, so the quietest batch is the tweens' own figure.
        long quietest = long.MaxValue;
        // Stops at the first batch that allocates nothing; up to five are tried.
        for (int batch = 0; batch < 5 && quietest > 0; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { Remake(); Frame(); }
            // The counter belongs to the current thread, so allocations on other threads do not
            // disturb it.
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // Five single tweens, one sequence and the two remade ones give 8. The sequence's inner
        // tweens are not counted, and neither are the killed ones.
        Assert.Equal(8, DOTween.TotalPlayingTweens());
    }
}
