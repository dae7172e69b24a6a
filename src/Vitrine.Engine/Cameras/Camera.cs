using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A perspective camera looking along its object's +z, with y up. Screen points are pixels with the origin at
/// the bottom-left; viewport points are 0..1 over the camera's viewport; the z of a screen or viewport point is
/// the depth in front of the camera in metres (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen the camera draws into, in viewport fractions.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    public Rect PixelRect
    {
        get
        {
            var s = World.Screen;
            return new Rect(Viewport.X * s.Width, Viewport.Y * s.Height, Viewport.Width * s.Width, Viewport.Height * s.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);

    /// <summary>
    /// World to camera space, in System.Numerics' row-vector form (<c>cameraPoint = worldPoint * ViewMatrix</c>).
    /// Camera space is left-handed like the world: x right, y up, z forward (the depth in metres). The object's
    /// scale does not reach the view. Equals <see cref="WorldToCameraPoint"/>.
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space, row-vector form (<c>clip = cameraPoint * ProjectionMatrix</c>), for the
    /// left-handed camera space of <see cref="ViewMatrix"/>: clip w is the depth z; after the divide by w, x and y
    /// run -1..1 across the camera's viewport (right and up, so viewport = (ndc + 1) / 2 as in
    /// <see cref="WorldToViewportPoint"/>) and z runs -1 at the near plane to +1 at the far plane, OpenGL's depth
    /// range. OpenGL's clip space itself is left-handed, so these matrices can be handed to it as they are (the 16
    /// floats in memory order are its column-major matrix); a renderer that instead draws through a right-handed
    /// camera (looking along -z) mirrors z of the geometry and the camera.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float t = TanHalfFov;
            float n = NearClipPlane, f = FarClipPlane;
            float range = f - n;
            return new Matrix4x4(
                1f / (t * Aspect), 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, (f + n) / range, 1,
                0, 0, -2f * f * n / range, 0);
        }
    }

    /// <summary>A world point in the camera's own space (x right, y up, z forward).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        float z = p.Z;
        float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float t = TanHalfFov;
        float x = p.X / (depth * t * Aspect);
        float y = p.Y / (depth * t);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>The world point at a viewport position, <c>z</c> metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = CameraSpaceDirection(viewport.X, viewport.Y);
        return Transform.Position + Transform.TransformDirection(dir * viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var dir = CameraSpaceDirection(viewport.X, viewport.Y);
        var worldDir = Transform.TransformDirection(dir);
        return new Ray(Transform.Position + worldDir * NearClipPlane, worldDir);
    }

    /// <summary>The ray from the camera through a screen point in pixels.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The direction, in camera space with z = 1, through a viewport point.</summary>
    private Vector3 CameraSpaceDirection(float vx, float vy)
    {
        float t = TanHalfFov;
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera", in walking order.</summary>
    public static Camera? FindMain(World world)
    {
        // Asked every frame by several components: the walk allocates nothing.
        var main = new MainCameraSearch();
        TreeWalk.WalkScenes(world, includeInactive: false, ref main);
        return main.Found;
    }

    private struct MainCameraSearch : IObjectVisitor
    {
        public Camera? Found;

        public bool Visit(SceneObject obj)
        {
            if (obj.Tag != MainCameraTag) return true;
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Camera cam && cam.Enabled && !cam.IsDestroyed) { Found = cam; return false; }
            return true;
        }
    }
}

public enum CameraClear
{
    /// <summary>Clear to the background colour.</summary>
    SolidColor,
    /// <summary>Keep what is drawn (the AR camera image); clear only depth.</summary>
    Depth,
    Nothing,
}
