/*
 * Checks when routines resume, down to the place within a frame, and what stops them. The Runner
 * component writes a line for each step with the frame number and the phase last reached, and the
 * tests compare those lines after stepping the world a known number of frames. Most start from
 * Setup, which has already run frame 1, so the first resumption falls in frame 2. The last test
 * covers delayed calls by method name.
 */
using System.Collections;
using Vitrine.Engine.Routines;

namespace Vitrine.Engine.Tests;

public class RoutineTests
{
    /// <summary>Notes its steps (with the frame number and where in the frame they ran).</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Holds the last phase reached and isn't reset when a frame begins. Code that runs between
        /// frames therefore still reads "late" from the frame before.
        /// </summary>
        public string Phase = "outside";
        protected internal override void OnFrame() => Phase = "after-update";
        protected internal override void OnAfterFrame() => Phase = "late";
        public void Note(string what) => Log.Add($"{World.Time.FrameCount}:{what}:{Phase}");
    }

    /// <summary>
    /// Yields the given waits in turn and notes a line after each, so the note "after1" tells when
    /// the second wait ended.
    /// </summary>
    private static IEnumerator Steps(Runner r, params object?[] waits)
    {
        r.Note("first");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            r.Note($"after{i}");
        }
    }

    private static (TestWorld, Runner) Setup()
    {
        var t = new TestWorld();
        var r = t.Make("R").AddComponent<Runner>();
        // Makes the frame count 1 and the phase "late", which is why a first step noted right
        // after Setup reads "1:first:late".
        t.Step(); // started
        return (t, r);
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call_and_null_resumes_next_frame_after_the_per_frame_steps()
    {
        var (t, r) = Setup();
        // Setup hands the world over in a tuple, so it is put in a using variable here to be
        // disposed when the test ends.
        using var _ = t;
        r.StartRoutine(Steps(r, null, null));
        Assert.Equal(new[] { "1:first:late" }, r.Log);
        t.Step();
        t.Step();
        Assert.Equal(new[] { "1:first:late", "2:after0:after-update", "3:after1:after-update" }, r.Log);
    }

    [Fact]
    public void Wait_for_seconds_until_and_end_of_frame()
    {
        var (t, r) = Setup();
        using var _ = t;
        bool flag = false;
        r.StartRoutine(Steps(r, new WaitForSeconds(0.1f), new WaitUntil(() => flag), WaitForEndOfFrame.Instance));
        t.Step(5); // frames 2..6: 0.083 s since the start
        Assert.Single(r.Log);
        t.Step(); // frame 7: 0.1 s
        Assert.Equal("7:after0:after-update", r.Log[1]);
        // Frames 8 to 10 pass with the flag still false, so the routine must stay at its second
        // wait.
        t.Step(3);
        Assert.Equal(2, r.Log.Count);
        flag = true;
        t.Step();
        // Both remaining waits end in frame 11: the condition is met after the per-frame steps,
        // and the end-of-frame wait that follows resumes later in that same frame.
        Assert.Equal(new[] { "11:after1:after-update", "11:after2:late" }, r.Log.Skip(2));
    }

    [Fact]
    public void Nested_routine_finishes_before_its_parent_goes_on()
    {
        var (t, r) = Setup();
        using var _ = t;
        IEnumerator Inner() { r.Note("inner-start"); yield return null; r.Note("inner-end"); }
        IEnumerator Outer() { r.Note("outer-start"); yield return Inner(); r.Note("outer-end"); }
        r.StartRoutine(Outer());
        t.Step(3);
        // Takes the middle part of "frame:what:phase", as only the order counts here.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, r.Log.Select(l => l.Split(':')[1]));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void Routines_stop_with_their_component(string how)
    {
        var (t, r) = Setup();
        using var _ = t;
        IEnumerator Forever() { while (true) { r.Note("tick"); yield return null; } }
        var routine = r.StartRoutine(Forever());
        // The log now holds two ticks, one from the start and one from this frame.
        t.Step();
        switch (how)
        {
            case "destroy": EngineObject.Destroy(r.SceneObject); break;
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "stop": r.StopRoutine(routine); break;
        }
        t.Step(3);
        // A destroyed component lives to the end of the frame, so its routine ticks once more.
        Assert.Equal(how == "destroy" ? 3 : 2, r.Log.Count);
        Assert.False(routine.IsRunning);
    }

    private sealed class Delayed : Component
    {
        public int calls;
        public void Ring() => calls++;
    }

    [Fact]
    public void Invoke_calls_a_method_by_name_after_its_delay_and_warns_on_an_unknown_name()
    {
        using var t = new TestWorld();
        var d = t.Make("D").AddComponent<Delayed>();
        d.CallLater("Ring", 0.5f);
        d.CallLater("Nope", 0.1f);
        Assert.True(d.IsCallPending("Ring"));
        // 29 frames are about 0.483 s, just short of the 0.5 s delay. The two frames after that
        // carry it past 30, with one to spare for rounding.
        t.Step(29);
        Assert.Equal(0, d.calls);
        t.Step(2);
        Assert.Equal(1, d.calls);
        // By now the 0.1 s of the unknown name has long passed, and it has only left a log line,
        // without stopping the other call.
        Assert.Contains("Trying to CallLater method: Delayed.Nope couldn't be called.", t.Log.All);
    }
}
