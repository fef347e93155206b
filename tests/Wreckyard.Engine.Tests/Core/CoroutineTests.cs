/*
 * Checks when the engine resumes coroutines and what stops them. Small iterators write labels,
 * frame numbers or tick counts into collections owned by the test, which then runs frames and
 * compares what was written. StartCoroutine runs an iterator at once up to its first yield, so
 * whatever comes before that yield is recorded before a frame has run; the expected counts depend
 * on this.
 */
using System.Collections;

namespace Wreckyard.Engine.Tests.Core;

public class CoroutineTests : EngineTestBase
{
    private sealed class Host : MonoBehaviour { }

    private static Host NewHost(string name = "Host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// The second entry carries the number of the frame that resumed the routine, so a test can
    /// tell how long the wait took.
    /// </summary>
    private static IEnumerator Wait(List<string> into, string label, YieldInstruction? wait)
    {
        into.Add(label + ":start");
        yield return wait;
        into.Add(label + ":" + Time.frameCount);
    }

    [Fact]
    public void Game_time_waits_stall_at_a_tiny_time_scale_while_real_time_waits_run_on()
    {
        var host = NewHost();
        var seen = new List<string>();
        Time.timeScale = 0.0001f;
        host.StartCoroutine(Wait(seen, "game", new WaitForSeconds(1f)));
        host.StartCoroutine(Wait(seen, "real", new WaitForSecondsRealtime(1f)));
        // At this scale 120 frames add just 2 * 0.0001 = 0.0002 s of game time, far from the one
        // second waited for.
        Frames(120); // two seconds of real time
        Assert.Contains(seen, s => s.StartsWith("real:"));
        // The start entry shares the prefix, so it is kept out of the search for a resumed one.
        Assert.DoesNotContain(seen, s => s.StartsWith("game:") && s != "game:start");
        Time.timeScale = 1f;
        // 60 frames make about one second at normal scale; one more leaves room for rounding.
        Frames(61);
        Assert.Contains(seen, s => s.StartsWith("game:") && s != "game:start");
    }

    [Fact]
    public void A_zero_wait_and_a_null_yield_both_wait_exactly_one_frame()
    {
        var host = NewHost();
        var seen = new List<string>();
        Frame();
        int started = Time.frameCount;
        host.StartCoroutine(Wait(seen, "zero", new WaitForSeconds(0f)));
        host.StartCoroutine(Wait(seen, "null", null));
        Assert.Equal(new[] { "zero:start", "null:start" }, seen);
        Frame();
        Assert.Equal(new[] { "zero:start", "null:start", $"zero:{started + 1}", $"null:{started + 1}" }, seen);
    }

    [Fact]
    public void Routines_resume_at_their_points_in_the_frame()
    {
        var order = new List<string>();
        var host = new GameObject("H").AddComponent<OrderProbe>();
        host.order = order;
        host.StartCoroutine(Point(order, "fixed", new WaitForFixedUpdate()));
        host.StartCoroutine(Point(order, "frame", null));
        host.StartCoroutine(Point(order, "end", new WaitForEndOfFrame()));
        // 0.02 s makes exactly one fixed step, so FixedUpdate and the routine waiting for it both
        // run once. Each routine resumes just after the callback that shares its point in the
        // frame.
        Frame(0.02);
        Assert.Equal(new[] { "FixedUpdate", "fixed", "Update", "frame", "LateUpdate", "end" }, order);
    }

    private static IEnumerator Point(List<string> into, string label, YieldInstruction? wait)
    {
        yield return wait;
        into.Add(label);
    }

    private sealed class OrderProbe : MonoBehaviour
    {
        /// <summary>
        /// Assigned only after AddComponent returns, which is why the callbacks check it for null.
        /// </summary>
        public List<string> order = null!;
        protected override void FixedUpdate() => order?.Add("FixedUpdate");
        protected override void Update() => order?.Add("Update");
        protected override void LateUpdate() => order?.Add("LateUpdate");
    }

    [Fact]
    public void Many_instances_of_one_routine_overlap_and_one_can_be_stopped_by_its_handle()
    {
        var host = NewHost();
        var ticks = new int[3];
        var handles = new Coroutine[3];
        for (int i = 0; i < 3; i++) handles[i] = host.StartCoroutine(Counter(ticks, i));
        Frames(3);
        host.StopCoroutine(handles[1]);
        Frames(3);
        // The routines left running reach 1 + 6 = 7 ticks and the stopped one 1 + 3 = 4.
        Assert.Equal(new[] { 6, 3, 6 }, ticks.Select(t => t - 1)); // each counted once at its start too
        Assert.True(handles[1].isDone);
    }

    private static IEnumerator Counter(int[] ticks, int index)
    {
        while (true)
        {
            ticks[index]++;
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_goes_inactive_but_not_when_their_component_is_disabled()
    {
        var a = NewHost("A");
        var b = NewHost("B");
        var ticks = new int[2];
        a.StartCoroutine(Counter(ticks, 0));
        b.StartCoroutine(Counter(ticks, 1));
        a.enabled = false;
        b.gameObject.SetActive(false);
        Frames(5);
        b.gameObject.SetActive(true);
        Frames(5);
        // Disabling the component changes nothing for a: one tick at the start plus ten frames. b
        // keeps its single starting tick, as activating the object again does not revive its
        // routine.
        Assert.Equal(11, ticks[0]);
        Assert.Equal(1, ticks[1]);
    }

    [Fact]
    public void Nested_routines_waits_on_conditions_and_a_fault_inside_a_routine_is_logged()
    {
        var host = NewHost("Nest");
        var seen = new List<string>();
        bool go = false;
        // The lambda reads the variable itself and not a copy, so setting go later releases the
        // wait.
        host.StartCoroutine(Outer(seen, () => go));
        Frames(3);
        Assert.Equal(new[] { "outer", "inner" }, seen);
        go = true;
        Frames(2);
        Assert.Equal(new[] { "outer", "inner", "released", "after" }, seen);

        host.StartCoroutine(Faulty());
        Frames(2);
        Assert.Contains(log, l => l.Contains("'Nest'") && l.Contains("bad routine"));
    }

    private static IEnumerator Outer(List<string> seen, Func<bool> release)
    {
        seen.Add("outer");
        // Yielding an iterator holds Outer until Inner has finished, which puts "after" behind
        // "released".
        yield return Inner(seen, release);
        seen.Add("after");
    }

    private static IEnumerator Inner(List<string> seen, Func<bool> release)
    {
        seen.Add("inner");
        yield return new WaitUntil(release);
        seen.Add("released");
    }

    private static IEnumerator Faulty()
    {
        // The yield moves the throw out of the StartCoroutine call and into a frame, so it is the
        // frame that has to catch and log it.
        yield return null;
        throw new InvalidOperationException("bad routine");
    }
}
