/*
 * Checks when destroyed objects and components really go away. The tests call Destroy, step a
 * TestWorld by hand and compare the state before and after the step. Holder keeps itself in a
 * static slot to show how a lingering reference behaves, while DestroyOnUpdate calls Destroy in
 * the middle of a frame so that the Probe journal can show which steps still run.
 */
namespace Vitrine.Engine.Tests;

public class DestroyTests
{
    private sealed class Holder : Component
    {
        /// <summary>
        /// A static slot outlives the world of the test, so the test empties it at the end. A
        /// leftover would block the next Holder, because ??= looks at the reference itself and not
        /// at the overloaded equality.
        /// </summary>
        public static Holder? instance;
        protected internal override void OnCreated() => instance ??= this;
    }

    [Fact]
    public void Destroyed_object_equals_null_everywhere_including_a_static_slot()
    {
        using var t = new TestWorld();
        var obj = t.Make("H");
        var holder = obj.AddComponent<Holder>();
        Holder.instance = holder;
        EngineObject.Destroy(obj);
        // Destruction waits for the end of the frame.
        Assert.True(Holder.instance != null);
        t.Step();
        Assert.True(Holder.instance == null);
        Assert.True(holder == null);
        Assert.False(holder);
        Assert.True(obj == null);
        Assert.True(obj!.Transform == null); // the object itself is still there to ask, only equal to null
        // The cast to object forces a plain reference check, which is why this passes although ==
        // null was true above.
        Assert.NotNull((object?)Holder.instance); // the slot still holds the object itself
        Holder.instance = null;
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_steps_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var obj = t.Make("D");
        obj.AddComponent<Probe>();
        t.Step();
        // Drops the creation and frame 1 entries, leaving frame 2 alone to compare.
        Probe.JournalOf(t.World).Clear();
        var killer = t.Make("K").AddComponent<DestroyOnUpdate>();
        killer.target = obj;
        t.Step();
        var steps = Probe.JournalOf(t.World).Where(l => !l.EndsWith("OnPhysicsStep", StringComparison.Ordinal)).ToList();
        // The object still gets its after-frame step in the frame it was destroyed.
        Assert.Equal(new[] { "2:D:OnFrame", "2:D:OnAfterFrame", "2:D:OnDisabled", "2:D:OnDestroyed" }, steps);
        Assert.DoesNotContain(t.World.Scenes.ActiveScene!.RootObjects, o => o.Name == "D");
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var t = new TestWorld();
        var obj = t.Make("O");
        var probe = obj.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        t.Step();
        Assert.True(probe == null);
        Assert.True(obj != null);
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void Delayed_destroy_waits_its_seconds()
    {
        using var t = new TestWorld();
        var obj = t.Make("Later");
        EngineObject.Destroy(obj, 0.5f);
        // At 1/60 s a frame, 20 frames are 0.33 s, short of the 0.5 s delay; 40 frames are 0.67 s,
        // past it.
        t.Step(20);
        Assert.True(obj != null);
        t.Step(20);
        Assert.True(obj == null);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? target;
        protected internal override void OnFrame() => Destroy(target);
    }
}
