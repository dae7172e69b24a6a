/*
 * Checks the life of content under the handler: loading, replacing, laying out for AR or the 3D
 * view, and then moving and teleporting it in AR. The tests drive a ViewRig through hub events,
 * loader requests and scripted fingers, step frames, and compare positions with points they work
 * out from the camera. In AR a plane setup must come first, because it loads or places the content
 * and puts the movement floor under it. Settings of the handler are passed to the rig as extra
 * JSON properties.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

/// <summary>Taking over content scenes, laying them out per mode, and the floor moves, taps and teleport in AR.</summary>
public class HandlerLifeTests
{
    private static void AssertNear(Vector3 e, Vector3 a, float tol = 1e-3f) => TransformTests.AssertNear(e, a, tol);

    [Fact]
    public void The_mode_event_before_any_content_only_sets_the_mode()
    {
        using var rig = new ViewRig();
        rig.Hub.ActivateAR(true);

        Assert.True(rig.Handler.isAR);
        Assert.False(rig.Handler.isSetUp);
        Assert.Null(rig.Handler.content);
        // Scene 2 is the content that the first plane setup loads; the mode event must not fetch
        // it early.
        Assert.False(rig.App.IsLoaded(2));
    }

    [Fact]
    public void The_first_plane_setup_loads_the_content_which_appears_there_facing_the_way_the_camera_looks()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;

        // Exactly one line is expected from each of the two log messages, so a load started twice
        // would fail here even if the content ended up in the right place.
        Assert.Equal(["FirstLoadOnAr 2"], rig.App.Lines(LogLevel.Debug, "FirstLoadOnAr"));
        Assert.Equal(["loaded scene"], rig.App.Lines(LogLevel.Debug, "loaded scene"));
        Assert.Equal("Holder", h.content!.Name);
        Assert.Equal("Offset", h.offset!.Name);
        Assert.True(h.content.SceneObject.ActiveInHierarchy);
        AssertNear(new Vector3(0.3f, 0f, 1.2f), h.content.Position);
        // Only the heading is compared: the content takes the camera's turn about the vertical and
        // stays upright.
        Assert.Equal(Rotations.ToEuler(rig.Camera.Transform.Rotation).Y, h.content.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(0.5f), h.offset.LocalScale); // the content root's starting scale
        AssertNear(new Vector3(0.3f, 0f, 1.2f), rig.MovementFloor.Transform.Position);
        // The floor has already moved to the plane, but its collider stays off until a touch needs
        // it.
        Assert.False(rig.MovementFloor.myCollider!.Enabled);
    }

    [Fact]
    public void With_fixed_placement_new_content_takes_the_fixed_place_and_turn()
    {
        // The text begins with a comma because it continues a list of JSON properties.
        using var rig = new ViewRig(", \"useFixedPlacement\": true, \"fixedTransform\": { \"ref\": \"Fixed\" }");
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;

        // The plane was set up at (0.3, 0, 1.2), so this shows that the fixed place wins over the
        // plane.
        AssertNear(new Vector3(1f, 0f, 2f), h.content!.Position);
        Assert.Equal(45f, h.content.EulerAngles.Y, 2);
        Assert.Equal(Rotations.ToEuler(rig.Camera.Transform.Rotation).Y, Rotations.ToEuler(h.rotation).Y, 2); // the kept turn is the camera's
    }

    [Theory]
    // distance-based, reset to initial, expected working starting scale
    [InlineData(true, false, 1.4f)]  // (0.1 + 1 x 2 m) / 1.5
    [InlineData(false, false, 0.8f)] // the holder's own scale
    [InlineData(false, true, 0.5f)]  // the content root's starting scale
    public void Asking_for_new_content_records_the_place_and_picks_the_starting_scale(bool byDistance, bool reset, float expected)
    {
        using var rig = new ViewRig($", \"isStartingScaleBasedOnCameraDistance\": {(byDistance ? "true" : "false")}, \"resetScaleToInitialAfterSceneSwitch\": {(reset ? "true" : "false")}");
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;
        // The scales are chosen so that each source gives a different result: 1.4 by distance, 0.8
        // from the holder and 0.5 from the content root. A mix-up between them cannot pass.
        rig.Root.startingContentScale = byDistance ? Vector3.One : new Vector3(0.5f);
        rig.Root.minScale = 0.1f;
        h.content!.LocalScale = new Vector3(0.8f);
        // Exactly 2 m from the camera, height included, to keep the distance in the first case a
        // round number.
        h.content.Position = rig.Camera.Transform.Position + new Vector3(0, 0, 2);

        // Only the request is announced here and no scene is loaded, so what is checked is the
        // record made for the content to come.
        h.OnContentSceneRequested(3);

        AssertNear(new Vector3(expected), h.workingStartingScale);
        AssertNear(h.content.Position, h.startingContentPosition);
        Assert.True(h.scaleSetup);
    }

    [Fact]
    public void Content_loaded_for_the_3D_view_is_laid_out_in_front_of_the_fixed_camera()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        var cam = rig.Camera;

        Assert.False(h.isAR);
        Assert.Equal(Vector3.Zero, h.content!.Position);
        AssertNear(Vector3.Zero, h.offset!.Position);
        Assert.Equal(new Vector3(1.5f), h.offset.LocalScale); // the content root's 3D-view scale
        AssertNear(new Vector3(0f, 0.9f, -0.9f), cam.Transform.Position);
        Assert.Equal(Handler3DTouchBase.ThreeDViewBackground, cam.BackgroundColor);
        var towardsCentre = Vector3.Normalize(h.centerPivot!.Position - cam.Transform.Position);
        // A dot product above 0.9999 means the camera looks at the pivot to within about 0.8
        // degrees.
        Assert.True(Vector3.Dot(cam.Transform.Forward, towardsCentre) > 0.9999f);
    }

    [Fact]
    public void Switching_back_to_AR_puts_the_content_at_the_origin_until_the_next_plane_setup_places_it()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;
        rig.Hub.ActivateAR(false);
        // There and back without a plane setup in between. The content is loaded already, so from
        // here on only its layout may change.
        rig.Hub.ActivateAR(true);

        Assert.Equal(Vector3.Zero, h.content!.Position);
        // The scale of 2 holds only while the content waits; the setup below brings back the
        // content root's 0.5.
        Assert.Equal(new Vector3(2f), h.offset!.LocalScale);
        Assert.False(h.content.SceneObject.ActiveSelf); // hidden while a plane is searched

        rig.Hub.Fire_OnPlaneSetup(new Vector3(-0.5f, 0f, 2f));

        AssertNear(new Vector3(-0.5f, 0f, 2f), h.content.Position);
        Assert.Equal(new Vector3(0.5f), h.offset.LocalScale);
        Assert.True(h.content.SceneObject.ActiveSelf);
    }

    [Fact]
    public void New_content_replaces_the_old_where_it_stood()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        // Differs from the place of the plane setup, so the test can tell whether the new content
        // takes the last position or the first placement.
        rig.Handler.content!.Position = new Vector3(-0.4f, 0f, 1.8f); // moved by the visitor

        rig.World.FindFirst<ContentLoaderController>()!.RequestNewContentScene(3);
        rig.App.Step(3);

        var h = rig.Handler;
        Assert.False(rig.App.IsLoaded(2));
        Assert.Equal("Other", h.contentToHandle!.Name);
        AssertNear(new Vector3(-0.4f, 0f, 1.8f), h.content!.Position);
    }

    [Fact]
    public void Dragging_the_content_moves_it_by_the_fingers_screen_offset_along_the_floor()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0f, 0f, 1.5f));
        var h = rig.Handler;
        var start = h.content!.Position;
        // The finger lands on the box, above the content's own origin. The drag must keep that gap
        // on the screen, or the content would jump under the finger.
        var down = rig.ScreenOf(start + new Vector3(0, 0.1f, 0)); // the middle of the box
        var contentOnScreen = rig.ScreenOf(start);

        rig.Fingers.Down(0, down);
        rig.App.Step();
        Assert.True(h.touchedContent);
        Assert.True(rig.MovementFloor.myCollider!.Enabled);
        // A moved frame with no distance covered: it gives the handler the offset between finger
        // and content before the real move.
        rig.Fingers.Move(0, down);
        rig.App.Step();
        AssertNear(start, h.content.Position); // the first moved frame leaves the content where it stands
        Assert.False(rig.Root.offsetColliders[0].Enabled); // out of the floor ray's way

        rig.Fingers.Move(0, down + new Vector2(100, 0));
        rig.App.Step();

        // The expected place is worked out on its own: the content's screen point is shifted by
        // the same 100 pixels and its ray followed down to height 0. From a height of 1.5 with a
        // slope of -0.5, that is 3 units along the ray.
        var ray = rig.Camera.ScreenPointToRay(contentOnScreen + new Vector2(100, 0));
        var expected = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        AssertNear(expected, h.content.Position);

        rig.Fingers.Up(0);
        // Without touches the handler undoes what the drag had switched: the floor collider goes
        // off and the content's collider comes back, ready to be hit by the next touch.
        rig.App.Step(2);
        Assert.False(h.touchedContent || h.firstMoveDone);
        Assert.False(rig.MovementFloor.myCollider.Enabled);
        Assert.True(rig.Root.offsetColliders[0].Enabled);
    }

    [Fact]
    public void In_floor_point_mode_the_content_keeps_its_offset_from_the_floor_point_under_the_finger()
    {
        using var rig = new ViewRig(", \"moveBasedOnScreenTouch\": false");
        rig.PlaceInAR(new Vector3(0f, 0f, 1.5f));
        var h = rig.Handler;
        var start = h.content!.Position;
        var grab = start + new Vector3(0.05f, 0.1f, -0.1f); // on the box's front face
        var down = rig.ScreenOf(grab);

        rig.Fingers.Down(0, down);
        rig.App.Step();
        // The ray runs on through the box to the floor, so this point is the base from which the
        // later shift is counted.
        var from = h.firstHitTouchPosition; // the floor point under the finger, behind the box
        Assert.True(h.touchedContent && h.touchedMesh);
        rig.Fingers.Move(0, down + new Vector2(-150, 60));
        rig.App.Step();

        var to = h.lastHitPosePosition;
        // In x and z the content moves by as much as the floor point did: a point going from 0.1
        // to 0.3 shifts it by 0.2. The height is taken from the floor hit itself.
        AssertNear(new Vector3(start.X + to.X - from.X, to.Y, start.Z + to.Z - from.Z), h.content.Position);
        Assert.False(h.touchedMesh);
    }

    [Theory]
    [InlineData(108f, true)]   // 0.1 screen widths apart: still a move
    [InlineData(324f, false)]  // 0.3 apart: not
    public void Two_fingers_close_together_move_the_content_with_the_first(float apart, bool moves)
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0f, 0f, 1.5f));
        var h = rig.Handler;
        var start = h.content!.Position;
        var down = rig.ScreenOf(start + new Vector3(0, 0.1f, 0));

        rig.Fingers.Down(0, down);
        rig.Fingers.Down(1, down + new Vector2(apart, 0));
        rig.App.Step();
        // The first round moves on the spot, since the first moved frame leaves the content alone;
        // the others push both fingers up 20 pixels a frame, 80 in all. Their distance stays the
        // same, so neither case can turn into a pinch.
        for (int i = 0; i <= 4; i++)
        {
            rig.Fingers.Move(0, down + new Vector2(0, 20 * i));
            rig.Fingers.Move(1, down + new Vector2(apart, 20 * i));
            rig.App.Step();
        }

        // A centimetre separates a real move from rounding.
        Assert.Equal(moves, Vector3.Distance(start, h.content.Position) > 0.01f);
    }

    [Fact]
    public void A_move_that_begins_off_the_content_never_moves_it()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.6f, 0f, 1.2f));
        var h = rig.Handler;
        var start = h.content!.Position;
        // A floor point a metre to the side of the content, so the finger comes down beside the
        // box.
        var down = rig.ScreenOf(new Vector3(-0.4f, 0f, 1.6f));

        rig.Fingers.Down(0, down);
        rig.App.Step();
        // Up the screen is farther away on the floor, so the followed point must end beyond the
        // starting z of 1.6.
        rig.Fingers.Move(0, down + new Vector2(0, 120));
        rig.App.Step();

        Assert.False(h.touchedContent);
        Assert.False(h.touchedMesh); // a moving finger leaves no teleport target
        Assert.Equal(start, h.content.Position);
        Assert.True(h.lastHitPosePosition.Z > 1.6f); // the floor under the finger was still followed
    }

    [Fact]
    public void A_floor_tap_shows_the_teleport_button_there_and_teleporting_moves_the_content_to_it()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.6f, 0f, 1.2f));
        var h = rig.Handler;
        var target = new Vector3(-0.4f, 0f, 1.6f);

        rig.Fingers.Down(0, rig.ScreenOf(target));
        rig.App.Step();
        Assert.True(h.touchedMesh);
        Assert.False(rig.Teleport.ActiveSelf);
        // Lifting without having moved makes it a tap; the button waits for that and does not
        // appear while the finger is down.
        rig.Fingers.Up(0);
        rig.App.Step();

        var button = rig.Teleport.Transform;
        Assert.True(rig.Teleport.ActiveSelf);
        AssertNear(target, button.Position, 0.01f);
        var towardsCamera = Vector3.Normalize(rig.Camera.Transform.Position - button.Position);
        Assert.True(Vector3.Dot(button.Forward, towardsCamera) > 0.9999f);

        h.TeleportContent();

        AssertNear(button.Position, h.content!.Position);
        Assert.False(rig.Teleport.ActiveSelf);
        Assert.True(h.recentlyTeleported);
        // A frame is a sixtieth of a second, so 6 frames make 0.1 s and 9 more make 0.25 s. The
        // pause ends somewhere between the two checks.
        rig.App.Step(6);
        Assert.True(h.recentlyTeleported);  // 0.1 s on: raycasts still paused
        rig.App.Step(9);
        Assert.False(h.recentlyTeleported); // 0.25 s on
    }
}
