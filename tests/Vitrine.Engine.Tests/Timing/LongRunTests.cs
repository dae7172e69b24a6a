using System.Collections;
using Vitrine.Engine.Routines;

namespace Vitrine.Engine.Tests;

/// <summary>
/// A run of an hour, a day or a week (fast-forwarded by one long frame) must time waits as well as its first
/// minute: time is kept in double precision, read by components as floats.
/// </summary>
public class LongRunTests
{
    private sealed class Waiter : Component
    {
        public int? WaitEnded, CallRan;

        public void Begin(float seconds)
        {
            StartRoutine(Wait(seconds));
            CallLater(nameof(Ran), seconds);
        }

        private IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            WaitEnded = World.Time.FrameCount;
        }

        private void Ran() => CallRan = World.Time.FrameCount;
    }

    [Theory]
    [InlineData(3600.0)]
    [InlineData(86400.0)]
    [InlineData(604800.0)]
    public void After_a_long_run_waits_and_delayed_calls_last_as_long_as_at_the_start(double runSeconds)
    {
        using var t = new TestWorld();
        var w = t.Make("W").AddComponent<Waiter>();
        t.World.Step((float)runSeconds);
        Assert.Equal(runSeconds, t.World.Time.TimeAsDouble, 6);

        int start = t.World.Time.FrameCount;
        w.Begin(10f);
        double before = t.World.Time.TimeAsDouble;
        t.Step(601);

        Assert.Equal(600, w.WaitEnded - start);
        Assert.Equal(600, w.CallRan - start);
        Assert.Equal(601 * (double)TestWorld.Frame, t.World.Time.TimeAsDouble - before, 6);
        Assert.Equal(TestWorld.Frame, t.World.Time.DeltaTime);
        Assert.Equal((float)t.World.Time.TimeAsDouble, t.World.Time.Time); // the float view, for the components' sums
    }

    [Fact]
    public void Physics_steps_keep_their_rate_after_a_week()
    {
        using var t = new TestWorld();
        var fixedSteps = t.Make("P").AddComponent<PhysicsCounter>();
        t.World.Step(604800f);
        int before = fixedSteps.Count;
        t.Step(300); // 5 s at 0.02 s a step
        Assert.Equal(250, fixedSteps.Count - before);
    }

    private sealed class PhysicsCounter : Component
    {
        public int Count;
        protected internal override void OnPhysicsStep() => Count++;
    }
}
