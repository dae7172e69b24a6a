using System.Collections.Concurrent;

namespace Vitrine.Engine;

/// <summary>
/// The one way background work comes back to the main thread. <see cref="Run"/> starts an operation's work on
/// the thread pool; when the work ends, its completion is posted here, and the frame loop drains the queue in
/// step 2 of the next frame, beside the finished scene operations: progress is published and finished
/// operations complete, in the order they finished. A routine that yielded the operation resumes in step 6 of
/// that same frame. Headless and in tests the same queue runs; a test steps frames until
/// <see cref="IsIdle"/>, it never sleeps.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "lives as long as its world; the semaphore never hands out a wait handle, so it holds nothing to release")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "it is the main-thread queue, by name")]
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<BackgroundOperation> _running = new();
    private readonly Logging.Log _log;
    private readonly SemaphoreSlim _posts = new(0);
    private int _inFlight;

    internal MainThreadQueue(Logging.Log log) => _log = log;

    /// <summary>Operations started and not yet completed on the main thread.</summary>
    public int PendingCount => Volatile.Read(ref _inFlight);

    private int _busy;

    /// <summary>No background work is running or waiting to be drained, and nobody has declared itself busy.</summary>
    public bool IsIdle => PendingCount == 0 && _posted.IsEmpty && _busy == 0;

    /// <summary>
    /// Declares main-thread work that spans several operations and frames (an open that downloads, writes,
    /// then decodes) so that waiting for idle waits for all of it. Pair with <see cref="EndBusy"/>.
    /// </summary>
    public void BeginBusy() => _busy++;

    public void EndBusy() => _busy = Math.Max(0, _busy - 1);

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool for <paramref name="operation"/>. The work returns null
    /// on success or an error line; a thrown exception counts as an error with its message, cancellation as
    /// "cancelled". Call on the main thread.
    /// </summary>
    public T Run<T>(T operation, Func<T, CancellationToken, Task<string?>> work) where T : BackgroundOperation
    {
        _running.Add(operation);
        Interlocked.Increment(ref _inFlight);
        var token = operation.Token;
        _ = Task.Run(async () =>
        {
            string? error;
            try { error = await work(operation, token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { error = "cancelled"; }
            catch (Exception e) { error = e.Message; }
            Post(() => Complete(operation, error));
        });
        return operation;
    }

    /// <summary>Runs an action on the main thread at the next drain. Any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _posts.Release();
    }

    /// <summary>
    /// Blocks until something has been posted since the last call, or the timeout passes; true if something
    /// was. For runners and tests that have nothing to do but wait for background work (never in a frame).
    /// </summary>
    public bool WaitForPost(TimeSpan timeout) => _posts.Wait(timeout);

    private void Complete(BackgroundOperation operation, string? error)
    {
        _running.Remove(operation);
        operation.Finish(error, _log);
        Interlocked.Decrement(ref _inFlight);
    }

    /// <summary>Step 2 of the frame.</summary>
    internal void Drain()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].PublishProgress();
        // Only what was posted before the drain began: completions that post again wait for the next frame.
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { _log.Exception(e, "main-thread queue"); }
        }
    }
}
