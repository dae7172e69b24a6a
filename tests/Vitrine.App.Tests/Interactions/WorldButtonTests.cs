using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>Taps on 3D buttons: the drag threshold, what the ray must hit, and taps over the interface.</summary>
public class WorldButtonTests
{
    // The camera looks along +z at a button 5 m ahead; a plain box (no button) stands to its right, and a
    // button 120 m away to its left is out of the ray's reach. A panel covers the bottom tenth of the screen.
    private const string Scene = """
    { "objects": [
        { "name": "Log", "components": [ { "type": "Recorder" } ] },
        { "name": "Camera", "components": [ { "type": "Camera" }, { "type": "XR_ButtonRaycaster", "layers": [ "Default" ] } ] },
        { "name": "Button", "position": [0, 0, 5], "components": [ { "type": "BoxCollider" },
            { "type": "XR_Button", "actions": { "calls": [ { "target": { "ref": "Log" }, "component": "Recorder", "method": "Note", "argument": "tap" } ] } } ] },
        { "name": "Plain", "position": [2, 0, 5], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Far", "position": [-60, 0, 104], "scale": [10, 10, 1], "components": [ { "type": "BoxCollider" },
            { "type": "XR_Button", "actions": { "calls": [ { "target": { "ref": "Log" }, "component": "Recorder", "method": "Note", "argument": "far" } ] } } ] },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Bar", "layer": "UI", "components": [ { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 0.1], "sizeDelta": [0, 0] }, { "type": "Image" } ] } ] }
    ] }
    """;

    private static AppWorld Open()
    {
        var w = new AppWorld();
        w.WriteBuildList(Scene);
        w.Open(0);
        return w;
    }

    private static Vector2 ScreenOf(AppWorld w, Vector3 world)
    {
        var p = w.World.Find("Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static IReadOnlyList<string> Taps(AppWorld w) => w.World.Find("Log")!.GetComponent<Recorder>()!.Notes;

    /// <summary>Puts a finger down at <paramref name="at"/>, moves it by each offset in turn, a frame each, and lifts it.</summary>
    private static void Gesture(AppWorld w, Vector2 at, params Vector2[] moves)
    {
        w.Fingers.Down(0, at);
        w.Step();
        foreach (var m in moves)
        {
            w.Fingers.Move(0, at + m);
            w.Step();
        }
        w.Fingers.Up(0);
        w.Step();
    }

    [Theory]
    // how far the finger strays before coming back to where it began, and whether the button runs
    [InlineData(0f, true)]
    [InlineData(8f, true)]
    [InlineData(9f, false)]
    public void A_tap_runs_the_button_unless_the_finger_strayed_more_than_8_pixels(float stray, bool runs)
    {
        using var w = Open();
        var at = ScreenOf(w, new Vector3(0, 0, 4.5f));
        Gesture(w, at, new Vector2(stray, 0), Vector2.Zero);
        Assert.Equal(runs ? 1 : 0, Taps(w).Count(n => n.StartsWith("tap", StringComparison.Ordinal)));

        // The next touch starts afresh: a still tap after a drag runs.
        Gesture(w, at);
        Assert.Equal(runs ? 2 : 1, Taps(w).Count);
    }

    [Fact]
    public void A_tap_on_a_collider_without_a_button_beyond_the_rays_reach_or_over_the_interface_does_nothing()
    {
        using var w = Open();
        Gesture(w, ScreenOf(w, new Vector3(2, 0, 4.5f)));     // the plain box
        Gesture(w, ScreenOf(w, new Vector3(-60, 0, 103.5f))); // the far button, 103 m along its ray
        Gesture(w, ScreenOf(w, new Vector3(0, 2.5f, 4.5f)));  // nothing there
        Assert.Empty(Taps(w));

        // The button's lower edge seen through the bar at the bottom of the screen: the interface takes the tap.
        var button = w.World.Find("Button")!;
        button.Transform.Position = new Vector3(0, -2.4f, 5);
        var low = ScreenOf(w, new Vector3(0, -2.4f, 4.5f));
        Assert.True(low.Y < 0.1f * w.World.Screen.Height, "the point is under the bar");
        Gesture(w, low);
        Assert.Empty(Taps(w));
    }
}
