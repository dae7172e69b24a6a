using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// Collects vertices and triangles for the primitive meshes. Surfaces are laid out as grids in (u, v), with
/// u running to the right and v upwards as seen from the front, which fixes the winding for every one of them.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// A triangle whose corners are clockwise seen from its front, so cross(b - a, c - a) points out of the
    /// front. Triangles that collapse to a line (at the poles of a sphere) are left out.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _vertices[a];
        if (Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa).LengthSquared() < 1e-12f) return;
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// A (columns x rows) grid of quads over u and v in 0..1; <paramref name="surface"/> gives each grid point's
    /// position and normal, u to the right and v upwards as seen from the front.
    /// </summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface)
    {
        int first = _vertices.Count;
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                float u = i / (float)columns, v = j / (float)rows;
                var (p, n) = surface(u, v);
                Add(p, n, new Vector2(u, v));
            }
        }
        int stride = columns + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int a = first + j * stride + i; // bottom left
                int b = a + 1;                  // bottom right
                int c = b + stride;             // top right
                int d = a + stride;             // top left
                // With u right and v up, a -> d -> c -> b goes clockwise seen from the front.
                Triangle(a, d, c);
                Triangle(a, c, b);
            }
        }
    }

    public Mesh Build(PrimitiveType type)
    {
        var mesh = new Mesh { Name = type.ToString(), Primitive = type };
        mesh.Set(_vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _triangles.ToArray());
        return mesh;
    }
}
