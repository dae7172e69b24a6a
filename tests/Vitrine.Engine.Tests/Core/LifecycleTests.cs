/*
 * Pins down the order in which a world calls its components' lifecycle steps, from creation
 * through frames and switching off to the end of the run. Components add lines of the form
 * frame:name:step to the world's journal, either through Probe or through small classes here that
 * call Note. The tests set up objects, advance the world with Step and compare the journal with
 * the expected lines. A call made between two steps carries the number of the last frame run, 0
 * before the first. Scene files can name Probe once the test assembly is registered, so that comes
 * before the load.
 */
using System.Globalization;
namespace Vitrine.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// A1 is nested between A and B to make the order visible: the expected calls go A, A1, B,
    /// depth first, and not level by level.
    /// </summary>
    private const string TwoProbes = """
    { "objects": [
        { "name": "A", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "A1", "components": [ { "type": "Probe" } ] } ] },
        { "name": "B", "components": [ { "type": "Probe" } ] }
    ] }
    """;

    /// <summary>
    /// Gives a filtered copy, so clearing has to be done on the list from Probe.JournalOf. Physics
    /// steps are left out by default because they follow the fixed interval and fall into some
    /// frames and not others.
    /// </summary>
    private static List<string> Journal(TestWorld t, bool withFixed = false) =>
        Probe.JournalOf(t.World).Where(l => withFixed || !l.EndsWith(":OnPhysicsStep", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Scene_load_wakes_all_then_enables_all_and_starts_in_the_next_frame()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(LifecycleTests).Assembly); // the test components the scene files name
        t.WriteBuildList(("scenes/Start.json", TwoProbes));
        var op = t.World.Scenes.LoadSceneAsync(0);
        t.Step(); // frame 1: the load requested before it is applied in step 2
        Assert.True(op!.IsDone);
        Assert.Equal(new[]
        {
            "1:A:OnCreated", "1:A1:OnCreated", "1:B:OnCreated",
            "1:A:OnEnabled", "1:A1:OnEnabled", "1:B:OnEnabled",
        }, Journal(t));

        Probe.JournalOf(t.World).Clear();
        t.Step(); // frame 2: first frame of the new objects
        Assert.Equal(new[]
        {
            "2:A:OnFirstFrame", "2:A1:OnFirstFrame", "2:B:OnFirstFrame",
            "2:A:OnFrame", "2:A1:OnFrame", "2:B:OnFrame",
            "2:A:OnAfterFrame", "2:A1:OnAfterFrame", "2:B:OnAfterFrame",
        }, Journal(t));
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_interval_before_the_per_frame_steps()
    {
        using var t = new TestWorld();
        var probe = t.Make("P").AddComponent<Probe>();
        // The 61st frame gives a margin: 60 frames come to exactly 1.0 s, where a rounding error
        // in the sum could lose the fiftieth step. 1.0167 / 0.02 is 50.8, so 50 whole steps are
        // due.
        t.Step(61); // 61 frames of 1/60 s = 1.0167 s: 50 steps of 0.02 s
        var journal = Journal(t, withFixed: true);
        Assert.Equal(50, journal.Count(l => l.EndsWith(":OnPhysicsStep", StringComparison.Ordinal)));
        // Within a frame the physics steps come before the per-frame step.
        int frameWithStep = int.Parse(journal.First(l => l.EndsWith(":OnPhysicsStep", StringComparison.Ordinal)).Split(':')[0], CultureInfo.InvariantCulture);
        var thatFrame = journal.Where(l => l.StartsWith(frameWithStep + ":", StringComparison.Ordinal)).Select(l => l.Split(':')[2]).ToList();
        // IndexOf gives -1 for a missing step, so a frame without OnFrame fails here too.
        Assert.True(thatFrame.IndexOf("OnPhysicsStep") < thatFrame.IndexOf("OnFrame"));
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_next_frame()
    {
        using var t = new TestWorld();
        var obj = t.Make("X");
        t.Step();
        obj.AddComponent<Probe>();
        Assert.Equal(new[] { "1:X:OnCreated", "1:X:OnEnabled" }, Journal(t));
        t.Step();
        Assert.Equal("2:X:OnFirstFrame", Journal(t)[2]);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_activated()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(LifecycleTests).Assembly); // the test components the scene files name
        t.WriteBuildList(("scenes/S.json", """
            { "objects": [ { "name": "Off", "active": false, "components": [ { "type": "Probe" } ] } ] }
            """));
        t.World.Scenes.LoadSceneAsync(0);
        t.Step(2);
        // Two frames pass without even OnCreated, so creation itself waits for the activation.
        Assert.Empty(Journal(t));
        t.World.Objects.FindByPath("Off")!.SetActive(true);
        Assert.Equal(new[] { "2:Off:OnCreated", "2:Off:OnEnabled" }, Journal(t));
    }

    [Theory]
    // (switch off the object or the component, expected calls when switched off then on again)
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_off_disables_and_switching_on_enables_again_without_a_second_start(bool objectLevel)
    {
        using var t = new TestWorld();
        var obj = t.Make("S");
        var probe = obj.AddComponent<Probe>();
        t.Step();
        if (objectLevel) obj.SetActive(false); else probe.Enabled = false;
        t.Step();
        if (objectLevel) obj.SetActive(true); else probe.Enabled = true;
        t.Step();
        // Drops the name from each line: 1:S:OnFrame becomes 1:OnFrame. Frame 2 has no frame
        // calls, as the probe is off while it runs; after 2:OnEnabled, frame 3 goes straight to
        // OnFrame with no second OnFirstFrame.
        var steps = Journal(t).Select(l => l.Split(':')[0] + ":" + l.Split(':')[2]).ToList();
        Assert.Equal(new[]
        {
            "0:OnCreated", "0:OnEnabled", "1:OnFirstFrame", "1:OnFrame", "1:OnAfterFrame",
            "1:OnDisabled", "2:OnEnabled", "3:OnFrame", "3:OnAfterFrame",
        }, steps);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_in_hierarchy_order()
    {
        using var t = new TestWorld();
        var parent = t.Make("P");
        var child = t.Make("C");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Probe>();
        child.AddComponent<Probe>();
        Probe.JournalOf(t.World).Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only the value that takes its parents into account
        // turns false.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "0:P:OnDisabled", "0:C:OnDisabled" }, Journal(t));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_others_still_run()
    {
        using var t = new TestWorld();
        // Bad is made first, so its exception comes up before Good has its turn in the same frame.
        t.Make("Bad").AddComponent<Thrower>();
        t.Make("Good").AddComponent<Probe>();
        t.Step(2);
        Assert.Contains(Journal(t), l => l == "2:Good:OnFrame");
        Assert.Contains(t.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Each_component_gets_the_steps_its_type_overrides_in_the_frame_order()
    {
        using var t = new TestWorld();
        var a = t.Make("A");
        a.AddComponent<FrameAndAfter>();
        a.AddComponent<FirstFrameOnly>();
        var a1 = t.Make("A1");
        a1.Transform.SetParent(a.Transform);
        a1.AddComponent<LoudDerived>();   // its base overrides only the creation step
        t.Make("B").AddComponent<InheritsLoud>(); // overrides nothing itself: what it inherits counts
        t.Make("C").AddComponent<Probe>();
        // A is missing although it has two components, since neither overrides OnCreated.
        Assert.Equal(new[] { "0:A1:OnCreated", "0:B:OnCreated", "0:C:OnCreated", "0:C:OnEnabled" }, Journal(t, withFixed: true));

        Probe.JournalOf(t.World).Clear();
        // The interval is 0.02 s: after frame 1 only 0.0167 s have passed, too little for a step.
        t.Step(2); // the first physics step falls in frame 2 (0.033 s)
        Assert.Equal(new[]
        {
            "1:A:OnFirstFrame", "1:C:OnFirstFrame",
            "1:A:OnFrame", "1:A1:OnFrame", "1:B:OnFrame", "1:C:OnFrame",
            "1:A:OnAfterFrame", "1:C:OnAfterFrame",
            "2:A1:OnPhysicsStep", "2:B:OnPhysicsStep", "2:C:OnPhysicsStep",
            "2:A:OnFrame", "2:A1:OnFrame", "2:B:OnFrame", "2:C:OnFrame",
            "2:A:OnAfterFrame", "2:C:OnAfterFrame",
        }, Journal(t, withFixed: true));

        // Moving an object rebuilds the lists in the new hierarchy order; switching off reaches only who listens.
        Probe.JournalOf(t.World).Clear();
        // A1 becomes a root behind B and C, which is why its OnFrame comes last. Being out from
        // under A, it keeps running when A is switched off. A's components do not override
        // OnDisabled, so A leaves no line.
        a1.Transform.SetParent(null);
        a.SetActive(false);
        t.Step();
        Assert.Equal(new[] { "3:B:OnFrame", "3:C:OnFrame", "3:A1:OnFrame", "3:C:OnAfterFrame" }, Journal(t));
    }

    /// <summary>
    /// Writes the same format as Probe, so lines from both can be compared in one list.
    /// </summary>
    private static void Note(Component c, string step) => Probe.JournalOf(c.World).Add($"{c.World.Time.FrameCount}:{c.Name}:{step}");

    private sealed class FrameAndAfter : Component
    {
        protected internal override void OnFrame() => Note(this, "OnFrame");
        protected internal override void OnAfterFrame() => Note(this, "OnAfterFrame");
    }

    private sealed class FirstFrameOnly : Component
    {
        protected internal override void OnFirstFrame() => Note(this, "OnFirstFrame");
    }

    private class QuietBase : Component
    {
        protected internal override void OnCreated() => Note(this, "OnCreated");
    }

    private class LoudDerived : QuietBase
    {
        protected internal override void OnPhysicsStep() => Note(this, "OnPhysicsStep");
        protected internal override void OnFrame() => Note(this, "OnFrame");
    }

    /// <summary>
    /// Covers a type whose overrides are all inherited: a lookup that saw only the methods declared
    /// on the type itself would never call it.
    /// </summary>
    private sealed class InheritsLoud : LoudDerived;

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

/// <summary>The end of the run: who is told, in what order against the teardown, and only once.</summary>
public class ApplicationQuitTests
{
    /// <summary>
    /// Four objects cover the cases: A is enabled, Off has its component disabled, Hidden is
    /// inactive, and Survivor is kept across scenes. Only A and Survivor are told.
    /// </summary>
    [Fact]
    public void Shutdown_tells_every_enabled_component_before_anything_is_disabled_then_fires_the_event_once()
    {
        using var t = new TestWorld();
        var a = t.Make("A").AddComponent<Probe>();
        var off = t.Make("Off").AddComponent<Probe>();
        off.Enabled = false;
        var hidden = t.Make("Hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var survivor = t.Make("Survivor");
        survivor.AddComponent<Probe>();
        t.World.KeepAcrossScenes(survivor);
        t.Step();
        var journal = Probe.JournalOf(t.World);
        // Switching off two of the probes has already written OnDisabled lines. Left in, they
        // would stand before the quit lines and make both order checks fail.
        journal.Clear();
        int events = 0;
        bool quittingSeen = false;
        // Looks at the live journal while the event fires, so the flag records that moment:
        // IsQuitting is already set and no component has been disabled yet.
        t.World.Quitting += w => { events++; quittingSeen = w.IsQuitting && journal.All(l => !l.EndsWith(":OnDisabled", StringComparison.Ordinal)); };

        t.World.Shutdown();
        t.World.Shutdown(); // a second end changes nothing

        var quits = journal.Where(l => l.EndsWith(":OnApplicationQuit", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "1:A:OnApplicationQuit", "1:Survivor:OnApplicationQuit" }, quits);
        // Every quit step comes before the first disable step.
        int lastQuit = journal.FindLastIndex(l => l.EndsWith(":OnApplicationQuit", StringComparison.Ordinal));
        int firstDisable = journal.FindIndex(l => l.EndsWith(":OnDisabled", StringComparison.Ordinal));
        // Also fails if nothing was disabled, as firstDisable is then -1.
        Assert.True(lastQuit < firstDisable, string.Join(" ", journal));
        Assert.Equal(1, events);
        Assert.True(quittingSeen);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_quit_step_that_throws_is_logged_and_the_others_are_still_told()
    {
        using var t = new TestWorld();
        t.Make("Bad").AddComponent<ThrowsOnQuit>();
        t.Make("Good").AddComponent<Probe>();
        t.Step();
        t.World.Shutdown();
        Assert.Contains(Probe.JournalOf(t.World), l => l.EndsWith("Good:OnApplicationQuit", StringComparison.Ordinal));
        // Exactly one: the exception is logged once, and the teardown after it adds no error of
        // its own.
        Assert.Equal(1, t.World.Log.ErrorCount);
    }

    private sealed class ThrowsOnQuit : Component
    {
        protected internal override void OnApplicationQuit() => throw new InvalidOperationException("boom");
    }
}
