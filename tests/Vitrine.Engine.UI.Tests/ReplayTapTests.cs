/*
 * Checks taps that name an interface object by its scene path instead of a screen point.
 * World.Input.ScreenPointOfPath turns a path into the centre of the object's rectangle in pixels,
 * or null, and the touch sent there has to reach a button whose wired calls change the scene. One
 * test sends the touches through its own input source, another through a parsed replay, and both
 * judge the tap by what those calls changed.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Vitrine.Engine.UI.Tests;

public class ReplayTapTests(ITestOutputHelper output)
{
    /// <summary>Taps an interface object by its scene path the way a replay does: down on one frame, up on the next, at its centre.</summary>
    private sealed class PathTap(string path) : IInputSource
    {
        /// <summary>
        /// Counts the touches sent: 0 means the press is due, 1 the release, and from 2 on the
        /// source stays silent.
        /// </summary>
        private int _step;

        public void Sample(World world, InputFrame frame)
        {
            if (_step > 1) return;
            // The path is resolved again for the release, so the finger lifts where the object is
            // by then. A missing resolver and a path without a point both give null and end in the
            // exception.
            var at = world.Input.ScreenPointOfPath?.Invoke(path) ?? throw new InvalidOperationException($"nothing to tap at '{path}'");
            frame.AddTouch(0, _step == 0 ? TouchPhase.Began : TouchPhase.Ended, at);
            _step++;
        }
    }

    [Fact]
    public void A_replay_taps_a_button_by_its_scene_path_and_the_dump_shows_what_the_click_changed()
    {
        using var w = new UIWorld(540, 960);
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Menu", "components": [ {{Scenes.Stretch}}, { "type": "CanvasGroup" } ],
              "children": [
                { "name": "Title", "components": [ {{Scenes.Rect(anchorMin: "[0, 1]", anchorMax: "[1, 1]", size: "[0, 200]", pos: "[0, -100]")}}, { "type": "Label", "text": "Welcome", "raycastTarget": false } ] },
                { "name": "Play", "components": [ {{Scenes.Rect(anchorMin: "[0.5, 0]", anchorMax: "[0.5, 0]", size: "[400, 160]", pos: "[0, 300]")}}, { "type": "Image", "color": "#3366CCFF" },
                    { "type": "Button", "onClick": { "calls": [
                        { "target": {"ref": "Canvas/Menu"}, "component": "CanvasGroup", "method": "Alpha", "argument": 0.5 },
                        { "target": {"ref": "Canvas/Menu/Title"}, "component": "Label", "method": "Text", "argument": "Loading" },
                        { "target": {"ref": "Canvas/Spinner"}, "method": "SetActive", "argument": true } ] } } ] } ] },
            { "name": "Spinner", "active": false, "components": [ {{Scenes.Rect(size: "[100, 100]")}}, { "type": "Image" } ] }
            """));
        var before = InterfaceDump.Describe(w.World);

        w.World.Input.AddSource(new PathTap("Canvas/Menu/Play"));
        // One frame for the press, one for the release and one more before the dump.
        w.Step(3);
        var after = InterfaceDump.Describe(w.World);
        output.WriteLine("before:\n" + before + "after:\n" + after);

        // The canvas is scaled by 0.5 from 1080x1920, so the button is 200x80 pixels, 150 pixels up.
        Assert.Equal(
            "Canvas/Menu/Title Text [0,860 540x100] alpha 1.00 \"Welcome\"\n" +
            "Canvas/Menu/Play Image [170,110 200x80] alpha 1.00\n", before.ReplaceLineEndings("\n"));
        // The click sets the group on Menu to 0.5, so Title and Play fade with it, while Spinner
        // lies outside Menu and keeps 1.00. Spinner was inactive in the first dump and so not
        // listed. Its 100 units become 50 pixels around (270, 480), hence 245 and 455.
        Assert.Equal(
            "Canvas/Menu/Title Text [0,860 540x100] alpha 0.50 \"Loading\"\n" +
            "Canvas/Menu/Play Image [170,110 200x80] alpha 0.50\n" +
            "Canvas/Spinner Image [245,455 50x50] alpha 1.00\n", after.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Screen_point_of_a_path_is_null_for_missing_objects_and_objects_without_a_rectangle()
    {
        using var w = new UIWorld();
        // The extra text starts with a comma because it is appended after the canvas in the
        // scene's list, which makes Plain a root object.
        w.LoadScene(Scenes.Canvas("", extra: """, { "name": "Plain" }"""));

        Assert.Null(w.World.Input.ScreenPointOfPath!("Canvas/Nothing"));
        Assert.Null(w.World.Input.ScreenPointOfPath!("Plain"));
        Assert.Equal(new Vector2(540, 960), w.World.Input.ScreenPointOfPath!("Canvas"));
        // The part before the colon is the scene name, which LoadScene sets to Screen by default.
        Assert.Equal(new Vector2(540, 960), w.World.Input.ScreenPointOfPath!("Screen:Canvas"));
    }

    /// <summary>
    /// Of the group settings, alpha 0 stops the tap when blocksRaycasts is false as well, and a
    /// disabled group has no say. The last row closes the component list early to set active to
    /// false on Panel, then opens another list to keep the JSON balanced.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "CanvasGroup" }""", true, null)]
    [InlineData("""{ "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": true }""", true, null)]
    [InlineData("""{ "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": false }""", false, "it is not shown (under a transparent canvas group that lets taps through)")]
    [InlineData("""{ "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": false, "enabled": false }""", true, null)]
    [InlineData("""{ "type": "CanvasGroup" } ], "active": false, "components": [ { "type": "CanvasGroup" }""", false, "it is not shown (inactive in the hierarchy)")]
    public void A_replay_taps_only_what_is_shown_and_says_why_it_taps_nothing(string group, bool tapped, string? why)
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Panel", "components": [ {{Scenes.Stretch}}, {{group}} ],
              "children": [ { "name": "Go", "components": [ {{Scenes.Rect(size: "[400, 160]")}}, { "type": "Image" },
                  { "type": "Button", "onClick": { "calls": [ { "target": {"ref": "Canvas/Marker"}, "method": "SetActive", "argument": true } ] } } ] } ] },
            { "name": "Marker", "active": false, "components": [ {{Scenes.Rect()}} ] }
            """));
        // Loading has already used up earlier frames, so the event is set for the next one.
        int frame = w.World.Time.FrameCount + 1;
        w.World.Input.AddSource(new ReplaySource(ReplayReader.Parse($$"""{ "events": [ { "frame": {{frame}}, "type": "tapObject", "path": "Canvas/Panel/Go" } ] }""", "taps.json")));
        w.Step(4);
        Assert.Equal(tapped, w.Get("Canvas/Marker").ActiveSelf);
        // The whole error list is compared: a tap that works must log nothing, a skipped one
        // exactly this message, with events counted from 1.
        Assert.Equal(why == null ? [] : [$"Replay 'taps.json': event 1 (frame {frame}, tapObject): cannot tap 'Canvas/Panel/Go': {why}; skipped"], w.Errors);
    }
}
