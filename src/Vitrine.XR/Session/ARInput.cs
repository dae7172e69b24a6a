using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>The session's input: while one is enabled, the tracked device pose reaches the pose drivers.</summary>
public sealed class ARInput : Component
{
    protected override void OnEnable() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisable() => XRDevice.Of(World)?.Unregister(this);
}
