namespace Vitrine.XR;

/// <summary>How well a tracked image is seen: not at all, limited (out of view, its pose is the last one known), or tracking.</summary>
public enum TrackingState
{
    None = 0,
    Limited = 1,
    Tracking = 2,
}
