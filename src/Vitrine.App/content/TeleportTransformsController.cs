using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The pivot that follows the camera across the floor (its height stays), so that a teleport can turn the model
/// about the visitor: <see cref="Handler3DTouch"/> hangs the model's grab point under <see cref="wildcardTransform"/>
/// and turns that.
/// </summary>
public class TeleportTransformsController : Component
{
    /// <summary>The turning pivot of teleports.</summary>
    public Transform? wildcardTransform;

    /// <summary>Moves over <paramref name="pos"/> on the floor; the rotation is not followed.</summary>
    public void UpdateTransform(Vector3 pos, Vector3 eulerRot) =>
        Transform.Position = new Vector3(pos.X, Transform.Position.Y, pos.Z);

    public void ResetWildcard()
    {
        if (wildcardTransform == null) return;
        wildcardTransform.LocalPosition = Vector3.Zero;
        wildcardTransform.LocalRotation = Quaternion.Identity;
    }
}
