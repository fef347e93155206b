/*
 * Moves objects and components from creation to removal, recording each stage in flags on them:
 * wakePending, awakened, enableState, started, destroyRequested and isDestroyed. Register and
 * ComponentAdded list a newcomer and wake it at once, or leave it queued while a WakeScope is open
 * or its scene is not live. Waking leads to SyncEnabled, which turns enableState and queues the
 * first Start; the Walk methods pass over a behaviour until RunPendingStarts has started it.
 * Destroy requests gather until ProcessDestroyQueue, which removes the objects and then compacts
 * the shared lists. TagIndex keeps its own lists, ordered by creationOrder, and leans on
 * IsFindable for its searches.
 */
namespace Wreckyard.Engine;

/// <summary>
/// The engine's bookkeeping of every live object and component: waking in creation order, enable cycles,
/// Start before the first Update, the callback lists the frame walks, and end-of-frame destruction.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Raised before it is handed out, so the first number is 1. ResetStatics leaves it running, so
    /// a later run does not reuse numbers.
    /// </summary>
    private static long nextCreationOrder;

    /// <summary>While above zero, newly activated objects wait for the wake pass (a scene or template being built).</summary>
    private static int wakeSuspension;

    private static readonly List<GameObject> liveObjects = new(1024);
    private static readonly List<Component> liveComponents = new(4096);
    internal static readonly List<MonoBehaviour> updaters = new(1024);
    internal static readonly List<MonoBehaviour> fixedUpdaters = new(256);
    internal static readonly List<MonoBehaviour> lateUpdaters = new(256);
    internal static readonly List<MonoBehaviour> guiPainters = new(64);
    /// <summary>
    /// Swapped with startWork on each pass, so Starts can queue more behaviours without touching
    /// the list being walked, and neither list is reallocated.
    /// </summary>
    private static List<MonoBehaviour> pendingStart = new(256);
    private static List<MonoBehaviour> startWork = new(256);
    private static readonly List<Object> destroyQueue = new(64);
    /// <summary>
    /// Due times are on the Time.timeAsDouble scale. An entry here has not set destroyRequested
    /// yet, so its target goes on working normally until it is due.
    /// </summary>
    private static readonly List<(Object target, double time)> delayedDestroys = new(16);
    private static bool listsNeedCompaction;

    internal static readonly TagIndex Tags = new();

    /// <summary>
    /// Hands out the list itself, not a copy. Destroyed entries stay in it until Compact runs, so
    /// readers must check isDestroyed.
    /// </summary>
    internal static List<Component> AllComponents => liveComponents;
    internal static List<GameObject> AllObjects => liveObjects;

    internal static long NextCreationOrder() => ++nextCreationOrder;

    [StaticReset(Order = -100)]
    internal static void ResetStatics()
    {
        // Tear down whatever a previous run left, without callbacks: the next run starts from nothing.
        foreach (var go in liveObjects) go.isDestroyed = true;
        foreach (var c in liveComponents) c.isDestroyed = true;
        liveObjects.Clear(); liveComponents.Clear();
        updaters.Clear(); fixedUpdaters.Clear(); lateUpdaters.Clear(); guiPainters.Clear();
        pendingStart.Clear(); startWork.Clear(); destroyQueue.Clear(); delayedDestroys.Clear();
        Tags.Clear();
        // Starting from zero matters: a count left above it would keep every new object waiting
        // for a wake pass.
        wakeSuspension = 0;
        listsNeedCompaction = false;
    }

    // ---------- creation ----------

    internal static void Register(GameObject go)
    {
        liveObjects.Add(go);
        liveComponents.Add(go.transform);
        // Sorted in by creationOrder, so the object must have its number and tag before it is
        // registered.
        Tags.Add(go, go.tag);
        SceneManager.AdoptNewObject(go);
        // A new root is active unless it joins a scene still being built; its wake follows the scene's rule.
        UpdateHierarchyActive(go, parentActive: true);
    }

    /// <summary>
    /// Callbacks are registered even when the object cannot wake yet; the walks skip the behaviour
    /// until enableState and started are set. If the object is inactive or pending, the component
    /// wakes later through WakeObject, which reads the object's own component list.
    /// </summary>
    internal static void ComponentAdded(GameObject go, Component component)
    {
        liveComponents.Add(component);
        component.OnAttached();
        if (component is MonoBehaviour mb) RegisterCallbacks(mb);
        if (!go.hierarchyActive || go.wakePending) return;
        Wake(component);
    }

    private static void RegisterCallbacks(MonoBehaviour mb)
    {
        // The flags are looked up by type, and a behaviour joins only the lists of callbacks it
        // has, so a frame spends nothing on empty ones. Joining order is calling order.
        mb.callbacks = MonoBehaviour.CallbacksOf(mb.GetType());
        if ((mb.callbacks & MonoBehaviour.Callbacks.Update) != 0) updaters.Add(mb);
        if ((mb.callbacks & MonoBehaviour.Callbacks.FixedUpdate) != 0) fixedUpdaters.Add(mb);
        if ((mb.callbacks & MonoBehaviour.Callbacks.LateUpdate) != 0) lateUpdaters.Add(mb);
        if ((mb.callbacks & MonoBehaviour.Callbacks.OnGUI) != 0) guiPainters.Add(mb);
    }

    /// <summary>Builds inside this scope wait for one wake pass in creation order when it closes.</summary>
    internal static WakeScope SuspendWake() { wakeSuspension++; return new WakeScope(); }

    /// <summary>
    /// Holds no state of its own, so each scope must be disposed exactly once. With two nested
    /// scopes the count goes from 2 to 1 and nothing happens; the outer one takes it to 0 and wakes
    /// everything.
    /// </summary>
    internal readonly struct WakeScope : IDisposable
    {
        public void Dispose()
        {
            if (--wakeSuspension != 0) return;
            Rendering.ParticleSystem.PreparePools();
            SceneManager.WakeLoadedScenes();
        }
    }

    internal static bool WakeSuspended => wakeSuspension > 0;

    /// <summary>Wakes the objects of a scene that were built while waking was held, in the order they were made.</summary>
    internal static void WakePending(List<GameObject> pending)
    {
        // The count is read again on each turn, so objects that an Awake appends to this list are
        // still woken before it is cleared.
        for (int i = 0; i < pending.Count; i++)
        {
            var go = pending[i];
            if (!go.wakePending) continue;
            // Cleared before waking, because SyncEnabled refuses to enable anything on a pending
            // object. It is also cleared for an object that is inactive by now, so that a later
            // activation can wake it.
            go.wakePending = false;
            if (go.isDestroyed || !go.hierarchyActive) continue;
            WakeObject(go);
        }
        pending.Clear();
    }

    private static void WakeObject(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            // Tested before each component, since the Awake or OnEnable of an earlier one may have
            // switched off or destroyed the object.
            if (!go.hierarchyActive || go.isDestroyed) return;
            Wake(list[i]);
        }
    }

    /// <summary>
    /// Serves both the first wake and each reactivation; awakened tells them apart, so Awake runs
    /// once while the active hook runs each time.
    /// </summary>
    private static void Wake(Component c)
    {
        if (c.destroyRequested) return;
        if (!c.awakened)
        {
            // Set before Awake is called, so an Awake that toggles its own object cannot cause a
            // second one.
            c.awakened = true;
            c.OnActiveChanged(true);
            if (c is MonoBehaviour mb) Guard(mb, "Awake", static b => b.CallAwake());
        }
        else c.OnActiveChanged(true);
        // Comes after Awake, and also when Awake threw, as Guard has logged that. A disabled
        // behaviour therefore gets Awake but no OnEnable until it is switched on.
        if (c is Behaviour b2) SyncEnabled(b2);
    }

    // ---------- activation ----------

    internal static void UpdateHierarchyActive(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf && !go.isDestroyed;
        // An unchanged state ends the descent: children depend only on this result and their own
        // activeSelf, so nothing below can differ.
        if (now == go.hierarchyActive) return;
        // Must be stored before any callback, because SyncEnabled and WakeObject read it.
        go.hierarchyActive = now;
        if (now)
        {
            if (go.wakePending || WakeSuspended || !SceneManager.IsLive(go.sceneData))
            {
                // The flag keeps an object switched off and on again while waiting from being
                // queued twice.
                if (!go.wakePending) { go.wakePending = true; SceneManager.QueueWake(go); }
            }
            else WakeObject(go);
            var children = go.transform.ChildList;
            // Passes the current state and not simply true, because an Awake just run may have
            // switched this object off again.
            for (int i = 0; i < children.Count; i++) UpdateHierarchyActive(children[i].gameObject, go.hierarchyActive);
        }
        else
        {
            var children = go.transform.ChildList;
            // Going down, children are switched off before their parent's components, the reverse
            // of waking.
            for (int i = 0; i < children.Count; i++) UpdateHierarchyActive(children[i].gameObject, false);
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // A component that never woke was never told it was active, so it has nothing to
                // undo.
                if (!c.awakened) continue;
                if (c is Behaviour b) SyncEnabled(b);
                c.OnActiveChanged(false);
                if (c is MonoBehaviour mb) mb.StopAllCoroutines();
            }
        }
    }

    internal static void ParentChanged(GameObject go)
    {
        var parent = go.transform.parent;
        SceneManager.ParentChanged(go);
        // An object without a parent counts as having an active one. Moving a self-active object
        // from the root to under an inactive parent gives false here and runs its OnDisable.
        UpdateHierarchyActive(go, parent is null || parent.gameObject.hierarchyActive);
    }

    /// <summary>Runs OnEnable or OnDisable when a behaviour's enabled-and-active state changed.</summary>
    internal static void SyncEnabled(Behaviour b)
    {
        var go = b.gameObjectOrNull;
        if (go is null) return;
        // Every condition must hold at once. Setting enabled on a behaviour whose object is
        // inactive gives false, equal to the stored state, so no callback runs until the object is
        // activated.
        bool want = b.enabled && go.hierarchyActive && !go.wakePending && b.awakened && !b.destroyRequested && !b.isDestroyed;
        if (want == b.enableState) return;
        // Stored before the callback, so an OnEnable that disables its own behaviour comes back in
        // here and gets the matching OnDisable.
        b.enableState = want;
        if (want)
        {
            b.InvokeOnEnable();
            // A behaviour switched off and on before its Start is queued twice; the started test
            // in RunPendingStarts drops the second entry.
            if (b is MonoBehaviour mb && !mb.started) pendingStart.Add(mb);
        }
        else b.InvokeOnDisable();
    }

    // ---------- the frame's callback walks ----------

    /// <summary>Start for every behaviour enabled since the last pass, including ones made by those Starts.</summary>
    internal static void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startWork) = (startWork, pendingStart);
            for (int i = 0; i < startWork.Count; i++)
            {
                var b = startWork[i];
                // One disabled before its turn is dropped, not kept; SyncEnabled queues it again
                // when it is next enabled.
                if (b.started || !b.enableState || b.isDestroyed) continue;
                // Set before the call, so a Start that throws is logged once and not retried, and
                // the behaviour still gets its updates.
                b.started = true;
                Guard(b, "Start", static x => x.CallStart());
            }
            startWork.Clear();
        }
    }

    internal static void RunUpdate() => Walk(updaters, "Update", static b => b.CallUpdate());
    internal static void RunFixedUpdate() => Walk(fixedUpdaters, "FixedUpdate", static b => b.CallFixedUpdate());
    internal static void RunLateUpdate() => Walk(lateUpdaters, "LateUpdate", static b => b.CallLateUpdate());
    internal static void RunOnGUI() => Walk(guiPainters, "OnGUI", static b => b.CallOnGUI());

    /// <summary>
    /// Goes by index over a count taken at the start, so these lists must not shrink meanwhile:
    /// only Compact and ResetStatics remove entries, and neither may run inside a callback.
    /// </summary>
    private static void Walk(List<MonoBehaviour> list, string callback, Action<MonoBehaviour> call)
    {
        int count = list.Count; // what is added during the walk gets its first call next frame, after its Start
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Also covers a behaviour destroyed earlier in the same walk: it stays listed, but its
            // enableState has been turned off.
            if (b is null || !b.enableState || !b.started) continue;
            long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
            try { call(b); }
            catch (Exception e) { Debug.LogCallbackFault(e, b, callback); }
            if (AllocationTrace.Enabled) AllocationTrace.Add(b.GetType(), callback, mark);
        }
    }

    internal static void Guard(MonoBehaviour b, string callback, Action<MonoBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogCallbackFault(e, b, callback); }
    }

    // ---------- finding ----------

    internal static bool IsFindable(GameObject? go, bool includeInactive)
        => go is not null && !go.isDestroyed && SceneManager.IsLive(go.sceneData) && (includeInactive || go.hierarchyActive);

    /// <summary>
    /// A slash makes the name a path from a root: "Car/Wheel/Rim" looks for a parentless "Car",
    /// then for "Wheel/Rim" below it. If several roots share the name, each is tried until one has
    /// the rest. Without a slash, the earliest registered match wins at any depth.
    /// </summary>
    internal static GameObject? FindByName(string name, bool includeInactive)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name[..slash];
            var rest = name[(slash + 1)..];
            for (int i = 0; i < liveObjects.Count; i++)
            {
                var go = liveObjects[i];
                if (go.transform.parent is not null || go.name != rootName || !IsFindable(go, includeInactive)) continue;
                var found = go.transform.Find(rest);
                if (found is not null && IsFindable(found.gameObject, includeInactive)) return found.gameObject;
            }
            return null;
        }
        for (int i = 0; i < liveObjects.Count; i++)
        {
            var go = liveObjects[i];
            if (!go.isDestroyed && go.name == name && IsFindable(go, includeInactive)) return go;
        }
        return null;
    }

    // ---------- destruction ----------

    internal static void RequestDestroy(Object obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj.destroyRequested) return;
        // Only marks and queues. The behaviour keeps its enableState, and so its updates, until
        // the queue is processed, but Wake and SyncEnabled now treat it as leaving.
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>The last step of a frame: everything destroyed this frame goes now.</summary>
    internal static void ProcessDestroyQueue()
    {
        // Walks backwards so RemoveAt does not skip an entry. Items that are due join destroyQueue
        // and go in this same call; the tiny margin absorbs rounding in the added times.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (Time.timeAsDouble + 1e-9 < due) continue;
            delayedDestroys.RemoveAt(i);
            RequestDestroy(target, 0f);
        }
        // The count is read anew each turn, so whatever an OnDestroy asks to destroy also goes in
        // this pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (listsNeedCompaction) Compact();
    }

    internal static void DestroyNow(Object obj)
    {
        // A queued object may already have gone along with its parent.
        if (obj.isDestroyed) return;
        obj.destroyRequested = true;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // The mark is taken back, since the transform lives on and would otherwise count as
            // leaving.
            case Transform t: Debug.LogError($"Can't destroy Transform component of '{t.name}'. Destroy the game object instead."); obj.destroyRequested = false; break;
            case Component c: DestroyComponent(c); break;
            default: obj.isDestroyed = true; obj.OnObjectDestroyed(); break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // Children go first, so a parent's OnDestroy still sees nothing half-removed above it.
        var children = go.transform.ChildList;
        // Backwards, because each child takes itself out of this list as it is destroyed.
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject);

        if (go.hierarchyActive)
        {
            // Turned off first so that SyncEnabled sees the change. This loop finishes before any
            // component is destroyed, so each OnDisable on the object precedes the first
            // OnDestroy.
            go.hierarchyActive = false;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].awakened) continue;
                if (list[i] is Behaviour b) SyncEnabled(b);
                list[i].OnActiveChanged(false);
            }
        }
        // Components do not detach themselves one by one, as the whole list is cleared right
        // after.
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i], detach: false);
        go.components.Clear();
        go.transform.parent?.ChildList.Remove(go.transform);
        SceneManager.ObjectDestroyed(go);
        Tags.Remove(go, go.tag);
        // Set only after the callbacks, so an OnDestroy still sees its object as existing.
        go.isDestroyed = true;
        go.wakePending = false;
        listsNeedCompaction = true;
    }

    private static void DestroyComponent(Component c, bool detach = true)
    {
        if (c.isDestroyed) return;
        // Must precede SyncEnabled, which then finds the behaviour unwanted and runs OnDisable if
        // it was still on.
        c.destroyRequested = true;
        if (c is Behaviour b)
        {
            SyncEnabled(b);
            if (b is MonoBehaviour mb)
            {
                mb.StopAllCoroutines();
                // A behaviour that never had its Awake gets no OnDestroy either.
                if (mb.awakened) Guard(mb, "OnDestroy", static x => x.CallOnDestroy());
            }
        }
        // Within DestroyObject an awakened component has already been told this once, so overrides
        // of the hook must bear a repeated false.
        if (c is not Behaviour) c.OnActiveChanged(false);
        c.OnObjectDestroyed();
        c.isDestroyed = true;
        if (detach) c.gameObjectOrNull?.components.Remove(c);
        listsNeedCompaction = true;
    }

    /// <summary>
    /// One sweep serves all the removals of a pass, and RemoveAll keeps the remaining entries in
    /// order, on which callback order and name searches depend.
    /// </summary>
    private static void Compact()
    {
        listsNeedCompaction = false;
        liveObjects.RemoveAll(static g => g.isDestroyed);
        liveComponents.RemoveAll(static c => c.isDestroyed);
        updaters.RemoveAll(static c => c.isDestroyed);
        fixedUpdaters.RemoveAll(static c => c.isDestroyed);
        lateUpdaters.RemoveAll(static c => c.isDestroyed);
        guiPainters.RemoveAll(static c => c.isDestroyed);
    }
}

