namespace Vitrine.XR;

/// <summary>How a plane lies: facing up (floors, table tops), facing down (ceilings) or upright (walls).</summary>
public enum PlaneAlignment
{
    None,
    HorizontalUp,
    HorizontalDown,
    Vertical,
}
