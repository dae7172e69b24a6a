using Vitrine.Engine.Routines;

namespace Vitrine.Engine;

/// <summary>
/// Base of every component. The engine calls, for a component whose object is active in the hierarchy:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first live and active (scene load, template copy,
/// first activation, or <c>AddComponent</c> on an active object). All components of a batch wake before any
/// is enabled.</item>
/// <item><see cref="OnEnabled"/>: after waking, and every time the component or its object is switched back on.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the next frame, before any per-frame step.</item>
/// <item><see cref="OnPhysicsStep"/>: at every fixed physics step (0.02 s), zero or more times a frame.</item>
/// <item><see cref="OnFrame"/>: every frame.</item>
/// <item><see cref="OnAfterFrame"/>: every frame, after all per-frame steps and resumed routines.</item>
/// <item><see cref="OnDisabled"/>: when the component or its object is switched off, and before destruction.</item>
/// <item><see cref="OnDestroyed"/>: when it goes, at the end of the frame in which it was destroyed.</item>
/// </list>
/// When the run ends (<see cref="World.Shutdown"/>: the host's normal end, a closed window, a termination
/// signal), <see cref="OnApplicationQuit"/> runs once on every enabled component of an active object, before any
/// of them is disabled or destroyed.
/// Order between components is deterministic: scene order, then hierarchy order (depth first), then the
/// order of the components on their object. The whole frame is written out in <see cref="FrameLoop"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _object;
    private bool _enabled = true;

    // Lifecycle bookkeeping, owned by LifecycleRunner.
    internal bool Awoken;
    internal bool EnabledNow;
    internal bool Started;
    internal bool StartQueued;
    internal int StartQueuedFrame;

    /// <summary>The steps this component's type overrides: the only ones the runner calls.</summary>
    internal readonly LifecycleSteps Overrides;

    // Owned by the routine scheduler: the first of this component's running routines, and how many delayed
    // calls it has pending (so a component with none is passed over without a search).
    internal Routine? FirstRoutine;
    internal int PendingCalls;

    protected Component() => Overrides = OverriddenSteps.Of(GetType());

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => _object?.WorldRef ?? throw new InvalidOperationException($"{GetType().Name} is not in a world");
    internal override World? OwnerWorld => _object?.WorldRef;

    public new string Name
    {
        get => _object?.Name ?? "";
        set { if (_object != null) _object.Name = value; }
    }

    internal virtual void Attach(SceneObject owner) => _object = owner;

    /// <summary>Switching a component off calls <see cref="OnDisabled"/>; back on calls <see cref="OnEnabled"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var o = _object;
            if (o == null || !o.IsLive || IsDestroyed) return;
            o.WorldRef!.Lifecycle.EnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && _object != null && !IsDestroyed && _object.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>The run is ending: called once, while every object is still in place, before the teardown.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a waiting routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);

    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }

    public void StopAllRoutines() => _object?.WorldRef?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds.</summary>
    public void CallLater(string methodName, float delay) => World.Routines.CallLater(this, methodName, delay);

    public void CancelCallLater(string? methodName = null) => _object?.WorldRef?.Routines.CancelCallLater(this, methodName);

    public bool IsCallPending(string methodName) => _object?.WorldRef?.Routines.IsCallPending(this, methodName) ?? false;

    internal override void DestroyDetached()
    {
        IsDestroyRequested = true;
        IsDestroyed = true;
        _object?.RemoveComponent(this);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
