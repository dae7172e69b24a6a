/*
 * Checks how the handler moves, turns, scales and re-pivots its content. Most tests place the
 * content in a fresh ViewRig, write the finger state straight into the handler, call one operation
 * and compare the resulting transforms with worked numbers; the readout test instead sends touches
 * through whole frames. Finger positions are fractions of the screen, the cached ones being the
 * previous frame and the current ones this frame. PlaceInAR or PlaceIn3D must come first, since
 * MoveObject and RotateObject act differently in the two modes.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

/// <summary>The operations that move, turn and scale the handled content, on a box placed in AR or the 3D view.</summary>
public class TransformTests
{
    /// <summary>
    /// Writes into the handler's existing arrays: index 0 is the first finger, and the operations
    /// work from the difference between the cached and the current pair.
    /// </summary>
    private static void Fingers(Handler3DTouchBase h, Vector2 prev0, Vector2 prev1, Vector2 now0, Vector2 now1)
    {
        h.cachePositionN[0] = prev0;
        h.cachePositionN[1] = prev1;
        h.currentPositionN[0] = now0;
        h.currentPositionN[1] = now1;
    }

    /// <summary>
    /// Both fingers stay at height 0.5 and the first stays at x 0.2, so the distances are exactly
    /// the arguments and no turn is mixed in. For 0.4 to 0.5 the second finger goes from x 0.6 to
    /// 0.7.
    /// </summary>
    private static void Apart(Handler3DTouchBase h, float before, float now) =>
        Fingers(h, new(0.2f, 0.5f), new(0.2f + before, 0.5f), new(0.2f, 0.5f), new(0.2f + now, 0.5f));

    /// <summary>
    /// The plain formula is scale + change x scale x 1.5, then the limits apply. Worked rows: 0.9 +
    /// 0.4 x 0.9 x 1.5 = 1.44, cut to 1; 0.95 + 0.02 x 0.95 x 1.5 = 0.9785, which is within 0.03 of
    /// 1 and so snaps if snapping is on; 1.04 - 0.01 x 1.04 x 1.5 = 1.0244 snaps down to 1. With an
    /// upper limit of 0.99 the snap is skipped, as it would break the limit.
    /// </summary>
    [Theory]
    // start scale, finger distance before -> now, snap to life size, upper limit, expected scale
    [InlineData(0.5f, 0.4f, 0.5f, true, 1f, 0.575f)]     // 0.5 + 0.1 x 0.75
    [InlineData(0.9f, 0.2f, 0.6f, false, 1f, 1f)]        // 1.44 clamped to the upper limit
    [InlineData(0.12f, 0.6f, 0.2f, false, 1f, 0.1f)]     // 0.048 clamped to the lower limit
    [InlineData(0.9f, 0.4f, 0.41f, true, 1f, 0.9135f)]   // outside the life-size band: the plain formula
    [InlineData(0.95f, 0.4f, 0.42f, false, 1f, 0.9785f)] // within the band, snap off: the plain formula
    [InlineData(0.95f, 0.4f, 0.42f, true, 1f, 1f)]       // within 3 % of life size: exactly life size
    [InlineData(1.04f, 0.4f, 0.39f, true, 2f, 1f)]       // from above too
    [InlineData(0.95f, 0.4f, 0.42f, true, 0.99f, 0.9785f)] // the limits do not allow life size
    public void A_pinch_step_scales_by_the_change_of_finger_distance_within_the_limits(
        float start, float before, float now, bool snap, float max, float expected)
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        h.snapToLifeSize = snap;
        rig.Root.minScale = 0.1f;
        rig.Root.maxScale = max;
        h.offset!.LocalScale = new Vector3(start);
        Apart(h, before, now);

        h.ScaleObject();

        Assert.Equal(expected, h.offset.LocalScale.X, 5);
        Assert.Equal(h.offset.LocalScale.X, h.offset.LocalScale.Z);
        // A scale of exactly 1 counts as life size however it was reached: the second row has
        // snapping off and gets there by the upper limit.
        Assert.Equal(expected == 1f, h.isAtLifeSize);
        Assert.True(h.handling);
    }

    [Fact]
    public void A_handler_the_scene_says_nothing_about_pinches_by_the_plain_formula_near_life_size_too()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        // Guards the default: snapping is off unless the scene turns it on, so the same pinch that
        // would snap to 1 ends at 0.9785.
        Assert.False(h.snapToLifeSize);
        rig.Root.minScale = 0.1f;
        rig.Root.maxScale = 1f;
        h.offset!.LocalScale = new Vector3(0.95f);
        Apart(h, 0.4f, 0.42f);
        h.ScaleObject();
        Assert.Equal(0.9785f, h.offset.LocalScale.X, 5);
        Assert.False(h.isAtLifeSize);
    }

    /// <summary>
    /// The handler has to remember the unsnapped scale while it shows 1. If each step started from
    /// the shown 1 instead, three percent a step would give 1.03 and not the 1.0381 expected at the
    /// end.
    /// </summary>
    [Fact]
    public void Leaving_the_life_size_band_goes_on_from_the_scale_the_fingers_gave()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        h.snapToLifeSize = true;
        h.offset!.LocalScale = new Vector3(0.95f);
        float plain = 0.95f;
        var shown = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Apart(h, 0.4f, 0.42f);
            h.ScaleObject();
            // Repeats the handler's plain formula without the snap, as the reference for the third
            // step.
            plain += 0.02f * plain * 1.5f;
            shown.Add(h.offset.LocalScale.X);
        }

        Assert.Equal(1f, shown[0]);                   // 0.9785 held at life size
        Assert.Equal(1f, shown[1]);                   // 1.0079 still within the band
        Assert.Equal(plain, shown[2], 5);             // 1.0381: the plain sequence, unchanged
    }

    [Fact]
    public void The_readout_shows_the_pinch_scale_says_life_size_when_held_there_and_fades_after_the_fingers_lift()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        h.snapToLifeSize = true; // as the shipped view scene has it
        var group = rig.Readout.GetComponent<Vitrine.Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        var texts = new List<string>();
        rig.Fingers.Down(0, new Vector2(440, 900));
        rig.Fingers.Down(1, new Vector2(640, 900));
        rig.App.Step(2);
        // Apart by 20 px a frame: the pinch is recognised 216 px on, then grows the box by about 2.8 % a frame
        // past life size.
        for (int x = 650; x <= 1070 && !(h.offset!.LocalScale.X > 1.05f); x += 10)
        {
            rig.Fingers.Move(1, new Vector2(x, 900));
            rig.Fingers.Move(0, new Vector2(440 - (x - 640), 900));
            rig.App.Step();
            // Frames before the pinch is recognised are left out, so the first text kept already
            // belongs to a scaling frame.
            if (h.scaling) texts.Add(rig.Readout.Text);
        }

        Assert.Equal(1f, group.Alpha);
        Assert.True(texts.Contains(ContentScaleLabel.LifeSizeText), string.Join(", ", texts));
        Assert.Matches(@"^\d+ %$", texts[0]);
        Assert.Matches(@"^1\d\d %$", texts[^1]); // beyond the band the plain percentage again

        rig.Fingers.Up(0);
        rig.Fingers.Up(1);
        rig.App.Step(30); // half a second: still shown
        Assert.Equal(1f, group.Alpha);
        // With the 30 frames above this makes 90 since the fingers lifted, by which time the fade
        // must have finished.
        rig.App.Step(60);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// One of the two shifts is zero in each row, so the larger magnitude times 90 is the whole
    /// angle: 0.1 gives 9 and -0.2 gives 18. The expected angle carries no sign.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]  // a tenth of the screen width to the right: 9 degrees about the camera's up
    [InlineData(0f, -0.2f)] // a fifth down: 18 degrees about the camera's right
    public void A_one_finger_orbit_in_the_3D_view_turns_90_degrees_per_screen_width(float dx, float dy)
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        var before = h.offset!.Rotation;
        h.cachePositionN[0] = new Vector2(0.5f, 0.5f);
        h.currentPositionN[0] = new Vector2(0.5f + dx, 0.5f + dy);

        h.RotateContent3DView();

        Assert.Equal(90f * MathF.Max(MathF.Abs(dx), MathF.Abs(dy)), Rotations.Angle(before, h.offset.Rotation), 2);
    }

    [Fact]
    public void Scaling_in_the_3D_view_grows_the_content_about_its_centre_marker()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        var centre = h.centerPivot!.Position;
        float before = Vector3.Distance(h.offset!.Position, centre);

        // Going through scaleContent matters here: the assignment also shifts the offset away from
        // the centre marker, so doubling the scale doubles that distance.
        h.scaleContent = h.scaleContent * 2f;

        Assert.Equal(2f * before, Vector3.Distance(h.offset.Position, centre), 4);
        Assert.Equal(centre.Y, h.centerPivot.Position.Y, 4); // the marker stays put
    }

    /// <summary>
    /// The hit moved from (1, 0, 1) to (1.5, 0.2, 0.5), a shift of 0.5 in x and -0.5 in z, which is
    /// added to the content's starting (2, 0, 3). The height is taken from the hit itself, giving
    /// (2.5, 0.2, 2.5).
    /// </summary>
    [Fact]
    public void An_AR_move_keeps_the_offset_from_where_the_move_began_and_takes_the_floor_height()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        h.firstHitTouchPosition = new Vector3(1, 0, 1);
        h.contentPositionBeforeTouch = new Vector3(2, 0, 3);

        h.MoveObject(new Vector3(1.5f, 0.2f, 0.5f));

        AssertNear(new Vector3(2.5f, 0.2f, 2.5f), h.content!.Position);
    }

    /// <summary>
    /// The first finger moves by (0.1, 0.2), which shifts the offset by 0.1 on each axis. The limit
    /// works per axis: in the second row x and y would reach 0.55 and stop at 0.5, while z goes
    /// freely from -0.45 to -0.35.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, 0.1f, 0.1f)]
    [InlineData(0.45f, 0.45f, -0.45f, 0.5f, 0.5f, -0.35f)] // never beyond half a metre
    public void A_3D_view_move_follows_the_first_finger_within_half_a_metre(float x, float y, float z, float ex, float ey, float ez)
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        h.offset!.Position = new Vector3(x, y, z);
        Fingers(h, new(0.3f, 0.3f), new(0.8f, 0.8f), new(0.4f, 0.5f), new(0.8f, 0.8f));

        // The hit point plays no part in the expected result, which follows from the finger
        // positions.
        h.MoveObject(Vector3.Zero);

        AssertNear(new Vector3(ex, ey, ez), h.offset.Position);
    }

    [Fact]
    public void An_AR_turn_turns_about_the_vertical_by_the_fingers_turn_and_drops_any_tilt()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        // The turn starts from the handler's own rotation value: yaw 40 plus 30 from the fingers
        // gives 70, and the tilt of 20 is dropped.
        h.rotation = Rotations.Euler(20, 40, 0);
        var position = h.content!.Position;
        // Puts a finger 0.1 from the screen centre, measured from straight up towards the right,
        // the direction in which TwoFingerGesture.Turn counts as positive. With the other finger
        // at the centre, 10 to 40 is a turn of exactly 30.
        Vector2 Around(float degrees) => new Vector2(0.5f, 0.5f) + 0.1f * new Vector2(MathF.Sin(degrees * Rotations.Deg2Rad), MathF.Cos(degrees * Rotations.Deg2Rad));
        Fingers(h, Around(10), new(0.5f, 0.5f), Around(40), new(0.5f, 0.5f));

        h.RotateObject();

        var euler = h.content.EulerAngles;
        Assert.Equal(70f, euler.Y, 3);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        AssertNear(position, h.content.Position);
    }

    [Fact]
    public void A_3D_view_turn_spins_the_content_about_the_line_from_its_centre_to_the_camera()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        var centre = h.centerPivot!.Position;
        var before = h.offset!.Rotation;
        Vector2 Around(float degrees) => new Vector2(0.5f, 0.5f) + 0.1f * new Vector2(MathF.Sin(degrees * Rotations.Deg2Rad), MathF.Cos(degrees * Rotations.Deg2Rad));
        Fingers(h, Around(10), new(0.5f, 0.5f), Around(40), new(0.5f, 0.5f));

        h.RotateObject();

        Assert.Equal(30f, h.upRotation, 3);
        var axis = Vector3.Normalize(rig.Camera.Transform.Position - centre);
        // Taking out the earlier rotation leaves only the turn just made, whose vector part points
        // along its axis.
        var turn = h.offset.Rotation * Quaternion.Inverse(before);
        Assert.Equal(30f, Rotations.Angle(before, h.offset.Rotation), 2);
        // The absolute value accepts either direction along the line, since the same turn can be
        // written with its axis reversed.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z)), axis)) > 0.999f);
        AssertNear(centre, h.centerPivot.Position); // spun about the centre, which stays
    }

    [Fact]
    public void A_pinch_pivot_moves_the_scaling_centre_under_the_fingers_and_logs_where()
    {
        using var rig = new ViewRig(", \"useDetectedFloor\": true, \"scaleWithRelativePivot\": true");
        rig.PlaceInAR(new Vector3(0, 0, 3f));
        var h = rig.Handler;
        // The pivot starts as not reset, so the first frames without fingers reset it once already.
        Assert.Single(rig.App.Lines(LogLevel.Debug, "Reset Relative Point"));
        // Drops the reset logged at start-up, so the later check sees only the explicit reset.
        rig.App.Log.Clear();
        var floor = new SceneObject(rig.World, "Floor") { Layer = rig.World.Layers.NameToLayer("Floor") };
        var box = floor.AddComponent<BoxCollider>();
        // With a height of 0.1 this centre puts the floor's top at y 0, the height expected of the
        // pivot.
        box.Center = new Vector3(0, -0.05f, 0);
        box.Size = new Vector3(10, 0.1f, 10);
        var model = rig.Root.model3d!;
        var modelAt = model.Position;
        // Both axes are divided by the width, so that finger positions share one unit. The fingers
        // then go 0.1 to either side, which keeps their midpoint on the projected target.
        var mid = rig.ScreenOf(new Vector3(0.25f, 0, 1.5f)) / rig.World.Screen.Width;
        h.currentPositionN[0] = mid - new Vector2(0.1f, 0);
        h.currentPositionN[1] = mid + new Vector2(0.1f, 0);
        // Set by hand because no touch frames run here; the expected log line names both the
        // object and the floor as hit.
        h.touchedContent = true;

        h.SetupRelativePivot();

        Assert.Equal(["Relative point setup in (0.25, 0.00, 1.50) Hitting Object + Floor"], rig.App.Lines(LogLevel.Debug, "Relative point"));
        AssertNear(new Vector3(0.25f, 0, 1.5f), h.offset!.Position);
        AssertNear(modelAt, model.Position); // the model has not moved
        Assert.Equal(h.offset.Transform, model.Parent);
        Assert.False(h.isPivotReset);

        h.ResetRelativePoint();

        Assert.Equal(["Reset Relative Point"], rig.App.Lines(LogLevel.Debug, "Reset Relative"));
        AssertNear(modelAt, model.Position);
        AssertNear(model.Position, h.content!.Position); // holder and offset at the model's origin
        AssertNear(model.Position, h.offset.Position);
        Assert.Equal(h.offset.Transform, model.Parent);
        Assert.Equal(h.content.Transform, h.offset.Parent);
        Assert.True(h.isPivotReset);
    }

    [Fact]
    public void The_distance_based_starting_scale_grows_with_the_camera_distance()
    {
        using var rig = new ViewRig(", \"isStartingScaleBasedOnCameraDistance\": true");
        rig.PlaceInAR(new Vector3(0, 0, 1.2f));
        var h = rig.Handler;
        rig.Root.startingContentScale = Vector3.One;
        rig.Root.minScale = 0.1f;
        // Placed relative to the camera, so the distance is 2 wherever the camera stands; a
        // starting scale of 1 then becomes 1.4.
        h.content!.Position = rig.Camera.Transform.Position + new Vector3(0, 0, 2);

        AssertNear(new Vector3(1.4f), h.cameraDistanceBasedStartingContentScale());

        // Without a content root the handler returns its own starting scale, 0.7, unchanged.
        using var bare = new AppWorld();
        var alone = new SceneObject(bare.World).AddComponent<Handler3DTouchBase>();
        alone.startingContentScale = new Vector3(0.7f);
        Assert.Equal(new Vector3(0.7f), alone.cameraDistanceBasedStartingContentScale()); // no content root
    }

    /// <summary>
    /// Compares the straight-line distance and not each component, so small errors on several axes
    /// add up. ContentNavigationTests uses it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
