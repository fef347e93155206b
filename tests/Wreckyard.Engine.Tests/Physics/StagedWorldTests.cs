/*
 * Loads one scene in the background behind another and checks which PhysicsWorld is current, which
 * is staged and what each contains. The first test holds the load back with allowSceneActivation,
 * inspects the staged world, then opens the gate and follows the same world object as it becomes
 * current. The second uses plain loads to see when a scene's world is given up and when a kept
 * body holds on to it. Time passes only through Frame and Frames, so each assertion depends on how
 * many frames ran before it.
 */
using System.Collections;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Physics;

using Physics = Wreckyard.Engine.Physics.Physics;

/// <summary>A scene built in the background brings its colliders and bodies into a world of its own that waits for the switch.</summary>
public class StagedWorldTests : EngineTestBase
{
    /// <summary>
    /// Keeps the load operation in a field, so the test can read its progress and open the gate
    /// from outside the coroutine.
    /// </summary>
    private sealed class Loader : MonoBehaviour
    {
        public AsyncOperation? op;

        public IEnumerator Load(string scene)
        {
            op = SceneManager.LoadSceneAsync(scene);
            // Closed in the same call that starts the load, before the first yield, so no frame
            // can switch scenes early.
            op.allowSceneActivation = false;
            while (!op.isDone) yield return null;
        }
    }

    /// <summary>
    /// Builds the scene in four pieces, yielding 0.3, 0.5, 0.6 and 0.7 in turn, so the build can be
    /// spread over frames.
    /// </summary>
    private static IEnumerable<float> Yard()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        yield return 0.3f;
        for (int i = 0; i < 3; i++)
        {
            var crate = new GameObject("Crate" + i);
            // A collider one unit high centred at 0.45 reaches down to -0.05, while the floor's
            // top is at 0. Contact therefore exists from the first step, without any falling.
            crate.transform.position = new Vector3(i * 2f, 0.45f, 0); // already touching the floor
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().mass = 5f;
            crate.AddComponent<ContactLog>();
            yield return 0.5f + i * 0.1f;
        }
    }

    [Fact]
    public void Its_colliders_go_in_during_the_build_nothing_steps_or_is_reported_before_the_switch_and_the_bodies_stay_in_order()
    {
        SceneCatalog.Register("Here", () =>
        {
            var ground = new GameObject("Ground");
            // The top lies at -10. The ray cast from y = 5 ends at -5 and cannot reach it, while
            // the one from y = -5 can, so the two rays tell the two worlds apart.
            ground.transform.position = new Vector3(0, -10.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(5, 1, 5);
            new GameObject("Keeper").AddComponent<Loader>();
        });
        SceneCatalog.Register("Yard", Yard);
        SceneManager.LoadSceneImmediate("Here");
        // One build step a frame makes the load span several frames; the 20 frames below outlast
        // the four yields.
        SceneManager.backgroundStepsPerFrame = 1;
        var loader = GameObject.Find("Keeper")!.GetComponent<Loader>()!;
        // The coroutine has to outlive the scene that made it. The object has no collider or body,
        // so keeping it does not put anything of the old physics world across the switch.
        Object.DontDestroyOnLoad(loader.gameObject);
        loader.StartCoroutine(loader.Load("Yard"));
        Frames(20);

        // A finished load that is held back rests at 0.9 until activation is allowed.
        Assert.Equal(0.9f, loader.op!.progress, 3);
        var live = PhysicsWorld.current!;
        var yard = PhysicsWorld.staged!;
        Assert.NotSame(live, yard);
        Assert.Equal(3, yard.bodies.Count);
        var crates = yard.bodies.ToArray();
        Assert.Equal(new[] { "Crate0", "Crate1", "Crate2" }, crates.Select(b => b.name));
        long stepsBefore = yard.stepCount;
        // the scene in play neither sees the yard nor is seen by it
        Assert.False(Physics.Raycast(new Vector3(2, 5, 0), Vector3.down, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, -5, 0), Vector3.down, 10f));
        Frames(20);
        // Twenty more frames in the live scene leave the count alone, so waiting longer does not
        // advance the staged bodies.
        Assert.Equal(stepsBefore, yard.stepCount);
        var logs = crates.Select(b => b.GetComponent<ContactLog>()!).ToArray();
        Assert.All(logs, l => Assert.Empty(l.events));

        loader.op.allowSceneActivation = true;
        Frame();
        Assert.Equal("Yard", SceneManager.GetActiveScene().name);
        Assert.Same(yard, PhysicsWorld.current);
        Assert.InRange(yard.stepCount - stepsBefore, 1, 2); // the switch frame's step is its first
        // The exact list shows that the contact is reported once, on the first step after the
        // switch. The same check after three more frames shows that it is not entered again.
        Assert.All(logs, l => Assert.Equal(new[] { "enter:Floor" }, l.events));
        Frames(3);
        Assert.Equal(crates, PhysicsWorld.current!.bodies);
        Assert.All(logs, l => Assert.Equal(new[] { "enter:Floor" }, l.events));
        // Crates stand at x = 0, 2 and 4, so this ray must meet the second one.
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), Vector3.down, out var hit, 10f));
        Assert.Equal("Crate1", hit.collider.name);
        Assert.False(Physics.Raycast(new Vector3(0, -5, 0), Vector3.down, 10f)); // the old scene's world is gone
    }

    [Fact]
    public void Leaving_a_scene_drops_its_world_whole_unless_something_kept_across_the_switch_is_in_it()
    {
        SceneCatalog.Register("Arena", () =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            var crate = new GameObject("Crate");
            crate.transform.position = new Vector3(0, 2f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        });
        SceneCatalog.Register("Empty", () => new GameObject("Nothing"));
        SceneManager.LoadSceneImmediate("Arena");
        // The ray at x = 5 misses the crate at the origin and meets the floor, which reaches to x
        // = 10.
        Frames(3);
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), Vector3.down, 10f));

        SceneManager.LoadScene("Empty");
        // LoadScene takes effect during the next frame, so nothing may be asserted about the new
        // scene before it.
        Frame();
        Assert.Null(PhysicsWorld.current);
        Assert.False(Physics.Raycast(new Vector3(5, 5, 0), Vector3.down, 10f));

        SceneManager.LoadScene("Arena");
        Frame();
        var kept = new GameObject("Kept");
        // Placed at x = 6 so that the ball stays clear of the ray at x = 5, which is there to test
        // for the floor.
        kept.transform.position = new Vector3(6, 3f, 0);
        kept.AddComponent<SphereCollider>();
        kept.AddComponent<Rigidbody>();
        Object.DontDestroyOnLoad(kept);
        Frames(3);
        var world = PhysicsWorld.current;
        SceneManager.LoadScene("Empty");
        Frames(30);
        Assert.Same(world, PhysicsWorld.current);
        // The arena's own crate has left the surviving world, and the kept ball is its one body.
        Assert.Single(world!.bodies);
        Assert.True(kept.transform.position.y < 2f, $"the kept ball should go on falling, at {kept.transform.position.y}");
        Assert.False(Physics.Raycast(new Vector3(5, 5, 0), Vector3.down, 10f)); // the floor went the usual way
    }
}
