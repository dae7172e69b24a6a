using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// While enabled on the AR camera and the session runs, the camera image is drawn behind the 3D content: the
/// renderer draws <see cref="Room"/> through this camera, each room point placed in the world by
/// <see cref="RoomToWorld"/>. That matrix puts the room where the device truly sees it, so with pose jitter the
/// content shakes against the room as it would on a phone. Disabled (the 3D view), no room is drawn.
/// </summary>
public sealed class CameraImageBackground : Component
{
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>True when the renderer should draw the camera image for this camera.</summary>
    public bool IsShowingCameraImage => IsActiveAndEnabled && (XRDevice.Of(World)?.IsSessionRunning ?? false);

    public RoomLayout Room => XRDevice.Of(World)?.Room ?? RoomLayout.Empty;

    /// <summary>Room space to world space, as a System.Numerics row-vector matrix (p * M).</summary>
    public Matrix4x4 RoomToWorld
    {
        get
        {
            var device = XRDevice.Of(World);
            var cam = Camera;
            if (device == null || cam == null) return Matrix4x4.Identity;
            var pose = device.DevicePose;
            var deviceToRoom = Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
            if (!Matrix4x4.Invert(deviceToRoom, out var roomToDevice)) return Matrix4x4.Identity;
            return roomToDevice * cam.Transform.LocalToWorldMatrix;
        }
    }

    protected override void OnEnabled() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisabled() => XRDevice.Of(World)?.Unregister(this);
}
