namespace Vitrine.XR;

/// <summary>Which planes a detector reports.</summary>
[Flags]
public enum PlaneDetectionMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Everything = Horizontal | Vertical,
}
