/*
 * Looks each shape up in the engine first and assembles it from square faces only when that mesh
 * has no vertices. Both shapes use the same face routine, which appends to four shared lists, so a
 * cube is six calls and a quad is one.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.RenderBench;

/// <summary>
/// The unit cube and quad for the Vitrine side: the engine's shared primitives when they carry geometry,
/// else built here the same way (faces clockwise seen from the front, quad facing -z).
/// </summary>
internal static class BenchMeshes
{
    public static Mesh Cube() => Primitive(PrimitiveType.Cube) ?? Build(cube: true);
    public static Mesh Quad() => Primitive(PrimitiveType.Quad) ?? Build(cube: false);

    private static Mesh? Primitive(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Get(type);
        return mesh.Vertices.Length > 0 ? mesh : null;
    }

    private static Mesh Build(bool cube)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        if (cube)
        {
            (Vector3 n, Vector3 r, Vector3 u)[] faces =
            {
                (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
                (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
                (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            };
            // Half-length vectors put the sides 0.5 from the centre. In each row the normal is
            // minus the cross product of r and u; negating just one of the three would turn the
            // winding against the normal.
            foreach (var (normal, r, u) in faces) Face(v, n, uv, t, normal * 0.5f, r * 0.5f, u * 0.5f, normal);
        }
        else Face(v, n, uv, t, Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        var mesh = new Mesh { Name = cube ? "BenchCube" : "BenchQuad" };
        mesh.Set(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return mesh;
    }

    private static void Face(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 c, Vector3 r, Vector3 u, Vector3 normal)
    {
        // Read before the corners are added, because indices count from the start of the whole
        // list: the second cube face starts at 4 and gives 4, 5, 6, 4, 6, 7.
        int b = v.Count;
        v.Add(c - r - u); uv.Add(new Vector2(0, 0));
        v.Add(c - r + u); uv.Add(new Vector2(0, 1));
        v.Add(c + r + u); uv.Add(new Vector2(1, 1));
        v.Add(c + r - u); uv.Add(new Vector2(1, 0));
        for (int i = 0; i < 4; i++) n.Add(normal);
        t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
    }
}
