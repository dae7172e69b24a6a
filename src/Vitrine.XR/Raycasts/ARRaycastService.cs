using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// AR raycasts: a screen point (pixels, origin bottom-left) through the AR camera, or a world ray, against the
/// detected planes (of every plane detector, enabled or not, whether or not their objects are shown). The hits go
/// into a list the caller owns, nearest first; nothing is allocated per call. Disabled, it reports no hits.
/// </summary>
public sealed class ARRaycastService : Component
{
    /// <summary>Clears <paramref name="hits"/>, fills it with the hits of the screen point, nearest first, and returns whether there is one.</summary>
    public bool Raycast(Vector2 screenPoint, List<PlaneHit> hits, PlaneHitKind trackableTypes = PlaneHitKind.PlaneWithinPolygon)
    {
        hits.Clear();
        var cam = FindCamera();
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        // Distances count from the camera, not from its near plane.
        return Cast(new Ray(cam.Transform.Position, ray.Direction), hits, trackableTypes);
    }

    /// <summary>The same for a ray in the world.</summary>
    public bool Raycast(Ray ray, List<PlaneHit> hits, PlaneHitKind trackableTypes = PlaneHitKind.PlaneWithinPolygon)
    {
        hits.Clear();
        return Cast(ray, hits, trackableTypes);
    }

    private bool Cast(Ray ray, List<PlaneHit> hits, PlaneHitKind types)
    {
        var device = XRDevice.Of(World);
        if (device == null || !IsActiveAndEnabled || ray.Direction == Vector3.Zero) return false;
        var detectors = device.Detectors;
        for (int d = 0; d < detectors.Count; d++)
        {
            var planes = detectors[d].Trackables;
            for (int i = 0; i < planes.Count; i++)
            {
                var plane = planes[i];
                if (plane == null) continue;
                PlaneHitKind type;
                float distance;
                Vector3 point;
                if ((types & PlaneHitKind.PlaneWithinPolygon) != 0 && plane.Raycast(ray, true, out distance, out point)) type = PlaneHitKind.PlaneWithinPolygon;
                else if ((types & PlaneHitKind.PlaneWithinBounds) != 0 && plane.Raycast(ray, false, out distance, out point)) type = PlaneHitKind.PlaneWithinBounds;
                else continue;
                Insert(hits, new PlaneHit(new Pose(point, PoseRotation(plane, ray.Direction)), distance, plane, type));
            }
        }
        return hits.Count > 0;
    }

    // Sorted insertion keeps the list nearest first without sorting delegates or buffers.
    private static void Insert(List<PlaneHit> hits, PlaneHit hit)
    {
        int i = hits.Count;
        while (i > 0 && hits[i - 1].Distance > hit.Distance) i--;
        hits.Insert(i, hit);
    }

    private static Quaternion PoseRotation(TrackedPlane plane, Vector3 rayDirection)
    {
        var normal = plane.Normal;
        var forward = Vectors.ProjectOnPlane(rayDirection, normal);
        if (forward.LengthSquared() < 1e-8f) forward = Vectors.ProjectOnPlane(plane.Transform.Forward, normal);
        return Rotations.LookRotation(forward, normal);
    }

    /// <summary>The AR origin's camera, else the AR camera, else the main camera; looked up on each call, as the origin's camera may be rebound.</summary>
    private Camera? FindCamera() => XRDevice.Of(World)?.FindARCamera() ?? World.MainCamera;
}
