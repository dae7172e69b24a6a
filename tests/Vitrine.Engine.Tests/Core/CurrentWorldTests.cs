namespace Vitrine.Engine.Tests;

/// <summary>
/// <see cref="World.Current"/> belongs to a flow of execution: worlds run side by side on their own threads each
/// see themselves, work started from a flow sees that flow's world wherever it runs, and a world stepped on a
/// worker thread does not become the current one of the flow that made it, nor stay behind on the worker.
/// </summary>
public class CurrentWorldTests
{
    [Fact]
    public void Worlds_stepped_side_by_side_on_their_own_threads_each_see_themselves()
    {
        using var barrier = new Barrier(2);
        var wrong = 0;
        void Run()
        {
            using var t = new TestWorld();
            for (int i = 0; i < 50; i++)
            {
                barrier.SignalAndWait();
                t.Step();
                if (World.Current != t.World) Interlocked.Increment(ref wrong);
            }
        }
        var a = new Thread(Run);
        var b = new Thread(Run);
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        Assert.Equal(0, wrong);
    }

    [Fact]
    public async Task Work_started_from_a_flow_sees_its_world_and_a_world_stepped_elsewhere_stays_there()
    {
        using var mine = new TestWorld();
        Assert.Same(mine.World, await Task.Run(() => World.Current));

        using var other = new TestWorld();
        mine.World.MakeCurrent();
        await Task.Run(() =>
        {
            other.Step(); // on a pool thread
            Assert.Same(other.World, World.Current);
        });
        Assert.Same(mine.World, World.Current);
        // The pool thread that stepped the other world hands it to nobody afterwards.
        for (int i = 0; i < 20; i++)
            Assert.Same(mine.World, await Task.Run(() => World.Current));

        // Work that carries no flow (a bare pool item) sees no world at all.
        var seen = new TaskCompletionSource<World?>();
        using (ExecutionContext.SuppressFlow())
            ThreadPool.UnsafeQueueUserWorkItem(_ => seen.SetResult(World.Current), null);
        Assert.Null(await seen.Task);
    }
}
