using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class PoseTests
{
    [Fact]
    public void A_pose_given_relative_to_a_parent_is_placed_by_the_parent_turn_then_offset()
    {
        var parent = new Pose(new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
        var child = new Pose(new Vector3(0f, 0f, 1f), Rotations.Euler(30f, 0f, 0f));
        var placed = child.GetTransformedBy(parent);
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), placed.Position) < 1e-5f, placed.Position.ToString());
        Assert.True(Rotations.Angle(Rotations.Euler(30f, 90f, 0f), placed.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitX, parent.Forward) < 1e-5f);
    }
}
