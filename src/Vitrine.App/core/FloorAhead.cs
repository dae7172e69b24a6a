using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The point one metre ahead of the camera, measured horizontally along its view direction, at the height of
/// the plane hit under the view centre. Shared by the automatic placement and the floor marker.
/// </summary>
public static class FloorAhead
{
    /// <summary>
    /// The flat forward direction plus <paramref name="extra"/> times itself, normalised: the factor never
    /// changes the direction. Looking straight up or down there is none, and the point is under the camera.
    /// </summary>
    public static Vector3 Direction(Vector3 cameraForward, float extra)
    {
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        var temp = flat + extra * flat;
        var length = temp.Length();
        return length <= 0.00001f ? Vector3.Zero : temp / length;
    }

    public static Vector3 Point(Vector3 cameraPosition, Vector3 cameraForward, float hitHeight, float extra = PublicConstants.dist3DFromCam)
    {
        var n = Direction(cameraForward, extra);
        return new Vector3(cameraPosition.X + n.X, hitHeight, cameraPosition.Z + n.Z);
    }

    public static Vector3 Point(Transform camera, float hitHeight) => Point(camera.Position, camera.Forward, hitHeight);
}
