/*
 * Keeps the scene tree and drives the life cycle of its behaviours. Registering, reparenting and
 * toggling objects update the root and child lists and the active flags, and the resulting changes
 * end in Activate or Deactivate, which maintain the per-frame lists and the start queue. An open
 * batch holds back Awake and OnEnable until its outermost scope ends. Destroy requests are queued,
 * and FlushDestroys carries them out. The flags on each MonoBehaviour (awoken, enabledState,
 * started, startQueued) let these paths overlap without running a callback twice.
 */
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Everything one running game holds: scenes and their objects, the life-cycle lists, routines,
/// tweens, the main-thread queue and the clock readings. The host owns it; there is one current world.
/// </summary>
public sealed class World
{
    private static World? current;

    /// <summary>The world of the running host; created on first use for code that runs without one.</summary>
    public static World Current
    {
        get => current ??= new World();
        internal set => current = value;
    }

    internal readonly SceneRegistry Scenes;
    internal readonly CoroutineScheduler Routines;
    internal readonly Tweening.TweenManager Tweens = new();
    internal readonly MainThreadQueue MainThread = new();
    internal readonly TimeState Time = new();
    internal readonly InputState Input = new();
    internal readonly UI.EventSystem Events;

    private readonly BehaviourList updates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly List<MonoBehaviour> startQueue = new();
    /// <summary>
    /// Snapshot that RunStarts iterates, so a Start that activates more behaviours can add to
    /// startQueue meanwhile.
    /// </summary>
    private readonly List<MonoBehaviour> startWork = new();
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// The due time is in scaled time, so a time scale of 0 holds these back.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    private readonly List<MonoBehaviour> batchQueue = new();
    private int batchDepth;
    /// <summary>Web requests of this world sent and not yet delivered (a dropped world's requests never count elsewhere).</summary>
    internal int webInFlight;

    /// <summary>
    /// When the Current getter creates the world, current is still null here, so code reached from
    /// this constructor must use the world it is handed; reading Current would start building
    /// another one.
    /// </summary>
    public World()
    {
        Scenes = new SceneRegistry(this);
        Routines = new CoroutineScheduler(this);
        Events = new UI.EventSystem(this);
    }

    /// <summary>Makes a fresh world current (each host and each test starts from nothing).</summary>
    public static World Reset()
    {
        // The old world's objects are torn down, so a component's static instance left over from it
        // compares equal to null instead of steering the new game.
        current?.Shutdown();
        current = new World();
        return current;
    }

