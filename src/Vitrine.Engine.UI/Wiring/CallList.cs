namespace Vitrine.Engine.UI;

/// <summary>
/// A list of calls fired by a control (a button's click): the calls wired in the scene file, in order, then the
/// handlers added in code. A wired call that cannot run (no such component or method) logs one error naming it,
/// and the others still run; so does a call that throws. In a scene file: <c>"onClick": { "calls": [ ... ] }</c>,
/// each entry a <see cref="WiredCall"/>.
/// </summary>
[Serializable]
public class CallList
{
    [NonSerialized] private Action? _handlers;

    public List<WiredCall> Calls { get; set; } = new();

    public void AddListener(Action handler) => _handlers += handler;
    public void RemoveListener(Action handler) => _handlers -= handler;

    /// <summary>Removes the handlers added in code; the wired calls stay.</summary>
    public void RemoveAllListeners() => _handlers = null;

    public int HandlerCount => _handlers?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        CallListRunner.RunWired(Calls, 0, hasValue: false);
        CallListRunner.RunHandlers(_handlers, Calls);
    }
}
