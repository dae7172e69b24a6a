using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>An opening in a wall: its centre along the wall (in the model's coordinates), its width, and its bottom and top above the wall's foot.</summary>
public readonly record struct Opening(float At, float Width, float Bottom, float Top)
{
    public static Opening Door(float at, float width = 0.9f) => new(at, width, 0f, 2.1f);
    public static Opening Window(float at, float width = 1.2f) => new(at, width, 0.9f, 2.2f);
}

/// <summary>
/// Straight walls with doors and windows cut out, built of boxes: the outside in one material, the inner face in
/// another, glass in every window.
/// </summary>
public sealed class Walls(ShapeBuilder mesh, ModelMaterial outer, ModelMaterial inner, ModelMaterial glass, float tile)
{
    /// <summary>
    /// A wall along x (<paramref name="alongX"/>) at z = <paramref name="at"/>, or along z at x = at, from
    /// <paramref name="from"/> to <paramref name="to"/>, between heights y0 and y1. <paramref name="outwards"/> is
    /// +1 or -1: the side of the axis the outer face looks to (0 for an inner wall, plain on both sides).
    /// </summary>
    public void Wall(bool alongX, float at, float from, float to, float y0, float y1, float thickness, int outwards, params Opening[] openings)
    {
        var sorted = openings.OrderBy(o => o.At).ToArray();
        foreach (var o in sorted)
            if (o.At - o.Width / 2 < from || o.At + o.Width / 2 > to)
                throw new ArgumentException($"an opening at {o.At} of {o.Width} m does not fit the wall from {from} to {to}");
        float cursor = from;
        foreach (var o in sorted)
        {
            float a = o.At - o.Width / 2, b = o.At + o.Width / 2;
            Piece(alongX, at, cursor, a, y0, y1, thickness, outwards);
            if (o.Bottom > 0) Piece(alongX, at, a, b, y0, y0 + o.Bottom, thickness, outwards);
            if (y0 + o.Top < y1) Piece(alongX, at, a, b, y0 + o.Top, y1, thickness, outwards);
            if (o.Bottom > 0)
            {
                // The pane, in the middle of the wall's thickness.
                float mid = (a + b) / 2;
                var c = alongX ? new Vector3(mid, y0 + (o.Bottom + o.Top) / 2, at) : new Vector3(at, y0 + (o.Bottom + o.Top) / 2, mid);
                var size = alongX ? new Vector3(o.Width, o.Top - o.Bottom, 0.01f) : new Vector3(0.01f, o.Top - o.Bottom, o.Width);
                mesh.Box(glass, c, size);
            }
            cursor = b;
        }
        Piece(alongX, at, cursor, to, y0, y1, thickness, outwards);
    }

    private void Piece(bool alongX, float at, float a, float b, float y0, float y1, float thickness, int outwards)
    {
        if (b - a < 1e-3f || y1 - y0 < 1e-3f) return;
        var center = alongX ? new Vector3((a + b) / 2, (y0 + y1) / 2, at) : new Vector3(at, (y0 + y1) / 2, (a + b) / 2);
        var size = alongX ? new Vector3(b - a, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, b - a);
        // Faces: +z, -z, +x, -x, +y, -y. An outer wall is of its outer material everywhere but its inner face (so
        // corners and window reveals show brick); an inner wall is plain all round.
        var faces = new[] { inner, inner, inner, inner, inner, inner };
        if (outwards != 0)
        {
            Array.Fill(faces, outer);
            int inward = alongX ? (outwards > 0 ? 1 : 0) : (outwards > 0 ? 3 : 2);
            faces[inward] = inner;
        }
        mesh.Box(faces, center, size, tile);
    }
}
