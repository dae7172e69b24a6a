using System.Numerics;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Cameras;

/// <summary>The camera's conventions: +x right and +y up on a screen with its origin at the bottom-left, z the depth in metres.</summary>
public class CameraTests
{
    private static Camera MakeCamera(TestWorld t, Vector3 position = default, Vector3 euler = default, string tag = Camera.MainCameraTag)
    {
        var o = t.Make("Camera");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Theory]
    // world point, expected side of the screen (-1 left/below, 0 centre, +1 right/above) in x and y, expected z
    // straight ahead: the centre, 5 m deep
    [InlineData(0, 0, 5, 0, 0, 5)]
    // to the right: the right half
    [InlineData(1, 0, 5, 1, 0, 5)]
    // to the left
    [InlineData(-1, 0, 5, -1, 0, 5)]
    // above: the upper half (screen y grows upwards)
    [InlineData(0, 1, 5, 0, 1, 5)]
    // below
    [InlineData(0, -1, 5, 0, -1, 5)]
    // up and to the right, far away
    [InlineData(30, 20, 100, 1, 1, 100)]
    // behind the camera: negative depth
    [InlineData(0, 0, -5, 0, 0, -5)]
    // in the camera's own plane: depth 0, no exception
    [InlineData(1, 0, 0, 1, 0, 0)]
    public void World_to_screen_at_the_origin_looking_along_plus_z(float x, float y, float z, int sideX, int sideY, float depth)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t);
        var s = cam.WorldToScreenPoint(V(x, y, z));
        Assert.Equal(sideX, Side(s.X, t.World.Screen.Width / 2f));
        Assert.Equal(sideY, Side(s.Y, t.World.Screen.Height / 2f));
        Near.Equal(depth, s.Z);
    }

    private static int Side(float v, float half) => MathF.Abs(v - half) < 0.01f ? 0 : MathF.Sign(v - half);

    [Fact]
    public void The_edges_of_the_view_follow_the_vertical_field_of_view_and_the_screen_aspect()
    {
        using var t = new TestWorld();
        t.World.Screen.SetSize(1000, 500, t.World.Screen.Dpi);
        var cam = MakeCamera(t);
        cam.FieldOfView = 90f; // tan 45 = 1: the top edge at 10 m is 10 m up, the right edge 20 m across (aspect 2)
        Near.Equal(2f, cam.Aspect);
        Near.Equal(V(1000, 500, 10), cam.WorldToScreenPoint(V(20, 10, 10)), 0.01f);
        Near.Equal(V(0, 0, 10), cam.WorldToScreenPoint(V(-20, -10, 10)), 0.01f);

        // The aspect follows the screen when it turns to portrait.
        t.World.Screen.SetSize(500, 1000, t.World.Screen.Dpi);
        Near.Equal(0.5f, cam.Aspect);
        Near.Equal(V(500, 1000, 10), cam.WorldToScreenPoint(V(5, 10, 10)), 0.01f);
    }

    [Fact]
    public void A_turned_camera_sees_from_its_own_axes()
    {
        using var t = new TestWorld();
        // Facing +x (turned 90 about y): its right is -z.
        var cam = MakeCamera(t, V(1, 2, 3), V(0, 90, 0));
        var ahead = cam.WorldToScreenPoint(V(11, 2, 3));
        Near.Equal(V(540, 960, 10), ahead, 0.01f);
        Assert.True(cam.WorldToScreenPoint(V(11, 2, 0)).X > 540); // -z of the camera: on the right
        Assert.True(cam.WorldToScreenPoint(V(-9, 2, 3)).Z < 0);   // behind it
    }

    [Theory]
    // camera position and Euler angles
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1, 2, 3, 0, 90, 0)]
    [InlineData(-4, 1.5, 2, 30, 200, 10)]
    [InlineData(0, 10, 0, 90, 0, 0)] // straight down
    public void Screen_point_ray_through_the_centre_goes_along_forward(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, V(px, py, pz), V(ex, ey, ez));
        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        Near.Equal(cam.Transform.Forward, ray.Direction);
        // It starts on the near plane, on the camera's axis.
        Near.Equal(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, ray.Origin);
    }

    [Fact]
    public void Screen_point_ray_passes_through_the_world_point_that_was_seen_there()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, V(0.5f, 1.6f, -2), V(20, 35, 0));
        var world = V(2, 0, 3);
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(s);
        var toPoint = world - ray.Origin;
        Near.Equal(Vector3.Normalize(toPoint), ray.Direction);
    }

    [Theory]
    // screen x, y, depth; viewport x, y, w, h
    [InlineData(540, 960, 5, 0, 0, 1, 1)]
    [InlineData(0, 0, 1, 0, 0, 1, 1)]
    [InlineData(1080, 1920, 0.5, 0, 0, 1, 1)]
    [InlineData(100, 1800, 25, 0, 0, 1, 1)]
    // a camera drawing into the upper right quarter
    [InlineData(700, 1200, 3, 0.5, 0.5, 0.5, 0.5)]
    // a point left of its viewport still converts both ways
    [InlineData(100, 100, 3, 0.5, 0.5, 0.5, 0.5)]
    public void Screen_to_world_to_screen_round_trips(float sx, float sy, float depth, float vx, float vy, float vw, float vh)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, V(3, 1, -2), V(15, -40, 5));
        cam.Viewport = new Rect(vx, vy, vw, vh);
        var world = cam.ScreenToWorldPoint(V(sx, sy, depth));
        Near.Equal(depth, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward));
        Near.Equal(V(sx, sy, depth), cam.WorldToScreenPoint(world), 0.01f);
    }

    [Fact]
    public void Viewport_and_screen_conversions_use_the_cameras_part_of_the_screen()
    {
        using var t = new TestWorld(); // 1080 x 1920
        var cam = MakeCamera(t);
        cam.Viewport = new Rect(0.5f, 0.25f, 0.5f, 0.5f); // x 540..1080, y 480..1440
        Assert.Equal(new Rect(540, 480, 540, 960), cam.PixelRect);
        Near.Equal(0.5625f, cam.Aspect);

        Near.Equal(V(540, 480, 2), cam.ViewportToScreenPoint(V(0, 0, 2)));
        Near.Equal(V(1080, 1440, 2), cam.ViewportToScreenPoint(V(1, 1, 2)));
        Near.Equal(V(810, 960, 2), cam.ViewportToScreenPoint(V(0.5f, 0.5f, 2)));
        Near.Equal(V(0.5f, 0.5f, 7), cam.ScreenToViewportPoint(V(810, 960, 7)));
        Near.Equal(V(-1, 0, 0), cam.ScreenToViewportPoint(V(0, 480, 0)));

        // Straight ahead is the centre of the camera's viewport, not of the screen.
        Near.Equal(V(810, 960, 4), cam.WorldToScreenPoint(V(0, 0, 4)), 0.01f);
        Near.Equal(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(810, 960)).Direction);
        Near.Equal(V(0.5f, 0.5f, 4), cam.WorldToViewportPoint(V(0, 0, 4)));
    }

    [Fact]
    public void A_viewport_of_no_height_does_not_fail()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t);
        cam.Viewport = new Rect(0, 0, 1, 0);
        Near.Equal(1f, cam.Aspect);
        Near.Equal(V(0, 0, 3), cam.ScreenToViewportPoint(V(10, 10, 3)) with { X = 0 });
    }

    [Theory]
    // world point
    [InlineData(0, 0, 5)]
    [InlineData(1, -2, 7)]
    [InlineData(-3, 4, 50)]
    [InlineData(2, 1, 0.3)]    // on the near plane
    [InlineData(2, 1, 1000)]   // on the far plane
    public void View_and_projection_matrices_agree_with_world_to_viewport(float x, float y, float z)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, V(1, 2, 3), V(10, 60, 5));
        var world = cam.Transform.Position + Vector3.Transform(V(x, y, z), cam.Transform.Rotation);

        var view = Vector3.Transform(world, cam.ViewMatrix);
        Near.Equal(cam.WorldToCameraPoint(world), view, 1e-3f);
        Near.Equal(V(x, y, z), view, 1e-3f * MathF.Max(1, z)); // left-handed: z forward is positive depth

        var clip = Vector4.Transform(new Vector4(view, 1), cam.ProjectionMatrix);
        Near.Equal(z, clip.W, 1e-3f * MathF.Max(1, z));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(world);
        Near.Equal((ndc.X + 1) / 2, vp.X, 1e-4f);
        Near.Equal((ndc.Y + 1) / 2, vp.Y, 1e-4f);
        if (z == cam.NearClipPlane) Near.Equal(-1f, ndc.Z, 1e-3f);
        if (z == cam.FarClipPlane) Near.Equal(1f, ndc.Z, 1e-3f);
        Assert.InRange(ndc.Z, -1.001f, 1.001f);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_camera_on_an_active_object()
    {
        using var t = new TestWorld();
        Assert.Null(t.World.MainCamera);
        var untagged = MakeCamera(t, tag: "");
        Assert.Null(t.World.MainCamera);

        var first = MakeCamera(t);
        var second = MakeCamera(t);
        Assert.Same(first, t.World.MainCamera);

        first.Enabled = false;
        Assert.Same(second, t.World.MainCamera);
        second.SceneObject.SetActive(false);
        Assert.Null(t.World.MainCamera);

        // A tagged camera under an inactive parent does not count either.
        var parent = t.Make("Rig");
        var child = MakeCamera(t);
        child.Transform.SetParent(parent.Transform);
        Assert.Same(child, t.World.MainCamera);
        parent.SetActive(false);
        Assert.Null(t.World.MainCamera);

        first.Enabled = true;
        Assert.Same(first, t.World.MainCamera);
        EngineObject.DestroyNow(first.SceneObject);
        Assert.Null(t.World.MainCamera);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void Main_camera_is_found_among_the_survivors_of_scene_loads()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t);
        t.World.KeepAcrossScenes(cam.SceneObject);
        Assert.Same(cam, t.World.MainCamera);
    }
}
