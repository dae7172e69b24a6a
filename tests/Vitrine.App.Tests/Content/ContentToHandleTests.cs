/*
 * Checks how content roots and the floor collider react when ARManager reports a plane search, a
 * plane setup or a switch of AR. Open loads one scene with two roots, one plain and one with
 * moveViaCircle, and a floor object. The tests fire the events on ARManager.Instance and read
 * active flags, colliders and positions straight afterwards, without stepping a frame, so the
 * reactions have to happen inside the call.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>The content root and the movement collider following the plane flow.</summary>
public class ContentToHandleTests
{
    /// <summary>
    /// Both roots have a descendant named Offset, so a search by name through the whole world would
    /// give the second root the wrong one. Circle Holder stands before Ground because the first
    /// child is taken as the holder.
    /// </summary>
    private const string Scene = """
    { "objects": [
        { "name": "Root", "components": [ { "type": "ContentToHandle" } ], "children": [
            { "name": "Holder", "components": [ { "type": "SphereCollider" } ], "children": [
                { "name": "Offset", "components": [ { "type": "BoxCollider" } ] } ] } ] },
        { "name": "Circle Root", "components": [ { "type": "ContentToHandle", "moveViaCircle": true, "ground": { "ref": "Circle Root/Ground" } } ], "children": [
            { "name": "Circle Holder", "components": [ { "type": "SphereCollider" } ], "children": [
                { "name": "Offset", "components": [ { "type": "BoxCollider" } ] } ] },
            { "name": "Ground" } ] },
        { "name": "Floor", "components": [ { "type": "BoxCollider" }, { "type": "ARCollider_Movement", "debugVisual": { "ref": "Floor/Visual" } } ], "children": [ { "name": "Visual" } ] }
    ] }
    """;

    private static AppWorld Open()
    {
        var w = new AppWorld();
        w.WriteBuildList(Scene);
        w.Open(0);
        return w;
    }

    private static ContentToHandle Root(AppWorld w, string name) => w.World.Objects.FindByPath(name)!.GetComponent<ContentToHandle>()!;

    [Fact]
    public void A_root_without_settings_takes_its_first_child_and_its_own_Offset_and_the_offsets_colliders()
    {
        using var w = Open();
        var plain = Root(w, "Root");
        var circle = Root(w, "Circle Root");

        Assert.Equal("Holder", plain.contentHolder!.Name);
        Assert.Equal("Root/Holder/Offset", plain.offset!.SceneObject.Path);
        Assert.Equal("Circle Root/Circle Holder/Offset", circle.offset!.SceneObject.Path); // its own, not the first in the world
        // Without moveViaCircle the offset's collider takes the touches and the holder's is
        // switched off.
        Assert.True(plain.offsetColliders.Single().Enabled);
        Assert.False(plain.holderColliders.Single().Enabled);
        // Moved by the circle: only the holder's colliders make it touchable.
        Assert.True(circle.holderColliders.Single().Enabled);
        Assert.False(circle.offsetColliders.Single().Enabled);
    }

    [Fact]
    public void A_plane_search_hides_the_content_in_AR_only_and_the_next_setup_shows_it_with_its_ground()
    {
        using var w = Open();
        var hub = ARManager.Instance!;
        var circle = Root(w, "Circle Root");
        var holder = circle.contentHolder!.SceneObject;
        var ground = circle.ground!;

        hub.Fire_OnPlaneSearch(Vector3.Zero); // 3D view: stays
        Assert.True(holder.ActiveSelf);

        // Activating AR is what makes the search count: the same event left the content visible a
        // moment ago. Both roots hide their holder, whichever way they are moved.
        hub.ActivateAR(true); // search, then the mode
        Assert.False(holder.ActiveSelf);
        Assert.False(w.World.Objects.FindByPath("Root/Holder")!.ActiveSelf);

        hub.Fire_OnPlaneSetup(new Vector3(1, 0, 2));
        Assert.True(holder.ActiveSelf);
        Assert.True(ground.ActiveSelf);

        // Leaving AR keeps the content visible and hides just the ground, so the two flags part
        // here after being shown together.
        hub.ActivateAR(false);
        Assert.True(holder.ActiveSelf);
        Assert.False(ground.ActiveSelf); // no floor marker in the 3D view
    }

    [Fact]
    public void The_movement_collider_follows_plane_setups_but_stays_off()
    {
        using var w = Open();
        var floor = w.World.FindFirst<ARCollider_Movement>()!;
        var visual = floor.debugVisual!;
        // The scene adds a plain BoxCollider without disabling it, so its being off comes from
        // ARCollider_Movement.
        Assert.False(floor.myCollider!.Enabled);
        Assert.False(visual.ActiveSelf);

        // AR has not been activated here: the floor follows a plane setup in the 3D view as well.
        ARManager.Instance!.Fire_OnPlaneSetup(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(1, 0, 2), floor.Transform.Position);
        Assert.False(floor.myCollider.Enabled);
        Assert.True(visual.ActiveSelf);

        // Switched on by hand first, since a plane setup leaves the collider off and the search
        // would otherwise have nothing to switch off.
        floor.SetCollider(true);
        ARManager.Instance.Fire_OnPlaneSearch(Vector3.Zero);
        Assert.False(floor.myCollider.Enabled);
        Assert.False(visual.ActiveSelf);
    }
}
