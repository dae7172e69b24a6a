using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class PoseTests
{
    /// <summary>Parent pose, child pose relative to it, and where the child lands (positions in metres, Euler angles in degrees).</summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // parent position, parent angles, child position, child angles, placed position, placed angles
        { Vector3.Zero, Vector3.Zero, new(1, 2, 3), new(0, 45, 0), new(1, 2, 3), new(0, 45, 0) },   // no parent pose
        { new(10, 0, 0), Vector3.Zero, new(0, 0, 1), Vector3.Zero, new(10, 0, 1), Vector3.Zero },   // offset only
        { Vector3.Zero, new(0, 90, 0), new(0, 0, 1), Vector3.Zero, new(1, 0, 0), new(0, 90, 0) },   // turn only
        { new(10, 0, 0), new(0, 90, 0), new(0, 0, 1), new(30, 0, 0), new(11, 0, 0), new(30, 90, 0) }, // turn, then offset
        { new(0, 1, 0), new(0, 180, 0), new(1, 0, 0), new(0, 10, 0), new(-1, 1, 0), new(0, 190, 0) }, // half a turn
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_pose_given_relative_to_a_parent_is_placed_by_the_parent_turn_then_offset(
        Vector3 parentAt, Vector3 parentAngles, Vector3 childAt, Vector3 childAngles, Vector3 placedAt, Vector3 placedAngles)
    {
        var parent = new Pose(parentAt, Rotations.Euler(parentAngles.X, parentAngles.Y, parentAngles.Z));
        var child = new Pose(childAt, Rotations.Euler(childAngles.X, childAngles.Y, childAngles.Z));

        var placed = child.GetTransformedBy(parent);

        Assert.True(Vector3.Distance(placedAt, placed.Position) < 1e-5f, placed.Position.ToString());
        Assert.True(Rotations.Angle(Rotations.Euler(placedAngles.X, placedAngles.Y, placedAngles.Z), placed.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void A_pose_faces_along_its_heading(float heading, float x, float z)
    {
        var pose = new Pose(Vector3.One, Rotations.Euler(0f, heading, 0f));
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), pose.Forward) < 1e-5f, pose.Forward.ToString());
    }
}
