using System.Numerics;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Physics;

/// <summary>Each shape met by world rays, under the object's whole transform.</summary>
public class ColliderRaycastTests
{
    private static readonly float Inf = float.PositiveInfinity;
    private const float NaN = float.NaN;

    private static T Shape<T>(TestWorld t, Vector3 position, Vector3 euler, Vector3 scale) where T : Collider, new()
    {
        var o = t.Make(typeof(T).Name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.Transform.LocalScale = scale;
        return o.AddComponent<T>();
    }

    // Unit box (or its scaled, turned copy); expected NaN distance means no hit.
    [Theory]
    // ox, oy, oz, dx, dy, dz, max, pos x, rot y, scale x, scale y, scale z, distance, normal x, y, z
    // straight on from -z: hits the near face at z = -0.5
    [InlineData(0, 0, -5, 0, 0, 1, 100, 0, 0, 1, 1, 1, 4.5, 0, 0, -1)]
    // from +x towards -x: the +x face
    [InlineData(5, 0.2, 0, -1, 0, 0, 100, 0, 0, 1, 1, 1, 4.5, 1, 0, 0)]
    // passes beside the box
    [InlineData(0, 2, -5, 0, 0, 1, 100, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // the box is behind the origin
    [InlineData(0, 0, 5, 0, 0, 1, 100, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // hit at 4.5 lies beyond max distance 4
    [InlineData(0, 0, -5, 0, 0, 1, 4, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // exactly at max distance counts
    [InlineData(0, 0, -5, 0, 0, 1, 4.5, 0, 0, 1, 1, 1, 4.5, 0, 0, -1)]
    // origin inside: the exit at z = +0.5, normal facing back along the ray
    [InlineData(0, 0, 0, 0, 0, 1, 100, 0, 0, 1, 1, 1, 0.5, 0, 0, -1)]
    // scaled 4 along x, moved to x = 3: the -x face is at x = 1
    [InlineData(-5, 0, 0, 1, 0, 0, 100, 3, 0, 4, 1, 1, 6, -1, 0, 0)]
    // scaled 4 along z: the near face moves to z = -2
    [InlineData(0, 0, -5, 0, 0, 1, 100, 0, 0, 1, 1, 4, 3, 0, 0, -1)]
    // turned 45 about y: an edge faces -z, at z = -sqrt(0.5); a ray beside the centre meets the face turned left
    [InlineData(-0.1, 0, -5, 0, 0, 1, 100, 0, 45, 1, 1, 1, 4.3928932, -0.70710677, 0, -0.70710677)]
    // turned 90 and scaled 4 along its own x, which now lies along world z: near face at z = -2
    [InlineData(0, 0, -5, 0, 0, 1, 100, 0, 90, 4, 1, 1, 3, 0, 0, -1)]
    // zero-length direction: no hit, no exception
    [InlineData(0, 0, -5, 0, 0, 0, 100, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // negative max distance
    [InlineData(0, 0, -5, 0, 0, 1, -1, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // NaN origin
    [InlineData(NaN, 0, -5, 0, 0, 1, 100, 0, 0, 1, 1, 1, NaN, 0, 0, 0)]
    // object scaled to zero along y
    [InlineData(0, 0, -5, 0, 0, 1, 100, 0, 0, 1, 0, 1, NaN, 0, 0, 0)]
    // a ray skimming the top face at y = 0.5 still touches it
    [InlineData(0, 0.5, -5, 0, 0, 1, 100, 0, 0, 1, 1, 1, 4.5, 0, 0, -1)]
    public void Box(float ox, float oy, float oz, float dx, float dy, float dz, float max,
        float px, float rotY, float sx, float sy, float sz, float distance, float nx, float ny, float nz)
    {
        using var t = new TestWorld();
        var box = Shape<BoxCollider>(t, V(px, 0, 0), V(0, rotY, 0), V(sx, sy, sz));
        AssertHit(box, new Ray(V(ox, oy, oz), V(dx, dy, dz)), max, distance, V(nx, ny, nz));
    }

    [Theory]
    // centre, size: no hit for a box without volume, whatever its other edges
    [InlineData(0, 0, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 1, 0, 1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, NaN, 1, 1)]
    public void Box_without_volume_is_never_hit(float cx, float cy, float cz, float x, float y, float z)
    {
        using var t = new TestWorld();
        var box = Shape<BoxCollider>(t, Vector3.Zero, Vector3.Zero, Vector3.One);
        box.Center = V(cx, cy, cz);
        box.Size = V(x, y, z);
        Assert.False(box.Raycast(new Ray(V(0.1f, 0.1f, -5), Vector3.UnitZ), Inf, out _));
    }

    [Fact]
    public void Box_center_and_size_are_in_local_space()
    {
        using var t = new TestWorld();
        var box = Shape<BoxCollider>(t, V(0, 0, 10), V(0, 180, 0), V(2, 2, 2));
        box.Center = V(0, 0, 1);   // local +z is world -z after the half turn, times scale 2: centre at z = 8
        box.Size = V(1, 1, 0.5f);  // world depth 1: faces at 7.5 and 8.5
        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), Inf, out var hit));
        Near.Equal(7.5f, hit.Distance);
        Near.Equal(V(0, 0, 7.5f), hit.Point);
        Near.Equal(V(0, 0, -1), hit.Normal);
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
    }

    [Theory]
    // ox, oy, oz, dx, dy, dz, max, scale x, scale y, scale z, distance, normal x, y, z (sphere of radius 0.5 at the origin)
    // straight on
    [InlineData(0, 0, -5, 0, 0, 1, 100, 1, 1, 1, 4.5, 0, 0, -1)]
    // misses just beside
    [InlineData(0.51, 0, -5, 0, 0, 1, 100, 1, 1, 1, NaN, 0, 0, 0)]
    // behind the origin
    [InlineData(0, 0, 5, 0, 0, 1, 100, 1, 1, 1, NaN, 0, 0, 0)]
    // beyond max distance
    [InlineData(0, 0, -5, 0, 0, 1, 4.4, 1, 1, 1, NaN, 0, 0, 0)]
    // origin inside: the exit, normal facing the ray
    [InlineData(0, 0, 0, 1, 0, 0, 100, 1, 1, 1, 0.5, -1, 0, 0)]
    // origin inside, off centre, looking back: exit on the far side
    [InlineData(0.25, 0, 0, -1, 0, 0, 100, 1, 1, 1, 0.75, 1, 0, 0)]
    // an ellipsoid stretched 4 along x: hit at x = -2
    [InlineData(-5, 0, 0, 1, 0, 0, 100, 4, 1, 1, 3, -1, 0, 0)]
    // the same ellipsoid from the side: its thickness along z stays 0.5
    [InlineData(0, 0, -5, 0, 0, 1, 100, 4, 1, 1, 4.5, 0, 0, -1)]
    // off centre on the stretched ellipsoid (semi-axes 2 and 0.5): x = 0.8 meets it at z = -0.4583, where the
    // normal is the gradient (x / 4, z / 0.25) normalised, not the direction from the centre
    [InlineData(0.8, 0, -5, 0, 0, 1, 100, 4, 1, 1, 4.5417424, 0.1084479, 0, -0.9941020)]
    // zero-length direction
    [InlineData(0, 0, -5, 0, 0, 0, 100, 1, 1, 1, NaN, 0, 0, 0)]
    // infinite direction
    [InlineData(0, 0, -5, float.PositiveInfinity, 0, 1, 100, 1, 1, 1, NaN, 0, 0, 0)]
    public void Sphere(float ox, float oy, float oz, float dx, float dy, float dz, float max,
        float sx, float sy, float sz, float distance, float nx, float ny, float nz)
    {
        using var t = new TestWorld();
        var sphere = Shape<SphereCollider>(t, Vector3.Zero, Vector3.Zero, V(sx, sy, sz));
        AssertHit(sphere, new Ray(V(ox, oy, oz), V(dx, dy, dz)), max, distance, V(nx, ny, nz));
    }

    [Theory]
    // radius: a sphere of no size is never hit
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(NaN)]
    public void Sphere_without_size_is_never_hit(float radius)
    {
        using var t = new TestWorld();
        var sphere = Shape<SphereCollider>(t, Vector3.Zero, Vector3.Zero, Vector3.One);
        sphere.Radius = radius;
        Assert.False(sphere.Raycast(new Ray(V(0, 0, -5), Vector3.UnitZ), Inf, out _));
    }

    [Fact]
    public void Sphere_follows_a_moved_turned_parent()
    {
        using var t = new TestWorld();
        var parent = t.Make("Parent");
        parent.Transform.Position = V(10, 0, 0);
        parent.Transform.EulerAngles = V(0, 90, 0);
        parent.Transform.LocalScale = V(2, 2, 2);
        var sphere = Shape<SphereCollider>(t, Vector3.Zero, Vector3.Zero, Vector3.One);
        sphere.Transform.SetParent(parent.Transform, worldPositionStays: false);
        sphere.Transform.LocalPosition = V(0, 0, 1); // local +z of the parent is world +x: centre at x = 12
        sphere.Center = V(0, 1, 0);                 // one local unit up, twice that in the world: y = 2
        Assert.True(sphere.Raycast(new Ray(V(0, 2, 0), Vector3.UnitX), Inf, out var hit));
        Near.Equal(11f, hit.Distance); // radius 0.5 scaled by 2
        Near.Equal(V(11, 2, 0), hit.Point);
        Near.Equal(V(-1, 0, 0), hit.Normal);
    }

    [Theory]
    // ox, oy, oz, dx, dy, dz, max, rot x, distance, normal x, y, z (10 x 10 plane at the origin)
    // from above, looking down
    [InlineData(1, 5, 2, 0, -1, 0, 100, 0, 5, 0, 1, 0)]
    // from below, looking up: hit from the back, normal facing the ray
    [InlineData(1, -5, 2, 0, 1, 0, 100, 0, 5, 0, -1, 0)]
    // outside the rectangle's edge (x = 5)
    [InlineData(5.5, 5, 0, 0, -1, 0, 100, 0, NaN, 0, 0, 0)]
    // on the edge counts
    [InlineData(5, 5, -5, 0, -1, 0, 100, 0, 5, 0, 1, 0)]
    // looking away from the plane
    [InlineData(0, 5, 0, 0, 1, 0, 100, 0, NaN, 0, 0, 0)]
    // parallel to the plane, in it
    [InlineData(-8, 0, 0, 1, 0, 0, 100, 0, NaN, 0, 0, 0)]
    // beyond max distance
    [InlineData(0, 5, 0, 0, -1, 0, 4.9, 0, NaN, 0, 0, 0)]
    // slanted ray from above at 45 degrees
    [InlineData(-3, 3, 0, 1, -1, 0, 100, 0, 4.2426405, 0, 1, 0)]
    // plane stood up as a wall facing -z (turned -90 about x), ray along +z
    [InlineData(0, 1, -4, 0, 0, 1, 100, -90, 4, 0, 0, -1)]
    // zero-length direction
    [InlineData(0, 5, 0, 0, 0, 0, 100, 0, NaN, 0, 0, 0)]
    public void Plane(float ox, float oy, float oz, float dx, float dy, float dz, float max,
        float rotX, float distance, float nx, float ny, float nz)
    {
        using var t = new TestWorld();
        var plane = Shape<PlaneCollider>(t, Vector3.Zero, V(rotX, 0, 0), Vector3.One);
        AssertHit(plane, new Ray(V(ox, oy, oz), V(dx, dy, dz)), max, distance, V(nx, ny, nz));
    }

    [Theory]
    // size x, size z, scale x, scale z, ray x, hit?
    // a 2 x 2 plane scaled 3 along x reaches x = 3
    [InlineData(2, 2, 3, 1, 2.9, true)]
    [InlineData(2, 2, 3, 1, 3.1, false)]
    // zero size on either side
    [InlineData(0, 2, 1, 1, 0, false)]
    [InlineData(2, 0, 1, 1, 0, false)]
    public void Plane_size_and_scale(float sizeX, float sizeZ, float scaleX, float scaleZ, float rayX, bool hits)
    {
        using var t = new TestWorld();
        var plane = Shape<PlaneCollider>(t, V(0, 1, 0), Vector3.Zero, V(scaleX, 1, scaleZ));
        plane.Size = new Vector2(sizeX, sizeZ);
        bool hit = plane.Raycast(new Ray(V(rayX, 5, 0), -Vector3.UnitY), Inf, out var h);
        Assert.Equal(hits, hit);
        if (hits) Near.Equal(4f, h.Distance);
    }

    [Fact]
    public void Plane_normal_stays_perpendicular_under_non_uniform_scale()
    {
        using var t = new TestWorld();
        // A plane tilted 45 about z, then squashed along world x by its parent: the surface is steeper than 45.
        var parent = t.Make("Parent");
        parent.Transform.LocalScale = V(0.5f, 1, 1);
        var plane = Shape<PlaneCollider>(t, Vector3.Zero, V(0, 0, 45), Vector3.One);
        plane.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.True(plane.Raycast(new Ray(V(0.1f, 5, 0), -Vector3.UnitY), Inf, out var hit));
        // In the world the surface runs along (0.5, 1, 0) and (0, 0, 1): the normal is perpendicular to both.
        Near.Equal(0f, Vector3.Dot(hit.Normal, Vector3.Normalize(V(0.5f, 1, 0))));
        Near.Equal(0f, hit.Normal.Z);
        Near.Equal(1f, hit.Normal.Length());
        Assert.True(hit.Normal.Y > 0f);
        Near.Equal(V(0.1f, 0.2f, 0), hit.Point);
    }

    private static void AssertHit(Collider c, Ray ray, float max, float distance, Vector3 normal)
    {
        bool hit = c.Raycast(ray, max, out var h);
        if (float.IsNaN(distance))
        {
            Assert.False(hit, $"unexpected hit at {h.Distance}");
            return;
        }
        Assert.True(hit, "expected a hit");
        Near.Equal(distance, h.Distance);
        Near.Equal(ray.GetPoint(distance), h.Point);
        Near.Equal(normal, h.Normal);
        Assert.Same(c, h.Collider);
    }
}
