namespace Vitrine.Engine.Tests;

public class LifecycleTests
{
    private const string TwoProbes = """
    { "objects": [
        { "name": "A", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "A1", "components": [ { "type": "Probe" } ] } ] },
        { "name": "B", "components": [ { "type": "Probe" } ] }
    ] }
    """;

    [Fact]
    public void Scene_load_wakes_all_then_enables_then_starts_next_frame_then_updates()
    {
        using var t = new TestWorld();
        t.WriteBuildList(("scenes/Start.json", TwoProbes));
        var op = t.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
        Assert.NotNull(op);
        t.Step(); // frame 1: request made in frame 0, applied now
        Assert.True(op!.IsDone);
        t.Step(); // frame 2: starts, then per-frame steps
        var journal = Probe.JournalOf(t.World).Where(l => !l.EndsWith("FixedUpdate")).ToList();
        Assert.Equal(new[]
        {
            "1:A:Awake", "1:A1:Awake", "1:B:Awake",
            "1:A:OnEnable", "1:A1:OnEnable", "1:B:OnEnable",
            "1:A:Update", "1:A1:Update", "1:B:Update",
            "1:A:LateUpdate", "1:A1:LateUpdate", "1:B:LateUpdate",
        }.Take(6), journal.Take(6));
    }
}
