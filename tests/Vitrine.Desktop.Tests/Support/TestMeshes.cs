using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>Geometry for tests: a unit cube and a unit quad facing -z, clockwise seen from the front.</summary>
public static class TestMeshes
{
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Each face: its normal and two axes (right, up) as seen from outside.
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, r, u) in faces) AddFace(verts, normals, uvs, tris, n * 0.5f, r * 0.5f, u * 0.5f, n);
        var mesh = new Mesh { Name = "TestCube" };
        mesh.Set(verts.ToArray(), normals.ToArray(), uvs.ToArray(), tris.ToArray());
        return mesh;
    }

    public static Mesh Quad()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        AddFace(verts, normals, uvs, tris, Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        var mesh = new Mesh { Name = "TestQuad" };
        mesh.Set(verts.ToArray(), normals.ToArray(), uvs.ToArray(), tris.ToArray());
        return mesh;
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right as seen from the front: clockwise.</summary>
    private static void AddFace(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
    {
        int b = v.Count;
        v.Add(center - right - up); uv.Add(new Vector2(0, 0));
        v.Add(center - right + up); uv.Add(new Vector2(0, 1));
        v.Add(center + right + up); uv.Add(new Vector2(1, 1));
        v.Add(center + right - up); uv.Add(new Vector2(1, 0));
        for (int i = 0; i < 4; i++) n.Add(normal);
        t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
    }
}
