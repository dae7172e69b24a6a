using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// What a camera can see (its perspective's pyramid between the near and far planes), for leaving out, before
/// any drawing call, the objects wholly outside it. Tested with a sphere around each mesh, so an object is kept
/// whenever it might show.
/// </summary>
internal struct ViewVolume
{
    private Matrix4x4 _worldToCamera;
    private float _tanX, _tanY, _secX, _secY, _near, _far;

    public static ViewVolume Of(Camera camera)
    {
        var t = camera.Transform;
        return Of(t.Position, t.Rotation, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    public static ViewVolume Of(Vector3 position, Quaternion rotation, float verticalFieldOfView, float aspect, float near, float far)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        float tanY = MathF.Tan(verticalFieldOfView * (MathF.PI / 360f));
        float tanX = tanY * aspect;
        return new ViewVolume
        {
            _worldToCamera = worldToCamera,
            _tanX = tanX,
            _tanY = tanY,
            _secX = MathF.Sqrt(1f + tanX * tanX),
            _secY = MathF.Sqrt(1f + tanY * tanY),
            _near = near,
            _far = far,
        };
    }

    /// <summary>Whether some of the sphere at <paramref name="center"/> (world space) may be seen.</summary>
    public readonly bool MaySee(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, _worldToCamera);
        // Each side plane passes through the eye; a point's distance out past it is (|x| - z tan) / sec.
        return p.Z + radius >= _near && p.Z - radius <= _far
            && MathF.Abs(p.X) - p.Z * _tanX <= radius * _secX
            && MathF.Abs(p.Y) - p.Z * _tanY <= radius * _secY;
    }

    /// <summary>
    /// The sphere around a mesh whose local box is <paramref name="center"/> and <paramref name="radius"/>, put into world space by
    /// <paramref name="toWorld"/> (row-vector form): its centre moved, its radius grown by the largest scale.
    /// </summary>
    public readonly bool MaySee(Vector3 center, float radius, in Matrix4x4 toWorld)
    {
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared())));
        return MaySee(Vector3.Transform(center, toWorld), radius * scale);
    }
}
