using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// Meshes of their own for tests: copies of the engine's primitives, so a test can change one, or count meshes
/// on the GPU, without touching the shared primitive.
/// </summary>
public static class TestMeshes
{
    public static Mesh Cube() => Copy(PrimitiveMeshes.Get(PrimitiveType.Cube), "TestCube");

    public static Mesh Quad() => Copy(PrimitiveMeshes.Get(PrimitiveType.Quad), "TestQuad");

    private static Mesh Copy(Mesh source, string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Set((System.Numerics.Vector3[])source.Vertices.Clone(), (System.Numerics.Vector3[])source.Normals.Clone(),
            (System.Numerics.Vector2[])source.UVs.Clone(), (int[])source.Triangles.Clone());
        return mesh;
    }
}
