using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Where an AR raycast met a plane: the hit pose (its up is the plane's normal, its forward the ray's direction
/// laid on the plane), the distance from the ray's start, and the plane.
/// </summary>
public readonly record struct PlaneHit(Pose Pose, float Distance, TrackedPlane Trackable, PlaneHitKind HitType)
{
    public int TrackableId => Trackable.TrackableId;
}
