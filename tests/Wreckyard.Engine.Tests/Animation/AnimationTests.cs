/*
 * Tests the Animation component by building clips in code, stepping frames of a known length and
 * checking poses, calls and log lines. The base class supplies the frame stepping and the captured
 * log. Most expected values follow from straight-line interpolation between keys at the clip time
 * reached, so changing a step count or a key time means working them out again.
 */
using Wreckyard.Engine.Tests.Core;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Engine.Tests.Animation;

public class AnimationTests : EngineTestBase
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up without rounding: eight of them
    /// make exactly 1 s, and an event at 1.0 falls on a frame.
    /// </summary>
    private const double Step = 0.125;

    /// <summary>Receives the clips' calls by name, as a scene script would.</summary>
    private sealed class LockScript : MonoBehaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// A bare counter, because the allocation test calls Tick while measuring; the methods that
        /// build strings would spoil its count.
        /// </summary>
        public int ticks;
        private void Tick() => ticks++;
        private void OnLockOpened() => calls.Add($"opened@{Time.time:0.###}");
        private void Say(string word) => calls.Add("say " + word);
        private void Count(int n) => calls.Add("count " + n);
        public void Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>A lock object with a Lock and a Glow child, an Animation and a receiver of calls.</summary>
    private static (GameObject root, Engine.Animation anim, LockScript script) NewLock(AnimationClip clip, bool playAutomatically = false)
    {
        var root = new GameObject("LockButton");
        new GameObject("Lock").transform.SetParent(root.transform, false);
        var glow = new GameObject("Glow");
        glow.transform.SetParent(root.transform, false);
        // Starts hidden so that a clip's Active track has a visible change to make.
        glow.SetActive(false);
        var script = root.AddComponent<LockScript>();
        var anim = root.AddComponent<Engine.Animation>();
        anim.playAutomatically = playAutomatically;
        anim.clip = clip;
        return (root, anim, script);
    }

    /// <summary>
    /// The two events at 1.0 s check that calls at the same time keep the order they were added in.
    /// The one at 1.2 s sits on the clip's very end, which a 0.125 s step jumps over, from 1.125 to
    /// 1.25.
    /// </summary>
    private static AnimationClip LockOpen() => AnimationClip.Build("LockOpen", 1.2f)
        .Scale("Lock", (0f, Vector3.one), (0.6f, Vector3.one * 1.3f), (1.2f, Vector3.zero))
        .Rotation("Lock", (0f, Vector3.zero), (1.2f, new Vector3(0, 0, 90)))
        .Active("Glow", 0.5f, true)
        .Event(1.0f, "OnLockOpened")
        .Event(1.0f, "Say", "click")
        .Event(1.2f, "Count", 3);

    [Fact]
    public void A_clip_moves_its_tracks_switches_objects_and_calls_methods_on_time_then_holds_its_end()
    {
        var (root, anim, script) = NewLock(LockOpen());
        var lockT = root.transform.Find("Lock")!;
        var glow = root.transform.Find("Glow")!.gameObject;
        Frame(Step);
        Assert.True(anim.Play("LockOpen"));
        Frames(2, Step); // 0.25 s
        // 0.25 s of the 0.6 s rise from 1 to 1.3: 1 + 0.3 × 0.25 / 0.6 = 1.125.
        Assert.Equal(1.125f, lockT.localScale.x, 3);
        Assert.False(glow.activeSelf);
        Frames(2, Step); // 0.5 s: the glow comes on
        Assert.True(glow.activeSelf);
        Assert.True(anim.IsPlaying("LockOpen"));
        Frames(4, Step); // 1.0 s
        Assert.Equal(new[] { "opened@1.125", "say click" }, script.calls);
        // Reaches 1.5 s, past the 1.2 s end. The last call must still come, once, and the final
        // pose must stay.
        Frames(4, Step); // past the end
        Assert.Equal(new[] { "opened@1.125", "say click", "count 3" }, script.calls);
        Assert.False(anim.isPlaying);
        Assert.Equal(Vector3.zero, lockT.localScale);
        Assert.Equal(90f, lockT.localEulerAngles.z, 2);
        Assert.Empty(log);
    }

    /// <summary>
    /// The box slides from 0 to 10 in 1 s. At 1.25 s a loop is 0.25 s into its second round (2.5),
    /// a ping-pong is 0.25 s into its way back (7.5), and the other two hold 10. Loop and ping-pong
    /// pass the middle at 0.5, 1.5 and 2.5 s, hence three calls.
    /// </summary>
    public static TheoryData<WrapMode, float, bool, int> WrapCases => new()
    {
        // wrap mode, value 1.25 s in, still playing after 2.625 s, calls at 0.5 s of the clip by then
        { WrapMode.Once, 10f, false, 1 },
        { WrapMode.Loop, 2.5f, true, 3 },
        { WrapMode.PingPong, 7.5f, true, 3 },
        { WrapMode.ClampForever, 10f, true, 1 },
    };

    [Theory, MemberData(nameof(WrapCases))]
    public void Wrap_modes_stop_loop_bounce_or_hold(WrapMode wrap, float atOneAndAQuarter, bool playing, int calls)
    {
        var box = new GameObject("Box");
        int hits = 0;
        var clip = AnimationClip.Build("Slide", 1f).Position("", (0f, Vector3.zero), (1f, new Vector3(10, 0, 0)))
            .Event(0.5f, () => hits++).Wrap(wrap);
        var anim = box.AddComponent<Engine.Animation>();
        anim.clip = clip; // plays by itself when the object wakes
        Frames(10, Step);
        Assert.Equal(atOneAndAQuarter, box.transform.localPosition.x, 3);
        // 21 frames in all, 2.625 s: just beyond the third pass at 2.5 s.
        Frames(11, Step);
        Assert.Equal(playing, anim.isPlaying);
        Assert.Equal(calls, hits);
    }

    [Fact]
    public void Shown_means_playing_hidden_means_stopped_and_a_clip_may_hide_its_own_object()
    {
        // A stat panel that pops up and hides itself at the end of its clip.
        var panel = new GameObject("Panel");
        var clip = AnimationClip.Build("air time anim reverse", 1f)
            .Scale("", (0f, 0f), (0.5f, 1f))
            .Active("", 1f, false);
        var anim = panel.AddComponent<Engine.Animation>();
        anim.clip = clip;
        Assert.Equal(Vector3.zero, panel.transform.localScale); // the first pose shows at once
        // 0.625 s: the scale track ended at 0.5 s and holds 1 while the clip runs on to its hiding
        // key at 1 s.
        Frames(5, Step);
        Assert.True(anim.isPlaying);
        Assert.Equal(1f, panel.transform.localScale.x, 3);
        Frames(4, Step);
        Assert.False(panel.activeSelf);
        Assert.False(anim.isPlaying);

        panel.SetActive(true); // shown again: plays again from the start
        Assert.True(anim.IsPlaying("air time anim reverse"));
        Assert.Equal(0f, anim["air time anim reverse"]!.time);
        // 0.25 s into the 0.5 s rise gives half scale, which shows that the replay did not carry
        // on from the old end pose.
        Frames(2, Step);
        Assert.Equal(0.5f, panel.transform.localScale.x, 3);
        panel.SetActive(false);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Play_by_name_stops_the_others_and_state_speed_and_time_are_the_clips_own()
    {
        var box = new GameObject("Box");
        var anim = box.AddComponent<Engine.Animation>();
        anim.playAutomatically = false;
        anim.AddClip(AnimationClip.Build("Up", 1f).Position("", (0f, Vector3.zero), (1f, Vector3.up)));
        anim.AddClip(AnimationClip.Build("Grow", 1f).Scale("", (0f, 1f), (1f, 3f)));
        Assert.False(anim.Play()); // no default clip
        Assert.False(anim.Play("Missing"));
        // One line for each of the two refused calls to Play.
        Assert.Equal(2, log.Count);
        Frame(Step);
        anim.Play("Up");
        Frames(2, Step);
        // Speed belongs to this clip's state: 0.25 s of frames moves Grow by 0.5 s, so its scale
        // is 1 + 2 × 0.5 = 2. Up, at normal speed, had covered 0.25.
        anim["Grow"]!.speed = 2f;
        anim.Play("Grow");
        Assert.False(anim.IsPlaying("Up"));
        Frames(2, Step);
        Assert.Equal(0.25f, box.transform.localPosition.y, 3); // where Up was stopped
        Assert.Equal(2f, box.transform.localScale.x, 3);       // half way at twice the speed
        Assert.Equal(0.5f, anim["Grow"]!.time, 3);
        anim["Grow"]!.normalizedTime = 0.75f;
        // Applies the pose for the time just set without running a frame: 1 + 2 × 0.75 = 2.5.
        anim.Sample();
        Assert.Equal(2.5f, box.transform.localScale.x, 3);
    }

    [Fact]
    public void Calls_without_a_receiver_are_reported_once_and_a_failing_call_does_not_stop_the_clip()
    {
        var box = new GameObject("Box");
        box.AddComponent<LockScript>();
        int after = 0;
        var anim = box.AddComponent<Engine.Animation>();
        anim.clip = AnimationClip.Build("Faulty", 0.5f)
            .Event(0.1f, "NoSuchMethod").Event(0.2f, "Explode").Event(0.3f, () => after++).Wrap(WrapMode.Loop);
        // 1.375 s of a 0.5 s loop. The missing method comes up at 0.1, 0.6 and 1.1 s yet is logged
        // once; the last event, after the throwing one in each round, still runs at 0.3, 0.8 and
        // 1.3 s.
        Frames(11, Step); // more than two rounds
        Assert.Single(log, l => l.Contains("NoSuchMethod") && l.Contains("no receiver"));
        Assert.Contains(log, l => l.Contains("boom") && l.Contains("Explode"));
        Assert.Equal(3, after);
    }

    [Fact]
    public void Playing_clips_allocate_nothing_per_frame()
    {
        var (_, anim, script) = NewLock(AnimationClip.Build("Spin", 1f)
            .Scale("Lock", (0f, Vector3.one), (0.6f, Vector3.one * 1.3f), (1f, Vector3.zero))
            .Rotation("Lock", (0f, Vector3.zero), (1f, new Vector3(0, 0, 90)))
            .Active("Glow", 0.5f, true).Active("Glow", 0.9f, false)
            .Event(0.7f, "Tick").Wrap(WrapMode.Loop), playAutomatically: true);
        var box = new GameObject("Box");
        var bounce = box.AddComponent<Engine.Animation>();
        int ticks = 0;
        bounce.clip = AnimationClip.Build("Bounce", 0.5f).Position("", (0f, Vector3.zero), (0.5f, Vector3.up))
            .Event(0.25f, () => ticks++).Wrap(WrapMode.PingPong);
        var animator = new GameObject("Door").AddComponent<Animator>();
        animator.AddState("Swing", AnimationClip.Build("Swing", 0.4f).Rotation("", (0f, Vector3.zero), (0.4f, new Vector3(0, 90, 0))).Wrap(WrapMode.Loop));
        // Warm-up: whatever is allocated once, on first use, has to happen before the count is
        // taken.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // Exactly zero, on this thread only, so one small allocation in any of the three players
        // fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(anim.isPlaying && bounce.isPlaying && animator.isPlaying);
        // Guards against an empty pass: zero bytes would prove nothing if the clips had stopped or
        // their events had not fired.
        Assert.True(script.ticks > 3 && ticks > 10);
    }

    [Fact]
    public void Ui_tracks_slide_fade_and_tint_the_elements_on_their_paths_with_an_ease_if_given()
    {
        var dialog = GameObject.WithTransform<RectTransform>("Dialog");
        dialog.AddComponent<CanvasGroup>();
        var title = GameObject.WithTransform<RectTransform>("Title");
        title.transform.SetParent(dialog.transform, false);
        var image = title.AddComponent<Image>();
        image.color = new Color(1f, 0f, 0f, 1f);
        var anim = dialog.AddComponent<Engine.Animation>();
        anim.clip = AnimationClip.Build("Open", 1f)
            .CanvasAlpha("", (0f, 0f), (1f, 1f))
            .AnchoredPosition("Title", (0f, new Vector2(0, -100)), (1f, Vector2.zero)).Eased(Ease.OutQuad)
            .ImageAlpha("Title", (0f, 0f), (0.5f, 1f))
            .ImageColor("Missing", (0f, Color.white));
        // 0.5 s, half of the clip. The alpha has no ease and reads 0.5, while OutQuad has covered
        // 1 − 0.5² = 0.75 of the way from -100 to 0, leaving -25. The ease therefore applies to
        // the position track alone.
        Frames(4, Step);
        Assert.Equal(0.5f, dialog.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(-25f, ((RectTransform)title.transform).anchoredPosition.y, 2);
        // The fade is complete at 0.5 s and must leave the red as it was, since an alpha track
        // writes no other channel.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.color);
        // A path that finds no object is reported once, not on each of the four frames, and the
        // other tracks keep playing.
        Assert.Single(log, l => l.Contains("Missing"));
    }
}
