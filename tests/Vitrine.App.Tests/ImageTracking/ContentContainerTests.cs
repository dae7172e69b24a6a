/*
 * Runs a small scene in a fresh AppWorld and fires found, update, lost and reset events on the
 * ARController_IT instance, then checks which content objects are active and where they stand.
 * Open must come first in a test: it writes the scenes, loads the first and sets the controller
 * field. From there FireTrackFound takes a category, which is a position in the container's
 * categoriesObjects list, an element within that category, and the Transform standing for the
 * image. Results are read back from the scene by path or by component.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

/// <summary>The container and the content kinds, driven through the controller's own events.</summary>
public sealed class ContentContainerTests : IDisposable
{
    /// <summary>
    /// The order of categoriesObjects gives the category numbers used below: 0 Models, 1 Flat, 2
    /// House, 3 Panorama, 4 Added. Reordering the list would point the tests at other content. KEEP
    /// is not valid JSON until Open replaces it with true or false. Flat names no mainContainer and
    /// Panorama starts inactive, and tests below depend on both.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Controllers", "components": [ { "type": "SceneController" } ] },
      { "name": "AR", "components": [ { "type": "TrackedImageService" }, { "type": "ARController_IT" } ] },
      { "name": "Container", "components": [ { "type": "ARContent_Container", "keepOnTargetLost": KEEP,
          "categoriesObjects": [ { "ref": "Models" }, { "ref": "Flat" }, { "ref": "House" }, { "ref": "Panorama" }, { "ref": "Added" } ] } ] },
      { "name": "Models", "components": [ { "type": "ARContent_Object_3D", "mainContainer": { "ref": "Models/Main" },
            "objects": [ { "ref": "Models/Main/M0" }, { "ref": "Models/Main/M1" } ] } ],
        "children": [ { "name": "Main", "children": [ { "name": "M0" }, { "name": "M1" } ] } ] },
      { "name": "Flat", "components": [ { "type": "ARContent_Object_2D" } ], "children": [ { "name": "Picture" } ] },
      { "name": "House", "components": [ { "type": "ARContent_Object_3DCustom", "mainContainer": { "ref": "House/Main" },
            "house": { "ref": "House/Main/house" }, "roof": { "ref": "House/Main/roof" }, "floor_1": { "ref": "House/Main/floor_1" },
            "floor_2": { "ref": "House/Main/floor_2" }, "street": { "ref": "House/Main/street" } } ],
        "children": [ { "name": "Main", "children": [ { "name": "house" }, { "name": "roof" }, { "name": "floor_1" }, { "name": "floor_2" }, { "name": "street" } ] } ] },
      { "name": "Panorama", "active": false, "components": [ { "type": "ARContent_Object_360", "mainContainer": { "ref": "Panorama/Sphere" },
            "sphere_360": { "ref": "Panorama/Sphere" } } ],
        "children": [ { "name": "Sphere", "position": [0, 1.5, 0], "components": [ { "type": "MeshRenderer", "primitive": "Sphere" } ] } ] },
      { "name": "Added", "components": [ { "type": "ARContent_Object_Additive", "mainContainer": { "ref": "Added/Main" }, "sceneToLoad": 1 } ],
        "children": [ { "name": "Main" } ] }
    ] }
    """;

    // The scene the added-scene kind loads: a content root with its touch handler.
    private const string AddedScene = """
    { "objects": [ { "name": "Content", "components": [ { "type": "Handler3DTouch", "handlerParent": { "ref": "Content/Model" } } ],
        "children": [ { "name": "Model" } ] } ] }
    """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no world or scene state carries
    /// over from one test to the next.
    /// </summary>
    private readonly AppWorld _w = new();
    /// <summary>
    /// Null until Open has run, because the controller exists only once the scene is loaded.
    /// </summary>
    private ARController_IT _it = null!;

    public void Dispose() => _w.Dispose();

    private void Open(bool keep = false)
    {
        // The position in this list is the build index: the main scene is 0, opened on the next
        // line, and AddedScene is 1, which is the number in the scene's sceneToLoad.
        _w.WriteBuildList(Scene.Replace("KEEP", keep ? "true" : "false"), AddedScene);
        _w.Open(0);
        _it = ARController_IT.instance!;
    }

    private T Content<T>(string name) where T : ARContent_Object => _w.World.Objects.FindByPath(name)!.GetComponent<T>()!;
    private SceneObject Obj(string path) => _w.World.Objects.FindByPath(path)!;

    /// <summary>
    /// Makes a bare scene object whose Transform plays the part of the tracked image. Tests keep
    /// the reference and move it later, so an update hands over the same Transform with a new pose.
    /// </summary>
    private static Transform Pose(World world, Vector3 position, float headingDegrees)
    {
        var o = new SceneObject(world, "Image");
        o.Transform.SetPositionAndRotation(position, Rotations.Euler(0, headingDegrees, 0));
        return o.Transform;
    }

    [Fact]
    public void A_found_target_shows_only_the_content_of_its_category_on_the_image_and_follows_it()
    {
        Open();
        var image = Pose(_w.World, new Vector3(1, 1, 3), 30);
        _it.FireTrackFound(1, 0, image);

        var flat = Content<ARContent_Object_2D>("Flat");
        Assert.True(flat.mainContainer!.ActiveSelf);
        Assert.Equal(0, flat.lastIndex);
        Assert.Equal(new Vector3(1, 1, 3), flat.mainContainer.Transform.Position);
        Assert.False(Obj("Models/Main/M0").ActiveSelf);
        Assert.False(Obj("House/Main").ActiveSelf);

        // Moving the image and then reporting it shows that the content takes the pose it has at
        // the update, not the one remembered from the found event.
        image.Position = new Vector3(2, 1, 3);
        _it.FireTrackUpdate(image);
        Assert.Equal(new Vector3(2, 1, 3), flat.mainContainer.Transform.Position);
    }

    [Fact]
    public void A_missing_main_container_is_an_error_line_and_the_first_child_stands_in()
    {
        Open();
        // No target event has been fired yet, so the error line must come from loading the scene
        // itself.
        Assert.Contains("No object set for MainContainer (Flat)", _w.Lines(LogLevel.Error));
        Assert.Equal("Picture", Content<ARContent_Object_2D>("Flat").mainContainer!.Name);
    }

    [Fact]
    public void Kept_on_lost_the_content_stays_at_its_last_pose_until_the_target_is_found_again()
    {
        Open(keep: true);
        var image = Pose(_w.World, new Vector3(1, 1, 3), 0);
        _it.FireTrackFound(1, 0, image);
        _it.FireTrackLost();
        // The image moves from x = 1 to x = -1 while lost, and an update is fired on top. The
        // content must ignore both and stay at x = 1, then jump to x = -1 at the next found event.
        image.Position = new Vector3(-1, 1, 3);
        _it.FireTrackUpdate(image);

        var main = Content<ARContent_Object_2D>("Flat").mainContainer!;
        Assert.True(main.ActiveSelf);
        Assert.Equal(new Vector3(1, 1, 3), main.Transform.Position);
        _it.FireTrackFound(1, 0, image);
        Assert.Equal(new Vector3(-1, 1, 3), main.Transform.Position);
    }

    [Fact]
    public void A_reset_hides_every_content_object_even_inactive_ones()
    {
        Open();
        var image = Pose(_w.World, Vector3.Zero, 0);
        _it.FireTrackFound(3, 0, image); // the panorama's object is inactive: it is still initialised
        Assert.True(Obj("Panorama/Sphere").ActiveSelf);
        // Category 1 follows category 3 with no lost event between them, so the reset has to leave
        // both the earlier and the current content hidden.
        _it.FireTrackFound(1, 0, image);
        _it.FireTrackReset();

        Assert.False(Obj("Panorama/Sphere").ActiveSelf);
        Assert.False(Content<ARContent_Object_2D>("Flat").mainContainer!.ActiveSelf);
        // A lastIndex of -1 means that no element is selected. Inactive objects must be included
        // in the search, or the panorama would drop out of the check unnoticed.
        Assert.All(_w.World.FindAll<ARContent_Object>(includeInactive: true), c => Assert.Equal(-1, c.lastIndex));
    }

    [Fact]
    public void Models_left_behind_on_lost_stay_shown_when_another_element_is_found()
    {
        Open(keep: true);
        var image = Pose(_w.World, new Vector3(0, 1, 2), 0);
        _it.FireTrackFound(0, 0, image);
        _it.FireTrackLost();
        // The lookup uses the bare name because a detached M0 is a root object, no longer found
        // under Models/Main.
        Assert.Null(Obj("M0").Transform.Parent); // detached where it stood
        _it.FireTrackFound(0, 1, image);

        // The full path resolving again shows that the second found event put M0 back under Main,
        // besides leaving it active next to M1.
        Assert.True(Obj("Models/Main/M0").ActiveSelf);
        Assert.True(Obj("Models/Main/M1").ActiveSelf);
        _it.FireTrackLost();
        _it.FireTrackReset(); // lastIndex is -1 by now: nothing more to hide, no error
        // Flat logs its missing container when the scene opens, so lines with that beginning are
        // expected and filtered out. Any other error fails the test.
        Assert.DoesNotContain(_w.Lines(LogLevel.Error), l => !l.StartsWith("No object set", StringComparison.Ordinal));
    }

    [Theory]
    //           roof   floor_2 floor_1 street
    [InlineData(0, false, true, true, true)]
    [InlineData(1, false, false, true, true)]
    [InlineData(2, true, true, true, true)]
    [InlineData(3, false, false, false, false)]
    [InlineData(7, true, true, true, true)]
    public void The_house_element_picks_its_parts(int element, bool roof, bool floor2, bool floor1, bool street)
    {
        // The house object itself is expected in each row, hence the constant true at the head of
        // the expected tuple. Comparing one tuple makes a failure print all five parts together.
        // Elements 2 and 7 show the whole house, 3 leaves the house part alone, and 1 differs from
        // 0 by also hiding floor_2.
        Open();
        _it.FireTrackFound(2, element, Pose(_w.World, Vector3.Zero, 0));
        Assert.Equal(
            (true, roof, floor2, floor1, street),
            (Obj("House/Main/house").ActiveSelf, Obj("House/Main/roof").ActiveSelf, Obj("House/Main/floor_2").ActiveSelf,
             Obj("House/Main/floor_1").ActiveSelf, Obj("House/Main/street").ActiveSelf));
    }

    [Fact]
    public void The_360_sphere_stays_where_the_scene_put_it_whatever_the_image_pose()
    {
        Open();
        var sphere = Obj("Panorama/Sphere").Transform;
        var panorama = Content<ARContent_Object_360>("Panorama");
        var texture = new Texture(4, 2);
        // The scene lists no images, so one is assigned before the found event; element 0 then
        // selects it for the sphere's material.
        panorama.images_360 = [texture];
        var image = Pose(_w.World, new Vector3(3, 0.5f, 4), 75);
        _it.FireTrackFound(3, 0, image);
        image.Position = new Vector3(-2, 1, 1);
        _it.FireTrackUpdate(image);

        // The sphere keeps the (0, 1.5, 0) written in the scene although the image was found at
        // (3, 0.5, 4), turned by 75 degrees, and then moved to (-2, 1, 1).
        Assert.Equal(new Vector3(0, 1.5f, 0), sphere.Position);
        Assert.Equal(Quaternion.Identity, sphere.Rotation);
        Assert.Same(texture, sphere.SceneObject.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    [Fact]
    public void The_added_scene_loads_once_and_its_handler_hangs_one_unit_below_the_container_following_the_image()
    {
        Open();
        int loads = 0;
        // Subscribed before the first found event so that the count covers each load the content
        // starts.
        SceneController.instance!.OnLoadSceneAdtv_Start += _ => loads++;
        var image = Pose(_w.World, new Vector3(1, 0.8f, 2), 0);
        image.Rotation = Rotations.Euler(-90, 0, 0); // a poster on a wall: its up axis points at the viewer
        _it.FireTrackFound(4, 0, image);
        _it.FireTrackFound(4, 0, image); // again while loading: nothing more
        _w.Step(3);

        var added = Content<ARContent_Object_Additive>("Added");
        var handler = added.handler3D!;
        Assert.Equal(1, loads);
        Assert.True(_w.IsLoaded(1));
        Assert.False(handler.allowMove || handler.allowRotate || handler.allowScale);
        Assert.Equal(new Vector3(0.2f), handler.handlerParent!.LocalScale);
        var main = added.mainContainer!.Transform;
        // The offset runs along the container's own up axis, not the world's. For a wall poster at
        // (1, 0.8, 2) with up at (0, 0, -1), one unit below is (1, 0.8, 3), which lies behind the
        // poster.
        AssertNear(main.Position - main.Up, handler.Transform.Position);

        image.Position = new Vector3(0, 1, 2);
        _it.FireTrackUpdate(image);
        _w.Step();
        // Only the image's position changed, so main.Up still holds and the expected point is
        // built from the new position.
        AssertNear(new Vector3(0, 1, 2) - main.Up, handler.Transform.Position);

        // Losing the target hides the handler but keeps its scene loaded. The next found event can
        // therefore show it at once, and the load count stays at 1.
        _it.FireTrackLost();
        Assert.False(handler.SceneObject.ActiveSelf);
        _it.FireTrackFound(4, 0, image);
        Assert.True(handler.SceneObject.ActiveSelf);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void An_added_scene_already_loaded_when_its_target_is_found_is_taken_over_not_waited_for()
    {
        Open();
        // The scene is loaded through the SceneController before any target is found, so the
        // content cannot rely on having started the load itself.
        SceneController.instance!.FireLoadSceneAdtv(1);
        _w.Step(3);
        Assert.True(_w.IsLoaded(1));

        _it.FireTrackFound(4, 0, Pose(_w.World, new Vector3(1, 0.8f, 2), 0));
        _w.Step();

        var added = Content<ARContent_Object_Additive>("Added");
        // If the content waited for a load that had already finished, isLoading would stay true
        // and the handler would stay null. The allowMove check shows that the handler was also
        // configured, not merely found.
        Assert.False(added.isLoading);
        Assert.NotNull(added.handler3D);
        Assert.False(added.handler3D.allowMove);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because positions derived from a rotation carry
    /// rounding errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
