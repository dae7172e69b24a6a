using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class RaycastTests
{
    private static XRTestWorld WithFloor()
    {
        var t = new XRTestWorld();
        var script = PlaneDetectionTests.StartLookingUp(t);
        PlaneDetectionTests.LookAtFloorAhead(script);
        t.StepSeconds(0.6f);
        Assert.NotNull(PlaneDetectionTests.Plane(t, "Floor"));
        return t;
    }

    [Theory]
    // Near the top of the view the ray meets the floor's plane 17 m away, far beyond the floor seen so far.
    [InlineData(0.5f, 0.98f)]
    // Far right of the view, low: the floor's plane there has not been seen (the outline is what was seen).
    [InlineData(1.6f, 0.1f)]
    public void A_ray_that_misses_every_outline_returns_no_hit_and_clears_the_list(float vx, float vy)
    {
        using var t = WithFloor();
        var hits = new List<PlaneHit>();
        Assert.True(t.Raycaster.Raycast(t.Screen(0.5f, 0.5f), hits));

        Assert.False(t.Raycaster.Raycast(t.Screen(vx, vy), hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void Rays_along_or_away_from_a_plane_miss_it()
    {
        using var t = WithFloor();
        var hits = new List<PlaneHit>();
        Assert.False(t.Raycaster.Raycast(new Ray(new Vector3(0f, 0f, 1f), Vector3.UnitZ), hits));   // in the plane
        Assert.False(t.Raycaster.Raycast(new Ray(new Vector3(0f, 1f, 1f), Vector3.UnitY), hits));   // pointing away
        Assert.False(t.Raycaster.Raycast(new Ray(new Vector3(0f, 1f, 1f), Vector3.Zero), hits));    // no direction
        Assert.True(t.Raycaster.Raycast(new Ray(new Vector3(0f, -1f, 1f), Vector3.UnitY), hits));   // from below counts
    }

    [Fact]
    public void Hits_are_nearest_first()
    {
        using var t = WithFloor();
        var script = (PoseScript)t.World.Input.Sources[0];
        // Walk round the plinth so the floor beyond it is seen, then look down at its top.
        script.Position = new Vector3(2.4f, 1.6f, 1.0f);
        script.Euler = new Vector3(40f, -20f, 0f);
        t.StepSeconds(0.8f);
        script.Euler = new Vector3(40f, 20f, 0f);
        t.StepSeconds(0.8f);
        Assert.NotNull(PlaneDetectionTests.Plane(t, "Plinth top"));

        var hits = new List<PlaneHit>();
        var down = new Ray(new Vector3(1.4f, 2f, 2.6f), -Vector3.UnitY);
        Assert.True(t.Raycaster.Raycast(down, hits));
        Assert.Equal(new[] { "Plinth top", "Floor" }, hits.Select(h => h.Trackable.SurfaceName));
        Assert.Equal(0.8f, hits[0].Pose.Position.Y, 3);
        Assert.Equal(0f, hits[1].Pose.Position.Y, 3);
        Assert.True(hits[0].Distance < hits[1].Distance);
    }

    [Fact]
    public void A_disabled_raycast_service_reports_no_hits()
    {
        using var t = WithFloor();
        var hits = new List<PlaneHit>();
        t.Raycaster.Enabled = false;
        Assert.False(t.Raycaster.Raycast(t.Screen(0.5f, 0.5f), hits));
    }

    [Fact]
    public void Hidden_plane_objects_are_still_hit()
    {
        using var t = WithFloor();
        var floor = PlaneDetectionTests.Plane(t, "Floor")!;
        floor.SceneObject.SetActive(false);
        var hits = new List<PlaneHit>();
        Assert.True(t.Raycaster.Raycast(t.Screen(0.5f, 0.5f), hits));
        Assert.Same(floor, hits[0].Trackable);
    }

    [Fact]
    public void Screen_rays_follow_the_camera_the_origin_is_bound_to()
    {
        using var t = WithFloor();
        var hits = new List<PlaneHit>();
        var centre = t.Screen(0.5f, 0.5f);
        Assert.True(t.Raycaster.Raycast(centre, hits));
        var seen = hits[0].Pose.Position;

        // Another camera, 3 m straight above that floor point, looking down: the origin is bound to it.
        var other = new SceneObject(t.World, "Other Camera");
        var cam = other.AddComponent<Camera>();
        other.Transform.Position = seen + new Vector3(0f, 3f, 0f);
        other.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        t.Origin.Camera = cam;

        Assert.True(t.Raycaster.Raycast(centre, hits));
        Assert.Equal(3f, hits[0].Distance, 3);
    }
}
