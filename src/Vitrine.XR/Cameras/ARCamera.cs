using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>Marks the camera that sees through the device: the camera on the same object.</summary>
public sealed class ARCamera : Component
{
    public Camera? Camera => GetComponent<Camera>();

    protected override void OnEnabled() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisabled() => XRDevice.Of(World)?.Unregister(this);
}
