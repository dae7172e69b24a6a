/*
 * Runs the menu scene over exhibit lists written as text and checks the rows that ExhibitRows
 * makes from its inactive template. World writes the build list, one model file and exhibits.json
 * before the scene opens, and Open(0) then makes the rows. Good entries are checked for names,
 * texts, target scenes, pictures and position. A bad entry must cost only its own row, and an
 * unreadable list must cost the rows but not the scene, with one error logged in either case.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>The exhibit list (exhibits.json) and the rows made from it.</summary>
public class ExhibitListTests
{
    // Scene 0: a list whose row template stores the floor scene on its own loader (it enters the ground-plane
    // scene) and the view scene on its child's; scenes 1 to 4 are the exhibits' scenes.
    private const string Menu = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
          { "name": "List", "components": [ { "type": "ScreenRect" }, { "type": "VerticalLayoutGroup" },
              { "type": "ExhibitRows", "rowTemplate": { "ref": "Canvas/List/Row Template" }, "aboutLabel": "About", "pictureImage": "Picture" } ], "children": [
            { "name": "Row Template", "active": false, "components": [ { "type": "ScreenRect", "sizeDelta": [400, 100] }, { "type": "Button" },
                { "type": "SceneLoader_Aux", "sceneToLoad": "GP" } ], "children": [
              { "name": "Label", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] },
              { "name": "About", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] },
              { "name": "Picture", "components": [ { "type": "ScreenRect" }, { "type": "Image", "color": "#808080FF" } ] },
              { "name": "3D", "components": [ { "type": "ScreenRect" }, { "type": "Button" }, { "type": "SceneLoader_Aux", "sceneToLoad": 5 } ] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The defaults name scenes and a model that World provides, so an entry is valid unless a test
    /// changes it. The text in "more" goes in raw after the last member and must therefore begin
    /// with a comma.
    /// </summary>
    private static string Entry(string id, string floor = "S1", string view = "S2", string model = "models/A.glb", string more = "") =>
        $$"""{ "id": "{{id}}", "name": "The {{id}}", "about": "About {{id}}", "model": "{{model}}", "floorScene": "{{floor}}", "viewScene": "{{view}}"{{more}} }""";

    private static AppWorld World(params string[] entries)
    {
        var w = new AppWorld();
        // The menu is scene 0 and the four empty scenes are 1 to 4, so "S3" in an entry becomes
        // index 3.
        w.WriteBuildList(Menu, AppWorld.Empty, AppWorld.Empty, AppWorld.Empty, AppWorld.Empty);
        w.World.LoadProjectSettings();
        // The entries' default model path has to exist, or they would be refused as having a
        // missing model. Its content does not matter to these tests.
        w.WriteAsset("models/A.glb", "not read until a footprint is made");
        // Entries keep their order in the array, and with none given the result is still a valid,
        // empty list.
        w.WriteAsset("exhibits.json", $$"""{ "exhibits": [ {{string.Join(", ", entries)}} ] }""");
        return w;
    }

    [Fact]
    public void Each_exhibit_gets_a_row_named_by_its_id_with_its_name_its_line_and_its_scenes_in_the_design_components()
    {
        using var w = World(Entry("One"), Entry("Two", floor: "S3", view: "S4", more: """, "scales": { "ar": 0.5 }, "picture": "Two/01" """));
        w.Open(0);

        var rows = w.World.Objects.FindByPath("Canvas/List")!.GetComponent<ExhibitRows>()!.rows;
        // Rows follow the order of the file, not the alphabet or the scene indices.
        Assert.Equal(["One", "Two"], rows.Select(r => r.Name));
        var two = w.World.Objects.FindByPath("Canvas/List/Two")!;
        Assert.True(two.ActiveInHierarchy);
        Assert.Equal("The Two", two.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("About Two", two.Transform.Find("About")!.SceneObject.GetComponent<Label>()!.Text);
        // The template holds "GP" on the row and 5 on its 3D child. Both must be replaced from the
        // entry: floor scene S3 gives 3 on the row, and view scene S4 gives 4 on the child.
        Assert.Equal(3, (int)two.GetComponent<SceneLoader_Aux>()!.arsceneIndex); // enters the floor flow: its floor scene
        Assert.Equal(4, (int)two.Transform.Find("3D")!.SceneObject.GetComponent<SceneLoader_Aux>()!.arsceneIndex);
        // Stacked by the list's layout group, the template gone.
        Assert.Null(w.World.Objects.FindByPath("Canvas/List/Row Template"));
        // Rows are 100 high, as in the template, and y falls downwards: the second one spans -100
        // to -200, so its middle is at -150.
        Assert.Equal(-150f, two.GetComponent<ScreenRect>()!.AnchoredPosition.Y, 1); // below the first row, by its middle
        Assert.Equal(0.5f, ExhibitCatalogue.Of(w.World)[1].ArScale);
        Assert.Equal("Two/01", ExhibitCatalogue.Of(w.World)[1].Picture);
        Assert.Empty(w.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_card_shows_the_picture_the_build_made_of_its_exhibit_and_one_without_keeps_its_plain_frame()
    {
        using var w = World(Entry("One"), Entry("Two"));
        // The picture is found by the exhibit's id, not by a setting in its entry. Only Two gets a
        // file, so One shows the case without a picture.
        var picture = Path.Combine(w.World.Options.AssetRoot, "resources", "generated", "cards", "Two.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, Vitrine.Testing.TestJpegs.Make(40, 30));
        w.Open(0);

        Image ImageOf(string id) => w.World.Objects.FindByPath($"Canvas/List/{id}/Picture")!.GetComponent<Image>()!;
        Assert.Equal(40, ImageOf("Two").Sprite!.Width);
        // The template tints its empty frame grey. Under that tint a picture would come out
        // darkened, so the colour must become white once there is one.
        Assert.Equal(Color.White, ImageOf("Two").Color);
        Assert.Null(ImageOf("One").Sprite);
        // The template's 80 in hexadecimal is 128, so an untouched frame reads 128/255 in each
        // colour channel.
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f), ImageOf("One").Color);
        Assert.Empty(w.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The rows cover a missing text, a malformed or repeated id, a model that is absent or outside
    /// the asset folder, an unknown scene, and optional members of the wrong form. The third row
    /// fails only because the entry before it is already called One.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "Bad" }""", "exhibit 2 (\"Bad\"): needs \"name\": a text")]
    [InlineData("""{ "id": "Two words", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "S1", "viewScene": "S2" }""", "\"id\" must be letters, digits")]
    [InlineData("""{ "id": "One", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "S1", "viewScene": "S2" }""", "another exhibit has that \"id\"")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "models-handmade/Lamp.glb", "floorScene": "S1", "viewScene": "S2" }""", "\"model\" 'models-handmade/Lamp.glb' is not there")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "../../etc/passwd", "floorScene": "S1", "viewScene": "S2" }""", "must be a path inside the asset folder")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "GP_Lamp", "viewScene": "S2" }""", "\"floorScene\" 'GP_Lamp' is not in the build list")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "S1", "viewScene": "S2", "scales": { "ar": 0 } }""", "\"scales\" must be")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "S1", "viewScene": "S2", "picture": 3 }""", "\"picture\" must be a gallery key")]
    [InlineData("""{ "id": "Lamp", "name": "x", "about": "x", "model": "models/A.glb", "floorScene": "S1", "viewScene": "S2", "footprint": [1] }""", "\"footprint\" must be [width, depth]")]
    [InlineData("""[ "Lamp" ]""", "exhibit 2 is not an object")]
    public void A_bad_entry_is_left_out_with_one_error_saying_why_and_the_menu_still_lists_the_others(string bad, string why)
    {
        // The bad entry sits between two good ones, so the test also shows that reading goes on
        // after it. Messages count from one, which makes it exhibit 2.
        using var w = World(Entry("One"), bad, Entry("Three"));
        w.Open(0);

        // An entry gives one line even when several things are wrong: the first row lacks
        // everything but its id, yet only the missing name is reported.
        var error = Assert.Single(w.Lines(LogLevel.Error));
        Assert.StartsWith("The exhibit list 'exhibits.json': exhibit 2", error);
        Assert.Contains(why, error);
        Assert.EndsWith("; it is left out of the lists", error);
        Assert.Equal(["One", "Three"], w.World.Objects.FindByPath("Canvas/List")!.GetComponent<ExhibitRows>()!.rows.Select(r => r.Name));
    }

    /// <summary>
    /// The first text breaks off inside the array and cannot be parsed. The second parses but has
    /// "exhibit" where "exhibits" is required.
    /// </summary>
    [Theory]
    [InlineData("{ \"exhibits\": [ ", "is not valid JSON")]
    [InlineData("""{ "exhibit": [] }""", "needs an \"exhibits\" array")]
    public void A_broken_file_lists_no_exhibit_with_one_error_and_the_scene_loads(string text, string why)
    {
        using var w = World();
        // Replaces the empty list that World wrote. This must happen before Open, which reads the
        // list to make the rows.
        w.WriteAsset("exhibits.json", text);
        w.Open(0);

        Assert.Contains(why, Assert.Single(w.Lines(LogLevel.Error)));
        Assert.True(w.IsLoaded(0));
        // The rows are an empty collection here and not null, so code that walks them needs no
        // special case.
        Assert.Empty(w.World.Objects.FindByPath("Canvas/List")!.GetComponent<ExhibitRows>()!.rows);
    }
}
