using System.Numerics;
using System.Text.Json;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped ground-plane flow, replayed headless by the host from the menu, checked through its dumps.</summary>
public class GroundPlaneFlowTests
{
    private sealed record Obj(string Path, string Scene, bool Active, Vector3 Position, Vector3 Rotation, Vector3 Scale);

    private sealed record Dump(string[] Scenes, Dictionary<string, JsonElement> Prefs, List<Obj> Objects, string Log)
    {
        public Obj? Find(string path) => Objects.Find(o => o.Path == path);
        public Obj Get(string path) => Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in the dump");

        /// <summary>The exhibit's model, wherever it hangs (under its parent, or under the grab point while held).</summary>
        public Obj Model(string scene) => Objects.Single(o => o.Scene == scene && o.Path.EndsWith("/Model", StringComparison.Ordinal));
    }

    /// <summary>The replay run up to <paramref name="frames"/> in a fresh app, as a fresh process would run it.</summary>
    private static Dump RunTo(int frames)
    {
        using var app = new ShippedApp();
        var (code, error) = app.Run(frames, "--replay", ShippedApp.GroundPlaneReplay, "--verbose");
        Assert.True(code == 0, error + app.LogText);
        var d = app.Dump();
        Vector3 V(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        return new Dump(
            d.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToArray(),
            d.GetProperty("preferences").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone()),
            d.GetProperty("objects").EnumerateArray().Select(o => new Obj(
                o.GetProperty("path").GetString()!, o.GetProperty("scene").GetString()!, o.GetProperty("activeInHierarchy").GetBoolean(),
                V(o.GetProperty("position")), V(o.GetProperty("rotation")), V(o.GetProperty("scale")))).ToList(),
            app.LogText);
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.005f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private const string Floor = "AR Rig/AR Origin/Trackables/TrackedPlane (Floor)";
    private const string Indicator = "Placement Indicator";

    [Fact]
    public void The_replay_finds_the_floor_places_moves_turns_pinches_limits_and_swaps_the_exhibit_then_leaves_for_the_menu()
    {
        // Scanning: the floor is found and the indicator lies on it under the screen centre.
        var scanning = RunTo(165);
        Assert.Equal(["GroundPlane"], scanning.Scenes);
        Assert.True(scanning.Get(Floor).Active);
        var indicator = scanning.Get(Indicator);
        Assert.True(indicator.Active);
        Assert.Equal(0f, indicator.Position.Y, 3);
        Assert.Equal(10, scanning.Prefs["ARSceneToLoad"].GetInt32()); // Maleta, as the menu stored it
        var origin = indicator.Position;

        // The touch: Maleta is loaded on top, standing at the indicator, facing the visitor, at its starting scale.
        var placed = RunTo(185);
        Assert.Equal(["GroundPlane", "GP_Maleta"], placed.Scenes);
        Assert.Contains("[debug] OnIndicatorTouch 10", placed.Log);
        Assert.False(placed.Prefs.ContainsKey("ARSceneToLoad"));
        Assert.False(placed.Get(Indicator).Active);
        Assert.False(placed.Get(Floor).Active);
        Assert.True(placed.Get("Canvas/Safe Area/Quit Panel/Selection").Active);
        var model = placed.Model("GP_Maleta");
        Near(origin, model.Position);
        Assert.Equal(new Vector3(0.8f), model.Scale);
        Assert.Equal(0f, model.Rotation.Y, 2); // the camera's heading: its front (-z) towards the visitor

        // One finger drags it along the floor.
        var dragged = RunTo(235).Model("GP_Maleta");
        Assert.True(Flat(dragged.Position, origin) > 0.2f, $"not dragged: {dragged.Position}");
        Assert.Equal(0f, dragged.Position.Y, 3);
        Assert.Equal(model.Scale, dragged.Scale);

        // Two fingers turn it about the vertical, then pinch it smaller.
        var turned = RunTo(285).Model("GP_Maleta");
        Assert.InRange(turned.Rotation.Y, 45f, 135f);
        Assert.Equal(0f, turned.Rotation.X, 2);
        Assert.Equal(0f, turned.Rotation.Z, 2);
        var pinched = RunTo(335).Model("GP_Maleta");
        Assert.InRange(pinched.Scale.X, 0.5f, turned.Scale.X - 0.05f);
        Assert.InRange(pinched.Rotation.Y, turned.Rotation.Y - 2f, turned.Rotation.Y + 2f); // level fingers hardly turn it

        // Dragged towards the far wall and beyond, it is pulled back within 5 m of the origin: onto the circle whose
        // radius its scale share gives, 5 x (share x 0.8 + 0.2).
        var limited = RunTo(415).Model("GP_Maleta");
        float share = (pinched.Scale.X - 0.2f) / 0.8f;
        Assert.Equal(5f * (share * 0.8f + 0.2f), Flat(limited.Position, origin), 2);
        Assert.True(limited.Position.Z > origin.Z + 2f, $"not dragged away: {limited.Position}");

        // The quit panel's list shows Necessaire in Maleta's place, at the same origin and its own starting scale.
        var swapped = RunTo(500);
        Assert.Equal(["GroundPlane", "GP_Necessaire"], swapped.Scenes);
        Assert.DoesNotContain(swapped.Objects, o => o.Scene == "GP_Maleta");
        var bag = swapped.Model("GP_Necessaire");
        Near(origin, bag.Position);
        Assert.Equal(new Vector3(0.9f), bag.Scale);
        Assert.False(swapped.Get("Canvas/Safe Area/Quit Panel/Selection/List/Rows/Necessaire").Active); // on show: not offered
        Assert.True(swapped.Get("Canvas/Safe Area/Quit Panel/Selection/List/Rows/Maleta").Active);

        // The back key: the menu, and nothing of the ground-plane scene or its exhibits left.
        var menu = RunTo(560);
        Assert.Equal(["Menu"], menu.Scenes);
        Assert.All(menu.Objects, o => Assert.Contains(o.Scene, new[] { "Menu", "Persistent" }));
        Assert.Equal(["Controllers", "AR Support Check", "(singleton) ContentLoaderManager"],
            menu.Objects.Where(o => o.Scene == "Persistent" && !o.Path.Contains('/')).Select(o => o.Path));
        Assert.Contains("Ran 560 frames: 0 errors, 0 warnings", menu.Log);
    }
}
