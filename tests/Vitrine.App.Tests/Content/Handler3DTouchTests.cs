/*
 * Checks the handler that places, drags, turns, scales and teleports a model by touch. Placed
 * opens a host scene, sets the world origin, has the content scene loaded on top and steps until
 * the model stands ready. The tests then either script fingers frame by frame or call the
 * handler's methods, and read the model's transform and the values the handler reports to
 * ARController_GP. Finger positions are mostly computed by projecting world points through the
 * camera, so expectations can be given in metres. The last test runs the handler in a scene
 * without those controllers.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public class Handler3DTouchTests
{
    // The host: a camera 1.5 m up looking 10 degrees down along +z, the controllers, and a panel over the lower 60 % of the screen
    // (off until a test needs it).
    private const string Host = """
    { "objects": [
        { "name": "Camera", "position": [0, 1.5, -3], "rotation": [10, 0, 0], "components": [ { "type": "Camera" }, { "type": "ARCamera" } ] },
        { "name": "Controllers", "components": [ { "type": "SceneController" }, { "type": "ARController_GP" } ] },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Panel", "layer": "UI", "active": false, "components": [
                { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 0.6], "sizeDelta": [0, 0] }, { "type": "Image" } ] } ] }
    ] }
    """;

    /// <summary>
    /// The same camera without ARController_GP, so there is no world origin. It shows that the
    /// model still takes its scale and heading, but stays where it is.
    /// </summary>
    private const string HostWithoutGroundPlane = """
    { "objects": [
        { "name": "Camera", "position": [0, 1.5, -3], "rotation": [10, 0, 0], "components": [ { "type": "Camera" }, { "type": "ARCamera" } ] },
        { "name": "Controllers", "components": [ { "type": "SceneController" } ] }
    ] }
    """;

    // The content: the floor collider on layer 10, the grab point under it, the teleport pivot, and the model
    // with a viewpoint.
    private const string Content = """
    { "objects": [
        { "name": "Touch Handler", "layer": 10, "components": [
            { "type": "PlaneCollider", "Size": [60, 60] },
            { "type": "Handler3DTouch", "layers": 1024, "handlerRoot": { "ref": "Touch Handler/Grab Point" },
              "handlerParent": { "ref": "Content/Model" }, "handlerMainParent": { "ref": "Content" },
              "rotationOffset": 180, "maxZoom_Model": 0.5 } ],
          "children": [ { "name": "Grab Point" } ] },
        { "name": "Teleport Pivot", "components": [ { "type": "TeleportTransformsController", "wildcardTransform": { "ref": "Teleport Pivot/Wildcard" } } ],
          "children": [ { "name": "Wildcard" } ] },
        { "name": "Content", "children": [ { "name": "Model", "children": [ { "name": "Viewpoint", "position": [2, 0.5, 1], "rotation": [0, 90, 0] } ] } ] }
    ] }
    """;

    /// <summary>
    /// Lies 5 m ahead of the camera on the floor and away from zero, so a model left at its
    /// authored place cannot pass for one that was moved here.
    /// </summary>
    private static readonly Vector3 Origin = new(0, 0, 2);

    private sealed class Placed : IDisposable
    {
        public readonly AppWorld W = new();

        /// <summary>
        /// Opens the host as scene 0 and then loads the content as scene 1. The origin is set
        /// before the load, so that it is known when the handler starts up in its own scene.
        /// Without the ground plane there is no controller instance and that step is skipped. Three
        /// frames let the load and the start-up finish.
        /// </summary>
        public Placed(bool groundPlane = true, string content = Content)
        {
            W.WriteBuildList(groundPlane ? Host : HostWithoutGroundPlane, content);
            W.Open(0);
            ARController_GP.instance?.SetWorldOriginPos(Origin);
            SceneController.instance!.FireLoadSceneAdtv(1);
            W.Step(3);
            Model = W.World.Objects.FindByPath("Content/Model")!.Transform;
        }

        public Handler3DTouch Handler => W.World.FindFirst<Handler3DTouch>()!;
        /// <summary>Found once: while grabbed it hangs under the grab point.</summary>
        public Transform Model { get; }
        public Camera Camera => W.World.FindFirst<Camera>()!;

        /// <summary>
        /// Gives the pixel under which a world point is seen, dropping the depth. A finger put
        /// there hits the floor at that very point.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Turns fractions of the screen into pixels, measured from the bottom left: y 0.98 is
        /// close to the upper edge.
        /// </summary>
        public Vector2 Viewport(float x, float y) => new(x * W.World.Screen.Width, y * W.World.Screen.Height);

        public void Dispose() => W.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_its_scene_has_loaded_the_model_stands_at_the_world_origin_facing_the_camera_at_its_starting_scale(bool groundPlane)
    {
        using var p = new Placed(groundPlane);

        Assert.Equal(new Vector3(0.3f), p.Model.LocalScale);
        Assert.Equal(180f, p.Model.EulerAngles.Y, 3); // the camera's heading (0) and the offset
        Assert.False(p.Handler.attached);
        Assert.Same(p.W.World.Objects.FindByPath("Content")!.Transform, p.Model.Parent);
        Assert.Equal(groundPlane, p.Handler.isInitialized);
        if (groundPlane)
        {
            Near(Origin, p.Model.Position);
            Assert.Equal(new Vector2(0, 2), p.Handler.arWorldOrigin2D); // the origin's x and z
            Assert.Equal(0.5f, ARController_GP.instance!.currentModelScalePerc, 4); // (0.3 - 0.1) / (0.5 - 0.1)
        }
        else Near(Vector3.Zero, p.Model.Position); // no origin to go to
    }

    [Fact]
    public void Equal_zoom_limits_report_the_scale_as_the_whole_range_not_a_division_by_zero()
    {
        // With both limits at 0.3 the share (scale - min) / (max - min) would be 0 / 0. The search
        // text has to match the content scene exactly: if it did not, the limits would stay 0.1
        // and 0.5 and the share would come out as 0.5.
        using var p = new Placed(content: Content.Replace("\"maxZoom_Model\": 0.5", "\"minZoom\": 0.3, \"maxZoom_Model\": 0.3", StringComparison.Ordinal));
        Assert.Equal(new Vector3(0.3f), p.Model.LocalScale);
        Assert.Equal(1f, ARController_GP.instance!.currentModelScalePerc);
    }

    /// <summary>
    /// The ways a drag can begin. Only the first lets the finger take hold of the model; the others
    /// end with the same finger movement, so the start alone makes the difference.
    /// </summary>
    public enum DragStart { OnTheFloor, AboveTheHorizon, OnThePanel, AfterTwoFingers }

    [Theory]
    [InlineData(DragStart.OnTheFloor, true)]
    [InlineData(DragStart.AboveTheHorizon, false)] // off the collider, even though the finger then crosses it
    [InlineData(DragStart.OnThePanel, false)]
    [InlineData(DragStart.AfterTwoFingers, false)] // the finger left of a two-finger touch needs to start again
    public void One_finger_drags_the_model_along_the_floor_only_from_a_touch_that_began_on_it(DragStart start, bool moves)
    {
        using var p = new Placed();
        var f = p.W.Fingers;
        var target = new Vector3(1, 0, 3);
        switch (start)
        {
            case DragStart.AboveTheHorizon:
                f.Down(0, p.Viewport(0.5f, 0.98f));
                break;
            case DragStart.OnThePanel:
                // The panel covers the lower 60 % of the screen. The origin is seen about 17
                // degrees below level and the camera looks 10 degrees down, so the touch falls a
                // little under the middle of the screen and lands on the panel. A frame passes
                // first to let the panel take effect.
                p.W.World.Objects.FindByPath("Canvas/Panel")!.SetActive(true);
                p.W.Step();
                f.Down(0, p.ScreenOf(Origin));
                break;
            case DragStart.AfterTwoFingers:
                f.Down(0, p.ScreenOf(Origin));
                f.Down(1, p.ScreenOf(Origin) + new Vector2(300, 0));
                // These frames make it a real two-finger touch. Finger 0 stays down afterwards and
                // goes through the same movement as in the good case.
                p.W.Step(2);
                f.Up(1);
                break;
            default:
                f.Down(0, p.ScreenOf(Origin));
                break;
        }
        p.W.Step();
        // A move on the spot comes first, then the whole way in one frame. The finger is exactly
        // on the model's origin, so the model should end up at the floor point under the finger.
        f.Move(0, p.ScreenOf(Origin));
        p.W.Step();
        f.Move(0, p.ScreenOf(target));
        p.W.Step();
        f.Up(0);
        p.W.Step();

        Near(moves ? target : Origin, p.Model.Position, 0.01f);
        if (moves) Near(target, ARController_GP.instance!.currentModelPosition, 0.01f);
    }

    /// <summary>
    /// The scale grows by the change in distance times the sensitivity: 0.3 + 0.1 x 0.2 = 0.32. In
    /// the limit cases 0.3 + 0.8 = 1.1 is held at 0.5, and 0.3 - 0.8 = -0.5 at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 0.4f, 0.32f)] // 0.1 wider at a sensitivity of 0.2
    [InlineData(0.2f, 0.4f, 0.3f, 0.28f)]
    [InlineData(1f, 0.1f, 0.9f, 0.5f)] // held at the upper limit
    [InlineData(1f, 0.9f, 0.1f, 0.1f)] // held at the lower limit
    public void Two_fingers_pinch_the_scale_by_the_change_of_their_distance_within_the_limits(float scaleMult, float from, float to, float scale)
    {
        using var p = new Placed();
        p.Handler.scaleMult = scaleMult;
        var f = p.W.Fingers;
        float y = 900;
        // The fingers stand level on both sides of the middle, with distances given in screen
        // widths: 0.3 puts them at x 378 and 702.
        f.Down(0, new Vector2((0.5f - from / 2) * 1080, y));
        f.Down(1, new Vector2((0.5f + from / 2) * 1080, y));
        p.W.Step(); // the order of the fingers is fixed; nothing changes yet
        Assert.Equal(0.3f, p.Model.LocalScale.X, 5);

        f.Move(0, new Vector2((0.5f - to / 2) * 1080, y));
        f.Move(1, new Vector2((0.5f + to / 2) * 1080, y));
        p.W.Step();

        Assert.Equal(scale, p.Model.LocalScale.X, 5);
        Assert.Equal(p.Model.LocalScale.X, p.Model.LocalScale.Z);
        // The controller gets the scale as a share of the range from 0.1 to 0.5, so 0.32 is
        // reported as 0.55.
        Assert.Equal((scale - 0.1f) / 0.4f, ARController_GP.instance!.currentModelScalePerc, 4);
        Assert.Equal(180f, p.Model.EulerAngles.Y, 2); // the fingers stayed level: no turn
    }

    [Fact]
    public void Two_fingers_turning_a_quarter_turn_the_model_a_quarter_about_the_vertical()
    {
        using var p = new Placed();
        p.Handler.allowScale = false; // positions are divided by width and height apart: a turn also changes the pinch distance
        var f = p.W.Fingers;
        f.Down(0, new Vector2(440, 960));
        f.Down(1, new Vector2(640, 960));
        p.W.Step();
        // The fingers go around their common middle at (540, 960): the left one to the top, the
        // right one to the bottom. This clockwise quarter adds 90 degrees to the starting heading
        // of 180.
        f.Move(0, new Vector2(540, 1060));
        f.Move(1, new Vector2(540, 860));
        p.W.Step();

        var euler = p.Model.EulerAngles;
        Assert.Equal(270f, euler.Y, 2);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Near(Origin, p.Model.Position);
    }

    [Fact]
    public void Three_fingers_move_turn_and_scale_nothing()
    {
        using var p = new Placed();
        var f = p.W.Fingers;
        f.Down(0, new Vector2(300, 900));
        f.Down(1, new Vector2(700, 900));
        f.Down(2, new Vector2(540, 1200));
        // All three land in one frame, so no two-finger gesture is under way when the moves begin.
        // The moves shift, tilt and spread the first two fingers at once, so a gesture slipping
        // through would show in at least one of the checks.
        p.W.Step();
        f.Move(0, new Vector2(200, 700));
        f.Move(1, new Vector2(900, 1100));
        p.W.Step(2);

        Near(Origin, p.Model.Position);
        Assert.Equal(180f, p.Model.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(0.3f), p.Model.LocalScale);
    }

    [Fact]
    public void A_model_dragged_past_the_limit_is_pulled_back_towards_the_origin_by_its_scale_share()
    {
        using var p = new Placed();
        p.Handler.distanceFromCenter_Max = 11;
        // The allowed distance grows with this share: 11 x 0.2 = 2.2 m at a share of 0, and the
        // full 11 m at 1.
        ARController_GP.instance!.SetCurrentModelScalePerc(0.5f);
        var f = p.W.Fingers;
        f.Down(0, p.ScreenOf(Origin));
        p.W.Step();
        // 12 m is beyond the limit at this share. The finger then rests there for the remaining
        // frames, so the result must hold while it is still down.
        f.Move(0, p.ScreenOf(Origin + new Vector3(0, 0, 12)));
        p.W.Step(3);

        // 11 x (0.5 x 0.8 + 0.2) = 6.6 m from the origin, in the direction it was dragged.
        Near(Origin + new Vector3(0, 0, 6.6f), p.Model.Position, 0.02f);
        f.Up(0);
        p.W.Step();
        Near(Origin + new Vector3(0, 0, 6.6f), p.Model.Position, 0.02f);
    }

    [Theory]
    [InlineData(1f, false)] // life size: gestures off
    [InlineData(0.3f, true)]
    public void Setting_the_scale_to_life_size_turns_the_gestures_off(float scale, bool gestures)
    {
        using var p = new Placed();
        // The second argument asks for a reset of the position; with false only the scale is
        // changed.
        p.Handler.SetScale(scale, false);
        Assert.Equal(new Vector3(scale), p.Model.LocalScale);
        Assert.Equal(gestures, p.Handler.allowChanges);
    }

    [Fact]
    public void Setting_the_scale_with_a_reset_stands_the_model_1_5_m_ahead_of_the_camera_at_the_origin_height()
    {
        using var p = new Placed();
        // The height of 0.25 tells the origin's height from a plain 0. The 1.5 m are measured
        // along the level heading: along the camera's own line, 10 degrees down, z would be about
        // -1.52 and miss the tolerance.
        ARController_GP.instance!.SetWorldOriginPos(new Vector3(0, 0.25f, 2));
        p.Handler.SetScale(0.2f, true);
        Near(new Vector3(0, 0.25f, -1.5f), p.Model.Position); // the camera stands at z -3, looking along +z
        Assert.Equal(new Vector3(0.2f), p.Model.LocalScale);
    }

    [Fact]
    public void A_teleport_brings_the_viewpoint_under_the_camera_and_hands_the_model_back_to_its_parent()
    {
        using var p = new Placed();
        // At life size the viewpoint keeps its full offset from the model, 2 m aside and 1 m ahead
        // before the model's turn, so the teleport has a real distance to cover.
        p.Handler.SetScale(1, false);
        p.W.Step();
        p.Handler.TeleportToPosition(p.W.World.Objects.FindByPath("Content/Model/Viewpoint")!.Transform);

        var viewpoint = p.W.World.Objects.FindByPath("Content/Model/Viewpoint")!.Transform.Position;
        var cam = p.Camera.Transform.Position;
        // The viewpoint, not the model's own origin, has to arrive beneath the camera, and on the
        // floor: its authored height of 0.5 is taken out as well.
        Near(new Vector3(cam.X, 0, cam.Z), viewpoint);
        var root = p.W.World.Objects.FindByPath("Touch Handler/Grab Point")!.Transform;
        // The grab point returns to its rest place, so that the next grab does not begin with a
        // leftover shift.
        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.Same(p.W.World.Objects.FindByPath("Content")!.Transform, p.Model.Parent);
    }

    [Fact]
    public void Driven_by_other_content_without_a_grab_point_or_main_parent_it_scales_and_resets_the_model_in_place()
    {
        using var w = new AppWorld();
        // Only the model is named; the grab point and main parent are left out, and there is no
        // camera or controller either. The handler has to manage with the model's own parent.
        w.WriteBuildList("""
        { "objects": [ { "name": "Content", "components": [ { "type": "Handler3DTouch", "handlerParent": { "ref": "Content/Model" } } ],
            "children": [ { "name": "Model", "rotation": [0, 40, 0], "scale": [0.7, 0.7, 0.7] } ] } ] }
        """);
        w.Open(0);
        var handler = w.World.FindFirst<Handler3DTouch>()!;
        var content = w.World.Find("Content")!.Transform;
        var model = handler.GetHandlerParent()!;

        handler.SetScale(0.2f, false);
        Assert.Equal(new Vector3(0.2f), model.LocalScale);
        Assert.Same(content, model.Parent); // its own parent stands in for the main parent
        handler.ResetRot();
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
        handler.ResetScale();
        // The reset goes to the handler's starting scale of 0.3, not to the 0.7 the model has in
        // its scene.
        Assert.Equal(new Vector3(0.3f), model.LocalScale);
        Assert.Same(content, model.Parent);
    }
}
