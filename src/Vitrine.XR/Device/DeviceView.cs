using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>What the device's camera sees from a pose in room space: rays through viewport points and the reverse.</summary>
internal readonly struct DeviceView
{
    private readonly Quaternion _inverse;

    public DeviceView(Pose pose, float verticalFovDegrees, float aspect)
    {
        Pose = pose;
        TanHalfFov = MathF.Tan(verticalFovDegrees * 0.5f * Rotations.Deg2Rad);
        Aspect = aspect > 0f ? aspect : 1f;
        _inverse = Quaternion.Inverse(pose.Rotation);
    }

    public Pose Pose { get; }
    public float TanHalfFov { get; }
    public float Aspect { get; }

    /// <summary>The unit direction through a viewport point (0..1 both ways).</summary>
    public Vector3 Direction(float vx, float vy)
    {
        var local = new Vector3((vx * 2f - 1f) * TanHalfFov * Aspect, (vy * 2f - 1f) * TanHalfFov, 1f);
        return Vector3.Normalize(Vector3.Transform(local, Pose.Rotation));
    }

    /// <summary>A room point as a viewport point; z is the depth in front of the camera.</summary>
    public Vector3 ToViewport(Vector3 point)
    {
        var p = Vector3.Transform(point - Pose.Position, _inverse);
        float depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3((p.X / (depth * TanHalfFov * Aspect) + 1f) * 0.5f, (p.Y / (depth * TanHalfFov) + 1f) * 0.5f, p.Z);
    }
}
