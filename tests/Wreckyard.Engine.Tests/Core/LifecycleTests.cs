/*
 * Checks when components receive their callbacks, when destroyed objects vanish, what name and tag
 * searches return, how templates are built and what a reset of statics restores. A test builds
 * objects, advances the engine with the inherited frame helpers, then compares the entries that
 * Journal components wrote, in order, to one shared static list. Since that list keeps growing, a
 * test clears it wherever earlier entries would blur the next check. Thrower supplies a failing
 * callback, and WakeHold delays waking so that a component can be set up first.
 */
namespace Wreckyard.Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    private static List<string> J => Journal.Entries;

    [Fact]
    public void A_scene_is_built_whole_then_wakes_in_builder_order_then_starts_before_the_first_update()
    {
        // The builder runs during the load below. Its last act is to write "built", so a component
        // that woke inside AddComponent would show up ahead of that entry.
        SceneCatalog.Register("Order", () =>
        {
            new GameObject("A").AddComponent<Journal>();
            var b = new GameObject("B");
            b.AddComponent<Journal>();
            var child = new GameObject("B.child");
            child.transform.SetParent(b.transform);
            child.AddComponent<Journal>();
            J.Add("built");
        });
        SceneManager.LoadSceneImmediate("Order");
        Assert.Equal(new[] { "built", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "B.child.Awake", "B.child.OnEnable", "A.Start", "B.Start", "B.child.Start" }, J);
        // The load has already run Start, so after this clear a second Start would show up as an
        // extra entry.
        J.Clear();
        Frame(0.02); // exactly one fixed step
        // A phase finishes on the three objects before the next begins: no Update comes between
        // two FixedUpdates.
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "B.child.FixedUpdate", "A.Update", "B.Update", "B.child.Update", "A.LateUpdate", "B.LateUpdate", "B.child.LateUpdate" }, J);
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("X");
        go.AddComponent<Journal>();
        // With no hold on waking, AddComponent itself runs Awake and OnEnable; Start waits for the
        // next frame.
        Assert.Equal(new[] { "X.Awake", "X.OnEnable" }, J);
        Frame(0.001); // far shorter than a fixed step: no FixedUpdate
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate" }, J);
    }

    [Fact]
    public void Disabled_components_awake_but_get_no_enable_start_or_update_until_enabled()
    {
        GameObject go;
        // The hold has to cover both the add and the disabling. Without it AddComponent would wake
        // the component while still enabled, and X.OnEnable would be in the journal before the
        // flag could be cleared.
        using (new WakeHold())
        {
            go = new GameObject("X");
            go.AddComponent<Journal>().enabled = false;
        }
        Frame(0.001);
        Assert.Equal(new[] { "X.Awake" }, J);
        // Enabling brings the OnEnable and Start that were held back, but no second Awake.
        go.GetComponent<Journal>()!.enabled = true;
        Frame(0.001);
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate" }, J);
    }

    [Fact]
    public void Activation_runs_down_the_hierarchy_and_deactivating_restarts_the_enable_cycle_but_not_start()
    {
        var parent = new GameObject("P");
        // Deactivated before any component is added, so both AddComponent calls below leave the
        // journal empty, the child's through its parent.
        parent.SetActive(false);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<Journal>();
        child.AddComponent<Journal>();
        Assert.Empty(J);
        // The child's own flag stays true; only the state inherited from the parent makes it
        // inactive.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable" }, J);
        Frame(0.001);
        // Drops the first Start and Update entries, so the final list proves that reactivating
        // brings no second Start.
        J.Clear();

        parent.SetActive(false);
        // This frame runs while the pair is inactive and adds nothing. The list below also shows
        // the directions: disabling goes child first, enabling parent first.
        Frame(0.001);
        parent.SetActive(true);
        Frame(0.001);
        Assert.Equal(new[] { "C.OnDisable", "P.OnDisable", "P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, J);
    }

    [Fact]
    public void Destroyed_objects_go_at_the_end_of_the_frame_and_then_compare_equal_to_null()
    {
        var go = new GameObject("X");
        var j = go.AddComponent<Journal>();
        Frame(0.001);
        J.Clear();
        Object.Destroy(go);
        // Destroy only schedules the removal. Both variables keep their references afterwards, so
        // the checks use == and the bool conversion, which the engine answers, and not
        // Assert.Null, which looks at the bare reference.
        Assert.True(go != null);
        Assert.True((bool)j);
        Frame(0.001);
        Assert.True(go == null);
        Assert.True(j == null);
        Assert.False((bool)go);
        Assert.Null(GameObject.Find("X"));
        // The doomed object still gets its Update and LateUpdate in this frame, before OnDisable
        // and OnDestroy.
        Assert.Equal(new[] { "X.Update", "X.LateUpdate", "X.OnDisable", "X.OnDestroy" }, J.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_game_time_and_a_destroyed_component_leaves_its_object()
    {
        var go = new GameObject("X");
        var j = go.AddComponent<Journal>();
        Object.Destroy(go, 0.5f);
        // The counts bracket the delay for frames of about 1/60 s: 29 frames make 0.483 s, still
        // short of 0.5 s, and 31 make 0.517 s.
        Frames(29);
        Assert.True(go != null);
        Frames(2);
        Assert.True(go == null);

        var other = new GameObject("Y");
        var jy = other.AddComponent<Journal>();
        Object.Destroy(jy);
        Frame();
        Assert.True(jy == null);
        Assert.True(other != null);
        Assert.Null(other.GetComponent<Journal>());
    }

    [Fact]
    public void A_fault_in_one_callback_is_logged_with_its_names_and_the_frame_goes_on()
    {
        // Created first, so its Update throws before Good has its turn.
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Journal>();
        Frame(0.001);
        Assert.Contains(log, l => l.Contains("Thrower.Update") && l.Contains("'Bad'") && l.Contains("boom"));
        Assert.Contains("Good.Update", J);
        Assert.Contains("Good.LateUpdate", J);
    }

    [Fact]
    public void Find_and_tag_searches_see_active_objects_only_and_fill_a_list_without_allocating()
    {
        var a = new GameObject("A") { tag = "Enemy" };
        var b = new GameObject("B") { tag = "Enemy" };
        var c = new GameObject("C") { tag = "Enemy" };
        c.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        // Room for 8 spares the list from growing. The search must also replace the old contents:
        // appending two objects on each of the 100 calls below would force the list to grow and
        // fail the allocation check.
        var list = new List<GameObject>(8);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy", list));
        Assert.Equal(new[] { a, b }, list);
        Assert.Null(GameObject.Find("C"));
        Assert.Same(c, GameObject.Find("C", includeInactive: true));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) GameObject.FindGameObjectsWithTag("Enemy", list);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        a.tag = "Player";
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.NotNull(Object.FindObjectOfType<Transform>());
    }

    [Fact]
    public void Tag_searches_keep_creation_order_while_objects_leave_a_tag_and_come_back_to_it()
    {
        var enemies = new List<GameObject>();
        for (int i = 0; i < 40; i++) enemies.Add(new GameObject("E" + i) { tag = "Enemy" });
        // enough leave from the middle for their places to be swept up on the way
        for (int i = 1; i < 39; i += 2) Object.DestroyImmediate(enemies[i]);
        // Now the 20 even-numbered objects are left, E0 to E38.
        Object.DestroyImmediate(enemies[39]);
        enemies[0].tag = "Player";
        enemies[0].tag = "Enemy";
        enemies[2].tag = "Player";
        // Created before E4 leaves and returns, yet expected after it: a place follows the time of
        // creation, not of tagging.
        var late = new GameObject("Late") { tag = "Enemy" };
        enemies[4].tag = "Player";
        enemies[4].tag = "Enemy";
        enemies[6].tag = "Player";
        enemies[6].tag = "Enemy";
        enemies[6].tag = "Player";

        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Enemy", found);
        var expected = new List<GameObject>();
        // E2 and E6 end up as Player, which leaves E0, E4, E8 and so on to E38, then Late: 19
        // objects.
        for (int i = 0; i < 39; i += 2) if (i != 2 && i != 6) expected.Add(enemies[i]);
        expected.Add(late);
        Assert.Equal(expected, found);
        Assert.Same(enemies[0], GameObject.FindWithTag("Enemy"));
        Assert.Same(enemies[2], GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void A_template_builds_a_fresh_hierarchy_named_without_suffix_that_wakes_after_it_is_whole()
    {
        var template = new Prefab("Car", root =>
        {
            root.AddComponent<Journal>();
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(root.transform, false);
            wheel.transform.localPosition = new Vector3(1, 0, 0);
            wheel.AddComponent<Journal>();
            J.Add("built");
        });
        var parent = new GameObject("Arena");
        parent.transform.position = new Vector3(10, 0, 0);
        var car = Object.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Euler(0, 90, 0), parent.transform);
        var second = Object.Instantiate(template);

        Assert.Equal("Car", car.name);
        Assert.Equal("Car", second.name);
        Assert.Same(parent.transform, car.transform.parent);
        // The position passed in is a world position: the parent at x = 10 does not shift it.
        Assert.Equal(new Vector3(0, 0, 5), car.transform.position);
        Assert.Equal("Wheel", car.transform.GetChild(0).name);
        // The turn of 90° about y takes the wheel's local (1, 0, 0) to (0, 0, -1), so from the car
        // at z = 5 it lands at z = 4.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), car.transform.GetChild(0).position) < 1e-4f);
        Assert.Equal(new[] { "built", "Car.Awake", "Car.OnEnable", "Wheel.Awake", "Wheel.OnEnable", "built", "Car.Awake", "Car.OnEnable", "Wheel.Awake", "Wheel.OnEnable" }, J);
    }

    [Fact]
    public void A_reset_returns_engine_statics_to_their_start_values()
    {
        // Each static is moved off its start value first, or the checks after the reset would
        // prove nothing.
        Time.timeScale = 0.5f;
        new GameObject("Leftover") { tag = "Enemy" };
        Frames(3);
        Random.InitState(99);
        float drawn = Random.value;

        StaticResetRegistry.ResetAll();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("Leftover"));
        // The same seed must give the same first draw on both sides of the reset.
        Random.InitState(99);
        Assert.Equal(drawn, Random.value);
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>Holds waking the way a scene build does, to set up components before they wake.</summary>
    private readonly struct WakeHold : IDisposable
    {
        /// <summary>
        /// Set only by the constructor, so a hold must be made with new: a default value has no
        /// scope, and Dispose would throw.
        /// </summary>
        private readonly IDisposable scope;
        public WakeHold() => scope = Lifecycle.SuspendWake();
        public void Dispose() => scope.Dispose();
    }
}
