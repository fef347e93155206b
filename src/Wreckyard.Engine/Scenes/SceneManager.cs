using System.Diagnostics;

namespace Wreckyard.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Loads catalogued scenes: at once (switching at the start of the next frame) or in the background,
/// built over several frames within a time budget and held at 0.9 until activation is allowed.
/// </summary>
public static class SceneManager
{
    private static SceneData? active;
    private static SceneData persistent = NewPersistent();
    private static SceneData? creationTarget;
    private static string? pendingLoad;
    private static BackgroundLoad? background;
    private static int switchFrame = -1;

    /// <summary>Milliseconds of a frame a background load may spend building.</summary>
    public static double backgroundBudgetMilliseconds { get; set; } = 6;

    /// <summary>When above zero, a background load takes exactly this many builder steps a frame (deterministic runs).</summary>
    public static int backgroundStepsPerFrame { get; set; }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    private static SceneData NewPersistent() => new("DontDestroyOnLoad") { live = true };

    [StaticReset(Order = -90)]
    internal static void ResetStatics()
    {
        active = null;
        persistent = NewPersistent();
        creationTarget = null;
        pendingLoad = null;
        background = null;
        switchFrame = -1;
        backgroundBudgetMilliseconds = 6;
        backgroundStepsPerFrame = 0;
        sceneLoaded = null;
    }

    public static Scene GetActiveScene() => new(active);

