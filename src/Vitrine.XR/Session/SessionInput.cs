using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>The session's input: while one is enabled, the tracked device pose reaches the pose drivers.</summary>
public sealed class SessionInput : Component
{
    protected override void OnEnabled() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisabled() => XRDevice.Of(World)?.Unregister(this);
}
