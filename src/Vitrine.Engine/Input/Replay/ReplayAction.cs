using System.Numerics;

namespace Vitrine.Engine;

public enum ReplayActionKind
{
    /// <summary>A finger in a phase at a point.</summary>
    Touch,
    /// <summary>A finger goes down on the centre of an interface object, found by its scene path when sampled.</summary>
    TapObjectBegan,
    /// <summary>The same finger comes up where the matching <see cref="TapObjectBegan"/> put it down.</summary>
    TapObjectEnded,
    Back,
    DevicePose,
    /// <summary>The device is turned to be held in <see cref="ReplayAction.Orientation"/>.</summary>
    TurnDevice,
    /// <summary>The replay holds here until the world's background work is done (tests, demos of downloads).</summary>
    WaitIdle,
    /// <summary>The user answers the permission dialog: <see cref="ReplayAction.Allow"/> or not.</summary>
    Permission,
    /// <summary>An interface key is pressed: <see cref="ReplayAction.Key"/>.</summary>
    Key,
}

/// <summary>
/// One thing a replay does in one frame. The reader expands each event of the file (a tap, a drag...) into
/// the actions of the frames it covers.
/// </summary>
public readonly record struct ReplayAction(
    int Frame,
    ReplayActionKind Kind,
    int EventIndex,
    int Finger = 0,
    TouchPhase Phase = TouchPhase.Began,
    ReplayPoint Point = default,
    string? Path = null,
    Vector3 Position = default,
    Vector3 EulerAngles = default,
    ScreenOrientation Orientation = ScreenOrientation.Unknown,
    bool Allow = false,
    InterfaceKey Key = InterfaceKey.Tab);
