/*
 * Checks how SceneManager swaps scenes built from code registered in SceneCatalog. A catalogue
 * entry is either a plain action or an iterator whose steps a background load spreads over frames.
 * Each test registers its scenes, enters the first with LoadSceneImmediate, requests another, then
 * advances frames and looks at which objects can be found. Journal.Entries supplies the order in
 * which lifecycle methods ran.
 */
using System.Collections;

namespace Wreckyard.Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    /// <summary>
    /// Builds one object per step and yields the fraction done, so six chunks yield 1/6, 2/6 and so
    /// on up to 1. Being an iterator, it creates nothing until the loader advances it.
    /// </summary>
    private static IEnumerable<float> BigScene(string marker, int chunks)
    {
        for (int i = 0; i < chunks; i++)
        {
            new GameObject($"{marker}{i}").AddComponent<Journal>();
            yield return (i + 1f) / chunks;
        }
    }

    private sealed class Loader : MonoBehaviour
    {
        public AsyncOperation? op;
        public readonly List<float> progress = new();

        /// <summary>
        /// Samples progress once per frame until the operation is done. Activation is refused
        /// before the first yield, so the load can't switch scenes until the test allows it.
        /// </summary>
        public IEnumerator Load(string scene)
        {
            op = SceneManager.LoadSceneAsync(scene);
            op.allowSceneActivation = false;
            while (!op.isDone)
            {
                progress.Add(op.progress);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_background_load_builds_over_several_frames_holds_at_point_nine_and_switches_when_let_in()
    {
        SceneCatalog.Register("First", () => { new GameObject("Old"); new GameObject("Keeper").AddComponent<Loader>(); });
        SceneCatalog.Register("Second", () => BigScene("New", 6));
        SceneManager.LoadSceneImmediate("First");
        SceneManager.backgroundStepsPerFrame = 2;
        var loader = GameObject.Find("Keeper")!.GetComponent<Loader>()!;
        // The loader runs the coroutine and holds the operation, so it has to outlive the First
        // scene that created it.
        Object.DontDestroyOnLoad(loader.gameObject);
        loader.StartCoroutine(loader.Load("Second"));

        // Six chunks at two steps a frame fit well within ten frames, so by now only the
        // activation flag holds the load back.
        Frames(10);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Old"));
        Assert.Null(GameObject.Find("New0")); // built, but not in play yet
        Assert.Empty(Journal.Entries);
        Assert.Equal(0.9f, loader.op!.progress, 3);
        Assert.True(loader.progress.Distinct().Count() >= 3, "progress should climb over several frames");

        loader.op.allowSceneActivation = true;
        Frames(2);
        Assert.True(loader.op.isDone);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("Old"));
        Assert.NotNull(GameObject.Find("Keeper"));
        // New0 gets both Awake and OnEnable before New1 wakes: activation goes object by object,
        // not callback by callback.
        Assert.Equal(new[] { "New0.Awake", "New0.OnEnable", "New1.Awake" }, Journal.Entries.Take(3));
    }

    [Fact]
    public void An_unknown_scene_name_logs_a_clear_error_and_the_current_scene_goes_on()
    {
        SceneCatalog.Register("Here", () => new GameObject("Still").AddComponent<Journal>());
        SceneManager.LoadSceneImmediate("Here");
        SceneManager.LoadScene("ModeSelection");
        var op = SceneManager.LoadSceneAsync("ModeSelection");
        Frames(5);
        Assert.False(op.isDone);
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Still"));
        Assert.Contains(log, l => l.Contains("'ModeSelection'") && l.Contains("not in the scene catalogue"));
        Assert.Contains("Still.Update", Journal.Entries);
    }

    [Fact]
    public void LoadScene_switches_at_the_next_frame_and_persistent_objects_survive_it()
    {
        SceneCatalog.Register("A", () => new GameObject("InA"));
        SceneCatalog.Register("B", () => new GameObject("InB"));
        SceneManager.LoadSceneImmediate("A");
        var keeper = new GameObject("Manager");
        Object.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("B");
        // LoadScene only queues the switch, so the old scene is still active until a frame runs.
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Frame();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("InA"));
        Assert.NotNull(GameObject.Find("InB"));
        Assert.True(keeper != null);
    }
}
