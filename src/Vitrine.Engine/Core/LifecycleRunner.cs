namespace Vitrine.Engine;

/// <summary>
/// Calls the lifecycle steps of components (see <see cref="Component"/> for the order) and keeps the
/// bookkeeping out of the object and scene types: who has woken, who is enabled, who waits for its first
/// frame, and what is to be destroyed at the end of the frame. A failing step is logged and the rest go on.
/// </summary>
internal sealed class LifecycleRunner
{
    private readonly World _world;
    private List<Component> _startQueue = new();
    private List<Component> _startRunning = new();
    private List<EngineObject> _destroyQueue = new();
    private List<EngineObject> _destroying = new();
    // Reused by the outermost destroy; a destroy step that destroys more at once gets lists of its own.
    private readonly List<Component> _doomedComponents = new();
    private readonly List<SceneObject> _doomedObjects = new();
    private int _destroyDepth;
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new();
    private readonly List<Component> _batch = new();

    public LifecycleRunner(World world) => _world = world;

    /// <summary>Wakes and enables every component under <paramref name="root"/> that is now active in the hierarchy.</summary>
    public void Activate(SceneObject root)
    {
        int start = _batch.Count;
        CollectActive(root, _batch);
        RunBatch(start);
    }

    public void Activate(IReadOnlyList<SceneObject> roots)
    {
        int start = _batch.Count;
        foreach (var r in roots)
            if (r.ActiveSelf) CollectActive(r, _batch);
        RunBatch(start);
    }

