/*
 * Checks how work on another thread reports back to the world's main thread, and how routines wait
 * and stop. Start runs a Gated operation whose worker reports progress and then blocks on a gate,
 * so the test decides when it ends. What the worker posts takes effect only when W.Step drains the
 * queue, so the tests step the world before they look at progress or completion.
 */
using Vitrine.Engine.Routines;
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Background;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly TestWorld _t = new();
    private World W => _t.World;

    public void Dispose() => _t.Dispose();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a test operation; its gate lives as long as the test")]
    private sealed class Gated : BackgroundOperation
    {
        public readonly ManualResetEventSlim Gate = new();
        public int WorkerThread;
        public int? CompletedOnThread;
        public void Report(float f) => ReportProgress(f);
        protected override void OnFinished() => CompletedOnThread = Environment.CurrentManagedThreadId;
    }

    private Gated Start(string? error = null, Exception? thrown = null) =>
        W.Background.Run(new Gated(), (op, token) =>
        {
            // Progress is reported before the worker blocks, so a test can see 0.25 while the
            // operation is surely unfinished. Waiting with the token lets Cancel end the wait
            // without the gate.
            op.WorkerThread = Environment.CurrentManagedThreadId;
            op.Report(0.25f);
            op.Gate.Wait(token);
            if (thrown != null) throw thrown;
            // The returned string is the error, and null means success.
            return Task.FromResult(error);
        });

    public sealed class Waiter : Component
    {
        public BackgroundOperation? Operation;
        public int ResumedInFrame = -1;
        public System.Collections.IEnumerator Wait()
        {
            yield return Operation;
            ResumedInFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void An_operation_completes_on_the_main_thread_at_a_drain_and_a_waiting_routine_resumes_in_that_frame()
    {
        var waiter = new SceneObject(W, "Waiter").AddComponent<Waiter>();
        var op = Start();
        // Set before the routine starts, because Wait reads the field when it runs.
        waiter.Operation = op;
        waiter.StartRoutine(waiter.Wait());

        // The worker's progress shows only once a frame has drained the queue.
        Assert.True(Frames.StepUntil(W, () => op.Progress > 0f));
        Assert.Equal(0.25f, op.Progress);
        Assert.False(op.IsDone);

        op.Gate.Set();
        // Waits until the worker has posted its result but does not drain it, which makes the next
        // check independent of timing.
        W.Background.WaitForPost(TimeSpan.FromSeconds(10));
        Assert.False(op.IsDone); // posted, not yet drained
        W.Step(Frames.Frame);
        Assert.True(op.Succeeded);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(Environment.CurrentManagedThreadId, op.CompletedOnThread);
        Assert.NotEqual(op.WorkerThread, op.CompletedOnThread);
        Assert.Equal(W.Time.FrameCount, waiter.ResumedInFrame);
        Assert.True(W.Background.IsIdle);
    }

    [Theory]
    [InlineData("the disk is full", null, "the disk is full")]
    [InlineData(null, "boom", "boom")]
    public void A_failed_operation_completes_with_its_error(string? error, string? thrown, string expected)
    {
        // The two cases fail in different ways, by a returned error and by a thrown exception,
        // whose message must become the error.
        var op = Start(error, thrown == null ? null : new InvalidOperationException(thrown));
        string? seen = null;
        op.Completed += o => seen = o.Error;
        op.Gate.Set();
        Assert.True(Frames.StepUntil(W, () => op.IsDone));
        Assert.Equal(expected, op.Error);
        Assert.Equal(expected, seen);
        Assert.False(op.Succeeded);
    }

    [Fact]
    public void A_cancelled_operation_completes_as_cancelled()
    {
        var op = Start();
        // The gate is never opened here, so only the cancelled token can free the worker.
        op.Cancel();
        Assert.True(Frames.StepUntil(W, () => op.IsDone));
        Assert.Equal("cancelled", op.Error);
    }

    public sealed class TwoRoutines : Component
    {
        public int Ticks;
        public bool CleanedUp;
        /// <summary>
        /// The loop has no end of its own, so the finally block runs only if stopping the routine
        /// disposes its enumerator.
        /// </summary>
        public System.Collections.IEnumerator Guarded() { try { while (true) yield return null; } finally { CleanedUp = true; } }
        public System.Collections.IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
        /// <summary>
        /// Yielding another enumerator runs it as a nested routine, which has to stop along with
        /// this one.
        /// </summary>
        public System.Collections.IEnumerator Outer() { yield return Tick(); }
    }

    [Fact]
    public void Stopping_all_routines_of_a_component_stops_its_nested_ones_and_leaves_others_running()
    {
        var a = new SceneObject(W, "A").AddComponent<TwoRoutines>();
        var b = new SceneObject(W, "B").AddComponent<TwoRoutines>();
        a.StartRoutine(a.Outer());
        a.StartRoutine(a.Tick());
        a.StartRoutine(a.Guarded());
        b.StartRoutine(b.Tick());
        W.Step(Frames.Frame);
        a.StopAllRoutines();
        // Both the nested and the direct Tick of a add to the same counter, so if either survived
        // the number would grow. The one routine of b adds one a step, hence the 3 below.
        int aTicks = a.Ticks, bTicks = b.Ticks;
        for (int i = 0; i < 3; i++) W.Step(Frames.Frame);
        Assert.Equal(aTicks, a.Ticks);
        Assert.Equal(bTicks + 3, b.Ticks);
        Assert.True(a.CleanedUp); // a stopped routine's finally blocks run
    }
}
