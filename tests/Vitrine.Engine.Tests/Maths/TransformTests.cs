using System.Numerics;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Maths;

/// <summary>Local and world values of transforms, and what re-parenting keeps.</summary>
public class TransformTests
{
    private static Transform Make(TestWorld t, string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var tr = t.Make(name).Transform;
        if (parent != null) tr.SetParent(parent, worldPositionStays: false);
        tr.LocalPosition = position;
        tr.LocalEulerAngles = euler;
        tr.LocalScale = scale;
        return tr;
    }

    [Theory]
    // new parent's position, Euler angles, scale; the child's Euler angles; nested under a grandparent turned 30
    // about z; whether the world scale can be kept exactly (not when the child's turn against a non-uniform scale
    // would need a skew)
    // a plain move
    [InlineData(1, 2, 3, 0, 0, 0, 1, 1, 1, 10, 20, 30, false, true)]
    // moved, turned, uniformly scaled
    [InlineData(1, 2, 3, 0, 90, 0, 2, 2, 2, 10, 20, 30, false, true)]
    // stretched along x, the child turned a quarter about y: its own x lies along the parent's z and must not be halved
    [InlineData(0, 0, 0, 0, 0, 0, 2, 1, 1, 0, 90, 0, false, true)]
    // turned and stretched on every axis, the child turned by quarters against it
    [InlineData(1, -1, 2, 0, 180, 90, 1, 3, 0.5, 90, 0, 0, false, true)]
    // turned on every axis, non-uniformly scaled, the child turned at odd angles: position and rotation only
    [InlineData(-4, 0.5, 7, 15, 200, -35, 3, 0.5, 1.5, 10, 20, 30, false, false)]
    // under a turned grandparent
    [InlineData(0, 1, 0, 0, 45, 0, 1, 1, 1, 10, 20, 30, true, true)]
    // mirrored by a negative scale: position, rotation and world scale read the same, but a mirror cannot be carried
    // by a rotation and a scale of the child, so its points land elsewhere
    [InlineData(2, 0, 0, 0, 0, 0, -1, 1, 1, 10, 20, 30, false, false)]
    public void world_pose_should_not_change_after_reparenting(float px, float py, float pz, float ex, float ey, float ez,
        float sx, float sy, float sz, float cx, float cy, float cz, bool nested, bool scaleExact)
    {
        using var t = new TestWorld();
        var grand = nested ? Make(t, "Grand", V(3, 0, 0), V(0, 0, 30), V(1, 1, 1)) : null;
        var parent = Make(t, "Parent", V(px, py, pz), V(ex, ey, ez), V(sx, sy, sz), grand);
        var child = Make(t, "Child", V(5, 0, -1), V(cx, cy, cz), V(1, 0.5f, 2));
        var point = child.TransformPoint(V(0.3f, 0.2f, 0.1f));
        var (pos, rot) = (child.Position, child.Rotation);

        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        Near.Equal(pos, child.Position, 1e-3f);
        Near.Equal(rot, child.Rotation, 0.01f);
        if (scaleExact) Near.Equal(point, child.TransformPoint(V(0.3f, 0.2f, 0.1f)), 1e-3f);

        // And back to the scene root.
        child.SetParent(null);
        Assert.Null(child.Parent);
        Near.Equal(pos, child.Position, 1e-3f);
        Near.Equal(rot, child.Rotation, 0.01f);
        if (scaleExact)
        {
            Near.Equal(V(1, 0.5f, 2), child.LocalScale, 1e-4f);
            Near.Equal(point, child.TransformPoint(V(0.3f, 0.2f, 0.1f)), 1e-3f);
        }
    }

    [Fact]
    public void Reparenting_computes_the_local_values_under_the_new_parent()
    {
        using var t = new TestWorld();
        var parent = Make(t, "Parent", V(1, 2, 3), V(0, 90, 0), V(2, 2, 2));
        var child = Make(t, "Child", V(5, 0, 0), V(0, 0, 0), V(1, 1, 1));
        child.SetParent(parent);
        // (5,0,0) - (1,2,3) = (4,-2,-3), turned back by -90 about y = (3,-2,4), over scale 2.
        Near.Equal(V(1.5f, -1, 2), child.LocalPosition);
        Near.Equal(V(0, 270, 0), child.LocalEulerAngles, 1e-3f);
        Near.Equal(V(0.5f, 0.5f, 0.5f), child.LocalScale);
    }

