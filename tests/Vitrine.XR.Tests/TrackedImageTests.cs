/*
 * Drives the shipped AR rig with scripted device poses and checks what its image service reports
 * for the two posters. Each test adds its pose source before the rig loads, so the camera already
 * stands where the case needs it when tracking starts. Time moves only through the world's step
 * calls, and the assertions read the state the last step left.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class TrackedImageTests
{
    /// <summary>
    /// Centre of TargetTest1 in world space. Its face looks towards -Z, so a camera in front of it
    /// has a smaller z and one at z 5.5 is behind it.
    /// </summary>
    private static readonly Vector3 WallPoster = new(-1.2f, 1.55f, 4.995f);

    /// <summary>
    /// Copies names and states out of each event as it fires, so a stored entry keeps that moment's
    /// state even when the image changes later.
    /// </summary>
    private sealed class Reports
    {
        public readonly List<(string[] Added, (string, TrackingState)[] Updated, string[] Removed)> Frames = new();

        public Reports(TrackedImageService service) => service.TrackedImagesChanged += c => Frames.Add((
            c.Added.Select(i => $"{i.ReferenceImageName}:{i.TrackingState}").ToArray(),
            c.Updated.Select(i => (i.ReferenceImageName, i.TrackingState)).ToArray(),
            c.Removed.Select(i => i.ReferenceImageName).ToArray()));
    }

    private static PoseScript Facing(XRTestWorld t, Vector3 from, Vector3 target)
    {
        // A scratch controller, separate from the device's own, that only turns the look-at
        // direction into Euler angles for the script.
        var c = new DeviceController();
        c.SetPose(from, Vector3.Zero);
        c.LookAt(target);
        var script = new PoseScript(from, Rotations.ToEuler(c.Rotation));
        t.World.Input.AddSource(script);
        return script;
    }

    [Fact]
    public void A_poster_in_view_is_reported_added_then_updated_tracking_and_limited_once_the_camera_turns_away()
    {
        using var t = new XRTestWorld();
        var script = new PoseScript(new Vector3(-1.2f, 1.55f, 2.5f), new Vector3(0f, 180f, 0f)); // back to the poster
        t.World.Input.AddSource(script);
        t.LoadRigTracking();
        // Subscribed once tracking runs, so the counts below cover just the frames stepped from
        // here.
        var reports = new Reports(t.Images);
        t.Step(3);
        Assert.Empty(reports.Frames); // nothing known, nothing to report

        script.Euler = new Vector3(0f, 0f, 0f); // turn round to face it, 2.5 m away
        t.Step();
        var first = Assert.Single(reports.Frames);
        Assert.Equal(new[] { "TargetTest1:Tracking" }, first.Added);
        Assert.Empty(first.Updated);
        t.Step(2);
        Assert.Equal(3, reports.Frames.Count);
        Assert.All(reports.Frames.Skip(1), f =>
        {
            Assert.Empty(f.Added);
            Assert.Equal(new[] { ("TargetTest1", TrackingState.Tracking) }, f.Updated);
        });

        var image = Assert.Single(t.Images.Trackables);
        Assert.Equal(WallPoster.X, image.Transform.Position.X, 3);
        Assert.Equal(WallPoster.Y, image.Transform.Position.Y, 3);
        Assert.Equal(WallPoster.Z, image.Transform.Position.Z, 3);
        // Both are unit vectors, so 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(image.Transform.Up, -Vector3.UnitZ) > 0.999f, "its +y points out of the poster");
        Assert.True(Vector3.Dot(image.Transform.Forward, Vector3.UnitY) > 0.999f, "its +z is the poster's top");
        Assert.Equal(new Vector2(0.6f, 0.85f), image.Size);
        Assert.NotNull(image.ReferenceImage.Texture);

        // The poster is now 120 degrees off the view axis, so out of view.
        script.Euler = new Vector3(0f, 120f, 0f);
        reports.Frames.Clear();
        t.Step(4);
        Assert.Equal(4, reports.Frames.Count); // it stays reported, every frame
        Assert.All(reports.Frames, f => Assert.Equal(new[] { ("TargetTest1", TrackingState.Limited) }, f.Updated));
        Assert.Equal(WallPoster.Z, image.Transform.Position.Z, 3); // last pose kept
    }

    [Theory]
    // Too far: 6.5 m from a poster whose larger side is 0.85 m (tracked up to 5.1 m).
    [InlineData(-1.2f, 1.55f, -1.5f)]
    // Too steep: 2 m along the wall, 0.5 m out from it (76 degrees from its normal).
    [InlineData(0.8f, 1.55f, 4.5f)]
    // Behind the wall's plane: the poster's back.
    [InlineData(-1.2f, 1.55f, 5.5f)]
    public void A_poster_too_far_too_steep_or_seen_from_behind_is_not_tracked(float x, float y, float z)
    {
        using var t = new XRTestWorld();
        Facing(t, new Vector3(x, y, z), WallPoster);
        t.LoadRigTracking();
        t.Step(5);
        Assert.DoesNotContain(t.Images.Trackables, i => i.ReferenceImageName == "TargetTest1");
    }

    [Fact]
    public void The_poster_on_the_plinth_is_tracked_from_above()
    {
        using var t = new XRTestWorld();
        // The camera stands 1 m in front of the poster and 0.8 m above it, looking down about 39
        // degrees.
        Facing(t, new Vector3(1.4f, 1.6f, 1.6f), new Vector3(1.4f, 0.802f, 2.6f));
        t.LoadRigTracking();
        t.Step();
        var image = Assert.Single(t.Images.Trackables);
        Assert.Equal("TargetTest2", image.ReferenceImageName);
        Assert.Equal(TrackingState.Tracking, image.TrackingState);
    }

    [Fact]
    public void Losing_tracking_for_a_moment_makes_the_session_initialise_and_the_images_limited()
    {
        // The checks fall about 0.3, 0.7 and 1.7 seconds after tracking is reached: before, during
        // and after the one-second loss set to begin at 0.5.
        using var t = new XRTestWorld(new XROptions { TrackingLossAt = 0.5f, TrackingLossSeconds = 1f });
        Facing(t, new Vector3(-1.2f, 1.55f, 2.5f), WallPoster);
        t.LoadRigTracking();
        t.StepSeconds(0.3f);
        Assert.Equal(TrackingState.Tracking, Assert.Single(t.Images.Trackables).TrackingState);
        var cameraBefore = t.Camera.Transform.Position;

        t.StepSeconds(0.4f);
        Assert.Equal(SessionState.SessionInitializing, ARSession.State);
        Assert.Equal(TrackingState.Limited, t.Images.Trackables[0].TrackingState);
        t.Device.Controller.Walk(-0.5f); // the camera does not follow while tracking is lost
        // The script sets the pose again every frame and would undo the walk, so it has to go
        // before the next step. Removal by index relies on it being first in the list.
        t.World.Input.RemoveSource(t.World.Input.Sources[0]);
        t.Step();
        Assert.Equal(cameraBefore, t.Camera.Transform.Position);

        t.StepSeconds(1f);
        Assert.Equal(SessionState.SessionTracking, ARSession.State);
        Assert.Equal(TrackingState.Tracking, t.Images.Trackables[0].TrackingState);
        // The walk made during the loss shows once tracking returns: the camera looks along +Z, so
        // half a metre back lowers z by 0.5.
        Assert.Equal(cameraBefore.Z - 0.5f, t.Camera.Transform.Position.Z, 3);
    }
}
