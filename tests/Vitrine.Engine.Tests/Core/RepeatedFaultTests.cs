/*
 * Checks that a step which throws again and again is logged as an error once, with the total
 * reported when the world shuts down. A Thrower component fails in the step chosen by Where, and
 * ThrowingSystem fails from a frame system instead. A second object failing in another step shows
 * that faults are tallied separately.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

public class RepeatedFaultTests
{
    public enum Where { OnFrame, OnAfterFrame, OnPhysicsStep, System }

    private sealed class Thrower : Component
    {
        public Where Step;
        protected internal override void OnFrame() { if (Step == Where.OnFrame) throw new InvalidOperationException("every frame"); }
        protected internal override void OnAfterFrame() { if (Step == Where.OnAfterFrame) throw new InvalidOperationException("every frame"); }
        protected internal override void OnPhysicsStep() { if (Step == Where.OnPhysicsStep) throw new InvalidOperationException("every frame"); }
    }

    private sealed class ThrowingSystem : IFrameSystem
    {
        public void OnPhysicsStep(World world) { }
        public void OnFrame(World world) => throw new InvalidOperationException("every frame");
        public void OnAfterFrame(World world) { }
    }

    /// <summary>
    /// The 120 frames last 2 s, which holds 100 physics steps of 0.02 s; the per-frame steps throw
    /// once in each of the 120 frames.
    /// </summary>
    [Theory]
    [InlineData(Where.OnFrame, 120, "OnFrame of A (Thrower)")]
    [InlineData(Where.OnAfterFrame, 120, "OnAfterFrame of A (Thrower)")]
    [InlineData(Where.OnPhysicsStep, 100, "OnPhysicsStep of A (Thrower)")]
    [InlineData(Where.System, 120, "OnFrame of ThrowingSystem")]
    public void A_step_that_throws_every_frame_is_logged_once_and_counted_at_exit(Where where, int times, string what)
    {
        using var t = new TestWorld();
        if (where == Where.System) t.World.AddSystem(new ThrowingSystem());
        // With Where.System this component matches none of its own checks and stays silent,
        // leaving the system as the source of the first error.
        t.Make("A").AddComponent<Thrower>().Step = where;
        // B must fail in a different step from A, so that exactly two distinct faults are expected
        // below.
        t.Make("B").AddComponent<Thrower>().Step = Where.OnFrame == where ? Where.OnAfterFrame : Where.OnFrame;
        t.Step(120);

        var errors = t.Log.Messages(LogLevel.Error).ToList();
        Assert.Single(errors, e => e.StartsWith($"InvalidOperationException in {what}: every frame", StringComparison.Ordinal));
        Assert.Equal(2, errors.Count); // and B's own step, once

        // The totals are written during shutdown, so the warning can only be looked for
        // afterwards.
        t.World.Shutdown();
        Assert.Contains($"{what} threw {times} times in all; only the first is in the log.", t.Log.Messages(LogLevel.Warning));
    }
}