    // Two passes over one batch: every component wakes before any is enabled, so enable steps can rely on
    // the creation steps of their neighbours. Batches nest (a creation step may copy a template).
    private void RunBatch(int start)
    {
        int end = _batch.Count;
        for (int i = start; i < end; i++)
        {
            var c = _batch[i];
            if (c.Awoken || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            Call(c, LifecycleSteps.OnCreated);
        }
        for (int i = start; i < end; i++) EnableIfDue(_batch[i]);
        _batch.RemoveRange(start, end - start);
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        var collect = new TreeWalk.LifecycleComponents(into);
        TreeWalk.Walk(obj, includeInactive: false, ref collect);
    }

    private void EnableIfDue(Component c)
    {
        if (!c.Awoken || c.EnabledNow || c.IsDestroyed || !c.IsActiveAndEnabled) return;
        c.EnabledNow = true;
        Call(c, LifecycleSteps.OnEnabled);
        if (!c.Started && !c.StartQueued && c.EnabledNow)
        {
            c.StartQueued = true;
            c.StartQueuedFrame = _world.Time.FrameCount;
            _startQueue.Add(c);
        }
    }

    /// <summary>Disables everything under <paramref name="root"/>, now inactive, and stops its routines.</summary>
    public void Deactivate(SceneObject root)
    {
        // The subtree is inactive now: the walk takes in the inactive objects too.
        var disable = new Disabler(this);
        TreeWalk.Walk(root, includeInactive: true, ref disable);
    }

    private readonly struct Disabler(LifecycleRunner runner) : IObjectVisitor
    {
        public bool Visit(SceneObject obj)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Transform) continue;
                runner.DisableIfEnabled(c);
                runner._world.Routines.StopAll(c);
            }
            return true;
        }
    }

    private void DisableIfEnabled(Component c)
    {
        if (!c.EnabledNow) return;
        c.EnabledNow = false;
        Call(c, LifecycleSteps.OnDisabled);
    }

    /// <summary>A component added to a live, active object wakes and is enabled at once.</summary>
    public void WakeAndEnable(Component c)
    {
        int start = _batch.Count;
        _batch.Add(c);
        RunBatch(start);
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (!c.SceneObject.ActiveInHierarchy) return;
            if (!c.Awoken) { WakeAndEnable(c); return; }
            EnableIfDue(c);
        }
        else DisableIfEnabled(c);
    }

    /// <summary>
    /// Step 3: before-first-frame steps of the components enabled in earlier frames. Those enabled in this frame's
    /// step 2 (a scene that just loaded) wait for the next frame, so their first frame is a whole one.
    /// </summary>
    public void RunFirstFrames()
    {
        (_startRunning, _startQueue) = (_startQueue, _startRunning);
        int frame = _world.Time.FrameCount;
        foreach (var c in _startRunning)
        {
            if (c.StartQueuedFrame >= frame && !c.IsDestroyed) { _startQueue.Add(c); continue; }
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledNow) continue;
            c.Started = true;
            Call(c, LifecycleSteps.OnFirstFrame);
        }
        _startRunning.Clear();
    }

    public void RunPhysicsSteps() => RunEach(LifecycleSteps.OnPhysicsStep);
    public void RunFrames() => RunEach(LifecycleSteps.OnFrame);
    public void RunAfterFrames() => RunEach(LifecycleSteps.OnAfterFrame);

    private void RunEach(LifecycleSteps step)
    {
        // Only the components whose type overrides the step, in the frame's order.
        var ordered = _world.Objects.Ordered(step);
        for (int i = 0; i < ordered.Length; i++)
        {
            var c = ordered[i];
            if (c.Started && c.EnabledNow && !c.IsDestroyed) Call(c, step);
        }
    }

    /// <summary>
    /// Tells every enabled component of an active object under <paramref name="roots"/> that the run ends, in the
    /// frame's order. The list is taken first, so a component that destroys or switches off another during its
    /// step does not change who is told.
    /// </summary>
    public void NotifyQuit(IReadOnlyList<SceneObject> roots)
    {
        var components = new List<Component>();
        foreach (var r in roots)
            if (r.ActiveSelf) CollectActive(r, components);
        foreach (var c in components)
            if (c.Awoken && c.EnabledNow && !c.IsDestroyed) Call(c, LifecycleSteps.OnApplicationQuit);
    }

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, _world.Time.TimeAsDouble + delay));
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Step 10: objects destroyed during the frame go; destroy steps may destroy more, which go too.</summary>
    public void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = _world.Time.TimeAsDouble + 1e-5;
            int keep = 0;
            int count = _delayedDestroys.Count;
            for (int i = 0; i < count; i++)
            {
                var d = _delayedDestroys[i];
                if (d.Due > now) _delayedDestroys[keep++] = d;
                else RequestDestroy(d.Obj, 0f);
            }
            _delayedDestroys.RemoveRange(keep, count - keep);
        }
        // Swap and clear: the queue being emptied is never shifted, and what its destroy steps destroy queues
        // behind it in the other list, for the next turn.
        while (_destroyQueue.Count > 0)
        {
            (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
            foreach (var obj in _destroying) DestroyNow(obj);
            _destroying.Clear();
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is SceneObject so) DestroyNow(new[] { so });
        else if (obj is Transform t) DestroyNow(new[] { t.SceneObject });
        else if (obj is Component c) DestroyComponent(c);
    }

    /// <summary>
    /// Destroys objects with their descendants: all are disabled first, then all get their destroy steps. When
    /// <paramref name="sceneGoes"/>, the roots' scene is dropping its whole list of roots itself, so they are not
    /// taken out of it one by one.
    /// </summary>
    public void DestroyNow(IReadOnlyList<SceneObject> roots, bool sceneGoes = false)
    {
        bool outermost = _destroyDepth == 0;
        var all = outermost ? _doomedComponents : new List<Component>();
        var objects = outermost ? _doomedObjects : new List<SceneObject>();
        _destroyDepth++;
        try
        {
            foreach (var r in roots)
                if (!r.IsDestroyed) CollectAll(r, all, objects);
            foreach (var c in all) DisableIfEnabled(c);
            foreach (var c in all)
            {
                _world.Routines.ForgetOwner(c);
                c.IsDestroyRequested = true;
                if (c.Awoken && !c.IsDestroyed) Call(c, LifecycleSteps.OnDestroyed);
            }
            if (!sceneGoes)
                foreach (var r in roots)
                    if (!r.IsDestroyed) _world.Objects.Detach(r);
            foreach (var c in all) c.IsDestroyed = true;
            foreach (var o in objects)
            {
                o.Transform.IsDestroyed = true;
                o.IsDestroyRequested = true;
                o.IsDestroyed = true;
            }
        }
        finally
        {
            _destroyDepth--;
            all.Clear();
            objects.Clear();
        }
    }

    private static void CollectAll(SceneObject obj, List<Component> components, List<SceneObject> objects)
    {
        var collect = new TreeWalk.LifecycleComponents(components, objects);
        TreeWalk.Walk(obj, includeInactive: true, ref collect);
    }

    private void DestroyComponent(Component c)
    {
        DisableIfEnabled(c);
        _world.Routines.ForgetOwner(c);
        c.IsDestroyRequested = true;
        if (c.Awoken) Call(c, LifecycleSteps.OnDestroyed);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    // Indexed by the step's bit, for the fault log (naming a flag would allocate).
    private static readonly string[] StepNames =
        [.. Enum.GetValues<LifecycleSteps>().Where(s => s != LifecycleSteps.None).Select(s => s.ToString())];

    /// <summary>Calls one step of a component, unless its type leaves that step to the base (it would do nothing).</summary>
    private void Call(Component c, LifecycleSteps step)
    {
        if ((c.Overrides & step) == 0) return;
        try
        {
            switch (step)
            {
                case LifecycleSteps.OnCreated: c.OnCreated(); break;
                case LifecycleSteps.OnEnabled: c.OnEnabled(); break;
                case LifecycleSteps.OnFirstFrame: c.OnFirstFrame(); break;
                case LifecycleSteps.OnPhysicsStep: c.OnPhysicsStep(); break;
                case LifecycleSteps.OnFrame: c.OnFrame(); break;
                case LifecycleSteps.OnAfterFrame: c.OnAfterFrame(); break;
                case LifecycleSteps.OnDisabled: c.OnDisabled(); break;
                case LifecycleSteps.OnDestroyed: c.OnDestroyed(); break;
                case LifecycleSteps.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // Logged once per component and step: a step that throws every frame is counted, not repeated.
            _world.Log.Fault(e, c, StepNames[System.Numerics.BitOperations.Log2((uint)step)]);
        }
    }
}
