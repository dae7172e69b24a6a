/*
 * Loads a second scene beside the one holding the loading panel and watches the bar frame by
 * frame. The constructor opens the panel scene, and each test then starts an additive load, so the
 * panel stays alive while its bar is read. `SlowScenePreparation` lets a test decide how far the
 * load has come; without it the load runs at its own pace.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>The loading panel's bar: hidden for a quick load, shown once a slow one takes more than a moment, following its progress.</summary>
public sealed class SceneLoadProgressTests : IDisposable
{
    private const string Panel = """
    { "objects": [
      { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
        { "name": "Loading", "components": [ { "type": "ScreenRect" },
            { "type": "SceneLoadProgress", "showAfter": 0.3, "barArea": { "ref": "Canvas/Loading/Bar" }, "bar": { "ref": "Canvas/Loading/Bar" } } ], "children": [
          { "name": "Bar", "components": [ { "type": "ScreenRect", "sizeDelta": [600, 20] }, { "type": "Image" }, { "type": "ProgressBar", "fill": { "ref": "./Fill" } } ], "children": [
            { "name": "Fill", "components": [ { "type": "ScreenRect" }, { "type": "Image" } ] } ] } ] } ] }
    ] }
    """;

    private readonly AppWorld _app = new();

    public SceneLoadProgressTests()
    {
        _app.WriteBuildList(Panel, """{ "objects": [ { "name": "Exhibit" } ] }""");
        _app.Open(0);
    }

    public void Dispose() => _app.Dispose();

    private SceneObject Bar => _app.World.Objects.FindByPath("Canvas/Loading/Bar")!;

    /// <summary>
    /// The fill's right anchor is the fraction shown: 0 is empty and 1 is full.
    /// </summary>
    private float Fill => _app.World.Objects.FindByPath("Canvas/Loading/Bar/Fill")!.GetComponent<ScreenRect>()!.AnchorMax.X;

    [Fact]
    public void A_slow_load_shows_the_bar_after_a_moment_following_its_progress_and_hides_it_when_done()
    {
        using var slow = new SlowScenePreparation();
        // This has to be in place before the load starts, or the load would not be held back.
        _app.World.Scenes.Preparation = slow;
        _app.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        _app.Step(12); // 0.2 s: still a moment
        Assert.False(Bar.ActiveSelf);
        // Together the 24 frames make 0.4 s, past the `showAfter` of 0.3 s.
        _app.Step(12);
        Assert.True(Bar.ActiveSelf);
        Assert.Equal(0f, Fill);

        slow.Reach(0.5f);
        _app.Step();
        // The bar shows 0.5 × 0.9 = 0.45, so half the preparation is not yet half the bar.
        Assert.Equal(0.45f, Fill, 3);

        slow.Reach(1f);
        Assert.True(Frames.StepUntil(_app.World, () => _app.IsLoaded(1)));
        // One more frame lets the panel notice that the load has ended.
        _app.Step();
        Assert.False(Bar.ActiveSelf);
    }

    [Fact]
    public void A_quick_load_never_shows_the_bar()
    {
        var shown = false;
        _app.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        for (int i = 0; i < 30; i++)
        {
            _app.Step();
            // Checked after each frame, since a brief flash would be gone by the end. The 30
            // frames last 0.5 s, longer than `showAfter`.
            shown |= Bar.ActiveSelf;
        }
        Assert.True(_app.IsLoaded(1));
        Assert.False(shown);
    }
}