    /// <summary>Destroys every object of every scene (OnDisable and OnDestroy run).</summary>
    public void Shutdown()
    {
        // Callbacks reach their world through World.Current, so this one is made current while its
        // objects are torn down, and the previous one is put back even on failure.
        var previous = current;
        current = this;
        try
        {
            // The roots are copied because destroying one removes it from its scene's list.
            foreach (var scene in Scenes.Loaded_())
                foreach (var root in scene.roots.ToArray())
                {
                    try { DestroyNow(root); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        }
        finally
        {
            current = previous;
        }
    }

    // ---- objects ----

    internal void Register(GameObject go, RectTransform? parent)
    {
        // The active flag is set directly, with no callbacks: behaviours come later through
        // OnComponentAdded, which reads it.
        if (parent != null)
        {
            go.sceneRef = parent.owner.sceneRef;
            go.transform.parentRef = parent;
            parent.children.Add(go.transform);
            go.activeInHierarchyFlag = go.activeSelfFlag && parent.owner.activeInHierarchyFlag;
        }
        else
        {
            go.sceneRef = Scenes.Active;
            Scenes.Active.roots.Add(go);
            go.activeInHierarchyFlag = go.activeSelfFlag;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // A behaviour added to an inactive object gets nothing yet; SetHierarchyActive activates
        // it once the object becomes active.
        if (c is not MonoBehaviour mb || !c.owner.activeInHierarchyFlag) return;
        if (batchDepth > 0) batchQueue.Add(mb);
        else Activate(mb);
    }

    /// <summary>Defers Awake and OnEnable until the scope ends, so a scene builder can wire fields first.</summary>
    public IDisposable BeginBatch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(World w) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose do nothing; otherwise it would lower batchDepth twice and could
        /// end an enclosing batch early.
        /// </summary>
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            w.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Awake for all first, then OnEnable, as a loaded scene does.
        var list = batchQueue.ToArray();
        // Copied and cleared before any callback, since an Awake may open a new batch that fills
        // the queue again.
        batchQueue.Clear();
        foreach (var mb in list)
        {
            // An earlier Awake may have destroyed, awoken or deactivated this one. If it is merely
            // inactive, awoken stays false and Awake runs when its object is next activated.
            if (mb.destroyed || mb.awoken || !mb.owner.activeInHierarchyFlag) continue;
            mb.awoken = true;
            mb.CallAwake();
        }
        foreach (var mb in list)
            if (!mb.destroyed && mb.owner.activeInHierarchyFlag) Activate(mb);
    }

    /// <summary>
    /// Awake runs even for a disabled behaviour; the per-frame lists, Start and OnEnable also
    /// require enabled. Calling this again on a behaviour that is already up has no effect.
    /// </summary>
    private void Activate(MonoBehaviour mb)
    {
        if (!mb.awoken)
        {
            // Set before the call, so an activation triggered from inside Awake does not run it
            // again.
            mb.awoken = true;
            mb.CallAwake();
            if (mb.destroyed || !mb.owner.activeInHierarchyFlag) return;
        }
        if (!mb.enabled || mb.enabledState) return;
        // State and list slots are in place before OnEnable, so if that callback disables the
        // behaviour, Deactivate can undo them.
        mb.enabledState = true;
        var type = mb.GetType();
        if (MessageDispatch.Overrides(type, "Update")) mb.updateSlot = updates.Add(mb);
        if (MessageDispatch.Overrides(type, "LateUpdate")) mb.lateUpdateSlot = lateUpdates.Add(mb);
        // Start happens once per behaviour, and startQueued stops a disable and re-enable before
        // the Start pass from queueing it twice.
        if (!mb.started && !mb.startQueued)
        {
            mb.startQueued = true;
            startQueue.Add(mb);
        }
        mb.CallOnEnable();
    }

    private void Deactivate(MonoBehaviour mb, bool objectWentInactive)
    {
        // Disabling only the behaviour leaves its routines running. This precedes the enabledState
        // check because a disabled behaviour on an active object may still have some.
        if (objectWentInactive) Routines.StopAll(mb);
        if (!mb.enabledState) return;
        mb.enabledState = false;
        updates.Remove(mb.updateSlot);
        lateUpdates.Remove(mb.lateUpdateSlot);
        mb.updateSlot = mb.lateUpdateSlot = -1;
        mb.CallOnDisable();
    }

    internal void OnBehaviourEnabledChanged(MonoBehaviour mb)
    {
        // The owner is null when enabled is set before the component is attached, as ObjectCloner
        // does.
        if (mb.destroyed || mb.owner == null || !mb.owner.activeInHierarchyFlag) return;
        if (mb.enabled)
        {
            // It is waiting in the batch, and EndBatch will act on the value enabled has by then.
            if (batchDepth > 0 && !mb.awoken) return;
            Activate(mb);
        }
        else Deactivate(mb, objectWentInactive: false);
    }

    internal void RefreshActive(GameObject go)
    {
        var parentActive = go.transform.parentRef == null || go.transform.parentRef.owner.activeInHierarchyFlag;
        SetHierarchyActive(go, go.activeSelfFlag && parentActive);
    }

    private void SetHierarchyActive(GameObject go, bool active)
    {
        // An unchanged object ends the walk, as the state of its descendants depends on it and
        // their own flags.
        if (go.activeInHierarchyFlag == active) return;
        go.activeInHierarchyFlag = active;
        var comps = go.components;
        // Indexed with a live Count because callbacks may add components, which would break a
        // foreach.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour mb || mb.destroyed) continue;
            if (active)
            {
                // Turning an object off and on within one batch would otherwise queue the
                // behaviour twice.
                if (batchDepth > 0 && !mb.awoken) { if (!batchQueue.Contains(mb)) batchQueue.Add(mb); }
                else Activate(mb);
            }
            else Deactivate(mb, objectWentInactive: true);
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].owner;
            SetHierarchyActive(child, active && child.activeSelfFlag);
        }
    }

