using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The README's "Adding an exhibit", step by step in a copy of the assets: a fourth exhibit, the trunk, made from
/// a copy of the suitcase, then walked through every flow from the menu (the floor, the AR view, the 3D view,
/// the gallery's series).
/// </summary>
public sealed class AddingAnExhibitTests : IDisposable
{
    private readonly TempAssets _folder = new("adding-an-exhibit");

    public AddingAnExhibitTests()
    {
        _folder.CopyShippedAssets("models/Maleta.glb");
        var assets = _folder.AssetRoot;
        // 1. The model, in the committed folder for hand-made ones.
        Directory.CreateDirectory(Path.Combine(assets, "models-handmade"));
        File.Copy(Path.Combine(assets, "models", "Maleta.glb"), Path.Combine(assets, "models-handmade", "Trunk.glb"));
        // 2. Its two scenes, copies of the suitcase's naming the new model.
        foreach (var (from, to) in new[] { ("Maleta", "Trunk"), ("GP_Maleta", "GP_Trunk") })
        {
            var text = File.ReadAllText(Path.Combine(assets, "scenes", from + ".json"));
            Assert.Contains("models/Maleta.glb", text);
            File.WriteAllText(Path.Combine(assets, "scenes", to + ".json"), text.Replace("models/Maleta.glb", "models-handmade/Trunk.glb"));
        }
        // 3. Both at the end of the build list.
        AppendToList("build.json", "\"scenes/Trunk.json\", \"scenes/GP_Trunk.json\"");
        // 4. The entry, as the README gives it.
        AppendToList("exhibits.json", ReadmeEntry());
        // 5. A picture of its own in the gallery's catalogue.
        File.AppendAllText(Path.Combine(assets, "resources", "GalleryData.txt"), "Trunk/01\tTrunk/\t1\t1\tBaú de viagem\n");
    }

    public void Dispose() => _folder.Dispose();

    // Adds an item at the end of the file's one list (the last ']' closes it).
    private void AppendToList(string file, string item)
    {
        var path = Path.Combine(_folder.AssetRoot, file);
        var text = File.ReadAllText(path);
        int end = text.LastIndexOf(']');
        File.WriteAllText(path, text[..end].TrimEnd() + ",\n    " + item + "\n  " + text[end..]);
    }