    /// <summary>Switches to the named scene at the start of the next frame.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!Known(sceneName)) return;
        pendingLoad = sceneName;
    }

    /// <summary>
    /// The index is the place in the catalogue's order of first registration, so registering a name
    /// again keeps its index.
    /// </summary>
    public static void LoadScene(int sceneBuildIndex)
    {
        var names = SceneCatalog.Names;
        if (sceneBuildIndex < 0 || sceneBuildIndex >= names.Count)
        {
            Debug.LogError($"Scene with build index {sceneBuildIndex} couldn't be loaded: the catalogue has {names.Count} scenes.");
            return;
        }
        LoadScene(names[sceneBuildIndex]);
    }

    /// <summary>
    /// Builds the named scene in the background. An unknown name logs an error and answers an operation
    /// that never completes, so the scene in play simply goes on.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        if (!Known(sceneName)) return op;
        background = new BackgroundLoad(sceneName, SceneCatalog.Get(sceneName)!, op);
        return op;
    }

    /// <summary>Loads a scene right now, outside the frame: for the host's first scene and for tests.</summary>
    public static void LoadSceneImmediate(string sceneName)
    {
        if (!Known(sceneName)) throw new ArgumentException($"Scene '{sceneName}' is not in the scene catalogue");
        // Drops a switch requested earlier, which would otherwise replace this scene at the next
        // activation step.
        pendingLoad = null;
        SwitchTo(Build(sceneName, SceneCatalog.Get(sceneName)!));
        Lifecycle.RunPendingStarts();
    }

    private static bool Known(string sceneName)
    {
        if (SceneCatalog.Contains(sceneName)) return true;
        Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it is not in the scene catalogue. The current scene goes on.");
        return false;
    }

    // ---------- frame phases ----------

    /// <summary>The frame's scene-activation step: a requested switch happens here.</summary>
    internal static void ProcessActivation()
    {
        if (pendingLoad is { } name)
        {
            // Cleared before the switch, so a LoadScene called by a builder, a waking object or a
            // sceneLoaded handler is kept for the next activation step. A requested switch goes
            // first; a finished background scene stays in its slot meanwhile.
            pendingLoad = null;
            SwitchTo(Build(name, SceneCatalog.Get(name)!));
            return;
        }
        if (background is { finished: true } load && load.operation.allowSceneActivation)
        {
            background = null;
            SwitchTo(load.scene);
            // Completed after the switch, so listeners already find the new scene active.
            load.operation.Complete();
        }
    }

    /// <summary>Runs this frame's share of a background build.</summary>
    internal static void ProcessBackgroundLoad()
    {
        var load = background;
        if (load is null || load.finished) return;
        // A frame that has switched scenes has spent its time on that (an unload, a wake, the starts): the
        // build goes on in the next one. Counted steps keep their pace, so a test's frames stay as they were.
        if (backgroundStepsPerFrame == 0 && switchFrame == Time.frameCount) return;
        var clock = Stopwatch.StartNew();
        int steps = 0;
        var previousTarget = creationTarget;
        creationTarget = load.scene;
        try
        {
            using (Lifecycle.SuspendWake())
            {
                while (!load.built)
                {
                    bool more;
                    try { more = load.steps.MoveNext(); }
                    catch (Exception e)
                    {
                        Debug.LogError($"Building scene '{load.scene.name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                        more = false;
                    }
                    // pools of the particle systems this step made, inside the budget rather than after it
                    Rendering.ParticleSystem.PreparePools();
                    if (!more) { load.built = true; break; }
                    load.operation.progress = 0.9f * Math.Clamp(load.steps.Current, 0f, 0.999f);
                    steps++;
                    if (backgroundStepsPerFrame > 0 ? steps >= backgroundStepsPerFrame : clock.Elapsed.TotalMilliseconds >= backgroundBudgetMilliseconds)
                        return;
                }
                // then the scene's colliders and bodies go into its own world, in the same budget
                bool counted = backgroundStepsPerFrame > 0;
                if (Physics.PhysicsWorld.Stage(load.scene, counted ? null : clock, backgroundBudgetMilliseconds))
                {
                    load.finished = true;
                    load.operation.progress = 0.9f;
                }
            }
        }
        finally { creationTarget = previousTarget; }
    }

    // ---------- building and switching ----------

    private static SceneData Build(string name, SceneBuilder builder)
    {
        var scene = new SceneData(name);
        var previousTarget = creationTarget;
        creationTarget = scene;
        try
        {
            using (Lifecycle.SuspendWake())
            {
                try
                {
                    // Runs the builder to its end in one go; the yielded progress has no use here.
                    foreach (var _ in builder()) { }
                }
                catch (Exception e)
                {
                    Debug.LogError($"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
        }
        finally { creationTarget = previousTarget; }
        return scene;
    }

    private static void SwitchTo(SceneData next)
    {
        if (active is not null)
        {
            Unload(active);
            Physics.PhysicsWorld.RetireIfDead();
        }
        active = next;
        switchFrame = Time.frameCount;
        next.live = true;
        Physics.PhysicsWorld.Activate(next);
        FrameStats.Current.NoteSceneSwitch(next.name);
        Time.MarkLevelLoaded();
        Lifecycle.WakePending(next.pendingWake);
        sceneLoaded?.Invoke(new Scene(next), LoadSceneMode.Single);
    }

    /// <summary>
    /// Removes every object, the persistent ones too, and drops a load in flight: the game starts over on a
    /// clean slate (a restart after the store was replaced).
    /// </summary>
    internal static void DestroyEverything()
    {
        pendingLoad = null;
        background = null;
        if (active is not null) Unload(active);
        active = null;
        Unload(persistent);
        persistent = NewPersistent();
    }

    private static void Unload(SceneData scene)
    {
        // ObjectDestroyed takes roots out of this list during the loop, hence the backward walk.
        // The second check covers a destruction that removes several: if destroying index 2 of
        // three leaves one root, index 1 is skipped and index 0 still goes.
        for (int i = scene.roots.Count - 1; i >= 0; i--)
            if (i < scene.roots.Count) Lifecycle.DestroyNow(scene.roots[i]);
        scene.roots.Clear();
        scene.live = false;
    }

    // ---------- membership, called by the lifecycle ----------

    internal static bool IsLive(SceneData? scene) => scene is { live: true };

    /// <summary>What is made now goes into a scene still being built in the background.</summary>
    internal static bool BuildingInBackground => creationTarget is { live: false } && background is not null && ReferenceEquals(creationTarget, background.scene);

    internal static void AdoptNewObject(GameObject go)
    {
        // Every new object starts as a root; ParentChanged takes it off the list once it gets a
        // parent. With no scene at all, an empty live one is made to hold it.
        var scene = creationTarget ?? active ?? (active = new SceneData("Untitled") { live = true });
        go.sceneData = scene;
        scene.roots.Add(go);
    }

    internal static void QueueWake(GameObject go) => (go.sceneData ?? active)?.pendingWake.Add(go);

    internal static void WakeLoadedScenes()
    {
        if (active is { live: true }) Lifecycle.WakePending(active.pendingWake);
        Lifecycle.WakePending(persistent.pendingWake);
    }

    internal static void ParentChanged(GameObject go)
    {
        var parent = go.transform.parent;
        if (parent is null)
        {
            // The search keeps an object that is already a root from being listed twice, which
            // would show it twice in LiveRoots.
            if (go.sceneData is { } s && !s.roots.Contains(go)) s.roots.Add(go);
            return;
        }
        go.sceneData?.roots.Remove(go);
        SetScene(go, parent.gameObject.sceneData);
    }

    internal static void MoveToPersistentScene(GameObject root)
    {
        if (ReferenceEquals(root.sceneData, persistent)) return;
        root.sceneData?.roots.Remove(root);
        SetScene(root, persistent);
        persistent.roots.Add(root);
    }

    /// <summary>
    /// Carries the whole subtree along, since each object holds its own scene reference.
    /// </summary>
    private static void SetScene(GameObject go, SceneData? scene)
    {
        go.sceneData = scene;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].gameObject, scene);
    }

    internal static void ObjectDestroyed(GameObject go)
    {
        // Children are not in the list, so the linear search is spared for them.
        if (go.transform.parent is null) go.sceneData?.roots.Remove(go);
    }

    /// <summary>The scenes that update and draw this frame: the active one, then the persistent one.</summary>
    internal static void LiveRoots(List<GameObject> into)
    {
        into.Clear();
        if (active is { live: true }) into.AddRange(active.roots);
        into.AddRange(persistent.roots);
    }

    private sealed class BackgroundLoad
    {
        public readonly SceneData scene;
        public readonly IEnumerator<float> steps;
        public readonly AsyncOperation operation;
        public bool built, finished;

        /// <summary>
        /// An iterator's body does not start here but at the first MoveNext, when
        /// ProcessBackgroundLoad has set creationTarget to this scene.
        /// </summary>
        public BackgroundLoad(string name, SceneBuilder builder, AsyncOperation operation)
        {
            scene = new SceneData(name);
            steps = builder().GetEnumerator();
            this.operation = operation;
        }
    }
}
