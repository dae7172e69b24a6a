/*
 * Loads the shipped control templates into one scene with overrides and works each control with a
 * scripted finger. The templates are first copied into the test world's own assets, since the
 * scene names them by relative path. The steps share one world and run in sequence, so each starts
 * from the state the last one left.
 */
using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

/// <summary>The control templates shipped in assets/prefabs, composed into a screen the way scene authors do.</summary>
public class TemplateTests
{
    private static void CopyShippedTemplates(UIWorld w)
    {
        // Climbs from the test binaries until a folder holds assets/prefabs; past the root dir is
        // null and the assertion below stops the test.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "prefabs"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var file in Directory.GetFiles(Path.Combine(dir!.FullName, "assets", "prefabs"), "*.json"))
            w.WriteAsset(Path.Combine("prefabs", Path.GetFileName(file)), File.ReadAllText(file));
    }

    [Fact]
    public void A_screen_built_from_the_templates_works()
    {
        using var w = new UIWorld();
        CopyShippedTemplates(w);
        w.LoadScene(Scenes.Canvas("""
            { "name": "Backdrop", "template": "prefabs/Panel" },
            { "name": "Play", "template": "prefabs/Button", "overrides": [
                { "type": "ScreenRect", "anchoredPosition": [0, 600] },
                { "path": "Label", "type": "Label", "text": "Play" },
                { "type": "Button", "onClick": { "calls": [ { "target": {"ref": "Target"}, "component": "Recorder", "method": "Ping" } ] } } ] },
            { "name": "Volume", "template": "prefabs/Slider", "overrides": [ { "type": "Slider", "maxValue": 10 } ] },
            { "name": "List", "template": "prefabs/ScrollView", "overrides": [ { "type": "ScreenRect", "anchoredPosition": [0, -400], "sizeDelta": [800, 600] } ] },
            { "name": "Sound", "template": "prefabs/Toggle", "overrides": [ { "type": "ScreenRect", "anchoredPosition": [0, -800] } ] }
            """, extra: """, { "name": "Target", "components": [ { "type": "Recorder" } ] }"""));
        // LoadScene asserts only that loading succeeded, so logged errors are checked here.
        Assert.Empty(w.Errors);

        // At scale 1 the override puts the button at 960 + 600 = 1560.
        w.Tap(new Vector2(540, 1560));
        Assert.Equal(new[] { "Ping()" }, w.Get<Recorder>("Target").Calls);
        Assert.Equal("Play", w.Get<Label>("Canvas/Play/Label").Text);

        w.Tap(new Vector2(540, 960));
        // The tap is halfway along the slider, and half of the overridden maximum 10 is 5.
        Assert.Equal(5f, w.Get<Slider>("Canvas/Volume").Value);
        var handle = w.Get<ScreenRect>("Canvas/Volume/Handle Area/Handle").ScreenBounds;
        Assert.Equal(540f, handle.Center.X, 2);

        w.Gesture(new Vector2(540, 500), new Vector2(540, 650), new Vector2(540, 800));
        // The finger rises from 500 to 800, so the content follows by 300.
        Assert.Equal(new Vector2(0, 300), w.Get<ScreenRect>("Canvas/List/Viewport/Content").AnchoredPosition);
        w.Gesture(new Vector2(540, 800), new Vector2(540, 300));
        // Dragging down by 500 from 300 would give -200, but the content ends at its start.
        Assert.Equal(Vector2.Zero, w.Get<ScreenRect>("Canvas/List/Viewport/Content").AnchoredPosition);

        w.Tap(new Vector2(370, 160));
        Assert.True(w.Get<Toggle>("Canvas/Sound").IsOn);
        var drawn = new List<UIDrawItem>();
        w.UI.CollectDrawItems(drawn);
        Assert.Contains(drawn, i => i.Source.SceneObject.Path == "Canvas/Sound/Box/Checkmark");
    }
}
