using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>Whether the device's camera sees a poster well enough to track it: in view, near enough, facing the camera and not hidden.</summary>
internal static class ImageSight
{
    public static bool Sees(in DeviceView view, RoomLayout room, RoomQuad poster, XROptions options)
    {
        var toCamera = view.Pose.Position - poster.Center;
        float distance = toCamera.Length();
        if (distance < 0.05f) return false;
        if (distance > options.ImageRangePerMetre * MathF.Max(poster.Size.X, poster.Size.Y)) return false;
        float facing = Vector3.Dot(toCamera / distance, poster.Normal);
        if (facing < MathF.Cos(options.ImageMaxAngleDegrees * Rotations.Deg2Rad)) return false;
        var v = view.ToViewport(poster.Center);
        if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        // Posters sit a little in front of their surface, so only something between camera and poster hides it.
        return room.Raycast(view.Pose.Position, -toCamera / distance, distance - 0.02f, out _, out _) < 0;
    }
}
