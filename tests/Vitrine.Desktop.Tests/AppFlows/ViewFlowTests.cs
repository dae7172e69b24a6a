/*
 * Drives host-built worlds with shipped or generated replays and checks, at chosen frames, what a
 * visitor would see. The two long flows combine dumps, which keep earlier positions for later
 * comparison, with live objects such as the camera and the touch handler, which always show the
 * current frame. The shorter tests skip the dumps, step the world directly and read the live
 * scene. In all of them the stops depend on the event frames of the replay, so a change to one
 * needs a look at the other.
 */
using System.Numerics;
using System.Text.Json;
using Vitrine.App;
using Vitrine.Desktop.Dump;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped view scene played by the shipped replays, run by the host, with a dump at each step: in AR
/// (search, found, placed on confirmation, moved, to 3D and back) and in the 3D view opened from the menu
/// (orbit, pinch, another exhibit in place of the first).
/// </summary>
public class ViewFlowTests
{
    private const string Holder = "Content/Holder";

    private sealed class Steps(ShippedApp app, World world)
    {
        public Dictionary<string, JsonElement> Dumps { get; } = [];

        /// <summary>
        /// Leaves the world at the given frame and returns its state as a detached JSON element. A
        /// step name used twice overwrites both the file and the entry in Dumps, so names must
        /// differ within a test.
        /// </summary>
        public JsonElement RunTo(int frame, string step)
        {
            while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
            var file = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, $"view-{step}.json");
            WorldDump.Write(world, file);
            return Dumps[step] = JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
        }
    }

    /// <summary>
    /// Throws when the path is absent from the dump, so asserting that something is inactive also
    /// proves that it exists.
    /// </summary>
    private static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().First(e => e.GetProperty("path").GetString() == path);

    private static bool Active(JsonElement dump, string path) => Object(dump, path).GetProperty("activeInHierarchy").GetBoolean();

    /// <summary>
    /// Reads the dumped position as an array in the order x, y, z.
    /// </summary>
    private static Vector3 Position(JsonElement dump, string path)
    {
        var p = Object(dump, path).GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    /// <summary>
    /// Sorted, so the expected lists are written in alphabetical order whatever order the scenes
    /// were loaded in.
    /// </summary>
    private static string[] Scenes(JsonElement dump) =>
        dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).Order().ToArray();

    /// <summary>
    /// Measures the straight distance between the points, not each axis alone, and a distance equal
    /// to the tolerance still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void In_AR_the_floor_is_found_the_house_is_placed_facing_the_camera_moved_shown_in_3D_and_placed_again()
    {
        using var app = new ShippedApp();
        var world = app.Start(replay: Path.Combine(ShippedApp.Assets, "replays", "view-ar.json"), scene: 5);
        var hub = ARManager.Instance!;
        // Records the hub's events in order. The handlers are added before the first step, since
        // Start returns an unstepped world, so the first search is caught. Searching and finding
        // repeat, so a run of equal entries is kept as one: search, search, found, found becomes
        // search, found. The other events are added each time, so a setup or first load raised
        // twice would show.
        var planeFlow = new List<string>();
        hub.OnPlaneSearch += _ => { if (planeFlow.LastOrDefault() != "search") planeFlow.Add("search"); };
        hub.OnPlaneFound += _ => { if (planeFlow.LastOrDefault() != "found") planeFlow.Add("found"); };
        hub.OnPlaneSetup += p => planeFlow.Add("setup " + Vectors.Format(p));
        hub.FirstLoadOnAr += p => planeFlow.Add("first load " + Vectors.Format(p));
        hub.ARStatus += v => planeFlow.Add("AR " + v);
        var steps = new Steps(app, world);

        var found = steps.RunTo(95, "found");
        Assert.Equal(["View"], Scenes(found));
        Assert.True(Active(found, "Floor Marker"));
        Assert.True(Active(found, "Floor Marker/Sign/Place Here"));
        Assert.True(Active(found, "View Canvas/Safe Area/AR UI/Instructions/Panel/Found"));
        Assert.False(Active(found, "View Canvas/Safe Area/3D UI"));
        Assert.False(Active(found, "Canvas/Safe Area/Viewpoints")); // nothing to step into before it is placed
        var marker = Position(found, "Floor Marker");
        Assert.Equal(0f, marker.Y, 2);

        // The content scene is loaded only on placement: the stop before had View alone.
        var placed = steps.RunTo(110, "placed");
        Assert.Equal(["DefaultContent", "View"], Scenes(placed));
        var camera = world.MainCamera!.Transform;
        var holderAt = Position(placed, Holder); // on the marker, or straight on from it where the house is seen whole
        // Splits the offset from the marker along the camera's axes. Sideways it may differ by
        // less than 0.01, while along the view it may grow freely but not come nearer by 0.01 or
        // more. A house 0.5 straight further on passes; one 0.05 to the side fails.
        Assert.True(MathF.Abs(Vector3.Dot(holderAt - marker, camera.Right)) < 0.01f && Vector3.Dot(holderAt - marker, camera.Forward) > -0.01f, $"the house at {holderAt}, the marker at {marker}");
        var content = world.Objects.FindByPath(Holder)!.Transform;
        // Facing the camera means having the camera's own heading, within one degree. Both angles
        // are wrapped first, so that -90 and 270 count as the same.
        Assert.Equal(Rotations.Wrap360(camera.EulerAngles.Y), Rotations.Wrap360(content.EulerAngles.Y), 1f);
        Assert.False(Active(placed, "Floor Marker"));
        Assert.False(Active(placed, "View Canvas/Safe Area/AR UI/Instructions/Panel"));
        Assert.True(Active(placed, "View Canvas/Safe Area/AR UI/Placed Tip"));
        Assert.True(Active(placed, "Canvas/Safe Area/Viewpoints"));
        // Entering AR starts the search; the placement goes on searching each frame until the floor is under the centre.
        Assert.Equal(["search", "AR True", "search", "found", "setup " + Vectors.Format(marker), "first load " + Vectors.Format(marker)], planeFlow);

        // Compared with where the house was placed, not with the marker, as placement may already
        // have set it further back. The height must stay at the floor while it is dragged.
        var moved = steps.RunTo(180, "moved");
        Assert.True(Position(moved, Holder).X > holderAt.X + 0.05f, $"moved to {Position(moved, Holder)}");
        Assert.Equal(0f, Position(moved, Holder).Y, 2);

        // Going to 3D turns off the AR session and the camera image and puts the holder back at
        // the origin, but keeps the content scene loaded.
        var threeD = steps.RunTo(230, "3d");
        Assert.True(Active(threeD, "View Canvas/Safe Area/3D UI"));
        Assert.False(Active(threeD, "View Canvas/Safe Area/AR UI"));
        Assert.True(Active(threeD, "3D Stage"));
        Assert.False(world.FindFirst<ARSession>()!.Enabled);
        Assert.False(world.MainCamera!.SceneObject.GetComponent<CameraImageBackground>()!.Enabled);
        Near(Vector3.Zero, Position(threeD, Holder));
        Assert.Equal(["DefaultContent", "View"], Scenes(threeD));

        // Coming back to AR does not restore the old place: the marker shows again and the
        // viewpoints stay hidden until the next confirmation.
        var searching = steps.RunTo(290, "searching again");
        Assert.True(Active(searching, "View Canvas/Safe Area/AR UI"));
        Assert.False(Active(searching, "3D Stage"));
        Assert.True(world.FindFirst<ARSession>()!.Enabled);
        Assert.True(Active(searching, "Floor Marker"));
        Assert.False(Active(searching, "Canvas/Safe Area/Viewpoints"));

        var again = steps.RunTo(320, "placed again");
        // The marker's position is taken from the earlier dump, where it was still showing, so
        // this also relies on the marker staying put between the two stops.
        Near(Position(searching, "Floor Marker"), Position(again, Holder));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void In_3D_from_the_menu_the_house_orbits_pinches_about_its_centre_and_gives_its_place_to_Maleta()
    {
        using var app = new ShippedApp();
        // No scene is given, so the run starts from scene 0 and the replay has to open the 3D view
        // through the menu.
        var world = app.Start(replay: Path.Combine(ShippedApp.Assets, "replays", "view-3d.json"));
        var steps = new Steps(app, world);

        var shown = steps.RunTo(90, "3d");
        Assert.Equal(["DefaultContent", "View"], Scenes(shown)); // one copy, though a 3D start asks twice
        Assert.True(Active(shown, "View Canvas/Safe Area/3D UI"));
        Assert.False(Active(shown, "View Canvas/Safe Area/AR UI"));
        Assert.True(Active(shown, "3D Stage"));
        Assert.False(Active(shown, "Canvas/Safe Area/Viewpoints")); // no life-size viewpoints on the stage
        Assert.False(world.FindFirst<ARSession>()!.Enabled);
        // Framed from the front, somewhat from above, as far back as the house needs (ThreeDViewFramingTests).
        var camera = world.MainCamera!.Transform;
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(Handler3DTouchBase.ThreeDViewCameraRotation, camera.Rotation) > 0.9999f, $"camera turned {camera.EulerAngles}");
        Assert.True(camera.Position.Z < -1f, $"camera at {camera.Position}");
        // A copy of the position, as Vector3 is a value type; it is compared after the swap, when
        // the camera has moved.
        var framedHouse = camera.Position;
        Assert.False(world.Preferences.HasKey(ViewModeChoice.key_ViewInAR)); // consumed
        var h = world.FindFirst<Handler3DTouchBase>()!;
        var heading = h.offset!.EulerAngles.Y;
        var centre = world.Objects.FindByPath("Content/Holder/Offset/Center")!.Transform;
        var before = (h.offset.Position, h.offset.LocalScale, h.offset.Rotation);
        h.NavigateContent(0); // asked anyway: the stage keeps the exhibit as it is
        Assert.False(h.navigating);
        // Compared without tolerance: the refused request must not touch position, scale or
        // rotation at all.
        Assert.Equal(before, (h.offset.Position, h.offset.LocalScale, h.offset.Rotation));

        steps.RunTo(140, "orbited");
        // Wrapping makes the test independent of direction and of passing zero: from 350 to 10
        // gives -340, wrapped to 20. A turn of under 10 degrees either way lands outside the range
        // and fails.
        var turned = Rotations.Wrap360(h.offset.EulerAngles.Y - heading);
        Assert.True(turned is > 10f and < 350f, $"turned by {turned}");

        // Taken after the orbit and before the pinch, so that only the pinch can account for a
        // difference. Scaling about any other point would carry the centre away.
        var centreBefore = centre.Position;
        var scaleBefore = h.offset.LocalScale.X;
        steps.RunTo(190, "pinched");
        Assert.True(h.offset.LocalScale.X > scaleBefore * 1.05f, $"scale {scaleBefore} -> {h.offset.LocalScale.X}");
        Near(centreBefore, centre.Position, 0.05f); // scaled about its centre

        var swapped = steps.RunTo(240, "maleta");
        Assert.Equal(["Maleta", "View"], Scenes(swapped));
        // The row offers the house again and hides the entry of the exhibit now on the stage.
        Assert.True(Active(swapped, "View Canvas/Safe Area/Exhibits/House"));
        Assert.False(Active(swapped, "View Canvas/Safe Area/Exhibits/Maleta"));
        Assert.True(Vector3.Distance(framedHouse, camera.Position) > 0.1f, "Maleta is framed for itself");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void With_the_device_held_nearly_level_the_Place_here_sign_shows_above_the_What_to_place_bar()
    {
        using var app = new ShippedApp();
        // Holds the device 1.5 above the origin, turned 24 degrees about X, from frame 2 on.
        // Nothing is tapped, so the marker is still waiting for confirmation when it is checked.
        var replay = app.WriteReplay("""{ "events": [ { "frame": 2, "type": "devicePose", "position": [0, 1.5, 0], "rotation": [24, 0, 0] } ] }""");
        var world = app.Start(replay: replay, scene: 5);
        for (int f = 0; f < 120; f++) world.Step(ShippedApp.Frame);

        var placeHere = world.Objects.FindByPath("Floor Marker/Sign/Place Here")!;
        Assert.True(placeHere.ActiveInHierarchy, "the floor is found and the sign shown on its marker");
        var sign = world.MainCamera!.WorldToScreenPoint(placeHere.Transform.Position);
        var bar = world.Objects.FindByPath("View Canvas/Safe Area/AR UI/Choose")!.GetComponent<Vitrine.Engine.UI.ScreenRect>()!.ScreenBounds;
        // Screen Y grows upwards, so the sign must lie above the bar's upper edge by more than 3%
        // of the screen height: over 60 pixels on a screen 2000 high.
        Assert.True(sign.Y > bar.YMax + 0.03f * world.Screen.Height, $"the sign at {sign} is behind the bar {bar}");
        Assert.InRange(sign.Y, 0, world.Screen.Height);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData("House")]
    [InlineData("Maleta")]
    [InlineData("Necessaire")]
    public void Once_placed_in_AR_each_exhibit_is_seen_whole_from_where_the_visitor_stands(string exhibit)
    {
        using var app = new ShippedApp();
        // The exhibit is chosen at frame 60, before the placement at 100, so the tap on the marker
        // places that one. In this raw string only doubled braces are filled in; single ones are
        // plain JSON.
        var replay = app.WriteReplay($$"""
            { "events": [
              { "frame": 60, "type": "tapObject", "path": "View Canvas/Safe Area/AR UI/Choose/Buttons/{{exhibit}}" },
              { "frame": 100, "type": "tapObject", "path": "Floor Marker/Sign/Place Here" } ] }
            """);
        var world = app.Start(replay: replay, scene: 5);
        for (int f = 0; f < 140; f++) world.Step(ShippedApp.Frame);
        Assert.True(world.FindFirst<Handler3DTouchBase>()!.startSeenWhole); // the shipped view scene turns it on

        var root = world.FindFirst<ContentToHandle>()!;
        // The bounds are taken for the same object whose matrix carries the corners into the world
        // below; mixing the two would misplace the box.
        var model = root.model3d ?? root.offset!;
        var (min, max) = ModelAsset.ComputeBounds(model.SceneObject);
        var camera = world.MainCamera!;
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), model.LocalToWorldMatrix);
            var v = camera.WorldToViewportPoint(corner);
            // Viewport coordinates run from 0 to 1 across the view. Z is needed too, as a point
            // behind the camera can fall within that range.
            Assert.True(v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1, $"{exhibit}: a corner of its box is out of view at {v}");
        }
        // Keeps the exhibit from being made to fit simply by setting it very far away.
        Assert.True(Vector3.Distance(camera.Transform.Position, root.contentHolder!.Position) < Handler3DTouchBase.MaxStartDistance + 1.6f);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Inside_the_house_the_tip_names_the_room_and_the_way_out_instead_of_how_to_move_it()
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay("""
            { "events": [
              { "frame": 100, "type": "tapObject", "path": "Floor Marker/Sign/Place Here" },
              { "frame": 140, "type": "tapObject", "path": "Canvas/Safe Area/Viewpoints/Inside 1" },
              { "frame": 170, "type": "tapObject", "path": "Canvas/Safe Area/Viewpoints/Inside 2" },
              { "frame": 200, "type": "tapObject", "path": "Canvas/Safe Area/Viewpoints/Leave" } ] }
            """);
        var world = app.Start(replay: replay, scene: 5);
        // Looks the label up on each call, so every assert reads the text of the frame just
        // reached.
        var tip = () => world.Objects.FindByPath("View Canvas/Safe Area/AR UI/Placed Tip/Text")!.GetComponent<Vitrine.Engine.UI.Label>()!.Text;
        void RunTo(int frame) { while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame); }

        // Each stop falls 20 or 30 frames after a tap, and before the next: the taps are at 100,
        // 140, 170 and 200, the stops at 130, 160, 190 and 220.
        RunTo(130);
        Assert.True(world.Objects.FindByPath("View Canvas/Safe Area/AR UI/Placed Tip")!.ActiveInHierarchy);
        Assert.StartsWith("Drag to move", tip());
        RunTo(160);
        Assert.Equal("The living room, on the ground floor · “Leave” steps out", tip());
        RunTo(190);
        Assert.StartsWith("The bedroom, upstairs", tip());
        RunTo(220);
        Assert.StartsWith("Drag to move", tip());
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
