using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// Every screen a visitor reaches from the menu has a visible way back, and the back key does the same: each
/// screen of each shipped scene is reached from a fresh start the way a visitor reaches it, its way back must be
/// shown (tappable, labelled), and tapping it and pressing the back key must both land on the same screen.
/// </summary>
public sealed class WayBackTests
{
    private const string Title = "Canvas/Title Area/Start";
    private const string ExhibitList = "Canvas/Exhibits Area/List/Exhibits/Maleta";

    /// <summary>A screen: how a visitor gets there (replay events), its way back, and an object shown where it leads.</summary>
    public sealed record Screen(string Name, string Events, string WayBack, string LandsOn, params string[] Scenes)
    {
        public override string ToString() => Name;
    }

    private static string Tap(int frame, string path) => $$"""{ "frame": {{frame}}, "type": "tapObject", "path": "{{path}}" }""";

    private const string ToExhibits = """{ "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Start" }""";

    public static readonly Screen[] Screens =
    [
        new("the menu's exhibit list", ToExhibits, "Canvas/Exhibits Area/List/Back", Title, "Menu"),
        new("the about panel", Tap(20, "Canvas/Title Area/About"), "Canvas/About Area/Close", Title, "Menu"),
        new("the ground-plane scene", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/Maleta"), "Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the ground-plane scene's exhibit list",
            ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/Maleta") + """, { "frame": 170, "type": "tap", "viewport": [0.5, 0.42] },""" +
            Tap(220, "Canvas/Safe Area/Quit Panel/Selection/Open"),
            "Canvas/Safe Area/Quit Panel/Selection/List/Close", "Canvas/Safe Area/Quit Panel/Selection/Open", "GroundPlane", "GP_Maleta"),
        new("the view scene in AR", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/House/AR view"), "View Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the view scene with the house placed", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/House/AR view") + "," + Tap(160, "Floor Marker/Sign/Place Here"),
            "View Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("a viewpoint inside the house",
            ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/House/AR view") + "," + Tap(160, "Floor Marker/Sign/Place Here") + "," + Tap(200, "Canvas/Safe Area/Viewpoints/Inside 1"),
            "View Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the 3D view", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Exhibits/House/3D view"), "View Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the posters", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Poster Buttons/Posters"), "Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the poster targets", ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Poster Buttons/Poster Targets"), "Canvas/Safe Area/Menu", ExhibitList, "Menu"),
        new("the poster targets' clip full screen",
            ToExhibits + "," + Tap(50, "Canvas/Exhibits Area/List/Poster Buttons/Poster Targets") + "," + Tap(120, "Canvas/Safe Area/Clip Window/Full Screen"),
            "Canvas/Safe Area/Full Screen Controls/Close", "Canvas/Safe Area/Clip Window/Full Screen", "Targets"),
        // The menu shows its title or its exhibit list on the way back from the gallery.
        new("the gallery", Tap(20, "Canvas/Title Area/Gallery"), "List Canvas/List Area/Safe Area/Header/Back", "Canvas/Title Area/Gallery|" + ExhibitList, "Menu"),
        new("a gallery picture full screen",
            Tap(20, "Canvas/Title Area/Gallery") + "," + Tap(60, "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item"),
            "Fullscreen Canvas/Safe Area/Top Bar/Close", "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item", "Gallery"),
    ];

    public static TheoryData<string> ScreenNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Screens) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_screen_has_a_visible_way_back_and_the_back_key_does_the_same(string name)
    {
        var screen = Screens.Single(s => s.Name == name);
        var byButton = Leave(screen, byKey: false);
        var byKey = Leave(screen, byKey: true);
        Assert.True(byButton == byKey, $"{screen.Name}: its way back \"{screen.WayBack}\" leads to [{byButton}], the back key to [{byKey}]");
    }

    /// <summary>Reaches the screen, leaves it by its way back or the back key, and says where that led: the scenes loaded.</summary>
    private static string Leave(Screen screen, bool byKey)
    {
        using var app = new ShippedApp();
        var reach = ReplayReader.Parse($$"""{ "events": [ {{screen.Events}} ] }""", screen.Name);
        int at = reach.LastFrame + 120;
        var leave = byKey ? $$"""{ "frame": {{at}}, "type": "back" }""" : Tap(at, screen.WayBack);
        var file = app.WriteReplay($$"""{ "start": { "permissions": "grant" }, "events": [ {{screen.Events}}, {{leave}} ] }""");
        var world = app.StartCommandLine("--replay", file);
        void Step()
        {
            // As the headless host steps: background work (a download) gets the time a frame takes on a device.
            world.Step(ShippedApp.Frame);
            if (!world.Background.IsIdle) world.Background.WaitForPost(TimeSpan.FromSeconds(ShippedApp.Frame));
        }
        while (world.Time.FrameCount < at - 1) Step();

        var why = world.Input.WhyNoScreenPoint!(screen.WayBack);
        Assert.True(why == null, $"{screen.Name} has no visible way back: \"{screen.WayBack}\" {why}");
        var label = world.Objects.FindByPath(screen.WayBack + "/Label")?.GetComponent<Vitrine.Engine.UI.Label>()?.Text;
        Assert.False(string.IsNullOrWhiteSpace(label), $"{screen.Name}: its way back \"{screen.WayBack}\" has no label");

        for (int i = 0; i < 90; i++) Step();
        var scenes = string.Join(", ", world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(screen.Scenes.SequenceEqual(world.Scenes.LoadedScenes.Select(s => s.Name)), $"{screen.Name}: {(byKey ? "the back key" : screen.WayBack)} led to [{scenes}], not [{string.Join(", ", screen.Scenes)}]");
        Assert.True(screen.LandsOn.Split('|').Any(p => world.Input.WhyNoScreenPoint!(p) == null),
            $"{screen.Name}: after {(byKey ? "the back key" : screen.WayBack)}, \"{screen.LandsOn}\" is not shown");
        Assert.Equal(0, world.Log.ErrorCount);
        return scenes;
    }

    /// <summary>Each scene a menu button opens is among the screens walked, so a new one cannot go unchecked.</summary>
    [Fact]
    public void Every_scene_the_menu_opens_is_walked()
    {
        using var app = new ShippedApp();
        var world = app.Start();
        for (int i = 0; i < 10; i++) world.Step(ShippedApp.Frame);
        var tapped = new HashSet<string>(Screens.SelectMany(s => s.Events.Split('"')));
        var opened = new Dictionary<int, string>();
        var walked = new HashSet<int>();
        foreach (var loader in world.FindAll<Vitrine.App.SceneLoader_Aux>(includeInactive: true))
        {
            int scene = (int)loader.sceneToLoad;
            opened.TryAdd(scene, loader.SceneObject.Path);
            if (tapped.Contains(loader.SceneObject.Path)) walked.Add(scene);
        }
        Assert.True(opened.Count >= 4, $"only {opened.Count} scenes opened from the menu");
        foreach (var (scene, path) in opened)
            Assert.True(walked.Contains(scene), $"the menu's \"{path}\" opens scene {scene}, whose screens this test does not walk: add them to {nameof(Screens)}");
    }
}
