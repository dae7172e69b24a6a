using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A finite rectangle in the object's local XZ plane through its origin, <see cref="Size"/> metres along local x
/// and z (default 10 x 10), centred on the origin. It is hit from both sides, with the normal facing the ray. A
/// ray lying in the plane does not hit it; a size of zero on either side is never hit.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public Vector2 Size { get; set; } = new(10f, 10f);

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        float hx = MathF.Abs(Size.X) * 0.5f, hz = MathF.Abs(Size.Y) * 0.5f;
        if (!(hx > 0f) || !(hz > 0f) || !float.IsFinite(hx) || !float.IsFinite(hz)) return false;
        if (direction.Y == 0f) return false; // parallel to the plane
        t = -origin.Y / direction.Y;
        if (!(t >= 0f)) return false; // the plane is behind the origin
        float x = origin.X + direction.X * t, z = origin.Z + direction.Z * t;
        return x >= -hx && x <= hx && z >= -hz && z <= hz;
    }
}
