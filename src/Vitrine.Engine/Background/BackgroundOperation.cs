using Vitrine.Engine.Routines;

namespace Vitrine.Engine;

/// <summary>
/// Work that runs off the main thread (a download, a decode, a file write) as a routine sees it: it can be
/// yielded to wait until it is done, and it tells its progress and its error. Everything on it changes only on
/// the main thread, in step 2 of the frame when the <see cref="MainThreadQueue"/> is drained, so components
/// never see a half-finished result and runs are deterministic. The worker writes its results into the
/// subclass's fields before it finishes; they are read only once <see cref="IsDone"/> is true.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the cancellation source is released when the operation finishes, which every operation does")]
public abstract class BackgroundOperation : WaitInstruction
{
    private readonly CancellationTokenSource _cancel = new();
    private Action<BackgroundOperation>? _completed;
    private float _reportedProgress; // written by the worker, published at the drain

    public bool IsDone { get; private set; }

    /// <summary>0 to 1 as last published on the main thread; 1 once done.</summary>
    public float Progress { get; private set; }

    /// <summary>Why it failed (a line fit for the log), or null.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>Asks the worker to stop; the operation still completes, with an error, at a later drain.</summary>
    public void Cancel()
    {
        if (IsCancelled || IsDone) return;
        IsCancelled = true;
        _cancel.Cancel();
    }

    /// <summary>Someone asked it to stop (it may still have finished its work first).</summary>
    public bool IsCancelled { get; private set; }

    protected internal CancellationToken Token => _cancel.Token;

    /// <summary>Called once the operation is done, on the main thread; added after that, it is called at once.</summary>
    public event Action<BackgroundOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>From the worker: how far it has got (0 to 1).</summary>
    protected void ReportProgress(float fraction) => Volatile.Write(ref _reportedProgress, Math.Clamp(fraction, 0f, 1f));

    internal void PublishProgress()
    {
        Progress = Volatile.Read(ref _reportedProgress);
        OnPublish();
    }

    /// <summary>On the main thread at each drain while running, and once more when finished: subclasses publish what their worker counts.</summary>
    protected virtual void OnPublish() { }

    /// <summary>On the main thread, once the worker has finished. Subclasses turn the handed-over results into engine objects here.</summary>
    protected virtual void OnFinished() { }

    internal void Finish(string? error, Logging.Log log)
    {
        Error = error;
        try
        {
            OnPublish();
            OnFinished();
        }
        catch (Exception e)
        {
            Error ??= e.Message;
            log.Exception(e, GetType().Name);
        }
        IsDone = true;
        Progress = Error == null ? 1f : Volatile.Read(ref _reportedProgress);
        _cancel.Dispose();
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<BackgroundOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { log.Exception(e, "background operation completion"); }
        }
    }

    protected internal override bool KeepWaiting(World world) => !IsDone;
}

/// <summary>An operation with no result beyond done and error (a file write, say).</summary>
public sealed class BackgroundTask : BackgroundOperation
{
    /// <summary>An operation already done with this error: what a service hands back when it refuses a request outright.</summary>
    public static BackgroundTask Failed(string error, Logging.Log log)
    {
        var op = new BackgroundTask();
        op.Finish(error, log);
        return op;
    }

    /// <summary>An operation already done, with success.</summary>
    public static BackgroundTask Done(Logging.Log log)
    {
        var op = new BackgroundTask();
        op.Finish(null, log);
        return op;
    }
}
