/*
 * Checks how the guidance components react when `ARManager` raises its plane events. The first
 * half opens one shared scene through `Open`, fires events without stepping a frame, and compares
 * active flags, parents and triggers, so those reactions have to be immediate. The second half
 * uses the nested `FloorMarker`, which opens a simulated device and room, records hits and misses,
 * and steps frames so that the ray can follow the camera. Every test builds a world of its own,
 * while the hub is reached through a static instance, so it must be read after that world has been
 * created.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>
/// The guidance pieces that follow the hub's plane flow: the marker, the overlay on the marker, the instruction
/// panel and the floor-following marker.
/// </summary>
public sealed class PlaneFlowGuidanceTests
{
    // The marker shows "Marker"; the overlay controller shows "Found" and, once found, hangs "Overlay" (which
    // starts elsewhere, at a local pose of its own) under "Ring"; the instruction panel is "Instructions/Panel".
    private const string Scene = """
    { "objects": [
      { "name": "Marker" },
      { "name": "Guide", "components": [ { "type": "MarkerController", "obj": { "ref": "Marker" } } ] },
      { "name": "Found" },
      { "name": "Ring", "position": [1, 0, 2], "rotation": [0, 30, 0] },
      { "name": "Elsewhere", "position": [5, 5, 5], "children": [
        { "name": "Overlay", "position": [0, 0.1, 0], "rotation": [0, 0, 10], "scale": [2, 2, 2] } ] },
      { "name": "Overlay Guide", "components": [ { "type": "OverlayController", "obj": { "ref": "Found" },
          "overlay": { "ref": "Elsewhere/Overlay" }, "markerParent": { "ref": "Ring" } } ] },
      { "name": "Instructions", "components": [ { "type": "Animator", "defaultState": "Idle", "states": [ { "name": "Idle" } ] },
          { "type": "InstructionController", "rootAnimator": { "ref": "Instructions", "type": "Animator" } } ],
        "children": [ { "name": "Panel" } ] }
    ] }
    """;

    private static AppWorld Open()
    {
        var w = new AppWorld();
        w.WriteBuildList(Scene);
        w.Open(0);
        return w;
    }

    /// <summary>
    /// Paths name each parent from the root down, such as "Elsewhere/Overlay". A wrong path gives
    /// null here and fails where the result is used.
    /// </summary>
    private static SceneObject At(AppWorld w, string path) => w.World.Objects.FindByPath(path)!;

    /// <summary>
    /// The first column must be a name that `Fire` knows. An unknown name fires nothing, and any
    /// row expecting a change would then fail, because its objects start in the opposite state.
    /// </summary>
    public static TheoryData<string, bool?, bool?, bool?, bool?> Reactions => new()
    {
        //  event      Marker Found  Overlay Panel   (null: left as it was)
        { "search",  true,  true,  null,  null },
        { "found",   true,  true,  true,  null },
        { "setup",   false, false, false, false },
        { "place",   false, false, false, false },
        { "AR on",   true,  true,  null,  true },  // entering AR is a search, then the mode
        { "AR off",  null,  null,  null,  false },
    };

    private static void Fire(ARManager hub, string flowEvent)
    {
        // One point serves every event, since only visibility is compared here.
        var p = new Vector3(0.5f, 0, 1);
        switch (flowEvent)
        {
            case "search": hub.Fire_OnPlaneSearch(p); break;
            case "found": hub.Fire_OnPlaneFound(p); break;
            case "setup": hub.Fire_OnPlaneSetup(p); break;
            case "place": hub.Fire_PlaceContent(p); break;
            case "AR on": hub.ActivateAR(true); break;
            case "AR off": hub.ActivateAR(false); break;
        }
    }

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Each_flow_event_shows_or_hides_the_guidance_it_concerns_and_leaves_the_rest(string flowEvent, bool? marker, bool? found, bool? overlay, bool? panel)
    {
        // The second pass matters for the null columns: "AR off" must leave a hidden marker hidden
        // and a shown one shown, and a single starting state could not tell "untouched" from "set
        // to that state".
        foreach (bool before in new[] { false, true })
        {
            using var w = Open();
            var objects = new[] { At(w, "Marker"), At(w, "Found"), At(w, "Elsewhere/Overlay"), At(w, "Instructions/Panel") };
            // Each object starts the other way from what the event should make of it (or both ways when untouched).
            var expected = new[] { marker, found, overlay, panel };
            // This runs after opening, so it overrides whatever the components switched on or off
            // when they were created.
            for (int i = 0; i < objects.Length; i++) objects[i].SetActive(expected[i] is bool e ? !e : before);

            Fire(ARManager.Instance!, flowEvent);

            // No frame has run since the event, so a reaction put off to the next frame would fail
            // here.
            for (int i = 0; i < objects.Length; i++)
                Assert.True(objects[i].ActiveSelf == (expected[i] ?? before), $"{objects[i].Name} after {flowEvent}");
        }
    }

    [Fact]
    public void The_overlay_starts_hidden_and_once_found_hangs_under_the_marker_at_its_own_local_pose()
    {
        using var w = Open();
        var overlay = At(w, "Elsewhere/Overlay").Transform;
        Assert.False(overlay.SceneObject.ActiveSelf);

        ARManager.Instance!.Fire_OnPlaneFound(Vector3.Zero);

        // Moving to a new parent must keep the local pose, not the place in the world. The overlay
        // starts at (5, 5.1, 5) in the world; keeping its local (0, 0.1, 0) under "Ring" takes it
        // to (1, 0.1, 2).
        Assert.Same(At(w, "Ring").Transform, overlay.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0), overlay.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), overlay.LocalScale);
        // The dot product of two equal unit quaternions is 1; the margin leaves room for rounding.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, 0, 10), overlay.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void The_instruction_animator_holds_only_the_latest_of_its_two_triggers()
    {
        using var w = Open();
        var animator = w.World.FindFirst<Animator>()!;
        var hub = ARManager.Instance!;

        // Setting one trigger has to clear the other. If both stayed pending, the animator could
        // still act on an instruction that no longer applies. The pairs read (search, touch).
        hub.Fire_OnPlaneSearch(Vector3.Zero);
        Assert.Equal((true, false), (animator.GetTrigger("search"), animator.GetTrigger("touch")));
        hub.Fire_OnPlaneFound(Vector3.Zero);
        Assert.Equal((false, true), (animator.GetTrigger("search"), animator.GetTrigger("touch")));
        hub.Fire_OnPlaneSearch(Vector3.Zero);
        Assert.Equal((true, false), (animator.GetTrigger("search"), animator.GetTrigger("touch")));
    }

    [Theory]
    [InlineData("MarkerController", "Marker")]
    [InlineData("OverlayController", "Found")]
    [InlineData("InstructionController", "Instructions/Panel")]
    public void A_destroyed_guidance_controller_reacts_no_more(string controller, string shown)
    {
        using var w = Open();
        // Choosing by type name lets one test body cover three unrelated controllers; `First`
        // throws if the scene holds no such component.
        var component = w.World.FindAll<Component>().First(c => c.GetType().Name == controller);
        // The object is hidden first because both events below would show at least one of the
        // three, and together they cover them all: any reaction left over turns the flag on.
        At(w, shown).SetActive(false);
        // No frame runs between this and the events, so the controller must have stopped listening
        // by the time the call returns.
        EngineObject.DestroyNow(component);

        ARManager.Instance!.ActivateAR(true);
        ARManager.Instance!.Fire_OnPlaneFound(Vector3.Zero);

        Assert.False(At(w, shown).ActiveSelf);
    }

    // The floor-following marker, on the simulated device in the shipped room (which starts looking at its floor).

    private const string MarkerScene = """
    { "name": "Marker", "children": [ { "name": "Ring" }, { "name": "Arrow" }, { "name": "Dot" } ] },
    { "name": "Guide", "components": [ { "type": "MarkerController_EX", "mainParent": { "ref": "Marker" },
        "meshes": [ { "ref": "Marker/Ring" }, { "ref": "Marker/Arrow" }, { "ref": "Marker/Dot" } ] } ] }
    """;

    /// <summary>
    /// Holds a world with the floor marker and its record of events. The lookups run on each read,
    /// so they give the current object, and disposing this disposes the world.
    /// </summary>
    private sealed class FloorMarker : IDisposable
    {
        public AppWorld W { get; } = BareRig.World();
        public List<string> Events { get; } = new();
        public ARManager Hub => ARManager.Instance!;
        public SceneObject Marker => W.World.Objects.FindByPath("Marker")!;
        public MarkerController_EX Guide => W.World.FindFirst<MarkerController_EX>()!;
        public Transform Camera => W.World.FindFirst<ARCamera>()!.Transform;

        public FloorMarker()
        {
            W.WriteBuildList($$"""{ "objects": [ {{BareRig.Objects()}}, {{MarkerScene}} ] }""");
            // Listening starts before the scene opens, so an event in the very first frames would
            // be recorded too.
            Hub.OnPlaneHit += _ => Events.Add("hit");
            Hub.OnPlaneMiss += _ => Events.Add("miss");
            W.Open(0);
        }

        /// <summary>
        /// Stands the device 1.5 m above the origin and turns it, a positive X looking down and a
        /// negative one up. The frames that follow let the camera, the ray and the marker catch up;
        /// without them the old state would be read.
        /// </summary>
        public void Look(Vector3 euler, int frames = 10)
        {
            XRDevice.Of(W.World)!.Controller.SetPose(new Vector3(0, 1.5f, 0), euler);
            W.Step(frames);
        }

        /// <summary>Starts the search and runs until the ray has hit the floor.</summary>
        public void SearchUntilHit()
        {
            Hub.ActivateAR(true);
            // Planes appear only after some frames. The limit of 600 turns a floor that is never
            // found into a failed assertion instead of an endless loop.
            for (int i = 0; i < 600 && !Guide.isPlaneHit; i++) W.Step();
            Assert.True(Guide.isPlaneHit);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_search_starts_the_floor_marker_at_the_searched_point()
    {
        using var m = new FloorMarker();
        m.Hub.Fire_OnPlaneSearch(new Vector3(3, 0.5f, -2));
        Assert.True(m.Guide.isShowing);
        // No frame has run and no ray has hit yet, so the position comes straight from the event,
        // its height of 0.5 included.
        Assert.Equal(new Vector3(3, 0.5f, -2), m.Marker.Transform.Position);
    }

    [Theory]
    [InlineData(40, 0)]
    [InlineData(50, 90)]
    [InlineData(35, 215)]
    public void The_floor_marker_stands_a_metre_ahead_on_the_floor_turned_with_the_camera(float pitch, float heading)
    {
        using var m = new FloorMarker();
        m.SearchUntilHit();
        m.Look(new Vector3(pitch, heading, 0));

        var cam = m.Camera.Position;
        var at = m.Marker.Transform.Position;
        // A heading h points along (sin h, cos h) on the floor: 90 degrees puts the marker at
        // camera X + 1 with the same Z. The pitch plays no part, so the distance is one metre at
        // 35 degrees as at 50.
        var rad = heading * MathF.PI / 180f;
        Assert.Equal(cam.X + MathF.Sin(rad), at.X, 3);
        Assert.Equal(cam.Z + MathF.Cos(rad), at.Z, 3);
        Assert.Equal(0f, at.Y, 2);
        // A quaternion and its negative are the same rotation, so a dot product near -1 passes as
        // well.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, heading, 0), m.Marker.Transform.Rotation) is > 0.9999f or < -0.9999f);
        Assert.True(m.Marker.ActiveSelf);
    }

    [Fact]
    public void Looking_straight_down_the_floor_marker_stands_under_the_camera()
    {
        using var m = new FloorMarker();
        m.SearchUntilHit();
        // The device tilts no further than 89 degrees: hold the camera itself over the floor found.
        m.W.World.FindFirst<DevicePoseDriver>()!.Enabled = false;
        var found = m.Marker.Transform.Position;
        // Looking straight down leaves no horizontal direction to go a metre along, so the marker
        // has to fall back to the point below the camera. The driver is off, so the steps do not
        // replace this pose.
        m.Camera.SetPositionAndRotation(new Vector3(found.X, 1.5f, found.Z), Rotations.Euler(90, 0, 0));
        m.W.Step(3);
        Assert.True(m.Marker.ActiveSelf);
        var cam = m.Camera.Position;
        Assert.Equal(new Vector2(cam.X, cam.Z), new Vector2(m.Marker.Transform.Position.X, m.Marker.Transform.Position.Z));
    }

    [Theory]
    [InlineData("setup", new[] { "hit" })]                  // the following ends: nothing more, whatever the ray does
    [InlineData("place", new[] { "hit", "miss", "hit" })]   // still following: back once the ray misses and hits again
    public void Setting_or_placing_hides_the_floor_marker_and_only_placing_lets_it_come_back(string flowEvent, string[] events)
    {
        using var m = new FloorMarker();
        m.SearchUntilHit();
        Assert.True(m.Marker.ActiveSelf);

        if (flowEvent == "setup") m.Hub.Fire_OnPlaneSetup(Vector3.Zero);
        else m.Hub.Fire_PlaceContent(Vector3.Zero);
        // The marker must not reappear during these frames although the ray keeps hitting: it is
        // shown on the change from miss to hit, and no such change happens here.
        m.W.Step(10);
        Assert.False(m.Marker.ActiveSelf); // the ray still hits the floor

        // Looking away and back makes that change. After "place" it gives a miss and a second hit,
        // which shows the marker again; after "setup" both go unreported.
        m.Look(new Vector3(-80, 0, 0)); // the ceiling
        m.Look(new Vector3(45, 0, 0));  // the floor again
        Assert.Equal(events, m.Events);
        Assert.Equal(flowEvent == "place", m.Marker.ActiveSelf);
    }

    [Fact]
    public void Before_any_search_the_floor_marker_stays_hidden_and_reports_nothing()
    {
        using var m = new FloorMarker();
        // The device already faces the floor, so the silence comes from the missing search and not
        // from having nothing to hit.
        m.W.Step(30);
        Assert.False(m.Marker.ActiveSelf);
        Assert.Empty(m.Events);
    }

    /// <summary>
    /// The two ways of switching treat the ends differently: `ChangeModel` wraps from 2 to 0, while
    /// `SetModel` clamps, 9 to 2 and -3 to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "next" }, 1)]
    [InlineData(new[] { "next", "next", "next" }, 0)] // after the last, the first
    [InlineData(new[] { "set 2" }, 2)]
    [InlineData(new[] { "set 9" }, 2)]
    [InlineData(new[] { "set -3" }, 0)]
    [InlineData(new[] { "set 2", "next" }, 0)]
    public void The_marker_models_switch_one_shown_at_a_time(string[] steps, int shown)
    {
        using var m = new FloorMarker();
        var models = new[] { "Marker/Ring", "Marker/Arrow", "Marker/Dot" }.Select(p => m.W.World.Objects.FindByPath(p)!).ToArray();
        // These are the models' own flags; the parent "Marker" is still hidden because no search
        // has begun.
        Assert.Equal([true, false, false], models.Select(o => o.ActiveSelf));
        foreach (var step in steps)
            if (step == "next") m.Guide.ChangeModel();
            else m.Guide.SetModel(int.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(shown, m.Guide.currentMesh);
        // Comparing all three flags also catches a previous model that was left on.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), models.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Without_models_switching_does_nothing()
    {
        using var w = BareRig.World();
        w.WriteBuildList($$"""
            { "objects": [ {{BareRig.Objects()}}, { "name": "Marker" },
              { "name": "Guide", "components": [ { "type": "MarkerController_EX", "mainParent": { "ref": "Marker" } } ] } ] }
            """);
        w.Open(0);
        var guide = w.World.FindFirst<MarkerController_EX>()!;
        // With no "meshes" in the scene there is no valid index to move to, so neither call may
        // throw or change `currentMesh`.
        guide.ChangeModel();
        guide.SetModel(1);
        Assert.Equal(0, guide.currentMesh);
    }
}
