/*
 * Checks how the simulated device's pose reaches the AR camera, and how its controller moves it.
 * Tests load the rig into an `XRTestWorld`, change the device, a replayed script or a component,
 * step frames and compare the camera's transform. The controller tests need no rig and read the
 * controller directly. Distances are in metres and angles in degrees, with heading 0 facing +z and
 * a positive pitch looking down.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class DevicePoseTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_device_starts_standing_in_the_room_looking_at_the_floor_ahead()
    {
        using var t = new XRTestWorld();
        t.LoadRigTracking();
        AssertNear(new Vector3(0f, 1.5f, 0f), t.Camera.Transform.Position);
        var forward = t.Camera.Transform.Forward;
        // At the starting pitch of 35 degrees, forward is about (0, -0.57, 0.82), which meets both
        // bounds.
        Assert.True(forward.Y < -0.5f && forward.Z > 0.7f, $"looks down and ahead: {forward}");
    }

    [Fact]
    public void A_replayed_device_pose_moves_the_camera_only_while_the_pose_driver_and_the_input_are_enabled()
    {
        using var t = new XRTestWorld();
        var script = new PoseScript(new Vector3(1f, 1.2f, 2f), new Vector3(10f, 90f, 0f));
        t.World.Input.AddSource(script);
        t.LoadRigTracking();
        AssertNear(script.Position, t.Camera.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(script.Euler), t.Camera.Transform.Rotation) < 0.01f);

        var driver = t.Camera.GetComponent<DevicePoseDriver>()!;
        driver.Enabled = false;
        // The script moves on while the driver is off, so a camera still at the old position shows
        // that the new pose was not applied. The same position serves the next check, with the
        // driver on and the input off.
        script.Position = new Vector3(-1f, 1.2f, 2f);
        t.Step();
        AssertNear(new Vector3(1f, 1.2f, 2f), t.Camera.Transform.Position);

        driver.Enabled = true;
        t.Rig!.GetComponentInChildren<SessionInput>()!.Enabled = false;
        t.Step();
        AssertNear(new Vector3(1f, 1.2f, 2f), t.Camera.Transform.Position);

        t.Rig!.GetComponentInChildren<SessionInput>()!.Enabled = true;
        t.Step();
        AssertNear(script.Position, t.Camera.Transform.Position);
    }

    [Fact]
    public void The_camera_pose_is_relative_to_the_AR_origin()
    {
        using var t = new XRTestWorld();
        t.LoadRig();
        t.Origin.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Origin.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        t.StepSeconds(1f);
        // The device stands at (0, 1.5, 0) in the room, so turning the origin does not shift it
        // and only the offset of 10 shows.
        AssertNear(new Vector3(10f, 1.5f, 0f), t.Camera.Transform.Position);
        t.Device.Controller.Walk(1f); // along the device's heading in the room: +z, which the origin turns to +x
        t.Step();
        // The device looks down at the start, yet walking covers the full metre at the same
        // height, because it follows the heading and not the pitch.
        AssertNear(new Vector3(11f, 1.5f, 0f), t.Camera.Transform.Position);
    }

    [Fact]
    public void The_controller_walks_turns_looks_and_raises_within_the_room()
    {
        using var t = new XRTestWorld();
        var c = t.Device.Controller;
        c.SetPose(new Vector3(0f, 1.5f, 0f), Vector3.Zero);
        c.Walk(1f);
        AssertNear(new Vector3(0f, 1.5f, 1f), c.Position);
        c.Turn(90f);
        c.Walk(1f);
        AssertNear(new Vector3(1f, 1.5f, 1f), c.Position);
        c.Strafe(1f); // right of a visitor facing +x is -z
        AssertNear(new Vector3(1f, 1.5f, 0f), c.Position);
        c.Look(20f);
        // Looking up lowers the pitch: 20 degrees up gives -20, and forward Y is then sin 20,
        // about 0.34.
        Assert.Equal(-20f, c.Pitch, 3);
        Assert.True(c.Forward.Y > 0.3f, "looks up");
        c.Look(-200f);
        // From -20, looking down by 200 would give 180; the pitch stops at 89, short of straight
        // down.
        Assert.Equal(89f, c.Pitch, 3);
        c.Raise(0.3f);
        Assert.Equal(1.8f, c.Position.Y, 3);

        c.Raise(10f);
        Assert.True(c.Position.Y < 3f, "below the ceiling");
        // The heading is still 90, so this walk runs along +x into the east wall.
        c.Walk(50f);
        Assert.True(c.Position.X < 3f, "inside the east wall");
        c.ResetToStart();
        AssertNear(new Vector3(0f, 1.5f, 0f), c.Position);
        Assert.Equal(35f, c.Pitch, 3);
    }

    [Fact]
    public void Jitter_shakes_the_tracked_pose_within_its_amplitude_while_the_room_stays_where_the_device_sees_it()
    {
        using var t = new XRTestWorld(new XROptions { JitterMetres = 0.01f });
        t.LoadRigTracking();
        // Read once before the loop: the device itself stays still, and only the tracked pose
        // shakes around this point.
        var truth = t.Device.DevicePose.Position;
        var seen = new HashSet<Vector3>();
        var background = t.Camera.GetComponent<CameraImageBackground>()!;
        for (int i = 0; i < 10; i++)
        {
            t.Step();
            var p = t.Camera.Transform.Position;
            seen.Add(p);
            var d = Vector3.Abs(p - truth);
            // The limit holds on each axis, not for the distance; the extra 1e-5 allows for float
            // rounding.
            Assert.True(d.X <= 0.01f + 1e-5f && d.Y <= 0.01f + 1e-5f && d.Z <= 0.01f + 1e-5f, $"{p} too far from {truth}");
            // The device's own position, drawn through the jittered camera, lands on the camera: the image is true.
            AssertNear(p, Vector3.Transform(truth, background.RoomToWorld), 1e-4f);
        }
        // Positions are compared exactly, and nine different ones out of ten leave room for a
        // single repeat.
        Assert.True(seen.Count >= 9, "the pose moves from frame to frame");
    }

    [Fact]
    public void The_camera_background_asks_for_the_room_only_while_enabled_and_the_session_runs()
    {
        using var t = new XRTestWorld();
        t.LoadRig();
        var background = t.Camera.GetComponent<CameraImageBackground>()!;
        // The background is already enabled, but the session is not yet running, so nothing is
        // asked for until time has passed.
        Assert.Null(t.Device.ActiveBackground);
        t.StepSeconds(1f);
        Assert.Same(background, t.Device.ActiveBackground);
        Assert.True(IsNearIdentity(background.RoomToWorld), "without jitter the room is where the origin puts it");
        Assert.Contains(background.Room.Quads, q => q.Name == "TargetTest1" && q.Texture != null);

        background.Enabled = false; // the 3D view: no camera image
        // No frame is stepped in between: disabling must take effect at once.
        Assert.Null(t.Device.ActiveBackground);
        Assert.False(background.IsShowingCameraImage);
    }

    /// <summary>
    /// Sums the absolute differences of twelve cells, so many small errors count together. The
    /// fourth column is left out, as it is fixed at 0, 0, 0, 1 in any affine transform.
    /// </summary>
    private static bool IsNearIdentity(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23) +
               MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-4f;
    }
}

/// <summary>
/// Checks that `Drive` scales held input by the frame time, using 30 frames of 1/60 s, which is
/// half a second.
/// </summary>
public class DeviceDriveTests
{
    [Fact]
    public void Held_keys_move_the_device_at_its_speeds()
    {
        using var t = new XRTestWorld();
        var c = t.Device.Controller;
        c.SetPose(new Vector3(0f, 1.5f, 0f), Vector3.Zero);
        for (int i = 0; i < 30; i++) c.Drive(1f, 0f, 0f, 0f, -1f, 1f / 60f);
        // Half a second forward gives 0.6 m, so 1.2 m/s; lowering from 1.5 to 1.2 m means 0.6 m/s.
        Assert.Equal(0.6f, c.Position.Z, 3);
        Assert.Equal(1.2f, c.Position.Y, 3);
        for (int i = 0; i < 30; i++) c.Drive(0f, 0f, 1f, 1f, 0f, 1f / 60f);
        // 35 degrees in half a second is 70 degrees per second for turning, and 25 is 50 per
        // second for looking up.
        Assert.Equal(35f, c.Heading, 2);
        Assert.Equal(-25f, c.Pitch, 2);
    }
}
