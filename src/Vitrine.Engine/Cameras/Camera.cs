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

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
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
        // Walked with indexes, not the scene iterator: the renderer asks every frame and must not allocate.
        var loaded = world.Scenes.LoadedScenes;
        for (int s = 0; s < loaded.Count; s++)
        {
            var found = FindTaggedIn(loaded[s]);
            if (found != null) return found;
        }
        return FindTaggedIn(world.Scenes.PersistentScene);
    }

    private static Camera? FindTaggedIn(Scene scene)
    {
        foreach (var root in scene.RootList)
        {
            var found = FindTagged(root);
            if (found != null) return found;
        }
        return null;
    }

    private static Camera? FindTagged(SceneObject obj)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Tag == MainCameraTag)
            foreach (var c in obj.ComponentList)
                if (c is Camera cam && cam.Enabled && !cam.IsDestroyed) return cam;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindTagged(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }
}

public enum CameraClearFlags
{
    /// <summary>Clear to the background colour.</summary>
    SolidColor,
    /// <summary>Keep what is drawn (the AR camera image); clear only depth.</summary>
    Depth,
    Nothing,
}
