/*
 * Checks how objects and components are looked up, both across a whole world and along one branch
 * of the hierarchy. Every Marker gets a distinct id, so comparing ids shows which components were
 * found and in what order. The same searches are repeated after switching off or destroying an
 * object to show what drops out.
 */
namespace Vitrine.Engine.Tests;

public class FindingTests
{
    private sealed class Marker : Component { public int id; }

    [Fact]
    public void Finding_honours_activity_and_walking_order_across_scenes_and_survivors()
    {
        using var t = new TestWorld();
        var a = t.Make("A");
        a.AddComponent<Marker>().id = 1;
        var off = t.Make("Off");
        off.AddComponent<Marker>().id = 2;
        off.SetActive(false);
        var survivor = t.Make("Kept");
        survivor.AddComponent<Marker>().id = 3;
        t.World.KeepAcrossScenes(survivor);

        Assert.Equal(1, t.World.FindFirst<Marker>()!.id);
        Assert.Equal(new[] { 1, 3 }, t.World.FindAll<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 3 }, t.World.FindAll<Marker>(includeInactive: true).Select(m => m.id));
        Assert.Null(t.World.Find("Off"));
        Assert.Same(survivor, t.World.Find("Kept"));
        Assert.Same(off, t.World.Objects.FindByPath("Off")); // by path, inactive too

        EngineObject.Destroy(a);
        t.Step();
        // A is destroyed and Off is still inactive, so the search falls through to the kept
        // object.
        Assert.Equal(3, t.World.FindFirst<Marker>()!.id);
    }

    [Fact]
    public void Component_lookups_in_children_and_parents()
    {
        using var t = new TestWorld();
        var root = t.Make("Root");
        var mid = t.Make("Mid");
        var leaf = t.Make("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        leaf.AddComponent<Marker>().id = 7;
        root.AddComponent<Marker>().id = 9;

        Assert.Equal(9, root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(7, mid.GetComponentInChildren<Marker>()!.id);
        // The search starts at the object itself, so Leaf finds its own 7 before it reaches Root's
        // 9.
        Assert.Equal(7, leaf.GetComponentInParent<Marker>()!.id);
        Assert.Equal(9, mid.GetComponentInParent<Marker>()!.id);
        Assert.Equal(new[] { 9, 7 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        mid.SetActive(false);
        // Leaf was not switched off itself, but its inactive parent Mid takes it out of the
        // search.
        Assert.Equal(new[] { 9 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 9, 7 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.id));
        Assert.Equal("Root/Mid/Leaf", leaf.Path);
    }
}
