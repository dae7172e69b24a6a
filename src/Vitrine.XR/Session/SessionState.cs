namespace Vitrine.XR;

/// <summary>The AR session's state, one value for the whole run (numbered 0 to 7 in this order).</summary>
public enum SessionState
{
    None = 0,
    Unsupported = 1,
    CheckingAvailability = 2,
    NeedsInstall = 3,
    Installing = 4,
    Ready = 5,
    SessionInitializing = 6,
    SessionTracking = 7,
}