/// <summary>Objects by tag, so tag searches never walk the whole scene.</summary>
internal sealed class TagIndex
{
    // Each tag's objects in creation order. An object that leaves a tag leaves a hole with its place number, so
    // the list stays searchable by halves, and the holes are swept once they are half the list: unloading a
    // scene of thousands of untagged objects neither searches nor shifts the whole list for each one.
    private sealed class Entries
    {
        /// <summary>
        /// Order numbers rise strictly through the list; a null object marks a hole.
        /// </summary>
        public readonly List<(long order, GameObject? go)> items = new();
        public int holes;
    }

    private readonly Dictionary<string, Entries> byTag = new(StringComparer.Ordinal);

    public void Clear() => byTag.Clear();

    public void Add(GameObject go, string tag)
    {
        // Searches from the end, where a newly made object belongs. Adding order 8 to 3, 7, 9
        // steps back past 9 and inserts between 7 and 9.
        if (!byTag.TryGetValue(tag, out var entries)) byTag[tag] = entries = new Entries();
        var list = entries.items;
        // Kept in creation order, so "the first with this tag" is stable.
        int i = list.Count;
        while (i > 0 && list[i - 1].order > go.creationOrder) i--;
        if (i > 0 && list[i - 1].order == go.creationOrder)
        {
            // back under a tag it had before: it takes its old place
            if (list[i - 1].go is null) { list[i - 1] = (go.creationOrder, go); entries.holes--; }
            return;
        }
        list.Insert(i, (go.creationOrder, go));
    }

