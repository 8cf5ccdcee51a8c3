/*
 * Keeps each component's flags (Awoken, IsEnabledNow, Started, Destroyed) in step with its
 * object's place in the hierarchy, and turns changes of them into hook calls. Activation collects
 * the affected objects first, then goes through Awake and Enable; Enable enters the component in
 * the hook lists and the start queue. RunStarts empties that queue, and the per-frame passes then
 * visit only started, enabled components. Destruction is queued by RequestDestroy and carried out
 * by FlushDestroys through DestroyNow. Hooks can re-enter nearly all of this, so flags are set
 * before hooks run and loops work on copies or fixed bounds.
 */
namespace Silverback.Platform;

/// <summary>
/// Creation, enabling, starting, per-frame hooks and destruction of components, with the inactive-object rule:
/// a component is created when its object is first active in hierarchy and runs only while enabled.
/// A hook that throws is reported once per component and hook (see <see cref="FaultReporter"/>) and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Indices into Component.HookSlots, where each HookList keeps the component's position. They
    /// must stay distinct: two lists sharing a number would overwrite each other's positions.
    /// </summary>
    internal const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2, AfterAnimationSlot = 3;

    private readonly World _world;
    private readonly HookList _updates = new(UpdateSlot);
    private readonly HookList _lates = new(LateSlot);
    private readonly HookList _fixeds = new(FixedSlot);
    private readonly HookList _afterAnimation = new(AfterAnimationSlot);
    /// <summary>
    /// Components enabled but not yet started. RunStarts moves them to _startBatch before calling
    /// any hook, so a Start that enables others can append here without disturbing the loop.
    /// </summary>
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _startBatch = new(64);
    private readonly List<PendingDestroy> _pendingDestroys = new(32);
    private readonly List<Component> _batch = new(64);
    /// <summary>
    /// Working lists are rented per call rather than kept in a field, because a hook may activate
    /// or deactivate other objects while an outer call is still walking its own list.
    /// </summary>
    private readonly ListPool<GameObject> _objectLists = new();
    private readonly ListPool<Component> _componentLists = new();
    /// <summary>
    /// A depth counter, not a flag: nested suspensions each need their own Resume before calls are
    /// made again.
    /// </summary>
    private int _suspended;

    private readonly record struct PendingDestroy(EngineObject Target, double DueGameTime);

    public Lifecycle(World world) => _world = world;

    public int UpdateCount => _updates.Count;

    // ---- activation ------------------------------------------------------------------------------------------

    /// <summary>While suspended (a scene being built), adding components and activating objects makes no calls.</summary>
    public void Suspend() => _suspended++;

    /// <summary>
    /// Only lowers the counter. Calls skipped while suspended are not replayed; objects built
    /// meanwhile get theirs when they are activated, for example through ActivateRoots.
    /// </summary>
    public void Resume() => _suspended--;

    /// <summary>
    /// Does nothing on an inactive object, since the later activation collects all of its
    /// components and creates them then.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        if (_suspended > 0 || c.GameObject.IsAsset) return;
        if (!c.GameObject.ActiveInHierarchyFlag) return;
        Awake(c);
        // Checked again because the Awake hook may have destroyed or disabled the component, or
        // deactivated its object.
        if (!c.Destroyed && c.Enabled && c.GameObject.ActiveInHierarchyFlag) Enable(c);
    }

    /// <summary>Recomputes "active in hierarchy" below <paramref name="root"/> and makes the calls that follow from it.</summary>
    public void RefreshActivation(GameObject root)
    {
        if (_suspended > 0 || root.IsAsset) return;
        // An object without a parent counts as having an active one, so for a root its own flag
        // decides.
        bool parentActive = root.Transform.Parent is null || root.Transform.Parent.GameObject.ActiveInHierarchyFlag;
        bool shouldBeActive = parentActive && root.ActiveSelfFlag;
        if (shouldBeActive) Activate(root);
        else Deactivate(root);
    }

    /// <summary>Activates freshly built roots together: every creation first, then every enable.</summary>
    public void ActivateRoots(IReadOnlyList<GameObject> roots)
    {
        List<GameObject> walk = _objectLists.Rent();
        List<GameObject> rootList = _objectLists.Rent();
        rootList.AddRange(roots); // hooks may add or remove roots while the scene activates
        foreach (GameObject root in rootList)
            if (!root.IsAsset) CollectNewlyActive(root, walk);
        // All roots share one walk, so the Awake of the last root still comes before the OnEnable
        // of the first.
        _objectLists.Return(rootList);
        ActivateCollected(walk);
        _objectLists.Return(walk);
    }

    private void Activate(GameObject root)
    {
        List<GameObject> walk = _objectLists.Rent();
        CollectNewlyActive(root, walk);
        ActivateCollected(walk);
        _objectLists.Return(walk);
    }

    private void ActivateCollected(List<GameObject> walk)
    {
        if (walk.Count == 0) return;
        // The components are copied because hooks may add or remove some during the loops. One
        // added meanwhile is not in this batch; ComponentAdded can serve it at once, as its object
        // is already flagged active.
        List<Component> batch = _componentLists.Rent();
        foreach (GameObject go in walk)
        {
            foreach (Component c in go.Components)
                batch.Add(c);
        }
        // All creations first, so that enables can rely on every sibling having been created.
        foreach (Component c in batch)
            if (!c.Destroyed && c.GameObject.ActiveInHierarchyFlag) Awake(c);
        // IsEnabledNow is tested because a hook in the first loop may already have enabled this
        // component through RefreshEnabled.
        foreach (Component c in batch)
            if (!c.Destroyed && c.Enabled && !c.IsEnabledNow && c.GameObject.ActiveInHierarchyFlag) Enable(c);
        _componentLists.Return(batch);
    }

    /// <summary>
    /// Flags the objects that become active and lists them, parents before children, without
    /// calling hooks, so the first hook already sees the whole subtree flagged. It stops at an
    /// object that is itself switched off: with A on, its child B off and B's child C on, only A is
    /// listed. The caller must have checked that the parent is active.
    /// </summary>
    private static void CollectNewlyActive(GameObject go, List<GameObject> walk)
    {
        if (!go.ActiveSelfFlag || go.Destroyed) return;
        if (!go.ActiveInHierarchyFlag)
        {
            go.ActiveInHierarchyFlag = true;
            walk.Add(go);
        }
        // Children are visited even when this object was active already, which finds inactive ones
        // below it.
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectNewlyActive(t.GetChild(i).GameObject, walk);
    }

    private void Deactivate(GameObject root)
    {
        List<GameObject> walk = _objectLists.Rent();
        List<Component> batch = _componentLists.Rent();
        CollectNewlyInactive(root, walk);
        foreach (GameObject go in walk) batch.AddRange(go.Components);
        // Every flag below the root is already cleared when the first OnDisable runs. Routines are
        // stopped for components that were not enabled as well.
        foreach (Component c in batch)
        {
            if (c.IsEnabledNow) Disable(c);
            _world.Routines.StopAll(c);
        }
        _componentLists.Return(batch);
        _objectLists.Return(walk);
    }

    private static void CollectNewlyInactive(GameObject go, List<GameObject> walk)
    {
        // Stopping here relies on the rule that nothing below an inactive object is active.
        if (!go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = false;
        walk.Add(go);
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectNewlyInactive(t.GetChild(i).GameObject, walk);
    }

    /// <summary>
    /// Brings IsEnabledNow in line with the Enabled flag and the object's activity; does nothing
    /// when they already agree.
    /// </summary>
    public void RefreshEnabled(Component c)
    {
        if (_suspended > 0 || c.GameObject.IsAsset || c.Destroyed) return;
        bool should = c.Enabled && c.GameObject.ActiveInHierarchyFlag;
        if (should && !c.IsEnabledNow)
        {
            // Needed when a hook enables a sibling whose turn in the activation batch has not
            // come. The batch later skips it, as Awoken and IsEnabledNow are then set.
            if (!c.Awoken) Awake(c);
            if (!c.Destroyed && c.Enabled && c.GameObject.ActiveInHierarchyFlag && !c.IsEnabledNow) Enable(c);
        }
        else if (!should && c.IsEnabledNow)
        {
            Disable(c);
        }
    }

    private void Awake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so neither re-entry nor a hook that throws leads to a second Awake.
        // The destroy methods also read it: without it there is no OnDestroy.
        c.Awoken = true;
        if (c.Hooks.Has(ComponentHooks.Awake)) Call(c, ComponentHooks.Awake);
    }

    private void Enable(Component c)
    {
        c.IsEnabledNow = true;
        ComponentHooks h = c.Hooks;
        if (h.Has(ComponentHooks.Update)) _updates.Add(c);
        if (h.Has(ComponentHooks.LateUpdate)) _lates.Add(c);
        if (h.Has(ComponentHooks.FixedUpdate)) _fixeds.Add(c);
        if (h.Has(ComponentHooks.OnAfterAnimation)) _afterAnimation.Add(c);
        // StartQueued survives a disable, so enabling, disabling and enabling again before
        // RunStarts leaves one queue entry.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        // Called last, so that an OnEnable which disables its own component finds the list entries
        // in place and Disable can remove them.
        if (h.Has(ComponentHooks.OnEnable)) Call(c, ComponentHooks.OnEnable);
    }

    /// <summary>
    /// May run in the middle of a pass: Remove only blanks the slot and ignores a list that does
    /// not hold the component.
    /// </summary>
    private void Disable(Component c)
    {
        c.IsEnabledNow = false;
        _updates.Remove(c);
        _lates.Remove(c);
        _fixeds.Remove(c);
        _afterAnimation.Remove(c);
        if (c.Hooks.Has(ComponentHooks.OnDisable)) Call(c, ComponentHooks.OnDisable);
    }

    // ---- per-frame passes ------------------------------------------------------------------------------------

    /// <summary>Runs Start for every enabled component that has not started; ones not enabled wait for their enable.</summary>
    public void RunStarts()
    {
        // Repeats until a round queues nothing new, so components enabled by a Start are started
        // in this same call.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                // Cleared before the checks below, otherwise a component skipped for being
                // disabled could not be queued again.
                c.StartQueued = false;
                if (c.Destroyed || c.Started) continue;
                if (!c.IsEnabledNow) continue; // queued again by its next enable
                c.Started = true;
                if (c.Hooks.Has(ComponentHooks.Start)) Call(c, ComponentHooks.Start);
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdates() => RunPass(_updates, ComponentHooks.Update);
    public void RunLateUpdates() => RunPass(_lates, ComponentHooks.LateUpdate);
    public void RunFixedUpdates() => RunPass(_fixeds, ComponentHooks.FixedUpdate);
    public void RunAfterAnimation() => RunPass(_afterAnimation, ComponentHooks.OnAfterAnimation);

    private void RunPass(HookList list, ComponentHooks hook)
    {
        list.Compact();
        // Fixed at the start: with 5 slots, a component enabled during the pass gets slot 5 and is
        // first visited next time. One disabled and enabled again before its turn also moves to
        // the end and misses this pass.
        int n = list.SlotCount;
        for (int i = 0; i < n; i++)
        {
            Component? c = list[i];
            // The slot is null after a removal during this pass. Started is false for a component
            // enabled since the last RunStarts, so no per-frame hook comes before Start.
            if (c is null || !c.Started || !c.IsEnabledNow) continue;
            Call(c, hook);
        }
    }

    public void SendTrigger(GameObject go, Physics.Collider other, bool enter)
    {
        ComponentHooks hook = enter ? ComponentHooks.OnTriggerEnter : ComponentHooks.OnTriggerExit;
        List<Component> list = go.Components;
        int n = list.Count;
        // The first bound leaves out components added by a hook, the second guards against a list
        // that a hook has shortened. Started is not tested, so a trigger hook may come before
        // Start.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsEnabledNow && c.Hooks.Has(hook))
            {
                try
                {
                    if (enter) c.OnTriggerEnter(other);
                    else c.OnTriggerExit(other);
                }
                catch (Exception e)
                {
                    ReportHookFailure(c, hook, e);
                }
            }
        }
    }

    public void SendApplicationFocus(bool focus)
    {
        _batch.Clear();
        _world.CollectAllComponents(_batch);
        foreach (Component c in _batch)
        {
            if (!c.IsEnabledNow || !c.Hooks.Has(ComponentHooks.OnApplicationFocus)) continue;
            try
            {
                c.OnApplicationFocus(focus);
            }
            catch (Exception e)
            {
                ReportHookFailure(c, ComponentHooks.OnApplicationFocus, e);
            }
        }
        // Drops the references so the list does not keep components alive until the next focus
        // change.
        _batch.Clear();
    }

    /// <summary>
    /// Exceptions end here, which is why callers can return rented lists without a finally block.
    /// Hooks that take an argument have no case and are called by their senders.
    /// </summary>
    private void Call(Component c, ComponentHooks hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHooks.Awake: c.Awake(); break;
                case ComponentHooks.OnEnable: c.OnEnable(); break;
                case ComponentHooks.Start: c.Start(); break;
                case ComponentHooks.Update: c.Update(); break;
                case ComponentHooks.LateUpdate: c.LateUpdate(); break;
                case ComponentHooks.FixedUpdate: c.FixedUpdate(); break;
                case ComponentHooks.OnAfterAnimation: c.OnAfterAnimation(); break;
                case ComponentHooks.OnDisable: c.OnDisable(); break;
                case ComponentHooks.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookFailure(c, hook, e);
        }
    }

    internal void ReportHookFailure(Component c, ComponentHooks hook, Exception e)
    {
        // ComponentHooks.None stands for a routine, giving a message such as "routine of X failed"
        // instead of "Update of X failed".
        string where = c.Destroyed ? c.GetType().Name : c.ToString();
        string name = hook == ComponentHooks.None ? "routine" : hook.ToString();
        _world.Faults.Report(c, name, e, $"{name} of {where} failed");
    }

    // ---- destruction -----------------------------------------------------------------------------------------

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is GameObject go)
        {
            // Drops a repeated immediate request. Delayed ones are queued each time; DestroyNow
            // ignores whichever comes after the object is gone.
            if (go.PendingDestroy && delay <= 0f) return;
            if (delay <= 0f) go.PendingDestroy = true;
        }
        else if (obj is Component c)
        {
            if (c is Transform)
            {
                _world.Log.Error($"cannot destroy the Transform of \"{c.Name}\"; destroy the object instead");
                return;
            }
            if (c.PendingDestroy && delay <= 0f) return;
            if (delay <= 0f) c.PendingDestroy = true;
        }
        // Measured in game time: at 10 with a delay of 2.5 the entry is due at 12.5. A negative or
        // non-finite delay adds 0.
        double due = _world.Time.GameTime + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        _pendingDestroys.Add(new PendingDestroy(obj, due));
    }

    /// <summary>Destroys every deferred destroy that is due; runs at the end of the frame.</summary>
    public void FlushDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        double now = _world.Time.GameTime;
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            PendingDestroy p = _pendingDestroys[i];
            if (p.DueGameTime > now + RoutineScheduler.TimeTolerance) continue;
            // Removed before its hooks run, and the index steps back because the next entry slides
            // into this place. Count is read afresh each round, so an immediate destroy requested
            // by those hooks is also done in this flush.
            _pendingDestroys.RemoveAt(i--);
            DestroyNow(p.Target);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Must come before the Component case, which would match a Transform too.
            case Transform t:
                _world.Log.Error($"cannot destroy the Transform of \"{t.Name}\"; destroy the object instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        var subtree = new List<GameObject>();
        CollectSubtree(go, subtree);
        // Disable everything first (children see their parent still present), then destroy.
        foreach (GameObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c.IsEnabledNow) Disable(c);
                _world.Routines.StopAll(c);
            }
        }
        // Each component is marked right after its own OnDestroy, so later hooks see earlier
        // components as destroyed, while the objects themselves are marked only at the very end.
        foreach (GameObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c.Awoken && c.Hooks.Has(ComponentHooks.OnDestroy)) Call(c, ComponentHooks.OnDestroy);
                c.Destroyed = true;
            }
            o.ActiveInHierarchyFlag = false;
        }
        // Only the top object is unlinked, from its scene or its parent; the objects below stay
        // linked to one another.
        if (go.Transform.Parent is null) go.SceneField?.RemoveRoot(go);
        else go.Transform.DetachFromParent();
        foreach (GameObject o in subtree) o.Destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsEnabledNow) Disable(c);
        _world.Routines.StopAll(c);
        if (c.Awoken && c.Hooks.Has(ComponentHooks.OnDestroy)) Call(c, ComponentHooks.OnDestroy);
        c.Destroyed = true;
        // Removed last, so its own OnDisable and OnDestroy still find it among the object's
        // components.
        c.GameObject.Components.Remove(c);
    }

    /// <summary>
    /// Unlike the activation walks, this takes inactive objects too, since they must be destroyed
    /// with the rest.
    /// </summary>
    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i).GameObject, into);
    }
}
