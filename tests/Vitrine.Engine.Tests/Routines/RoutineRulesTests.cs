/*
 * Checks the rules that tie routines and delayed calls to the component that owns them: an
 * inactive owner can't start one, a destroyed owner takes its own down and nobody else's, and a
 * call may cancel its siblings while it runs. A small counting component supplies the routine and
 * the methods called by name. The tests step a world frame by frame and compare the counts.
 */
using System.Collections;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

public class RoutineRulesTests
{
    private sealed class Counter : Component
    {
        public int Steps;
        public int Calls;
        public Routines.Routine? Running;

        public void Begin() => Running = StartRoutine(Count());

        /// <summary>
        /// Counts before it yields, so starting it gives one step at once and each later frame adds
        /// one.
        /// </summary>
        private IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        private void Ping() => Calls++;

        private void PingAndCancelAll()
        {
            Calls++;
            // Without a name this cancels all of the owner's pending calls, here from inside one
            // of them.
            CancelCallLater();
        }
    }

    [Theory]
    [InlineData(false, true)]  // the object itself is inactive
    [InlineData(true, false)]  // its parent is
    public void A_routine_started_on_an_inactive_object_does_not_start_and_says_so(bool selfActive, bool parentActive)
    {
        using var t = new TestWorld();
        var parent = t.Make("Panel");
        var obj = t.Make("Fader");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var c = obj.AddComponent<Counter>();
        obj.SetActive(selfActive);
        parent.SetActive(parentActive);

        c.Begin();
        Assert.Equal(0, c.Steps); // not even the first step
        Assert.False(c.Running!.IsRunning);
        Assert.Equal(["Routine of Fader (Counter) not started: its object is inactive."], t.Log.Messages(LogLevel.Warning));

        parent.SetActive(true);
        obj.SetActive(true);
        t.Step(3);
        Assert.Equal(0, c.Steps); // nothing was kept to start later
        c.Begin();
        t.Step(2);
        // One step inside Begin plus one for each of the two frames.
        Assert.Equal(3, c.Steps);
    }

    [Fact]
    public void Destroying_owners_stops_exactly_their_routines_and_delayed_calls()
    {
        using var t = new TestWorld();
        var all = Enumerable.Range(0, 40).Select(i => t.Make($"C{i}").AddComponent<Counter>()).ToList();
        foreach (var c in all)
        {
            c.Begin();
            c.CallLater("Ping", 0.1f);
        }
        // Every third of the 40 goes, 14 in all, leaving 26. Mixing them shows that removal
        // doesn't skip or hit neighbours.
        var gone = all.Where((_, i) => i % 3 == 0).ToList();
        var kept = all.Where((_, i) => i % 3 != 0).ToList();

        foreach (var c in gone) EngineObject.Destroy(c.SceneObject);
        t.Step(10);

        Assert.All(gone, c => Assert.False(c.Running!.IsRunning));
        Assert.All(gone, c => Assert.Equal((2, 0), (c.Steps, c.Calls))); // they go at the end of the first frame
        Assert.All(kept, c => Assert.True(c.Running!.IsRunning));
        // One step at the start plus ten frames makes 11. The call was due after 0.1 s, about six
        // frames, so it has run once.
        Assert.All(kept, c => Assert.Equal((11, 1), (c.Steps, c.Calls)));
        Assert.Equal(kept.Count, t.World.Routines.RunningCount);
    }

    [Fact]
    public void A_delayed_call_that_cancels_its_owners_calls_leaves_the_bookkeeping_true()
    {
        using var t = new TestWorld();
        var c = t.Make("C").AddComponent<Counter>();
        c.CallLater("PingAndCancelAll", 0.05f);
        c.CallLater("Ping", 0.05f);   // due in the same frame, cancelled by the first
        c.CallLater("Ping", 1f);      // later, cancelled too
        t.Step(10);
        // Only the first call counted. The second was due in the same frame, so cancelling must
        // also reach calls already due.
        Assert.Equal(1, c.Calls);
        Assert.False(c.IsCallPending("Ping"));

        c.CallLater("Ping", 0.5f);
        Assert.True(c.IsCallPending("Ping"));
        c.CancelCallLater("Ping");
        Assert.False(c.IsCallPending("Ping"));
        // Sixty frames are a full second, well past the 0.5 s at which the cancelled call would
        // have run.
        t.Step(60);
        Assert.Equal(1, c.Calls);
    }
}
