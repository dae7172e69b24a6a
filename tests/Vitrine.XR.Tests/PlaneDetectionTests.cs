/*
 * Runs the simulated AR device in a stepped test world and checks when planes are found, how they
 * grow, what they are built from and when they are removed. A PoseScript drives the camera, so a
 * test sets a pose, steps the world past the discovery time and then reads the detector's
 * trackables or casts rays at them. The static helpers that set up the view and look up a plane
 * are shared with the raycast tests. The later classes cover a session reset made in the middle of
 * a frame and planes found while the origin is disabled.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class PlaneDetectionTests
{
    // Looking at the ceiling, which is never detected, while the session starts, so the floor is first seen on cue.
    internal static PoseScript StartLookingUp(XRTestWorld t)
    {
        // The first vector is the position in metres, the second the angles in degrees. A negative
        // X angle tilts the view up and a positive one down, so -80 is nearly straight up.
        var script = new PoseScript(new Vector3(0f, 1.5f, 0f), new Vector3(-80f, 0f, 0f));
        t.World.Input.AddSource(script);
        t.LoadRigTracking();
        return script;
    }

    /// <summary>
    /// Changes the script alone; the world must be stepped afterwards for the detector to see the
    /// floor.
    /// </summary>
    internal static void LookAtFloorAhead(PoseScript script)
    {
        script.Position = new Vector3(0f, 1.5f, 0f);
        script.Euler = new Vector3(35f, 0f, 0f);
    }

    /// <summary>
    /// Gives null when the surface has no plane yet, so callers can use it to test whether one has
    /// been found.
    /// </summary>
    internal static TrackedPlane? Plane(XRTestWorld t, string surface) => t.Detector.Trackables.FirstOrDefault(p => p.SurfaceName == surface);

    [Fact]
    public void Looking_at_the_floor_makes_a_horizontal_plane_appear_after_the_discovery_time_and_the_centre_ray_then_hits_it_at_floor_height()
    {
        using var t = new XRTestWorld();
        var script = StartLookingUp(t);
        t.StepSeconds(1f);
        Assert.Empty(t.Detector.Trackables);

        LookAtFloorAhead(script);
        // The two steps bracket the discovery time: nothing after 0.4 s, a plane after 0.4 + 0.2 =
        // 0.6 s. Other tests here step 0.6 s for the same reason, so a longer discovery time
        // breaks them as well.
        t.StepSeconds(0.4f);
        Assert.Empty(t.Detector.Trackables);
        t.StepSeconds(0.2f);

        var floor = Assert.Single(t.Detector.Trackables);
        Assert.Equal("Floor", floor.SurfaceName);
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.Alignment);
        Assert.Same(t.Origin.TrackablesParent, floor.Transform.Parent);

        var hits = new List<PlaneHit>();
        Assert.True(t.Raycaster.Raycast(t.Screen(0.5f, 0.5f), hits));
        var hit = hits[0];
        Assert.Same(floor, hit.Trackable);
        Assert.Equal(0f, hit.Pose.Position.Y, 3);
        // 1.5 m up, 35 degrees down: the floor point 1.5 / tan 35 ahead.
        Assert.Equal(1.5f / MathF.Tan(35f * Rotations.Deg2Rad), hit.Pose.Position.Z, 2);
        Assert.Equal(0f, hit.Pose.Position.X, 3);
        // The distance is measured along the ray from the camera, not along the floor: 1.5 / sin
        // 35 is about 2.62 m, against about 2.14 m ahead on the ground.
        Assert.Equal(Vector3.Distance(t.Camera.Transform.Position, hit.Pose.Position), hit.Distance, 3);
        // The hit pose lies on the plane: up is the plane's normal, forward is level and away from the camera.
        Assert.True(Vector3.Dot(hit.Pose.Up, Vector3.UnitY) > 0.9999f);
        Assert.True(hit.Pose.Forward.Z > 0.999f);
    }

    [Fact]
    public void The_outline_grows_as_more_of_the_surface_is_seen()
    {
        using var t = new XRTestWorld();
        var script = StartLookingUp(t);
        LookAtFloorAhead(script);
        t.StepSeconds(0.6f);
        var floor = Assert.Single(t.Detector.Trackables);
        float before = floor.Size.X * floor.Size.Y;
        int updates = 0;
        // Subscribed after the floor was found, so the count starts with later changes to it and
        // leaves out the report that added it.
        t.Detector.PlanesChanged += c => updates += c.Updated.Count(p => p == floor);

        // Turning 60 degrees to the side at the same tilt brings new floor into view without
        // moving the camera, so the growth comes from what is seen.
        script.Euler = new Vector3(35f, 60f, 0f);
        t.StepSeconds(0.3f);

        Assert.True(floor.Size.X * floor.Size.Y > before * 1.3f, $"{before} -> {floor.Size.X * floor.Size.Y}");
        Assert.True(updates > 0);
        // The floor is 6 by 7 m, and the outline has to stop at its edges; the small margin allows
        // for float rounding.
        Assert.True(floor.Size.X <= 6f + 1e-4f && floor.Size.Y <= 7f + 1e-4f, "never larger than the floor");
    }

    [Fact]
    public void A_disabled_detector_adds_no_planes_and_keeps_the_ones_it_has()
    {
        using var t = new XRTestWorld();
        var script = StartLookingUp(t);
        // Disabled before the floor comes into view, so the 2 s that follow, well over the
        // discovery time, would otherwise have produced a plane.
        t.Detector.Enabled = false;
        LookAtFloorAhead(script);
        t.StepSeconds(2f);
        Assert.Empty(t.Detector.Trackables);
        Assert.False(t.Raycaster.Raycast(t.Screen(0.5f, 0.5f), new List<PlaneHit>()));

        t.Detector.Enabled = true;
        t.StepSeconds(0.6f);
        var floor = Assert.Single(t.Detector.Trackables);

        // Disabled again: the floor stays and is still hit, but the plinth in view is not added.
        t.Detector.Enabled = false;
        script.Position = new Vector3(1.4f, 1.6f, 1.2f);
        script.Euler = new Vector3(50f, 0f, 0f);
        // One second is longer than the discovery time, so the plinth's absence is due to the
        // disabled detector and not to a short wait.
        t.StepSeconds(1f);
        Assert.Same(floor, Assert.Single(t.Detector.Trackables));
        var hits = new List<PlaneHit>();
        // The ray is given in world space because the camera now looks at the plinth; it points
        // straight down at a part of the floor found earlier.
        Assert.True(t.Raycaster.Raycast(new Ray(new Vector3(0f, 1f, 1f), -Vector3.UnitY), hits));
        Assert.Same(floor, hits[0].Trackable);
    }

    [Fact]
    public void Planes_are_made_from_the_template_whose_material_the_app_can_change()
    {
        using var t = new XRTestWorld();
        var script = StartLookingUp(t);
        LookAtFloorAhead(script);
        t.StepSeconds(0.6f);
        var template = t.Detector.PlanePrefab!;
        var templateRenderer = template.GetComponent<MeshRenderer>()!;
        var floor = Assert.Single(t.Detector.Trackables);
        var renderer = floor.GetComponent<MeshRenderer>()!;
        // The same material instance is expected, not an equal one: planes share the template's
        // material until the app swaps it.
        Assert.Same(templateRenderer.Material, renderer.Material);
        Assert.Equal(8, floor.SceneObject.Layer);

        // The mesh is the outline, clockwise from the front (+y) in the left-handed space.
        var mesh = renderer.Mesh!;
        Assert.NotSame(templateRenderer.Mesh, mesh);
        // There is one triangle for each boundary point, so a four-cornered outline needs 4 * 3 =
        // 12 indices. A fan drawn from one of the corners would have only two triangles.
        Assert.Equal(floor.Boundary.Count * 3, mesh.Triangles.Length);
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down");
        }

        // Replacing the template's material affects planes made from then on. The plinth, found
        // afterwards, gets the new one, while the floor keeps what it was created with.
        var invisible = new Material { Name = "invisible", Color = Color.Clear };
        templateRenderer.Material = invisible;
        script.Position = new Vector3(1.4f, 1.6f, 1.2f);
        script.Euler = new Vector3(50f, 0f, 0f);
        t.StepSeconds(1f);
        var plinth = Plane(t, "Plinth top");
        Assert.NotNull(plinth);
        Assert.Same(invisible, plinth!.GetComponent<MeshRenderer>()!.Material);
        Assert.NotSame(invisible, renderer.Material);
    }

    [Fact]
    public void With_a_late_floor_planes_appear_only_after_the_set_seconds_of_tracking()
    {
        using var t = new XRTestWorld(new XROptions { LateFloorSeconds = 2f });
        t.LoadRigTracking(); // the start pose looks at the floor
        // 1.8 s stays under the 2 s that were set, and 1.8 + 0.3 = 2.1 s passes them. The ordinary
        // discovery time is long over by the first check, so the setting alone holds the floor
        // back.
        t.StepSeconds(1.8f);
        Assert.Empty(t.Detector.Trackables);
        t.StepSeconds(0.3f);
        Assert.NotNull(Plane(t, "Floor"));
    }

    [Fact]
    public void A_session_reset_removes_the_planes_and_finding_starts_over()
    {
        using var t = new XRTestWorld();
        t.LoadRigTracking();
        t.StepSeconds(0.6f);
        var floor = Assert.Single(t.Detector.Trackables);
        var removed = new List<TrackedPlane>();
        // Subscribed before the reset, because the removal is reported during the step after it.
        t.Detector.PlanesChanged += c => removed.AddRange(c.Removed);

        t.Session.Reset();
        t.Step();
        Assert.Equal(new[] { floor }, removed);
        // The variable still holds its reference, so the comparison is true through the engine's
        // own == operator, which treats a destroyed object as null. Assert.Null would look at the
        // bare reference and fail.
        Assert.True(floor == null, "the plane object is destroyed");
        Assert.Empty(t.Detector.Trackables);
        t.StepSeconds(0.6f);
        Assert.Single(t.Detector.Trackables);
    }
}

/// <summary>Resets the session from its per-frame step, after the device has sent this frame's reports.</summary>
public sealed class SessionResetter : Component
{
    public ARSession? Session;
    public bool ResetNow;

    protected override void OnFrame()
    {
        // The flag is cleared before the reset, so one request gives one reset and later frames do
        // nothing.
        if (!ResetNow) return;
        ResetNow = false;
        Session!.Reset();
    }
}

public class SessionResetReportTests
{
    [Fact]
    public void A_reset_during_a_frame_is_reported_once_in_the_next_frame_with_no_second_report_in_any_frame()
    {
        using var t = new XRTestWorld();
        // Used here just to work out the angles for looking at the poster; the pose is then handed
        // to a PoseScript, which drives the camera.
        var c = new DeviceController();
        c.SetPose(new Vector3(1.4f, 1.6f, 1.6f), Vector3.Zero);
        c.LookAt(new Vector3(1.4f, 0.802f, 2.6f)); // the plinth's poster, with floor and plinth top around it
        t.World.Input.AddSource(new PoseScript(c.Position, Rotations.ToEuler(c.Rotation)));
        t.LoadRigTracking();
        t.StepSeconds(1f);
        // Copied to an array because the reset empties the detector's collection, and the old
        // planes are compared with the removed ones below.
        var planes = t.Detector.Trackables.ToArray();
        var image = Assert.Single(t.Images.Trackables);
        Assert.NotEmpty(planes);

        var planeFrames = new List<int>();
        var imageFrames = new List<int>();
        var removedPlanes = new List<TrackedPlane>();
        var removedImages = new List<TrackedImage>();
        // Every report notes the frame it came in, so two reports in one frame show up as a
        // repeated number.
        t.Detector.PlanesChanged += ch => { planeFrames.Add(t.World.Time.FrameCount); removedPlanes.AddRange(ch.Removed); };
        t.Images.TrackedImagesChanged += ch => { imageFrames.Add(t.World.Time.FrameCount); removedImages.AddRange(ch.Removed); };
        var resetter = new SceneObject(t.World, "Resetter").AddComponent<SessionResetter>();
        resetter.Session = t.Session;
        t.Step();
        resetter.ResetNow = true;
        // The reset happens in the first of these frames and is reported in the next, and the
        // third would expose a late duplicate. Three frames are far too few for planes to be found
        // again, so the detector must still be empty at the end.
        t.Step(3);

        // A list equals its distinct values only when no frame number occurs twice.
        Assert.Equal(imageFrames.Distinct(), imageFrames);
        Assert.Equal(planeFrames.Distinct(), planeFrames);
        Assert.Equal(new[] { image }, removedImages);
        // Both sides are sorted by surface name, so the order of removal does not matter.
        Assert.Equal(planes.OrderBy(p => p.SurfaceName), removedPlanes.OrderBy(p => p.SurfaceName));
        Assert.Empty(t.Detector.Trackables);
    }
}

public class OriginTests
{
    [Fact]
    public void Planes_found_while_the_origin_is_switched_off_still_go_under_it()
    {
        using var t = new XRTestWorld();
        t.LoadRig();
        // Switched off before the session has started tracking, so the floor is found entirely
        // while the origin is disabled. The 1.5 s cover both the session's start and the discovery
        // time.
        t.Origin.Enabled = false;
        t.StepSeconds(1.5f);
        var floor = Assert.Single(t.Detector.Trackables);
        Assert.Same(t.Origin.TrackablesParent, floor.Transform.Parent);
    }
}
