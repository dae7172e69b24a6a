using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// While enabled, moves its object (the AR camera) with the device: every frame in which the session tracks and
/// an AR input is enabled, its local pose becomes the tracked device pose (relative to the AR origin above it).
/// Disabled, the object stays where it was put.
/// </summary>
public sealed class DevicePoseDriver : Component
{
    protected override void OnEnabled() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisabled() => XRDevice.Of(World)?.Unregister(this);

    internal void Apply(Pose pose)
    {
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
    }
}
