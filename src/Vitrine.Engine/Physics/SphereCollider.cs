using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A sphere in the object's local space: <see cref="Center"/> and <see cref="Radius"/> (default 0.5). Under a
/// non-uniform scale it is the matching ellipsoid. A radius of zero (or less) is never hit.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float r = Radius;
        if (!(r > 0f) || !float.IsFinite(r) || !IsFinite(Center)) return false;
        var o = origin - Center;

        // |o + t d|^2 = r^2, solved in double: local rays under large or small scales lose too much in float.
        double a = Vector3.Dot(direction, direction);
        double b = Vector3.Dot(o, direction);
        double c = (double)o.X * o.X + (double)o.Y * o.Y + (double)o.Z * o.Z - (double)r * r;
        if (a <= 0.0) return false;
        double disc = b * b - a * c;
        if (disc < 0.0) return false;
        double root = Math.Sqrt(disc);
        // The stable pair of roots of a t^2 + 2 b t + c = 0.
        double q = b > 0.0 ? -(b + root) : -(b - root);
        double t0, t1;
        if (q == 0.0) t0 = t1 = 0.0;
        else { t0 = q / a; t1 = c / q; }
        if (t0 > t1) (t0, t1) = (t1, t0);

        double tHit;
        if (t0 >= 0.0) tHit = t0;
        else if (t1 > 0.0) tHit = t1; // started inside: the exit
        else return false;

        t = (float)tHit;
        normal = o + direction * t;
        return true;
    }
}
