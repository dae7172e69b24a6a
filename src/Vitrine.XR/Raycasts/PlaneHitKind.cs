namespace Vitrine.XR;

/// <summary>What an AR raycast may hit.</summary>
[Flags]
public enum PlaneHitKind
{
    None = 0,
    /// <summary>Detected planes, inside their outline.</summary>
    PlaneWithinPolygon = 1,
    /// <summary>Detected planes, inside the rectangle around their outline.</summary>
    PlaneWithinBounds = 2,
}
