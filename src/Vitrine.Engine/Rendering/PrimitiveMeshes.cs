using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// The shared primitive meshes, each with normals and texture coordinates: a unit cube centred on the origin,
/// a sphere of radius 0.5, a cylinder of radius 0.5 and height 2 with caps, a 10 x 10 plane in XZ facing +y,
/// and a 1 x 1 quad in XY whose front faces -z (towards a camera looking along +z). Triangles are clockwise
/// seen from the front in the engine's left-handed space.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Around = 24; // segments around sphere and cylinder
    private const int SphereRings = 16;

    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var mesh)) Cache[type] = mesh = Build(type);
            return mesh;
        }
    }

    private static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Sphere(b); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Plane: b.Grid(10, 10, (u, v) => (new Vector3(10 * (u - 0.5f), 0, 10 * (v - 0.5f)), Vector3.UnitY)); break;
            case PrimitiveType.Quad: b.Grid(1, 1, (u, v) => (new Vector3(u - 0.5f, v - 0.5f, 0), -Vector3.UnitZ)); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b.Build(type);
    }

    private static void Cube(MeshBuilder b)
    {
        // Each face seen from outside: its normal, and which way is up on it.
        (Vector3 Normal, Vector3 Up)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            // Looking at the face along -n with this up, +x of the view is cross(n, up) in left-handed space.
            var right = Vector3.Cross(n, up);
            b.Grid(1, 1, (u, v) => (n * 0.5f + right * (u - 0.5f) + up * (v - 0.5f), n));
        }
    }

    /// <summary>A point around the vertical axis: u = 0 is at -z, growing towards +x (rightwards seen from the front).</summary>
    private static Vector3 AroundY(float u, float radius)
    {
        float phi = 2 * MathF.PI * u;
        return new Vector3(radius * MathF.Sin(phi), 0, -radius * MathF.Cos(phi));
    }

    private static void Sphere(MeshBuilder b)
    {
        b.Grid(Around, SphereRings, (u, v) =>
        {
            float theta = MathF.PI * v; // 0 at the bottom pole, pi at the top
            var p = AroundY(u, 0.5f * MathF.Sin(theta)) + new Vector3(0, -0.5f * MathF.Cos(theta), 0);
            return (p, p);
        });
    }

    private static void Cylinder(MeshBuilder b)
    {
        b.Grid(Around, 1, (u, v) => (AroundY(u, 0.5f) + new Vector3(0, 2 * v - 1, 0), AroundY(u, 1f)));
        Cap(b, 1f);
        Cap(b, -1f);
    }

    private static void Cap(MeshBuilder b, float y)
    {
        // Texture laid flat: seen from above, +x right and +z up; from below, +x right and -z up.
        var n = new Vector3(0, y > 0 ? 1 : -1, 0);
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = centre + 1;
        for (int i = 0; i <= Around; i++)
        {
            var p = AroundY(i / (float)Around, 0.5f);
            b.Add(p + new Vector3(0, y, 0), n, new Vector2(p.X + 0.5f, (y > 0 ? p.Z : -p.Z) + 0.5f));
        }
        for (int i = 0; i < Around; i++)
        {
            // The ring runs counter-clockwise seen from above, clockwise seen from below.
            if (y > 0) b.Triangle(centre, first + i + 1, first + i);
            else b.Triangle(centre, first + i, first + i + 1);
        }
    }
}
