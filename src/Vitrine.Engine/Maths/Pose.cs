using System.Numerics;

namespace Vitrine.Engine;

/// <summary>A position and a rotation: where something is and which way it faces.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>This pose, given relative to <paramref name="parent"/>, expressed in the parent's space.</summary>
    public Pose GetTransformedBy(Pose parent) =>
        new(parent.Position + Vector3.Transform(Position, parent.Rotation), Quaternion.Normalize(parent.Rotation * Rotation));
}
