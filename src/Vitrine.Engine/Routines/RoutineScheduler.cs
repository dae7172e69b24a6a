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
/// A component's routines stop when it is destroyed or its object is deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new(64);
    private readonly List<DelayedCall> _calls = new();
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _routines.Count(r => r.IsRunning);

    public Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(owner, steps);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public Routine Start(Component owner, IEnumerator<object?> steps) => Start(owner, (IEnumerator)steps);

    public void Stop(Routine routine)
    {
        routine.IsRunning = false;
        if (routine.Child != null) Stop(routine.Child);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.IsRunning = false;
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
            if (!OwnerAlive(r)) { r.IsRunning = false; continue; }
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
            if (!OwnerAlive(r)) { r.IsRunning = false; continue; }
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
            r.IsRunning = false;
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
        if (!more || !r.IsRunning) { r.IsRunning = false; r.Child = null; return; }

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

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsRunning) _routines[w++] = _routines[i];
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
        _calls.Add(new DelayedCall(owner, methodName, method, _world.Time.Time + Math.Max(0f, delay), _world.Time.FrameCount));
    }

    public void CancelCallLater(Component owner, string? methodName)
    {
        _calls.RemoveAll(c => ReferenceEquals(c.Owner, owner) && (methodName == null || c.Name == methodName));
    }

    public bool IsCallPending(Component owner, string methodName) =>
        _calls.Exists(c => ReferenceEquals(c.Owner, owner) && c.Name == methodName);

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        float now = _world.Time.Time + 1e-5f;
        int frame = _world.Time.FrameCount;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Due > now || c.Frame >= frame) continue;
            _calls.RemoveAt(i--);
            if (c.Owner.IsDestroyed || !c.Owner.SceneObject.ActiveInHierarchy) continue;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { _world.Log.Exception(e.InnerException ?? e, c.Owner); }
        }
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var m)) return m;
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        _methods[(type, name)] = m;
        return m;
    }

    private readonly record struct DelayedCall(Component Owner, string Name, MethodInfo Method, float Due, int Frame);
}
