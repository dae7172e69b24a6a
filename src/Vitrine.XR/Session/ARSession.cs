using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// The AR session. While one is enabled on a device that supports AR, the session runs: it initialises, then
/// tracks the device, and the planes, raycasts and tracked images work. Disabling every session stops it.
/// The session state, the availability check and the install request belong to the whole run and are reached
/// through the static members (for the world being run on this thread); a world without the AR device reads
/// as a device without AR.
/// </summary>
public sealed class ARSession : Component
{
    public static SessionState State => XRDevice.Of(World.Current)?.SessionState ?? SessionState.Unsupported;

    /// <summary>Asks the device whether it supports AR; answered in a later frame. Only acts in states none and checking availability.</summary>
    public static ARSessionRequest CheckAvailability()
    {
        var world = World.Current;
        return XRDevice.Of(world)?.CheckAvailability() ?? ARSessionRequest.Done(SessionState.Unsupported);
    }

    /// <summary>Asks the device to install its AR service; answered in a later frame. Only acts in states needs install and installing.</summary>
    public static ARSessionRequest Install()
    {
        var world = World.Current;
        return XRDevice.Of(world)?.Install() ?? ARSessionRequest.Done(SessionState.Unsupported);
    }

    /// <summary>Forgets what the session has found: planes and tracked images are removed, and finding starts over.</summary>
    public void Reset() => XRDevice.Of(World)?.ResetSession();

    protected override void OnEnabled() => XRDevice.Of(World)?.Register(this);
    protected override void OnDisabled() => XRDevice.Of(World)?.Unregister(this);
}
