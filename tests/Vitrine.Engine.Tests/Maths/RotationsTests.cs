using System.Numerics;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Maths;

/// <summary>Euler angles (z, then x, then y; read back in 0..360) and the look and turn helpers.</summary>
public class RotationsTests
{
    [Theory]
    // Euler x, y, z; local axis turned; where it must end in the world
    // a positive turn about y takes forward to the right
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    // a positive turn about x looks down
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    // a positive turn about z takes right to up
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // x before y: forward goes down first, and the turn about y leaves it down (y before x would give +x)
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    // z before y: up rolls to -x first, then the turn about y takes -x to +z (y before z would give -x)
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)]
    // z before x: right rolls to up, then the pitch takes up to forward (x before z would end at +y)
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z, float ax, float ay, float az, float ex, float ey, float ez)
    {
        var q = Rotations.Euler(x, y, z);
        Near.Equal(V(ex, ey, ez), Vector3.Transform(V(ax, ay, az), q));
    }

    [Theory]
    // Euler angles set; expected read-back (each 0..360)
    [InlineData(-10, 370, 0, 350, 10, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(360, 720, -360, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(0, 359.9999, 0, 0, 0, 0)]       // just under a full turn reads 0, not 360
    [InlineData(0, 180, 0, 0, 180, 0)]
    // pitch beyond 90 reads back as the equivalent rotation with pitch inside -90..90
    [InlineData(100, 0, 0, 80, 180, 180)]
    // looking straight down or up: the roll folds into the heading
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(-90, 30, 0, 270, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var t = new TestWorld();
        var tr = t.Make().Transform;
        tr.EulerAngles = V(x, y, z);
        Near.Equal(V(ex, ey, ez), tr.EulerAngles, 2e-3f);
        Near.Equal(V(ex, ey, ez), tr.LocalEulerAngles, 2e-3f);
        Near.Equal(Rotations.Euler(x, y, z), Rotations.Euler(tr.EulerAngles));
    }

    [Theory]
    // pitch near straight down/up with a roll: reading back and setting again must not turn the object
    [InlineData(89.0, 20, 45)]
    [InlineData(89.8, 20, 45)]
    [InlineData(89.95, 0, 30)]
    [InlineData(89.99, 0, 30)]
    [InlineData(-89.8, 250, 70)]
    [InlineData(45, 20, 45)]
    public void Euler_read_back_round_trips_near_straight_down(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        Near.Equal(q, Rotations.Euler(Rotations.ToEuler(q)), 0.02f);
    }

    [Theory]
    // forward, up; expected Euler angles of the result
    // along +z: no turn
    [InlineData(0, 0, 1, 0, 1, 0, 0, 0, 0)]
    // along +x: heading 90
    [InlineData(1, 0, 0, 0, 1, 0, 0, 90, 0)]
    // along -z: heading 180
    [InlineData(0, 0, -1, 0, 1, 0, 0, 180, 0)]
    // ahead and down at 45 degrees: pitch 45
    [InlineData(0, -1, 1, 0, 1, 0, 45, 0, 0)]
    // not normalised
    [InlineData(0, 0, 7, 0, 1, 0, 0, 0, 0)]
    // along +z with +x as up: rolled so that up points to +x
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 270)]
    public void Look_rotation_points_forward_and_keeps_up_closest_to_the_given_up(
        float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        var q = Rotations.LookRotation(V(fx, fy, fz), V(ux, uy, uz));
        Near.Equal(Vector3.Normalize(V(fx, fy, fz)), Vector3.Transform(Vector3.UnitZ, q));
        Near.Equal(Rotations.Euler(ex, ey, ez), q);
        // The result's up leans towards the given up.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), V(ux, uy, uz)) > 0f);
    }

    [Theory]
    // forward, up: degenerate input gives a valid rotation, no NaN
    // forward along up
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -1, 0, 0, 1, 0)]
    // no forward at all: no turn
    [InlineData(0, 0, 0, 0, 1, 0)]
    // no up: any valid rotation looking forward
    [InlineData(1, 0, 0, 0, 0, 0)]
    public void Look_rotation_with_degenerate_input_is_still_a_rotation(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var q = Rotations.LookRotation(V(fx, fy, fz), V(ux, uy, uz));
        Near.Equal(1f, q.Length());
        var f = V(fx, fy, fz);
        var expected = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitZ;
        Near.Equal(expected, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    // start position, point, axis, angle; expected position and heading
    // a quarter turn about the world origin takes +x to -z, and the object turns with it
    [InlineData(1, 0, 0, 0, 0, 0, 0, 1, 0, 90, 0, 0, -1, 90)]
    // about a point beside it
    [InlineData(3, 0, 0, 2, 0, 0, 0, 1, 0, 180, 1, 0, 0, 180)]
    // an axis that is not unit length
    [InlineData(0, 0, 2, 0, 0, 0, 0, 5, 0, -90, -2, 0, 0, 270)]
    // a zero axis: nothing moves
    [InlineData(1, 2, 3, 0, 0, 0, 0, 0, 0, 90, 1, 2, 3, 0)]
    public void Rotate_around_moves_and_turns_the_object(float x, float y, float z, float px, float py, float pz,
        float ax, float ay, float az, float angle, float ex, float ey, float ez, float heading)
    {
        using var t = new TestWorld();
        var tr = t.Make().Transform;
        tr.Position = V(x, y, z);
        tr.RotateAround(V(px, py, pz), V(ax, ay, az), angle);
        Near.Equal(V(ex, ey, ez), tr.Position);
        Near.Equal(heading, tr.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Rotate_around_works_on_a_child_in_world_space()
    {
        using var t = new TestWorld();
        var parent = t.Make("Parent").Transform;
        parent.Position = V(5, 0, 0);
        parent.EulerAngles = V(0, 45, 0);
        parent.LocalScale = V(2, 2, 2);
        var child = t.Make("Child").Transform;
        child.SetParent(parent);
        child.Position = V(6, 0, 0);
        child.RotateAround(V(5, 0, 0), Vector3.UnitY, 90);
        Near.Equal(V(5, 0, -1), child.Position);
        Near.Equal(Rotations.Euler(0, 90, 0), child.Rotation);
    }

    [Theory]
    // turn about y in degrees; the angle between no turn and it
    [InlineData(0)]
    [InlineData(0.05)]   // small turns were read as none
    [InlineData(0.5)]
    [InlineData(90)]
    [InlineData(179.9)]
    [InlineData(-30)]
    public void Angle_between_rotations_sees_small_turns(float degrees)
    {
        var q = Rotations.AngleAxis(degrees, Vector3.UnitY);
        Near.Equal(MathF.Abs(degrees), Rotations.Angle(Quaternion.Identity, q), 1e-3f);
        Near.Equal(MathF.Abs(degrees), Rotations.Angle(q, Quaternion.Identity), 1e-3f);
        Near.Equal(MathF.Abs(degrees), Rotations.Angle(Quaternion.Negate(q), Quaternion.Identity), 1e-3f); // -q is the same turn
    }
}
