/*
 * Checks how an AR room is read from JSON, using the shipped room and small hand-written or
 * damaged ones, and what the device makes of it. Tests of the shipped room take an XRTestWorld
 * with the module already installed. Tests with their own file pass install: false, write it under
 * the temporary assets folder, and only then install an XRModule whose RoomFile names it. The
 * device reads the room on first use, not on install, so a test reads Device.Room or starts a
 * session before it looks for the room's log lines. The damage sweep calls RoomFile.Load directly,
 * without a device.
 */
using System.Numerics;
using Vitrine.Testing;

namespace Vitrine.XR.Tests;

public class RoomFileTests
{
    [Fact]
    public void The_shipped_room_has_a_floor_walls_a_plinth_and_the_two_reference_posters()
    {
        using var t = new XRTestWorld();
        var room = t.Device.Room;
        // Has to come after Room is read: that read loads the file, and before it the log would be
        // empty whatever the file held.
        Assert.Empty(t.Log.All);
        Assert.Equal(new[] { "TargetTest1", "TargetTest2" }, room.Posters.Select(p => p.ReferenceName));
        Assert.All(room.Posters, p => Assert.NotNull(p.Quad.Texture));
        Assert.Equal(600, room.Posters[0].Quad.Texture!.Width);
        var floor = room.Surfaces.Single(q => q.Name == "Floor");
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.DetectAs);
        Assert.Equal(4, room.Surfaces.Count(q => q.DetectAs == PlaneAlignment.Vertical));
        Assert.Equal(PlaneAlignment.HorizontalUp, room.Surfaces.Single(q => q.Name == "Plinth top").DetectAs);
        // Walls face into the room.
        foreach (var wall in room.Surfaces.Where(q => q.DetectAs == PlaneAlignment.Vertical))
            Assert.True(Vector3.Dot(wall.Normal, new Vector3(0f, 1.5f, 1.5f) - wall.Center) > 0f, wall.Name);
        // The library of a service without one is the room's posters.
        var library = ReferenceImageLibrary.FromRoom(room);
        Assert.Equal(new Vector2(0.42f, 0.594f), library[1].Size);
    }

    [Fact]
    public void Quad_corners_run_clockwise_from_the_top_left_seen_from_the_front()
    {
        var q = new RoomQuad("q", Vector3.Zero, System.Numerics.Quaternion.Identity, new Vector2(2f, 1f), Vitrine.Engine.Color.White);
        // A quad with no rotation lies flat and faces +Y, with its width along X and its height
        // along Z. Size 2 by 1 therefore gives corners at ±1 in X and ±0.5 in Z, and the top edge
        // is the one at +Z.
        Assert.Equal(new Vector3(-1f, 0f, 0.5f), q.Corner(0));
        Assert.Equal(new Vector3(1f, 0f, 0.5f), q.Corner(1));
        Assert.Equal(new Vector3(1f, 0f, -0.5f), q.Corner(2));
        Assert.Equal(new Vector3(-1f, 0f, -0.5f), q.Corner(3));
        // The winding in numbers: (2, 0, 0) × (2, 0, -1) = (0, 2, 0), which points out of the
        // front. Corners listed the other way round would give a negative Y.
        Assert.True(Vector3.Cross(q.Corner(1) - q.Corner(0), q.Corner(2) - q.Corner(0)).Y > 0f);
    }

    /// <summary>
    /// Each case breaks one rule, and its message names the entry where it has a name. 1e39 is more
    /// than a float can hold (about 3.4e38), yet the expected line still quotes it as written, not
    /// as infinity.
    /// </summary>
    [Theory]
    [InlineData("{ \"quads\": [ { \"name\": \"Floor\", \"position\": [0, 0] } ] }", "environment/bad.json: 'Floor': \"position\" must be a list of 3 numbers; the AR camera sees an empty room")]
    [InlineData("{ \"quads\": [ { \"position\": [0, 0, 0] } ] }", "environment/bad.json: a quad has no \"name\"; the AR camera sees an empty room")]
    [InlineData("{ \"quads\": [ { \"name\": \"F\", \"position\": [0,0,0], \"size\": [1,1], \"detect\": \"sideways\" } ] }", "environment/bad.json: quad 'F': detect 'sideways' is not horizontal or vertical; the AR camera sees an empty room")]
    [InlineData("{ \"quads\": [ { \"name\": \"F\", \"position\": [0,0,0], \"size\": [2147483647, 1], \"detect\": \"horizontal\" } ] }", "environment/bad.json: 'F': \"size\" has 2147483647, beyond the ±100 a room file may use; the AR camera sees an empty room")]
    [InlineData("{ \"boxes\": [ { \"name\": \"B\", \"position\": [0,1e39,0], \"size\": [1,1,1] } ] }", "environment/bad.json: 'B': \"position\" has 1e39, beyond the ±1000 a room file may use; the AR camera sees an empty room")]
    [InlineData("{ \"posters\": [ { \"name\": \"P\", \"texture\": 7 } ] }", "environment/bad.json: 'P': \"texture\" must be a string; the AR camera sees an empty room")]
    [InlineData("{ \"quads\": [ ", "environment/bad.json: is not valid JSON (line 1: Expected depth to be zero at the end of the JSON payload); the AR camera sees an empty room")]
    public void A_broken_room_file_is_logged_and_the_device_works_in_an_empty_room(string json, string error)
    {
        using var t = new XRTestWorld(install: false);
        File.WriteAllText(Path.Combine(t.Root, "assets", "environment", "bad.json"), json);
        t.World.Install(new XRModule(new XROptions { RoomFile = "environment/bad.json" }));
        Assert.Empty(t.Device.Room.Quads);
        // Compares the whole log, so a second line fails too. It is checked before the rig is
        // loaded because a session adds "Permission " lines of its own.
        Assert.Equal(new[] { error }, t.Log.All);
        t.LoadRigTracking();
        // Sixty frames of tracking, in which detectors with nothing to find must neither throw nor
        // report anything.
        t.StepSeconds(1f);
        Assert.Empty(t.Detector.Trackables);
        Assert.Empty(t.Images.Trackables);
    }

    [Fact]
    public void A_poster_whose_picture_cannot_be_read_is_logged_and_kept_without_it()
    {
        using var t = new XRTestWorld(install: false);
        File.WriteAllText(Path.Combine(t.Root, "assets", "environment", "room2.json"),
            "{ \"posters\": [ { \"name\": \"TargetTest1\", \"texture\": \"resources/posters/missing.png\", \"position\": [0, 1, 2], \"rotation\": [-90, 0, 0], \"size\": [0.6, 0.85] } ] }");
        t.World.Install(new XRModule(new XROptions { RoomFile = "environment/room2.json" }));
        // Reading the room loads it, so the log is checked after this. Unlike a malformed file,
        // which empties the room, an unreadable picture costs the poster only its texture.
        var poster = Assert.Single(t.Device.Room.Posters);
        var line = Assert.Single(t.Log.All);
        Assert.StartsWith("environment/room2.json: 'TargetTest1': 'resources/posters/missing.png' cannot be read", line);
        Assert.Null(poster.Quad.Texture);
    }

    [Fact]
    public void The_shipped_room_is_furnished_the_camera_sees_the_models_and_the_device_the_boxes_in_their_place()
    {
        using var t = new XRTestWorld();
        var room = t.Device.Room;
        Assert.Empty(t.Log.All);
        Assert.Equal(new[] { "Table", "Sofa" }, room.Models.Select(m => m.Name));
        Assert.Equal(new[] { "Window", "Rug" }, room.Decals.Select(d => d.Name));
        // The table's block is seen by the device (its top is where the small poster lies) but not drawn.
        var tableTop = room.Surfaces.Single(q => q.Name == "Plinth top");
        Assert.DoesNotContain(tableTop, room.Quads);
        // The block's top and the drawn table must agree in height to within a centimetre, or
        // things placed on the detected plane would float above the table or sink into it.
        // Resizing only one of them in the room file fails here.
        Near(room.Models[0].Model.Size.Y, tableTop.Center.Y);
        // Decals are drawn but are no surfaces: the rug does not hide the floor from the device.
        Assert.All(room.Decals, d => Assert.Contains(d, room.Quads));
        Assert.All(room.Decals, d => Assert.DoesNotContain(d, room.Surfaces));
        var floor = room.Surfaces.Single(q => q.Name == "Floor");
        Assert.Equal(new Vector2(0.8f, 1.6f), floor.TextureTile);
        Assert.Equal(Vitrine.Engine.TextureWrap.Repeat, floor.Texture!.Wrap);
        // Walls that share a picture share one texture.
        Assert.Single(room.Surfaces.Where(q => q.Name.EndsWith(" wall", StringComparison.Ordinal)).Select(q => q.Texture).Distinct());
    }

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    [Fact]
    public void A_furniture_model_that_cannot_be_loaded_is_logged_and_left_out()
    {
        using var t = new XRTestWorld(install: false);
        // The constructor copies the shipped models folder even with install: false, so this test
        // and the one on late loading depend on no shipped model being called Chair.glb.
        File.WriteAllText(Path.Combine(t.Root, "assets", "environment", "room3.json"),
            "{ \"models\": [ { \"name\": \"Chair\", \"model\": \"models/Chair.glb\", \"position\": [0, 0, 1] } ] }");
        t.World.Install(new XRModule(new XROptions { RoomFile = "environment/room3.json" }));
        Assert.Empty(t.Device.Room.Models);
        var line = Assert.Single(t.Log.All);
        Assert.StartsWith("environment/room3.json: 'Chair': Model 'models/Chair.glb' cannot be read", line);
    }

    [Fact]
    public void The_room_is_taken_over_only_when_first_needed_and_its_problems_are_logged_then()
    {
        using var t = new XRTestWorld(install: false);
        File.WriteAllText(Path.Combine(t.Root, "assets", "environment", "room4.json"),
            "{ \"start\": { \"position\": [1, 1.2, -1], \"rotation\": [20, 90, 0] }, \"models\": [ { \"name\": \"Chair\", \"model\": \"models/Chair.glb\" } ], " +
            "\"quads\": [ { \"name\": \"Floor\", \"position\": [0, 0, 0], \"size\": [6, 6], \"detect\": \"horizontal\" } ] }");
        t.World.Install(new XRModule(new XROptions { RoomFile = "environment/room4.json" }));
        // A world without an AR session (the menu) steps without the room.
        t.Step(30);
        // IsRoomLoaded can be asked without loading the room. Reading Device.Room before this
        // point would load it and defeat the test.
        Assert.False(t.Device.IsRoomLoaded);
        Assert.Empty(t.Log.All);
        // The session's first frame takes it over: the device stands at the room's start, and the bad model is logged once.
        t.LoadRigTracking();
        Assert.True(t.Device.IsRoomLoaded);
        Assert.Equal(new System.Numerics.Vector3(1f, 1.2f, -1f), t.Device.DevicePose.Position);
        // The heading is the second number of the start's rotation, the turn about Y; 90 faces the
        // device along +X.
        Assert.Equal(90f, t.Device.Controller.Heading, 3);
        // Besides the session's own request for the camera (granted), the one line.
        string[] RoomLines() => t.Log.All.Where(l => !l.StartsWith("Permission ", StringComparison.Ordinal)).ToArray();
        // RoomLines filters the log anew on each call, so the call after two more seconds would
        // also catch the message being repeated on later frames.
        Assert.StartsWith("environment/room4.json: 'Chair': Model 'models/Chair.glb' cannot be read", Assert.Single(RoomLines()));
        t.StepSeconds(2f);
        Assert.Single(RoomLines());
        // The bad model must not cost the room its floor. The view only just allows this: the 6 m
        // floor ends at x = 3, 2 m ahead of the start, which from 1.2 m up is about 31 degrees
        // below level, while the device tilts down 20. Moving the start or shrinking the floor can
        // put it out of sight.
        Assert.Contains(t.Detector.Trackables, p => p.Alignment == PlaneAlignment.HorizontalUp);
    }

    [Fact]
    public void Damaged_room_files_give_a_room_or_one_error_line_and_the_device_can_always_watch_it()
    {
        using var t = new XRTestWorld(install: false);
        var shipped = File.ReadAllText(Path.Combine(TempAssets.ShippedAssets, "environment", "room.json"));
        var file = Path.Combine(t.Root, "assets", "environment", "damaged.json");
        InputSweep.Run(InputSweep.DamagedJson(shipped), bytes =>
        {
            File.WriteAllBytes(file, bytes);
            // One world and one log serve all the cases, so lines pile up and only growth since
            // this count belongs to the current case.
            int before = t.Log.All.Count();
            var room = RoomFile.Load(t.World, "environment/damaged.json");
            // The device's grid over every surface it may find is made at once, as when the session starts.
            _ = new PlaneDiscovery(room, new XROptions());
            // Only a room with no quads, surfaces or posters has to be explained by a new log
            // line. Damage that leaves some of them may pass silently, since the changed file can
            // still be a valid room.
            if (room.Quads.Count == 0 && room.Surfaces.Count == 0 && room.Posters.Count == 0) Assert.True(t.Log.All.Count() > before);
        }, cases: 300, print: InputSweep.Print);
    }
}