    /// <summary>
    /// Finds the place by creationOrder alone, so that number must not change while the object is
    /// indexed. An unknown tag or an absent object is ignored.
    /// </summary>
    public void Remove(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var entries)) return;
        var list = entries.items;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long order = list[mid].order;
            if (order < go.creationOrder) lo = mid + 1;
            else if (order > go.creationOrder) hi = mid - 1;
            else
            {
                if (!ReferenceEquals(list[mid].go, go)) return;
                // The last entry can go without shifting others, so it leaves no hole.
                if (mid == list.Count - 1) { list.RemoveAt(mid); return; }
                list[mid] = (order, null);
                // With five entries, the second hole gives 4 and stays; the third gives 6, more
                // than 5, and the list is swept.
                if (++entries.holes * 2 > list.Count)
                {
                    list.RemoveAll(static e => e.go is null);
                    entries.holes = 0;
                }
                return;
            }
        }
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public GameObject? First(string tag)
    {
        if (!byTag.TryGetValue(tag, out var entries)) return null;
        var list = entries.items;
        // Holes need no test of their own, as IsFindable turns down null.
        for (int i = 0; i < list.Count; i++)
            if (Lifecycle.IsFindable(list[i].go, includeInactive: false)) return list[i].go;
        return null;
    }

    /// <summary>
    /// Appends without clearing, so the caller must empty the list first if it wants only these
    /// matches.
    /// </summary>
    public void All(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var entries)) return;
        var list = entries.items;
        for (int i = 0; i < list.Count; i++)
            if (Lifecycle.IsFindable(list[i].go, includeInactive: false)) into.Add(list[i].go!);
    }
}
