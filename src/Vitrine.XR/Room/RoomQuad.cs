using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// One flat rectangle of the room, in room space (the session's space, which the AR origin places in the world).
/// It lies in its local x-z plane with its front along local +y; <see cref="Size"/> is its extent along local x
/// and z. Corners 0 to 3 are the top-left, top-right, bottom-right and bottom-left of its picture seen from the
/// front (top is local +z), so triangles (0, 1, 2) and (0, 2, 3) are clockwise from the front.
/// </summary>
public sealed class RoomQuad
{
    public RoomQuad(string name, Vector3 center, Quaternion rotation, Vector2 size, Color color,
        Texture? texture = null, PlaneAlignment detectAs = PlaneAlignment.None, Vector2 textureTile = default)
    {
        TextureTile = textureTile;
        Name = name;
        Center = center;
        Rotation = Quaternion.Normalize(rotation);
        Size = size;
        Color = color;
        Texture = texture;
        DetectAs = detectAs;
        Normal = Vector3.Transform(Vector3.UnitY, Rotation);
        _right = Vector3.Transform(Vector3.UnitX, Rotation);
        _top = Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    private readonly Vector3 _right;
    private readonly Vector3 _top;

    public string Name { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector2 Size { get; }
    public Color Color { get; }
    public Texture? Texture { get; }

    /// <summary>Metres of the quad one copy of the texture covers along its x and z; zero stretches it over the whole quad once.</summary>
    public Vector2 TextureTile { get; }

    /// <summary>Which kind of plane the device may find on it; none for surfaces it never detects.</summary>
    public PlaneAlignment DetectAs { get; }

    /// <summary>The front direction.</summary>
    public Vector3 Normal { get; }

    public Pose Pose => new(Center, Rotation);

    public Vector3 Corner(int index)
    {
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        return index switch
        {
            0 => Center - _right * hx + _top * hz,
            1 => Center + _right * hx + _top * hz,
            2 => Center + _right * hx - _top * hz,
            3 => Center - _right * hx - _top * hz,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
    }

    /// <summary>A room-space point in the quad's own x-z coordinates.</summary>
    public Vector2 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector2(Vector3.Dot(d, _right), Vector3.Dot(d, _top));
    }

    public bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f;

    /// <summary>Where a ray (unit direction) meets the quad from either side, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector2 local)
    {
        distance = 0f;
        local = default;
        float denom = Vector3.Dot(direction, Normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(Center - origin, Normal) / denom;
        if (t < 0f || t > maxDistance) return false;
        local = ToLocal(origin + direction * t);
        if (!ContainsLocal(local)) return false;
        distance = t;
        return true;
    }
}