    // The jsonc block of the README's "Adding an exhibit".
    private static string ReadmeEntry()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vitrine.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        int section = readme.IndexOf("### Adding an exhibit", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no \"Adding an exhibit\"");
        int start = readme.IndexOf("```jsonc", section, StringComparison.Ordinal) + "```jsonc".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        return readme[start..end].Trim();
    }

    private static string Replay(params string[] events) => "{ \"events\": [ " + string.Join(", ", events) + " ] }";

    private static string Tap(int frame, string path) => $$"""{ "frame": {{frame}}, "type": "tapObject", "path": "{{path}}" }""";

    private const string Start = """{ "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Start" }""";
    private const string Row = "Canvas/Exhibits Area/List/Exhibits/Trunk";

    private static void RunTo(World world, int frame)
    {
        while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
    }

    private static SceneObject Get(World world, string path) =>
        world.Objects.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    private static string Text(World world, string path) => Get(world, path).GetComponent<Label>()!.Text;

    private static bool Loaded(World world, string scene) => world.Scenes.GetSceneByName(scene) != null;

    [Fact]
    public void The_menu_lists_it_and_the_floor_flow_places_it_and_offers_the_others()
    {
        using var app = new ShippedApp(_folder.AssetRoot);
        var world = app.Start(replay: app.WriteReplay(Replay(Start, Tap(50, Row), """{ "frame": 170, "type": "tap", "viewport": [0.5, 0.42] }""",
            Tap(230, "Canvas/Safe Area/Quit Panel/Selection/Open"))));
        RunTo(world, 40);
        Assert.Equal("The trunk", Text(world, Row + "/Label"));
        Assert.Equal("A steamer trunk with its drawers", Text(world, Row + "/About"));
        Assert.True(Get(world, Row).ActiveInHierarchy);

        RunTo(world, 200);
        Assert.True(Loaded(world, "GP_Trunk"), "the trunk placed on the floor");
        Assert.NotNull(world.Objects.FindByPath("GP_Trunk:Content/Model"));
        RunTo(world, 260);
        const string rows = "Canvas/Safe Area/Quit Panel/Selection/List/Rows/";
        Assert.False(Get(world, rows + "Trunk").ActiveInHierarchy); // on show: not offered
        Assert.True(Get(world, rows + "House").ActiveInHierarchy);
        Assert.Equal("The trunk", Text(world, rows + "Trunk/Label"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void The_AR_view_offers_it_with_its_footprint_and_places_it()
    {
        using var app = new ShippedApp(_folder.AssetRoot);
        var world = app.Start(replay: app.WriteReplay(Replay(Start, Tap(50, Row + "/AR view"), Tap(160, "Floor Marker/Sign/Place Here"))));
        RunTo(world, 150);
        const string bar = "View Canvas/Safe Area/AR UI/Choose/Buttons/";
        Assert.Equal(["House", "Maleta", "Necessaire", "Trunk"], Get(world, bar.TrimEnd('/')).Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("The trunk", Text(world, bar + "Trunk/Label"));
        // The menu's choice is the marker's footprint: the suitcase's size.
        Assert.True(Get(world, "Floor Marker/Trunk").ActiveSelf);
        Assert.False(Get(world, "Floor Marker/House").ActiveSelf);
        Assert.InRange(Get(world, "Floor Marker/Trunk").Transform.LocalScale.X, 0.45f, 0.5f); // 0.46 m and its handles

        RunTo(world, 220);
        Assert.True(Loaded(world, "Trunk"), "the trunk set in AR");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void The_3D_view_shows_it_and_its_row_swaps_it_for_another()
    {
        using var app = new ShippedApp(_folder.AssetRoot);
        var world = app.Start(replay: app.WriteReplay(Replay(Start, Tap(50, Row + "/3D view"), Tap(140, "View Canvas/Safe Area/Exhibits/House"))));
        RunTo(world, 130);
        Assert.True(Loaded(world, "Trunk"), "the trunk in the 3D view");
        const string row = "View Canvas/Safe Area/Exhibits/";
        Assert.False(Get(world, row + "Trunk").ActiveInHierarchy);
        Assert.True(Get(world, row + "House").ActiveInHierarchy);
        // The buttons left close up about the screen's middle: no gap where the shown exhibit's was.
        var shown = new[] { "House", "Maleta", "Necessaire" }.Select(n => Get(world, row + n).GetComponent<ScreenRect>()!.ScreenBounds).ToArray();
        float gap1 = shown[1].X - (shown[0].X + shown[0].Width), gap2 = shown[2].X - (shown[1].X + shown[1].Width);
        Assert.Equal(gap1, gap2, 1);
        Assert.InRange(gap1, 0f, 40f);
        Assert.Equal(world.Screen.Width / 2f, (shown[0].X + shown[2].X + shown[2].Width) / 2f, 1);

        RunTo(world, 200);
        Assert.True(Loaded(world, "DefaultContent"));
        Assert.False(Loaded(world, "Trunk"));
        Assert.True(Get(world, row + "Trunk").ActiveInHierarchy);
        Assert.Equal("The trunk", Text(world, row + "Trunk/Label"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void The_gallery_has_a_button_for_its_pictures()
    {
        using var app = new ShippedApp(_folder.AssetRoot);
        var world = app.Start(scene: 8);
        RunTo(world, 10);
        const string series = "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Series/";
        Assert.Equal("The trunk", Text(world, series + "Trunk/Label"));
        Assert.Equal("Trunk/01", Get(world, series + "Trunk").GetComponent<GalleryButton>()!.id);
        Assert.Equal("The suitcase", Text(world, series + "Maleta/Label"));
        Assert.Null(world.Objects.FindByPath(series + "House")); // its pictures are the list itself
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
