using System.Numerics;

namespace Vitrine.AssetGen.Gltf;

/// <summary>
/// Collects the triangles of one mesh, one primitive per material, in glTF's convention: right-handed, front
/// faces counter-clockwise seen from the front. Texture coordinates are in metres divided by the texture's tile
/// size, so textures repeat at their true scale.
/// </summary>
public sealed class ShapeBuilder
{
    public sealed class Primitive(ModelMaterial material)
    {
        public ModelMaterial Material { get; } = material;
        public List<Vector3> Positions { get; } = new();
        public List<Vector3> Normals { get; } = new();
        public List<Vector2> UVs { get; } = new();
        public List<int> Indices { get; } = new();
    }

    private readonly List<Primitive> _primitives = new();

    public IReadOnlyList<Primitive> Primitives => _primitives;

    private Primitive For(ModelMaterial m)
    {
        foreach (var p in _primitives)
            if (ReferenceEquals(p.Material, m)) return p;
        var created = new Primitive(m);
        _primitives.Add(created);
        return created;
    }

    /// <summary>
    /// A flat quad: corner at <paramref name="origin"/>, spanning <paramref name="u"/> then <paramref name="v"/>;
    /// its front is cross(u, v). Texture coordinates follow u and v in metres over <paramref name="tile"/>.
    /// </summary>
    public void Quad(ModelMaterial m, Vector3 origin, Vector3 u, Vector3 v, float tile = 1f, Vector2 uvOrigin = default)
    {
        var p = For(m);
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        int first = p.Positions.Count;
        float lu = u.Length() / tile, lv = v.Length() / tile;
        Vector3[] corners = [origin, origin + u, origin + u + v, origin + v];
        Vector2[] uvs = [uvOrigin, uvOrigin + new Vector2(lu, 0), uvOrigin + new Vector2(lu, lv), uvOrigin + new Vector2(0, lv)];
        for (int i = 0; i < 4; i++)
        {
            p.Positions.Add(corners[i]);
            p.Normals.Add(n);
            p.UVs.Add(uvs[i]);
        }
        p.Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    /// <summary>A flat quad carrying its whole texture once (a rug, a picture).</summary>
    public void QuadFit(ModelMaterial m, Vector3 origin, Vector3 u, Vector3 v)
    {
        var p = For(m);
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        int first = p.Positions.Count;
        Add(p, origin, n, new Vector2(0, 0));
        Add(p, origin + u, n, new Vector2(1, 0));
        Add(p, origin + u + v, n, new Vector2(1, 1));
        Add(p, origin + v, n, new Vector2(0, 1));
        p.Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    /// <summary>An axis-aligned box from its centre and size; <paramref name="skip"/> leaves faces out ("-y" for one on the ground).</summary>
    public void Box(ModelMaterial m, Vector3 center, Vector3 size, float tile = 1f, string skip = "")
    {
        var h = size / 2;
        var min = center - h;
        var x = new Vector3(size.X, 0, 0);
        var y = new Vector3(0, size.Y, 0);
        var z = new Vector3(0, 0, size.Z);
        if (!skip.Contains("+z")) Quad(m, min + z, x, y, tile);
        if (!skip.Contains("-z")) Quad(m, min + x, -x, y, tile);
        if (!skip.Contains("+x")) Quad(m, min + x + z, -z, y, tile);
        if (!skip.Contains("-x")) Quad(m, min, z, y, tile);
        if (!skip.Contains("+y")) Quad(m, min + y + z, x, -z, tile);
        if (!skip.Contains("-y")) Quad(m, min, x, z, tile);
    }

    /// <summary>A box with a material per face, in the order +z, -z, +x, -x, +y, -y.</summary>
    public void Box(ModelMaterial[] faces, Vector3 center, Vector3 size, float tile = 1f)
    {
        var min = center - size / 2;
        var x = new Vector3(size.X, 0, 0);
        var y = new Vector3(0, size.Y, 0);
        var z = new Vector3(0, 0, size.Z);
        // Texture coordinates start from the world position, so neighbouring pieces of a wall line up.
        Quad(faces[0], min + z, x, y, tile, new Vector2(min.X, min.Y) / tile);
        Quad(faces[1], min + x, -x, y, tile, new Vector2(-min.X - size.X, min.Y) / tile);
        Quad(faces[2], min + x + z, -z, y, tile, new Vector2(-min.Z - size.Z, min.Y) / tile);
        Quad(faces[3], min, z, y, tile, new Vector2(min.Z, min.Y) / tile);
        Quad(faces[4], min + y + z, x, -z, tile, new Vector2(min.X, -min.Z - size.Z) / tile);
        Quad(faces[5], min, x, z, tile, new Vector2(min.X, min.Z) / tile);
    }

    /// <summary>A box between two corners.</summary>
    public void BoxBetween(ModelMaterial m, Vector3 a, Vector3 b, float tile = 1f, string skip = "") =>
        Box(m, (a + b) / 2, Vector3.Abs(b - a), tile, skip);

    /// <summary>An upright cylinder (or a cone with <paramref name="topRadius"/>) standing on <paramref name="baseCenter"/>, with caps.</summary>
    public void Cylinder(ModelMaterial m, Vector3 baseCenter, float radius, float height, int segments = 16, float? topRadius = null, float tile = 1f)
    {
        float top = topRadius ?? radius;
        var p = For(m);
        float slope = (radius - top) / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int first = p.Positions.Count;
            float u0 = a0 * radius / tile, u1 = a1 * radius / tile, v = height / tile;
            Add(p, baseCenter + d0 * radius, n0, new Vector2(u0, 0));
            Add(p, baseCenter + d1 * radius, n1, new Vector2(u1, 0));
            Add(p, baseCenter + d1 * top + new Vector3(0, height, 0), n1, new Vector2(u1, v));
            Add(p, baseCenter + d0 * top + new Vector3(0, height, 0), n0, new Vector2(u0, v));
            // Seen from outside, the angle grows to the right (from +z towards +x): 0, 1, 2 runs counter-clockwise.
            p.Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        Disc(m, baseCenter + new Vector3(0, height, 0), top, segments, up: true, tile);
        Disc(m, baseCenter, radius, segments, up: false, tile);
    }

    /// <summary>A flat disc facing up or down.</summary>
    public void Disc(ModelMaterial m, Vector3 center, float radius, int segments, bool up, float tile = 1f)
    {
        if (radius <= 0) return;
        var p = For(m);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = p.Positions.Count;
        Add(p, center, n, new Vector2(center.X, center.Z) / tile);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var q = center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
            Add(p, q, n, new Vector2(q.X, q.Z) / tile);
        }
        for (int i = 0; i < segments; i++)
        {
            // Angle grows from +z towards +x: counter-clockwise seen from below, clockwise from above.
            if (up) p.Indices.AddRange([c, c + 1 + i, c + 2 + i]);
            else p.Indices.AddRange([c, c + 2 + i, c + 1 + i]);
        }
    }

    /// <summary>A prism with a triangular cross-section in the x-y plane (a gable roof, say), extruded along z from z0 to z1.</summary>
    public void Prism(ModelMaterial slopes, ModelMaterial ends, Vector2 a, Vector2 b, Vector2 apex, float z0, float z1, float tile = 1f)
    {
        var dz = new Vector3(0, 0, z1 - z0);
        Vector3 P(Vector2 q, float z) => new(q.X, q.Y, z);
        // Slopes: a to apex and apex to b, seen from outside.
        Quad(slopes, P(a, z1), P(apex, z1) - P(a, z1), -dz, tile);
        Quad(slopes, P(apex, z1), P(b, z1) - P(apex, z1), -dz, tile);
        Quad(ends, P(b, z1), P(a, z1) - P(b, z1), -dz, tile);
        Triangle(ends, P(a, z1), P(b, z1), P(apex, z1), tile);
        Triangle(ends, P(b, z0), P(a, z0), P(apex, z0), tile);
    }

    /// <summary>One triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(ModelMaterial m, Vector3 a, Vector3 b, Vector3 c, float tile = 1f)
    {
        var p = For(m);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // Planar texture coordinates on the triangle's own plane.
        var u = Vector3.Normalize(b - a);
        var v = Vector3.Cross(n, u);
        int first = p.Positions.Count;
        foreach (var q in (Vector3[])[a, b, c])
            Add(p, q, n, new Vector2(Vector3.Dot(q - a, u), Vector3.Dot(q - a, v)) / tile);
        p.Indices.AddRange([first, first + 1, first + 2]);
    }

    private static void Add(Primitive p, Vector3 pos, Vector3 n, Vector2 uv)
    {
        p.Positions.Add(pos);
        p.Normals.Add(n);
        p.UVs.Add(uv);
    }
}
