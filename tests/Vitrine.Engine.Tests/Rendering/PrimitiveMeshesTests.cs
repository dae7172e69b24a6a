/*
 * Checks the geometry of the built-in meshes by calculation instead of comparing stored vertex
 * lists, so the tessellation may change as long as the shape stays right. Winding, normals and
 * texture direction are tested on every primitive; outward facing and volume on the solids; facing
 * direction on the plane and the quad. The Triangles helper turns index triples into corner
 * positions for these sums. The space is left-handed, with x right, y up and z away from the
 * viewer, which is why a clockwise triangle's cross product points to its front.
 */
using System.Numerics;

namespace Vitrine.Engine.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// Read from the enum, so a newly added primitive is tested without touching this list.
    /// </summary>
    public static TheoryData<PrimitiveType> All => new(Enum.GetValues<PrimitiveType>());

    /// <summary>
    /// Exact volumes of the ideal shapes: a sphere of radius 0.5 has 4/3 π · 0.125, about 0.524,
    /// and a cylinder of radius 0.5 and height 2 has π · 0.25 · 2, about 1.571.
    /// </summary>
    public static TheoryData<PrimitiveType, float> Solids => new()
    {
        { PrimitiveType.Cube, 1f },
        { PrimitiveType.Sphere, 4f / 3f * MathF.PI * 0.125f },
        { PrimitiveType.Cylinder, MathF.PI * 0.25f * 2f },
    };

    /// <summary>
    /// Yields the corner positions together with their indices, as callers also need the normals
    /// and UVs stored under the same index. The index count must be a multiple of three, or the
    /// last read runs past the array.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int Ia, int Ib, int Ic)> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            yield return (m.Vertices[a], m.Vertices[b], m.Vertices[c], a, b, c);
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_triangle_is_clockwise_from_its_front_agreeing_with_its_normals_and_texture(PrimitiveType type)
    {
        var m = PrimitiveMeshes.Get(type);
        Assert.Same(m, PrimitiveMeshes.Get(type));
        Assert.Equal(type, m.Primitive);
        Assert.NotEmpty(m.Triangles);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (var uv in m.UVs) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}");

        foreach (var (a, b, c, ia, ib, ic) in Triangles(m))
        {
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(front.Length() > 1e-6f, "no degenerate triangles");
            // The sum is not normalised, because just the sign of the dot product is used.
            var normal = m.Normals[ia] + m.Normals[ib] + m.Normals[ic];
            Assert.True(Vector3.Dot(front, normal) > 0, $"{type}: triangle {a} {b} {c} faces against its normals");

            // Seen from the front, u runs right and v up, so the texture-space triangle is clockwise too (not mirrored).
            var du = m.UVs[ib] - m.UVs[ia];
            var dv = m.UVs[ic] - m.UVs[ia];
            // This is the z part of a 2D cross product, negative for a clockwise turn. With UVs
            // (0,0), (0,1), (1,0) it gives 0 · 0 - 1 · 1 = -1; swapping the last two corners gives
            // +1, a mirrored texture.
            Assert.True(du.X * dv.Y - du.Y * dv.X < 0, $"{type}: texture mirrored on triangle {a} {b} {c}");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_face_outwards_and_enclose_their_volume(PrimitiveType type, float volume)
    {
        var m = PrimitiveMeshes.Get(type);
        // The position can serve as the outward direction because these solids are convex and
        // centred on the origin.
        for (int i = 0; i < m.Vertices.Length; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0, $"{type}: normal at {m.Vertices[i]} points inwards");

        float enclosed = 0;
        foreach (var (a, b, c, _, _, _) in Triangles(m))
        {
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3) > 0, $"{type}: triangle {a} {b} {c} faces inwards");
            // Each triangle forms a tetrahedron with the origin, whose signed volume is this
            // product divided by 6. Over a closed surface they add up to the enclosed volume, so a
            // missing or doubled face shows as a wrong total.
            enclosed += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6;
        }
        // Flat facets cut slightly inside a curved surface, so 3 percent is allowed: about 0.047
        // for the cylinder.
        Assert.Equal(volume, enclosed, volume * 0.03f); // a closed surface, within the polygon approximation
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_front(PrimitiveType type, float x, float y, float z)
    {
        var m = PrimitiveMeshes.Get(type);
        var expected = new Vector3(x, y, z);
        foreach (var n in m.Normals) Assert.Equal(expected, n);
        // The stored normals were checked above; this checks the winding separately, since a face
        // could carry the right normal and still be wound the wrong way.
        foreach (var (a, b, c, _, _, _) in Triangles(m))
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), expected), 5);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f, 0f)]
    public void Bounds_are_centred_with_the_documented_size(PrimitiveType type, float x, float y, float z)
    {
        var (min, max) = PrimitiveMeshes.Get(type).Bounds;
        // These are half sizes, so the plane measures 10 by 10 with no thickness and the cylinder
        // is 2 high.
        var half = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(max, half) < 1e-5f, $"{type} max {max}");
        Assert.True(Vector3.Distance(min, -half) < 1e-5f, $"{type} min {min}");
    }

    [Fact]
    public void The_quad_shows_its_texture_upright_to_a_camera_looking_along_z()
    {
        var m = PrimitiveMeshes.Get(PrimitiveType.Quad);
        // UVs are the position shifted by half: corner (-0.5, -0.5) gets (0, 0) and (0.5, 0.5)
        // gets (1, 1). The values are exact in binary, so no tolerance is needed.
        for (int i = 0; i < m.Vertices.Length; i++)
            Assert.Equal(new Vector2(m.Vertices[i].X + 0.5f, m.Vertices[i].Y + 0.5f), m.UVs[i]);
    }
}
