using System.Collections;
using System.Reflection;

namespace Vitrine.Engine.Routines;

/// <summary>
/// Runs waiting routines and delayed calls. A routine's first step runs inside <see cref="Start"/>; it may then yield:
/// <list type="bullet">
/// <item><c>null</c> (or any other value): resume in the next frame, after the per-frame steps;</item>
/// <item>a <see cref="WaitInstruction"/> (<see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// a scene operation...): resume in the first later frame in which it stops waiting;</item>
/// <item>a <see cref="Routine"/> or an <see cref="IEnumerator"/> (started as a nested routine): resume once it has finished;</item>
/// <item><see cref="WaitForEndOfFrame.Instance"/>: resume after the frame has been drawn.</item>
/// </list>
/// A component's routines stop when it is destroyed or its object is deactivated, or by <see cref="StopAll"/>;
/// a stopped routine's <c>finally</c> blocks run when the scheduler lets go of it, later in the same frame. A
/// routine started on an object that is inactive (or a component already destroyed) does not start at all:
/// nothing of it runs, a warning says so, and the routine returned is not running. Switching off only the
/// component leaves its routines running.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new(64);
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _dueCalls = new();
    private int _dueIndex;
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Adds the owner of every running routine to <paramref name="into"/> (once per routine): soak tools look for owners whose scene is gone.</summary>
    public void CopyRunningOwners(List<Component> into)
    {
        foreach (var r in _routines) if (r.IsRunning) into.Add(r.Owner);
    }

    public Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(owner, steps);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            r.IsRunning = false;
            _world.Log.Warning($"Routine of {owner} not started: {(owner.IsDestroyed ? "it is destroyed" : "its object is inactive")}.");
            return r;
        }
        Link(r);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public Routine Start(Component owner, IEnumerator<object?> steps) => Start(owner, (IEnumerator)steps);

    public void Stop(Routine routine)
    {
        End(routine);
        if (routine.Child != null) Stop(routine.Child);
    }

    /// <summary>Stops every routine the component owns (not the ones it waits for that others own).</summary>
    public void StopAll(Component owner)
    {
        for (var r = owner.FirstRoutine; r != null;)
        {
            var next = r.NextOfOwner;
            r.IsRunning = false;
            r.PreviousOfOwner = r.NextOfOwner = null;
            r = next;
        }
        owner.FirstRoutine = null;
    }

    /// <summary>A component goes: its routines stop and its delayed calls are dropped, without a search.</summary>
    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        // Its pending entries are skipped and dropped at the next pass, which looks at every call anyway.
        owner.PendingCalls = 0;
    }

    private static void Link(Routine r)
    {
        var owner = r.Owner;
        r.NextOfOwner = owner.FirstRoutine;
        if (owner.FirstRoutine != null) owner.FirstRoutine.PreviousOfOwner = r;
        owner.FirstRoutine = r;
    }

    private static void End(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        if (r.PreviousOfOwner != null) r.PreviousOfOwner.NextOfOwner = r.NextOfOwner;
        else if (ReferenceEquals(r.Owner.FirstRoutine, r)) r.Owner.FirstRoutine = r.NextOfOwner;
        if (r.NextOfOwner != null) r.NextOfOwner.PreviousOfOwner = r.PreviousOfOwner;
        r.PreviousOfOwner = r.NextOfOwner = null;
    }

    /// <summary>Step 6 of the frame: resumes every routine whose wait has ended, then runs due delayed calls.</summary>
    internal void ResumeWaiting()
    {
        int frame = _world.Time.FrameCount;
        int count = _routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Kind == WaitKind.EndOfFrame || r.YieldFrame >= frame) continue;
            if (!OwnerAlive(r)) { End(r); continue; }
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Routine => r.Child == null || !r.Child.IsRunning,
                WaitKind.Instruction => !SafeKeepWaiting(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        RunDueCalls();
        Compact();
    }

    /// <summary>Step 9 of the frame: resumes routines that waited for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Kind != WaitKind.EndOfFrame) continue;
            if (!OwnerAlive(r)) { End(r); continue; }
            Advance(r);
        }
        Compact();
    }

    private static bool OwnerAlive(Routine r) =>
        !r.Owner.IsDestroyed && r.Owner.SceneObject.ActiveInHierarchy;

    private bool SafeKeepWaiting(Routine r)
    {
        try { return r.Instruction!.KeepWaiting(_world); }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Owner);
            End(r);
            return true;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Owner);
            more = false;
        }
        if (!more || !r.IsRunning) { End(r); r.Child = null; return; }

        r.YieldFrame = _world.Time.FrameCount;
        r.Instruction = null;
        r.Child = null;
        switch (r.Steps.Current)
        {
            case WaitInstruction wait:
                r.Kind = WaitKind.Instruction;
                r.Instruction = wait;
                wait.Begin(_world);
                break;
            case Routine child:
                r.Kind = WaitKind.Routine;
                r.Child = child;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.Child = Start(r.Owner, nested);
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>A routine that was stopped (or whose owner went) runs its <c>finally</c> blocks as it goes.</summary>
    private void Dispose(Routine r)
    {
        if (r.Steps is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception e) { _world.Log.Exception(e, r.Owner); }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].IsRunning) _routines[w++] = _routines[i];
            else Dispose(_routines[i]);
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    public void CallLater(Component owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            _world.Log.Warning($"Trying to CallLater method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _calls.Add(new DelayedCall(owner, methodName, method, _world.Time.TimeAsDouble + Math.Max(0f, delay), _world.Time.FrameCount));
        owner.PendingCalls++;
    }

    /// <summary>Cancels the component's pending calls of one method, or all of them when no name is given.</summary>
    public void CancelCallLater(Component owner, string? methodName)
    {
        if (owner.PendingCalls == 0) return;
        Cancel(_calls, 0, owner, methodName);
        Cancel(_dueCalls, _dueIndex, owner, methodName); // due this frame and not run yet
    }

    private static void Cancel(List<DelayedCall> calls, int from, Component owner, string? methodName)
    {
        for (int i = from; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!ReferenceEquals(c.Owner, owner) || (methodName != null && c.Name != methodName)) continue;
            calls[i] = c with { Owner = null };
            owner.PendingCalls--;
        }
    }

    public bool IsCallPending(Component owner, string methodName)
    {
        if (owner.PendingCalls == 0) return false;
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && c.Name == methodName) return true;
        for (int i = _dueIndex; i < _dueCalls.Count; i++)
            if (ReferenceEquals(_dueCalls[i].Owner, owner) && _dueCalls[i].Name == methodName) return true;
        return false;
    }

    // One pass: due calls move to their own list, the rest close up, cancelled and orphaned ones drop out. A call
    // may ask for more calls (they wait for a later frame) or cancel ones due now (they do not run).
    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        double now = _world.Time.TimeAsDouble + 1e-5;
        int frame = _world.Time.FrameCount;
        int keep = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == null || c.Owner.IsDestroyed) continue;
            if (c.Due > now || c.Frame >= frame) _calls[keep++] = c;
            else _dueCalls.Add(c);
        }
        _calls.RemoveRange(keep, _calls.Count - keep);
        for (_dueIndex = 0; _dueIndex < _dueCalls.Count; _dueIndex++)
        {
            var c = _dueCalls[_dueIndex];
            var owner = c.Owner;
            if (owner == null) continue;
            _dueCalls[_dueIndex] = c with { Owner = null }; // taken: a cancel from inside the call does not count it again
            if (owner.IsDestroyed) continue; // its count was cleared when it went
            owner.PendingCalls--;
            if (!owner.SceneObject.ActiveInHierarchy) continue;
            try { c.Method.Invoke(owner, null); }
            catch (TargetInvocationException e) { _world.Log.Exception(e.InnerException ?? e, owner); }
        }
        _dueCalls.Clear();
        _dueIndex = 0;
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var m)) return m;
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        _methods[(type, name)] = m;
        return m;
    }

    private readonly record struct DelayedCall(Component? Owner, string Name, MethodInfo Method, double Due, int Frame);
}