    [Fact]
    public void Reparenting_with_world_position_stays_false_keeps_the_local_values()
    {
        using var t = new TestWorld();
        var parent = Make(t, "Parent", V(1, 2, 3), V(0, 90, 0), V(2, 2, 2));
        var child = Make(t, "Child", V(5, 0, -1), V(10, 20, 30), V(1, 3, 1));
        var (pos, rot, scale) = (child.LocalPosition, child.LocalRotation, child.LocalScale);

        child.SetParent(parent, worldPositionStays: false);
        Near.Equal(pos, child.LocalPosition);
        Near.Equal(rot, child.LocalRotation);
        Near.Equal(scale, child.LocalScale);
        Near.Equal(parent.TransformPoint(pos), child.Position, 1e-3f); // the world pose follows the parent

        child.SetParent(null, worldPositionStays: false);
        Near.Equal(pos, child.Position);
        Near.Equal(rot, child.Rotation);
    }

    [Fact]
    public void sibling_order_should_not_change_when_a_root_is_reparented_to_the_root()
    {
        using var t = new TestWorld();
        var a = t.Make("A").Transform;
        var b = t.Make("B").Transform;
        a.SetParent(null);
        Assert.Equal(0, a.GetSiblingIndex());
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Theory]
    // local point; child of a parent moved, turned and non-uniformly scaled, itself turned and scaled
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0.5, -2, 3)]
    [InlineData(-10, 4, 0.25)]
    public void Points_and_vectors_go_to_the_world_and_back(float x, float y, float z)
    {
        using var t = new TestWorld();
        var parent = Make(t, "Parent", V(1, 2, 3), V(20, 70, -10), V(2, 0.5f, 3));
        var child = Make(t, "Child", V(-1, 0.5f, 2), V(-30, 10, 45), V(1.5f, 1, 0.25f), parent);
        var p = V(x, y, z);

        var world = child.TransformPoint(p);
        Near.Equal(world, Vector3.Transform(p, child.LocalToWorldMatrix), 1e-3f);
        Near.Equal(p, child.InverseTransformPoint(world), 1e-3f);
        Near.Equal(p, Vector3.Transform(world, child.WorldToLocalMatrix), 1e-3f);

        var vector = child.TransformVector(p);
        Near.Equal(world - child.Position, vector, 1e-3f);
        Near.Equal(p, child.InverseTransformVector(vector), 1e-3f);

        // Directions turn only.
        var d = child.TransformDirection(p);
        Near.Equal(p.Length(), d.Length(), 1e-3f);
        Near.Equal(p, child.InverseTransformDirection(d), 1e-3f);
    }

    [Fact]
    public void World_values_written_to_a_child_read_back()
    {
        using var t = new TestWorld();
        var parent = Make(t, "Parent", V(1, 2, 3), V(0, 45, 0), V(2, 1, 1));
        var child = Make(t, "Child", Vector3.Zero, Vector3.Zero, Vector3.One, parent);
        child.Position = V(-3, 4, 5);
        child.EulerAngles = V(10, 300, 20);
        Near.Equal(V(-3, 4, 5), child.Position, 1e-4f);
        Near.Equal(V(10, 300, 20), child.EulerAngles, 1e-3f);
        Near.Equal(Rotations.Euler(0, 45, 0) * child.LocalRotation, child.Rotation);

        child.Forward = V(1, 0, 0);
        Near.Equal(V(1, 0, 0), child.Forward);
        Near.Equal(V(0, 0, -1), child.Right);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var t = new TestWorld();
        var tr = Make(t, "Eye", V(1, 1, 1), Vector3.Zero, Vector3.One);
        tr.LookAt(V(1, 1, 5));
        Near.Equal(Vector3.UnitZ, tr.Forward);
        tr.LookAt(V(4, 1, 1));
        Near.Equal(Vector3.UnitX, tr.Forward);
        Near.Equal(V(0, 90, 0), tr.EulerAngles, 1e-3f);
        tr.LookAt(V(4, 1, 1)); // looking at its own position leaves it as it is
        tr.LookAt(tr.Position);
        Near.Equal(Vector3.UnitX, tr.Forward);
    }
}