    internal void Reparent(GameObject go, RectTransform? newParent)
    {
        var t = go.transform;
        // IsChildOf also matches the object itself, so parenting to itself is refused too, before
        // any list is touched.
        if (newParent != null && newParent.IsChildOf(t)) throw new InvalidOperationException("An object cannot become its own descendant");
        if (t.parentRef != null) t.parentRef.children.Remove(t);
        else go.sceneRef?.roots.Remove(go);
        t.parentRef = newParent;
        if (newParent != null)
        {
            newParent.children.Add(t);
            SetScene(go, newParent.owner.sceneRef);
        }
        else
        {
            // An object that loses its parent becomes a root of the scene it was already in.
            var scene = go.sceneRef ?? Scenes.Active;
            scene.roots.Add(go);
        }
        // Must follow the relinking, since it reads the new parent. An active object moved under
        // an inactive one gets OnDisable but keeps its own flag.
        RefreshActive(go);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transform.children) SetScene(c.owner, scene);
    }

    internal void MoveToPersistentScene(GameObject root)
    {
        // Only roots move; a child stays in its parent's scene.
        if (root.sceneRef == Scenes.Persistent || root.transform.parentRef != null) return;
        root.sceneRef?.roots.Remove(root);
        Scenes.Persistent.roots.Add(root);
        SetScene(root, Scenes.Persistent);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A zero or negative delay queues for the next flush, once per object however often it is
        // requested.
        if (delay > 0) delayedDestroys.Add((obj, Time.time + delay));
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // Destroying the transform destroys the whole object. RectTransform is a Component, so
            // this case must come before the general one.
            case RectTransform t: DestroyObject(t.owner); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchyFlag)
        {
            // Children go inactive with their parent before anything is torn down.
            go.activeSelfFlag = false;
            // OnDisable thus runs through the whole active subtree before the first OnDestroy.
            SetHierarchyActive(go, false);
        }
        // Children go before their parent's components; the copy is needed because each child
        // unlinks itself from this list.
        foreach (var child in go.transform.children.ToArray()) DestroyObject(child.owner);
        foreach (var c in go.components.ToArray())
        {
            if (c is MonoBehaviour mb)
            {
                Routines.StopAll(mb);
                // OnDestroy pairs with Awake: a behaviour whose object was never active gets
                // neither.
                if (mb.awoken) mb.CallOnDestroy();
            }
            c.destroyed = true;
        }
        var t = go.transform;
        if (t.parentRef != null) t.parentRef.children.Remove(t);
        else go.sceneRef?.roots.Remove(go);
        go.destroyed = true;
        Tweens.KillTargetsOf(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            // The object itself stays active; true is passed so that the routines are stopped as
            // well.
            Deactivate(mb, objectWentInactive: true);
            if (mb.awoken) mb.CallOnDestroy();
        }
        c.destroyed = true;
        c.owner?.components.Remove(c);
    }

    // ---- lookup ----

    internal GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // With a path, the first part must name a root: "/A/B/C" looks for root A, then for "B/C"
        // beneath it. A plain name is searched depth first through the active objects.
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        foreach (var scene in Scenes.Loaded_())
            foreach (var root in scene.roots)
            {
                if (slash < 0)
                {
                    var found = FindByName(root, trimmed);
                    if (found != null) return found;
                    continue;
                }
                if (root.name != trimmed[..slash] || !root.activeInHierarchyFlag) continue;
                var t = root.transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.owner.activeInHierarchyFlag) return t.owner;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // Everything below an inactive object is inactive too, so the branch is skipped.
        if (!go.activeInHierarchyFlag) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.owner, name);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded_())
            foreach (var root in scene.roots)
            {
                var f = FindTag(root, tag);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchyFlag) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindTag(c.owner, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var scene in Scenes.Loaded_())
            foreach (var root in scene.roots)
            {
                var f = root.GetComponentInChildren<T>();
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>Root objects of the loaded scenes, the active scene first.</summary>
    public IEnumerable<GameObject> Roots()
    {
        foreach (var scene in Scenes.Loaded_())
            for (var i = 0; i < scene.roots.Count; i++) yield return scene.roots[i];
    }

    // ---- frame phases (called by the host) ----

    internal void RunStarts()
    {
        // Behaviours activated by a Start are started in this same call, round after round until
        // the queue is empty.
        while (startQueue.Count > 0)
        {
            startWork.Clear();
            startWork.AddRange(startQueue);
            startQueue.Clear();
            foreach (var mb in startWork)
            {
                // Cleared even when the entry is skipped, so a behaviour disabled before its Start
                // is queued again on its next enable.
                mb.startQueued = false;
                if (mb.destroyed || mb.started || !mb.enabledState) continue;
                // Set before the call, so a Start that throws still counts and updates go ahead.
                mb.started = true;
                mb.CallStart();
            }
        }
    }

    internal void RunUpdates() => updates.ForEachUpdate();
    internal void RunLateUpdates() => lateUpdates.ForEachLateUpdate();

    internal void FlushDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= Time.time)
                {
                    destroyQueue.Add(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
        }
        if (destroyQueue.Count == 0) return;
        // Works on a copy: whatever an OnDestroy schedules waits for the next flush. Duplicates
        // are harmless, as DestroyNow ignores destroyed objects.
        var list = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var o in list) DestroyNow(o);
    }

    internal int UpdateCount => updates.Count;
}
