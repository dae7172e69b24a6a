namespace Vitrine.Engine.UI;

/// <summary>
/// A list of calls fired with the control's value (a toggle's on state, a slider's value): wired calls may pass
/// that value (<see cref="WiredCall.PassValue"/>) or a fixed argument, then the handlers added in code get it.
/// </summary>
[Serializable]
public class CallList<T>
{
    [NonSerialized] private Action<T>? _handlers;

    public List<WiredCall> Calls { get; set; } = new();

    public void AddListener(Action<T> handler) => _handlers += handler;
    public void RemoveListener(Action<T> handler) => _handlers -= handler;
    public void RemoveAllListeners() => _handlers = null;

    public int HandlerCount => _handlers?.GetInvocationList().Length ?? 0;

    public void Invoke(T value)
    {
        CallListRunner.RunWired(Calls, value, hasValue: true);
        var handlers = _handlers;
        if (handlers == null) return;
        try { handlers(value); }
        catch (Exception e) { CallListRunner.LogHandlerFailure(e, Calls); }
    }
}
