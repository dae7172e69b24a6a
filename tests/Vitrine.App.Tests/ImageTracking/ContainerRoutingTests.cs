/*
 * Fires found, lost and reset events on the image controller and checks which content objects the
 * container passes them to. The constructor opens one scene for every test and creates a plain
 * object that plays the tracked image. The helpers read the three content objects in category
 * order, so position i in each array is category i. Content reacts within the event call, while
 * the outline fades and needs frames.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

/// <summary>
/// How the content container routes the controller's found, lost and reset events to its flat content objects
/// (one shown, one on an inactive object, one disabled), and the outline that frames the view meanwhile.
/// </summary>
public sealed class ContainerRoutingTests : IDisposable
{
    /// <summary>
    /// The order of `categoriesObjects` gives each object its category number: "Shown" is 0,
    /// "Inactive" 1 and "Disabled" 2. "Inactive" leaves out `activationsCount` to test its default.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "AR", "components": [ { "type": "TrackedImageService" }, { "type": "ARController_IT" } ] },
      { "name": "Container", "components": [ { "type": "ARContent_Container",
          "categoriesObjects": [ { "ref": "Shown" }, { "ref": "Inactive" }, { "ref": "Disabled" } ] } ] },
      { "name": "Shown", "components": [ { "type": "ARContent_Object_2D", "mainContainer": { "ref": "Shown/Main" }, "activationsCount": 3 } ],
        "children": [ { "name": "Main" } ] },
      { "name": "Inactive", "active": false, "components": [ { "type": "ARContent_Object_2D", "mainContainer": { "ref": "Inactive/Main" } } ],
        "children": [ { "name": "Main", "active": false } ] }, // an inactive object has not run its creation step
      { "name": "Disabled", "components": [ { "type": "ARContent_Object_2D", "enabled": false, "mainContainer": { "ref": "Disabled/Main" }, "activationsCount": 2 } ],
        "children": [ { "name": "Main" } ] },
      { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
        { "name": "Outline", "template": "prefabs/Panel",
          "components": [ { "type": "CanvasGroupFader", "startOn": true, "fadeTime": 0 }, { "type": "AROutlineController" } ] } ] }
    ] }
    """;

    /// <summary>
    /// Must keep the order of `categoriesObjects`, or the expected arrays would no longer line up
    /// with the categories.
    /// </summary>
    private static readonly string[] Objects = ["Shown", "Inactive", "Disabled"];

    private readonly AppWorld _w = new();
    private readonly ARController_IT _it;
    private readonly Transform _image;

    public ContainerRoutingTests()
    {
        _w.CopyShipped("prefabs/Panel.json");
        _w.WriteBuildList(Scene);
        _w.Open(0);
        _it = ARController_IT.instance!;
        _image = new SceneObject(_w.World, "Image").Transform;
        // Away from the origin, so content that was never moved to the image cannot pass by
        // chance.
        _image.Position = new Vector3(0.3f, 1, 2);
    }

    public void Dispose() => _w.Dispose();

    private ARContent_Object Content(string name) => _w.World.Objects.FindByPath(name)!.GetComponent<ARContent_Object>()!;
    /// <summary>
    /// Reads the flag of each "Main" itself, so it can be true under "Inactive" although nothing
    /// there is visible.
    /// </summary>
    private bool[] Shown() => Objects.Select(n => Content(n).mainContainer!.ActiveSelf).ToArray();
    private int[] LastIndexes() => Objects.Select(n => Content(n).lastIndex).ToArray();

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { false, true, false })] // on an inactive object: initialised all the same
    [InlineData(2, new[] { false, false, true })] // a disabled one too
    public void A_found_target_initialises_the_content_object_of_its_category_only(int category, bool[] shown)
    {
        _it.FireTrackFound(category, 1, _image);
        Assert.Equal(shown, Shown());
        Assert.Equal(_image.Position, Content(Objects[category]).mainContainer!.Transform.Position);
        // The chosen object keeps the second number of the event, 1 here; the others stay at -1,
        // meaning nothing has been shown.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == category ? 1 : -1), LastIndexes());
    }

    /// <summary>
    /// These are the nearest values outside the valid range 0 to 2, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_category_without_a_content_object_is_warned_about_and_shows_nothing(int category)
    {
        _it.FireTrackFound(category, 0, _image);
        Assert.Equal([false, false, false], Shown());
        Assert.Equal([$"No content object for category {category} on 'Container'"], _w.Lines(LogLevel.Warning, "No content object"));
    }

    [Fact]
    public void A_lost_target_reaches_only_active_enabled_content_and_a_reset_reaches_all()
    {
        // All three are shown with index 0 first, so an object that an event skips can be told
        // from one it cleared.
        for (int c = 0; c < 3; c++) _it.FireTrackFound(c, 0, _image);

        _it.FireTrackLost();
        // Only "Shown" is both active and enabled, so it alone is hidden and goes back to -1; the
        // other two keep their content and index 0.
        Assert.Equal([false, true, true], Shown());
        Assert.Equal([-1, 0, 0], LastIndexes());

        _it.FireTrackReset();
        Assert.Equal([false, false, false], Shown());
        Assert.Equal([-1, -1, -1], LastIndexes());
    }

    [Fact]
    public void The_category_counts_are_the_activation_counts_in_order()
    {
        // "Inactive" sets no count and reports 1.
        Assert.Equal([3, 1, 2], _w.World.FindFirst<ARContent_Container>()!.GetCategoryCount());
    }

    [Fact]
    public void A_destroyed_container_routes_nothing_more()
    {
        EngineObject.DestroyNow(_w.World.FindFirst<ARContent_Container>());
        // Category 0 normally shows its content, so an empty result means the container had
        // stopped listening as soon as it was destroyed.
        _it.FireTrackFound(0, 0, _image);
        Assert.Equal([false, false, false], Shown());
    }

    [Fact]
    public void The_outline_fades_out_when_a_target_is_found_and_back_in_when_it_is_lost()
    {
        var outline = _w.World.FindFirst<AROutlineController>()!.fader!;
        Assert.True(outline.GetIsFadedIn());

        _it.FireTrackFound(0, 0, _image);
        // The scene sets `fadeTime` to 0, so a few frames are enough to complete a fade.
        _w.Step(3);
        Assert.False(outline.GetIsFadedIn());

        _it.FireTrackLost();
        _w.Step(3);
        Assert.True(outline.GetIsFadedIn());
    }
}
