using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// Triangles in the object's local space: vertices, normals, texture coordinates and indices. Triangles are
/// clockwise seen from their front in the engine's left-handed space. The renderer uploads a mesh again when
/// <see cref="Version"/> changes (detected planes grow, for instance).
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public int[] Triangles { get; private set; } = Array.Empty<int>();
    public int Version { get; private set; }

    /// <summary>Which primitive this is, if it is one.</summary>
    public PrimitiveType? Primitive { get; internal set; }

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals and texture coordinates must match the vertices");
        if (triangles.Length % 3 != 0) throw new ArgumentException("indices come in threes");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("index outside the vertices");
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Triangles = triangles;
        Version++;
    }

    /// <summary>The box around the vertices, in local space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }
}

public enum PrimitiveType { Cube, Sphere, Plane, Quad, Cylinder }
